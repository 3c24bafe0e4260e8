using System.Numerics;
using System.Runtime.CompilerServices;

namespace Deadwave.Engine;

/// <summary>
/// What the player is pressing this frame: named axes and buttons from <see cref="Bindings"/>, raw keys and the
/// pointer. The engine calls <see cref="BeginFrame"/> first thing every frame; everything read afterwards in
/// that frame sees the same state, and "down"/"up" are true for exactly the one frame where the state changed.
/// </summary>
public sealed class Input
{
    readonly Log _log;
    readonly InputSnapshot _frame = new();
    readonly bool[] _keysBefore = new bool[KeyNames.Count];
    readonly bool[] _pointerBefore = new bool[InputSnapshot.PointerButtonCount];
    readonly HashSet<string> _reportedNames = new(StringComparer.Ordinal);
    readonly HashSet<string> _reportedKeyNames = new(StringComparer.Ordinal);

    IInputDevice _device;
    InputBindings _bindings;
    int _bindingsVersion = -1;
    bool _pointerLocked;
    bool _pointerVisible = true;

    // Per control, parallel to the bindings' list.
    float[] _raw = Array.Empty<float>();
    float[] _value = Array.Empty<float>();
    float[] _smoothed = Array.Empty<float>();
    bool[] _held = Array.Empty<bool>();
    bool[] _heldBefore = Array.Empty<bool>();

    public Input(IInputDevice device) : this(device, new Log()) { }

    public Input(IInputDevice device, Log log)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _device = device;
        // Empty until the game installs its controls.
        _bindings = new InputBindings();
        Script = new ScriptedInput(this);
        ApplyPointerMode();
    }

    /// <summary>Where physical input comes from; a new device takes over the current pointer lock and visibility.</summary>
    public IInputDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _device = value;
            ApplyPointerMode();
        }
    }

    /// <summary>The named axes and buttons. Replacing the table starts every control from rest.</summary>
    public InputBindings Bindings
    {
        get => _bindings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _bindings = value;
            _bindingsVersion = -1;
        }
    }

    public ScriptedInput Script { get; }

    /// <summary>While set, it takes each frame's input first, and scripted controls are held at rest too.</summary>
    public IInputFilter? Filter { get; set; }

    /// <summary>Text typed this frame (device and script), or empty.</summary>
    public string TypedText { get; private set; } = "";

    public Vector2 PointerPosition => _frame.PointerPosition;
    public Vector2 PointerDelta => _frame.PointerDelta;
    public float ScrollDelta => _frame.ScrollDelta;
    public bool GamepadPresent => _frame.GamepadPresent;

    /// <summary>False while another window has the keyboard: the game should pause and let the pointer go.</summary>
    public bool WindowFocused => !_frame.Unfocused;

    public bool PointerLocked
    {
        get => _pointerLocked;
        set
        {
            _pointerLocked = value;
            _device.PointerLocked = value;
        }
    }

    public bool PointerVisible
    {
        get => _pointerVisible;
        set
        {
            _pointerVisible = value;
            _device.PointerVisible = value;
        }
    }

    void ApplyPointerMode()
    {
        _device.PointerLocked = _pointerLocked;
        _device.PointerVisible = _pointerVisible;
    }

    /// <summary>A journal between the device and the frame (recording or replaying); null for plain play.</summary>
    public IInputTap? Tap { get; set; }

    /// <summary>Samples the device, adds the script and works out this frame's edges and smoothed axes.</summary>
    public void BeginFrame(float realDelta)
    {
        float dt = float.IsFinite(realDelta) && realDelta > 0f ? realDelta : 0f;

        Array.Copy(_frame.Keys, _keysBefore, _keysBefore.Length);
        Array.Copy(_frame.PointerButtons, _pointerBefore, _pointerBefore.Length);
        _frame.Clear();
        if (Tap != null) Tap.Poll(_device, _frame);
        else _device.Poll(_frame);
        Script.Apply(_frame, dt);
        KeepTaps();
        Filter?.Take(_frame);
        TypedText = _frame.TypedText.Length > 0 ? _frame.TypedText.ToString() : "";

        if (_bindingsVersion != _bindings.Version) ResetControls();
        var controls = _bindings.ControlList;
        for (int i = 0; i < controls.Count; i++) UpdateControl(i, controls[i], dt);
    }

    // A press and release between two polls would leave nothing held; it counts as held for this one frame
    // instead, so it is down now and up the next, like the shortest press a frame can see.
    void KeepTaps()
    {
        var keys = _frame.Keys;
        var taps = _frame.KeyTaps;
        for (int k = 0; k < keys.Length; k++) keys[k] |= taps[k];
        var buttons = _frame.PointerButtons;
        for (int b = 0; b < buttons.Length; b++) buttons[b] |= _frame.PointerTaps[b];
    }

    void ResetControls()
    {
        Array.Clear(_nameSlot);
        int n = _bindings.Controls.Count;
        _raw = new float[n];
        _value = new float[n];
        _smoothed = new float[n];
        _held = new bool[n];
        _heldBefore = new bool[n];
        _latched = new bool[n];
        _pressedBefore = new bool[n];
        _isToggle = new bool[n];
        for (int i = 0; i < n; i++) _isToggle[i] = _toggles.Contains(_bindings.Controls[i].Name);
        _bindingsVersion = _bindings.Version;
    }

    readonly HashSet<string> _toggles = new(StringComparer.OrdinalIgnoreCase);
    bool[] _latched = [], _pressedBefore = [], _isToggle = [];

    /// <summary>
    /// Makes a button toggle: each press turns it on or off instead of holding it (aim, crouch, sprint for players
    /// who cannot or would rather not hold a key). Scripted input still holds exactly.
    /// </summary>
    public void SetToggle(string control, bool toggle)
    {
        bool changed = toggle ? _toggles.Add(control) : _toggles.Remove(control);
        if (changed && _bindings.IndexOf(control) is int i and >= 0 && i < _isToggle.Length)
        {
            _isToggle[i] = toggle;
            _latched[i] = false;
        }
    }

    public bool IsToggle(string control) => _toggles.Contains(control);

    /// <summary>The last rumble asked of the pad (strengths 0..1 and seconds), for figures and tests.</summary>
    public (float Left, float Right, float Seconds) LastVibration { get; private set; }

    /// <summary>Runs the pad's motors, where the device can.</summary>
    public void Vibrate(float left, float right, float seconds)
    {
        left = Math.Clamp(left, 0f, 1f);
        right = Math.Clamp(right, 0f, 1f);
        if (left <= 0f && right <= 0f) return;
        LastVibration = (left, right, seconds);
        _device.Vibrate(left, right, seconds);
    }

    void UpdateControl(int i, InputControl control, float dt)
    {
        _heldBefore[i] = _held[i];
        float raw, value;
        if (Filter == null && Script.TryGetControl(control.Name, out float scripted))
        {
            // A scripted value is exact, and smoothing carries on from it once released.
            raw = value = _smoothed[i] = scripted;
        }
        else
        {
            Measure(control, dt, out float digital, out float analog);
            raw = Larger(digital, analog);
            if (control.Smoothed)
            {
                _smoothed[i] = Ease(_smoothed[i], digital, control, dt);
                value = Larger(_smoothed[i], analog);
            }
            else
            {
                value = raw;
            }
            if (_isToggle[i])
            {
                bool pressed = MathF.Abs(raw) > 0.5f;
                if (pressed && !_pressedBefore[i]) _latched[i] = !_latched[i];
                _pressedBefore[i] = pressed;
                raw = value = _latched[i] ? 1f : 0f;
            }
        }
        _raw[i] = raw;
        _value[i] = value;
        _held[i] = MathF.Abs(raw) > 0.5f;
    }

    // The keys' combined direction and the strongest measured source of a control this frame.
    void Measure(InputControl control, float dt, out float digital, out float analog)
    {
        digital = 0f;
        analog = 0f;
        var sources = control._sources;
        for (int s = 0; s < sources.Length; s++)
        {
            ref readonly var src = ref sources[s];
            float v = src.Kind switch
            {
                InputSourceKind.Key => KeyHeld(src.Positive) ? 1f : 0f,
                InputSourceKind.KeyPair => (KeyHeld(src.Positive) ? 1f : 0f) - (KeyHeld(src.Negative) ? 1f : 0f),
                InputSourceKind.PointerButton => GetPointerButton(src.PointerButton) ? 1f : 0f,
                InputSourceKind.GamepadButton => _frame.GamepadPresent && _frame[src.Button] ? 1f : 0f,
                InputSourceKind.PointerX => _frame.PointerDelta.X * src.Scale,
                InputSourceKind.PointerY => _frame.PointerDelta.Y * src.Scale,
                InputSourceKind.Scroll => _frame.ScrollDelta * src.Scale,
                InputSourceKind.GamepadAxis => GamepadValue(src.Axis, control.DeadZone) * src.Scale,
                InputSourceKind.GamepadAxisRate => GamepadValue(src.Axis, control.DeadZone) * src.Scale * dt,
                _ => 0f,
            };
            // Keys add up, so that Left and D held together cancel like A and D do.
            if (src.IsDigital) digital += v;
            else analog = Larger(analog, v);
        }
        digital = Math.Clamp(digital, -1f, 1f);
    }

    /// <summary>The player's stick dead zone for every control (null keeps each control's own).</summary>
    public float? StickDeadZone { get; set; }

    /// <summary>The sticks' response curve: past the dead zone the deflection is raised to this power (1 is straight).</summary>
    public float StickExponent { get; set; } = 1f;

    float GamepadValue(GamepadAxis axis, float deadZone)
    {
        deadZone = Math.Clamp(StickDeadZone ?? deadZone, 0f, 0.95f);
        if (!_frame.GamepadPresent) return 0f;
        float v = _frame[axis];
        if (!float.IsFinite(v)) return 0f;
        if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger) return Math.Clamp(v, 0f, 1f);
        v = Math.Clamp(v, -1f, 1f);
        float m = MathF.Abs(v);
        if (m <= deadZone) return 0f;
        float x = (m - deadZone) / (1f - deadZone);
        if (StickExponent != 1f && StickExponent > 0f) x = MathF.Pow(x, StickExponent);
        return MathF.CopySign(x, v);
    }

    static float Ease(float current, float target, InputControl control, float dt)
    {
        if (target != 0f)
        {
            if (control.Snap && current != 0f && MathF.Sign(current) != MathF.Sign(target)) current = 0f;
            return MoveTowards(current, target, control.Sensitivity * dt);
        }
        return MoveTowards(current, 0f, control.Gravity * dt);
    }

    static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.CopySign(step, to - from);

    static float Larger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    bool KeyHeld(Key key) => (uint)key < (uint)_frame.Keys.Length && _frame.Keys[(int)key];

    // ---- named axes and buttons ----

    /// <summary>The axis value: smoothed for keyboard axes, raw for pointer and stick axes, 0/1 for buttons.</summary>
    public float GetAxis(string name) => Find(name) is int i and >= 0 ? _value[i] : 0f;

    /// <summary>The axis value without smoothing.</summary>
    public float GetAxisRaw(string name) => Find(name) is int i and >= 0 ? _raw[i] : 0f;

    /// <summary>Held this frame (an axis counts as held beyond half way).</summary>
    public bool GetButton(string name) => Find(name) is int i and >= 0 && _held[i];

    public bool GetButtonDown(string name) => Find(name) is int i and >= 0 && _held[i] && !_heldBefore[i];

    public bool GetButtonUp(string name) => Find(name) is int i and >= 0 && !_held[i] && _heldBefore[i];

    /// <summary>Holds a named button or axis for some real seconds (the console's <c>press</c>); a key name works too.</summary>
    public bool Press(string name, float seconds)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_bindings.Contains(name)) return Script.Hold(name, seconds);
        if (KeyNames.TryParse(name, out var key))
        {
            Script.PressKey(key, seconds);
            return true;
        }
        _log.Error($"input: there is no button, axis or key named \"{name}\"");
        return false;
    }

    // Behaviours ask for the same few names every frame, each time with the same string: a small table keyed by
    // the string itself answers those without hashing their letters (a wrong or new string takes the named lookup).
    // A name looks in a few neighbouring slots, so that two names sharing a slot do not push each other out every
    // frame (the player's controls alone are some 30 names).
    const int NameSlots = 128, NameProbes = 4;
    readonly string?[] _nameSlot = new string?[NameSlots];
    readonly int[] _nameIndex = new int[NameSlots];

    int Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_bindingsVersion != _bindings.Version) ResetControls();
        int home = RuntimeHelpers.GetHashCode(name), free = home & (NameSlots - 1);
        for (int p = 0; p < NameProbes; p++)
        {
            int slot = (home + p) & (NameSlots - 1);
            var held = _nameSlot[slot];
            if (ReferenceEquals(held, name)) return _nameIndex[slot];
            if (held == null) { free = slot; break; }
        }
        int i = _bindings.IndexOf(name);
        if (i >= 0) { _nameSlot[free] = name; _nameIndex[free] = i; }
        // Behaviours ask every frame; one line per wrong name is enough.
        if (i < 0 && _reportedNames.Add(name)) _log.Error($"input: there is no axis or button named \"{name}\"");
        return i;
    }

    internal bool RequireControl(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_bindings.Contains(name)) return true;
        _log.Error($"input: there is no axis or button named \"{name}\"");
        return false;
    }

    // ---- keys ----

    public bool GetKey(Key key) => KeyHeld(key);
    public bool GetKeyDown(Key key) => KeyHeld(key) && !_keysBefore[(int)key];
    public bool GetKeyUp(Key key) => (uint)key < (uint)_keysBefore.Length && !_frame.Keys[(int)key] && _keysBefore[(int)key];

    /// <summary>A key by name: "r", "left shift", "space", "escape", "1" (case does not matter).</summary>
    public bool GetKey(string keyName) => ParseKey(keyName, out var k) && GetKey(k);
    public bool GetKeyDown(string keyName) => ParseKey(keyName, out var k) && GetKeyDown(k);
    public bool GetKeyUp(string keyName) => ParseKey(keyName, out var k) && GetKeyUp(k);

    bool ParseKey(string keyName, out Key key)
    {
        if (KeyNames.TryParse(keyName, out key)) return true;
        if (_reportedKeyNames.Add(keyName)) _log.Error($"input: there is no key named \"{keyName}\"");
        return false;
    }

    // ---- pointer ----

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public bool GetPointerButton(int button) =>
        (uint)button < (uint)_frame.PointerButtons.Length && _frame.PointerButtons[button];

    public bool GetPointerButtonDown(int button) => GetPointerButton(button) && !_pointerBefore[button];

    public bool GetPointerButtonUp(int button) =>
        (uint)button < (uint)_pointerBefore.Length && !_frame.PointerButtons[button] && _pointerBefore[button];
}
