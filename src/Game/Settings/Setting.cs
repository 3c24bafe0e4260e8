using System.Globalization;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>How a setting's value is written and read.</summary>
public enum SettingKind
{
    /// <summary>A number in a range, stored as a float.</summary>
    Number,
    /// <summary>A whole number in a range, stored as an int.</summary>
    Whole,
    /// <summary>On or off, stored as an int 0 or 1.</summary>
    Switch,
    /// <summary>One of named choices, stored as the choice's name.</summary>
    Choice,
}

/// <summary>
/// One player setting: its console name, preference key, range and default, and what changing it does to the
/// running game. Values travel as floats (a switch is 0 or 1, a choice its index) so every widget and the console
/// handle them alike.
/// </summary>
public sealed class Setting
{
    public required string Name { get; init; }
    public required string Key { get; init; }
    public required string Section { get; init; }
    public required string Label { get; init; }
    public required SettingKind Kind { get; init; }
    public float Min { get; init; }
    public float Max { get; init; } = 1f;
    public float Default { get; init; }
    /// <summary>Slider and console step; 0 for any value in the range.</summary>
    public float Step { get; init; }
    public string[] Choices { get; init; } = [];
    public string Help { get; init; } = "";

    /// <summary>Replaces the store reading for settings that live under the older switches' own format.</summary>
    public Func<float>? Read { get; init; }
    public Action<float>? Write { get; init; }

    /// <summary>The largest value: a choice's last index, a switch's 1.</summary>
    public float Top => Kind switch { SettingKind.Choice => Choices.Length - 1, SettingKind.Switch => 1f, _ => Max };

    public float Bottom => Kind is SettingKind.Choice or SettingKind.Switch ? 0f : Min;

    public bool InRange(float v) => float.IsFinite(v) && v >= Bottom - 1e-4f && v <= Top + 1e-4f
        && (Kind == SettingKind.Number || MathF.Abs(v - MathF.Round(v)) < 1e-4f);

    /// <summary>The value as the console shows it: a choice by name, a switch as on/off.</summary>
    public string Format(float v) => Kind switch
    {
        SettingKind.Switch => v >= 0.5f ? "on" : "off",
        SettingKind.Choice => Choices[Math.Clamp((int)MathF.Round(v), 0, Choices.Length - 1)],
        SettingKind.Whole => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture),
        _ => v.ToString("0.###", CultureInfo.InvariantCulture),
    };

    /// <summary>The range as README and the console describe it.</summary>
    public string RangeText => Kind switch
    {
        SettingKind.Switch => "on/off",
        SettingKind.Choice => string.Join("/", Choices),
        _ => $"{Format(Min)} to {Format(Max)}",
    };

    /// <summary>Reads a typed value: numbers, on/off/true/false/1/0, or a choice's name or index.</summary>
    public bool TryParse(string text, out float value, out string? problem)
    {
        problem = null;
        text = text.Trim();
        switch (Kind)
        {
            case SettingKind.Switch:
                switch (text.ToLowerInvariant())
                {
                    case "on" or "true" or "1" or "yes": value = 1f; return true;
                    case "off" or "false" or "0" or "no": value = 0f; return true;
                }
                value = 0f;
                problem = $"\"{text}\" is not on or off";
                return false;
            case SettingKind.Choice:
                for (int i = 0; i < Choices.Length; i++)
                    if (Choices[i].Equals(text, StringComparison.OrdinalIgnoreCase)) { value = i; return true; }
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int idx) && idx >= 0 && idx < Choices.Length)
                {
                    value = idx;
                    return true;
                }
                value = 0f;
                problem = $"\"{text}\" is not one of {RangeText}";
                return false;
            default:
                // Read wide: 1e300 is a number outside the range, not "not a number".
                if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double wide) || double.IsNaN(wide))
                {
                    value = 0f;
                    problem = $"\"{text}\" is not a number";
                    return false;
                }
                if (!(wide >= Bottom - 1e-4 && wide <= Top + 1e-4))
                {
                    value = 0f;
                    problem = $"{text} is outside {RangeText}";
                    return false;
                }
                value = (float)wide;
                if (Kind == SettingKind.Whole && MathF.Abs(value - MathF.Round(value)) > 1e-4f)
                {
                    problem = $"{text} is not a whole number";
                    return false;
                }
                if (!InRange(value))
                {
                    problem = $"{text} is outside {RangeText}";
                    return false;
                }
                return true;
        }
    }
}
