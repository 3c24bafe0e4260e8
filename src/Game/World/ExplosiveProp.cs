using System.Collections;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// A shootable explosive prop (a barrel, a gas tank). Guns, the knife and blasts report damage to it; when its
/// hit points run out it blows up a moment later, hurting and pushing what it can see within its radius, and
/// then goes away or back to the object pool once its sound has finished.
/// </summary>
public class ExplosiveProp : Behaviour, IDamageable
{
    public BlastEffects? effectsComponent;
    public float hitPoints = 100f;
    public float initialHitPoints = 100f;
    public float explosionDamage = 200f;
    public float damageDelay = 0.2f;
    public float explosionDamageAmt;
    public float blastForce = 15f;
    public float radius = 7f;
    public int blastMask = Layers.Mask(Layers.Default, Layers.Player, Layers.Npc);
    public int obstructionMask;
    public Transform? myTransform;
    public bool detonated;
    public bool audioPlayed;
    public int objectPoolIndex;
    public AudioSource? aSource;
    public Collider? hitCollider;
    public RigidBody? hitRigidbody;

    bool _missingEffectsLogged;
    readonly List<Collider> _colliders = new();
    readonly List<MeshRenderer> _renderers = new();
    Sequence? _sequence;

    protected override void OnStart()
    {
        effectsComponent ??= BlastEffects.Find();
        myTransform = Transform;
        initialHitPoints = hitPoints;
        aSource = Get<AudioSource>();
    }

    public void TakeHit(in Hit hit) => ApplyDamage(hit.Amount);

    /// <summary>The damage report of guns, the knife and blasts.</summary>
    public void ApplyDamage(float damage)
    {
        hitPoints -= damage;
        if (hitPoints > 0f || detonated) return;
        detonated = true;
        StartRoutine(Detonate(), nameof(Detonate));
    }

    /// <summary>The fuse, the blast, then waiting out the sound before going away or back to the pool.</summary>
    public IEnumerator Detonate() => (_sequence ??= new Sequence(this)).From(Sequence.Fuse);

    /// <summary>Waits out the blast's sound, then goes away or back to the pool.</summary>
    public IEnumerator DetectDestroyed() => (_sequence ??= new Sequence(this)).From(Sequence.Watch);

    // Barrels and cans go off all the time in a fight: each explosive keeps one sequence object and runs it
    // again, where a fresh routine object for the fuse and another for the clean-up would be garbage per blast.
    sealed class Sequence : IEnumerator
    {
        public const int Fuse = 0, Burst = 1, Watch = 2, Done = 3;
        readonly ExplosiveProp _owner;
        int _step = Done;

        public Sequence(ExplosiveProp owner) => _owner = owner;

        public object? Current { get; private set; }

        public Sequence From(int step)
        {
            _step = step;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case Fuse:
                    _step = Burst;
                    Current = Wait.Seconds(_owner.damageDelay);
                    return true;
                case Burst:
                    _owner.Burst();
                    _step = Watch;
                    goto case Watch;
                case Watch:
                    if (!_owner.audioPlayed || (_owner.aSource != null && _owner.aSource.IsPlaying))
                    {
                        Current = Wait.Seconds(0.2f);
                        return true;
                    }
                    _step = Done;
                    Current = null;
                    _owner.GoAway();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => From(Fuse);
    }

    void Burst()
    {
        var self = myTransform ?? Transform;
        var centre = self.Position;

        effectsComponent ??= BlastEffects.Find();
        if (effectsComponent != null) effectsComponent.SpawnExplosion(centre);
        else if (!_missingEffectsLogged)
        {
            _missingEffectsLogged = true;
            Log.Error($"scene requirement: ExplosiveProp on '{Transform.Path}' found no BlastEffects (on the player or in the scene) to show its blast");
        }
        SetRenderers(false);
        if (aSource != null)
        {
            float scale = Time.Scale;
            aSource.Pitch = Random.Range(0.75f * scale, scale);
            aSource.Play();
        }
        audioPlayed = true;

        var s = Blast.Rent();
        try
        {
            Engine.Physics.OverlapSphere(centre, radius, s.Colliders, blastMask, QueryTriggers.Ignore);
            bool playerOut = GameEvents.Of(Engine).PlayerOutOfPlay;
            for (int i = 0; i < s.Colliders.Count; i++)
            {
                var c = s.Colliders[i];
                if (c.Transform == self || Blast.IsPartOf(c, SceneObject) || !c.IsInWorld) continue;
                hitCollider = c;
                explosionDamageAmt = Blast.Falloff(explosionDamage, Vector3.Distance(centre, c.Transform.Position), radius);
                if (explosionDamageAmt < 1f || !Blast.InSight(s, centre, c, SceneObject, 2f * radius, out var hit)) continue;
                HitTarget(s, c, centre, hit, playerOut);
                hitRigidbody = c.AttachedBody;
                if (hitRigidbody != null) Blast.Push(s, c, blastForce * hitRigidbody.Mass, centre, radius, 3f, ForceMode.Impulse);
            }
        }
        finally { Blast.Return(s); }

        if (objectPoolIndex == 0)
        {
            _colliders.Clear();
            SceneObject.GetAll(_colliders);
            foreach (var c in _colliders) c.Enabled = false;
        }
    }

    void HitTarget(Blast.Scratch s, Collider c, Vector3 centre, in RayHit hit, bool playerOut)
    {
        var obj = c.SceneObject;
        var h = new Hit(explosionDamageAmt, hit.Point, -hit.Normal, SceneObject, DamageKind.Blast) { From = centre, Force = 100f, Part = c };
        switch (obj.Layer)
        {
            case Layers.Default:
                // Only the kit's own props and explosives take blast damage here: other shootable explosives
                // are pushed but not set off by a neighbour.
                IDamageable? prop = obj.Get<BreakableProp>();
                prop ??= obj.Get<FallingProp>();
                prop ??= obj.Get<ExplosiveObject>();
                if (prop != null && s.First(prop)) prop.TakeHit(h);
                break;
            case Layers.Player:
                var player = obj.GetInParent<PlayerController>();
                if (player != null && !playerOut && s.First(player)) player.TakeHit(h);
                break;
            case Layers.Npc:
                var npc = obj.Get<NpcDamage>();
                var zone = npc == null ? obj.Get<HitZone>() : null;
                var owner = npc ?? zone?.Owner;
                if (owner != null && s.First(owner))
                {
                    var onNpc = h with { Direction = Vector3.Zero };
                    if (npc != null) npc.TakeHit(onNpc);
                    else zone!.TakeHit(onNpc);
                }
                break;
        }
        // Every health above the collider (soldiers, the player's soldier-fire health) takes it too.
        var health = obj.GetInParent<HealthManager>();
        if (health == null || (playerOut && obj.Layer == Layers.Player) || !s.First(health)) return;
        // The kit's damage routine already reached the player's health; a second hit would hurt twice.
        if (obj.GetInParent<PlayerController>() is { ForwardsDamage: true } && obj.Layer == Layers.Player) return;
        health.TakeHit(h);
    }

    void GoAway()
    {
        if (objectPoolIndex != 0)
        {
            ResetExplosiveObject();
            var pool = ObjectPool.Instance;
            if (pool != null) { pool.Recycle(objectPoolIndex, SceneObject); return; }
            Log.Error($"ExplosiveProp on '{Transform.Path}' came from pool slot {objectPoolIndex} but the scene has no ObjectPool to return to");
        }
        StuckThings.Free(SceneObject);
        SceneObject.Destroy(SceneObject);
    }

    public void ResetExplosiveObject()
    {
        detonated = false;
        audioPlayed = false;
        hitPoints = initialHitPoints;
        SetRenderers(true);
    }

    void SetRenderers(bool on)
    {
        // The prop's own mesh and its trim (hoops, valves) go together.
        _renderers.Clear();
        SceneObject.CollectInChildren(_renderers, includeInactive: true);
        foreach (var r in _renderers) r.Enabled = on;
    }
}
