/*
 * Paints the game's textures from noise and arithmetic, with no image files. Each public property
 * reads a Lazy field, so a texture is made at its first read and the same instance is returned
 * afterwards. Most painters hand Painted a function from (u, v) to a colour, which it calls once
 * per pixel; those functions layer colours with Mix and Step, driven by Value, Fbm and Cells,
 * which all draw on Hash. The other painters loop over pixels themselves or start from
 * Texture.Noise. Seeds are fixed numbers, so changing one changes the look of its texture.
 */
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>Textures painted in code, made once and shared.</summary>
public static class ArtTextures
{
    /// <summary>
    /// Lazy's default mode lets one thread run the factory while others wait, so two threads cannot
    /// paint the same texture twice. It also keeps an exception from a factory method and throws it
    /// again at later reads.
    /// </summary>
    static readonly Lazy<Texture> s_ground = new(() => Texture.Noise(new Color(0.42f, 0.40f, 0.30f), 0.22f, 128, seed: 11, cells: 16));
    static readonly Lazy<Texture> s_concrete = new(() => Texture.Noise(new Color(0.62f, 0.62f, 0.60f), 0.12f, 64, seed: 23, cells: 8));
    static readonly Lazy<Texture> s_wood = new(MakeWood);
    static readonly Lazy<Texture> s_camo = new(MakeCamo);
    static readonly Lazy<Texture> s_skin = new(() => Texture.Noise(new Color(1f, 1f, 1f), 0.08f, 32, seed: 5, cells: 4));
    static readonly Lazy<Texture> s_tiles = new(MakeTiles);
    static readonly Lazy<Texture> s_dirt = new(MakeDirt);
    static readonly Lazy<Texture> s_grass = new(MakeGrass);
    static readonly Lazy<Texture> s_gravel = new(MakeGravel);
    /// <summary>
    /// Not to be confused with s_concrete, which is plain noise: MakeConcrete fills this one, and
    /// it is read through CastConcrete.
    /// </summary>
    static readonly Lazy<Texture> s_cast = new(MakeConcrete);
    static readonly Lazy<Texture> s_asphalt = new(MakeAsphalt);
    static readonly Lazy<Texture> s_planks = new(MakePlanks);
    static readonly Lazy<Texture> s_rust = new(MakeCorrugated);
    static readonly Lazy<Texture> s_stone = new(MakeStone);
    static readonly Lazy<Texture> s_blocks = new(MakeBlocks);
    static readonly Lazy<Texture> s_paint = new(MakePaint);

    public static Texture Ground => s_ground.Value;
    public static Texture Concrete => s_concrete.Value;
    public static Texture Wood => s_wood.Value;
    public static Texture Camo => s_camo.Value;
    /// <summary>Near-white grain; the material colour gives the skin tone.</summary>
    public static Texture Skin => s_skin.Value;
    /// <summary>Square floor tiles with dark grout.</summary>
    public static Texture Tiles => s_tiles.Value;

    // The places' surfaces: 256 px, seamless, about 2 m across each.
    /// <summary>Packed earth with clods and pebbles.</summary>
    public static Texture Dirt => s_dirt.Value;
    /// <summary>Short grass over earth, in tufts.</summary>
    public static Texture Grass => s_grass.Value;
    /// <summary>Loose stones of many sizes.</summary>
    public static Texture Gravel => s_gravel.Value;
    /// <summary>Poured concrete with stains, pores and a few cracks.</summary>
    public static Texture CastConcrete => s_cast.Value;
    /// <summary>Dark asphalt with light grit and tar seams.</summary>
    public static Texture Asphalt => s_asphalt.Value;
    /// <summary>Weathered planks with grain, knots and dark seams, near white so the material tints it.</summary>
    public static Texture Planks => s_planks.Value;
    /// <summary>Corrugated sheet steel, ribs across u, with rust blooms; near white where painted.</summary>
    public static Texture Corrugated => s_rust.Value;
    /// <summary>Weathered stone with lichen.</summary>
    public static Texture Stone => s_stone.Value;
    /// <summary>Laid concrete blocks with mortar lines.</summary>
    public static Texture Blocks => s_blocks.Value;
    /// <summary>Worn paint and grime, near white: props' and guns' fine grain.</summary>
    public static Texture Paint => s_paint.Value;

    // ---- noise ----

    static uint Hash(int x, int y, int seed)
    {
        // The products overflow and wrap on purpose, which needs C#'s default unchecked
        // arithmetic; in a checked build they would throw.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        // The shifts fold high bits into the low ones, which matters because callers take only low
        // bits, such as id & 3 or id & 255.
        h = (h ^ (h >> 13)) * 1274126177u;
        return h ^ (h >> 16);
    }

    /// <summary>
    /// Keeps 24 bits, as many as a float holds exactly, and divides by the largest such value, so
    /// both 0 and 1 can occur.
    /// </summary>
    static float H01(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / 16777215f;

    /// <summary>Value noise of <paramref name="period"/> cells across the texture, wrapping at its edges.</summary>
    static float Value(float u, float v, int period, int seed)
    {
        // The result repeats whenever u or v grows by 1, because lattice indices wrap at period.
        // The period must be positive, as the wrap divides by it.
        float x = u * period, y = v * period;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Smoothstep weights have zero slope at the lattice points, so neighbouring cells join
        // without visible creases.
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        // C#'s % keeps the sign of its left side, so the period is added before the second %: with
        // period 4, -1 gives -1, then 3.
        int Wrap(int i) => ((i % period) + period) % period;
        int xa = Wrap(x0), xb = Wrap(x0 + 1), ya = Wrap(y0), yb = Wrap(y0 + 1);
        float a = H01(xa, ya, seed), b = H01(xb, ya, seed), c = H01(xa, yb, seed), d = H01(xb, yb, seed);
        // Bilinear blend of the four corners, multiplied out: at fx = fy = 1 the terms cancel down
        // to d.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal noise in 0..1: octaves doubling in frequency from <paramref name="period"/>.</summary>
    static float Fbm(float u, float v, int period, int octaves, int seed)
    {
        // Norm adds up the weights used, so dividing by it keeps the sum in 0..1: two octaves
        // weigh 0.5 + 0.25 = 0.75. Zero octaves would give 0/0, which is NaN.
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            // Doubling a whole period keeps it whole, so each octave still wraps: period 4 with
            // five octaves uses 4, 8, 16, 32 and 64. The seed shift keeps octaves from sharing
            // lattice values.
            sum += Value(u, v, period << o, seed + o * 31) * amp;
            norm += amp;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>Distance to the nearest and second-nearest of a wrapping grid of jittered points (cells).</summary>
    static (float F1, float F2, uint Id) Cells(float u, float v, int period, int seed)
    {
        float x = u * period, y = v * period;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        // Nine is a start value above what the search can find: a point in the 3 by 3
        // neighbourhood lies at most 2 cells away on each axis, about 2.83 in all.
        float f1 = 9f, f2 = 9f;
        uint id = 0;
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                int wx = ((gx % period) + period) % period, wy = ((gy % period) + period) % period;
                // The jitter comes from the wrapped cell but the position from the unwrapped one.
                // With period 24, a sample in cell 0 sees cell -1 with the jitter of cell 23, yet
                // at its true distance, so the pattern continues across the edge.
                float px = gx + H01(wx, wy, seed), py = gy + H01(wx, wy, seed + 7);
                float d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
                // The old nearest becomes second before it is overwritten. The id uses its own
                // seed, so a cell's tone does not follow its point's position.
                if (d < f1) { f2 = f1; f1 = d; id = Hash(wx, wy, seed + 3); }
                else if (d < f2) f2 = d;
            }
        return (f1, f2, id);
    }

    static Texture Painted(string name, int size, Func<float, float, Color> at)
    {
        // Samples lie at pixel centres, so u and v stay strictly between 0 and 1: at size 256 they
        // run from 0.5/256 to 255.5/256. Painters rely on this when they cast u * 4 or v * 10 to
        // an index. Pixels are stored row by row, four bytes each, so x = 1, y = 1 starts at byte
        // 1028.
        var t = new Texture(size, size, name: name);
        var px = t.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var (r, g, b, a) = at((x + 0.5f) / size, (y + 0.5f) / size).ToBytes();
                int i = (y * size + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
            }
        return t;
    }

    /// <summary>
    /// The clamp lets callers pass weights beyond 0..1 to stretch contrast, such as n * 1.2 - 0.1,
    /// which spans -0.1 to 1.1.
    /// </summary>
    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    static float Step(float e0, float e1, float x)
    {
        // The edges may be given in falling order to reverse the ramp: Step(0.28, 0.16, x) is 0 at
        // 0.28, 0.5 at 0.22 and 1 at 0.16. They must differ, since their difference is the
        // divisor.
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    static Texture MakeDirt() => Painted("Dirt", 256, (u, v) =>
    {
        float n = Fbm(u, v, 4, 5, 101);
        float clods = Fbm(u, v, 16, 3, 117);
        // The id picks about one cell in four for a pebble, and f1 shapes it: full within 0.16 of
        // the point, gone by 0.28.
        var (f1, _, id) = Cells(u, v, 24, 131);
        var c = Mix(new Color(0.36f, 0.27f, 0.19f), new Color(0.55f, 0.44f, 0.32f), n * 1.2f - 0.1f);
        c = Mix(c, new Color(0.26f, 0.20f, 0.15f), Step(0.55f, 0.75f, clods) * 0.6f);
        // Pebbles: the cells' middles, only some of them.
        if ((id & 3) == 0) c = Mix(c, new Color(0.58f, 0.55f, 0.50f), Step(0.28f, 0.16f, f1) * 0.8f);
        return c;
    });

    static Texture MakeGrass() => Painted("Grass", 256, (u, v) =>
    {
        float patches = Fbm(u, v, 4, 4, 201);
        // Blades: thin streaks, stretched along v.
        float blades = Value(u * 1f, v * 0.25f, 96, 211) * 0.6f + Value(u, v * 0.5f, 64, 223) * 0.4f;
        var earth = new Color(0.30f, 0.24f, 0.16f);
        var grass = Mix(new Color(0.26f, 0.34f, 0.14f), new Color(0.42f, 0.46f, 0.20f), patches * 1.3f - 0.15f);
        // Patches decide mostly where grass grows and blades fray its border: patches 0.5 with
        // blades 0.5 gives 0.65, full grass, while 0.2 with 0.3 gives 0.25, bare earth.
        float cover = Step(0.30f, 0.55f, patches + blades * 0.5f - 0.1f);
        var c = Mix(earth, grass, cover);
        return c * (0.78f + 0.4f * blades);
    });

    static Texture MakeGravel() => Painted("Gravel", 256, (u, v) =>
    {
        var (f1, f2, id) = Cells(u, v, 20, 301);
        var (g1, g2, gid) = Cells(u, v, 44, 307);
        // Every pixel nearest the same point gets the same id, so a stone has one tone throughout.
        float tone = (id & 255) / 255f;
        var stone = Mix(new Color(0.44f, 0.42f, 0.38f), new Color(0.66f, 0.63f, 0.57f), tone);
        // The two distances are equal on the border between cells, so their difference is 0 in the
        // gap and grows into the stone.
        float edge = Step(0.0f, 0.12f, f2 - f1);
        var c = Mix(new Color(0.22f, 0.20f, 0.17f), stone, edge * (1f - 0.45f * f1));
        float small = Step(0.0f, 0.1f, g2 - g1);
        // Small stones show only where the large ones' edge is below 1, filling the gaps: at edge
        // 0.5 their weight is at most 0.225.
        c = Mix(c, Mix(new Color(0.5f, 0.48f, 0.43f), new Color(0.62f, 0.6f, 0.55f), (gid & 255) / 255f), small * 0.45f * (1f - edge));
        return c * (0.9f + 0.2f * Fbm(u, v, 8, 2, 311));
    });

    static Texture MakeConcrete() => Painted("CastConcrete", 256, (u, v) =>
    {
        float n = Fbm(u, v, 4, 5, 401);
        float stain = Fbm(u, v, 3, 3, 409);
        // Gives one random number per pixel, as 256 equals the size passed to Painted; change both
        // together. Above 0.985 lie roughly 1.5 % of pixels.
        float pores = H01((int)(u * 256), (int)(v * 256), 419);
        var c = Mix(new Color(0.52f, 0.52f, 0.50f), new Color(0.70f, 0.69f, 0.66f), n);
        c = Mix(c, new Color(0.40f, 0.38f, 0.34f), Step(0.6f, 0.8f, stain) * 0.5f);
        if (pores > 0.985f) c *= 0.7f;
        // A crack: where a stretched noise crosses its middle.
        float crack = MathF.Abs(Fbm(u, v * 0.5f, 3, 4, 431) - 0.5f);
        // The distance from 0.5 is zero along contour lines of the noise, which makes thin winding
        // cracks: full at 0, half strength at 0.006, none from 0.012.
        c = Mix(c, c * 0.55f, Step(0.012f, 0.0f, crack));
        return c;
    });

    static Texture MakeAsphalt() => Painted("Asphalt", 256, (u, v) =>
    {
        float n = Fbm(u, v, 8, 4, 501);
        float grit = H01((int)(u * 256), (int)(v * 256), 509);
        var c = Mix(new Color(0.17f, 0.17f, 0.18f), new Color(0.27f, 0.27f, 0.27f), n);
        // The weight rises from 0 to 0.7 with the random value, so specks differ in brightness.
        if (grit > 0.93f) c = Mix(c, new Color(0.50f, 0.49f, 0.46f), (grit - 0.93f) * 10f);
        float seam = MathF.Abs(Fbm(u * 0.5f, v, 2, 4, 521) - 0.5f);
        c = Mix(c, new Color(0.10f, 0.10f, 0.11f), Step(0.006f, 0.002f, seam) * 0.6f);
        return c;
    });

    static Texture MakePlanks() => Painted("Planks", 256, (u, v) =>
    {
        // Four planks across u; grain runs along v.
        float x = u * 4f;
        int plank = (int)x;
        float inPlank = x - plank;
        // One random number per plank varies both its tone and its grain, so neighbours do not
        // match.
        float shift = H01(plank, 0, 601);
        float grain = Value(u * 4f + shift, v * 0.1f, 64, 607 + plank);
        float rings = 0.5f + 0.5f * MathF.Sin((inPlank * 9f + Fbm(u, v + shift, 4, 3, 611) * 6f) * MathF.Tau);
        float tone = 0.72f + 0.22f * shift + 0.1f * rings - 0.12f * grain;
        var c = new Color(0.86f * tone, 0.74f * tone, 0.58f * tone);
        // A knot per plank, somewhere along it.
        float kx = (plank + 0.5f) / 4f, ky = H01(plank, 1, 613);
        // The distance along v goes the shorter way round the texture, so a knot near one end
        // continues at the other: v 0.95 and ky 0.05 are 0.1 apart, not 0.9.
        float dk = MathF.Sqrt(MathF.Pow((u - kx) * 4f, 2f) + MathF.Pow(MathF.Min(MathF.Abs(v - ky), 1f - MathF.Abs(v - ky)) * 6f, 2f));
        c = Mix(c, c * 0.5f, Step(0.35f, 0.1f, dk));
        // Dark seams between planks and a few nail heads.
        float seam = MathF.Min(inPlank, 1f - inPlank);
        c = Mix(c * 0.35f, c, Step(0.0f, 0.04f, seam));
        float nail = MathF.Min(MathF.Abs(v - 0.1f), MathF.Abs(v - 0.9f)) * 40f;
        // Replaces the colour outright, so it must follow the knot and seam steps or they would
        // darken the nail.
        if (MathF.Abs(inPlank - 0.5f) < 0.05f && nail < 1f) c = new Color(0.25f, 0.24f, 0.23f);
        return c * (0.9f + 0.15f * Fbm(u, v, 8, 2, 619));
    });

    static Texture MakeCorrugated() => Painted("Corrugated", 256, (u, v) =>
    {
        // Ribs across u: a lit and a shaded face each, so the sheet reads as folded even under flat light.
        float rib = u * 16f;
        float f = rib - MathF.Floor(rib);
        // Shade climbs from 0.82 to 0.97 over the first half, jumps to 1.05 and falls to 0.875;
        // the jump draws the crease.
        float shade = f < 0.5f ? 0.82f + 0.3f * f : 1.05f - 0.35f * (f - 0.5f);
        var paint = new Color(0.92f, 0.92f, 0.90f) * shade;
        float rust = Fbm(u, v, 4, 5, 701);
        float drip = Value(u * 1f, v * 0.2f, 48, 709);
        var rustCol = Mix(new Color(0.48f, 0.24f, 0.10f), new Color(0.66f, 0.36f, 0.16f), Fbm(u, v, 16, 2, 713)) * shade;
        // The drip term grows with v, so streaks thicken that way: at v = 0 rust needs 0.68 by
        // itself, at v = 1 a full drip lowers that to 0.48. The 0.85 leaves some paint showing.
        float amount = Step(0.68f, 0.8f, rust + drip * 0.2f * v) * 0.85f;
        return Mix(paint * (0.88f + 0.12f * rust), rustCol, amount);
    });

    static Texture MakeStone() => Painted("Stone", 256, (u, v) =>
    {
        float n = Fbm(u, v, 4, 5, 801);
        float lichen = Fbm(u, v, 6, 4, 809);
        var c = Mix(new Color(0.46f, 0.46f, 0.47f), new Color(0.66f, 0.66f, 0.64f), n);
        // Lichen has its own noise and seed, so its patches do not follow the stone's light and
        // dark areas.
        c = Mix(c, new Color(0.40f, 0.46f, 0.30f), Step(0.62f, 0.74f, lichen) * 0.7f);
        float pits = H01((int)(u * 256), (int)(v * 256), 811);
        if (pits > 0.97f) c *= 0.75f;
        return c;
    });

    static Texture MakeBlocks() => Painted("Blocks", 256, (u, v) =>
    {
        // Blocks 0.4 m by 0.2 m over a 2 m tile: five across, ten high, every other row offset by half.
        float y = v * 10f;
        int row = (int)y;
        float x = u * 5f + (row % 2) * 0.5f;
        int col = (int)MathF.Floor(x);
        float fx = x - col, fy = y - row;
        // The factors 2.5 and 1.25 make up for blocks twice as wide as high: 0.06 is reached at fx
        // 0.024 or fy 0.048, both 0.0048 of the texture, so joints are equally thick.
        float mortar = MathF.Min(MathF.Min(fx, 1f - fx) * 2.5f, MathF.Min(fy, 1f - fy) * 1.25f);
        float tone = 0.85f + 0.25f * H01(col, row, 901);
        var block = new Color(0.62f, 0.61f, 0.58f) * tone * (0.9f + 0.2f * Fbm(u, v, 16, 3, 907));
        return Mix(new Color(0.36f, 0.35f, 0.33f), block, Step(0.02f, 0.06f, mortar));
    });

    static Texture MakePaint() => Painted("Paint", 128, (u, v) =>
    {
        float n = Fbm(u, v, 4, 4, 1001);
        float wear = Fbm(u, v, 12, 3, 1009);
        // Stays between 0.74 and 1, so the material's colour is dimmed only a little.
        float k = 0.86f + 0.14f * n - Step(0.68f, 0.8f, wear) * 0.12f;
        return new Color(k, k, k);
    });

    static Texture MakeWood()
    {
        const int size = 64;
        var t = new Texture(size, size, name: "Wood");
        var rand = new Rand(31);
        var grain = new float[size];
        // All column phases are drawn before the pixel loop, which draws once more per pixel from
        // the same generator. Reordering the draws or loops changes the picture.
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
                // The tests run in order, so a decides first and b matters only in its middle
                // band: a 0.5 with b 0.7 is sand, but a 0.7 is dark whatever b is.
                var c = u > 0.62f ? dark : u < 0.38f ? brown : v > 0.6f ? sand : olive;
                t.SetPixel(x, y, c);
            }
        return t;
    }

    static Texture MakeTiles()
    {
        const int size = 64;
        // Grout is then painted over the noise at pixels 0, 1, 32 and 33 on each axis, giving two
        // by two tiles. It sits on one side of each tile only, so a repeat does not double the
        // line.
        var t = Texture.Noise(new Color(0.58f, 0.57f, 0.54f), 0.10f, size, seed: 17, cells: 8);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                if (x % 32 < 2 || y % 32 < 2) t.SetPixel(x, y, new Color(0.30f, 0.30f, 0.29f));
        return t;
    }
}
