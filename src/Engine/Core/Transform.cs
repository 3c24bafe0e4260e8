using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent.
/// Axes: +X right, +Y up, +Z forward. Euler angles are degrees, applied roll (Z), then pitch (X), then yaw (Y);
/// positive yaw turns right, positive pitch looks down.
/// </summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    bool _dirty = true;
    Transform? _parent;
    readonly List<Transform> _children = new();

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped when this transform or an ancestor changes (at least once between two reads of a pose that moved).</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld { get { Refresh(); return _world; } }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            var world = LocalToWorld;
            // Kept until the pose changes: a group's children placed in world space (a crowd of walkers under one
            // parent) each asked for the same inverse every frame.
            var cache = _inverse ??= new InverseCache();
            if (cache.Version != Version)
            {
                Matrix4x4.Invert(world, out cache.Matrix);
                cache.Version = Version;
            }
            return cache.Matrix;
        }
    }

    sealed class InverseCache
    {
        public Matrix4x4 Matrix;
        public int Version = int.MinValue;
    }

    // Only transforms that are asked for their inverse carry one.
    InverseCache? _inverse;

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (_parent == null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, _parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (_parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
        }
    }

    /// <summary>Places and turns in one change (listeners hear it once, the parts below are marked once).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent == null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = Vector3.Transform(position, _parent.WorldToLocal);
            _localRotation = Quaternion.Normalize(Quaternion.Concatenate(rotation, Quaternion.Inverse(_parent.Rotation)));
        }
        MarkDirty();
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale along the object's own axes (ignores skew).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Rotates by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(MathUtil.FromEuler(eulerDegrees), _localRotation);

    /// <summary>Turns +Z toward <paramref name="target"/>, keeping <paramref name="up"/> as close to up as it can.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up ?? Vector3.UnitY);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world pose is kept, otherwise the local one.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot be parented under its own child '{parent!.SceneObject.Name}'");
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        CountWatchers(_parent, -_watchersBelow);
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        CountWatchers(_parent, _watchersBelow);
        if (keepWorld)
        {
            if (parent == null) { _localPosition = pos; _localRotation = rot; _localScale = scale; }
            else
            {
                _localPosition = Vector3.Transform(pos, parent.WorldToLocal);
                _localRotation = Quaternion.Normalize(Quaternion.Concatenate(rot, Quaternion.Inverse(parent.Rotation)));
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        MarkDirty();
        SceneObject.OnParentChanged(wasActive);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>First child (direct or deeper) with this name, depth first.</summary>
    public Transform? Find(string name) => Find(name.AsSpan());

    /// <summary>As <see cref="Find(string)"/>, without cutting the path into strings (menu bots and scripts look up every frame).</summary>
    public Transform? Find(ReadOnlySpan<char> name)
    {
        if (name.Contains('/'))
        {
            Transform? t = this;
            foreach (var range in name.Split('/'))
            {
                t = t?.FindDirect(name[range]);
                if (t == null) return null;
            }
            return t;
        }
        foreach (var c in _children)
        {
            if (name.SequenceEqual(c.SceneObject.Name)) return c;
            var deep = c.Find(name);
            if (deep != null) return deep;
        }
        return null;
    }

    /// <summary>Last child in depth-first order with this name.</summary>
    public Transform? FindLast(string name)
    {
        Transform? found = null;
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name) found = c;
            var deep = c.FindLast(name);
            if (deep != null) found = deep;
        }
        return found;
    }

    public Transform? FindDirect(string name) => FindDirect(name.AsSpan());

    public Transform? FindDirect(ReadOnlySpan<char> name)
    {
        foreach (var c in _children) if (name.SequenceEqual(c.SceneObject.Name)) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    /// <summary>"Parent/Child/Grandchild", used by the console's click command and error messages.</summary>
    public string Path => _parent == null ? SceneObject.Name : _parent.Path + "/" + SceneObject.Name;

    // Engine services that mirror this transform (physics bodies) hear of every change, its ancestors' included.
    // A list rather than a multicast delegate: a collider and a body watching one object would make a new
    // delegate each time a pooled object came back.
    List<Action>? _changed;
    // Listeners on this transform and everything below it: a part with none below and already out of date
    // needs no visit when an ancestor moves again (a walking character's body parts, every frame).
    int _watchersBelow;

    internal void Watch(Action onChanged)
    {
        (_changed ??= new List<Action>(2)).Add(onChanged);
        for (var t = this; t != null; t = t._parent) t._watchersBelow++;
    }

    internal void Unwatch(Action onChanged)
    {
        int i = _changed?.LastIndexOf(onChanged) ?? -1;
        if (i < 0) return;
        _changed!.RemoveAt(i);
        for (var t = this; t != null; t = t._parent) t._watchersBelow--;
    }

    static void CountWatchers(Transform? from, int delta)
    {
        if (delta == 0) return;
        for (var t = from; t != null; t = t._parent) t._watchersBelow += delta;
    }

    /// <summary>
    /// The pose changed: this transform and its descendants are out of date (a part already out of date has all of
    /// its own descendants out of date too, so the walk stops there unless someone below listens).
    /// </summary>
    void MarkDirty()
    {
        Version++;
        if (_changed != null)
            for (int i = 0; i < _changed.Count; i++) _changed[i]();
        _dirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (!c._dirty || c._watchersBelow > 0) c.MarkDirty();
        }
    }

    void Refresh()
    {
        if (!_dirty) return;
        if (_parent != null && _localRotation == Quaternion.Identity && _localScale == Vector3.One)
        {
            // Only placed within its parent (a hit zone, a muzzle, a marker): the parent's matrix moved by the place,
            // which is what the product comes to, and the parent's turn as it is.
            var parent = _parent.LocalToWorld;
            _world = parent;
            _world.Translation = Vector3.Transform(_localPosition, parent);
            _worldRotation = Quaternion.Normalize(_parent.Rotation);
            _dirty = false;
            return;
        }
        // Scale, turn, then place: built directly (the turn's rows scaled, the place as the last row), which is what
        // the three matrices multiplied come to, without the two products every moved part paid for.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        var sc = _localScale;
        local.M11 *= sc.X; local.M12 *= sc.X; local.M13 *= sc.X;
        local.M21 *= sc.Y; local.M22 *= sc.Y; local.M23 *= sc.Y;
        local.M31 *= sc.Z; local.M32 *= sc.Z; local.M33 *= sc.Z;
        local.M41 = _localPosition.X; local.M42 = _localPosition.Y; local.M43 = _localPosition.Z;
        if (_parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, _parent.Rotation));
        }
        _dirty = false;
    }
}
