namespace Deadwave.Engine;

/// <summary>
/// Blurs what lies away from the focus distance, on the camera of its object. Found and switched by its type
/// name (the sniper scope turns it on and off); enabled flag is the switch.
/// </summary>
public sealed class DepthOfField : Behaviour
{
    /// <summary>Distance in front of the camera that stays sharp.</summary>
    public float FocusDistance { get; set; } = 8f;

    /// <summary>How fast blur grows with distance from the focus (larger: shallower sharp zone).</summary>
    public float Aperture { get; set; } = 0.25f;

    /// <summary>Largest blur radius, in pixels at 720 lines.</summary>
    public float BlurAmount { get; set; } = 5f;
}
