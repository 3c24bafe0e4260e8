using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The player kit's NPC damage routine. A kill is reported once: the level controller's kill count first,
/// then the NPC's own death event, then the 50 cash reward, and then the NPC dies.
/// </summary>
public class NpcDamage : Behaviour
{
    public const int KillReward = 50;

    public float hitPoints = 100f;

    /// <summary>The NPC's own death event, raised after the kill has been counted.</summary>
    public event Action<NpcDamage>? Died;

    public bool IsDead => hitPoints <= 0f;

    /// <summary>Applies a hit; a hit on an NPC already at 0 or less is ignored.</summary>
    public void ApplyDamage(float damage)
    {
        if (hitPoints <= 0f) return;
        hitPoints -= damage;
        if (hitPoints > 0f) return;
        if (KitHooks.KillCount == null) Log.Error($"'{Name}' died but no game is listening for kills");
        KitHooks.KillCount?.Invoke();
        Died?.Invoke(this);
        KitHooks.AddCash?.Invoke(KillReward);
        Die();
    }

    /// <summary>Lets the NPC fall: subclasses and listeners may play something first; the body leaves later.</summary>
    protected virtual void Die() => SceneObject.Destroy(SceneObject, 2f);

    /// <summary>Every living NPC of the active scene, in scene order.</summary>
    public static List<NpcDamage> Living()
    {
        var all = SceneObject.FindComponents<NpcDamage>();
        all.RemoveAll(static n => n.IsDead || n.SceneObject.IsDestroyed);
        return all;
    }
}
