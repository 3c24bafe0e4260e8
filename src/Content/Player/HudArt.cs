using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>The HUD's soft shapes, made once: the hurt vignette and the glow that marks where a hit came from.</summary>
internal static class HudArt
{
    static readonly Lazy<Sprite> s_vignette = new(() =>
    {
        // Wide like the screen it stretches over: clear across the middle, deepening towards the edges, so a hit
        // reddens the rim of the view and leaves the crosshair and the enemy under it readable.
        const int w = 96, h = 54;
        var t = new Texture(w, h, name: "HurtVignette") { Repeat = false };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = MathF.Abs(x - (w - 1) * 0.5f) / ((w - 1) * 0.5f), v = MathF.Abs(y - (h - 1) * 0.5f) / ((h - 1) * 0.5f);
                // A rounded square metric: the corners darken a little more than the middle of each edge.
                float d = MathF.Pow(MathF.Pow(u, 4f) + MathF.Pow(v, 4f), 0.25f);
                float a = Math.Clamp((d - 0.62f) / 0.38f, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        return new Sprite("HurtVignette", t);
    });

    /// <summary>White, clear in the middle and opaque at the rim; tinted and stretched over the screen.</summary>
    public static Sprite Vignette => s_vignette.Value;

    static readonly Lazy<Sprite> s_glow = new(() => new Sprite("HurtGlow", Texture.RadialSpot(64, 0.35f)));

    /// <summary>A soft spot, stretched along an edge of the screen towards a hit's source.</summary>
    public static Sprite Glow => s_glow.Value;
}
