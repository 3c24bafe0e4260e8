using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Deadwave.Engine;

/// <summary>
/// The physics world: a Jitter world stepped on the engine's thread with each physics step's length, the
/// colliders' bodies kept in line with their transforms, ray, sphere and overlap queries with layer masks, trigger
/// volumes and collision-enter events. Jitter has neither layers nor triggers: layers are filters on its broad phase
/// and queries, and triggers are tree queries plus exact overlap (or sweep) tests after each step.
/// The work lives in four parts: <see cref="BodySync"/>, <see cref="ContactDispatch"/>, <see cref="SceneQueries"/>
/// and <see cref="MoverSweeps"/>; this class holds the world, the ignore rules and the order of a step.
/// </summary>
// The Jitter world is released by Shutdown, which the engine calls for every system as it is disposed.
#pragma warning disable CA1001
[EngineSystem(100)]
public sealed class PhysicsWorld : EngineSystem
#pragma warning restore CA1001
{
    readonly World _world;
    readonly int[] _layerIgnore = new int[32];
    readonly HashSet<long> _ignoredPairs = new();
    readonly BodySync _bodies;
    readonly ContactDispatch _contacts;
    readonly SceneQueries _queries;
    readonly MoverSweeps _mover;

    internal PhysicsWorld(GameEngine engine) : base(engine)
    {
        _world = new World { AllowDeactivation = true };
        JitterBodies.Reserve(_world);
        // Warmed when its first body comes (JitterBodies.Create), so a launch into a menu without bodies skips it.
        JitterBodies.FitPairTable(_world);
        _world.BroadPhaseFilter = new LayerFilter(this);
        _contacts = new ContactDispatch(engine, this, _world);
        _bodies = new BodySync(engine, _world, _contacts);
        _queries = new SceneQueries(_world, _bodies, Layers);
        _mover = new MoverSweeps(_world, this, _bodies);
    }

    /// <summary>The game's layer names; which layers hold characters.</summary>
    public LayerTable Layers { get; } = new();

    /// <summary>The Jitter world, for the engine's own tools and benchmarks.</summary>
    internal World JitterWorld => _world;

    public Vector3 Gravity
    {
        get => JConv.V(_world.Gravity);
        set { _world.Gravity = JConv.J(value); _bodies?.Stir(); }
    }

    /// <summary>Colliders in the world (enabled, on active objects).</summary>
    public int ColliderCount => _bodies.Colliders.Count;

    public int RigidBodyCount => _bodies.RigidBodyCount;

    /// <summary>Steps in which nothing could move, so the simulation was not run.</summary>
    public long SkippedSteps { get; private set; }

    /// <summary>Static colliders that keep moving and are answered from their live pose.</summary>
    public int MoverCount => _bodies.Movers.Count;

    internal void Stir() => _bodies.Stir();

    internal List<Collider> Movers => _bodies.Movers;
    internal MoverBoxes MoverBoxes => _bodies.MoverBoxes;

    // ---------------------------------------------------------------- ignoring

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a); CheckLayer(b);
        if (ignore) { _layerIgnore[a] |= 1 << b; _layerIgnore[b] |= 1 << a; }
        else { _layerIgnore[a] &= ~(1 << b); _layerIgnore[b] &= ~(1 << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return (_layerIgnore[a] & (1 << b)) != 0;
    }

    /// <summary>The two colliders stop (or resume) touching and triggering each other; ray casts still meet both.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        long key = PairKey(a, b);
        if (ignore) _ignoredPairs.Add(key); else _ignoredPairs.Remove(key);
    }

    public bool IsCollisionIgnored(Collider a, Collider b) => Ignored(a, b);

    static void CheckLayer(int l)
    {
        if (l < 0 || l > 31) throw new ArgumentOutOfRangeException(nameof(l), $"layer {l} is outside 0–31");
    }

    internal bool Ignored(Collider a, Collider b) =>
        (_layerIgnore[a.SceneObject.Layer] & (1 << b.SceneObject.Layer)) != 0 ||
        (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a, b)));

    internal static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a._id, b._id), hi = Math.Max(a._id, b._id);
        return ((long)lo << 32) | (uint)hi;
    }

    sealed class LayerFilter(PhysicsWorld w) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            var a = ColliderOf(sa);
            var b = ColliderOf(sb);
            if (a == null || b == null) return true;
            if (a.IsTrigger || b.IsTrigger) return false;
            return !w.Ignored(a, b);
        }
    }

    /// <summary>
    /// The collider a tree proxy answers for, or null: not a shape of ours, or a mover's (its body waits parked or
    /// follows late; movers are tested at their live pose instead).
    /// </summary>
    internal static Collider? TreeCollider(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && ColliderOf(s) is { _mover: false } c ? c : null;

    /// <summary>The collider a Jitter shape belongs to (a body of several colliders is searched for the shape).</summary>
    internal static Collider? ColliderOf(RigidBodyShape s)
    {
        var tag = s.RigidBody?.Tag;
        if (tag is Collider c) return c;
        if (tag is RigidBody rb)
        {
            var list = rb._colliders;
            if (list.Count == 1) return list[0];
            for (int i = 0; i < list.Count; i++)
            {
                var shapes = list[i]._shapes;
                for (int k = 0; k < shapes.Count; k++) if (ReferenceEquals(shapes[k], s)) return list[i];
            }
        }
        return null;
    }

    // ---------------------------------------------------------------- membership and sync

    internal void AddCollider(Collider c) => _bodies.AddCollider(c, activating: true);

    /// <summary>
    /// Makes sure at least <paramref name="count"/> bodies wait ready for static colliders that will join during
    /// play, so that joining allocates no body then. Call while a level loads.
    /// </summary>
    public void ReserveBodies(int count) => _bodies.ReserveBodies(count);

    /// <summary>Bodies made ahead that no collider has taken yet.</summary>
    public int SpareBodies => _bodies.SpareBodies;
    internal void RemoveCollider(Collider c) => _bodies.RemoveCollider(c);
    internal void Rebuild(Collider c) => _bodies.Rebuild(c);
    internal void Resized(Collider c) => _bodies.Resized(c);
    internal void AddRigidBody(RigidBody rb) => _bodies.AddRigidBody(rb);
    internal void RemoveRigidBody(RigidBody rb) => _bodies.RemoveRigidBody(rb);

    /// <summary>Brings the bodies of moved transforms in line; every query and step calls it first.</summary>
    internal void EnsureSynced() => _bodies.EnsureSynced();

    // ---------------------------------------------------------------- the step

    protected internal override void PhysicsStep(float dt)
    {
        if (!(dt > 0f)) return;
        var parts = Engine.Breakdown;
        long mark = parts.Mark();
        _bodies.PrepareStep(dt);
        mark = parts.Lap(mark, "  physics: bodies placed");
        if (_bodies.NeedsStep())
        {
            _contacts.Stepping = true;
            try { _world.Step(dt, false); }
            finally { _contacts.Stepping = false; }
            _bodies.WriteBack();
        }
        else SkippedSteps++;
        _bodies.StepDone();
        mark = parts.Lap(mark, "  physics: Jitter step");
        _contacts.FindTriggerPairs();
        _contacts.DispatchTriggers();
        _contacts.DispatchCollisions();
        parts.Lap(mark, "  physics: triggers and contacts");
    }

    /// <summary>Colliders inside a trigger volume after the last step.</summary>
    public void GetInside(Collider trigger, List<Collider> into) => _contacts.GetInside(trigger, into);

    // ---------------------------------------------------------------- queries

    /// <summary>The nearest collider along the ray, within <paramref name="maxDistance"/> (a zero direction meets nothing).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int mask = PhysicsLayers.All, QueryTriggers triggers = QueryTriggers.Ignore) =>
        _queries.Raycast(origin, direction, out hit, maxDistance, mask, triggers);

    /// <summary>
    /// The nearest collider along the ray that is not <paramref name="ignore"/> or under it (a character looking
    /// out from inside its own body).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, int mask, QueryTriggers triggers, Transform ignore) =>
        _queries.Raycast(origin, direction, out hit, maxDistance, mask, triggers, ignore ?? throw new ArgumentNullException(nameof(ignore)));

    /// <summary>
    /// Every collider the ray meets within <paramref name="maxDistance"/>, added to <paramref name="into"/> (which is
    /// not cleared). The order of the hits is not guaranteed; a triangle mesh may report several hits.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RayHit> into, float maxDistance = float.PositiveInfinity, int mask = PhysicsLayers.All, QueryTriggers triggers = QueryTriggers.Ignore) =>
        _queries.RaycastAll(origin, direction, into, maxDistance, mask, triggers);

    /// <summary>
    /// Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/>: the first collider it meets.
    /// A sphere that starts inside a collider hits it at distance 0 with a zero normal.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int mask = PhysicsLayers.All, QueryTriggers triggers = QueryTriggers.Ignore) =>
        _queries.SphereCast(origin, radius, direction, out hit, maxDistance, mask, triggers);

    /// <summary>
    /// Colliders within <paramref name="radius"/> of <paramref name="centre"/>, added once each to
    /// <paramref name="into"/> (not cleared). A collider whose surface is exactly at the radius counts (touching is
    /// overlapping, within 0.1 mm).
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> into, int mask = PhysicsLayers.All, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(into);
        return _queries.Overlap(centre, radius, into, mask, triggers, firstOnly: false);
    }

    /// <summary>Whether any collider is within <paramref name="radius"/> of <paramref name="centre"/> (touching counts).</summary>
    public bool CheckSphere(Vector3 centre, float radius, int mask = PhysicsLayers.All, QueryTriggers triggers = QueryTriggers.Ignore) =>
        _queries.Overlap(centre, radius, null, mask, triggers, firstOnly: true) > 0;

    // ---------------------------------------------------------------- the character mover

    /// <summary>Sweeps an upright capsule (for the character mover): the first collider it meets.</summary>
    internal bool SweepCapsule(float radius, float halfLength, Vector3 centre, Vector3 dir, float maxDistance, Collider self, out float distance, out Vector3 normal, out Collider? other) =>
        _mover.SweepCapsule(radius, halfLength, centre, dir, maxDistance, self, out distance, out normal, out other, out _);

    internal bool SweepCapsule(float radius, float halfLength, Vector3 centre, Vector3 dir, float maxDistance, Collider self, out float distance, out Vector3 normal, out Collider? other, out Vector3 point) =>
        _mover.SweepCapsule(radius, halfLength, centre, dir, maxDistance, self, out distance, out normal, out other, out point);

    /// <summary>The surface normal straight below <paramref name="from"/> within <paramref name="depth"/>, as the mover sees it.</summary>
    internal bool ProbeDown(Vector3 from, float depth, Collider self, out Vector3 normal) =>
        _mover.ProbeDown(from, depth, self, out normal);

    /// <summary>Pushes an upright capsule out of what it overlaps; returns the correction.</summary>
    internal Vector3 Depenetrate(float radius, float halfLength, Vector3 centre, float skin, Collider self, List<Collider>? touched) =>
        _mover.Depenetrate(radius, halfLength, centre, skin, self, touched);

    // ---------------------------------------------------------------- level-geometry queries (navigation baking)

    /// <summary>Static level geometry: colliders without a body, not triggers, not characters, on the mask.</summary>
    internal bool IsLevelGeometry(Collider c, int mask) => _queries.IsLevelGeometry(c, mask);

    /// <summary>Every level-geometry collider in the world.</summary>
    internal void GetLevelGeometry(int mask, List<Collider> into) => _queries.GetLevelGeometry(mask, into);

    /// <summary>Every hit of a ray on level geometry (surface point and normal), unordered.</summary>
    internal void RaycastLevel(Vector3 origin, Vector3 dir, float maxDistance, int mask, List<RayHit> into) =>
        _queries.RaycastLevel(origin, dir, maxDistance, mask, into);

    /// <summary>Whether an axis-aligned box touches any level geometry.</summary>
    internal bool CheckBoxLevel(Vector3 centre, Vector3 halfExtents, int mask) => _queries.CheckBoxLevel(centre, halfExtents, mask);

    // ---------------------------------------------------------------- life of the world

    protected internal override void SceneUnloaded()
    {
        _contacts.Clear(contacts: true);
        // A crowded scene may have grown Jitter's pair table; the next one starts small again.
        JitterBodies.FitPairTable(_world);
    }

    protected internal override void Shutdown()
    {
        _contacts.Clear(contacts: false);
        _world.Dispose();
    }
}

public static class PhysicsWorldAccess
{
    extension(GameEngine engine)
    {
        /// <summary>The engine's physics world.</summary>
        public PhysicsWorld Physics => engine.GetSystem<PhysicsWorld>();
    }
}
