using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>Whether a shot from the muzzle would reach the aim target with nothing solid in the way, within shot range.</summary>
public sealed class ClearShotDecision : SoldierDecision
{
    public override bool Decide(StateController controller)
    {
        if (controller.aimTarget == null) return false;
        var from = controller.MuzzleTransform.Position;
        var to = controller.TargetPoint;
        var d = to - from;
        float dist = d.Length();
        if (dist > controller.viewRadius) return false;
        if (dist < 1e-3f) return true;
        return !GameEngine.Current.Physics.Raycast(from, d / dist, out _, MathF.Max(0f, dist - 0.2f), controller.generalStats.obstacleMask);
    }
}

/// <summary>Which of the soldier's ranges a focus decision tests.</summary>
public enum FocusSense { Near, Perception, View }

/// <summary>Whether the aim target is within one of the soldier's ranges (the view range also needs it in sight).</summary>
public sealed class FocusDecision : SoldierDecision
{
    public FocusSense radius = FocusSense.Near;

    public override bool Decide(StateController controller)
    {
        if (controller.aimTarget == null) return false;
        float r = radius switch
        {
            FocusSense.Near => controller.nearRadius,
            FocusSense.Perception => controller.perceptionRadius,
            _ => controller.viewRadius,
        };
        var d = controller.aimTarget.Position - controller.Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() > r * r) return false;
        return radius != FocusSense.View || controller.targetInSight;
    }
}

/// <summary>Hearing: the target moving or firing within the perception range is heard, and the soldier marks where.</summary>
public sealed class HearDecision : SoldierDecision
{
    public override bool Decide(StateController controller)
    {
        if (controller.aimTarget == null) return false;
        float r = controller.perceptionRadius;
        if (Vector3.DistanceSquared(controller.aimTarget.Position, controller.Transform.Position) > r * r) return false;
        controller.variables.hearAlert = true;
        controller.personalTarget = controller.TargetPoint;
        return true;
    }
}

/// <summary>Sight: the target is in view (the controller's senses check it every few frames).</summary>
public sealed class LookDecision : SoldierDecision
{
    public override bool Decide(StateController controller)
    {
        if (!controller.targetInSight) return false;
        controller.personalTarget = controller.TargetPoint;
        return true;
    }
}

/// <summary>Engagement lost: the soldier has fired at a target it has not seen for longer than its class allows.</summary>
public sealed class EngagementDecision : SoldierDecision
{
    public override bool Decide(StateController controller) =>
        controller.variables.blindEngageTimer >= controller.classStats.blindEngageTime;
}

/// <summary>Walks the patrol points in turn at patrol speed, gun down.</summary>
public sealed class PatrolAction : SoldierAction
{
    public override void OnEnableAction(StateController controller)
    {
        controller.focusSight = false;
        controller.Strafing = false;
        controller.soldierAnimation?.SetPendingAim(false);
        if (controller.nav != null) controller.nav.StoppingDistance = 0.3f;
        var p = Current(controller);
        if (p != null) controller.MoveTo(p.Position, controller.generalStats.patrolSpeed);
        else controller.MoveTo(controller.Transform.Position, controller.generalStats.patrolSpeed);
    }

    public override void Act(StateController controller)
    {
        var nav = controller.nav;
        if (nav == null || nav.PathPending || nav.RemainingDistance > nav.StoppingDistance + 0.2f) return;
        var points = controller.patrolWayPoints;
        if (points.Length == 0) return;
        controller.variables.patrolIndex = (controller.variables.patrolIndex + 1) % points.Length;
        var p = Current(controller);
        if (p != null) controller.MoveTo(p.Position, controller.generalStats.patrolSpeed);
    }

    static Transform? Current(StateController controller)
    {
        var points = controller.patrolWayPoints;
        for (int k = 0; k < points.Length; k++)
        {
            int i = (controller.variables.patrolIndex + k) % points.Length;
            if (points[i] != null)
            {
                controller.variables.patrolIndex = i;
                return points[i];
            }
        }
        return null;
    }
}

/// <summary>Down in cover: draws how long to stay this time and counts the time spent waiting.</summary>
public sealed class HoldCoverAction : SoldierAction
{
    public override void OnEnableAction(StateController controller)
    {
        var cs = controller.classStats;
        // Down with the gun: a soldier aiming over its cover is not hiding behind it.
        controller.soldierAnimation?.SetPendingAim(false);
        controller.focusSight = false;
        controller.variables.coverTime = GameEngine.Current.Random.Range(cs.minCoverTime, cs.maxCoverTime);
    }

    public override void Act(StateController controller)
    {
        // Counted from the moment the burst ends, so a spot the soldier cannot reach does not hold it forever.
        controller.variables.waitInCoverTimer += GameEngine.Current.Time.Delta;
    }
}
