/*
 * Paints the menu's level buttons, icons and avatars by testing each pixel against formulas, and
 * holds the menu's shared colours. The pictures sit behind Lazy fields, so the first read of a
 * property paints and later reads share the result. Face and Avatar colour their pixels directly,
 * while Icon turns a yes-or-no shape test in 0..1 coordinates, such as InStar or InLock, into a
 * picture of one colour with soft edges.
 */
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>The menu's pictures, painted in code once: button faces, icons and the avatars.</summary>
public static class MenuArt
{
    public static readonly Color Accent = new(0.86f, 0.20f, 0.12f);
    public static readonly Color AccentBright = new(1f, 0.55f, 0.12f);
    public static readonly Color Dark = new(0.05f, 0.06f, 0.07f, 0.92f);
    public static readonly Color Card = new(0.10f, 0.11f, 0.13f, 0.94f);
    public static readonly Color CardSolid = new(0.16f, 0.17f, 0.20f);
    public static readonly Color Muted = new(0.62f, 0.64f, 0.66f);
    public static readonly Color Gold = new(1f, 0.80f, 0.22f);

    static readonly Lazy<Sprite> s_locked = new(() => Face("LevelLocked", new Color(0.20f, 0.21f, 0.23f), new Color(0.12f, 0.12f, 0.14f)));
    static readonly Lazy<Sprite> s_normal = new(() => Face("LevelOpen", new Color(0.55f, 0.14f, 0.10f), new Color(0.32f, 0.07f, 0.05f)));
    static readonly Lazy<Sprite> s_selected = new(() => Face("LevelCurrent", new Color(1f, 0.62f, 0.16f), new Color(0.86f, 0.30f, 0.08f)));
    static readonly Lazy<Sprite> s_star = new(() => Icon("Star", 64, (x, y) => InStar(x, y), Gold));
    static readonly Lazy<Sprite> s_lock = new(() => Icon("Lock", 64, InLock, new Color(0.85f, 0.86f, 0.88f)));
    /// <summary>
    /// A disc of radius 0.46 with a see-through ring cut out between 0.30 and 0.36.
    /// </summary>
    static readonly Lazy<Sprite> s_coin = new(() => Icon("Coin", 64, (x, y) => { float d = Vector2.Distance(new(x, y), new(0.5f, 0.5f)); return d < 0.46f && !(d > 0.30f && d < 0.36f); }, Gold));
    static readonly Lazy<Sprite[]> s_avatars = new(() => new[]
    {
        Avatar("Avatar1", new Color(0.86f, 0.67f, 0.52f), new Color(0.25f, 0.16f, 0.10f), new Color(0.20f, 0.35f, 0.60f)),
        Avatar("Avatar2", new Color(0.55f, 0.38f, 0.26f), new Color(0.08f, 0.07f, 0.06f), new Color(0.70f, 0.20f, 0.15f)),
        Avatar("Avatar3", new Color(0.93f, 0.78f, 0.66f), new Color(0.85f, 0.65f, 0.25f), new Color(0.30f, 0.50f, 0.25f)),
        Avatar("Avatar4", new Color(0.50f, 0.58f, 0.42f), new Color(0.20f, 0.22f, 0.18f), new Color(0.45f, 0.10f, 0.10f)),
        Avatar("Avatar5", new Color(0.70f, 0.52f, 0.38f), new Color(0.50f, 0.10f, 0.08f), new Color(0.15f, 0.15f, 0.18f)),
        Avatar("Avatar6", new Color(0.80f, 0.62f, 0.48f), new Color(0.35f, 0.35f, 0.38f), new Color(0.85f, 0.55f, 0.10f)),
    });

    public static Sprite LockedLevel => s_locked.Value;
    public static Sprite OpenLevel => s_normal.Value;
    public static Sprite CurrentLevel => s_selected.Value;
    public static Sprite Star => s_star.Value;
    public static Sprite Lock => s_lock.Value;
    public static Sprite Coin => s_coin.Value;
    /// <summary>
    /// Hands out the shared array itself, so a caller that writes to it changes the avatars for all
    /// readers.
    /// </summary>
    public static Sprite[] Avatars => s_avatars.Value;

    /// <summary>A square button face: a vertical gradient with a light rim.</summary>
    static Sprite Face(string name, Color top, Color bottom)
    {
        const int n = 64;
        var t = new Texture(n, n, name: name);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Dividing by n - 1 lets the last row reach the bottom colour exactly.
                float f = y / (float)(n - 1);
                var c = Color.Lerp(top, bottom, f);
                if (x < 3 || y < 3 || x >= n - 3 || y >= n - 3) c = Color.Lerp(c, Color.White, 0.35f);
                t.SetPixel(x, y, c);
            }
        return new Sprite(name, t);
    }

    static Sprite Icon(string name, int n, Func<float, float, bool> inside, Color color)
    {
        var t = new Texture(n, n, name: name);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Four samples a pixel keep the edges smooth.
                int hits = 0;
                // The low bit of s picks the column and the high bit the row, so samples sit at
                // one and three quarters of the pixel. Three hits of four give an alpha of 0.75.
                for (int s = 0; s < 4; s++)
                    if (inside((x + 0.25f + 0.5f * (s & 1)) / n, (y + 0.25f + 0.5f * (s >> 1)) / n)) hits++;
                t.SetPixel(x, y, color.WithAlpha(hits / 4f));
            }
        return new Sprite(name, t);
    }

    static bool InStar(float x, float y)
    {
        // y grows downwards in the picture; the star points up.
        var p = new Vector2(x - 0.5f, 0.5f - y);
        float a = MathF.Atan2(p.Y, p.X) - MathF.PI / 2f;
        float k = MathF.PI * 2f / 5f;
        // Folds the angle into one fifth of a turn, from -36 to 36 degrees. The second modulo is
        // needed because % keeps a negative sign: -18 becomes 54 and then 18.
        float m = ((a % k) + k) % k - k / 2f;
        // The radius is largest, about 0.249, where m is 0, and falls to about 0.124 at the ends
        // of the fold.
        float r = 0.47f * (0.5f / (MathF.Cos(m) * 0.5f + MathF.Abs(MathF.Sin(m)) * 1.05f + 0.02f)) * 0.55f;
        // The floor of 0.18 gives the star a round core that fills the deepest notches.
        return p.Length() < Math.Max(r, 0.18f);
    }

    static bool InLock(float x, float y)
    {
        bool body = x > 0.2f && x < 0.8f && y > 0.45f && y < 0.9f;
        float d = Vector2.Distance(new(x, y), new(0.5f, 0.45f));
        // The ring reaches down to 0.47 while the body starts at 0.45, so the two overlap and no
        // gap shows between them.
        bool shackle = y < 0.47f && d > 0.17f && d < 0.26f;
        bool hole = Vector2.Distance(new(x, y), new(0.5f, 0.64f)) < 0.06f;
        return (body && !hole) || shackle;
    }

    /// <summary>A round portrait: a face of a skin tone with hair, on a coloured disc.</summary>
    static Sprite Avatar(string name, Color skin, Color hair, Color back)
    {
        const int n = 96;
        var t = new Texture(n, n, name: name);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var p = new Vector2((x + 0.5f) / n, (y + 0.5f) / n);
                float disc = Vector2.Distance(p, new(0.5f, 0.5f));
                // Pixels outside the disc are left transparent, which makes the square texture
                // look round.
                if (disc > 0.49f) { t.SetPixel(x, y, Color.Black.WithAlpha(0f)); continue; }
                var c = back;
                // The circle's centre lies below the picture, so only its top, from y = 0.63 down,
                // shows as shoulders.
                if (Vector2.Distance(p, new(0.5f, 1.05f)) < 0.42f) c = Color.Lerp(back, Color.Black, 0.45f); // shoulders
                // Dividing by the two radii turns the oval head into a unit circle, so a plain
                // length test is enough.
                var headP = (p - new Vector2(0.5f, 0.45f)) / new Vector2(0.21f, 0.26f);
                if (headP.Length() < 1f) c = skin;
                // Painted after the skin and slightly larger than the head, so the hair covers the
                // brow and stands out a little. It ends at y = 0.36, above the eyes.
                if (headP.Length() < 1.08f && p.Y < 0.36f) c = hair;
                if (Vector2.Distance(p, new(0.42f, 0.45f)) < 0.025f || Vector2.Distance(p, new(0.58f, 0.45f)) < 0.025f) c = new Color(0.08f, 0.08f, 0.08f);
                // The light rim comes last so that it also crosses the shoulders where they meet
                // the disc's edge.
                if (disc > 0.46f) c = Color.Lerp(c, Color.White, 0.6f);
                t.SetPixel(x, y, c);
            }
        return new Sprite(name, t);
    }
}
