namespace Deadwave.Engine;

/// <summary>
/// A transition to <see cref="To"/>, from <see cref="From"/> or from any state (From null). It fires when all
/// conditions hold and, with an exit time, once the state's normalised time has reached it. Triggers among its
/// conditions are consumed when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string? from, string to, float blend, float? exitTime, AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        Blend = blend;
        ExitTime = exitTime;
        Conditions = conditions;
    }

    public string? From { get; }
    public string To { get; }

    /// <summary>Seconds over which the previous pose blends into the new one.</summary>
    public float Blend { get; set; }

    /// <summary>
    /// Normalised time of the source state before which the transition cannot fire; null for none. Normalised time
    /// keeps counting across loops, so on a looping state it holds from the first time the state reaches it.
    /// </summary>
    public float? ExitTime { get; set; }

    /// <summary>Normalised time at which the target state starts.</summary>
    public float Offset { get; set; }

    /// <summary>Any-state transitions only: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    internal int Target;
    internal (int Param, AnimatorConditionMode Mode, float Threshold)[] Compiled = [];

    public override string ToString() => $"{From ?? "any state"} -> {To}";
}
