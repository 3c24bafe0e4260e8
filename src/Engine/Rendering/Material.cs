using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// How a surface looks: base colour (times the texture, if any), emission added on top, and flags.
/// Materials are shared between renderers; changing one changes all that use it, from the next frame.
/// </summary>
public sealed class Material
{
    static int s_nextId;

    public Material(Color color, Texture? texture = null, string name = "Material")
    {
        Color = color;
        Texture = texture;
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }
    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture? Texture { get; set; }

    /// <summary>A camera's target texture used as this surface's image (a scope lens, a monitor).</summary>
    public RenderTarget? RenderTexture { get; set; }

    /// <summary>Uvs are multiplied by this (tiles per uv unit).</summary>
    public Vector2 Tiling { get; set; } = Vector2.One;

    /// <summary>Light the surface gives off regardless of the sun (glow, muzzle flash, lamps).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Strength of the sun's highlight on the surface (0 = matte; metal about 0.3–0.6).</summary>
    public float Shine { get; set; }

    /// <summary>Drawn at its colour, without light or shade (fog still applies).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended over what is behind it with the colour's alpha, after opaque surfaces.</summary>
    public bool Transparent { get; set; }

    /// <summary>Both sides drawn (leaves, flat cards).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Not fogged (sky props, the player's own weapon).</summary>
    public bool IgnoreFog { get; set; }

    public static Material Lit(Color c, Texture? tex = null, string name = "Material") => new(c, tex, name);
    public static Material UnlitColor(Color c, string name = "Unlit") => new(c, null, name) { Unlit = true };

    public override string ToString() => $"Material '{Name}'";
}
