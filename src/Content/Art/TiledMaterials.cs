using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>
/// Copies of a material whose texture repeats across a face instead of stretching over it, one per material and
/// repeat count, so equal pieces still share a material (and merge into one draw).
/// </summary>
public static class TiledMaterials
{
    static readonly Dictionary<(Material, float), Material> s_tiled = new();

    /// <summary>The material with its texture repeated <paramref name="tiles"/> times each way.</summary>
    public static Material Repeat(Material m, float tiles)
    {
        // Scenes may be built on more than one thread (the start-up thread, engines side by side in tests).
        lock (s_tiled)
        {
            if (!s_tiled.TryGetValue((m, tiles), out var t))
                s_tiled[(m, tiles)] = t = new Material(m.Color, m.Texture, m.Name + " x" + tiles) { Tiling = new Vector2(tiles, tiles), Emission = m.Emission };
            return t;
        }
    }

    /// <summary>
    /// The material repeating about every 2 m over a piece <paramref name="metres"/> long; an untextured material,
    /// or a piece too small for a second repeat, keeps the material itself.
    /// </summary>
    public static Material Every2Metres(Material m, float metres)
    {
        if (m.Texture == null) return m;
        float tiles = MathF.Max(1f, MathF.Round(metres / 2f));
        if (tiles <= 1f) return m;
        return Repeat(m, tiles);
    }
}
