using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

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
