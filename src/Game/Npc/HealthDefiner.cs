using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>A plain health counter: at or below 0, every further hit fires the "Attack" trigger.</summary>
public class HealthDefiner : Behaviour
{
    public int totalHealth;
    public EnemyAi? enemyAi;

    public void ApplyDamage(int value)
    {
        totalHealth -= value;
        if (totalHealth > 0) return;
        var anim = enemyAi?.anim;
        if (anim?.Controller != null) anim.SetTrigger(AI.AttackTrigger);
    }
}
