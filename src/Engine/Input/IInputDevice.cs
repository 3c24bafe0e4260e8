namespace Deadwave.Engine;

/// <summary>A source of physical input: the window's keyboard, mouse and gamepad, or nothing at all.</summary>
public interface IInputDevice
{
    /// <summary>Fills <paramref name="into"/> (already cleared) with the state of this frame.</summary>
    void Poll(InputSnapshot into);

    /// <summary>When locked, the pointer stays in the window and only its movement is reported (mouse look).</summary>
    bool PointerLocked { get; set; }

    /// <summary>Whether the system cursor is drawn.</summary>
    bool PointerVisible { get; set; }

    /// <summary>Runs the pad's motors (0..1 each) for a while, where the pad and platform can; nothing otherwise.</summary>
    void Vibrate(float left, float right, float seconds) { }
}

/// <summary>A device with nothing pressed: headless runs and tests, where scripted input does the pressing.</summary>
public sealed class NullInputDevice : IInputDevice
{
    public void Poll(InputSnapshot into) { }

    public bool PointerLocked { get; set; }

    public bool PointerVisible { get; set; } = true;
}
