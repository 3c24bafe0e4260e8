/*
 * Maps control names to the keys, pointer inputs and gamepad inputs that answer them. Create fills
 * a new table on each call and Install assigns one to an engine, replacing whatever bindings it
 * had. The names are a contract by plain string: TouchControls reads "TouchMode" and drives
 * "Horizontal", "Mouse X", "Fire" and others by the same spelling, so a rename here has to be
 * matched there.
 */
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>The game's named controls; the game puts them on an engine's input at start.</summary>
public static class DefaultBindings
{
    /// <summary>Look units per pixel of pointer movement.</summary>
    public const float PointerScale = 0.1f;

    /// <summary>Look units per second at full stick deflection: 10 pixels of pointer movement per 1/60 s frame.</summary>
    public const float StickLookRate = 60f;

    /// <summary>A fresh table of the game's controls: keyboard and mouse, plus a gamepad where one is present.</summary>
    public static InputBindings Create()
    {
        var b = new InputBindings();
        // Each pair lists the negative key first: A or Left pulls toward -1, D or Right toward +1.
        // Only the two movement axes are marked Smoothed.
        b.Add(new InputControl("Horizontal",
            InputSource.FromKeys(Key.A, Key.D), InputSource.FromKeys(Key.Left, Key.Right),
            InputSource.FromGamepadAxis(GamepadAxis.LeftX))
        { Smoothed = true });
        b.Add(new InputControl("Vertical",
            InputSource.FromKeys(Key.S, Key.W), InputSource.FromKeys(Key.Down, Key.Up),
            InputSource.FromGamepadAxis(GamepadAxis.LeftY))
        { Smoothed = true });
        // The pointer reports a distance, but a held stick is a speed, hence the rate source: full
        // tilt for half a second gives 30 units, as much as 300 pixels of pointer travel.
        b.Add("Mouse X", InputSource.FromPointerX(PointerScale),
            InputSource.FromGamepadAxisRate(GamepadAxis.RightX, StickLookRate));
        // Pixels grow downward; looking up is positive.
        b.Add("Mouse Y", InputSource.FromPointerY(-PointerScale),
            InputSource.FromGamepadAxisRate(GamepadAxis.RightY, StickLookRate));
        b.Add("Mouse Scroll Wheel", InputSource.FromScroll());

        // One array serves both names below, so "Fire1" and "Fire" cannot drift apart.
        // TouchControls likewise holds both together.
        InputSource[] fire =
        {
            InputSource.FromPointerButton(0), InputSource.FromKey(Key.LeftControl),
            InputSource.FromGamepadAxis(GamepadAxis.RightTrigger),
        };
        b.Add("Fire1", fire);
        b.Add("Fire", fire);
        b.Add("Aim", InputSource.FromPointerButton(1), InputSource.FromGamepadAxis(GamepadAxis.LeftTrigger));
        // The right trigger is also among the fire sources, so one pull answers to three names.
        b.Add("Xbox R Trigger", InputSource.FromGamepadAxis(GamepadAxis.RightTrigger));
        b.Add("ThrowGrenade", InputSource.FromKey(Key.G), InputSource.FromGamepadButton(GamepadButton.RightBumper));
        b.Add("Use", InputSource.FromKey(Key.E), InputSource.FromGamepadButton(GamepadButton.North));
        b.Add("Jump", InputSource.FromKey(Key.Space), InputSource.FromGamepadButton(GamepadButton.South));
        b.Add("Crouch", InputSource.FromKey(Key.C), InputSource.FromGamepadButton(GamepadButton.RightStick));
        b.Add("Sprint", InputSource.FromKey(Key.LeftShift), InputSource.FromGamepadButton(GamepadButton.LeftStick));
        b.Add("Reload", InputSource.FromKey(Key.R), InputSource.FromGamepadButton(GamepadButton.West));
        // Relies on the digit keys having consecutive values: i = 3 binds "Slot3" to Digit0 + 3.
        // The 0 key gets no slot.
        for (int i = 1; i <= 9; i++) b.Add("Slot" + i, InputSource.FromKey(Key.Digit0 + i));
        b.Add("Prone", InputSource.FromKey(Key.Z));
        b.Add("Melee", InputSource.FromKey(Key.V), InputSource.FromGamepadButton(GamepadButton.East));
        b.Add("View", InputSource.FromKey(Key.T), InputSource.FromGamepadButton(GamepadButton.Back));
        b.Add("LeanLeft", InputSource.FromKey(Key.Q));
        b.Add("LeanRight", InputSource.FromKey(Key.X));
        b.Add("Heal", InputSource.FromKey(Key.H));
        b.Add("NextWeapon", InputSource.FromKey(Key.Tab), InputSource.FromGamepadButton(GamepadButton.LeftBumper));
        b.Add("Knife", InputSource.FromKey(Key.F));
        b.Add("TouchMode", InputSource.FromKey(Key.F2));
        // Escape also answers "Cancel" below, and the gamepad's South and East buttons serve both
        // play and menu names, so one press can raise two controls at once.
        b.Add("Pause", InputSource.FromKey(Key.Escape), InputSource.FromKey(Key.P),
            InputSource.FromGamepadButton(GamepadButton.Start));
        b.Add("Submit", InputSource.FromKey(Key.Enter), InputSource.FromKey(Key.KeypadEnter),
            InputSource.FromGamepadButton(GamepadButton.South));
        b.Add("Cancel", InputSource.FromKey(Key.Escape), InputSource.FromGamepadButton(GamepadButton.East));
        return b;
    }

    /// <summary>Gives <paramref name="engine"/>'s input the game's controls.</summary>
    public static void Install(GameEngine engine)
    {
        // Throws before anything is changed.
        ArgumentNullException.ThrowIfNull(engine);
        engine.Input.Bindings = Create();
    }
}
