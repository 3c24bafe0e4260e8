/*
 * Checks how raw input becomes game controls: a fake gamepad feeds a fixed stick value through
 * dead zone and curve, and scripted pointer presses drive a button in toggle and hold mode.
 * Settings are made first, then a step lets the input system take them in, and only then is the
 * control read.
 */
using Deadwave.Engine;

namespace Deadwave.Engine.Tests;

public sealed class StickResponseTests
{
    sealed class Pad(float leftX) : IInputDevice
    {
        public void Poll(InputSnapshot into)
        {
            into.GamepadPresent = true;
            into[GamepadAxis.LeftX] = leftX;
        }
        public bool PointerLocked { get; set; }
        public bool PointerVisible { get; set; } = true;
    }

    /// <summary>
    /// The dead zone is cut off and the rest stretched to 0..1, then raised to the exponent with
    /// the sign kept: (0.5 - 0.3) / 0.7 = 0.2857, and -0.5 squared gives -0.25. A full stick stays
    /// 1 whatever the exponent.
    /// </summary>
    [Theory]
    [InlineData(0.5f, null, 1f, 0.4118f)]   // each control's own 0.15: (0.5 - 0.15) / 0.85
    [InlineData(0.5f, 0.3f, 1f, 0.2857f)]
    [InlineData(0.2f, 0.3f, 1f, 0f)]
    [InlineData(0.5f, 0f, 2f, 0.25f)]
    [InlineData(-0.5f, 0f, 2f, -0.25f)]
    [InlineData(1f, 0.3f, 3f, 1f)]
    public void TheDeadZoneAndCurveShapeTheStick(float stick, float? deadZone, float exponent, float expected)
    {
        using var e = TestEngine.Create();
        e.Input.Device = new Pad(stick);
        e.Input.StickDeadZone = deadZone;
        e.Input.StickExponent = exponent;
        e.Step();
        Assert.Equal(expected, e.Input.GetAxisRaw("Horizontal"), 3);
    }
}

public sealed class ToggleControlTests
{
    [Fact]
    public void AToggledButtonStaysOnFromOnePressToTheNext()
    {
        using var e = TestEngine.Create();
        e.Input.SetToggle("Aim", true);
        e.Step();
        e.Input.Script.HoldPointer(1, 2);
        // The press ends within these 0.2 seconds, so the button reads as on only because the
        // toggle remembers it.
        e.StepSeconds(0.2f);
        Assert.True(e.Input.GetButton("Aim"), "on after the first press, with the button up again");
        e.Input.Script.HoldPointer(1, 2);
        e.StepSeconds(0.2f);
        Assert.False(e.Input.GetButton("Aim"));

        // Back to holding: the button is held only while pressed.
        e.Input.SetToggle("Aim", false);
        e.Input.Script.HoldPointer(1, 2);
        e.Step();
        Assert.True(e.Input.GetButton("Aim"));
        e.StepSeconds(0.2f);
        Assert.False(e.Input.GetButton("Aim"));
    }
}
