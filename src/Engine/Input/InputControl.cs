using System.Diagnostics.CodeAnalysis;

namespace Deadwave.Engine;

public enum InputSourceKind
{
    /// <summary>One key: 1 while held.</summary>
    Key,
    /// <summary>Two opposing keys: -1, 0 or 1.</summary>
    KeyPair,
    PointerButton,
    /// <summary>Horizontal pointer movement this frame × scale.</summary>
    PointerX,
    /// <summary>Vertical pointer movement this frame × scale (pixels grow downward; use a negative scale for up).</summary>
    PointerY,
    Scroll,
    /// <summary>A gamepad axis × scale (sticks get a dead zone).</summary>
    GamepadAxis,
    /// <summary>A gamepad axis as a rate: × scale × frame seconds, so a stick can stand in for pointer movement.</summary>
    GamepadAxisRate,
    GamepadButton,
}

/// <summary>One physical thing that feeds a named control.</summary>
public readonly record struct InputSource(
    InputSourceKind Kind,
    Key Positive = Key.None,
    Key Negative = Key.None,
    int PointerButton = 0,
    GamepadAxis Axis = GamepadAxis.LeftX,
    GamepadButton Button = GamepadButton.South,
    float Scale = 1f)
{
    public static InputSource FromKey(Key key) => new(InputSourceKind.Key, Positive: key);
    public static InputSource FromKeys(Key negative, Key positive) => new(InputSourceKind.KeyPair, Positive: positive, Negative: negative);
    public static InputSource FromPointerButton(int button) => new(InputSourceKind.PointerButton, PointerButton: button);
    public static InputSource FromPointerX(float scale) => new(InputSourceKind.PointerX, Scale: scale);
    public static InputSource FromPointerY(float scale) => new(InputSourceKind.PointerY, Scale: scale);
    public static InputSource FromScroll(float scale = 1f) => new(InputSourceKind.Scroll, Scale: scale);
    public static InputSource FromGamepadAxis(GamepadAxis axis, float scale = 1f) => new(InputSourceKind.GamepadAxis, Axis: axis, Scale: scale);
    public static InputSource FromGamepadAxisRate(GamepadAxis axis, float unitsPerSecond) =>
        new(InputSourceKind.GamepadAxisRate, Axis: axis, Scale: unitsPerSecond);
    public static InputSource FromGamepadButton(GamepadButton button) => new(InputSourceKind.GamepadButton, Button: button);

    /// <summary>Keys and buttons give whole steps (and are what smoothing eases); the rest give measured amounts.</summary>
    public bool IsDigital => Kind is InputSourceKind.Key or InputSourceKind.KeyPair
        or InputSourceKind.PointerButton or InputSourceKind.GamepadButton;
}

/// <summary>A named axis or button ("Horizontal", "Fire1") and what feeds it.</summary>
public sealed class InputControl
{
    public InputControl(string name, params InputSource[] sources)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _sources = sources.ToArray();
    }

    // An array for the per-frame reading: every control is measured every frame.
    internal readonly InputSource[] _sources;

    public string Name { get; }
    public IReadOnlyList<InputSource> Sources => _sources;

    /// <summary>
    /// Keyboard-style axis: the smoothed value eases toward the keys' direction instead of jumping, as movement
    /// keys should feel. Measured sources (sticks) still count at once.
    /// </summary>
    public bool Smoothed { get; init; }

    /// <summary>How fast a smoothed value moves toward a pressed direction, in units per second.</summary>
    public float Sensitivity { get; init; } = 3f;

    /// <summary>How fast a smoothed value falls back to 0 once released, in units per second.</summary>
    public float Gravity { get; init; } = 3f;

    /// <summary>Reversing direction starts from 0 rather than easing back through it.</summary>
    public bool Snap { get; init; } = true;

    /// <summary>Stick readings below this magnitude count as 0; the rest is rescaled to start at 0.</summary>
    public float DeadZone { get; init; } = 0.15f;

    /// <summary>The same control fed by other sources.</summary>
    public InputControl WithSources(params InputSource[] sources) => new(Name, sources)
    {
        Smoothed = Smoothed,
        Sensitivity = Sensitivity,
        Gravity = Gravity,
        Snap = Snap,
        DeadZone = DeadZone,
    };
}
