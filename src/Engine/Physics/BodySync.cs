using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Deadwave.Engine;

/// <summary>
/// Keeps Jitter's bodies in line with the scene: colliders and rigid bodies join and leave the world, moved
/// transforms are queued and pushed to their bodies before the next query or step, and simulated bodies write
/// their poses back after a step.
/// </summary>
internal sealed class BodySync
{
    readonly GameEngine _engine;
    readonly World _world;
    readonly ContactDispatch _contacts;
    readonly List<Collider> _colliders = new();
    readonly List<RigidBody> _bodies = new();
    // Colliders queued as moved, as structs: a list of a class with subclasses checks the type of every store, and
    // a crowd queues dozens every frame.
    struct Queued { public Collider Collider; }
    Queued[] _movedColliders = new Queued[128];
    int _movedCount;
    readonly List<RigidBody> _movedBodies = new();
    SceneObject? _writingBack;
    float _lastStep = -1f;

    // Static colliders moved in this many recent steps become movers.
    const int PromoteAfterSteps = 3;
    // A mover this close to a simulated body follows along in Jitter, so the body is pushed as before.
    const float PresenceMargin = 0.3f;
    readonly List<Collider> _movers = new(128);
    // Bodies placed by hand since the last step, and simulated bodies' boxes: Jitter steps only when one of those
    // reaches one of these, or something is awake or was stirred.
    readonly List<JBody> _placedSinceStep = new(256);
    readonly List<JBoundingBox> _dynamicBoxes = new(64);
    readonly List<JBody> _dynamicBodies = new(64);
    bool _stirred = true;
    long _stepIndex;

    internal BodySync(GameEngine engine, World world, ContactDispatch contacts)
    {
        _engine = engine;
        _world = world;
        _contacts = contacts;
    }

    /// <summary>Colliders in the world (enabled, on active objects).</summary>
    internal List<Collider> Colliders => _colliders;

    internal int RigidBodyCount => _bodies.Count;

    /// <summary>Colliders answered from their live pose (static colliders that keep moving).</summary>
    internal List<Collider> Movers => _movers;

    readonly MoverBoxes _moverBoxes = new();
    bool _boxesStale = true;

    /// <summary>The movers' live boxes for the queries' first test (index i is <see cref="Movers"/>[i]); bring the bodies in line first.</summary>
    internal MoverBoxes MoverBoxes
    {
        get
        {
            if (_boxesStale)
            {
                _moverBoxes.Fill(_movers);
                _boxesStale = false;
            }
            return _moverBoxes;
        }
    }

    /// <summary>Something changed that the simulation must see: the next step runs even if all is asleep.</summary>
    internal void Stir() => _stirred = true;

    // ---------------------------------------------------------------- membership

    /// <summary>Puts a collider in the world; <paramref name="activating"/> when its own switching on asks.</summary>
    internal void AddCollider(Collider c, bool activating = false)
    {
        if (c._inWorld || c.IsDestroyed) return;
        var rb = c.CanBeDynamic ? c.SceneObject.Get<RigidBody>() : null;
        // Its object's rigid body switches on later in this same pass (it comes after the collider): the body
        // takes the collider in then, rather than the collider making a static body that is thrown away at once
        // (every pooled prop coming back would do that).
        if (activating && c is not CharacterMover && rb != null && rb._body == null && !rb._isActive && rb.Enabled && !rb.IsDestroyed) return;
        if (c is not CharacterMover && rb != null && rb._body != null)
        {
            AttachToBody(c, rb);
        }
        else
        {
            if (!c.CanBeDynamic && c.SceneObject.Get<RigidBody>() is { } ignored && ignored.IsActiveAndEnabled)
                _engine.Log.Warning($"{c.GetType().Name} on '{c.Transform.Path}' stays static: triangle meshes cannot move with a rigid body");
            var body = c is CharacterMover ? JitterBodies.Create(_world) : TakeStaticBody();
            body.Tag = c;
            body.MotionType = c is CharacterMover ? MotionType.Kinematic : MotionType.Static;
            c._ownBody = body;
            BuildShapes(c);
            foreach (var s in c._shapes) body.AddShape(s, MassInertiaUpdateMode.Preserve);
            PlaceOwnBody(c, force: true);
        }
        _stirred = true;
        // A character moves every frame from the start: its capsule is a mover as soon as it joins.
        if (c is CharacterMover && c._ownBody != null) Promote(c);
        c._inWorld = true;
        c._worldIndex = _colliders.Count;
        _colliders.Add(c);
        if (c.IsTrigger) _contacts.AddTrigger(c);
        c._onMoved ??= () => ColliderMoved(c);
        c.Transform.Watch(c._onMoved);
    }

    // Bodies made ahead for colliders that join during play (a wave of enemies): made while a level loads, they
    // wait in the world static and shapeless, which costs a step nothing, until a collider takes one.
    readonly Stack<JBody> _spare = new();

    internal int SpareBodies => _spare.Count;

    internal void ReserveBodies(int count)
    {
        while (_spare.Count < count)
        {
            var body = JitterBodies.Create(_world, forStatic: true);
            body.MotionType = MotionType.Static;
            _spare.Push(body);
        }
    }

    JBody TakeStaticBody()
    {
        while (_spare.TryPop(out var body))
            if (body.IsValid) return body;
        return JitterBodies.Create(_world, forStatic: true);
    }

    void AttachToBody(Collider c, RigidBody rb)
    {
        c._attached = rb;
        BuildShapes(c);
        rb._colliders.Add(c);
        foreach (var s in c._shapes) rb._body!.AddShape(s, MassInertiaUpdateMode.Preserve);
        rb.ApplyMass();
    }

    static void BuildShapes(Collider c)
    {
        c._shapes.Clear();
        c._builtScale = c is CharacterMover ? Vector3.One : c.Transform.LossyScale;
        c.CreateShapes(c._shapes, c._builtScale);
    }

    /// <summary>
    /// Takes a collider out of the world. Its trigger pairs end with leave events, unless <paramref name="keepPairs"/>
    /// holds them because it comes straight back.
    /// </summary>
    internal void RemoveCollider(Collider c, bool keepPairs = false)
    {
        if (!c._inWorld) return;
        if (c._onMoved != null) c.Transform.Unwatch(c._onMoved);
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
        if (c._mover)
        {
            SwapRemove(_movers, c, ref c._moverIndex, static (x, i) => x._moverIndex = i);
            _boxesStale = true;
        }
        c._mover = false;
        c._present = false;
        c._moveStreak = 0;
        c._lastMoveStep = -10;
        _stirred = true;
        c._attached = null;
        c._shapes.Clear();
        c._inWorld = false;
        SwapRemove(_colliders, c, ref c._worldIndex, static (x, i) => x._worldIndex = i);
        _contacts.RemoveTrigger(c);
        c._movedQueued = false;
        for (int i = 0; i < _movedCount; i++)
        {
            if (!ReferenceEquals(_movedColliders[i].Collider, c)) continue;
            Array.Copy(_movedColliders, i + 1, _movedColliders, i, _movedCount - i - 1);
            _movedColliders[--_movedCount] = default;
            break;
        }
        _contacts.LeaveAllPairs(c, keepPairs);
    }

    internal static void SwapRemove<T>(List<T> list, T item, ref int index, Action<T, int> setIndex) where T : class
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
        RemoveCollider(c, keepPairs: true);
        AddCollider(c);
        _contacts.RestoreKept();
    }

    /// <summary>A collider's shape took a new size in place: bounds, mass and the live description follow.</summary>
    internal void Resized(Collider c)
    {
        foreach (var s in c._shapes) _world.DynamicTree.Update(s);
        c._attached?.ApplyMass();
        if (c._mover)
        {
            LiveShapes.Describe(c);
            UpdateLive(c);
        }
        _stirred = true;
    }

    internal void AddRigidBody(RigidBody rb)
    {
        if (rb._body != null || rb.IsDestroyed) return;
        var body = JitterBodies.Create(_world);
        body.Tag = rb;
        body.Position = JConv.J(rb.Transform.Position);
        body.Orientation = JConv.J(rb.Transform.Rotation);
        rb.ConfigureNewBody(body);
        rb._onBeginCollide ??= arb => _contacts.OnBeginCollide(rb, arb);
        body.BeginCollide += rb._onBeginCollide;
        rb._worldIndex = _bodies.Count;
        _bodies.Add(rb);
        _stirred = true;
        // Colliders already in the world as static bodies move over to this body.
        var comps = rb.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c is CharacterMover || !c.CanBeDynamic || c.IsDestroyed) continue;
            if (c._inWorld) Rebuild(c);
            else if (c._isActive) AddCollider(c); // switched on before the body, waiting for it
        }
        rb.ApplyMass();
        rb._onMoved ??= () => BodyMoved(rb);
        rb.Transform.Watch(rb._onMoved);
    }

    internal void RemoveRigidBody(RigidBody rb)
    {
        if (rb._body == null) return;
        if (rb._onMoved != null) rb.Transform.Unwatch(rb._onMoved);
        // Colliders that stay (only the body goes away) become static and keep the trigger pairs they are in.
        // A pooled object leaving makes the same walk, so the lists are lent, not made.
        var colliders = RentColliders();
        var stays = RentColliders();
        colliders.AddRange(rb._colliders);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            bool stay = !c.IsDestroyed && c.Enabled && !c.SceneObject.IsDestroyed && c.SceneObject.ActiveInHierarchy && c.SceneObject.IsLive;
            if (stay) stays.Add(c);
            RemoveCollider(c, keepPairs: stay);
        }
        if (rb._body.IsValid) _world.Remove(rb._body);
        _stirred = true;
        rb._body = null;
        rb._colliders.Clear();
        SwapRemove(_bodies, rb, ref rb._worldIndex, static (x, i) => x._worldIndex = i);
        rb._movedQueued = false;
        _movedBodies.Remove(rb);
        for (int i = 0; i < stays.Count; i++) AddCollider(stays[i]);
        ReturnColliders(colliders);
        ReturnColliders(stays);
        _contacts.RestoreKept();
    }

    // Removing a body can run inside another removal's hooks, so each call takes its own list.
    readonly Stack<List<Collider>> _colliderLists = new();

    List<Collider> RentColliders() => _colliderLists.TryPop(out var l) ? l : new List<Collider>(8);

    void ReturnColliders(List<Collider> list)
    {
        list.Clear();
        _colliderLists.Push(list);
    }

    // ---------------------------------------------------------------- following transforms

    void ColliderMoved(Collider c)
    {
        // Written back by the step itself: nothing to place. (Most moves happen outside it, so the object is not read.)
        if (c._movedQueued || (_writingBack != null && ReferenceEquals(_writingBack, c.SceneObject))) return;
        c._movedQueued = true;
        if (_movedCount == _movedColliders.Length) Array.Resize(ref _movedColliders, _movedCount * 2);
        _movedColliders[_movedCount++].Collider = c;
    }

    void BodyMoved(RigidBody rb)
    {
        if (rb._movedQueued || (_writingBack != null && ReferenceEquals(_writingBack, rb.SceneObject))) return;
        rb._movedQueued = true;
        _movedBodies.Add(rb);
    }

    /// <summary>Brings the bodies of moved transforms in line; every query and step calls it first.</summary>
    internal void EnsureSynced()
    {
        if (_movedCount == 0 && _movedBodies.Count == 0) return;
        for (int i = 0; i < _movedBodies.Count; i++)
        {
            var rb = _movedBodies[i];
            rb._movedQueued = false;
            if (rb._body == null) continue;
            var p = JConv.J(rb.Transform.Position);
            var q = JConv.J(rb.Transform.Rotation);
            if (!Same(rb._body.Position, p)) rb._body.Position = p;
            if (!Same(rb._body.Orientation, q)) rb._body.Orientation = q;
            _placedSinceStep.Add(rb._body);
            if (rb._body.MotionType == MotionType.Dynamic) _stirred = true;
        }
        _movedBodies.Clear();
        for (int i = 0; i < _movedCount; i++)
        {
            var c = _movedColliders[i].Collider;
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
                    if (c._mover) LiveShapes.Describe(c);
                }
            }
            if (c._ownBody == null) continue;
            if (c._mover)
            {
                UpdateLive(c);
                if (!c._present) continue;
            }
            PlaceOwnBody(c, force: false);
            _placedSinceStep.Add(c._ownBody);
            if (!c._mover) NoteMove(c);
        }
        Array.Clear(_movedColliders, 0, _movedCount);
        _movedCount = 0;
    }

    // ---------------------------------------------------------------- movers

    /// <summary>
    /// Moving a static body makes Jitter rebuild its place in the tree and its pair list at once, which for a crowd
    /// of characters costs more than the rest of the frame. A static collider that keeps moving is answered from its
    /// live pose by the queries instead, and its body waits out of the way.
    /// </summary>
    void NoteMove(Collider c)
    {
        if (c.IsTrigger || c is CharacterMover || !c.CanBeDynamic || c._ownBody!.MotionType != MotionType.Static) return;
        if (c.SceneObject.Get<RigidBody>() != null) return; // about to join a body
        long step = _stepIndex;
        if (c._lastMoveStep == step) return;
        c._moveStreak = c._lastMoveStep >= step - PromoteAfterSteps ? c._moveStreak + 1 : 1;
        c._lastMoveStep = step;
        if (c._moveStreak < PromoteAfterSteps) return;
        Promote(c);
    }

    // From now on the queries answer the collider from its live pose, and its body waits parked.
    void Promote(Collider c)
    {
        c._mover = true;
        c._moverIndex = _movers.Count;
        _movers.Add(c);
        _boxesStale = true;
        LiveShapes.Describe(c);
        UpdateLive(c);
        Park(c);
    }

    void UpdateLive(Collider c)
    {
        TakeLivePose(c);
        // The side-by-side boxes take this one in place; only a change in who is a mover fills them all again.
        if (!_boxesStale) _moverBoxes.Set(c._moverIndex, c._liveBox);
    }

    static void TakeLivePose(Collider c)
    {
        var t = c.Transform;
        var pos = t.Position;
        // A character's capsule stays upright whatever its object's turn.
        var rot = c is CharacterMover ? Quaternion.Identity : t.Rotation;
        c._livePos = JConv.J(pos);
        c._liveRot = JConv.J(rot);
        if (c._round)
        {
            // A sphere or capsule: its core's ends, and the box around them grown by the radius, in closed form.
            var centre = c._roundOffset == Vector3.Zero ? pos : pos + Vector3.Transform(c._roundOffset, rot);
            // The turned Y axis, read off the rotation directly.
            var axisY = new Vector3(2f * (rot.X * rot.Y - rot.W * rot.Z), 1f - 2f * (rot.X * rot.X + rot.Z * rot.Z), 2f * (rot.Y * rot.Z + rot.W * rot.X));
            var half = axisY * c._roundHalf;
            c._segA = centre - half;
            c._segB = centre + half;
            var r = new Vector3(c._roundRadius);
            c._liveBox = new JBoundingBox(JConv.J(Vector3.Min(c._segA, c._segB) - r), JConv.J(Vector3.Max(c._segA, c._segB) + r));
            return;
        }
        c._shapes[0].CalculateBoundingBox(c._liveRot, c._livePos, out var box);
        for (int i = 1; i < c._shapes.Count; i++)
        {
            c._shapes[i].CalculateBoundingBox(c._liveRot, c._livePos, out var b);
            JBoundingBox.CreateMerged(box, b, out box);
        }
        c._liveBox = box;
    }

    // Far below any level and apart from each other, so parked bodies touch nothing and make no pairs.
    static void Park(Collider c)
    {
        c._present = false;
        c._ownBody!.Position = new JVector(c._id % 64 * 8f, -20000f, c._id / 64 % 64 * 8f);
    }

    static JBoundingBox BoxOf(JBody body)
    {
        var shapes = body.Shapes;
        var box = shapes[0].WorldBoundingBox;
        for (int i = 1; i < shapes.Count; i++) JBoundingBox.CreateMerged(box, shapes[i].WorldBoundingBox, out box);
        return box;
    }

    static bool Near(in JBoundingBox a, in JBoundingBox b, float margin) =>
        a.Min.X <= b.Max.X + margin && a.Max.X >= b.Min.X - margin &&
        a.Min.Y <= b.Max.Y + margin && a.Max.Y >= b.Min.Y - margin &&
        a.Min.Z <= b.Max.Z + margin && a.Max.Z >= b.Min.Z - margin;

    bool[] _nearDynamic = new bool[128];

    /// <summary>Movers near a simulated body join Jitter at their live pose; the others wait parked.</summary>
    void UpdatePresence()
    {
        _dynamicBoxes.Clear();
        _dynamicBodies.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i]._body;
            if (b == null || b.MotionType != MotionType.Dynamic || b.Shapes.Count == 0) continue;
            _dynamicBoxes.Add(BoxOf(b));
            _dynamicBodies.Add(b);
        }
        // Which movers come near a simulated body: each body's box against the movers' boxes side by side, which
        // is the same test as each mover against each body, a block of movers at a time.
        if (_nearDynamic.Length < _movers.Count) _nearDynamic = new bool[Math.Max(_movers.Count, _nearDynamic.Length * 2)];
        Array.Clear(_nearDynamic, 0, _movers.Count);
        if (_dynamicBoxes.Count > 0 && _movers.Count > 0)
        {
            var boxes = MoverBoxes;
            var m = new JVector(PresenceMargin);
            for (int k = 0; k < _dynamicBoxes.Count; k++)
            {
                var b = _dynamicBoxes[k];
                foreach (int i in boxes.Overlapping(new JBoundingBox(b.Min - m, b.Max + m))) _nearDynamic[i] = true;
            }
        }
        for (int i = 0; i < _movers.Count; i++)
        {
            var c = _movers[i];
            bool near = _nearDynamic[i];
            if (near == c._present) continue;
            if (near)
            {
                c._present = true;
                PlaceOwnBody(c, force: true);
                _placedSinceStep.Add(c._ownBody!);
            }
            else Park(c);
        }
    }

    /// <summary>
    /// Whether Jitter must step: something awake, something stirred, or a body placed by hand reaching a simulated
    /// one, which is woken (Jitter leaves a sleeping body asleep when a static one is moved into it, so a character
    /// would walk through a settled crate). Otherwise a step would change nothing, and skipping it saves its fixed
    /// cost, which is most of a quiet level's physics.
    /// </summary>
    internal bool NeedsStep()
    {
        bool need = _stirred;
        for (int i = 0; i < _bodies.Count && !need; i++)
        {
            var b = _bodies[i]._body;
            if (b != null && b.MotionType == MotionType.Dynamic && b.IsActive) need = true;
        }
        if (_dynamicBoxes.Count == 0) return need;
        for (int i = 0; i < _placedSinceStep.Count; i++)
        {
            var placed = _placedSinceStep[i];
            if (!placed.IsValid || placed.Shapes.Count == 0 || placed.MotionType == MotionType.Dynamic) continue;
            var box = BoxOf(placed);
            for (int k = 0; k < _dynamicBoxes.Count; k++)
            {
                if (!Near(box, _dynamicBoxes[k], 0.05f)) continue;
                need = true;
                var sleeper = _dynamicBodies[k];
                if (sleeper.IsActive) continue;
                sleeper.SetActivationState(true);
                // Its place in the tree is looked at again, so the pair with what came near is found this step.
                foreach (var shape in sleeper.Shapes) _world.DynamicTree.Update(shape);
            }
        }
        return need;
    }

    /// <summary>The step ran or was skipped: what it had to look at is seen.</summary>
    internal void StepDone()
    {
        _placedSinceStep.Clear();
        _stirred = false;
    }

    static void PlaceOwnBody(Collider c, bool force)
    {
        JBody body = c._ownBody!;
        var p = JConv.J(c.Transform.Position);
        // A character's capsule stays upright whatever its object's turn.
        var q = c is CharacterMover ? JQuaternion.Identity : JConv.J(c.Transform.Rotation);
        if (force || !Same(body.Position, p)) body.Position = p;
        if (force || !Same(body.Orientation, q)) body.Orientation = q;
    }

    static bool Same(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;
    static bool Same(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    // ---------------------------------------------------------------- around the step

    /// <summary>Damping depends on the step's length: bodies take it again when the length changes.</summary>
    internal void PrepareStep(float dt)
    {
        EnsureSynced();
        _stepIndex++;
        UpdatePresence();
        if (dt != _lastStep)
        {
            _lastStep = dt;
            foreach (var rb in _bodies) rb.ApplyDamping();
        }
    }

    /// <summary>Simulated bodies that moved give their pose to their transforms (without queuing them as moved).</summary>
    internal void WriteBack()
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
}
