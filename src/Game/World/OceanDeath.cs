using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Water or a pit: a player who falls in dies, through the revive offer like any other death.</summary>
public class OceanDeath : Behaviour, ITriggerHandler
{
    public const float HazardDamage = 1000f;

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != HealthPickup.PlayerTag) return;
        Log.Debug("Done Death By Ocean");
        var health = other.SceneObject.GetInParent<SimplePlayerHealth>() ?? SimplePlayerHealth.Instance;
        if (health == null)
        {
            Log.Error($"hazard '{Transform.Path}': the player '{other.Transform.Path}' has no SimplePlayerHealth to take the hit");
            return;
        }
        health.TakeHit(new Hit(HazardDamage, Vector3.Zero, Vector3.Zero, SceneObject, DamageKind.Hazard) { Force = 10f, Part = Get<BoxCollider>() });
    }
}
