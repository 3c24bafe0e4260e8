using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// A soldier's tracer: leaves the muzzle (it is spawned under it, then flies on its own), streaks to where the
/// shot ended at <see cref="speed"/> and is gone.
/// </summary>
public sealed class ShotTracer : Behaviour
{
    public float speed = 220f;
    public float maxLife = 0.3f;
    /// <summary>The object pool slot this tracer came from; 0 when it was built on its own.</summary>
    public int poolIndex;
    Vector3 _to;
    bool _aimed;
    float _life;

    protected override void OnActivate()
    {
        _life = 0f;
        _aimed = false;
    }

    public void Aim(Vector3 hitPoint)
    {
        _to = hitPoint;
        _aimed = true;
    }

    protected override void OnFrame()
    {
        if (Transform.Parent != null) Transform.SetParent(null, keepWorld: true);
        _life += Time.Delta;
        var p = Transform.Position;
        var d = _to - p;
        float left = d.Length();
        float step = speed * Time.Delta;
        if (!_aimed || _life >= maxLife || left <= step)
        {
            var pool = poolIndex != 0 ? ObjectPool.Instance : null;
            if (pool != null) pool.Recycle(poolIndex, SceneObject);
            else SceneObject.Destroy(SceneObject);
            return;
        }
        Transform.Position = p + d / left * step;
    }
}
