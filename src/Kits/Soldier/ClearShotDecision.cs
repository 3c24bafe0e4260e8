using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>Whether a shot from the muzzle would reach the aim target with nothing solid in the way, within shot range.</summary>
public sealed class ClearShotDecision : SoldierDecision
{
    public override bool Decide(StateController controller)
    {
        if (controller.aimTarget == null) return false;
        var from = controller.MuzzleTransform.Position;
        var to = controller.TargetPoint;
        var d = to - from;
        float dist = d.Length();
        if (dist > controller.viewRadius) return false;
        if (dist < 1e-3f) return true;
        return !GameEngine.Current.Physics.Raycast(from, d / dist, out _, MathF.Max(0f, dist - 0.2f), controller.generalStats.obstacleMask);
    }
}
