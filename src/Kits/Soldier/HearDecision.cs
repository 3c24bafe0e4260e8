using System.Numerics;

namespace Deadwave.Kits;

/// <summary>Hearing: the target moving or firing within the perception range is heard, and the soldier marks where.</summary>
public sealed class HearDecision : SoldierDecision
{
    public override bool Decide(StateController controller)
    {
        if (controller.aimTarget == null) return false;
        float r = controller.perceptionRadius;
        if (Vector3.DistanceSquared(controller.aimTarget.Position, controller.Transform.Position) > r * r) return false;
        controller.variables.hearAlert = true;
        controller.personalTarget = controller.TargetPoint;
        return true;
    }
}
