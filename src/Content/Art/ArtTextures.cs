using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>Textures painted in code, made once and shared.</summary>
public static class ArtTextures
{
    static readonly Lazy<Texture> s_ground = new(() => Texture.Noise(new Color(0.42f, 0.40f, 0.30f), 0.22f, 128, seed: 11, cells: 16));
    static readonly Lazy<Texture> s_concrete = new(() => Texture.Noise(new Color(0.62f, 0.62f, 0.60f), 0.12f, 64, seed: 23, cells: 8));
    static readonly Lazy<Texture> s_wood = new(MakeWood);
    static readonly Lazy<Texture> s_camo = new(MakeCamo);
    static readonly Lazy<Texture> s_skin = new(() => Texture.Noise(new Color(1f, 1f, 1f), 0.08f, 32, seed: 5, cells: 4));
    static readonly Lazy<Texture> s_tiles = new(MakeTiles);

    public static Texture Ground => s_ground.Value;
    public static Texture Concrete => s_concrete.Value;
    public static Texture Wood => s_wood.Value;
    public static Texture Camo => s_camo.Value;
    /// <summary>Near-white grain; the material colour gives the skin tone.</summary>
    public static Texture Skin => s_skin.Value;
    /// <summary>Square floor tiles with dark grout.</summary>
    public static Texture Tiles => s_tiles.Value;

    static Texture MakeWood()
    {
        const int size = 64;
        var t = new Texture(size, size, name: "Wood");
        var rand = new Rand(31);
        var grain = new float[size];
        for (int x = 0; x < size; x++) grain[x] = rand.Value;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Four planks across, with grain running along them and a dark gap between.
                int plank = x / 16;
                float g = 0.85f + 0.15f * MathF.Sin((y * 0.35f) + grain[x] * 2f + plank * 1.7f) + (rand.Value - 0.5f) * 0.06f;
                if (x % 16 == 0) g *= 0.45f;
                t.SetPixel(x, y, new Color(0.55f * g, 0.38f * g, 0.20f * g));
            }
        return t;
    }

    static Texture MakeCamo()
    {
        const int size = 64;
        var t = new Texture(size, size, name: "Camo");
        var a = Texture.Noise(Color.White, 1f, size, seed: 41, cells: 6);
        var b = Texture.Noise(Color.White, 1f, size, seed: 43, cells: 10);
        var olive = new Color(0.33f, 0.36f, 0.22f);
        var brown = new Color(0.36f, 0.28f, 0.18f);
        var dark = new Color(0.16f, 0.18f, 0.12f);
        var sand = new Color(0.55f, 0.52f, 0.38f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = a.GetPixel(x, y).R, v = b.GetPixel(x, y).R;
                var c = u > 0.62f ? dark : u < 0.38f ? brown : v > 0.6f ? sand : olive;
                t.SetPixel(x, y, c);
            }
        return t;
    }

    static Texture MakeTiles()
    {
        const int size = 64;
        var t = Texture.Noise(new Color(0.58f, 0.57f, 0.54f), 0.10f, size, seed: 17, cells: 8);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                if (x % 32 < 2 || y % 32 < 2) t.SetPixel(x, y, new Color(0.30f, 0.30f, 0.29f));
        return t;
    }
}
