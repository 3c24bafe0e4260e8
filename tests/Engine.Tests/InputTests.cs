/*
 * Drives Input frame by frame from a fake device and checks what its buttons, axes, keys, pointer
 * and typed text report. A test sets the device state or queues a scripted action, calls
 * BeginFrame, and reads the result; nothing set on the device shows before that call. BeginFrame
 * also moves time on by the given step, which decides how long scripted holds last and how far
 * eased axes move. Each test gets its own log, device and Input with the default bindings.
 */
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Engine.Tests;

public sealed class InputTests
{
    const float Frame = 1f / 60f;

    /// <summary>A device whose state the test sets between frames.</summary>
    sealed class TestDevice : IInputDevice
    {
        /// <summary>
        /// The state stays as set from one poll to the next. Taps, movement and typed text
        /// therefore repeat every frame until the test clears them.
        /// </summary>
        public readonly InputSnapshot State = new();
        public bool PointerLocked { get; set; }
        public bool PointerVisible { get; set; } = true;

        /// <summary>
        /// Copies values into the caller's snapshot instead of handing over the arrays, so a later
        /// change to State reaches Input only at the next poll.
        /// </summary>
        public void Poll(InputSnapshot into)
        {
            Array.Copy(State.Keys, into.Keys, into.Keys.Length);
            Array.Copy(State.PointerButtons, into.PointerButtons, into.PointerButtons.Length);
            Array.Copy(State.KeyTaps, into.KeyTaps, into.KeyTaps.Length);
            Array.Copy(State.PointerTaps, into.PointerTaps, into.PointerTaps.Length);
            into.PointerPosition = State.PointerPosition;
            into.PointerDelta = State.PointerDelta;
            into.ScrollDelta = State.ScrollDelta;
            into.GamepadPresent = State.GamepadPresent;
            Array.Copy(State.GamepadAxes, into.GamepadAxes, into.GamepadAxes.Length);
            Array.Copy(State.GamepadButtons, into.GamepadButtons, into.GamepadButtons.Length);
            // Text is appended where everything else is overwritten, so the snapshot must arrive
            // with its text empty or old characters would show again.
            into.TypedText.Append(State.TypedText);
        }
    }

    readonly Log _log = new() { EchoToConsole = false };
    readonly TestDevice _device = new();
    readonly Input _input;

    public InputTests()
    {
        // Capture starts before Input is made, so nothing it logs is missed.
        _log.Capture();
        _input = new Input(_device, _log) { Bindings = DefaultBindings.Create() };
    }

    [Theory]
    [InlineData("Fire", -1)] // left mouse button
    [InlineData("Aim", -2)] // right mouse button
    [InlineData("Pause", (int)Key.Escape)]
    [InlineData("Jump", (int)Key.Space)]
    public void Press_and_release_between_two_frames_is_held_for_one_frame(string control, int source)
    {
        // A first frame with nothing pressed, so that the tap is a change from a known idle state.
        _input.BeginFrame(Frame);
        // Negative sources stand for pointer buttons: -1 becomes index 0 and -2 becomes index 1.
        // Only the tap flag is set, never the held state, as when press and release both fall
        // between two polls.
        if (source < 0) _device.State.PointerTaps[-source - 1] = true;
        else _device.State.KeyTaps[source] = true;
        _input.BeginFrame(Frame);
        Assert.Equal((true, true), (_input.GetButton(control), _input.GetButtonDown(control)));
        if (source < 0) Assert.True(_input.GetPointerButtonDown(-source - 1));
        else Assert.True(_input.GetKeyDown((Key)source));

        // Without this the device would report the tap again and the button would not come up.
        Array.Clear(_device.State.PointerTaps);
        Array.Clear(_device.State.KeyTaps);
        _input.BeginFrame(Frame);
        Assert.Equal((false, true), (_input.GetButton(control), _input.GetButtonUp(control)));
        _input.BeginFrame(Frame);
        Assert.False(_input.GetButtonUp(control));
    }

    [Fact]
    public void A_name_asked_every_frame_reads_the_control_of_the_table_in_use()
    {
        const string name = "Thrust";
        // Thrust sits second in this table and is fed by W; both facts change in the next table.
        _input.Bindings = new InputBindings().Add("Other", InputSource.FromKey(Key.Q)).Add(name, InputSource.FromKey(Key.W));
        _device.State.Keys[(int)Key.W] = true;
        _input.BeginFrame(Frame);
        Assert.True(_input.GetButton(name));
        Assert.True(_input.GetButton(name));

        // The same string, a new table where it sits elsewhere and is fed by another key.
        _input.Bindings = new InputBindings().Add(name, InputSource.FromKey(Key.E)).Add("Other", InputSource.FromKey(Key.W));
        _input.BeginFrame(Frame);
        // W is still down. Reading the old place in the table (now Other, fed by W) or the old key
        // would give true.
        Assert.False(_input.GetButton(name));
        Assert.True(_input.GetButton("Other"));
        _device.State.Keys[(int)Key.E] = true;
        _input.BeginFrame(Frame);
        Assert.True(_input.GetButton(name));
    }

    [Theory]
    [InlineData(0.5f, Frame, 30)]
    [InlineData(0f, Frame, 1)] // a tap still lasts one frame
    [InlineData(0.1f, 0.05f, 2)]
    [InlineData(1f, 1f / 30f, 30)]
    public void Scripted_hold_is_down_once_held_for_its_real_time_and_up_once(float seconds, float dt, int frames)
    {
        // The expected count is the hold time over the frame time: 0.5 s at 1/60 s is 30 frames,
        // and 0.1 s at 0.05 s is 2.
        Assert.True(_input.Script.Hold("Jump", seconds));
        int held = 0, downs = 0, ups = 0, downFrame = -1, upFrame = -1;
        // Ten frames beyond the hold, so a late release or a second press would be counted.
        for (int f = 0; f < frames + 10; f++)
        {
            _input.BeginFrame(dt);
            if (_input.GetButton("Jump")) held++;
            if (_input.GetButtonDown("Jump")) { downs++; downFrame = f; }
            if (_input.GetButtonUp("Jump")) { ups++; upFrame = f; }
        }
        Assert.Equal(frames, held);
        Assert.Equal((1, 1), (downs, ups));
        // Frames count from zero, so a hold of 30 frames goes down in frame 0, is last held in
        // frame 29 and comes up in frame 30.
        Assert.Equal((0, frames), (downFrame, upFrame));
    }

    [Fact]
    public void Device_key_edges_last_one_frame_for_the_key_and_its_button()
    {
        var seen = new List<(bool Down, bool Held, bool Up, bool ButtonDown, bool ButtonUp)>();
        // The key goes down in the second frame and up in the fifth. Each edge shows in that one
        // frame, for the key and for the Reload button it feeds.
        bool[] pressed = { false, true, true, true, false, false };
        foreach (bool p in pressed)
        {
            _device.State[Key.R] = p;
            _input.BeginFrame(Frame);
            seen.Add((_input.GetKeyDown(Key.R), _input.GetKey(Key.R), _input.GetKeyUp(Key.R),
                _input.GetButtonDown("Reload"), _input.GetButtonUp("Reload")));
        }
        Assert.Equal(new[]
        {
            (false, false, false, false, false),
            (true, true, false, true, false),
            (false, true, false, false, false),
            (false, true, false, false, false),
            (false, false, true, false, true),
            (false, false, false, false, false),
        }, seen);
    }

    [Theory]
    [InlineData(Key.A, Key.None, -1f)]
    [InlineData(Key.None, Key.D, 1f)]
    [InlineData(Key.A, Key.D, 0f)]
    [InlineData(Key.Left, Key.D, 0f)] // opposing keys of different pairs cancel too
    [InlineData(Key.Right, Key.None, 1f)]
    public void Opposing_keys_make_one_axis(Key first, Key second, float expected)
    {
        // Rows with one key write the entry for Key.None as well, which must not move the axis.
        _device.State[first] = true;
        _device.State[second] = true;
        _input.BeginFrame(Frame);
        Assert.Equal(expected, _input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Keyboard_axis_eases_in_falls_back_and_snaps_on_reversal()
    {
        const float dt = 0.1f; // 3 units a second: 0.3 a frame
        _device.State[Key.D] = true;
        var values = new List<float>();
        for (int f = 0; f < 5; f++) { _input.BeginFrame(dt); values.Add(_input.GetAxis("Horizontal")); }
        _device.State[Key.D] = false;
        // With no key down the value falls back at the same rate, from 1 to 0.7, rather than
        // dropping to zero.
        _input.BeginFrame(dt);
        values.Add(_input.GetAxis("Horizontal"));
        _device.State[Key.A] = true;
        // The reversal discards the remaining 0.7 and starts from zero: 0 - 0.3 = -0.3. Easing
        // alone would have given 0.4.
        _input.BeginFrame(dt);
        values.Add(_input.GetAxis("Horizontal"));

        // Rounded because repeated float additions of 0.3 do not land exactly on these values.
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f, 1f, 1f, 0.7f, -0.3f }, values.Select(v => MathF.Round(v, 4)));
        Assert.Equal(-1f, _input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Unknown_names_are_logged_once_each_and_read_as_nothing()
    {
        _input.BeginFrame(Frame);
        Assert.Equal(0f, _input.GetAxis("Strafe"));
        Assert.Equal(0f, _input.GetAxisRaw("Strafe"));
        Assert.False(_input.GetButtonDown("Strafe"));
        Assert.False(_input.GetKey("hyper"));
        Assert.False(_input.GetKey("hyper"));
        // Five reads but two names: the three Strafe reads share one error although they go
        // through different methods, and both hyper reads share the other.
        Assert.Equal(2, _log.ErrorCount);
        Assert.True(_log.Contains("\"Strafe\"") && _log.Contains("\"hyper\""));

        // Press finds neither a button nor a key called Teleport, so it refuses and logs the name.
        Assert.False(_input.Press("Teleport", 1f));
        Assert.True(_log.Contains("\"Teleport\""));
    }

    [Theory]
    [InlineData("left shift", Key.LeftShift)]
    [InlineData("Left Shift", Key.LeftShift)]
    [InlineData("r", Key.R)]
    [InlineData("R", Key.R)]
    [InlineData("q", Key.Q)]
    [InlineData("t", Key.T)]
    [InlineData("space", Key.Space)]
    [InlineData("escape", Key.Escape)]
    [InlineData("1", Key.Digit1)]
    [InlineData("f5", Key.F5)]
    [InlineData("`", Key.Backquote)]
    [InlineData("PageDown", Key.PageDown)]
    public void Key_names_find_their_key(string name, Key key)
    {
        _device.State[key] = true;
        _input.BeginFrame(Frame);
        Assert.True(_input.GetKey(name));
        Assert.True(_input.GetKeyDown(name));

        _device.State[key] = false;
        // Another key goes down as this one comes up, so a name that led to any key at all would
        // fail. The choice between A and B keeps the two keys different.
        _device.State[key == Key.A ? Key.B : Key.A] = true;
        _input.BeginFrame(Frame);
        Assert.False(_input.GetKey(name));
        Assert.True(_input.GetKeyUp(name));
        // Also proves that each spelling was recognised, since an unknown name would have logged
        // an error.
        Assert.Equal(0, _log.ErrorCount);
    }

    [Fact]
    public void Scripted_axis_overrides_the_device_until_released()
    {
        _device.State[Key.D] = true;
        // The lower-case name must reach the same axis as Horizontal below. The scripted value
        // shows in full in its first frame, without easing.
        _input.Script.SetAxis("horizontal", -0.25f);
        _input.BeginFrame(Frame);
        Assert.Equal(-0.25f, _input.GetAxis("Horizontal"));
        Assert.Equal(-0.25f, _input.GetAxisRaw("Horizontal"));

        Assert.True(_input.Script.Release("Horizontal"));
        _input.BeginFrame(Frame);
        // D was held throughout, so the device's value returns in the first frame after the
        // release.
        Assert.Equal(1f, _input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Buttons_read_as_axes_and_axes_as_buttons()
    {
        _device.State.PointerButtons[0] = true;
        _device.State.GamepadPresent = true;
        _device.State[GamepadAxis.LeftX] = 0.9f;
        _device.State[GamepadAxis.LeftTrigger] = 0.3f;
        _input.BeginFrame(Frame);

        Assert.Equal(1f, _input.GetAxis("Fire1"));
        // The stick at 0.9 is past the press threshold, so the axis also answers as a button.
        Assert.True(_input.GetButton("Horizontal"));
        Assert.False(_input.GetButton("Aim")); // a trigger pulled less than half way is not a press
        Assert.Equal(0.3f, _input.GetAxis("Aim"));
    }

    [Theory]
    [InlineData(0.7f, true)]
    [InlineData(0.3f, false)]
    public void Right_trigger_fires(float trigger, bool fires)
    {
        _device.State.GamepadPresent = true;
        _device.State[GamepadAxis.RightTrigger] = trigger;
        _input.BeginFrame(Frame);
        Assert.Equal(fires, _input.GetButtonDown("Fire"));
        // The analogue value is reported unchanged in both rows, even where 0.3 is too little to
        // fire.
        Assert.Equal(trigger, _input.GetAxis("Xbox R Trigger"));
    }

    [Fact]
    public void Gamepad_is_ignored_when_absent_and_sticks_have_a_dead_zone()
    {
        // The stick is pushed fully over while GamepadPresent is still unset, so its value must
        // not get through.
        _device.State[GamepadAxis.LeftX] = 1f;
        _input.BeginFrame(Frame);
        Assert.Equal(0f, _input.GetAxisRaw("Horizontal"));

        _device.State.GamepadPresent = true;
        _device.State[GamepadAxis.LeftX] = 0.1f;
        _input.BeginFrame(Frame);
        // The gamepad is present now, but 0.1 lies inside the dead zone and reads as exactly zero.
        Assert.Equal(0f, _input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Pointer_axes_are_raw_movement_times_sensitivity_with_up_positive()
    {
        // The device counts y downward, so -20 is an upward move and must read as positive on
        // Mouse Y.
        _device.State.PointerDelta = new Vector2(10f, -20f);
        _input.BeginFrame(Frame);
        Assert.Equal(10f * DefaultBindings.PointerScale, _input.GetAxis("Mouse X"));
        Assert.Equal(20f * DefaultBindings.PointerScale, _input.GetAxis("Mouse Y"));

        _device.State.PointerDelta = Vector2.Zero;
        _input.BeginFrame(Frame);
        Assert.Equal(0f, _input.GetAxis("Mouse X")); // no easing back: look stops when the mouse stops
    }

    [Fact]
    public void Scripted_click_and_pointer_move()
    {
        // The pointer starts at the origin, so moving it to (300, 200) gives a delta of the same
        // size in that frame.
        _input.Script.MovePointer(new Vector2(300, 200));
        _input.Script.ClickPointer(0);
        _input.BeginFrame(Frame);
        Assert.True(_input.GetPointerButtonDown(0));
        Assert.True(_input.GetButtonDown("Fire1"));
        Assert.Equal(new Vector2(300, 200), _input.PointerPosition);
        Assert.Equal(new Vector2(300, 200), _input.PointerDelta);

        // The click lasted one frame: this one reports the release, with no movement left over.
        _input.BeginFrame(Frame);
        Assert.True(_input.GetPointerButtonUp(0));
        Assert.False(_input.GetPointerButton(0));
        Assert.Equal(new Vector2(300, 200), _input.PointerPosition); // stays where the script put it
        Assert.Equal(Vector2.Zero, _input.PointerDelta);

        _device.State.PointerPosition = new Vector2(5, 6); // the real mouse moves: it takes over
        _input.BeginFrame(Frame);
        Assert.Equal(new Vector2(5, 6), _input.PointerPosition);
    }

    [Fact]
    public void Typed_text_arrives_for_one_frame()
    {
        _device.State.AddTyped('a');
        _device.State.AddTyped(0x1F9DF); // outside the 16-bit range
        _input.Script.Type("!");
        _input.BeginFrame(Frame);
        // Device text comes first, then the scripted text. The second character takes two chars in
        // the string, so it must arrive as a whole pair.
        Assert.Equal("a\U0001F9DF!", _input.TypedText);

        _device.State.TypedText.Clear();
        _input.BeginFrame(Frame);
        Assert.Equal("", _input.TypedText);
    }

    [Fact]
    public void Press_takes_buttons_and_key_names()
    {
        Assert.True(_input.Press("Sprint", 0.05f));
        // No button is called g, so it is taken as a key name; the key then feeds ThrowGrenade as
        // a real press would.
        Assert.True(_input.Press("g", 0.05f));
        _input.BeginFrame(Frame);
        Assert.True(_input.GetButton("Sprint"));
        Assert.True(_input.GetButtonDown("ThrowGrenade"));
        // 0.05 s is three frames of 1/60 s. One has passed, so the third of these is the fourth
        // frame and finds both released.
        for (int f = 0; f < 3; f++) _input.BeginFrame(Frame);
        Assert.False(_input.GetButton("Sprint"));
        Assert.False(_input.GetKey(Key.G));
    }

    [Fact]
    public void Pointer_mode_is_forwarded_and_carried_to_a_new_device()
    {
        _input.PointerLocked = true;
        _input.PointerVisible = false;
        Assert.True(_device.PointerLocked);
        Assert.False(_device.PointerVisible);

        var next = new NullInputDevice();
        // The new device has its own defaults; swapping it in must apply the mode already chosen,
        // or the pointer would come free.
        _input.Device = next;
        Assert.True(next.PointerLocked);
        Assert.False(next.PointerVisible);
    }
}
