namespace Deadwave.Engine;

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
