using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Deadwave.Engine;

/// <summary>
/// The physics world: a Jitter world stepped on the engine's thread with each physics step's length, the
/// colliders' bodies kept in line with their transforms, ray, sphere and overlap queries with layer masks, trigger
/// volumes and collision-enter events. Jitter has neither layers nor triggers: layers are filters on its broad phase
/// and queries, and triggers are tree queries plus exact overlap (or sweep) tests after each step.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    const float OverlapTolerance = 1e-4f;

    readonly World _world;
    readonly List<Collider> _colliders = new();
    readonly List<Collider> _triggers = new();
    readonly List<RigidBody> _bodies = new();
    readonly List<Collider> _movedColliders = new();
    readonly List<RigidBody> _movedBodies = new();
    readonly int[] _layerIgnore = new int[32];
    readonly HashSet<long> _ignoredPairs = new();
    // Sized for a crowded level up front, so the first busy moment does not grow them mid-play.
    readonly List<IDynamicTreeProxy> _candidates = new(64);
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;

    // Trigger pairs inside each other after the last pass, and the pass being built.
    Dictionary<long, (Collider Trigger, Collider Other)> _pairs = new(64);
    Dictionary<long, (Collider Trigger, Collider Other)> _nowPairs = new(64);
    readonly List<TriggerEvent> _triggerEvents = new(64);
    readonly List<long> _staleKeys = new();
    List<(RigidBody Body, Arbiter Arbiter, Vector3 RelativeVelocity)> _newContacts = new(64);
    // The contacts being dispatched; swapped with the list above so a dispatch allocates nothing.
    List<(RigidBody Body, Arbiter Arbiter, Vector3 RelativeVelocity)> _dispatching = new(64);
    readonly List<Component> _receivers = new();

    // Parameters of the query being run (queries never nest: filters do not call back into the world).
    int _qMask;
    QueryTriggers _qTriggers;
    Collider? _qExclude;
    int _stamp;
    SceneObject? _writingBack;
    float _lastStep = -1f;
    bool _stepping;

    readonly struct TriggerEvent(Collider trigger, Collider other, bool enter)
    {
        public readonly Collider Trigger = trigger;
        public readonly Collider Other = other;
        public readonly bool Enter = enter;
    }

    internal PhysicsWorld(GameEngine engine) : base(engine)
    {
        _world = new World { AllowDeactivation = true };
        JitterBodies.Warm(_world);
        _world.BroadPhaseFilter = new LayerFilter(this);
        _rayPre = AcceptProxy;
        _sweepPre = AcceptProxy;
    }

    /// <summary>The game's layer names; which layers hold characters.</summary>
    public LayerTable Layers { get; } = new();

    /// <summary>The Jitter world, for the engine's own tools and benchmarks.</summary>
    internal World JitterWorld => _world;

    public Vector3 Gravity
    {
        get => JConv.V(_world.Gravity);
        set => _world.Gravity = JConv.J(value);
    }

    /// <summary>Colliders in the world (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    public int RigidBodyCount => _bodies.Count;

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

    static long PairKey(Collider a, Collider b)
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

    // ---------------------------------------------------------------- membership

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

    internal void AddCollider(Collider c)
    {
        if (c._inWorld || c.IsDestroyed) return;
        var rb = c.CanBeDynamic ? c.SceneObject.Get<RigidBody>() : null;
        if (c is not CharacterMover && rb != null && rb._body != null)
        {
            AttachToBody(c, rb);
        }
        else
        {
            if (!c.CanBeDynamic && c.SceneObject.Get<RigidBody>() is { } ignored && ignored.IsActiveAndEnabled)
                Engine.Log.Warning($"{c.GetType().Name} on '{c.Transform.Path}' stays static: triangle meshes cannot move with a rigid body");
            var body = JitterBodies.Create(_world, forStatic: c is not CharacterMover);
            body.Tag = c;
            body.MotionType = c is CharacterMover ? MotionType.Kinematic : MotionType.Static;
            c._ownBody = body;
            BuildShapes(c);
            foreach (var s in c._shapes) body.AddShape(s, MassInertiaUpdateMode.Preserve);
            PlaceOwnBody(c, force: true);
        }
        c._inWorld = true;
        c._worldIndex = _colliders.Count;
        _colliders.Add(c);
        if (c.IsTrigger)
        {
            c._triggerIndex = _triggers.Count;
            _triggers.Add(c);
            c._hasPrev = false;
        }
        c._onMoved ??= () => ColliderMoved(c);
        c.Transform.Changed += c._onMoved;
    }

    void AttachToBody(Collider c, RigidBody rb)
    {
        c._attached = rb;
        BuildShapes(c);
        rb._colliders.Add(c);
        foreach (var s in c._shapes) rb._body!.AddShape(s, MassInertiaUpdateMode.Preserve);
        rb.ApplyMass();
    }

    void BuildShapes(Collider c)
    {
        c._shapes.Clear();
        c._builtScale = c is CharacterMover ? Vector3.One : c.Transform.LossyScale;
        c.CreateShapes(c._shapes, c._builtScale);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c._inWorld) return;
        if (c._onMoved != null) c.Transform.Changed -= c._onMoved;
        if (c._ownBody != null)
        {
            if (c._ownBody.IsValid) _world.Remove(c._ownBody);
            c._ownBody = null;
        }
        else if (c._attached != null)
        {
            var rb = c._attached;
            rb._colliders.Remove(c);
            if (rb._body != null && rb._body.IsValid)
            {
                foreach (var s in c._shapes) rb._body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                rb.ApplyMass();
            }
        }
        c._attached = null;
        c._shapes.Clear();
        c._inWorld = false;
        SwapRemove(_colliders, c, ref c._worldIndex, static (x, i) => x._worldIndex = i);
        if (c._triggerIndex >= 0) SwapRemove(_triggers, c, ref c._triggerIndex, static (x, i) => x._triggerIndex = i);
        c._movedQueued = false;
        _movedColliders.Remove(c);
        LeaveAllPairs(c);
    }

    static void SwapRemove<T>(List<T> list, T item, ref int index, Action<T, int> setIndex) where T : class
    {
        int i = index;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) i = list.IndexOf(item);
        if (i >= 0)
        {
            int last = list.Count - 1;
            if (i != last) { list[i] = list[last]; setIndex(list[i], i); }
            list.RemoveAt(last);
        }
        index = -1;
    }

    /// <summary>A collider's shape or trigger flag changed: take it out and put it back, keeping the trigger pairs it is in.</summary>
    internal void Rebuild(Collider c)
    {
        if (!c._inWorld) return;
        _rebuilding = true;
        try { RemoveCollider(c); }
        finally { _rebuilding = false; }
        AddCollider(c);
        RestoreKept();
    }

    // Pairs held over a rebuild go back where both sides are in the world again; the others end with a leave event.
    // A collider that is no longer a trigger and meets no trigger drops its pairs at the next pass.
    void RestoreKept()
    {
        foreach (var (key, p) in _kept)
        {
            if (p.Trigger._inWorld && p.Other._inWorld) _pairs[key] = p;
            else _triggerEvents.Add(new TriggerEvent(p.Trigger, p.Other, false));
        }
        _kept.Clear();
    }

    bool _rebuilding;
    readonly List<KeyValuePair<long, (Collider Trigger, Collider Other)>> _kept = new();

    internal void AddRigidBody(RigidBody rb)
    {
        if (rb._body != null || rb.IsDestroyed) return;
        var body = JitterBodies.Create(_world);
        body.Tag = rb;
        body.Position = JConv.J(rb.Transform.Position);
        body.Orientation = JConv.J(rb.Transform.Rotation);
        rb.ConfigureNewBody(body);
        rb._onBeginCollide ??= arb => OnBeginCollide(rb, arb);
        body.BeginCollide += rb._onBeginCollide;
        rb._worldIndex = _bodies.Count;
        _bodies.Add(rb);
        // Colliders already in the world as static bodies move over to this body.
        foreach (var comp in rb.SceneObject.Components)
        {
            if (comp is not Collider c || c is CharacterMover || !c.CanBeDynamic || c.IsDestroyed) continue;
            if (c._inWorld) Rebuild(c);
        }
        rb.ApplyMass();
        rb._onMoved ??= () => BodyMoved(rb);
        rb.Transform.Changed += rb._onMoved;
    }

    internal void RemoveRigidBody(RigidBody rb)
    {
        if (rb._body == null) return;
        if (rb._onMoved != null) rb.Transform.Changed -= rb._onMoved;
        var colliders = rb._colliders.ToArray();
        // Colliders that stay (only the body goes away) become static and keep the trigger pairs they are in.
        var stays = new bool[colliders.Length];
        for (int i = 0; i < colliders.Length; i++)
        {
            var c = colliders[i];
            stays[i] = !c.IsDestroyed && c.Enabled && !c.SceneObject.IsDestroyed && c.SceneObject.ActiveInHierarchy && c.SceneObject.IsLive;
            _rebuilding = stays[i];
            try { RemoveCollider(c); }
            finally { _rebuilding = false; }
        }
        if (rb._body.IsValid) _world.Remove(rb._body);
        rb._body = null;
        rb._colliders.Clear();
        SwapRemove(_bodies, rb, ref rb._worldIndex, static (x, i) => x._worldIndex = i);
        rb._movedQueued = false;
        _movedBodies.Remove(rb);
        for (int i = 0; i < colliders.Length; i++)
            if (stays[i]) AddCollider(colliders[i]);
        RestoreKept();
    }

    // ---------------------------------------------------------------- following transforms

    void ColliderMoved(Collider c)
    {
        if (c._movedQueued || ReferenceEquals(_writingBack, c.SceneObject)) return;
        c._movedQueued = true;
        _movedColliders.Add(c);
    }

    void BodyMoved(RigidBody rb)
    {
        if (rb._movedQueued || ReferenceEquals(_writingBack, rb.SceneObject)) return;
        rb._movedQueued = true;
        _movedBodies.Add(rb);
    }

    /// <summary>Brings the bodies of moved transforms in line; every query and step calls it first.</summary>
    internal void EnsureSynced()
    {
        if (_movedColliders.Count == 0 && _movedBodies.Count == 0) return;
        for (int i = 0; i < _movedBodies.Count; i++)
        {
            var rb = _movedBodies[i];
            rb._movedQueued = false;
            if (rb._body == null) continue;
            var p = JConv.J(rb.Transform.Position);
            var q = JConv.J(rb.Transform.Rotation);
            if (!Same(rb._body.Position, p)) rb._body.Position = p;
            if (!Same(rb._body.Orientation, q)) rb._body.Orientation = q;
        }
        _movedBodies.Clear();
        for (int i = 0; i < _movedColliders.Count; i++)
        {
            var c = _movedColliders[i];
            c._movedQueued = false;
            if (!c._inWorld) continue;
            if (c is not CharacterMover && c.Transform.LossyScale != c._builtScale)
            {
                if (c._attached != null)
                {
                    var rb = c._attached;
                    foreach (var s in c._shapes) rb._body!.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                    BuildShapes(c);
                    foreach (var s in c._shapes) rb._body!.AddShape(s, MassInertiaUpdateMode.Preserve);
                    rb.ApplyMass();
                }
                else if (c._ownBody != null)
                {
                    foreach (var s in c._shapes) c._ownBody.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                    BuildShapes(c);
                    foreach (var s in c._shapes) c._ownBody.AddShape(s, MassInertiaUpdateMode.Preserve);
                }
            }
            if (c._ownBody != null) PlaceOwnBody(c, force: false);
        }
        _movedColliders.Clear();
    }

    static void PlaceOwnBody(Collider c, bool force)
    {
        var body = c._ownBody!;
        var p = JConv.J(c.Transform.Position);
        // A character's capsule stays upright whatever its object's turn.
        var q = c is CharacterMover ? JQuaternion.Identity : JConv.J(c.Transform.Rotation);
        if (force || !Same(body.Position, p)) body.Position = p;
        if (force || !Same(body.Orientation, q)) body.Orientation = q;
    }

    static bool Same(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;
    static bool Same(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    // ---------------------------------------------------------------- the step

    protected internal override void PhysicsStep(float dt)
    {
        if (!(dt > 0f)) return;
        EnsureSynced();
        if (dt != _lastStep)
        {
            _lastStep = dt;
            foreach (var rb in _bodies) rb.ApplyDamping();
        }
        _stepping = true;
        try { _world.Step(dt, false); }
        finally { _stepping = false; }
        WriteBack();
        FindTriggerPairs();
        DispatchTriggers();
        DispatchCollisions();
    }

    void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb._body;
            if (body == null || !body.IsActive || body.MotionType != MotionType.Dynamic) continue;
            var t = rb.Transform;
            _writingBack = rb.SceneObject;
            try
            {
                t.Position = JConv.V(body.Position);
                t.Rotation = JConv.Q(body.Orientation);
            }
            finally { _writingBack = null; }
        }
    }

    void OnBeginCollide(RigidBody rb, Arbiter arbiter)
    {
        if (!_stepping) return;
        var v1 = arbiter.Body1.Velocity;
        var v2 = arbiter.Body2.Velocity;
        _newContacts.Add((rb, arbiter, JConv.V(v1 - v2)));
    }

    void DispatchCollisions()
    {
        if (_newContacts.Count == 0) return;
        var batch = _newContacts;
        _newContacts = _dispatching;
        _dispatching = batch;
        _newContacts.Clear();
        // Both bodies may be rigid bodies listening to the same arbiter: deliver each pair once.
        for (int i = 0; i < batch.Count; i++)
        {
            var (_, arb, relVel) = batch[i];
            bool dup = false;
            for (int k = 0; k < i; k++) if (ReferenceEquals(batch[k].Arbiter, arb)) { dup = true; break; }
            if (dup) continue;
            if (arb.Handle.IsZero) continue;
            ref var data = ref arb.Handle.Data;
            var b1 = arb.Body1;
            var b2 = arb.Body2;
            var c1 = FindCollider(b1, data.Key.Key1) ?? FindCollider(b1, data.Key.Key2);
            var c2 = FindCollider(b2, data.Key.Key2) ?? FindCollider(b2, data.Key.Key1);
            if (c1 == null || c2 == null || !c1._inWorld || !c2._inWorld) continue;
            Vector3 point, normal;
            if ((data.UsageMask & ContactData.MaskContactAll) != 0)
            {
                ref var ct = ref data.Contact0;
                point = JConv.V(b1.Position + ct.RelativePosition1);
                normal = JConv.V(ct.Normal);
            }
            else
            {
                point = (JConv.V(b1.Position) + JConv.V(b2.Position)) * 0.5f;
                normal = Vector3.Normalize(JConv.V(b1.Position - b2.Position) + new Vector3(0, 1e-6f, 0));
            }
            // Normal toward the receiver.
            var toward1 = Vector3.Dot(normal, JConv.V(b1.Position) - JConv.V(b2.Position)) >= 0f ? normal : -normal;
            if (c1._attached != null || c2._attached != null)
            {
                Deliver(c1, c2, point, toward1, relVel);
                Deliver(c2, c1, point, -toward1, -relVel);
            }
        }
        batch.Clear();
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_listens = new();

    static bool ListensForCollisions(Type t) => s_listens.GetOrAdd(t, static t =>
        t.GetMethod(nameof(Component.OnCollisionEnter), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)?.DeclaringType != typeof(Component));

    static Collider? FindCollider(JBody body, ulong shapeId)
    {
        if (body.Tag is Collider c) return c;
        if (body.Tag is RigidBody rb)
        {
            foreach (var col in rb._colliders)
                foreach (var s in col._shapes)
                    if (s.ShapeId == shapeId) return col;
        }
        return null;
    }

    void Deliver(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relVel)
    {
        var obj = self.SceneObject;
        if (obj.IsDestroyed) return;
        _receivers.Clear();
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (ListensForCollisions(components[i].GetType())) _receivers.Add(components[i]);
        // Made only for an object that listens, so contacts nobody hears cost nothing.
        Collision? collision = null;
        foreach (var comp in _receivers)
        {
            if (!comp.IsActiveAndEnabled) continue;
            collision ??= new Collision(self, other, point, normal, relVel);
            try { comp.OnCollisionEnter(collision); }
            catch (HookException) { throw; }
            catch (Exception e) { Engine.ReportHookError(comp, "OnCollisionEnter", e); }
        }
        _receivers.Clear();
    }

    // ---------------------------------------------------------------- triggers

    void FindTriggerPairs()
    {
        if (_triggers.Count == 0 && _pairs.Count == 0) return;
        _nowPairs.Clear();
        var tree = _world.DynamicTree;
        for (int ti = 0; ti < _triggers.Count; ti++)
        {
            var t = _triggers[ti];
            var tb = t._ownBody ?? t._attached?._body;
            if (tb == null || t._shapes.Count == 0) continue;
            var posNow = tb.Position;
            var rotNow = tb.Orientation;
            var delta = t._hasPrev ? posNow - t._prevPos : JVector.Zero;
            bool moved = delta.LengthSquared() > 1e-12f;
            var box = t._shapes[0].WorldBoundingBox;
            for (int i = 1; i < t._shapes.Count; i++) JBoundingBox.CreateMerged(box, t._shapes[i].WorldBoundingBox, out box);
            if (moved)
            {
                var back = new JBoundingBox(box.Min - delta, box.Max - delta);
                JBoundingBox.CreateMerged(box, back, out box);
            }
            _candidates.Clear();
            tree.Query(_candidates, box);
            var prevPos = posNow - delta;
            for (int ci = 0; ci < _candidates.Count; ci++)
            {
                if (_candidates[ci] is not RigidBodyShape os) continue;
                var o = ColliderOf(os);
                if (o == null || o == t || !o._inWorld) continue;
                if (o._attached != null && o._attached == t._attached) continue;
                if (Ignored(t, o)) continue;
                long key = PairKey(t, o);
                if (_nowPairs.ContainsKey(key)) continue;
                var ob = os.RigidBody;
                var oPos = ob.Position;
                var oRot = ob.Orientation;
                bool inside = false, passed = false;
                for (int si = 0; si < t._shapes.Count && !inside; si++)
                {
                    var ts = t._shapes[si];
                    if (NarrowPhase.Overlap(ts, os, rotNow, oRot, posNow, oPos)) { inside = true; break; }
                    if (moved && !passed)
                    {
                        var zero = JVector.Zero;
                        if (NarrowPhase.Sweep(ts, os, rotNow, oRot, prevPos, oPos, delta, zero, out _, out _, out _, out float lambda) && lambda <= 1f)
                            passed = true;
                    }
                }
                if (inside) _nowPairs[key] = (t, o);
                else if (passed && !_pairs.ContainsKey(key))
                {
                    // Went through it within one step: it entered and left.
                    _triggerEvents.Add(new TriggerEvent(t, o, true));
                    _triggerEvents.Add(new TriggerEvent(t, o, false));
                }
            }
            t._prevPos = posNow;
            t._hasPrev = true;
        }
        foreach (var (key, p) in _pairs)
            if (!_nowPairs.ContainsKey(key)) _triggerEvents.Add(new TriggerEvent(p.Trigger, p.Other, false));
        foreach (var (key, p) in _nowPairs)
            if (!_pairs.ContainsKey(key)) _triggerEvents.Add(new TriggerEvent(p.Trigger, p.Other, true));
        (_pairs, _nowPairs) = (_nowPairs, _pairs);
        _nowPairs.Clear();
    }

    /// <summary>A collider left the world: every trigger pair it was part of ends with a leave event.</summary>
    void LeaveAllPairs(Collider c)
    {
        if (_pairs.Count == 0) return;
        _staleKeys.Clear();
        foreach (var (key, p) in _pairs)
        {
            if (p.Trigger != c && p.Other != c) continue;
            _staleKeys.Add(key);
            if (_rebuilding) _kept.Add(new(key, p));
            else _triggerEvents.Add(new TriggerEvent(p.Trigger, p.Other, false));
        }
        foreach (var k in _staleKeys) _pairs.Remove(k);
        _staleKeys.Clear();
    }

    void DispatchTriggers()
    {
        // Hooks may add events (a collider disabled inside one): walk by index until none are left.
        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            var ev = _triggerEvents[i];
            DeliverTrigger(ev.Trigger.SceneObject, ev.Other, ev.Enter);
            DeliverTrigger(ev.Other.SceneObject, ev.Trigger, ev.Enter);
        }
        _triggerEvents.Clear();
    }

    void DeliverTrigger(SceneObject obj, Collider other, bool enter)
    {
        if (obj._destroyed) return;
        int start = _receivers.Count;
        _receivers.AddRange(obj.Components);
        for (int i = start; i < _receivers.Count; i++)
        {
            var comp = _receivers[i];
            if (!comp.IsActiveAndEnabled) continue;
            try
            {
                if (enter) comp.OnTriggerEnter(other);
                else comp.OnTriggerExit(other);
            }
            catch (HookException) { throw; }
            catch (Exception e) { Engine.ReportHookError(comp, enter ? "OnTriggerEnter" : "OnTriggerExit", e); }
        }
        _receivers.RemoveRange(start, _receivers.Count - start);
    }

    /// <summary>Colliders inside a trigger volume after the last step.</summary>
    public void GetInside(Collider trigger, List<Collider> into)
    {
        foreach (var p in _pairs.Values)
        {
            if (p.Trigger == trigger) into.Add(p.Other);
            else if (p.Other == trigger) into.Add(p.Trigger);
        }
    }

    // ---------------------------------------------------------------- queries

    bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        var c = ColliderOf(s);
        return c != null && Accept(c);
    }

    bool Accept(Collider c)
    {
        if (!c._inWorld || c == _qExclude) return false;
        if ((_qMask & (1 << c.SceneObject.Layer)) == 0) return false;
        return !c.IsTrigger || _qTriggers == QueryTriggers.Collide;
    }

    void BeginQuery(int mask, QueryTriggers triggers, Collider? exclude = null)
    {
        EnsureSynced();
        _qMask = mask;
        _qTriggers = triggers;
        _qExclude = exclude;
    }

    static Vector3 Direction(Vector3 dir, string what)
    {
        if (!float.IsFinite(dir.X) || !float.IsFinite(dir.Y) || !float.IsFinite(dir.Z)) throw new ArgumentException($"{what} {dir} is not finite");
        float len = dir.Length();
        return len < 1e-12f ? Vector3.Zero : dir / len;
    }

    static void CheckPoint(Vector3 p, string what)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) throw new ArgumentException($"{what} {p} is not finite");
    }

    static void CheckDistance(float d)
    {
        if (float.IsNaN(d)) throw new ArgumentException("ray cast length is not a number");
    }

    /// <summary>The nearest collider along the ray, within <paramref name="maxDistance"/> (a zero direction meets nothing).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int mask = PhysicsLayers.All, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        CheckPoint(origin, "ray origin");
        CheckDistance(maxDistance);
        var d = Direction(direction, "ray direction");
        hit = default;
        if (d == Vector3.Zero || !(maxDistance > 0f)) return false;
        BeginQuery(mask, triggers);
        var tree = _world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(JConv.J(origin), JConv.J(d), _rayPre, null, out var proxy, out var n, out float lambda)
            : tree.RayCast(JConv.J(origin), JConv.J(d), maxDistance, _rayPre, null, out proxy, out n, out lambda);
        _qExclude = null;
        if (!found || proxy is not RigidBodyShape s) return false;
        hit.Collider = ColliderOf(s)!;
        hit.Distance = lambda;
        hit.Point = origin + d * lambda;
        hit.Normal = JConv.V(n);
        return true;
    }

    /// <summary>
    /// Every collider the ray meets within <paramref name="maxDistance"/>, added to <paramref name="into"/> (which is
    /// not cleared). The order of the hits is not guaranteed; a triangle mesh may report several hits.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RayHit> into, float maxDistance = float.PositiveInfinity, int mask = PhysicsLayers.All, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(into);
        CheckPoint(origin, "ray origin");
        CheckDistance(maxDistance);
        var d = Direction(direction, "ray direction");
        if (d == Vector3.Zero || !(maxDistance > 0f)) return 0;
        BeginQuery(mask, triggers);
        var jo = JConv.J(origin);
        var jd = JConv.J(d);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, jo, jd);
        int added = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s) continue;
            var c = ColliderOf(s);
            if (c == null || !Accept(c)) continue;
            if (!s.RayCast(jo, jd, out var n, out float lambda) || lambda >= maxDistance) continue;
            into.Add(new RayHit { Collider = c, Distance = lambda, Point = origin + d * lambda, Normal = JConv.V(n) });
            added++;
        }
        _candidates.Clear();
        return added;
    }

    /// <summary>
    /// Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/>: the first collider it meets.
    /// A sphere that starts inside a collider hits it at distance 0 with a zero normal.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int mask = PhysicsLayers.All, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        CheckPoint(origin, "sphere cast origin");
        CheckDistance(maxDistance);
        if (!(radius > 0f) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), $"sphere cast radius {radius} must be a finite number above 0");
        var d = Direction(direction, "sphere cast direction");
        hit = default;
        if (d == Vector3.Zero || !(maxDistance > 0f)) return false;
        BeginQuery(mask, triggers);
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        bool found = _world.DynamicTree.SweepCastSphere(radius, JConv.J(origin), JConv.J(d), max, _sweepPre, null, out var proxy, out _, out var pB, out var n, out float lambda);
        if (!found || proxy is not RigidBodyShape s) return false;
        hit.Collider = ColliderOf(s)!;
        hit.Distance = lambda;
        hit.Point = JConv.V(pB);
        var nn = -JConv.V(n);
        hit.Normal = lambda > 0f && nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.Zero;
        return true;
    }

    /// <summary>
    /// Colliders within <paramref name="radius"/> of <paramref name="centre"/>, added once each to
    /// <paramref name="into"/> (not cleared). A collider whose surface is exactly at the radius counts (touching is
    /// overlapping, within 0.1 mm).
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> into, int mask = PhysicsLayers.All, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(into);
        return Overlap(centre, radius, into, mask, triggers, firstOnly: false);
    }

    /// <summary>Whether any collider is within <paramref name="radius"/> of <paramref name="centre"/> (touching counts).</summary>
    public bool CheckSphere(Vector3 centre, float radius, int mask = PhysicsLayers.All, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Overlap(centre, radius, null, mask, triggers, firstOnly: true) > 0;

    int Overlap(Vector3 centre, float radius, List<Collider>? into, int mask, QueryTriggers triggers, bool firstOnly)
    {
        CheckPoint(centre, "sphere centre");
        if (!(radius >= 0f) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), $"sphere radius {radius} must be a finite number, 0 or more");
        BeginQuery(mask, triggers);
        var jc = JConv.J(centre);
        float reach = radius + OverlapTolerance;
        var box = new JBoundingBox(jc - new JVector(reach), jc + new JVector(reach));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        int stamp = ++_stamp;
        int count = 0;
        var point = default(PointSupport);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s) continue;
            var c = ColliderOf(s);
            if (c == null || c._queryStamp == stamp || !Accept(c)) continue;
            var body = s.RigidBody;
            var rel = body.Position - jc;
            var rot = body.Orientation;
            bool separated = NarrowPhase.Distance(point, s, rot, rel, out _, out _, out _, out float dist);
            if (separated && dist > reach) continue;
            c._queryStamp = stamp;
            count++;
            into?.Add(c);
            if (firstOnly) break;
        }
        _candidates.Clear();
        return count;
    }

    struct PointSupport : ISupportMappable
    {
        public readonly void SupportMap(in JVector direction, out JVector result) => result = JVector.Zero;
        public readonly void GetCenter(out JVector point) => point = JVector.Zero;
    }

    /// <summary>Sweeps an upright capsule (for the character mover): the first collider it meets.</summary>
    internal bool SweepCapsule(float radius, float halfLength, Vector3 centre, Vector3 dir, float maxDistance, Collider self, out float distance, out Vector3 normal, out Collider? other) =>
        SweepCapsule(radius, halfLength, centre, dir, maxDistance, self, out distance, out normal, out other, out _);

    internal bool SweepCapsule(float radius, float halfLength, Vector3 centre, Vector3 dir, float maxDistance, Collider self, out float distance, out Vector3 normal, out Collider? other, out Vector3 point)
    {
        BeginQuery(PhysicsLayers.All, QueryTriggers.Ignore, self);
        _moverSelf = self;
        var q = JQuaternion.Identity;
        bool found = _world.DynamicTree.SweepCastCapsule(radius, halfLength, q, JConv.J(centre), JConv.J(dir), maxDistance, _moverPre ??= MoverAccept, null,
            out var proxy, out _, out var pB, out var n, out float lambda);
        point = JConv.V(pB);
        _moverSelf = null;
        _qExclude = null;
        distance = lambda;
        other = found && proxy is RigidBodyShape s ? ColliderOf(s) : null;
        var nn = -JConv.V(n);
        normal = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.Zero;
        return found && other != null;
    }

    /// <summary>The surface normal straight below <paramref name="from"/> within <paramref name="depth"/>, as the mover sees it.</summary>
    internal bool ProbeDown(Vector3 from, float depth, Collider self, out Vector3 normal)
    {
        BeginQuery(PhysicsLayers.All, QueryTriggers.Ignore, self);
        _moverSelf = self;
        bool found = _world.DynamicTree.RayCast(JConv.J(from), -JVector.UnitY, depth, _moverRayPre ??= MoverAccept, null, out _, out var n, out _);
        _moverSelf = null;
        _qExclude = null;
        normal = found ? JConv.V(n) : Vector3.Zero;
        return found;
    }

    DynamicTree.RayCastFilterPre? _moverRayPre;
    Collider? _moverSelf;
    DynamicTree.SweepCastFilterPre? _moverPre;

    bool MoverAccept(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        var c = ColliderOf(s);
        if (c == null || !c._inWorld || c.IsTrigger || c == _moverSelf) return false;
        // Dynamic bodies are pushed by the capsule's own body, not walked into.
        if (c._attached is { IsKinematic: false }) return false;
        return _moverSelf == null || !Ignored(_moverSelf, c);
    }

    /// <summary>Pushes an upright capsule out of what it overlaps; returns the correction.</summary>
    internal Vector3 Depenetrate(float radius, float halfLength, Vector3 centre, float skin, Collider self, List<Collider>? touched)
    {
        EnsureSynced();
        _moverSelf = self;
        var support = new CapsuleSupport(radius, halfLength);
        var total = Vector3.Zero;
        for (int iter = 0; iter < 4; iter++)
        {
            var jc = JConv.J(centre + total);
            var ext = new JVector(radius + skin + 0.01f, halfLength + radius + skin + 0.01f, radius + skin + 0.01f);
            _candidates.Clear();
            _world.DynamicTree.Query(_candidates, new JBoundingBox(jc - ext, jc + ext));
            bool any = false;
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (_candidates[i] is not RigidBodyShape s || !MoverAccept(s)) continue;
                var body = s.RigidBody;
                if (!NarrowPhase.Collision(support, s, body.Orientation, body.Position - jc, out _, out _, out var n, out float pen)) continue;
                // Overlapping or closer than half the skin: back off to a full skin's gap, so sweeps start clear.
                if (pen <= -skin * 0.5f) continue;
                var push = -JConv.V(n) * (pen + skin);
                total += push;
                jc = JConv.J(centre + total);
                any = true;
                var c = ColliderOf(s);
                if (c != null && touched != null && !touched.Contains(c)) touched.Add(c);
            }
            if (!any) break;
        }
        _candidates.Clear();
        _moverSelf = null;
        return total;
    }

    readonly struct CapsuleSupport(float radius, float halfLength) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            var d = direction;
            float len = d.Length();
            result = len > 1e-12f ? d * (radius / len) : JVector.Zero;
            result.Y += d.Y >= 0f ? halfLength : -halfLength;
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    // ---------------------------------------------------------------- level-geometry queries (navigation baking)

    /// <summary>Static level geometry: colliders without a body, not triggers, not characters, on the mask.</summary>
    internal bool IsLevelGeometry(Collider c, int mask) =>
        c._inWorld && c._attached == null && !c.IsTrigger && c is not CharacterMover &&
        (mask & ~Layers.CharacterMask & (1 << c.SceneObject.Layer)) != 0 && c.SceneObject.GetInParent<NavAgent>() == null;

    /// <summary>Every level-geometry collider in the world.</summary>
    internal void GetLevelGeometry(int mask, List<Collider> into)
    {
        EnsureSynced();
        foreach (var c in _colliders) if (IsLevelGeometry(c, mask)) into.Add(c);
    }

    /// <summary>Every hit of a ray on level geometry (surface point and normal), unordered.</summary>
    internal void RaycastLevel(Vector3 origin, Vector3 dir, float maxDistance, int mask, List<RayHit> into)
    {
        var jo = JConv.J(origin);
        var jd = JConv.J(dir);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, jo, jd);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s) continue;
            var c = ColliderOf(s);
            if (c == null || !IsLevelGeometry(c, mask)) continue;
            if (!s.RayCast(jo, jd, out var n, out float lambda) || lambda >= maxDistance) continue;
            into.Add(new RayHit { Collider = c, Distance = lambda, Point = origin + dir * lambda, Normal = JConv.V(n) });
        }
        _candidates.Clear();
    }

    /// <summary>Whether an axis-aligned box touches any level geometry.</summary>
    internal bool CheckBoxLevel(Vector3 centre, Vector3 halfExtents, int mask)
    {
        var jc = JConv.J(centre);
        var he = JConv.J(halfExtents);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, new JBoundingBox(jc - he, jc + he));
        var support = new BoxSupport(he);
        bool hit = false;
        for (int i = 0; i < _candidates.Count && !hit; i++)
        {
            if (_candidates[i] is not RigidBodyShape s) continue;
            var c = ColliderOf(s);
            if (c == null || !IsLevelGeometry(c, mask)) continue;
            var body = s.RigidBody;
            if (NarrowPhase.Overlap(support, s, body.Orientation, body.Position - jc)) hit = true;
        }
        _candidates.Clear();
        return hit;
    }

    readonly struct BoxSupport(JVector half) : ISupportMappable
    {
        public void SupportMap(in JVector d, out JVector r) =>
            r = new JVector(d.X >= 0 ? half.X : -half.X, d.Y >= 0 ? half.Y : -half.Y, d.Z >= 0 ? half.Z : -half.Z);

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    // ---------------------------------------------------------------- life of the world

    protected internal override void SceneUnloaded()
    {
        _pairs.Clear();
        _triggerEvents.Clear();
        _newContacts.Clear();
    }

    protected internal override void Shutdown()
    {
        _pairs.Clear();
        _triggerEvents.Clear();
        _world.Dispose();
    }
}
