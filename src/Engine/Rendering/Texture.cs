/*
 * Holds RGBA pixels in a byte array and builds common images in code: flat colour, gradient,
 * checker, noise and soft spot. Each factory makes a texture through the constructor, which checks
 * the size, and then fills it pixel by pixel with SetPixel. Pixel edits write straight into the
 * array and leave Version alone, so an edit made after the texture is in use must be followed by
 * MarkChanged.
 */
namespace Deadwave.Engine;

public enum TextureFilter { Point, Bilinear }

/// <summary>
/// An RGBA image made in code (rows top to bottom, 4 bytes a pixel). The pixels may be edited after building;
/// call <see cref="MarkChanged"/> so the renderer uploads them again.
/// </summary>
public sealed class Texture
{
    static int s_nextId;

    public Texture(int width, int height, byte[]? pixels = null, string name = "Texture")
    {
        // The upper bound also keeps the byte count within an int: 8192 × 8192 × 4 is 268,435,456.
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture \"{name}\" size {width}×{height} must be within 1..8192");
        if (pixels != null && pixels.Length != width * height * 4)
            throw new ArgumentException($"texture \"{name}\" of {width}×{height} needs {width * height * 4} bytes, got {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        // A passed array is kept, not copied, so later writes to it by the caller show in this
        // texture. Without one, the pixels start as all zero bytes.
        Pixels = pixels ?? new byte[width * height * 4];
        Name = name;
        // The atomic increment gives textures built on different threads distinct ids, starting at
        // 1. It runs after the checks, so a rejected texture uses up no id.
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Repeats across uvs beyond 0..1 (floors, walls); otherwise clamps.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Bumped by <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        // Row by row offset: in a 64-wide texture, (2, 1) is pixel 66 and starts at byte 264.
        // Callers keep x below Width, since a larger x lands in a following row instead of
        // failing.
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public override string ToString() => $"Texture '{Name}' {Width}×{Height}";

    // ---- factories ----

    public static Texture Flat(Color c, int size = 4)
    {
        var t = new Texture(size, size, name: "Flat");
        for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) t.SetPixel(x, y, c);
        return t;
    }

    /// <summary>Top colour at row 0 to bottom colour at the last row.</summary>
    public static Texture Gradient(Color top, Color bottom, int width = 4, int height = 64)
    {
        var t = new Texture(width, height, name: "Gradient");
        for (int y = 0; y < height; y++)
        {
            // Dividing by height - 1 makes the last row exactly the bottom colour; a single row
            // would give 0 / 0, so it takes the top colour.
            var c = Color.Lerp(top, bottom, height == 1 ? 0 : (float)y / (height - 1));
            for (int x = 0; x < width; x++) t.SetPixel(x, y, c);
        }
        return t;
    }

    public static Texture Checker(Color a, Color b, int cells = 8, int size = 64)
    {
        if (cells <= 0) throw new ArgumentOutOfRangeException(nameof(cells), $"checker needs at least one cell, got {cells}");
        var t = new Texture(size, size, name: "Checker") { Filter = TextureFilter.Point };
        // At least one pixel a square, so asking for more cells than pixels cannot cause a
        // division by zero below.
        int cell = Math.Max(1, size / cells);
        for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) t.SetPixel(x, y, ((x / cell + y / cell) & 1) == 0 ? a : b);
        return t;
    }

    /// <summary>Smooth value noise around <paramref name="baseColor"/>, brightness varying by ± <paramref name="variation"/>; tiles seamlessly.</summary>
    public static Texture Noise(Color baseColor, float variation = 0.15f, int size = 64, int seed = 1, int cells = 8)
    {
        var t = new Texture(size, size, name: "Noise");
        var rand = new Rand(seed);
        // The constructor above has already rejected a size below 1, which would make this clamp
        // throw.
        cells = Math.Clamp(cells, 1, size);
        var grid = new float[cells * cells];
        // The lattice is drawn before the per-pixel grain from the same generator, so reordering
        // these draws changes the image a seed gives.
        for (int i = 0; i < grid.Length; i++) grid[i] = rand.Value * 2f - 1f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float gx = (float)x / size * cells, gy = (float)y / size * cells;
                int x0 = (int)gx, y0 = (int)gy;
                float fx = Smooth(gx - x0), fy = Smooth(gy - y0);
                // The modulo makes the tiling work: with 64 pixels and 8 cells, x = 63 gives gx =
                // 7.875, which blends column 7 with column 8 % 8 = 0, the one the next tile starts
                // on.
                float v00 = grid[y0 % cells * cells + x0 % cells], v10 = grid[y0 % cells * cells + (x0 + 1) % cells];
                float v01 = grid[(y0 + 1) % cells * cells + x0 % cells], v11 = grid[(y0 + 1) % cells * cells + (x0 + 1) % cells];
                float v = Lerp(Lerp(v00, v10, fx), Lerp(v01, v11, fx), fy);
                // Fine grain on top of the smooth blotches.
                v = v * 0.75f + (rand.Value * 2f - 1f) * 0.25f;
                float k = 1f + v * variation;
                t.SetPixel(x, y, new Color(baseColor.R * k, baseColor.G * k, baseColor.B * k, baseColor.A));
            }
        return t;

        static float Smooth(float f) => f * f * (3 - 2 * f);
        static float Lerp(float a, float b, float f) => a + (b - a) * f;
    }

    /// <summary>A soft round spot: opaque white in the middle fading to clear at the rim (particles, decals).</summary>
    public static Texture RadialSpot(int size = 32, float hardness = 0.3f)
    {
        var t = new Texture(size, size, name: "RadialSpot") { Repeat = false };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the centre as a share of the half-width: 0 in the middle, 1 at the
                // outermost pixels' centres, more in the corners.
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                // With hardness 0.3, d = 0.65 gives 1 - 0.35 / 0.7 = 0.5. Testing the rim first
                // means a hardness of 1 never reaches the division by zero.
                float a = d >= 1f ? 0f : d <= hardness ? 1f : 1f - (d - hardness) / (1f - hardness);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
            }
        return t;
    }
}
