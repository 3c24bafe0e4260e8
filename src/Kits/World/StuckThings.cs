using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// A bullet hole or splat stuck to an object: it lives on the object it hit, so it moves with it, and goes back
/// to the object pool when it fades or when its object goes away.
/// </summary>
public sealed class FadingDecal : Behaviour
{
    /// <summary>The object that carries the decal's card (often the decal's own object).</summary>
    public SceneObject? holder;
    public int poolIndex;
    public float lifetime = 20f;

    float _age;

    protected override void OnActivate() => _age = 0f;

    protected override void OnFrame()
    {
        _age += Time.Delta;
        if (_age >= lifetime) Release();
    }

    /// <summary>Back under the pool's transform, switched off with its holder.</summary>
    public void Release()
    {
        var pool = ObjectPool.Instance;
        (holder ?? SceneObject).SetActive(false);
        if (pool != null && poolIndex != 0) pool.Recycle(poolIndex, SceneObject);
        else if (pool != null) { SceneObject.Transform.SetParent(pool.Transform, keepWorld: true); SceneObject.SetActive(false); }
        else SceneObject.Destroy(SceneObject);
    }
}

/// <summary>An arrow or bolt stuck in what it hit; when that object goes it falls free and can be picked up.</summary>
public sealed class StuckArrow : Behaviour
{
    public const string UsableTag = "Usable";

    public bool falling;

    /// <summary>Detaches the arrow and lets it drop as a solid body, ready to be picked up.</summary>
    public void Fall()
    {
        Transform.SetParent(null, keepWorld: true);
        var body = SceneObject.Get<RigidBody>() ?? SceneObject.Add<RigidBody>();
        body.IsKinematic = false;
        foreach (var c in SceneObject.GetAll<Collider>()) c.IsTrigger = false;
        SceneObject.Tag = UsableTag;
        falling = true;
    }
}

/// <summary>Frees what is stuck to an object that is about to go: decals back to the pool, arrows falling.</summary>
public static class StuckThings
{
    public static void Free(SceneObject owner)
    {
        var decals = owner.GetAllInChildren<FadingDecal>(includeInactive: true);
        foreach (var d in decals) if (d.SceneObject != owner) d.Release();
        var arrows = owner.GetAllInChildren<StuckArrow>(includeInactive: true);
        foreach (var a in arrows) if (a.SceneObject != owner) a.Fall();
    }
}
