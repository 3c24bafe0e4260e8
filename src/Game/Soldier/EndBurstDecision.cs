using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>The burst is over: as many shots counted as the round was drawn for.</summary>
public sealed class EndBurstDecision : SoldierDecision
{
    public override bool Decide(StateController controller) =>
        controller.variables.currentShots >= controller.variables.shotsInRound;
}
