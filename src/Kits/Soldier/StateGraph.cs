using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// A building block of a soldier's behaviour: one asset shared by every soldier whose graph lists it, so it
/// keeps what it needs per soldier on the soldier (its <see cref="StateController"/>), not on itself.
/// </summary>
[SharedWhenCopied]
public abstract class SoldierAction
{
    /// <summary>The asset's name, for logs and graph errors.</summary>
    public string name;

    protected SoldierAction() => name = GetType().Name;

    /// <summary>Called each frame while the state listing this action is current.</summary>
    public virtual void Act(StateController controller) { }

    /// <summary>Called once when the soldier enters a state listing this action, in list order.</summary>
    public virtual void OnEnableAction(StateController controller) { }

    /// <summary>Called when the asset is first put into a graph (some actions make helper assets here).</summary>
    public virtual void OnAssetEnable() { }

    public override string ToString() => name;
}

/// <summary>A test on a transition: each frame it answers for one soldier whether the true or false state follows.</summary>
[SharedWhenCopied]
public abstract class SoldierDecision
{
    public string name;

    protected SoldierDecision() => name = GetType().Name;

    public abstract bool Decide(StateController controller);

    /// <summary>Called when the soldier enters a state with this decision on a transition (last transition first).</summary>
    public virtual void OnEnableDecision(StateController controller) { }

    public override string ToString() => name;
}

/// <summary>One transition of a state: its decision picks <see cref="trueState"/> or <see cref="falseState"/>; a null or empty name keeps the soldier where it is.</summary>
public sealed class SoldierTransition
{
    public SoldierDecision? decision;
    public string? trueState;
    public string? falseState;

    public SoldierTransition() { }

    public SoldierTransition(SoldierDecision decision, string? trueState, string? falseState = null)
    {
        this.decision = decision;
        this.trueState = trueState;
        this.falseState = falseState;
    }
}

/// <summary>A state of the graph: the actions it runs each frame and the transitions it tests, in order.</summary>
public sealed class SoldierState
{
    public string name = "";
    public SoldierAction[] actions = Array.Empty<SoldierAction>();
    public SoldierTransition[] transitions = Array.Empty<SoldierTransition>();

    /// <summary>Resolved by <see cref="StateGraph.Validate"/>: the states each transition leads to (null: stay).</summary>
    internal SoldierState?[] TrueTargets = Array.Empty<SoldierState?>();
    internal SoldierState?[] FalseTargets = Array.Empty<SoldierState?>();

    public override string ToString() => name;
}

/// <summary>A bad state graph: the message names the graph asset and what is wrong.</summary>
public sealed class StateGraphException(string message) : Exception(message);

/// <summary>
/// A soldier kind's behaviour as data: its states, which one it starts in, and the stats every soldier of
/// the kind shares. Checked once before the first soldier runs it.
/// </summary>
[SharedWhenCopied]
public sealed class StateGraph
{
    public string name = "";
    public string startState = "";
    public SoldierState[] states = Array.Empty<SoldierState>();
    public GeneralStats generalStats = new();
    public ClassStats classStats = new();

    bool _validated;

    public SoldierState? Find(string stateName)
    {
        foreach (var s in states) if (s.name == stateName) return s;
        return null;
    }

    public SoldierState Start => Find(startState) ?? throw new StateGraphException($"state graph '{name}': start state '{startState}' does not exist");

    /// <summary>
    /// Checks the graph (a start state, states with actions, transitions with a decision that lead to states
    /// of this graph) and resolves its transitions. Throws <see cref="StateGraphException"/> naming the graph.
    /// </summary>
    public void Validate()
    {
        if (_validated) return;
        string who = $"state graph '{(string.IsNullOrEmpty(name) ? "(unnamed)" : name)}'";
        if (states.Length == 0) throw new StateGraphException($"{who} has no states");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in states)
        {
            if (string.IsNullOrEmpty(s.name)) throw new StateGraphException($"{who} has a state without a name");
            if (!seen.Add(s.name)) throw new StateGraphException($"{who} has two states named '{s.name}'");
        }
        if (Find(startState) == null) throw new StateGraphException($"{who}: start state '{startState}' does not exist");
        foreach (var s in states)
        {
            if (s.actions.Length == 0) throw new StateGraphException($"{who}: state '{s.name}' has no actions");
            for (int i = 0; i < s.actions.Length; i++)
                if (s.actions[i] == null) throw new StateGraphException($"{who}: state '{s.name}' has an empty action slot {i}");
            s.TrueTargets = new SoldierState?[s.transitions.Length];
            s.FalseTargets = new SoldierState?[s.transitions.Length];
            for (int i = 0; i < s.transitions.Length; i++)
            {
                var t = s.transitions[i];
                if (t?.decision == null) throw new StateGraphException($"{who}: transition {i} of state '{s.name}' has no decision");
                s.TrueTargets[i] = Resolve(who, s, t.trueState);
                s.FalseTargets[i] = Resolve(who, s, t.falseState);
            }
        }
        foreach (var s in states)
            foreach (var a in s.actions) a.OnAssetEnable();
        _validated = true;
    }

    SoldierState? Resolve(string who, SoldierState from, string? target)
    {
        if (string.IsNullOrEmpty(target)) return null;
        return Find(target) ?? throw new StateGraphException($"{who}: state '{from.name}' has a transition to missing state '{target}'");
    }

    public override string ToString() => name;
}

/// <summary>What every soldier of a graph shares about moving and seeing.</summary>
[SharedWhenCopied]
public sealed class GeneralStats
{
    public float patrolSpeed = 1.6f;
    public float chaseSpeed = 3.2f;
    public float evadeSpeed = 4.2f;
    /// <summary>Layers a shot can hit.</summary>
    public int shotMask = Layers.DefaultRaycast;
    /// <summary>Layers of living targets.</summary>
    public int targetMask = Layers.Mask(Layers.Player);
    /// <summary>Layers that block sight and hide a cover spot.</summary>
    public int obstacleMask = Layers.Mask(Layers.World, Layers.Default);
    /// <summary>Half the angle of the view cone, degrees.</summary>
    public float viewAngle = 80f;
    /// <summary>Height of the eyes above the feet, standing and crouched behind cover.</summary>
    public float eyeHeight = 1.6f;
    public float crouchEyeHeight = 1f;
    /// <summary>Seconds between two sight checks of one soldier.</summary>
    public float senseInterval = 0.15f;
}

/// <summary>What sets a soldier class apart: its aim, rate, damage, magazine, cover habits and effects.</summary>
[SharedWhenCopied]
public sealed class ClassStats
{
    public float shotErrorRate = 0.04f;
    public float shotRateFactor = 1f;
    public float bulletDamage = 4f;
    public int maxBullets = 24;
    public int maximumBurst = 5;
    public float viewRadius = 40f;
    public float nearRadius = 4f;
    public float perceptionRadius = 18f;
    /// <summary>Percent chance, on an armed test, to move up to a new cover.</summary>
    public int changeCoverChance = 20;
    /// <summary>How much a spot off to the target's side is worth (metres of run per metre aside): flankers' taste.</summary>
    public float flankWeight;
    /// <summary>Seconds a soldier stays down in cover after a burst: a value between these.</summary>
    public float minCoverTime = 1.5f, maxCoverTime = 3f;
    /// <summary>Seconds a soldier keeps firing at a target it no longer sees.</summary>
    public float blindEngageTime = 4f;
    public float health = 100f;
    public Template? shot;
    public Template? bulletHole;
    public Template? sparks;
    public AudioClip? shotSound;
    public AudioClip? reloadSound;
}

/// <summary>A soldier's own running figures that the shared actions and decisions read and write.</summary>
public sealed class SoldierVariables
{
    public int shotsInRound;
    public int currentShots;
    public float startShootTimer;
    public float shotTimer;
    public float waitInCoverTimer;
    public float blindEngageTimer;
    public float coverTime = 2f;
    public bool feelAlert;
    public bool hearAlert;
    public int waitRounds;
    public bool advanceCoverDecision;
    public int patrolIndex;
    /// <summary>The aim target's missing health has been reported for this soldier.</summary>
    public bool reportedNoTargetHealth;
    /// <summary>The focused move of this soldier: where it was heading and whether it has turned to the target yet.</summary>
    public FocusMoveProgress focusMove;
}

/// <summary>Where a focused move was heading and whether the turn to the target is done.</summary>
public struct FocusMoveProgress
{
    public System.Numerics.Vector3 currentDest;
    public bool aligned;
}
