/*
 * Builds the two state graphs that drive soldiers, one StateGraph per call. Rifleman and Assaulter
 * supply only numbers; Build lays out the states they share and adds two more for the assaulter.
 * States refer to each other by name, so control moves through the graph by matching strings. The
 * main fight loop runs TakeCover, Attack, Cover and back to Attack.
 */
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// The soldiers' behaviour as data: the rifleman holds one cover and fires bursts from it; the assaulter
/// moves up from cover to cover, firing as it goes, and hunts a target it has lost. Both patrol until they see
/// or hear the player, or are hit.
/// </summary>
public static class SoldierGraphs
{
    static SoldierState S(string name, SoldierAction[] actions, params SoldierTransition[] transitions) =>
        new() { name = name, actions = actions, transitions = transitions };

    /// <summary>
    /// A null name gives that outcome no target state, as in Cover, where only a false
    /// TakeCoverDecision leads to Attack.
    /// </summary>
    static SoldierTransition T(SoldierDecision d, string? whenTrue, string? whenFalse = null) => new(d, whenTrue, whenFalse);

    /// <summary>
    /// Each name serves both as a state's name and as a transition's target, so a graph must hold
    /// each state its transitions name.
    /// </summary>
    public const string Patrol = "Patrol", Alert = "Alert", ExitFocus = "ExitFocus", TakeCover = "TakeCover",
        Attack = "Attack", Cover = "Cover", Advance = "Advance", Hunt = "Hunt";

    /// <summary>
    /// Compared with the assaulter, the cover change chance is 10 against 60 and the cover times
    /// are longer. flankWeight is not set here, so it keeps the ClassStats default.
    /// </summary>
    public static StateGraph Rifleman() => Build("Rifleman", assault: false, new ClassStats
    {
        shotErrorRate = 0.03f,
        shotRateFactor = 1f,
        bulletDamage = 5f,
        maxBullets = 20,
        maximumBurst = 6,
        viewRadius = 45f,
        nearRadius = 4f,
        perceptionRadius = 20f,
        changeCoverChance = 10,
        minCoverTime = 1.5f,
        maxCoverTime = 3f,
        blindEngageTime = 4f,
        health = 100f,
    }, new GeneralStats { patrolSpeed = 1.5f, chaseSpeed = 3f, evadeSpeed = 4f });

    public static StateGraph Assaulter() => Build("Assaulter", assault: true, new ClassStats
    {
        shotErrorRate = 0.04f,
        shotRateFactor = 1.2f,
        bulletDamage = 4f,
        maxBullets = 30,
        maximumBurst = 5,
        viewRadius = 40f,
        nearRadius = 4f,
        perceptionRadius = 22f,
        changeCoverChance = 60,
        flankWeight = 0.6f,
        minCoverTime = 1f,
        maxCoverTime = 2f,
        blindEngageTime = 3f,
        health = 120f,
    }, new GeneralStats { patrolSpeed = 1.7f, chaseSpeed = 3.4f, evadeSpeed = 4.4f });

    /// <summary>
    /// The assault flag changes two targets, Attack's lost engagement and Cover's advance, and adds
    /// the states they then lead to.
    /// </summary>
    static StateGraph Build(string name, bool assault, ClassStats cs, GeneralStats gs)
    {
        // These five objects are reused by several states of one graph, but each call makes new
        // ones, so the two graphs share none. WaitedDecision is made per state because the waits
        // differ, 5 in Alert and 1.5 in ExitFocus.
        var targetDead = new TargetDeadDecision();
        var look = new LookDecision();
        var reached = new ReachedPointDecision();
        var attack = new AttackAction();
        var reload = new ReloadAction();
        var states = new List<SoldierState>
        {
            S(Patrol, new SoldierAction[] { new PatrolAction() },
                T(look, TakeCover), T(new FeelAlertDecision(), Alert), T(new HearDecision(), Alert)),
            S(Alert, new SoldierAction[] { new SpotFocusAction() },
                T(look, TakeCover), T(new WaitedDecision { maxTimeToWait = 5f }, ExitFocus)),
            S(ExitFocus, new SoldierAction[] { new ExitFocusAction() },
                T(new WaitedDecision { maxTimeToWait = 1.5f }, Patrol)),
            S(TakeCover, new SoldierAction[] { new FindCoverAction() },
                T(targetDead, ExitFocus), T(reached, Attack)),
            S(Attack, new SoldierAction[] { attack, reload },
                T(targetDead, ExitFocus), T(new EndBurstDecision(), Cover), T(new EngagementDecision(), assault ? Hunt : Alert)),
            S(Cover, new SoldierAction[] { new ReturnToCoverAction(), new HoldCoverAction(), reload },
                T(targetDead, ExitFocus), T(new AdvanceCoverDecision(), assault ? Advance : TakeCover), T(new TakeCoverDecision(), null, Attack)),
        };
        // Only the assaulter's transitions name Advance and Hunt; the rifleman's go to TakeCover
        // and Alert instead, so its graph needs neither.
        if (assault)
        {
            // Attack and reload run beside the cover search, which lets the assaulter fire on the
            // move.
            states.Add(S(Advance, new SoldierAction[] { new FindCoverAction(), new FocusMoveAction(), attack, reload },
                T(targetDead, ExitFocus), T(reached, Attack)));
            states.Add(S(Hunt, new SoldierAction[] { new GoToShotSpotAction() },
                T(look, TakeCover), T(reached, Alert)));
        }
        return new StateGraph { name = name, startState = Patrol, states = states.ToArray(), classStats = cs, generalStats = gs };
    }
}
