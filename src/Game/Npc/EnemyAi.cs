using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Holds the zombie animator at idle while neither walking nor running is asked for.</summary>
public class EnemyAi : Behaviour
{
    public Animator? anim;
    public bool startRun;
    public bool startWalk;

    protected override void OnFrame()
    {
        if (!startWalk && !startRun && anim?.Controller != null) anim.SetInteger(AI.AnimStateParam, 0);
    }
}
