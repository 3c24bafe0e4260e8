using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The health base shared by the soldier framework's soldier health and the player's soldier-fire health.
/// Weapons and blasts deliver <see cref="DamageInfo"/> as the message "HitCallback".
/// </summary>
public class HealthManager : Behaviour
{
    /// <summary>The damage message: a hit's point, direction, push, damage, collider and shooter.</summary>
    public sealed class DamageInfo
    {
        public Vector3 location;
        public Vector3 direction;
        public float damage;
        public Collider? bodyPart;
        public SceneObject? origin;
        public float ForceAmnt;

        public DamageInfo(Vector3 location, Vector3 direction, float ForceAmnt, float damage, Collider? bodyPart, SceneObject? origin)
        {
            this.location = location;
            this.direction = direction;
            this.ForceAmnt = ForceAmnt;
            this.damage = damage;
            this.bodyPart = bodyPart;
            this.origin = origin;
        }
    }

    public bool dead;

    public virtual void TakeDamage(Vector3 location, Vector3 direction, float ForceAmnt, float damage, Collider? bodyPart, SceneObject? origin) { }

    /// <summary>Receiver of the "HitCallback" message.</summary>
    public void HitCallback(DamageInfo damageInfo) =>
        TakeDamage(damageInfo.location, damageInfo.direction, damageInfo.ForceAmnt, damageInfo.damage, damageInfo.bodyPart, damageInfo.origin);
}
