/*
 * Builds the materials that the game's art shares, as static fields filled once when the type is
 * initialised. Most go through M, which pairs a colour with an optional texture from ArtTextures;
 * glass and glowing eyes are constructed directly because they set other properties. Reading those
 * texture properties here makes ArtTextures paint them during that initialisation, so the first
 * use of a material bears the cost, and a painter that throws makes the whole type unusable.
 */
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>Shared materials of the game's art.</summary>
public static class ArtMaterials
{
    /// <summary>
    /// One tiling number serves both axes, so the texture keeps its proportions. Without a texture
    /// the material is a plain colour.
    /// </summary>
    static Material M(string name, Color c, Texture? t = null, float tiling = 1f) => new(c, t, name) { Tiling = new(tiling, tiling) };

    public static readonly Material Ground = M("Ground", Color.White, ArtTextures.Ground, 1f);
    public static readonly Material FloorTiles = M("FloorTiles", Color.White, ArtTextures.Tiles);
    public static readonly Material Concrete = M("Concrete", Color.White, ArtTextures.Concrete);
    public static readonly Material Wood = M("Wood", Color.White, ArtTextures.Wood);
    public static readonly Material Camo = M("Camo", Color.White, ArtTextures.Camo);
    public static readonly Material BarrelRed = M("BarrelRed", new Color(0.72f, 0.10f, 0.08f));
    public static readonly Material Metal = M("Metal", new Color(0.30f, 0.31f, 0.33f));
    public static readonly Material DarkMetal = M("DarkMetal", new Color(0.12f, 0.12f, 0.13f));
    public static readonly Material Hazard = M("Hazard", new Color(0.95f, 0.78f, 0.10f));
    public static readonly Material Bark = M("Bark", new Color(0.33f, 0.24f, 0.15f), ArtTextures.Wood);
    public static readonly Material Leaves = M("Leaves", new Color(0.22f, 0.42f, 0.16f), ArtTextures.Skin);
    public static readonly Material Rock = M("Rock", new Color(0.48f, 0.47f, 0.45f), ArtTextures.Concrete);
    /// <summary>
    /// Built without M, which cannot set Transparent or Emission. The colour's alpha of 0.55 goes
    /// with the Transparent flag.
    /// </summary>
    public static readonly Material ScopeGlass = new(new Color(0.25f, 0.45f, 0.55f, 0.55f), null, "ScopeGlass") { Transparent = true, Emission = new Color(0.02f, 0.05f, 0.06f) };

    // Characters
    public static readonly Material ZombieSkin = M("ZombieSkin", new Color(0.50f, 0.58f, 0.42f), ArtTextures.Skin);
    /// <summary>
    /// Only the reference is readonly: replacing an element changes that shirt for all users of the
    /// array.
    /// </summary>
    public static readonly Material[] ZombieShirts =
    {
        M("ZombieShirt0", new Color(0.38f, 0.20f, 0.18f), ArtTextures.Skin),
        M("ZombieShirt1", new Color(0.22f, 0.26f, 0.36f), ArtTextures.Skin),
        M("ZombieShirt2", new Color(0.42f, 0.38f, 0.30f), ArtTextures.Skin),
    };
    public static readonly Material ZombiePants = M("ZombiePants", new Color(0.20f, 0.19f, 0.22f), ArtTextures.Skin);
    public static readonly Material ZombieEyes = new(new Color(1f, 0.2f, 0.1f), null, "ZombieEyes") { Unlit = true, Emission = new Color(0.9f, 0.15f, 0.05f) };
    public static readonly Material Skin = M("Skin", new Color(0.86f, 0.67f, 0.52f), ArtTextures.Skin);
    public static readonly Material Boots = M("Boots", new Color(0.13f, 0.11f, 0.09f));
    public static readonly Material Helmet = M("Helmet", new Color(0.28f, 0.31f, 0.20f));
    public static readonly Material Jeans = M("Jeans", new Color(0.20f, 0.27f, 0.42f), ArtTextures.Skin);
    public static readonly Material Jacket = M("Jacket", new Color(0.70f, 0.42f, 0.12f), ArtTextures.Skin);
    public static readonly Material Straw = M("Straw", new Color(0.80f, 0.68f, 0.40f), ArtTextures.Wood);
    public static readonly Material Target = M("Target", new Color(0.85f, 0.15f, 0.12f));
}
