using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The player kit's controller, as far as the level flow reaches it: hit points, their maximum and the
/// kit's damage routine. When the hit points fall below 1 the kit tells the player's own object "Die".
/// Movement and weapons are added with the weapon kit.
/// </summary>
public class PlayerController : Behaviour
{
    /// <summary>Grenades and health kits bought in the menu's store, handed to the player of the next level; memory only.</summary>
    public static int GernadeAmountAmmo { get => Kits.GernadeAmountAmmo; set => Kits.GernadeAmountAmmo = value; }
    public static int HealthKits { get => Kits.HealthKits; set => Kits.HealthKits = value; }

    sealed class BoughtKits { public int GernadeAmountAmmo, HealthKits; }
    static BoughtKits Kits => EngineRegistry.GetOrCreate<BoughtKits>();

    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;

    bool _dieSent;

    /// <summary>Raised after every hit the damage routine takes, with the damage and what dealt it (null when unknown).</summary>
    public event Action<float, SceneObject?>? Damaged;

    /// <summary>The kit's damage routine (zombie strikes, falls, hazards).</summary>
    public void ApplyDamage(float damage) => ApplyDamage(damage, null);

    /// <summary>As above, naming what dealt the hit (a zombie's blow), so the damage marker can point at it.</summary>
    public void ApplyDamage(float damage, SceneObject? source)
    {
        if (hitPoints <= 0f) return;
        hitPoints -= damage;
        Damaged?.Invoke(damage, source);
        if (hitPoints < 1f && !_dieSent)
        {
            // One "Die" per death: further hits on a dead player must not fail the level again.
            _dieSent = true;
            SceneObject.Send("Die");
        }
    }

    /// <summary>Heals up to the maximum; a healed player can die again.</summary>
    public void HealPlayer(float amount)
    {
        hitPoints = Math.Min(maximumHitPoints, hitPoints + amount);
        if (hitPoints >= 1f) _dieSent = false;
    }
}
