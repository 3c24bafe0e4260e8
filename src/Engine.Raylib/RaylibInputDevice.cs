using Deadwave.Engine;
using Raylib_cs;
using RKey = Raylib_cs.KeyboardKey;
using RL = Raylib_cs.Raylib;
using RPad = Raylib_cs.GamepadButton;

namespace Deadwave.Engine.Raylib;

/// <summary>The window's keyboard, mouse and first gamepad, read once a frame.</summary>
public sealed class RaylibInputDevice : IInputDevice
{
    // Raylib passes this on to the pad where its platform layer drives motors, and ignores it where it does not.
    public void Vibrate(float left, float right, float seconds)
    {
        if (RL.IsGamepadAvailable(0)) RL.SetGamepadVibration(0, Math.Clamp(left, 0f, 1f), Math.Clamp(right, 0f, 1f), MathF.Max(0f, seconds));
    }

    static readonly (Key Key, RKey Native)[] s_keys = BuildKeys();
    static readonly (GamepadButton Button, RPad Native)[] s_pad =
    {
        (GamepadButton.South, RPad.RightFaceDown), (GamepadButton.East, RPad.RightFaceRight),
        (GamepadButton.West, RPad.RightFaceLeft), (GamepadButton.North, RPad.RightFaceUp),
        (GamepadButton.LeftBumper, RPad.LeftTrigger1), (GamepadButton.RightBumper, RPad.RightTrigger1),
        (GamepadButton.Back, RPad.MiddleLeft), (GamepadButton.Start, RPad.MiddleRight),
        (GamepadButton.LeftStick, RPad.LeftThumb), (GamepadButton.RightStick, RPad.RightThumb),
        (GamepadButton.DpadUp, RPad.LeftFaceUp), (GamepadButton.DpadDown, RPad.LeftFaceDown),
        (GamepadButton.DpadLeft, RPad.LeftFaceLeft), (GamepadButton.DpadRight, RPad.LeftFaceRight),
    };

    static readonly Dictionary<RKey, Key> s_byNative = s_keys.ToDictionary(k => k.Native, k => k.Key);

    bool _locked;
    bool _visible = true;
    // Locking warps the cursor to the middle; the jump is not the player's movement.
    int _skipDelta = 2;

    static (Key, RKey)[] BuildKeys()
    {
        var list = new List<(Key, RKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, RKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, RKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, RKey.F1 + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Keypad0 + i, RKey.Kp0 + i));
        list.AddRange(new (Key, RKey)[]
        {
            (Key.Space, RKey.Space), (Key.Enter, RKey.Enter), (Key.Escape, RKey.Escape), (Key.Tab, RKey.Tab),
            (Key.Backspace, RKey.Backspace), (Key.Delete, RKey.Delete), (Key.Insert, RKey.Insert),
            (Key.Up, RKey.Up), (Key.Down, RKey.Down), (Key.Left, RKey.Left), (Key.Right, RKey.Right),
            (Key.LeftShift, RKey.LeftShift), (Key.RightShift, RKey.RightShift),
            (Key.LeftControl, RKey.LeftControl), (Key.RightControl, RKey.RightControl),
            (Key.LeftAlt, RKey.LeftAlt), (Key.RightAlt, RKey.RightAlt),
            (Key.Home, RKey.Home), (Key.End, RKey.End), (Key.PageUp, RKey.PageUp), (Key.PageDown, RKey.PageDown),
            (Key.Backquote, RKey.Grave), (Key.Minus, RKey.Minus), (Key.Equals, RKey.Equal), (Key.Comma, RKey.Comma),
            (Key.Period, RKey.Period), (Key.Slash, RKey.Slash), (Key.Backslash, RKey.Backslash),
            (Key.Semicolon, RKey.Semicolon), (Key.Apostrophe, RKey.Apostrophe),
            (Key.LeftBracket, RKey.LeftBracket), (Key.RightBracket, RKey.RightBracket), (Key.CapsLock, RKey.CapsLock),
            (Key.KeypadPeriod, RKey.KpDecimal), (Key.KeypadDivide, RKey.KpDivide), (Key.KeypadMultiply, RKey.KpMultiply),
            (Key.KeypadMinus, RKey.KpSubtract), (Key.KeypadPlus, RKey.KpAdd), (Key.KeypadEnter, RKey.KpEnter),
        });
        return list.ToArray();
    }

    // Keys the last poll took from the window's queue, by native code: the console's own keys look here too,
    // since a quick tap never shows in the window's held state.
    readonly bool[] _tappedNative = new bool[512];

    /// <summary>Whether the last poll saw <paramref name="key"/> go down, however briefly.</summary>
    public bool Tapped(RKey key) => (uint)key < (uint)_tappedNative.Length && _tappedNative[(int)key];

    /// <summary>Forgets the last poll's taps: a device set aside (the console took the keys) reports none of them later.</summary>
    public void ForgetTaps() => Array.Clear(_tappedNative);

    public void Poll(InputSnapshot into)
    {
        foreach (var (key, native) in s_keys) if (RL.IsKeyDown(native)) into[key] = true;
        // The window queues every key press, so a key pressed and let go within one frame is still seen.
        Array.Clear(_tappedNative);
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            if ((uint)code < (uint)_tappedNative.Length) _tappedNative[code] = true;
            if (s_byNative.TryGetValue((RKey)code, out var tapped)) into.KeyTaps[(int)tapped] = true;
        }
        // Mouse buttons have no such queue here: a click pressed and let go between two frames leaves no trace.
        into.PointerButtons[0] = RL.IsMouseButtonDown(MouseButton.Left);
        into.PointerButtons[1] = RL.IsMouseButtonDown(MouseButton.Right);
        into.PointerButtons[2] = RL.IsMouseButtonDown(MouseButton.Middle);
        into.PointerPosition = RL.GetMousePosition();
        var delta = RL.GetMouseDelta();
        if (_skipDelta > 0) { _skipDelta--; delta = default; }
        into.PointerDelta = delta;
        into.ScrollDelta = RL.GetMouseWheelMove();
        into.Unfocused = !RL.IsWindowFocused();
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) into.AddTyped(c);

        if (RL.IsGamepadAvailable(0))
        {
            into.GamepadPresent = true;
            into[GamepadAxis.LeftX] = RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX);
            into[GamepadAxis.LeftY] = -RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY);
            into[GamepadAxis.RightX] = RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX);
            into[GamepadAxis.RightY] = -RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY);
            // Triggers rest at -1 on the device; the game reads 0..1.
            into[GamepadAxis.LeftTrigger] = (RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            into[GamepadAxis.RightTrigger] = (RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f;
            foreach (var (button, native) in s_pad) if (RL.IsGamepadButtonDown(0, native)) into[button] = true;
        }
    }

    public bool PointerLocked
    {
        get => _locked;
        set
        {
            if (_locked != value) _skipDelta = 2;
            _locked = value;
            if (!RL.IsWindowReady()) return;
            if (value) RL.DisableCursor();
            else
            {
                RL.EnableCursor();
                if (!_visible) RL.HideCursor();
            }
        }
    }

    public bool PointerVisible
    {
        get => _visible;
        set
        {
            _visible = value;
            if (!RL.IsWindowReady() || _locked) return;
            if (value) RL.ShowCursor(); else RL.HideCursor();
        }
    }
}
