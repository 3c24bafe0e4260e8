using System.Collections;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

// Leaving play. A death switches the behaviour off (the damage component does that), which ends any turn;
// a burrow leaves the fight without a kill.
public partial class AI
{
    protected override void OnDeactivate() => StopTurn();

    /// <summary>
    /// Leaves the fight without a kill: the NPC stops, sinks into the ground over a second and a half and is
    /// removed (the boss's arrival sends the others away like this).
    /// </summary>
    public void Burrow()
    {
        if (damageComponent != null && (damageComponent.IsDead || damageComponent.IsWithdrawn)) return;
        StopAllRoutines();
        StopTurn();
        huntPlayer = false;
        target = null;
        TargetAIComponent = null;
        stepInterval = -1f;
        if (agent != null) agent.Enabled = false;
        SetAnimState(0);
        damageComponent?.Withdraw(BurrowSeconds + 0.1f);
        StartRoutine(Sink(), nameof(Sink));
    }

    const float BurrowSeconds = 1.5f;

    System.Collections.IEnumerator Sink()
    {
        var from = Transform.Position;
        for (float t = 0f; t < BurrowSeconds; t += Time.Delta)
        {
            Transform.Position = from - Vector3.UnitY * (2.2f * t / BurrowSeconds);
            yield return Wait.NextFrame;
        }
    }
}
