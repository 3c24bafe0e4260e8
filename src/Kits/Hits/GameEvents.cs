using System.Runtime.CompilerServices;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>What the kits ask of the level they are played in; the game answers it.</summary>
public interface ILevelRules
{
    /// <summary>Head shots count only while the scene has a level controller to count them.</summary>
    bool CountsHeadShots { get; }

    /// <summary>
    /// True while a result panel, the revive offer or the pause panel is up: the player is out of play then, and
    /// a blast landing in that frame must not hurt or kill them behind the panel.
    /// </summary>
    bool PlayerOutOfPlay { get; }
}

/// <summary>
/// Where the kits tell the game what happened in play (a kill, a head shot, cash earned, a soldier down) and ask
/// it about the level. The kits sit below the game, so the game subscribes here and sets <see cref="Level"/>;
/// one set per engine, so two engines in one process never reach each other's game.
/// </summary>
public sealed class GameEvents
{
    static readonly ConditionalWeakTable<GameEngine, GameEvents> s_of = new();

    readonly GameEngine _engine;

    GameEvents(GameEngine engine) => _engine = engine;

    /// <summary>The events of <paramref name="engine"/>.</summary>
    public static GameEvents Of(GameEngine engine) => s_of.GetValue(engine, static e => new GameEvents(e));

    /// <summary>The game's answers about the level; unset: head shots do not count and the player is always in play.</summary>
    public ILevelRules? Level { get; set; }

    /// <summary>An enemy died (a zombie, a soldier, a target): the level counts one kill.</summary>
    public event Action<SceneObject>? Killed;

    /// <summary>A head was hit while the level counts head shots.</summary>
    public event Action? HeadShot;

    /// <summary>Cash the player earned (the kill reward).</summary>
    public event Action<int>? CashEarned;

    /// <summary>A soldier's health ran out: what it drops is the game's to decide, before its kill is counted.</summary>
    public event Action<SoldierHealth>? SoldierDown;

    public bool PlayerOutOfPlay => Level?.PlayerOutOfPlay == true;

    /// <summary>Every kill is reported here, once; a kill nobody listens for is a wiring fault worth a line.</summary>
    public void ReportKill(SceneObject enemy)
    {
        if (Killed == null) _engine.Log.Error($"'{enemy.Name}' died but no game is listening for kills");
        Killed?.Invoke(enemy);
    }

    /// <summary>Counts a head shot when the level counts them; whether it did.</summary>
    public bool ReportHeadShot()
    {
        if (Level?.CountsHeadShots != true) return false;
        HeadShot?.Invoke();
        return true;
    }

    public void EarnCash(int amount) => CashEarned?.Invoke(amount);

    public void ReportSoldierDown(SoldierHealth soldier) => SoldierDown?.Invoke(soldier);
}
