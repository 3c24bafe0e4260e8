using Deadwave.Engine;

namespace Deadwave.Kits;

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

    public void TakeHit(in Hit hit) => ApplyDamage(hit.Amount);

    public void ApplyDamage(float damage)
    {
        hitPoints -= damage;
        if (hitPoints > 0f || detonated) return;
        detonated = true;
        CallLater(nameof(Explode), fuse);
    }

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
