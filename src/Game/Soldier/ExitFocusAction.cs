using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Leaves a focused state: senses calm down, the soldier stops strafing and stands facing its last target.</summary>
public sealed class ExitFocusAction : SoldierAction
{
    public override void OnEnableAction(StateController controller)
    {
        controller.focusSight = false;
        controller.variables.feelAlert = controller.variables.hearAlert = false;
        controller.Strafing = false;
        controller.MoveTo(controller.personalTarget, 0f);
    }
}
