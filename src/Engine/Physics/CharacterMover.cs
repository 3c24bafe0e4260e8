using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Deadwave.Engine;

/// <summary>A collider the mover touched during a <see cref="CharacterMover.Move"/>.</summary>
public readonly record struct MoverHit(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 MoveDirection);

/// <summary>
/// The character controller: an upright capsule moved by <see cref="Move"/>, which slides along walls and floors
/// (collide and slide with capsule sweeps against static and kinematic colliders), climbs steps up to
/// <see cref="StepOffset"/>, refuses slopes steeper than <see cref="SlopeLimit"/> and never tunnels, however fast.
/// Dynamic bodies are not walked into: the capsule's own kinematic body pushes them aside. The capsule is itself a
/// collider on its object's layer that ray casts meet. Defaults put the object's origin at the character's feet.
/// </summary>
public sealed class CharacterMover : Collider
{
    const int MaxSlides = 4;
    float _height = 1.8f;
    float _radius = 0.4f;
    Vector3 _center = new(0f, 0.9f, 0f);
    float _stepOffset = 0.3f;
    float _slopeLimit = 45f;
    float _skin = 0.02f;
    // Room for a crowd touching at once: a player hemmed in by zombies must not grow it mid-fight.
    const int TouchedCapacity = 32;
    List<Collider> _touched = new(TouchedCapacity);
    List<MoverHit> _passHits = new(TouchedCapacity);

    public float Height { get => _height; set { CheckPositive(value, "mover height"); _height = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { CheckPositive(value, "mover radius"); _radius = value; ShapeChanged(); } }

    /// <summary>Capsule centre relative to the object's position, in world axes (the capsule never tilts).</summary>
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    /// <summary>Tallest ledge climbed without jumping, in metres.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set { if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"step offset {value} must be 0 or more"); _stepOffset = value; }
    }

    /// <summary>Steepest walkable slope in degrees (0–90).</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set { if (!(value >= 0f && value <= 90f)) throw new ArgumentOutOfRangeException(nameof(value), $"slope limit {value} must be within 0–90 degrees"); _slopeLimit = value; }
    }

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth
    {
        get => _skin;
        set { if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"skin width {value} must be 0 or more"); _skin = value; }
    }

    public bool IsGrounded { get; private set; }

    /// <summary>The last move's actual displacement divided by the frame's scaled delta.</summary>
    public Vector3 Velocity { get; private set; }

    public CollisionFlags Flags { get; private set; }

    /// <summary>Colliders touched by the last move.</summary>
    public IReadOnlyList<Collider> Touched => _touched;

    /// <summary>Raised for every collider touched while moving.</summary>
    public event Action<MoverHit>? Hit;

    float CapsuleRadius => _radius;
    float HalfLength => MathF.Max(_height * 0.5f - _radius, 1e-4f);

    internal override bool CanBeDynamic => false;

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale) =>
        into.Add(Offset(new RayCapsuleShape(_radius, MathF.Max(_height - 2f * _radius, 1e-4f)), _center));

    internal override void AddShapeKey(GeometryHash key)
    {
        key.Add(_center);
        key.Add(_radius);
        key.Add(_height);
    }

    /// <summary>Moves by <paramref name="delta"/> metres; returns where it touched.</summary>
    public CollisionFlags Move(Vector3 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y) || !float.IsFinite(delta.Z))
            throw new ArgumentException($"move {delta} of '{Transform.Path}' is not finite");
        _touched.Clear();
        Flags = CollisionFlags.None;
        var start = Transform.Position;
        if (!IsInWorld)
        {
            // Not in the world (disabled): nothing to collide with, so just move.
            Transform.Position = start + delta;
            Velocity = Vector3.Zero;
            return Flags;
        }
        var world = Engine.Physics;
        var pos = start + _center;
        var parts = Engine.Breakdown;
        long mark = parts.Mark();
        pos += world.Depenetrate(CapsuleRadius, HalfLength, pos, _skin, this, _touched);
        mark = parts.Lap(mark, "  character mover: push-out");

        var horiz = new Vector3(delta.X, 0f, delta.Z);
        float up = delta.Y;
        bool wasGrounded = IsGrounded;
        bool moveSide = horiz.LengthSquared() > 1e-12f;
        CollisionFlags flags;
        bool grounded;

        if (moveSide && wasGrounded && up <= 0f)
        {
            // Most walking meets nothing at knee height: the walk at floor height is tried first, and a step is
            // climbed only when something stopped it (a sweep fewer in nearly every frame of play).
            int plainHits = _passHits.Count;
            var plain = Pass(world, pos, horiz, up, 0f, wasGrounded, out var f0, out bool g0, out _, out bool stopped);
            int stepHits = _passHits.Count;
            Vector3 withStep = default;
            CollisionFlags f1 = CollisionFlags.None;
            bool g1 = false, steepLanding = false;
            if (stopped) withStep = Pass(world, pos, horiz, up, _stepOffset, wasGrounded, out f1, out g1, out steepLanding, out _);
            if (stopped && !steepLanding)
            {
                pos = withStep;
                flags = f1;
                grounded = g1;
                CommitHits(stepHits, _passHits.Count);
            }
            else
            {
                // Nothing in the way, or the raised walk ended on something too steep or too tall.
                pos = plain;
                flags = f0;
                grounded = g0;
                CommitHits(plainHits, stepHits);
            }
        }
        else
        {
            pos = Pass(world, pos, horiz, up, 0f, wasGrounded, out flags, out grounded, out _, out _);
            CommitHits(0, _passHits.Count);
        }
        _passHits.Clear();

        parts.Lap(mark, "  character mover: sweeps");
        IsGrounded = grounded;
        Flags = flags;
        var end = pos - _center;
        Transform.Position = end;
        float dt = Time.Delta;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        world.EnsureSynced();
        return flags;
    }

    /// <summary>One try at the move; <paramref name="stopped"/> when the sideways part met something.</summary>
    Vector3 Pass(PhysicsWorld world, Vector3 pos, Vector3 horiz, float up, float stepUp, bool wasGrounded,
        out CollisionFlags flags, out bool grounded, out bool badLanding, out bool stopped)
    {
        flags = CollisionFlags.None;
        grounded = false;
        badLanding = false;
        stopped = false;
        float raised = 0f;
        if (stepUp > 0f)
        {
            raised = SweepStraight(world, ref pos, Vector3.UnitY, stepUp, ref flags, CollisionFlags.Above);
        }
        if (horiz.LengthSquared() > 1e-12f) stopped = Slide(world, ref pos, horiz, ref flags, sideways: true);
        if (up > 0f)
        {
            Slide(world, ref pos, new Vector3(0f, up, 0f), ref flags, sideways: false);
        }
        // Down: undo the step-up, fall by the requested amount and stay glued to floors and stairs when walking.
        float down = raised + MathF.Max(0f, -up) + (wasGrounded && up <= 0f ? _stepOffset : 0f);
        float mustFall = raised + MathF.Max(0f, -up);
        if (down > 0f)
        {
            if (world.SweepCapsule(CapsuleRadius, HalfLength, pos, -Vector3.UnitY, down + _skin, this, out float d, out var n, out var other, out var at))
            {
                float move = MathF.Max(0f, d - _skin);
                bool walkable = Walkable(n);
                if (!walkable && n.Y > 0f)
                {
                    // The capsule's round bottom meets a ledge's edge at a slant: judge by the surface just past the
                    // edge, on the far side from the capsule's axis.
                    var inward = new Vector3(at.X - pos.X, 0f, at.Z - pos.Z);
                    if (inward.LengthSquared() > 1e-10f) inward = Vector3.Normalize(inward) * 0.02f;
                    if (world.ProbeDown(new Vector3(at.X + inward.X, at.Y + 0.05f, at.Z + inward.Z), 0.1f, this, out var under))
                        walkable = Walkable(under);
                }
                if (walkable || move < mustFall)
                {
                    pos.Y -= move;
                    flags |= CollisionFlags.Below;
                    grounded = walkable;
                    Touch(other!, pos, n, -Vector3.UnitY);
                }
                else
                {
                    pos.Y -= mustFall;
                }
                if (stepUp > 0f && !walkable) badLanding = true;
            }
            else
            {
                pos.Y -= mustFall;
            }
        }
        return pos;
    }

    /// <summary>Moves straight along <paramref name="dir"/> up to <paramref name="dist"/>; returns how far it went.</summary>
    float SweepStraight(PhysicsWorld world, ref Vector3 pos, Vector3 dir, float dist, ref CollisionFlags flags, CollisionFlags onHit)
    {
        if (world.SweepCapsule(CapsuleRadius, HalfLength, pos, dir, dist + _skin, this, out float d, out var n, out var other))
        {
            float move = MathF.Max(0f, MathF.Min(dist, d - _skin));
            pos += dir * move;
            flags |= onHit;
            Touch(other!, pos, n, dir);
            return move;
        }
        pos += dir * dist;
        return dist;
    }

    /// <summary>Collide and slide along <paramref name="move"/>; returns whether it met anything.</summary>
    bool Slide(PhysicsWorld world, ref Vector3 pos, Vector3 move, ref CollisionFlags flags, bool sideways)
    {
        bool met = false;
        var remaining = move;
        var firstDir = Vector3.Normalize(move);
        for (int i = 0; i < MaxSlides && remaining.LengthSquared() > 1e-10f; i++)
        {
            float dist = remaining.Length();
            var dir = remaining / dist;
            if (!world.SweepCapsule(CapsuleRadius, HalfLength, pos, dir, dist + _skin, this, out float d, out var n, out var other))
            {
                pos += remaining;
                return met;
            }
            met = true;
            float step = MathF.Max(0f, MathF.Min(dist, d - _skin));
            pos += dir * step;
            Touch(other!, pos, n, dir);
            remaining -= dir * step;
            if (n == Vector3.Zero) return met; // stuck inside something the push-out could not clear
            bool walkable = Walkable(n);
            if (sideways)
            {
                if (walkable)
                {
                    // Up a walkable slope: follow its plane.
                    remaining -= Vector3.Dot(remaining, n) * n;
                }
                else
                {
                    // A wall or a too-steep slope: slide along it without climbing.
                    flags |= n.Y < -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
                    var wall = new Vector3(n.X, 0f, n.Z);
                    if (wall.LengthSquared() < 1e-8f) return met;
                    wall = Vector3.Normalize(wall);
                    remaining -= Vector3.Dot(remaining, wall) * wall;
                    remaining.Y = MathF.Min(remaining.Y, 0f);
                }
            }
            else
            {
                flags |= n.Y < -0.3f ? CollisionFlags.Above : n.Y > 0.3f ? CollisionFlags.Below : CollisionFlags.Sides;
                remaining -= Vector3.Dot(remaining, n) * n;
            }
            // Never slide back against the wanted direction.
            if (Vector3.Dot(remaining, firstDir) < 0f && sideways) remaining -= Vector3.Dot(remaining, firstDir) * firstDir;
        }
        return met;
    }

    bool Walkable(Vector3 n) => n.Y > 0f && MathUtil.Angle(n, Vector3.UnitY) <= _slopeLimit + 0.01f;

    // A pass's touches wait until the move knows which pass it keeps; the other's never happened.
    void Touch(Collider other, Vector3 centre, Vector3 normal, Vector3 dir) =>
        _passHits.Add(new MoverHit(other, centre - normal * CapsuleRadius, normal, dir));

    void CommitHits(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            var hit = _passHits[i];
            if (!_touched.Contains(hit.Collider)) _touched.Add(hit.Collider);
            Hit?.Invoke(hit);
        }
    }

    protected internal override void OnCopied()
    {
        base.OnCopied();
        _touched = new List<Collider>(TouchedCapacity);
        _passHits = new List<MoverHit>(TouchedCapacity);
        Hit = null;
        IsGrounded = false;
    }
}
