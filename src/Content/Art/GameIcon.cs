/*
 * Fills a square RGBA buffer pixel by pixel from each pixel's distance to the centre; later tests
 * paint over earlier ones, so their order stacks the dot on the crosshair and the crosshair on the
 * disc.
 */
namespace Deadwave.Content;

/// <summary>The game's icon, drawn in code: a crosshair over a blood-red disc on a dark square.</summary>
public static class GameIcon
{
    public static byte[] Pixels(int size)
    {
        var px = new byte[size * size * 4];
        float c = (size - 1) / 2f, r = size * 0.42f, ring = size * 0.06f, bar = size * 0.05f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
                (byte R, byte G, byte B) col = (22, 22, 26);
                if (d <= r) col = (150, 18, 14);
                bool onRing = MathF.Abs(d - r * 0.62f) <= ring / 2f;
                // The bars stop at 0.22 of the disc's radius, leaving a gap around the dot: at
                // size 100, 9.24 against 4.
                bool onCross = (MathF.Abs(dx) <= bar / 2f || MathF.Abs(dy) <= bar / 2f) && d <= r * 0.95f && d >= r * 0.22f;
                if (onRing || onCross) col = (240, 236, 228);
                if (d <= bar * 0.8f) col = (255, 140, 30);
                int i = (y * size + x) * 4;
                px[i] = col.R; px[i + 1] = col.G; px[i + 2] = col.B; px[i + 3] = 255;
            }
        return px;
    }
}
