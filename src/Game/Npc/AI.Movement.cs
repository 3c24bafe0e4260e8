using System.Collections;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

// Getting about, shared by every state: orders to the navigation agent, the walk/run animation state that
// follows the speed, turning on the spot, and the model's yaw.
public partial class AI
{
    public void InitializeAnim()
    {
        if (animInit || animInitialized) animInit = false;
        else { animInit = true; animInitialized = true; }
    }

    public void TravelToPoint(Vector3 position)
    {
        if (!attackFinished || agent == null) return;
        // A chase re-issues its order every pass; a new path is only worth finding once the goal has moved
        // by a fair share of the way left.
        float keep = MathF.Max(0.5f, 0.1f * Vector3.Distance(Transform.Position, position));
        if (!agent.HasPath || agent.PathPending || Vector3.DistanceSquared(agent.Destination, position) > keep * keep)
            agent.SetDestination(position);
        agent.IsStopped = false;
        // The difficulty speeds the walk, not the animation's choice of walk or run.
        agent.Speed = speedAmt * PlayRules.Of(Engine).NpcSpeedScale;
        SetSpeed(speedAmt);
    }

    bool AgentHasPath => agent != null && (agent.HasPath || agent.PathPending);

    public void SetSpeed(float speed)
    {
        if (speed > walkSpeed && AgentHasPath)
        {
            SetAnimState(2);
            stepInterval = runStepTime;
        }
        else if (speed > 0f && AgentHasPath)
        {
            SetAnimState(1);
            stepInterval = walkStepTime;
        }
        else
        {
            if (attackFinished && attackTime < Now) SetAnimState(0);
            stepInterval = -1f;
        }
    }

    void SetAnimState(int state)
    {
        if (AnimatorComponent != null && AnimatorComponent.Controller != null) AnimatorComponent.SetInteger(AnimStateParam, state);
    }

    void StopAgent()
    {
        if (agent != null) agent.IsStopped = true;
    }

    public override void GoToPosition(Vector3 position, bool runToPos)
    {
        startPosition = position;
        orderedMove = runToPos;
        cancelRotate = true;
    }

    public override void TurnTowards(Vector3 position, float rotationSpeed, float turnTimer) => StartTurn(position, rotationSpeed, turnTimer, false);

    public IEnumerator UpdateModelYaw()
    {
        while (true)
        {
            float want = stepInterval > 0f ? movingYaw : idleYaw;
            yawAmt = MathUtil.MoveTowards(yawAmt, want, 180f * Time.Delta);
            if (objectWithAnims != null) objectWithAnims.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawAmt * MathUtil.Deg2Rad);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Turns the NPC on the spot towards a point for up to <paramref name="turnTimer"/> seconds, as a routine.</summary>
    public IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        StartTurn(position, rotationSpeed, turnTimer, attacking);
        while (_turnActive) yield return Wait.NextFrame;
    }

    // The turn itself runs in the frame hook: every zombie in reach turns again every couple of seconds, and
    // a routine started for each would leave garbage behind it.
    bool _turnActive;

    float _turnStart, _turnTimer, _turnSpeed;

    Vector3 _turnPosition;

    bool _turnAttacking;

    /// <summary>Stops any turn under way and starts a new one.</summary>
    public void StartTurn(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        StopTurn();
        _turnStart = Now;
        _turnPosition = position;
        _turnSpeed = rotationSpeed;
        _turnTimer = turnTimer;
        _turnAttacking = attacking;
        _turnActive = true;
        FrameHookIdle = false;
        SetSpeed(0f);
        StopAgent();
        TurnStep();
    }

    /// <summary>Ends a turn under way (as stopping the routine would).</summary>
    public void StopTurn()
    {
        if (!_turnActive) return;
        _turnActive = false;
        turning = false;
        cancelRotate = false;
    }

    // The frame hook only turns: between turns it sleeps, so a horde's zombies that are not turning cost it nothing.
    protected override void OnFrame()
    {
        if (!_turnActive) { FrameHookIdle = true; return; }
        if (_turnStepFrame != Time.FrameCount) TurnStep();
    }

    int _turnStepFrame = -1;

    void TurnStep()
    {
        _turnStepFrame = Time.FrameCount;
        if (!(Now < _turnStart + _turnTimer) || cancelRotate)
        {
            EndTurn();
            return;
        }
        turning = true;
        if (pursueTarget && LeanPoint != null) lastVisibleTargetPosition = LeanPoint.Position;
        else if (_turnAttacking && target != null && (TargetIsPlayer || (TargetAIComponent != null && TargetAIComponent.Enabled)))
            lastVisibleTargetPosition = TargetPoint;
        else lastVisibleTargetPosition = _turnPosition;
        float dx = lastVisibleTargetPosition.X - Transform.Position.X, dz = lastVisibleTargetPosition.Z - Transform.Position.Z;
        if (dx == 0f || dz == 0f)
        {
            EndTurn();
            return;
        }
        var q = MathUtil.BlendHeading(Transform.Rotation, new Vector3(dx, 0f, dz), MathUtil.Clamp01(_turnSpeed * Time.Delta));
        // Only the heading is kept. Between two upright turns the blend is upright already, so it is used as it is
        // (the angles' round trip would give it back).
        if (MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Z) < 1e-6f) Transform.Rotation = Quaternion.Normalize(q);
        else Transform.Rotation = MathUtil.FromEuler(0f, MathUtil.ToEuler(q).Y, 0f);
    }

    void EndTurn()
    {
        _turnActive = false;
        turning = false;
        cancelRotate = false;
    }
}
