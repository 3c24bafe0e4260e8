/*
 * Holds the sniper view's shared materials and paints its two overlay textures pixel by pixel. The
 * materials are created together when the class is first used, and each is a single instance, so
 * changing one at run time changes everything drawn with it. The overlays wait until their
 * property is first read and are then kept, so the pixel loops run once each.
 */
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>Materials, meshes and textures of the sniper view. The rifle rig is never fogged.</summary>
internal static class SniperArt
{
    /// <summary>
    /// Covers plain coloured rig parts only. Parts with a texture or a glow set IgnoreFog
    /// themselves, and a new rifle material must do the same or it will fade with the scenery.
    /// </summary>
    static Material Rig(string name, Color c) => new(c, null, name) { IgnoreFog = true };

    public static readonly Material RifleMetal = Rig("RifleMetal", new Color(0.10f, 0.11f, 0.12f));
    public static readonly Material RifleStock = new(new Color(0.36f, 0.30f, 0.20f), ArtTextures.Wood, "RifleStock") { IgnoreFog = true };
    public static readonly Material Glove = Rig("Glove", new Color(0.16f, 0.15f, 0.13f));
    public static readonly Material Sleeve = new(new Color(0.45f, 0.45f, 0.40f), ArtTextures.Camo, "Sleeve") { IgnoreFog = true };
    public static readonly Material Brass = Rig("Brass", new Color(0.80f, 0.62f, 0.25f));
    public static readonly Material ClipSteel = Rig("ClipSteel", new Color(0.22f, 0.23f, 0.25f));
    public static readonly Material BulletBrass = new(new Color(0.85f, 0.66f, 0.28f), null, "BulletBrass") { IgnoreFog = true, Emission = new Color(0.15f, 0.1f, 0.02f) };
    public static readonly Material BulletTip = new(new Color(0.55f, 0.35f, 0.25f), null, "BulletTip") { IgnoreFog = true };
    // The buildings' meshes carry uvs in metres (a texture every 2 m).
    public static readonly Material Roof = new(new Color(0.62f, 0.60f, 0.58f), ArtTextures.CastConcrete, "Roof");
    public static readonly Material Facade = new(new Color(0.95f, 0.90f, 0.82f), ArtTextures.Blocks, "Facade");
    public static readonly Material FacadeDark = new(new Color(0.62f, 0.60f, 0.66f), ArtTextures.Blocks, "FacadeDark");
    public static readonly Material Windows = new(new Color(0.10f, 0.12f, 0.16f), null, "Windows") { Emission = new Color(0.05f, 0.05f, 0.03f) };
    public static readonly Material Valley = new(new Color(1f, 1f, 0.92f), ArtTextures.Grass, "Valley") { Tiling = new Vector2(0.3f, 0.3f) };
    public static readonly Material Hill = new(new Color(0.85f, 0.92f, 0.8f), ArtTextures.Grass, "Hill") { Tiling = new Vector2(10f, 10f) };
    public static readonly Material Tank = new(new Color(0.30f, 0.34f, 0.38f), null, "Tank");
    /// <summary>
    /// Thin blades are seen from both faces as they turn, so neither side may be culled.
    /// </summary>
    public static readonly Material FanBlade = new(new Color(0.75f, 0.75f, 0.72f), null, "FanBlade") { DoubleSided = true };
    public static readonly Material Rust = new(new Color(0.45f, 0.22f, 0.12f), null, "Rust");

    public static readonly Color FogColor = new(0.62f, 0.66f, 0.70f);

    // Drawn over a 16:9 view, so the lens is round on the usual screens.
    static readonly Lazy<Texture> s_scope = new(() => ScopeTexture(768, 432));
    static readonly Lazy<Texture> s_killCam = new(() => KillCamTexture(128));

    /// <summary>The scope's view: black outside a round lens with a thin reticle and mil dots.</summary>
    public static Texture ScopeMask => s_scope.Value;

    /// <summary>A red vignette for the kill camera.</summary>
    public static Texture KillCamVignette => s_killCam.Value;

    static Texture ScopeTexture(int width, int height)
    {
        var t = new Texture(width, height, null, "ScopeMask") { Repeat = false };
        int size = height;
        // The centre falls between pixels (383.5, 215.5 at 768 by 432), so the nearest columns and
        // rows lie 0.5 away and the reticle comes out symmetrical. The radius is 207.4, which
        // leaves about 8 black pixels above and below the lens.
        float cx = (width - 1) / 2f, cy = (height - 1) / 2f, r = size * 0.48f;
        var black = new Color(0f, 0f, 0f, 1f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float dx = x - cx, dy = y - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                Color px;
                if (d > r) px = black;
                else
                {
                    // Darkening towards the rim, as a real lens does.
                    float edge = MathUtil.Clamp01((d - r * 0.82f) / (r * 0.18f));
                    // Squaring keeps the shade light until near the rim: it starts at 82% of the
                    // radius, is about 0.21 opaque halfway through the band and 0.85 at the edge.
                    px = new Color(0f, 0f, 0f, edge * edge * 0.85f);
                    // With offsets of 0.5, 1.5 and so on, this line is two pixels wide. It stops
                    // about 5 pixels short of the centre to leave the aiming point open.
                    bool cross = (MathF.Abs(dx) < 0.8f || MathF.Abs(dy) < 0.8f) && d > size * 0.012f;
                    // The outer part of each arm, beyond 55% of the radius (about 114 pixels),
                    // widens to four pixels.
                    bool thick = (MathF.Abs(dx) < 2.5f || MathF.Abs(dy) < 2.5f) && d > r * 0.55f;
                    if (cross || thick) px = new Color(0.02f, 0.02f, 0.02f, 1f);
                    for (int m = 1; m <= 4; m++)
                    {
                        // Dots sit every 19.4 pixels at this height, the fourth at 77.8, so they
                        // all fall on the thin part of the arms. The absolute values below mirror
                        // them onto all four arms.
                        float mil = m * size * 0.045f;
                        if ((MathF.Abs(dx) < 2.5f && MathF.Abs(MathF.Abs(dy) - mil) < 1.5f) || (MathF.Abs(dy) < 2.5f && MathF.Abs(MathF.Abs(dx) - mil) < 1.5f))
                            px = new Color(0.02f, 0.02f, 0.02f, 1f);
                    }
                    // Painted last so that nothing covers the red centre dot, which fits inside
                    // the gap in the cross.
                    if (d < 1.8f) px = new Color(0.9f, 0.1f, 0.05f, 1f);
                }
                t.SetPixel(x, y, px);
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// Size must be above 1, since the half-width c is used as a divisor.
    /// </summary>
    static Texture KillCamTexture(int size)
    {
        var t = new Texture(size, size, null, "KillCamVignette") { Repeat = false };
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Distance is 1 at the middle of an edge and about 1.41 in a corner. The red
                // starts to build at 0.45 and is full from 1.2, so corners reach an opacity of
                // 0.65, edge middles about 0.49, and the centre keeps a 0.05 tint.
                float a = MathUtil.Clamp01((d - 0.45f) / 0.75f);
                t.SetPixel(x, y, new Color(0.55f, 0.02f, 0.02f, a * 0.6f + 0.05f));
            }
        t.MarkChanged();
        return t;
    }
}
