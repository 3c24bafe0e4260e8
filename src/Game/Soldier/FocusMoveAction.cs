using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// Moves to the destination chosen before, turning to face the target first, then strafing with the gun up
/// whenever it has a clear shot; a clear shot gained on the way to anything but its cover stops it there.
/// </summary>
public sealed class FocusMoveAction : SoldierAction
{
    public SoldierDecision clearShotDecision = new ClearShotDecision();
    /// <summary>The last soldier's values, for inspection; each soldier keeps its own in its variables.</summary>
    public Vector3 currentDest;
    public bool aligned;

    public override void OnEnableAction(StateController controller)
    {
        controller.hadClearShot = controller.haveClearShot = false;
        ref var m = ref controller.variables.focusMove;
        m.currentDest = controller.nav?.Destination ?? controller.Transform.Position;
        controller.focusSight = true;
        m.aligned = false;
        currentDest = m.currentDest;
        aligned = false;
    }

    public override void Act(StateController controller)
    {
        ref var m = ref controller.variables.focusMove;
        if (!m.aligned)
        {
            controller.MoveTo(controller.personalTarget, 0f);
            if (controller.AngularSpeed == 0f)
            {
                controller.Strafing = true;
                m.aligned = true;
                controller.MoveTo(m.currentDest, controller.generalStats.evadeSpeed);
            }
            aligned = m.aligned;
            return;
        }
        controller.haveClearShot = clearShotDecision.Decide(controller);
        if (controller.haveClearShot != controller.hadClearShot)
        {
            controller.Aiming = controller.haveClearShot;
            if (controller.haveClearShot && m.currentDest != controller.CoverSpot) controller.MoveTo(controller.Transform.Position);
        }
        controller.hadClearShot = controller.haveClearShot;
    }
}
