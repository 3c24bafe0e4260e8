using System.Numerics;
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

    // The player's difficulty makes NPCs tougher or frailer than tuned; taken once, when the NPC comes into play.
    protected override void OnStart()
    {
        float toughness = KitHooks.NpcToughness?.Invoke() ?? 1f;
        if (toughness > 0f && float.IsFinite(toughness)) hitPoints *= toughness;
    }

    /// <summary>Who hurt this NPC last (the transform of the attacker, or null), and when, in scaled game time.</summary>
    public Transform? lastAttacker;
    public Vector3 lastAttackerPosition;
    public float lastHitTime = -1f;
    public bool lastHitByPlayer;
    public bool lastHitWasExplosion;

    /// <summary>Applies a hit with no known attacker (console kills, scripted damage).</summary>
    public void ApplyDamage(float damage) => ApplyDamage(damage, Vector3.Zero, Transform.Position, null, false, false);

    /// <summary>Receiver of the "Damage" message that grenade blasts send up what they hit.</summary>
    public void Damage(float damage) => ApplyDamage(damage, Vector3.Zero, Transform.Position, null, false, true);

    /// <summary>
    /// The damage routine every weapon, blast and blow goes through; a hit on an NPC already at 0 or less is
    /// ignored. <paramref name="attackDir"/> is the direction the hit travels (zero when unknown).
    /// </summary>
    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPosition, Transform? attacker, bool playerHit, bool explosion)
    {
        if (hitPoints <= 0f) return;
        lastAttacker = attacker;
        lastAttackerPosition = attackerPosition;
        lastHitTime = (float)Time.GameTime;
        lastHitByPlayer = playerHit;
        lastHitWasExplosion = explosion;
        OnHit(damage, attackDir);
        hitPoints -= damage;
        if (hitPoints > 0f) return;
        if (KitHooks.KillCount == null) Log.Error($"'{Name}' died but no game is listening for kills");
        KitHooks.KillCount?.Invoke();
        Died?.Invoke(this);
        KitHooks.AddCash?.Invoke(KillReward);
        Die();
    }

    /// <summary>Called on every hit before the hit points drop: behaviours turn on the attacker, bleed, flinch.</summary>
    protected virtual void OnHit(float damage, Vector3 attackDir) => Hit?.Invoke(this, damage);

    /// <summary>Raised on every hit the NPC takes while alive, with the damage before it is applied.</summary>
    public event Action<NpcDamage, float>? Hit;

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
