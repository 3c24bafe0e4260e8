using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// Walks its object over the baked walkable area: setting <see cref="Destination"/> asks for a path that is found on
/// a later frame (<see cref="PathPending"/> until then); the agent then accelerates along the path's corners,
/// turns toward where it goes, follows the ground's height and keeps apart from other agents. Enabling the agent
/// snaps its object onto the nearest walkable point within <see cref="SnapDistance"/>.
/// </summary>
public sealed class NavAgent : Behaviour, IMovingAgent
{
    // Most paths have fewer corners; room for them up front keeps re-pathing from allocating.
    const int CornerCapacity = 32;
    float _speed = 3.5f;
    float _acceleration = 8f;
    float _angularSpeed = 120f;
    float _stopping;
    float _radius = 0.4f;
    List<Vector3> _corners = new(CornerCapacity);
    int _corner;
    internal int _span = -1;
    internal bool _onArea;
    bool _pending;
    int _requestFrame;
    bool _hasPath;
    bool _stopped;
    Vector3 _destination;
    Vector3 _velocity;
    Vector3 _desired;
    Vector3 _lastPos;
    NavPathStatus _status = NavPathStatus.Invalid;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed { get => _speed; set => _speed = NonNegative(value, "agent speed"); }
    /// <summary>How fast the speed changes, in metres per second per second.</summary>
    public float Acceleration { get => _acceleration; set => _acceleration = NonNegative(value, "agent acceleration"); }
    /// <summary>Turn rate in degrees per second.</summary>
    public float AngularSpeed { get => _angularSpeed; set => _angularSpeed = NonNegative(value, "agent angular speed"); }
    /// <summary>The agent stops this far from the end of its path.</summary>
    public float StoppingDistance { get => _stopping; set => _stopping = NonNegative(value, "agent stopping distance"); }
    /// <summary>Other agents keep at least the sum of both radii away.</summary>
    public float Radius { get => _radius; set => _radius = NonNegative(value, "agent radius"); }
    /// <summary>How far off the walkable area the agent may be placed and still find it.</summary>
    public float SnapDistance { get; set; } = 2f;
    /// <summary>Slow down before the end of the path instead of running past it.</summary>
    public bool AutoBraking { get; set; } = true;

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>A destination was set and its path is not found yet.</summary>
    public bool PathPending => _pending;

    /// <summary>The agent has a path it has not finished.</summary>
    public bool HasPath => _hasPath;

    public NavPathStatus PathStatus => _status;

    /// <summary>Corners of the current path (first is where it started).</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;

    /// <summary>When true the agent keeps its path but does not move along it.</summary>
    public bool IsStopped { get => _stopped; set => _stopped = value; }

    public Vector3 Velocity => _velocity;

    public bool IsOnArea => _onArea && IsActiveAndEnabled;

    /// <summary>Distance left along the path: infinity while the path is pending, 0 with no path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_pending) return float.PositiveInfinity;
            if (!_hasPath || _corner >= _corners.Count) return 0f;
            var p = Transform.Position;
            float d = Vector3.Distance(p, _corners[_corner]);
            for (int i = _corner + 1; i < _corners.Count; i++) d += Vector3.Distance(_corners[i - 1], _corners[i]);
            return d;
        }
    }

    static float NonNegative(float v, string what)
    {
        if (!(v >= 0f) || !float.IsFinite(v)) throw new ArgumentOutOfRangeException(nameof(v), $"{what} {v} must be a finite number, 0 or more");
        return v;
    }

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is off the walkable area or disabled.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
            throw new ArgumentException($"agent destination {target} of '{Transform.Path}' is not finite");
        _destination = target;
        if (!IsActiveAndEnabled || !_onArea) return false;
        // Asked again while waiting: the path still comes in the request's turn, to the newest destination. A
        // walker that re-issues its order every frame would otherwise never reach the front.
        if (_pending) return true;
        _pending = true;
        _requestFrame = Time.FrameCount;
        return true;
    }

    /// <summary>Drops the current path; the agent slows to a stop.</summary>
    public void ResetPath()
    {
        _pending = false;
        _hasPath = false;
        _corners.Clear();
        _corner = 0;
    }

    /// <summary>Moves the agent at once to the walkable point nearest to <paramref name="position"/>; false when there is none near.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        _velocity = Vector3.Zero;
        return Place(position);
    }

    protected internal override void OnActivate()
    {
        Engine.Navigation.Register(this);
        Place(Transform.Position);
    }

    protected internal override void OnDeactivate()
    {
        Engine.Navigation.Unregister(this);
        ResetPath();
        _velocity = Vector3.Zero;
        _onArea = false;
    }

    protected internal override void OnCopied()
    {
        _corners = new List<Vector3>(CornerCapacity);
        _corner = 0;
        _span = -1;
        _onArea = false;
        _pending = false;
        _hasPath = false;
        _velocity = Vector3.Zero;
    }

    // ---- driven by the navigation system ----

    internal bool Place(Vector3 p)
    {
        var grid = Engine.Navigation.Grid;
        _onArea = false;
        if (grid == null) return false;
        int span = grid.Nearest(p, SnapDistance, -1, out var q);
        if (span < 0) return false;
        _span = span;
        _onArea = true;
        q.Y = grid.HeightAt(span, q);
        Transform.Position = q;
        _lastPos = q;
        return true;
    }

    internal void LoseArea()
    {
        _onArea = false;
        _span = -1;
        ResetPath();
    }

    /// <summary>A path was asked for before <paramref name="frame"/> and is still waiting.</summary>
    internal bool PathDue(int frame) => _pending && frame > _requestFrame;

    /// <summary>The frame of the waiting request: older requests are served first.</summary>
    internal int RequestFrame => _requestFrame;

    internal void FindPath()
    {
        if (!_pending) return;
        _pending = false;
        var nav = Engine.Navigation;
        var path = nav.Scratch;
        if (_onArea && nav.CalculatePath(Transform.Position, _destination, path))
        {
            _corners.Clear();
            _corners.AddRange(path.Corners);
            _corner = _corners.Count > 1 ? 1 : 0;
            _hasPath = _corners.Count > 0;
            _status = path.Status;
        }
        else
        {
            _corners.Clear();
            _hasPath = false;
            _status = NavPathStatus.Invalid;
        }
    }

    internal void Steer(float dt, Crowd crowd, int self)
    {
        _desired = Vector3.Zero;
        if (!_onArea) return;
        var grid = Engine.Navigation.Grid;
        if (grid == null) { LoseArea(); return; }
        var p = Transform.Position;
        if (Vector3.DistanceSquared(p, _lastPos) > 1e-8f)
        {
            // Moved by someone else: find the cell it is on now.
            int s = grid.SpanAt(p, grid.MaxStep + 0.5f, grid.MaxStep + 0.5f);
            if (s < 0) s = grid.Nearest(p, SnapDistance, -1, out _);
            if (s < 0) { LoseArea(); return; }
            _span = s;
            _lastPos = p;
        }
        if (_hasPath && !_stopped && _speed > 0f)
        {
            int last = _corners.Count - 1;
            float reach = MathF.Max(0.1f, _speed * dt);
            while (_corner < last && Flat(_corners[_corner] - p).Length() <= reach) _corner++;
            var to = Flat(_corners[_corner] - p);
            float dist = to.Length();
            float remaining = dist;
            for (int i = _corner + 1; i <= last; i++) remaining += Flat(_corners[i] - _corners[i - 1]).Length();
            if (remaining <= MathF.Max(_stopping, 0.01f))
            {
                _hasPath = false;
            }
            else if (dist > 1e-5f)
            {
                float speed = _speed;
                float left = remaining - _stopping;
                if (AutoBraking && _acceleration > 0f)
                    speed = MathF.Min(speed, MathF.Sqrt(2f * _acceleration * MathF.Max(left, 0f)) + 0.05f);
                _desired = to / dist * speed;
            }
        }
        // Keep apart from other agents.
        var push = crowd.PushOf(self);
        if (push != Vector3.Zero) _desired += push * MathF.Max(_speed, 1f);
    }

    internal void Apply(float dt)
    {
        if (!_onArea) return;
        var grid = Engine.Navigation.Grid;
        if (grid == null) return;
        _velocity = MathUtil.MoveTowards(_velocity, _desired, _acceleration > 0f ? _acceleration * dt : float.MaxValue);
        if (_velocity.LengthSquared() < 1e-10f) { _velocity = Vector3.Zero; return; }
        var p = Transform.Position;
        var stepV = _velocity * dt;
        // Do not run past the end of the path.
        if (_hasPath && _corner == _corners.Count - 1)
        {
            var toEnd = Flat(_corners[_corner] - p);
            float endDist = toEnd.Length() - _stopping;
            if (endDist <= stepV.Length() && Vector3.Dot(toEnd, stepV) > 0f)
            {
                stepV = endDist > 0f ? toEnd / toEnd.Length() * endDist : Vector3.Zero;
                _hasPath = false;
                _velocity = Vector3.Zero;
            }
        }
        var target = p + stepV;
        int span = grid.Walk(_span, p, target, out float t);
        if (t < 1f)
        {
            // Blocked: slide along the edge, one axis at a time.
            span = _span;
            var tx = new Vector3(target.X, p.Y, p.Z);
            int sx = grid.Walk(span, p, tx, out float ttx);
            if (ttx >= 1f) { span = sx; p = tx; }
            var tz = new Vector3(p.X, p.Y, target.Z);
            int sz = grid.Walk(span, p, tz, out float ttz);
            if (ttz >= 1f) { span = sz; p = tz; }
            target = p;
            _velocity = (target - Transform.Position) / dt;
        }
        _span = span;
        target.Y = grid.HeightAt(span, target);
        var flatV = Flat(_velocity);
        if (flatV.LengthSquared() > 1e-6f && _angularSpeed > 0f)
        {
            Transform.SetPositionAndRotation(target, TurnToward(Transform.Rotation, flatV, _angularSpeed * dt));
        }
        else Transform.Position = target;
        _lastPos = target;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// Turns toward the level direction <paramref name="flat"/> by at most <paramref name="maxDegrees"/>. An upright
    /// agent (the usual case) turns by its heading angle alone, which is what the general turn comes to about the
    /// vertical, for a fraction of its cost in a crowd.
    /// </summary>
    internal static Quaternion TurnToward(Quaternion from, Vector3 flat, float maxDegrees)
    {
        if (MathF.Abs(from.X) > 1e-6f || MathF.Abs(from.Z) > 1e-6f)
            return MathUtil.RotateTowards(from, MathUtil.LookRotation(flat, Vector3.UnitY), maxDegrees);
        float len = MathF.Sqrt(flat.X * flat.X + flat.Z * flat.Z);
        if (len < 1e-12f) return from;
        float sx = flat.X / len, cx = flat.Z / len;
        float delta = MathUtil.HeadingAngle(from, sx, cx);
        float max = maxDegrees * MathUtil.Deg2Rad;
        if (MathF.Abs(delta) <= max)
        {
            // Within this step's reach: face it, from the half-angle of its cosine.
            float half = MathF.Sqrt(MathF.Max(0f, (1f + cx) * 0.5f));
            float side = MathF.Sqrt(MathF.Max(0f, (1f - cx) * 0.5f));
            return new Quaternion(0f, sx >= 0f ? side : -side, 0f, half);
        }
        // Otherwise the present heading turned by the step, toward the wanted side.
        return MathUtil.TurnHeading(from, MathF.CopySign(max, delta));
    }
}
