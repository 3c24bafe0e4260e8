using Deadwave.Engine;

namespace Deadwave.Kits;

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
