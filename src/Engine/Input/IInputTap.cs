namespace Deadwave.Engine;

/// <summary>
/// Stands between the device and a frame's input: a journal sees each frame's report as it passes (a recording)
/// or supplies it in the device's place (a replay).
/// </summary>
public interface IInputTap
{
    /// <summary>Fills <paramref name="into"/> (already cleared) for this frame, from <paramref name="device"/> or not.</summary>
    void Poll(IInputDevice device, InputSnapshot into);
}
