using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Goes back to the current cover spot (or stands when there is none), gun down on the way.</summary>
public sealed class ReturnToCoverAction : SoldierAction
{
    public override void OnEnableAction(StateController controller)
    {
        if (!controller.HasCover)
        {
            controller.MoveTo(controller.Transform.Position);
            return;
        }
        if (controller.nav != null) controller.nav.StoppingDistance = 0f;
        controller.MoveTo(controller.CoverSpot, controller.generalStats.chaseSpeed);
        if (Vector3.Distance(controller.Transform.Position, controller.CoverSpot) > 0.5f) controller.soldierAnimation?.SetPendingAim(false);
    }

    public override void Act(StateController controller)
    {
        if (controller.Transform.Position != controller.CoverSpot) controller.focusSight = false;
    }
}
