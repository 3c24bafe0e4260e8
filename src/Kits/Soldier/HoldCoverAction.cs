using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>Down in cover: draws how long to stay this time and counts the time spent waiting.</summary>
public sealed class HoldCoverAction : SoldierAction
{
    public override void OnEnableAction(StateController controller)
    {
        var cs = controller.classStats;
        // Down with the gun: a soldier aiming over its cover is not hiding behind it.
        controller.soldierAnimation?.SetPendingAim(false);
        controller.focusSight = false;
        controller.variables.coverTime = GameEngine.Current.Random.Range(cs.minCoverTime, cs.maxCoverTime);
    }

    public override void Act(StateController controller)
    {
        // Counted from the moment the burst ends, so a spot the soldier cannot reach does not hold it forever.
        controller.variables.waitInCoverTimer += GameEngine.Current.Time.Delta;
    }
}
