using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>A crate, bottle or fence piece that shots and blasts break: it bursts into splinters and goes.</summary>
public sealed class BreakableProp : Behaviour, IDamageable
{
    public float hitPoints = 30f;
    /// <summary>Shown where the prop stood once it breaks (splinters, a broken frame); optional.</summary>
    public Template? brokenTemplate;

    public bool broken;

    public void ApplyDamage(float damage)
    {
        if (broken) return;
        hitPoints -= damage;
        if (hitPoints > 0f) return;
        broken = true;
        brokenTemplate?.Spawn(Transform.Position, Transform.Rotation);
        StuckThings.Free(SceneObject);
        SceneObject.Destroy(SceneObject);
    }
}

/// <summary>
/// Something hanging or resting loose (fruit on a stall, a sign, a lamp): a hit knocks it free and it falls as a
/// body. It starts held in place by a kinematic body.
/// </summary>
public sealed class FallingProp : Behaviour, IDamageable
{
    public bool fallen;

    public void ApplyDamage(float damage)
    {
        if (fallen || damage <= 0f) return;
        fallen = true;
        var body = SceneObject.Get<RigidBody>() ?? SceneObject.Add<RigidBody>();
        body.IsKinematic = false;
        body.WakeUp();
    }
}

/// <summary>A buried mine: the first character to step on it sets it off. Shots and blasts leave it alone.</summary>
public sealed class Mine : Behaviour, ITriggerHandler
{
    public float radius = 4f;
    public float damage = 120f;
    /// <summary>Push per unit of a body's mass.</summary>
    public float force = 10f;
    public int triggerMask = Layers.Mask(Layers.Player, Layers.Npc);
    public int blastMask = Layers.Mask(Layers.Default, Layers.Player, Layers.Npc);
    public bool armed = true;

    public void OnTriggerEnter(Collider other)
    {
        if (!armed || !Layers.Contains(triggerMask, other.Layer)) return;
        Explode();
    }

    public void Explode()
    {
        if (!armed) return;
        armed = false;
        var centre = Transform.Position;
        BlastEffects.Find()?.SpawnExplosion(centre);
        Blast.Detonate(centre, radius, damage, force, blastMask, SceneObject);
        SceneObject.Destroy(SceneObject);
    }
}

/// <summary>
/// The kit's own explosive (a fuel can, a propane bottle): when its hit points run out it blows up after a short
/// fuse, hurting and pushing what it can see around it, other explosives included, so these set off chains.
/// One handed out by the object pool goes back to it, whole again, instead of away.
/// </summary>
public sealed class ExplosiveObject : Behaviour, IDamageable
{
    public float hitPoints = 40f;
    public float fuse = 0.15f;
    public float radius = 6f;
    public float damage = 150f;
    public float force = 10f;
    public int blastMask = Layers.Mask(Layers.Default, Layers.Player, Layers.Npc);
    public bool detonated;
    /// <summary>The object-pool slot it came from; 0 when it was placed on its own.</summary>
    public int poolIndex;

    float _initialHitPoints;
    BlastEffects? _effects;
    readonly List<Collider> _colliders = new();

    protected override void OnStart() => _initialHitPoints = hitPoints;

    public void ApplyDamage(float damage)
    {
        hitPoints -= damage;
        if (hitPoints > 0f || detonated) return;
        detonated = true;
        CallLater(nameof(Explode), fuse);
    }

    /// <summary>Receiver of the "Damage" message a grenade blast sends.</summary>
    public void Damage(float amount) => ApplyDamage(amount);

    public void Explode()
    {
        var centre = Transform.Position;
        _effects ??= BlastEffects.Find();
        _effects?.SpawnExplosion(centre);
        Blast.Detonate(centre, radius, damage, force, blastMask, SceneObject);
        var pool = ObjectPool.Instance;
        if (poolIndex != 0 && pool != null)
        {
            detonated = false;
            hitPoints = _initialHitPoints;
            pool.Recycle(poolIndex, SceneObject);
            return;
        }
        _colliders.Clear();
        SceneObject.GetAll(_colliders);
        foreach (var c in _colliders) c.Enabled = false;
        StuckThings.Free(SceneObject);
        SceneObject.Destroy(SceneObject);
    }
}
