using System.Collections;
using Deadwave.Engine;

namespace Deadwave.Game;

// Staggered: knocked off balance (a revive's blast), the NPC stands where it is and neither moves nor strikes
// until it recovers. Held as an attack under way, which every movement and strike order already waits for.
public partial class AI
{
    float _staggeredUntil = float.NegativeInfinity;

    /// <summary>True while the NPC is staggered.</summary>
    public bool Staggered => Now < _staggeredUntil;

    /// <summary>Holds the NPC still for <paramref name="seconds"/> of game time (a longer stagger under way is kept).</summary>
    public void Stagger(float seconds)
    {
        if (!(seconds > 0f)) return;
        bool running = Staggered;
        _staggeredUntil = Math.Max(_staggeredUntil, Now + seconds);
        if (!running) StartRoutine(HoldStaggered(), nameof(HoldStaggered));
    }

    IEnumerator HoldStaggered()
    {
        while (Staggered)
        {
            // A strike that was already swinging ends by itself and clears the flag: set it again every frame.
            attackFinished = false;
            speedAmt = 0f;
            StopAgent();
            SetAnimState(0);
            yield return Wait.NextFrame;
        }
        attackFinished = true;
    }
}
