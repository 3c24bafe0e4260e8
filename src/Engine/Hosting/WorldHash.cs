using System.Globalization;
using System.Text;

namespace Deadwave.Engine;

/// <summary>
/// One figure for the state a run ends in: every object in the scene and the survivors (and the place of each
/// at the top of the scene), the summary's
/// figures (health, counts, cash and the rest, the wall clock aside) and the preference store. Two runs that
/// agree on it ended in the same world, which is what a replay must show.
/// </summary>
public static class WorldHash
{
    /// <summary>Summary figures that depend on the machine, not on the run.</summary>
    static readonly HashSet<string> s_machineFigures = new(StringComparer.Ordinal) { "wallSeconds", "hash" };

    public static string Of(GameEngine engine, IReadOnlyDictionary<string, object?> summary)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(summary);
        ulong h = 14695981039346656037UL;
        foreach (var o in engine.Scenes.Active.AllObjects()) h = Add(h, o);
        foreach (var o in engine.Scenes.Survivors.AllObjects()) h = Add(h, o);
        foreach (var key in summary.Keys.Order(StringComparer.Ordinal))
        {
            if (s_machineFigures.Contains(key)) continue;
            h = Add(h, key);
            h = Add(h, Convert.ToString(summary[key], CultureInfo.InvariantCulture) ?? "null");
        }
        foreach (var (key, type, value) in engine.Prefs.Entries().OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            // Where the window stood is the desktop's, not the run's: a headless replay of a window run has none.
            if (key.StartsWith("Window.", StringComparison.Ordinal)) continue;
            h = Add(h, key);
            h = Add(h, type);
            h = Add(h, value);
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    static ulong Add(ulong h, SceneObject o)
    {
        h = Add(h, o.Name);
        h = Byte(h, o.ActiveSelf ? (byte)1 : (byte)0);
        // Where things stand, not how their limbs hang: a window poses the dead as rag dolls that a headless
        // run leaves in their last frame, so only objects at the top of the scene count with their places.
        if (o.Transform.Parent != null) return h;
        var p = o.Transform.Position;
        return Add(Add(Add(h, p.X), p.Y), p.Z);
    }

    static ulong Add(ulong h, float f)
    {
        uint bits = BitConverter.SingleToUInt32Bits(f);
        for (int i = 0; i < 4; i++) h = Byte(h, (byte)(bits >> (8 * i)));
        return h;
    }

    static ulong Add(ulong h, string s)
    {
        foreach (var b in Encoding.UTF8.GetBytes(s)) h = Byte(h, b);
        return Byte(h, 0);
    }

    static ulong Byte(ulong h, byte b) => (h ^ b) * 1099511628211UL;
}
