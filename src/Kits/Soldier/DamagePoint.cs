using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// A hit zone of a soldier that passes damage to its health: a head zone (one with a <see cref="headShot"/>
/// clip) always deals 100, others the weapon's damage.
/// </summary>
public sealed class DamagePoint : Behaviour
{
    public HealthManager? healthScript;
    /// <summary>Marks the head zone; the clip itself is not played.</summary>
    public AudioClip? headShot;

    protected override void OnCreate() => healthScript ??= SceneObject.GetInParent<HealthManager>();

    public void ApplyDamage(float _weaponDamage, Vector3 attackDir)
    {
        if (healthScript == null)
        {
            Log.Error($"damage point '{Transform.Path}' has no health to pass the hit to");
            return;
        }
        float damage = headShot != null ? 100f : _weaponDamage;
        healthScript.TakeHit(new Hit(damage, Transform.Position, attackDir, null, DamageKind.Bullet)
        {
            From = Transform.Position,
            Part = SceneObject.Get<Collider>(),
        });
    }

    /// <summary>Kept for scenes that bind it; the bar shows on its own.</summary>
    public void DisplayHealthBar(bool enable) { }
}
