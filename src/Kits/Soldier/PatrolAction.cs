/*
 * Sends a soldier round its patrol points, keeping the index on the controller because soldiers
 * share the action. Entry resumes at the stored index and each arrival advances it, both through
 * Current, which passes over empty slots.
 */
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>Walks the patrol points in turn at patrol speed, gun down.</summary>
public sealed class PatrolAction : SoldierAction
{
    public override void OnEnableAction(StateController controller)
    {
        // With both flags off, the agent steers the body instead of the controller turning it to
        // personalTarget.
        controller.focusSight = false;
        controller.Strafing = false;
        controller.soldierAnimation?.SetPendingAim(false);
        if (controller.nav != null) controller.nav.StoppingDistance = 0.3f;
        var p = Current(controller);
        // Without a point, heading for its own position drops any path left from the previous
        // state.
        if (p != null) controller.MoveTo(p.Position, controller.generalStats.patrolSpeed);
        else controller.MoveTo(controller.Transform.Position, controller.generalStats.patrolSpeed);
    }

    public override void Act(StateController controller)
    {
        var nav = controller.nav;
        // With the 0.3 set on entry, arrival counts from 0.5 remaining.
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
            // From index 2 with only slot 1 filled, this tries 2, 0, 1 and stores 1.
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
