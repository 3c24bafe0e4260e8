namespace Deadwave.Kits;

/// <summary>Engagement lost: the soldier has fired at a target it has not seen for longer than its class allows.</summary>
public sealed class EngagementDecision : SoldierDecision
{
    public override bool Decide(StateController controller) =>
        controller.variables.blindEngageTimer >= controller.classStats.blindEngageTime;
}
