using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Deadwave.Engine;

/// <summary>
/// A simulated body: the colliders on the same object become its shapes, and after each physics step it drives its
/// object's transform. A kinematic body is moved by its transform instead and pushes dynamic bodies aside.
/// Setting the transform of a dynamic body teleports it and keeps its velocity.
/// </summary>
public sealed class RigidBody : Component
{
    float _mass = 1f;
    bool _kinematic;
    bool _gravity = true;
    float _drag;
    float _angularDrag = 0.05f;
    Vector3 _pendingVelocity;
    Vector3 _pendingAngular;
    bool _pendingSleep;
    internal JBody? _body;
    internal List<Collider> _colliders = new();
    internal Action<Arbiter>? _onBeginCollide;
    internal Action? _onMoved;
    internal bool _movedQueued;
    internal int _worldIndex = -1;

    /// <summary>Total mass in kilograms (above 0).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            Collider.CheckPositive(value, "mass");
            _mass = value;
            if (_body != null) ApplyMass();
        }
    }

    /// <summary>Moved by its transform, not by forces.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (_body == null) return;
            var v = _body.Velocity;
            var w = _body.AngularVelocity;
            _body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { _body.Velocity = default; _body.AngularVelocity = default; }
            else { _body.Velocity = v; _body.AngularVelocity = w; _body.SetActivationState(true); }
            Stir();
        }
    }

    public bool UseGravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_body != null) { _body.AffectedByGravity = value; _body.SetActivationState(true); Stir(); }
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set { if (value < 0 || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"drag {value} must be 0 or more"); _drag = value; ApplyDamping(); }
    }

    /// <summary>Angular damping per second (0 = none).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { if (value < 0 || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"angular drag {value} must be 0 or more"); _angularDrag = value; ApplyDamping(); }
    }

    public Vector3 Velocity
    {
        get => _body != null ? JConv.V(_body.Velocity) : _pendingVelocity;
        set
        {
            CheckFinite(value, "velocity");
            if (_body == null) { _pendingVelocity = value; return; }
            if (_kinematic) return;
            _body.Velocity = JConv.J(value);
            _body.SetActivationState(true);
            Stir();
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _body != null ? JConv.V(_body.AngularVelocity) : _pendingAngular;
        set
        {
            CheckFinite(value, "angular velocity");
            if (_body == null) { _pendingAngular = value; return; }
            if (_kinematic) return;
            _body.AngularVelocity = JConv.J(value);
            _body.SetActivationState(true);
            Stir();
        }
    }

    /// <summary>The body's position in the world (its object's position after the last step).</summary>
    public Vector3 Position => _body != null ? JConv.V(_body.Position) : Transform.Position;

    public bool IsSleeping => _body != null ? !_body.IsActive : _pendingSleep;

    public void Sleep()
    {
        if (_body == null) { _pendingSleep = true; return; }
        _body.Velocity = default;
        _body.AngularVelocity = default;
        _body.SetActivationState(false);
        Stir();
    }

    public void WakeUp()
    {
        _pendingSleep = false;
        if (_body == null) return;
        _body.SetActivationState(true);
        Stir();
    }

    /// <summary>Pushes the body; forces act over the next step, impulses and velocity changes at once. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, "force");
        if (_kinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                if (_body == null) { _pendingVelocity += force / _mass * (GameEngine.HasCurrent ? GameEngine.Current.Time.PhysicsStep : 1f / 60f); return; }
                _body.AddForce(JConv.J(force), true);
                Stir();
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            default:
                Velocity += force;
                break;
        }
    }

    /// <summary>
    /// A blast at <paramref name="centre"/>: pushes along the line from the centre (lowered by
    /// <paramref name="upwardsModifier"/> metres, which lifts the push) to the body's position, with a strength that
    /// falls linearly from <paramref name="force"/> at the centre to 0 at <paramref name="radius"/>. A radius of 0
    /// or less means no falloff. Returns the vector applied (zero when out of reach).
    /// </summary>
    public Vector3 AddExplosionForce(float force, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(centre, "explosion centre");
        if (!float.IsFinite(force) || !float.IsFinite(radius) || !float.IsFinite(upwardsModifier))
            throw new ArgumentException($"explosion force {force}, radius {radius} and upwards modifier {upwardsModifier} must be finite numbers");
        var pos = Position;
        float dist = Vector3.Distance(pos, centre);
        float falloff = radius > 0f ? 1f - dist / radius : 1f;
        if (falloff <= 0f) return Vector3.Zero;
        var from = centre - Vector3.UnitY * upwardsModifier;
        var dir = pos - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        var push = dir * (force * falloff);
        AddForce(push, mode);
        return push;
    }

    protected internal override void OnActivate() => Engine.Physics.AddRigidBody(this);
    protected internal override void OnDeactivate() => Engine.Physics.RemoveRigidBody(this);

    protected internal override void OnCopied()
    {
        // Keep the copied velocity as the start velocity of the copy's own body.
        if (_body != null)
        {
            _pendingVelocity = JConv.V(_body.Velocity);
            _pendingAngular = JConv.V(_body.AngularVelocity);
        }
        _body = null;
        _colliders = new List<Collider>();
        _onBeginCollide = null;
        _onMoved = null;
        _movedQueued = false;
        _worldIndex = -1;
    }

    // ---- world side ----

    internal void ApplyMass()
    {
        // Inertia comes from the shapes (identity when there are none), scaled to the chosen mass.
        if (_body == null) return;
        _body.SetMassInertia(_mass);
        Stir();
    }

    // The simulation skips steps while everything sleeps: a change made here must reach the next one.
    void Stir()
    {
        if (GameEngine.HasCurrent) GameEngine.Current.Physics.Stir();
    }

    internal void ApplyDamping()
    {
        if (_body == null) return;
        // Jitter's damping is a per-step multiplier; ours is per second, so convert for the current step.
        float dt = GameEngine.HasCurrent ? GameEngine.Current.Time.PhysicsStep : 1f / 60f;
        float lin = Math.Clamp(_drag * dt, 0f, 1f);
        float ang = Math.Clamp(_angularDrag * dt, 0f, 1f);
        _body.Damping = (lin, ang);
    }

    internal void ConfigureNewBody(JBody body)
    {
        _body = body;
        body.MotionType = _kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _gravity;
        ApplyDamping();
        if (!_kinematic)
        {
            body.Velocity = JConv.J(_pendingVelocity);
            body.AngularVelocity = JConv.J(_pendingAngular);
        }
        _pendingVelocity = default;
        _pendingAngular = default;
        if (_pendingSleep) { body.SetActivationState(false); _pendingSleep = false; }
    }

    static void CheckFinite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new ArgumentException($"{what} {v} is not finite");
    }
}
