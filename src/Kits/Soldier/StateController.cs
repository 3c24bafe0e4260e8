using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The soldier state controller: runs one soldier through its <see cref="StateGraph"/>. On entering a state it
/// calls each action's <see cref="SoldierAction.OnEnableAction"/> in list order, then each transition's
/// <see cref="SoldierDecision.OnEnableDecision"/>, last transition first. Each frame it calls every action's
/// <see cref="SoldierAction.Act"/> and then tests the transitions in order; the first that names a state moves
/// the soldier there (a transition naming the current state enters it afresh). It also keeps the soldier's
/// senses (sight of the aim target, hearing) and turns the body to the target while focused.
/// </summary>
public sealed class StateController : Behaviour
{
    /// <summary>The no-cover spot: every component positive infinity.</summary>
    public static readonly Vector3 NoCover = new(float.PositiveInfinity);

    public StateGraph? graph;
    public SoldierState? currentState;

    public Vector3 personalTarget;
    public Transform? aimTarget;
    public bool focusSight;
    public bool targetInSight;
    public bool aiming;
    public bool haveClearShot, hadClearShot;
    public int bullets;
    public bool reloading;
    public int maximumBurst = 5;
    public float viewRadius = 40f, nearRadius = 4f, perceptionRadius = 18f;
    public int coverHash;
    /// <summary>The patrol points the spawner hands over (three slots).</summary>
    public Transform?[] patrolWayPoints = new Transform?[3];
    public SoldierVariables variables = new();
    /// <summary>Height above the aim target's feet that the soldier aims at and looks for.</summary>
    public float targetHeight = 1.3f;
    /// <summary>Degrees a second the body turns while focused on the target.</summary>
    public float turnSpeed = 300f;

    Vector3 _coverSpot = NoCover;
    bool _strafing;
    float _senseTimer;
    float _angularSpeed;
    bool _started;

    public NavAgent? nav;
    public SoldierAnimation? soldierAnimation;
    public SoldierHealth? health;

    public GeneralStats generalStats => graph?.generalStats ?? s_defaultGeneral;
    public ClassStats classStats => graph?.classStats ?? s_defaultClass;
    static readonly GeneralStats s_defaultGeneral = new();
    static readonly ClassStats s_defaultClass = new();

    public Vector3 CoverSpot { get => _coverSpot; set => _coverSpot = value; }

    public static bool IsNoCover(Vector3 spot) =>
        float.IsPositiveInfinity(spot.X) && float.IsPositiveInfinity(spot.Y) && float.IsPositiveInfinity(spot.Z);

    public bool HasCover => !IsNoCover(_coverSpot);

    /// <summary>The aim pose is up; setting it also raises or lowers the pose.</summary>
    public bool Aiming
    {
        get => aiming;
        set
        {
            if (soldierAnimation != null) soldierAnimation.SetPendingAim(value, immediate: true);
            else aiming = value;
        }
    }

    /// <summary>Moves while facing the target.</summary>
    public bool Strafing
    {
        get => _strafing;
        set => _strafing = value;
    }

    /// <summary>Degrees a second the body turned in the last frame (0 once it faces where it should).</summary>
    public float AngularSpeed => _angularSpeed;

    /// <summary>The point on the aim target that the soldier looks and shoots at.</summary>
    public Vector3 TargetPoint
    {
        get
        {
            if (aimTarget == null) return personalTarget;
            if (_targetMoverOf != aimTarget) { _targetMoverOf = aimTarget; _targetMover = aimTarget.SceneObject.Get<CharacterMover>(); }
            // A crouching target is aimed at lower, so ducking in the open does not make the player shot-proof.
            float h = _targetMover != null ? MathF.Min(targetHeight, _targetMover.Height * 0.72f) : targetHeight;
            return aimTarget.Position + new Vector3(0f, h, 0f);
        }
    }

    Transform? _targetMoverOf;
    CharacterMover? _targetMover;

    /// <summary>Where the soldier's eyes are now (lower while crouched in cover).</summary>
    public Vector3 EyePosition
    {
        get
        {
            var gs = generalStats;
            bool low = soldierAnimation != null && soldierAnimation.Crouching;
            return Transform.Position + new Vector3(0f, low ? gs.crouchEyeHeight : gs.eyeHeight, 0f);
        }
    }

    /// <summary>Muzzle position, or the eyes when the rig has no muzzle.</summary>
    public Transform MuzzleTransform => soldierAnimation?.gunMuzzle ?? Transform;

    protected override void OnCreate()
    {
        nav ??= SceneObject.Get<NavAgent>();
        soldierAnimation ??= SceneObject.Get<SoldierAnimation>();
        health ??= SceneObject.Get<SoldierHealth>();
    }

    protected override void OnStart()
    {
        // Parts added after the controller are found here.
        nav ??= SceneObject.Get<NavAgent>();
        soldierAnimation ??= SceneObject.Get<SoldierAnimation>();
        health ??= SceneObject.Get<SoldierHealth>();
        if (graph == null)
        {
            Log.Error($"soldier '{Transform.Path}' has no state graph");
            Enabled = false;
            return;
        }
        try { graph.Validate(); }
        catch (StateGraphException e)
        {
            Log.Error($"soldier '{Transform.Path}': {e.Message}");
            Enabled = false;
            return;
        }
        var cs = graph.classStats;
        maximumBurst = cs.maximumBurst;
        viewRadius = cs.viewRadius;
        nearRadius = cs.nearRadius;
        perceptionRadius = cs.perceptionRadius;
        bullets = cs.maxBullets;
        personalTarget = Transform.Position + Transform.Forward * perceptionRadius;
        _senseTimer = Random.Value * generalStats.senseInterval; // spread the squad's sight checks over frames
        CoverLookup.Instance?.Register(this);
        _started = true;
        TransitionTo(graph.Start);
    }

    protected override void OnActivate()
    {
        if (_started) CoverLookup.Instance?.Register(this);
    }

    protected override void OnDeactivate() => CoverLookup.Instance?.Unregister(this);

    protected override void OnDestroy() => CoverLookup.Instance?.Unregister(this);

    /// <summary>Enters a state: its actions' entry steps in list order, then its decisions' entry steps, last transition first.</summary>
    public void TransitionTo(SoldierState state)
    {
        currentState = state;
        var actions = state.actions;
        for (int i = 0; i < actions.Length; i++) actions[i].OnEnableAction(this);
        var transitions = state.transitions;
        for (int i = transitions.Length - 1; i >= 0; i--) transitions[i].decision!.OnEnableDecision(this);
    }

    protected override void OnFrame()
    {
        if (_flashLeft > 0f)
        {
            _flashLeft -= Time.Delta;
            if (_flashLeft <= 0f) HideMuzzleFlash();
        }
        var state = currentState;
        if (state == null || (health != null && health.dead)) return;
        Sense();
        var actions = state.actions;
        for (int i = 0; i < actions.Length; i++) actions[i].Act(this);
        // An action may have ended the soldier (or moved it on through a nested call): test only the state it is in.
        if (currentState != state || !Enabled) return;
        var transitions = state.transitions;
        for (int i = 0; i < transitions.Length; i++)
        {
            bool verdict = transitions[i].decision!.Decide(this);
            var next = verdict ? state.TrueTargets[i] : state.FalseTargets[i];
            if (next == null) continue;
            TransitionTo(next);
            return;
        }
    }

    /// <summary>Sight: a view-cone and line-of-sight check of the aim target every few frames; seeing it refreshes the personal target.</summary>
    void Sense()
    {
        if (aimTarget == null) { targetInSight = false; return; }
        _senseTimer -= Time.Delta;
        if (_senseTimer > 0f)
        {
            if (targetInSight) personalTarget = TargetPoint;
            return;
        }
        _senseTimer += generalStats.senseInterval;
        if (_senseTimer < 0f) _senseTimer = generalStats.senseInterval;
        targetInSight = CanSee(TargetPoint, focusSight || variables.feelAlert);
        if (targetInSight)
        {
            personalTarget = TargetPoint;
            variables.blindEngageTimer = 0f;
        }
    }

    /// <summary>Whether the point is within view range and, unless <paramref name="anyAngle"/>, the view cone, with nothing solid between.</summary>
    public bool CanSee(Vector3 point, bool anyAngle)
    {
        var eye = EyePosition;
        var d = point - eye;
        float dist = d.Length();
        if (dist > viewRadius) return false;
        if (dist < 1e-4f) return true;
        var dir = d / dist;
        if (!anyAngle)
        {
            var fwd = Transform.Forward;
            var flat = Vector3.Normalize(new Vector3(dir.X, 0f, dir.Z) + new Vector3(0f, 1e-6f, 0f));
            if (Vector3.Dot(Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z)), flat) < MathF.Cos(generalStats.viewAngle * MathUtil.Deg2Rad)) return false;
        }
        return !Engine.Physics.Raycast(eye, dir, out _, MathF.Max(0f, dist - 0.2f), generalStats.obstacleMask);
    }

    protected override void OnLateFrame()
    {
        float dt = Time.Delta;
        _angularSpeed = 0f;
        bool turn = focusSight || _strafing || _faceOnSpot;
        if (nav != null) nav.AngularSpeed = turn ? 0f : 360f;
        if (dt <= 0f || (health != null && health.dead)) return;
        if (!turn) return;
        var to = (_faceOnSpot && !focusSight && !_strafing ? _facePoint : personalTarget) - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        var want = MathUtil.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        float angle = MathUtil.Angle(Transform.Rotation, want);
        if (angle < 0.5f) { Transform.Rotation = want; return; }
        float step = MathF.Min(angle, turnSpeed * dt);
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, want, step);
        _angularSpeed = step / dt;
    }

    /// <summary>
    /// Sets the agent's destination and speed. Speed 0 means "turn on the spot to face it": no path is searched,
    /// the body turns toward the point until it faces it.
    /// </summary>
    public void MoveTo(Vector3 destination, float speed)
    {
        if (speed <= 0f)
        {
            _faceOnSpot = true;
            _facePoint = destination;
            if (nav == null) return;
            nav.Speed = 0f;
            if (nav.HasPath || nav.PathPending) nav.ResetPath();
            return;
        }
        _faceOnSpot = false;
        if (nav == null) return;
        nav.Speed = speed;
        SetDestination(destination);
    }

    /// <summary>Sets the destination at the agent's present speed.</summary>
    public void MoveTo(Vector3 destination)
    {
        if (nav != null && nav.Speed <= 0f) { MoveTo(destination, 0f); return; }
        _faceOnSpot = false;
        SetDestination(destination);
    }

    void SetDestination(Vector3 destination)
    {
        if (nav == null) return;
        // Where it already stands or already heads: no new search (a state may ask every frame).
        if (Vector3.DistanceSquared(destination, Transform.Position) < 0.0025f) { nav.ResetPath(); return; }
        if ((nav.HasPath || nav.PathPending) && Vector3.DistanceSquared(destination, nav.Destination) < 0.01f) return;
        nav.SetDestination(destination);
    }

    bool _faceOnSpot;
    Vector3 _facePoint;

    /// <summary>True while the soldier stands turning to face a point instead of walking.</summary>
    public bool FacingOnSpot => _faceOnSpot;

    /// <summary>Shows the muzzle flash; it hides again 0.1 s later.</summary>
    public void ShowMuzzleFlash()
    {
        var flash = soldierAnimation?.muzzleFlash;
        if (flash == null) return;
        flash.SetActive(true);
        // Hidden by the controller's own clock: a squad firing schedules nothing.
        _flashLeft = 0.1f;
    }

    float _flashLeft;

    /// <summary>Plays a sound from the gun (the rig's voice, spatial).</summary>
    public void PlayAtMuzzle(AudioClip? clip, float volume)
    {
        if (clip == null) return;
        soldierAnimation?.voice?.PlayOneShot(clip, volume);
    }

    public void HideMuzzleFlash() => soldierAnimation?.muzzleFlash?.SetActive(false);

    /// <summary>The soldier stops thinking (death): no state, no cover held.</summary>
    public void Halt()
    {
        currentState = null;
        _coverSpot = NoCover;
        focusSight = false;
        _strafing = false;
        CoverLookup.Instance?.Unregister(this);
        if (nav != null && nav.IsActiveAndEnabled) nav.ResetPath();
    }

    public override string ToString() => $"soldier '{Name}' in {currentState?.name ?? "no state"}";
}
