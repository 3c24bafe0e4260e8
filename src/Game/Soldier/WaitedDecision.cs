using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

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
