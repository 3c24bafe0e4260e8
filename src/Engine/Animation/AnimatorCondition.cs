/*
 * Describes one test a transition makes on a named parameter, with int and float operands sharing
 * a single float threshold. The factory methods pair a mode with its operand but check nothing.
 * AnimatorController.Build later looks the name up and rejects a mode that does not suit the
 * parameter's type.
 */
namespace Deadwave.Engine;

public enum AnimatorConditionMode { IntEquals, IntNotEquals, IntGreater, IntLess, FloatGreater, FloatLess, IsTrue, IsFalse, TriggerSet }

/// <summary>One condition of a transition, on a named parameter.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    /// <summary>
    /// The int is converted to float, which is exact for magnitudes up to 16,777,216; beyond that,
    /// neighbouring values can share one threshold.
    /// </summary>
    public static AnimatorCondition IntEquals(string parameter, int value) => new(parameter, AnimatorConditionMode.IntEquals, value);
    public static AnimatorCondition IntNotEquals(string parameter, int value) => new(parameter, AnimatorConditionMode.IntNotEquals, value);
    public static AnimatorCondition IntGreater(string parameter, int value) => new(parameter, AnimatorConditionMode.IntGreater, value);
    public static AnimatorCondition IntLess(string parameter, int value) => new(parameter, AnimatorConditionMode.IntLess, value);
    public static AnimatorCondition FloatGreater(string parameter, float value) => new(parameter, AnimatorConditionMode.FloatGreater, value);
    public static AnimatorCondition FloatLess(string parameter, float value) => new(parameter, AnimatorConditionMode.FloatLess, value);
    /// <summary>
    /// The threshold stays at 0 here, as the mode alone states the test.
    /// </summary>
    public static AnimatorCondition IsTrue(string parameter) => new(parameter, AnimatorConditionMode.IsTrue);
    public static AnimatorCondition IsFalse(string parameter) => new(parameter, AnimatorConditionMode.IsFalse);
    public static AnimatorCondition Trigger(string parameter) => new(parameter, AnimatorConditionMode.TriggerSet);

    /// <summary>
    /// Build puts this text in its type mismatch error, so IntGreater("Ammo", 3) reads as "Ammo
    /// &gt; 3". TriggerSet takes the fallback branch.
    /// </summary>
    public override string ToString() => Mode switch
    {
        AnimatorConditionMode.IntEquals => $"{Parameter} == {Threshold}",
        AnimatorConditionMode.IntNotEquals => $"{Parameter} != {Threshold}",
        AnimatorConditionMode.IntGreater or AnimatorConditionMode.FloatGreater => $"{Parameter} > {Threshold}",
        AnimatorConditionMode.IntLess or AnimatorConditionMode.FloatLess => $"{Parameter} < {Threshold}",
        AnimatorConditionMode.IsTrue => Parameter,
        AnimatorConditionMode.IsFalse => "!" + Parameter,
        _ => Parameter + " (trigger)",
    };
}
