using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Deadwave.Engine;

/// <summary>
/// What the world tells components after a step: trigger volumes entered and left (Jitter has no triggers, so
/// they are tree queries plus exact overlap or sweep tests) and rigid bodies that began touching something.
/// </summary>
internal sealed class ContactDispatch
{
    readonly GameEngine _engine;
    readonly PhysicsWorld _physics;
    readonly World _world;
    readonly List<Collider> _triggers = new();
    // Sized for a crowded level up front, so the first busy moment does not grow them mid-play.
    readonly List<IDynamicTreeProxy> _candidates = new(64);

    // Trigger pairs inside each other after the last pass, and the pass being built.
    Dictionary<long, (Collider Trigger, Collider Other)> _pairs = new(64);
    Dictionary<long, (Collider Trigger, Collider Other)> _nowPairs = new(64);
    readonly List<TriggerEvent> _triggerEvents = new(64);
    readonly List<long> _staleKeys = new();
    readonly List<KeyValuePair<long, (Collider Trigger, Collider Other)>> _kept = new();
    List<(RigidBody Body, Arbiter Arbiter, Vector3 RelativeVelocity)> _newContacts = new(64);
    // The contacts being dispatched; swapped with the list above so a dispatch allocates nothing.
    List<(RigidBody Body, Arbiter Arbiter, Vector3 RelativeVelocity)> _dispatching = new(64);
    // Room for the components of a few nested deliveries: a trigger hook may set off another.
    readonly List<Component> _receivers = new(64);

    readonly struct TriggerEvent(Collider trigger, Collider other, bool enter)
    {
        public readonly Collider Trigger = trigger;
        public readonly Collider Other = other;
        public readonly bool Enter = enter;
    }

    internal ContactDispatch(GameEngine engine, PhysicsWorld physics, World world)
    {
        _engine = engine;
        _physics = physics;
        _world = world;
        WarmPairTables();
    }

    // The pair tables' and event lists' code for these keys and values is compiled the first time it runs, not
    // ahead of time: the first walker to step into a trigger stopped its frame for nearly 2 ms to compile the
    // insert. Each operation the step uses runs once here, while the world is made.
    void WarmPairTables()
    {
        _nowPairs[1] = default;
#pragma warning disable CA1853 // both calls are the point: each compiles here, not in play
        if (_nowPairs.ContainsKey(1)) _nowPairs.Remove(1);
#pragma warning restore CA1853
        _nowPairs.TryAdd(2, default);
        foreach (var (key, p) in _nowPairs) _kept.Add(new(key, p));
        foreach (var (key, p) in _kept) _pairs[key] = p;
        foreach (var p in _pairs.Values) _ = p.Trigger;
        _kept.Clear();
        _pairs.Clear();
        _nowPairs.Clear();
        _triggerEvents.Add(default);
        _ = _triggerEvents[0];
        _triggerEvents.Clear();
        _newContacts.Add(default);
        var (_, arbiter, _) = _newContacts[0];
        _ = arbiter;
        _newContacts.Clear();
    }

    /// <summary>True while the world steps: contacts begun outside a step (a body placed by hand) are not events.</summary>
    internal bool Stepping { get; set; }

    // ---------------------------------------------------------------- membership

    internal void AddTrigger(Collider c)
    {
        c._triggerIndex = _triggers.Count;
        _triggers.Add(c);
        c._hasPrev = false;
    }

    internal void RemoveTrigger(Collider c)
    {
        if (c._triggerIndex >= 0) BodySync.SwapRemove(_triggers, c, ref c._triggerIndex, static (x, i) => x._triggerIndex = i);
    }

    /// <summary>
    /// A collider left the world: every trigger pair it was part of ends with a leave event, unless
    /// <paramref name="keep"/> holds them for <see cref="RestoreKept"/> (it is being rebuilt and comes straight back).
    /// </summary>
    internal void LeaveAllPairs(Collider c, bool keep)
    {
        if (_pairs.Count == 0) return;
        _staleKeys.Clear();
        foreach (var (key, p) in _pairs)
        {
            if (p.Trigger != c && p.Other != c) continue;
            _staleKeys.Add(key);
            if (keep) _kept.Add(new(key, p));
            else _triggerEvents.Add(new TriggerEvent(p.Trigger, p.Other, false));
        }
        foreach (var k in _staleKeys) _pairs.Remove(k);
        _staleKeys.Clear();
    }

    // Pairs held over a rebuild go back where both sides are in the world again; the others end with a leave event.
    // A collider that is no longer a trigger and meets no trigger drops its pairs at the next pass.
    internal void RestoreKept()
    {
        foreach (var (key, p) in _kept)
        {
            if (p.Trigger._inWorld && p.Other._inWorld) _pairs[key] = p;
            else _triggerEvents.Add(new TriggerEvent(p.Trigger, p.Other, false));
        }
        _kept.Clear();
    }

    // ---------------------------------------------------------------- collisions

    internal void OnBeginCollide(RigidBody rb, Arbiter arbiter)
    {
        if (!Stepping) return;
        var v1 = arbiter.Body1.Velocity;
        var v2 = arbiter.Body2.Velocity;
        _newContacts.Add((rb, arbiter, JConv.V(v1 - v2)));
    }

    internal void DispatchCollisions()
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
            if (components[i] is ICollisionHandler) _receivers.Add(components[i]);
        // Made only for an object that listens, so contacts nobody hears cost nothing.
        Collision? collision = null;
        foreach (var comp in _receivers)
        {
            if (!comp.IsActiveAndEnabled) continue;
            collision ??= new Collision(self, other, point, normal, relVel);
            try { ((ICollisionHandler)comp).OnCollisionEnter(collision); }
            catch (HookException) { throw; }
            catch (Exception e) { _engine.ReportHookError(comp, "OnCollisionEnter", e); }
        }
        _receivers.Clear();
    }

    // ---------------------------------------------------------------- triggers

    internal void FindTriggerPairs()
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
                var o = PhysicsWorld.ColliderOf(os);
                if (o == null || o._mover) continue;
                var ob = os.RigidBody;
                TestPair(t, o, os, ob.Position, ob.Orientation, posNow, rotNow, prevPos, delta, moved);
            }
            var movers = _physics.Movers;
            foreach (int mi in _physics.MoverBoxes.Overlapping(box))
            {
                var m = movers[mi];
                for (int si = 0; si < m._shapes.Count; si++)
                    TestPair(t, m, m._shapes[si], m._livePos, m._liveRot, posNow, rotNow, prevPos, delta, moved);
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

    // One shape of another collider against a trigger: inside now, or passed through it within the step.
    void TestPair(Collider t, Collider o, RigidBodyShape os, JVector oPos, JQuaternion oRot, JVector posNow, JQuaternion rotNow, JVector prevPos, JVector delta, bool moved)
    {
        if (o == t || !o._inWorld) return;
        if (o._attached != null && o._attached == t._attached) return;
        if (_physics.Ignored(t, o)) return;
        long key = PhysicsWorld.PairKey(t, o);
        if (_nowPairs.ContainsKey(key)) return;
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

    internal void DispatchTriggers()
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
                if (comp is not ITriggerHandler handler) continue;
                if (enter) handler.OnTriggerEnter(other);
                else handler.OnTriggerExit(other);
            }
            catch (HookException) { throw; }
            catch (Exception e) { _engine.ReportHookError(comp, enter ? "OnTriggerEnter" : "OnTriggerExit", e); }
        }
        _receivers.RemoveRange(start, _receivers.Count - start);
    }

    /// <summary>Colliders inside a trigger volume after the last step.</summary>
    internal void GetInside(Collider trigger, List<Collider> into)
    {
        foreach (var p in _pairs.Values)
        {
            if (p.Trigger == trigger) into.Add(p.Other);
            else if (p.Other == trigger) into.Add(p.Trigger);
        }
    }

    /// <summary>The scene went: its pairs, pending events and contacts go with it.</summary>
    internal void Clear(bool contacts)
    {
        _pairs.Clear();
        _triggerEvents.Clear();
        if (contacts) _newContacts.Clear();
    }
}
