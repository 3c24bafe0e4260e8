using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Walks toward the target until within 10 m of it, gun down.</summary>
public sealed class GoToShotSpotAction : SoldierAction
{
    public override void OnEnableAction(StateController controller)
    {
        controller.focusSight = false;
        if (controller.nav != null) controller.nav.StoppingDistance = 10f;
        controller.MoveTo(controller.personalTarget, controller.generalStats.chaseSpeed);
        controller.soldierAnimation?.SetPendingAim(false);
    }
}
