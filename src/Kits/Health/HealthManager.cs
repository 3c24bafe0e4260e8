using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The health base shared by the soldier framework's soldier health and the player's soldier-fire health.
/// Weapons and blasts hand it their <see cref="Hit"/> on every health from the collider they met upwards.
/// </summary>
public class HealthManager : Behaviour, IDamageable
{
    public bool dead;

    /// <summary>The health's damage routine.</summary>
    public virtual void TakeHit(in Hit hit) { }

    /// <summary>A bullet's hit at <paramref name="location"/> travelling along <paramref name="direction"/>, fired by <paramref name="origin"/>.</summary>
    public void TakeDamage(Vector3 location, Vector3 direction, float ForceAmnt, float damage, Collider? bodyPart, SceneObject? origin) =>
        TakeHit(new Hit(damage, location, direction, origin, DamageKind.Bullet)
        {
            From = origin?.Transform.Position ?? location,
            Force = ForceAmnt,
            Part = bodyPart,
        });
}
