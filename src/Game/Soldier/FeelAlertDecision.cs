using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>The soldier felt the alert (a hit, a nearby shot).</summary>
public sealed class FeelAlertDecision : SoldierDecision
{
    public override bool Decide(StateController controller) => controller.variables.feelAlert;
}
