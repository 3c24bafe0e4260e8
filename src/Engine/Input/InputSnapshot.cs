using System.Numerics;
using System.Text;

namespace Deadwave.Engine;

/// <summary>Gamepad axes. Sticks run -1..1 with up and right positive; triggers run 0..1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>Gamepad buttons, named by position so that they fit any pad layout.</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftBumper, RightBumper,
    Back, Start,
    LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>
/// What the devices report for one frame. It is reused every frame: <see cref="Clear"/> resets it and
/// <see cref="IInputDevice.Poll"/> fills it in.
/// </summary>
public sealed class InputSnapshot
{
    public const int PointerButtonCount = 3;
    public static readonly int GamepadAxisCount = Enum.GetValues<GamepadAxis>().Length;
    public static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;

    /// <summary>Keys held, indexed by <see cref="Key"/>.</summary>
    public bool[] Keys { get; } = new bool[KeyNames.Count];

    /// <summary>Pointer buttons held: 0 left, 1 right, 2 middle.</summary>
    public bool[] PointerButtons { get; } = new bool[PointerButtonCount];

    /// <summary>
    /// Keys that went down since the last poll, held or not now: a tap quicker than a frame shows only here.
    /// </summary>
    public bool[] KeyTaps { get; } = new bool[KeyNames.Count];

    /// <summary>Pointer buttons that went down since the last poll, held or not now (a quick click, a touchpad tap).</summary>
    public bool[] PointerTaps { get; } = new bool[PointerButtonCount];

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Pointer movement since the last frame, in pixels (y grows downward). Reported while locked too.</summary>
    public Vector2 PointerDelta { get; set; }

    /// <summary>Scroll wheel movement this frame, in notches; positive away from the player.</summary>
    public float ScrollDelta { get; set; }

    public bool GamepadPresent { get; set; }

    /// <summary>Indexed by <see cref="GamepadAxis"/>.</summary>
    public float[] GamepadAxes { get; } = new float[GamepadAxisCount];

    /// <summary>Indexed by <see cref="GamepadButton"/>.</summary>
    public bool[] GamepadButtons { get; } = new bool[GamepadButtonCount];

    /// <summary>Text typed this frame, in order (with key repeat, as the system produces it).</summary>
    public StringBuilder TypedText { get; } = new();

    public bool this[Key key]
    {
        get => Keys[(int)key];
        set => Keys[(int)key] = value;
    }

    public float this[GamepadAxis axis]
    {
        get => GamepadAxes[(int)axis];
        set => GamepadAxes[(int)axis] = value;
    }

    public bool this[GamepadButton button]
    {
        get => GamepadButtons[(int)button];
        set => GamepadButtons[(int)button] = value;
    }

    /// <summary>Adds one typed character given as a Unicode code point; invalid code points are dropped.</summary>
    public void AddTyped(int codePoint)
    {
        if (!Rune.IsValid(codePoint)) return;
        Span<char> chars = stackalloc char[2];
        int n = new Rune(codePoint).EncodeToUtf16(chars);
        TypedText.Append(chars[..n]);
    }

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(PointerButtons);
        Array.Clear(KeyTaps);
        Array.Clear(PointerTaps);
        PointerPosition = Vector2.Zero;
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0f;
        GamepadPresent = false;
        Array.Clear(GamepadAxes);
        Array.Clear(GamepadButtons);
        TypedText.Clear();
        Unfocused = false;
    }

    /// <summary>The window is not the one the system sends keys to (another window is in front).</summary>
    public bool Unfocused { get; set; }
}
