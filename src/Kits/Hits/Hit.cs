using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>What dealt a hit; receivers read it where the kind matters (a blast does not make a zombie turn).</summary>
public enum DamageKind { Bullet, Head, Melee, Blast, Blow, Fall, Hazard }

/// <summary>
/// One hit on something that can be hurt: how much, where it landed, the way it travelled, who dealt it and
/// what kind of hit it was. Every weapon, blast, blow and hazard hands one of these to an <see cref="IDamageable"/>.
/// </summary>
public readonly record struct Hit(float Amount, Vector3 Point, Vector3 Direction, SceneObject? Attacker, DamageKind Kind)
{
    /// <summary>Where the hit came from (the shooter, a blast's centre); the NPCs' memory of their attacker reads it.</summary>
    public Vector3 From { get; init; }

    /// <summary>The push that came with the hit.</summary>
    public float Force { get; init; }

    /// <summary>The collider the hit landed on, when known.</summary>
    public Collider? Part { get; init; }

    /// <summary>Dealt by the player (their guns, knife and grenades).</summary>
    public bool ByPlayer { get; init; }

    public bool IsBlast => Kind == DamageKind.Blast;
}

/// <summary>Everything that can be hurt: NPCs and their hit zones, soldiers, the player, props and explosives.</summary>
public interface IDamageable
{
    void TakeHit(in Hit hit);
}

/// <summary>Hands a hit to the receivers of an object, as the hit's senders need it.</summary>
public static class Hits
{
    /// <summary>Every receiver on <paramref name="obj"/> takes the hit; false when it has none.</summary>
    public static bool Deliver(SceneObject obj, in Hit hit)
    {
        if (obj.IsDestroyed) return false;
        bool received = false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IDamageable d || comps[i].IsDestroyed) continue;
            received = true;
            d.TakeHit(hit);
        }
        return received;
    }

    /// <summary>
    /// Every health from <paramref name="obj"/> up to its root takes the hit: a soldier's collider sits on a bone
    /// below the object that holds its health.
    /// </summary>
    public static bool DeliverToHealthUpwards(SceneObject obj, in Hit hit)
    {
        bool received = false;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.IsDestroyed) continue;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not HealthManager h || h.IsDestroyed) continue;
                received = true;
                h.TakeHit(hit);
            }
        }
        return received;
    }
}
