using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>The agent has arrived: within its stopping distance of the end, with no path still being found.</summary>
public sealed class ReachedPointDecision : SoldierDecision
{
    public override bool Decide(StateController controller)
    {
        var nav = controller.nav;
        if (nav == null) return true;
        return nav.RemainingDistance <= nav.StoppingDistance && !nav.PathPending;
    }
}
