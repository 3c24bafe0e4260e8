using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Faces the personal target without moving.</summary>
public sealed class SpotFocusAction : SoldierAction
{
    public override void Act(StateController controller) => controller.MoveTo(controller.personalTarget, 0f);
}
