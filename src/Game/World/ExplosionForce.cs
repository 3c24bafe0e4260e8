using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// A one-shot blast placed as an effect object (a grenade going off): on start it plays one of its explosion
/// sounds, shows the explosion, pushes and damages what is around it once, and removes itself a few seconds later.
/// </summary>
public class ExplosionForce : Behaviour
{
    public float radius = 5f;
    public float power = 200f;
    public float waitTime = 5f;
    public float damage = 150f;
    public AudioSource? myaudio;
    public AudioClip[] explodeSounds = Array.Empty<AudioClip>();
    public Vector3 myrotation;

    protected override void OnStart()
    {
        Transform.Rotation = MathUtil.FromEuler(myrotation);
        myaudio = Get<AudioSource>();
        SceneObject.Destroy(SceneObject, waitTime);
        PlaySound();
        var centre = Transform.Position;
        var effects = BlastEffects.Find();
        if (effects != null) effects.SpawnExplosion(centre);
        else Log.Error($"scene requirement: ExplosionForce at '{Transform.Path}' found no BlastEffects (on the player or in the scene) to show its blast");
        Blow(centre);
    }

    void PlaySound()
    {
        int n = explodeSounds.Length;
        if (n == 0 || myaudio == null) return;
        // The clip just played moves to the front and index 0 is never picked, so the same sound never plays twice
        // running. A single clip has nothing to swap with: it simply plays.
        int a = n == 1 ? 0 : Random.Range(1, n);
        myaudio.Pitch = 0.9f + 0.1f * Random.Value;
        myaudio.PlayOneShot(explodeSounds[a]);
        (explodeSounds[a], explodeSounds[0]) = (explodeSounds[0], explodeSounds[a]);
    }

    void Blow(Vector3 centre)
    {
        bool playerOut = GameEvents.Of(Engine).PlayerOutOfPlay;
        var s = Blast.Rent();
        try
        {
            Engine.Physics.OverlapSphere(centre, radius, s.Colliders, Layers.All, QueryTriggers.Ignore);
            for (int i = 0; i < s.Colliders.Count; i++)
            {
                var c = s.Colliders[i];
                if (!c.IsInWorld || Blast.IsPartOf(c, SceneObject)) continue;
                // Walls shelter what stands behind them, as they do from a barrel's blast.
                if (!Blast.InSight(s, centre, c, SceneObject, 2f * radius, out _)) continue;
                if (c.AttachedBody != null) Blast.Push(s, c, power, centre, radius, 3f, ForceMode.Force);
                if (playerOut && c.SceneObject.GetInParent<PlayerController>() != null) continue;
                // Up the hierarchy, each object once: a character hit in three colliders is hurt once.
                for (var t = c.Transform; t != null; t = t.Parent)
                    if (s.First(t.SceneObject)) Hurt(t.SceneObject);
            }
        }
        finally { Blast.Return(s); }
    }

    /// <summary>
    /// A grenade's blast hurts the enemies and sets off the explosives it reaches, each where it stands. The player,
    /// loose props and hit zones are not its to hurt: the barrels' blast and the player kit's own burst do that.
    /// </summary>
    void Hurt(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not (NpcDamage or SoldierHealth or ExplosiveProp or ExplosiveObject) || comps[i].IsDestroyed) continue;
            var at = obj.Transform.Position;
            ((IDamageable)comps[i]).TakeHit(new Hit(damage, at, Vector3.Zero, null, DamageKind.Blast) { From = at });
        }
    }
}
