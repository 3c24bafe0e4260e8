namespace Deadwave.Engine;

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
