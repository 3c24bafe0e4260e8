using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The player kit's controller, as far as the level flow reaches it: hit points, their maximum and the
/// kit's damage routine. When the hit points fall below 1 the kit tells the player's own object "Die".
/// Movement and weapons are added with the weapon kit.
/// </summary>
public class PlayerController : Behaviour
{
    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;

    bool _dieSent;

    /// <summary>The kit's damage routine (zombie strikes, falls, hazards).</summary>
    public void ApplyDamage(float damage)
    {
        if (hitPoints <= 0f) return;
        hitPoints -= damage;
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
