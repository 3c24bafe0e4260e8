namespace Deadwave.Kits;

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
