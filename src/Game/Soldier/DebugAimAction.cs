using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// A test action: aims ahead, and at the target whenever it is heard. Its aim lines (red along the muzzle's
/// left, green from the muzzle to the target) are kept for the console to show.
/// </summary>
public sealed class DebugAimAction : SoldierAction
{
    HearDecision? _hearing;
    public (Vector3 From, Vector3 To) leftLine, targetLine;

    public override void OnAssetEnable() => _hearing = new HearDecision();

    public override void OnEnableAction(StateController controller)
    {
        controller.soldierAnimation?.SetPendingAim(true);
        controller.personalTarget = controller.Transform.Position + controller.Transform.Forward * controller.perceptionRadius;
    }

    public override void Act(StateController controller)
    {
        _hearing ??= new HearDecision();
        if (!_hearing.Decide(controller)) return;
        controller.targetInSight = controller.focusSight = true;
        if (controller.aimTarget != null) controller.personalTarget = controller.aimTarget.Position;
        var muzzle = controller.MuzzleTransform;
        leftLine = (muzzle.Position, muzzle.Position - muzzle.Right);
        targetLine = (muzzle.Position, controller.personalTarget);
    }
}
