using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Starts a reload when the magazine is empty; the soldier animation ends it.</summary>
public sealed class ReloadAction : SoldierAction
{
    public override void Act(StateController controller)
    {
        if (controller.reloading || controller.bullets > 0) return;
        controller.soldierAnimation?.animator?.SetTrigger("Reload");
        controller.reloading = true;
        controller.PlayAtMuzzle(controller.classStats.reloadSound, 2f);
    }
}
