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

public enum PostEffectKind { Vignette, Grain, ColorGrade, Desaturate }

/// <summary>A full-screen grade on the camera of its object (the bullet cameras' look).</summary>
public sealed class PostEffect : Behaviour
{
    public PostEffectKind Kind { get; set; } = PostEffectKind.Vignette;

    /// <summary>0 (no change) to 1 (full effect).</summary>
    public float Intensity { get; set; } = 0.6f;

    /// <summary>The colour-grade kind's tint.</summary>
    public Color Tint { get; set; } = new(1f, 0.9f, 0.75f);
}

/// <summary>
/// A full-view tint or image drawn over the output of the camera on its object or on a parent (the kill-camera
/// overlay). Shown while enabled.
/// </summary>
public sealed class OverlayRenderer : Behaviour, IRegistered
{
    public Color Color { get; set; } = new(0.6f, 0f, 0f, 0.35f);
    public Texture? Texture { get; set; }

    /// <summary>Multiplies the colour's alpha.</summary>
    public float Alpha { get; set; } = 1f;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>The camera it covers, or null when neither its object nor a parent has one.</summary>
    public Camera? TargetCamera => SceneObject.GetInParent<Camera>();

    protected internal override void OnActivate() => RenderWorld.Of(Engine).Overlays.Add(this);
    protected internal override void OnDeactivate() => RenderWorld.Of(Engine).Overlays.Remove(this);
    protected internal override void OnCopied() => ((IRegistered)this).RegistryIndex = -1;
}
