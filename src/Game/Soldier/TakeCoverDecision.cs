using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Back to cover once the burst is over and the wait in cover is not up, if a cover spot has been found.</summary>
public sealed class TakeCoverDecision : SoldierDecision
{
    public override bool Decide(StateController controller)
    {
        var v = controller.variables;
        if (v.currentShots < v.shotsInRound || v.waitInCoverTimer > v.coverTime) return false;
        return !StateController.IsNoCover(controller.CoverSpot);
    }
}
