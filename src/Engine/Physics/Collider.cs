using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Deadwave.Engine;

/// <summary>
/// A shape the physics world knows. Its layer is its object's layer; disabling the component or deactivating the
/// object takes it out of the world (trigger volumes it was in hear it leave). Without a <see cref="RigidBody"/> on
/// the same object a collider is static and follows its transform; with one, it moves with that body.
/// </summary>
public abstract class Collider : Component
{
    static int s_nextId;

    internal int _id = Interlocked.Increment(ref s_nextId);
    bool _isTrigger;
    internal JBody? _ownBody;
    internal RigidBody? _attached;
    internal List<RigidBodyShape> _shapes = new();
    internal bool _inWorld;
    internal int _worldIndex = -1;
    internal int _triggerIndex = -1;
    internal bool _movedQueued;
    internal Vector3 _builtScale;
    internal Action? _onMoved;
    internal int _queryStamp;
    // Pose at the previous trigger pass, for sweeping a moved trigger.
    internal JVector _prevPos;
    internal bool _hasPrev;
    // A static collider that moves step after step (a character's) is answered from its live pose instead of
    // Jitter's tree; its body is parked out of the way, or follows along while a simulated body is near.
    internal bool _mover;
    internal int _moverIndex = -1;
    internal int _moveStreak;
    internal long _lastMoveStep = -10;
    internal bool _present;
    internal JVector _livePos;
    internal JQuaternion _liveRot = JQuaternion.Identity;
    internal JBoundingBox _liveBox;
    // A mover that is one sphere or capsule is tested in closed form: its segment (ends equal for a sphere) and radius.
    internal bool _round;
    internal Vector3 _roundOffset;
    internal float _roundRadius, _roundHalf;
    internal Vector3 _segA, _segB;

    /// <summary>A trigger volume reports what enters and leaves it and touches nothing physically.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedBody => _attached;

    /// <summary>True while the collider takes part in the world (enabled, on an active object of a live scene).</summary>
    public bool IsInWorld => _inWorld;

    public int Layer => SceneObject.Layer;

    /// <summary>The world-space box around the collider's shapes (its transform's position while out of the world).</summary>
    public Aabb WorldBounds
    {
        get
        {
            if (!_inWorld || _shapes.Count == 0) return new Aabb(Transform.Position, Transform.Position);
            if (GameEngine.HasCurrent) GameEngine.Current.Physics.EnsureSynced();
            if (_mover) return new Aabb(JConv.V(_liveBox.Min), JConv.V(_liveBox.Max));
            var b = _shapes[0].WorldBoundingBox;
            var box = new Aabb(JConv.V(b.Min), JConv.V(b.Max));
            for (int i = 1; i < _shapes.Count; i++)
            {
                var s = _shapes[i].WorldBoundingBox;
                box.Encapsulate(new Aabb(JConv.V(s.Min), JConv.V(s.Max)));
            }
            return box;
        }
    }

    /// <summary>Builds the Jitter shapes for this collider in its body's frame, at the given world scale.</summary>
    internal abstract void CreateShapes(List<RigidBodyShape> into, Vector3 scale);

    /// <summary>Feeds what shapes this collider (beyond its kind, layer and placement) into a geometry key.</summary>
    internal abstract void AddShapeKey(GeometryHash key);

    /// <summary>Whether this collider may join a moving rigid body (triangle meshes may not).</summary>
    internal virtual bool CanBeDynamic => true;

    /// <summary>A shape property changed: rebuild the Jitter shapes if the collider is live.</summary>
    protected void ShapeChanged()
    {
        if (_inWorld && GameEngine.HasCurrent) GameEngine.Current.Physics.Rebuild(this);
    }

    /// <summary>
    /// A size changed: the live Jitter shape takes the new size where it can (a character crouching every few
    /// seconds would otherwise rebuild its body each time), else the shapes are rebuilt.
    /// </summary>
    protected void ShapeResized()
    {
        if (!_inWorld || !GameEngine.HasCurrent) return;
        if (_shapes.Count == 1 && ResizeInPlace(_shapes[0], _builtScale)) GameEngine.Current.Physics.Resized(this);
        else GameEngine.Current.Physics.Rebuild(this);
    }

    /// <summary>Gives the built shape this collider's current size at <paramref name="scale"/>; false when it cannot.</summary>
    internal virtual bool ResizeInPlace(RigidBodyShape shape, Vector3 scale) => false;

    /// <summary>The primitive inside a shape built by <see cref="Offset"/>, when its offset is still <paramref name="offset"/> or can become it.</summary>
    internal static T? Inner<T>(RigidBodyShape shape, Vector3 offset) where T : RigidBodyShape
    {
        if (shape is T plain) return offset.LengthSquared() < 1e-12f ? plain : null;
        if (shape is TransformedShape t && t.OriginalShape is T inner && offset.LengthSquared() >= 1e-12f)
        {
            t.Translation = JConv.J(offset);
            return inner;
        }
        return null;
    }

    protected internal override void OnActivate() => Engine.Physics.AddCollider(this);
    protected internal override void OnDeactivate() => Engine.Physics.RemoveCollider(this);

    protected internal override void OnCopied()
    {
        _id = Interlocked.Increment(ref s_nextId);
        _ownBody = null;
        _attached = null;
        _shapes = new List<RigidBodyShape>();
        _inWorld = false;
        _worldIndex = -1;
        _triggerIndex = -1;
        _movedQueued = false;
        _onMoved = null;
        _hasPrev = false;
        _mover = false;
        _moverIndex = -1;
        _moveStreak = 0;
        _lastMoveStep = -10;
        _present = false;
    }

    internal static RigidBodyShape Offset(RigidBodyShape shape, Vector3 offset) =>
        offset.LengthSquared() < 1e-12f ? shape : new OffsetShape(shape, JConv.J(offset));

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal static void CheckPositive(float v, string what)
    {
        if (!(v > 0f) || float.IsInfinity(v)) throw new ArgumentOutOfRangeException(what, $"{what} {v} must be a finite number above 0");
    }
}

/// <summary>Conversions between System.Numerics and Jitter's math types.</summary>
internal static class JConv
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
