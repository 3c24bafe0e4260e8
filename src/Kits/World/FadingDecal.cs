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
