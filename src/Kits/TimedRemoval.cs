using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// Removes its object a while after it appears (bullet holes, sparks, blood sprays, dropped bits). One handed
/// out by the object pool (<see cref="poolIndex"/> set) goes back to its slot instead, its time counted again
/// each time it comes out.
/// </summary>
public sealed class TimedRemoval : Behaviour, IPreparable
{
    public float after = 5f;
    /// <summary>The object pool slot this object came from; 0 when it was built on its own.</summary>
    public int poolIndex;
    bool _pending;

    protected override void OnStart()
    {
        if (poolIndex == 0) SceneObject.Destroy(SceneObject, after);
        else Schedule();
    }

    // A pooled object's first time out is scheduled by its start (the pool sets the slot after switching it on);
    // later ones by coming back on.
    protected override void OnActivate()
    {
        if (poolIndex != 0) Schedule();
    }

    protected override void OnDeactivate()
    {
        if (!_pending) return;
        _pending = false;
        CancelCalls(nameof(Expire));
    }

    /// <summary>Binds the delayed call now, as its pool makes the object, not at its first time out.</summary>
    public void PrepareAhead() => PrepareCall(nameof(Expire));

    void Schedule()
    {
        if (_pending) return;
        _pending = true;
        CallLater(nameof(Expire), after);
    }

    void Expire()
    {
        _pending = false;
        var pool = ObjectPool.Instance;
        if (pool != null) pool.Recycle(poolIndex, SceneObject);
        else SceneObject.Destroy(SceneObject);
    }
}
