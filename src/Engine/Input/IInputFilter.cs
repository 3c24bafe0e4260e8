namespace Deadwave.Engine;

/// <summary>
/// Something on top that owns the input for a while (a full-screen advertisement): it sees each frame's state,
/// device and script together, before anyone else, and clears what the game under it must not get.
/// </summary>
public interface IInputFilter
{
    /// <summary>Reads this frame's state and clears what the game must not see.</summary>
    void Take(InputSnapshot frame);
}
