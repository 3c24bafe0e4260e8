/*
 * Drops the aim and crouch, asks CoverLookup for a spot, then sends the soldier to whichever cover
 * it holds, new or earlier.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Picks the best cover against the target and runs to it; the burst counts as spent.</summary>
public sealed class FindCoverAction : SoldierAction
{
    public override void OnEnableAction(StateController controller)
    {
        controller.focusSight = false;
        controller.soldierAnimation?.SetPendingAim(false);
        controller.soldierAnimation?.animator?.SetBool("Crouch", false);
        var lookup = CoverLookup.Instance;
        var (hash, spot) = lookup != null ? lookup.GetBestCoverSpot(controller) : (0, StateController.NoCover);
        // Without a lookup or a spot, the held cover and the shot count stay as they were.
        if (StateController.IsNoCover(spot))
        {
            controller.MoveTo(controller.Transform.Position);
            return;
        }
        var target = controller.personalTarget;
        // A spot 9 from the target replaces one 12 away (81 < 144); a tie or a taken spot keeps
        // the old.
        if (Vector3.DistanceSquared(spot, target) < Vector3.DistanceSquared(controller.CoverSpot, target)
            && !(lookup?.TakenByOther(controller, spot, controller.nearRadius) ?? false))
        {
            controller.coverHash = hash;
            controller.CoverSpot = spot;
        }
        if (controller.nav != null) controller.nav.StoppingDistance = 0f;
        controller.MoveTo(controller.CoverSpot, controller.generalStats.evadeSpeed);
        // Makes EndBurstDecision true until AttackAction zeroes the count for a new round.
        controller.variables.currentShots = controller.variables.shotsInRound;
    }
}
