namespace Deadwave.Kits;

/// <summary>Sight: the target is in view (the controller's senses check it every few frames).</summary>
public sealed class LookDecision : SoldierDecision
{
    public override bool Decide(StateController controller)
    {
        if (!controller.targetInSight) return false;
        controller.personalTarget = controller.TargetPoint;
        return true;
    }
}
