using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>The burst is over: as many shots counted as the round was drawn for.</summary>
public sealed class EndBurstDecision : SoldierDecision
{
    public override bool Decide(StateController controller) =>
        controller.variables.currentShots >= controller.variables.shotsInRound;
}

/// <summary>The soldier felt the alert (a hit, a nearby shot).</summary>
public sealed class FeelAlertDecision : SoldierDecision
{
    public override bool Decide(StateController controller) => controller.variables.feelAlert;
}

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

/// <summary>Back to cover once the burst is over and the wait in cover is not up, if a cover spot has been found.</summary>
public sealed class TakeCoverDecision : SoldierDecision
{
    public override bool Decide(StateController controller)
    {
        var v = controller.variables;
        if (v.currentShots < v.shotsInRound || v.waitInCoverTimer > v.coverTime) return false;
        return !StateController.IsNoCover(controller.CoverSpot);
    }
}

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

/// <summary>
/// A wait of a random time up to <see cref="maxTimeToWait"/>. The timing lives on the asset: any soldier entering
/// a state that uses it restarts the wait for every soldier using it.
/// </summary>
public sealed class WaitedDecision : SoldierDecision
{
    public float maxTimeToWait = 2f;
    public float timeToWait;
    public float startTime;

    public override void OnEnableDecision(StateController controller)
    {
        timeToWait = GameEngine.Current.Random.Range(0f, maxTimeToWait);
        startTime = (float)GameEngine.Current.Time.GameTime;
    }

    public override bool Decide(StateController controller) =>
        timeToWait <= (float)GameEngine.Current.Time.GameTime - startTime;
}

/// <summary>
/// Move up to a new cover now and then: armed on every second entry of the state (with the default
/// <see cref="waitRounds"/>), it answers true with the class's change-cover chance unless the target is near.
/// </summary>
public sealed class AdvanceCoverDecision : SoldierDecision
{
    public int waitRounds = 1;
    public SoldierDecision? targetNear = new FocusDecision { radius = FocusSense.Near };

    public override void OnEnableDecision(StateController controller)
    {
        var v = controller.variables;
        v.waitRounds++;
        v.advanceCoverDecision = GameEngine.Current.Random.Value < controller.classStats.changeCoverChance / 100f;
    }

    public override bool Decide(StateController controller)
    {
        var v = controller.variables;
        if (waitRounds >= v.waitRounds) return false;
        v.waitRounds = 0;
        return v.advanceCoverDecision && !(targetNear?.Decide(controller) ?? false);
    }
}
