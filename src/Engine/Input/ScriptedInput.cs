using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Deadwave.Engine;

/// <summary>
/// Input given by code rather than hands: tests, the console's <c>press</c> command and the built-in bot.
/// A scripted control overrides what the device says about it; scripted keys and pointer buttons add to the
/// device's. Timed holds count real seconds, so they run out even while the game is paused.
/// </summary>
public sealed class ScriptedInput
{
    // Timer slack, so that a hold of 0.5 s at 1/60 s frames lasts 30 frames despite float rounding.
    const float Slack = 1e-4f;

    struct Timer
    {
        public float Value;
        public float Remaining;
        public bool Started;
    }

    readonly Input _input;
    readonly Dictionary<string, Timer> _controls = new(StringComparer.OrdinalIgnoreCase);
    readonly List<string> _expired = new();
    readonly Timer[] _keys = new Timer[KeyNames.Count];
    readonly bool[] _keyActive = new bool[KeyNames.Count];
    readonly int[] _clicks = new int[InputSnapshot.PointerButtonCount];
    readonly StringBuilder _typed = new();
    Vector2? _pendingMove;
    Vector2? _pointer;
    Vector2 _lastDevicePointer;
    Vector2 _lastPointer;

    internal ScriptedInput(Input input) => _input = input;

    /// <summary>
    /// Holds a named button or axis at <paramref name="value"/> for <paramref name="seconds"/> of real time
    /// (at least one frame). Returns false and logs an error for a name the bindings do not have.
    /// </summary>
    public bool Hold(string buttonOrAxisName, float seconds, float value = 1f)
    {
        if (!_input.RequireControl(buttonOrAxisName)) return false;
        _controls[buttonOrAxisName] = new Timer { Value = value, Remaining = float.IsNaN(seconds) ? 0f : seconds };
        return true;
    }

    /// <summary>Holds a named axis or button at a value until <see cref="Release"/>.</summary>
    public bool SetAxis(string name, float value) => Hold(name, float.PositiveInfinity, value);

    /// <summary>Gives a named control back to the device. Returns whether it was scripted.</summary>
    public bool Release(string name) => _controls.Remove(name);

    /// <summary>Holds a key for <paramref name="seconds"/> of real time (at least one frame).</summary>
    public void PressKey(Key key, float seconds)
    {
        if ((uint)key >= (uint)_keys.Length || key == Key.None) return;
        _keys[(int)key] = new Timer { Value = 1f, Remaining = float.IsNaN(seconds) ? 0f : seconds };
        _keyActive[(int)key] = true;
    }

    public void ReleaseKey(Key key)
    {
        if ((uint)key < (uint)_keyActive.Length) _keyActive[(int)key] = false;
    }

    /// <summary>Puts the pointer at a window position next frame; the move also shows as pointer movement.</summary>
    public void MovePointer(Vector2 to) => _pendingMove = to;

    /// <summary>A click: the button is down next frame and up the frame after.</summary>
    public void ClickPointer(int button)
    {
        if ((uint)button < (uint)_clicks.Length) _clicks[button] = 1;
    }

    /// <summary>Holds a pointer button down for <paramref name="frames"/> frames from next frame (a press or a drag).</summary>
    public void HoldPointer(int button, int frames)
    {
        if ((uint)button < (uint)_clicks.Length) _clicks[button] = Math.Max(1, frames);
    }

    /// <summary>Text that arrives next frame as if typed.</summary>
    public void Type(string text) => _typed.Append(text);

    /// <summary>Drops every scripted hold, key, click, pointer position and pending text.</summary>
    public void ReleaseAll()
    {
        _controls.Clear();
        Array.Clear(_keyActive);
        Array.Clear(_clicks);
        _typed.Clear();
        _pendingMove = null;
        _pointer = null;
    }

    /// <summary>Whether a named control is scripted this frame, and at what value.</summary>
    internal bool TryGetControl(string name, out float value)
    {
        if (_controls.Count > 0 && _controls.TryGetValue(name, out var hold))
        {
            value = hold.Value;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Counts down the holds by the real time since the last frame and adds the script to the device's frame.</summary>
    /// <summary>Plays the window losing focus (another window in front) until set back.</summary>
    public bool FocusLost { get; set; }

    internal void Apply(InputSnapshot frame, float realDelta)
    {
        if (FocusLost) frame.Unfocused = true;
        if (_controls.Count > 0)
        {
            foreach (var name in _controls.Keys)
            {
                ref var hold = ref CollectionsMarshal.GetValueRefOrNullRef(_controls, name);
                if (!Advance(ref hold, realDelta)) _expired.Add(name);
            }
            foreach (var name in _expired) _controls.Remove(name);
            _expired.Clear();
        }

        for (int k = 0; k < _keys.Length; k++)
        {
            if (!_keyActive[k]) continue;
            if (Advance(ref _keys[k], realDelta)) frame.Keys[k] = true;
            else _keyActive[k] = false;
        }

        for (int b = 0; b < _clicks.Length; b++)
        {
            if (_clicks[b] == 0) continue;
            frame.PointerButtons[b] = true;
            _clicks[b]--;
        }

        ApplyPointer(frame);

        if (_typed.Length > 0)
        {
            frame.TypedText.Append(_typed);
            _typed.Clear();
        }
    }

    // A hold counts down only once it has been seen for a frame; false when it has run out.
    static bool Advance(ref Timer hold, float realDelta)
    {
        if (hold.Started)
        {
            hold.Remaining -= realDelta;
            if (hold.Remaining <= Slack) return false;
        }
        hold.Started = true;
        return true;
    }

    // The scripted position stays until the real pointer moves, so a headless device reporting (0,0) every
    // frame does not pull it back; whoever moved the pointer last wins.
    void ApplyPointer(InputSnapshot frame)
    {
        Vector2 device = frame.PointerPosition;
        if (_pendingMove is Vector2 to)
        {
            frame.PointerDelta += to - _lastPointer;
            _pointer = to;
            _pendingMove = null;
        }
        else if (_pointer != null && device != _lastDevicePointer)
        {
            _pointer = null;
        }
        _lastDevicePointer = device;
        if (_pointer is Vector2 p) frame.PointerPosition = p;
        _lastPointer = frame.PointerPosition;
    }
}
