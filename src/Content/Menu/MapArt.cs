/*
 * Computes the mission map and the chapters' place pictures pixel by pixel from fixed formulas,
 * with no random state, so each run paints the same pictures. Paper and Place are the way in; both
 * read a Lazy, so the first read pays for the painting and later ones return the same sprites.
 * PaintPaper builds its terrain from Fbm, which rests on Noise and Hash, and measures the road
 * with Segment. PaintPlace tests simple shapes in 0..1 coordinates. In both, y grows downwards and
 * later layers paint over earlier ones, so the order of steps matters.
 */
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>
/// The mission map's pictures, painted at load: a paper map with hills, a river, woods and the road that joins
/// the chapters' places, and a small picture of each place.
/// </summary>
public static class MapArt
{
    /// <summary>Where each chapter's place sits on the map, in 0..1 from the top-left.</summary>
    public static readonly Vector2[] Places =
    {
        new(0.12f, 0.62f), new(0.32f, 0.3f), new(0.52f, 0.66f), new(0.71f, 0.32f), new(0.89f, 0.62f),
    };

    const int W = 640, H = 200;

    static readonly Lazy<Sprite> s_paper = new(PaintPaper);
    /// <summary>
    /// The first request for one place paints them all, since the array is built as a whole.
    /// </summary>
    static readonly Lazy<Sprite[]> s_places = new(() =>
    {
        var s = new Sprite[Places.Length];
        for (int i = 0; i < s.Length; i++) s[i] = PaintPlace(i);
        return s;
    });

    public static Sprite Paper => s_paper.Value;

    /// <summary>The picture of a chapter's place (farm, cemetery, walled yard, container yard, valley).</summary>
    public static Sprite Place(int chapter) => s_places.Value[Math.Clamp(chapter, 0, Places.Length - 1)];

    /// <summary>
    /// Gives a repeatable value from 0 to 1 for a grid point and seed. The products are meant to
    /// overflow and wrap, so this needs unchecked arithmetic; the low 24 bits are then divided by
    /// their maximum, 16777215.
    /// </summary>
    static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777215f;
    }

    /// <summary>
    /// Blends the hashes of the four grid corners around the point, so the result stays within 0..1
    /// and neighbouring cells meet without a jump.
    /// </summary>
    static float Noise(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Easing flattens the slope at cell borders, which hides the grid: 0.25 becomes 0.15625
        // while 0.5 stays 0.5.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0, seed), b = Hash(x0 + 1, y0, seed), c = Hash(x0, y0 + 1, seed), d = Hash(x0 + 1, y0 + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// The weights add up to 1, which keeps the sum in 0..1; the height thresholds in PaintPaper
    /// count on that range.
    /// </summary>
    static float Fbm(float x, float y, int seed) => Noise(x, y, seed) * 0.5f + Noise(x * 2f, y * 2f, seed + 1) * 0.3f + Noise(x * 4f, y * 4f, seed + 2) * 0.2f;

    /// <summary>Distance from p to the segment a-b.</summary>
    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The clamp keeps the nearest point between the two ends. Ends that coincide would give 0
        // / 0, so neighbouring Places must differ.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    static Sprite PaintPaper()
    {
        var t = new Texture(W, H, name: "MissionMap") { Repeat = false };
        var paper = new Color(0.80f, 0.72f, 0.55f);
        var ink = new Color(0.35f, 0.25f, 0.16f);
        var road = new List<Vector2>();
        foreach (var p in Places) road.Add(new Vector2(p.X * W, p.Y * H));
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Six by two noise cells make each about 107 by 100 pixels, so the hills are not
                // stretched.
                float u = x / (float)W * 6f, v = y / (float)H * 2f;
                float height = Fbm(u, v, 3);
                var c = Color.Lerp(paper, paper * 0.82f, Fbm(u * 3f, v * 3f, 9));
                // Hills as tinted bands with contour lines every step of height.
                c = Color.Lerp(c, new Color(0.66f, 0.60f, 0.42f), Math.Clamp((height - 0.55f) * 2.5f, 0f, 0.6f));
                // A pixel is inked when its height lies near a whole ninth: 0.56 gives 5.04 and is
                // inked, 0.6 gives 5.4 and is not.
                float band = height * 9f;
                if (MathF.Abs(band - MathF.Round(band)) < 0.06f) c = Color.Lerp(c, ink, 0.35f);
                // A river winding across, woods in the low ground.
                float river = MathF.Abs(y - (H * 0.5f + MathF.Sin(x * 0.018f) * 55f + MathF.Sin(x * 0.05f) * 10f));
                // The river is tested first so that no tree grows in it. Woods work in 7 by 7
                // pixel cells: the cell's hash decides whether it holds a tree, and the distance
                // to the cell's middle makes the tree round.
                if (river < 4.5f) c = Color.Lerp(c, new Color(0.34f, 0.48f, 0.55f), river < 3f ? 0.9f : 0.5f);
                else if (height < 0.42f && Hash(x / 7, y / 7, 21) > 0.55f && Vector2.Distance(new Vector2(x % 7, y % 7), new Vector2(3.5f, 3.5f)) < 2.6f)
                    c = Color.Lerp(c, new Color(0.32f, 0.40f, 0.22f), 0.75f);
                // The road between the places: a dashed double line.
                var p = new Vector2(x, y);
                // Tracks the nearest segment and how far along the whole road the pixel lies, so
                // the dashes run on through the bends instead of restarting at each place.
                float d = float.MaxValue, along = 0f, run = 0f;
                for (int i = 0; i + 1 < road.Count; i++)
                {
                    float di = Segment(p, road[i], road[i + 1]);
                    if (di < d) { d = di; along = run + Vector2.Distance(road[i], p); }
                    run += Vector2.Distance(road[i], road[i + 1]);
                }
                // Dashes repeat every 14 pixels, 9 painted and 5 bare, on a stroke reaching 3.2
                // pixels to either side of the centre line.
                if (d < 3.2f && (along % 14f) < 9f) c = Color.Lerp(c, new Color(0.55f, 0.12f, 0.08f), 0.85f);
                // Worn, darker edges.
                float ex = MathF.Min(x, W - 1 - x) / 40f, ey = MathF.Min(y, H - 1 - y) / 30f;
                // Brightness climbs from 0.72 at the border to full at 40 pixels from the sides
                // and 30 from the top and bottom. It comes last so that road and river darken too.
                c *= 0.72f + 0.28f * Math.Clamp(MathF.Min(ex, ey), 0f, 1f);
                t.SetPixel(x, y, c.WithAlpha(1f));
            }
        return new Sprite("MissionMap", t);
    }

    /// <summary>A small scene of each place: its sky, its ground and what stands there, in silhouette.</summary>
    static Sprite PaintPlace(int chapter)
    {
        const int n = 96;
        // The last arm serves chapter 4. A sixth entry in Places would also land there, here and
        // in the shape switch, and repeat its scene.
        var (top, bottom, ground) = chapter switch
        {
            0 => (new Color(0.36f, 0.26f, 0.46f), new Color(0.98f, 0.58f, 0.32f), new Color(0.36f, 0.27f, 0.17f)),
            1 => (new Color(0.04f, 0.05f, 0.14f), new Color(0.20f, 0.28f, 0.38f), new Color(0.12f, 0.18f, 0.14f)),
            2 => (new Color(0.40f, 0.56f, 0.76f), new Color(0.86f, 0.82f, 0.70f), new Color(0.62f, 0.55f, 0.40f)),
            3 => (new Color(0.46f, 0.44f, 0.30f), new Color(0.78f, 0.70f, 0.46f), new Color(0.26f, 0.26f, 0.26f)),
            _ => (new Color(0.42f, 0.58f, 0.78f), new Color(0.78f, 0.84f, 0.88f), new Color(0.36f, 0.46f, 0.28f)),
        };
        var dark = new Color(0.07f, 0.06f, 0.06f);
        var t = new Texture(n, n, name: "Place" + chapter) { Repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)n, v = y / (float)n;
                // Stays between 0.63 and 0.73, so neither gradient below can divide by zero; the
                // chapter number shifts the wave.
                float horizon = 0.68f + 0.05f * MathF.Sin(u * 7f + chapter);
                var c = v < horizon ? Color.Lerp(top, bottom, v / horizon) : Color.Lerp(ground, ground * 0.6f, (v - horizon) / (1f - horizon));
                // Each arm joins simple tests. The barn roof's half-width grows from 0 at v = 0.3
                // to 0.1875 at 0.45, just over the wall's 0.175. The headstone is a circle whose v
                // is held at 0.58 or more, which leaves straight sides below a round top.
                bool shape = chapter switch
                {
                    // A barn with its roof and a tree beside it.
                    0 => (u > 0.2f && u < 0.55f && v > 0.45f && v < horizon + 0.02f) || (v > 0.3f && v <= 0.45f && MathF.Abs(u - 0.375f) < (v - 0.3f) * 1.25f)
                         || Vector2.Distance(new(u, v), new(0.75f, 0.45f)) < 0.12f || (MathF.Abs(u - 0.75f) < 0.02f && v > 0.45f && v < horizon),
                    // Headstones and a cross under a moon.
                    1 => Vector2.Distance(new(u, v), new(0.75f, 0.22f)) < 0.09f || (MathF.Abs(u - 0.3f) < 0.025f && v > 0.38f && v < horizon) || (MathF.Abs(v - 0.48f) < 0.022f && MathF.Abs(u - 0.3f) < 0.09f)
                         || (Vector2.Distance(new(u, MathF.Max(v, 0.58f)), new(0.58f, 0.58f)) < 0.07f && v < horizon + 0.01f),
                    // A wall with a watchtower.
                    2 => (v > 0.5f && v < horizon + 0.01f && u > 0.05f && u < 0.95f && !(u > 0.4f && u < 0.52f && v > 0.58f)) || (u > 0.7f && u < 0.82f && v > 0.22f && v < 0.5f) || (v > 0.18f && v < 0.24f && u > 0.66f && u < 0.86f),
                    // Stacked containers and a crane's arm.
                    3 => (u > 0.1f && u < 0.5f && v > 0.52f && v < horizon + 0.01f) || (u > 0.2f && u < 0.55f && v > 0.38f && v < 0.52f) || (u > 0.62f && u < 0.92f && v > 0.5f && v < horizon + 0.01f)
                         || (MathF.Abs(u - 0.78f) < 0.02f && v > 0.12f && v < 0.5f) || (v > 0.12f && v < 0.16f && u > 0.4f && u < 0.8f),
                    // Hills and a scope's cross-hairs.
                    _ => (MathF.Abs(Vector2.Distance(new(u, v), new(0.5f, 0.45f)) - 0.2f) < 0.018f) || (MathF.Abs(u - 0.5f) < 0.01f && MathF.Abs(v - 0.45f) < 0.26f) || (MathF.Abs(v - 0.45f) < 0.01f && MathF.Abs(u - 0.5f) < 0.26f),
                };
                // The moon's test repeats the one in the switch, so change both together. In
                // chapter 3 only the left-hand stack is coloured, split at u = 0.3; the crane and
                // right-hand container stay dark.
                if (shape) c = chapter == 1 && Vector2.Distance(new(u, v), new(0.75f, 0.22f)) < 0.09f ? new Color(0.92f, 0.92f, 0.82f)
                    : chapter == 3 && v > 0.38f && u < 0.55f ? (u < 0.3f ? new Color(0.2f, 0.32f, 0.55f) : new Color(0.6f, 0.3f, 0.15f)) : dark;
                if (x < 3 || y < 3 || x >= n - 3 || y >= n - 3) c = new Color(0.93f, 0.88f, 0.76f);
                t.SetPixel(x, y, c.WithAlpha(1f));
            }
        return new Sprite("Place" + chapter, t);
    }
}
