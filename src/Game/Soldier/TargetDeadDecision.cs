using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>The aim target's health says it is dead; a target without one is a set-up error.</summary>
public sealed class TargetDeadDecision : SoldierDecision
{
    public override bool Decide(StateController controller)
    {
        var health = controller.aimTarget?.Root.SceneObject.Get<HealthManager>();
        if (health == null)
        {
            // Once per soldier: the same fault every frame would bury the log.
            if (!controller.variables.reportedNoTargetHealth)
                GameEngine.Current.Log.Error("Assign a health manager to" + controller.SceneObject.Name);
            controller.variables.reportedNoTargetHealth = true;
            return false;
        }
        return health.dead;
    }
}
