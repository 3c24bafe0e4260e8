using System.Numerics;
using System.Runtime.InteropServices;

namespace Deadwave.Engine;

/// <summary>
/// Baked areas kept for the life of the process, keyed by a hash of what the bake reads: the settings, the bounds
/// and every level collider's kind, layer, placement and shape. A level loaded again (each retry, each return from
/// the menu) takes its area from here instead of probing the whole grid again. The graph is never changed once
/// baked, so sharing it between loads is safe.
/// </summary>
internal static class NavBakeCache
{
    // A handful of arenas at most are played in one process; the oldest goes first past that.
    const int Capacity = 8;
    static readonly Lock s_lock = new();
    static readonly List<(string Key, NavGraph Graph)> s_graphs = new();

    public static bool TryGet(string key, out NavGraph graph)
    {
        lock (s_lock)
        {
            foreach (var (k, g) in s_graphs)
                if (k == key) { graph = g; return true; }
        }
        graph = null!;
        return false;
    }

    public static void Put(string key, NavGraph graph)
    {
        lock (s_lock)
        {
            s_graphs.RemoveAll(e => e.Key == key);
            if (s_graphs.Count == Capacity) s_graphs.RemoveAt(0);
            s_graphs.Add((key, graph));
        }
    }

    /// <summary>Forgets every kept area (for tests and tools that measure a bake).</summary>
    public static void Clear()
    {
        lock (s_lock) s_graphs.Clear();
    }

    /// <summary>The key of a bake of <paramref name="level"/> inside <paramref name="bounds"/> with <paramref name="s"/>.</summary>
    public static string KeyOf(NavBakeSettings s, Aabb bounds, List<Collider> level)
    {
        using var h = new GeometryHash();
        h.Add(s.CellSize); h.Add(s.AgentRadius); h.Add(s.AgentHeight); h.Add(s.MaxStep); h.Add(s.MaxSlope); h.Add(s.LayerMask);
        h.Add(bounds.Min); h.Add(bounds.Max);
        h.Add(level.Count);
        foreach (var c in level)
        {
            h.Add(c.GetType().FullName ?? "");
            h.Add(c.Layer);
            var m = c.Transform.LocalToWorld;
            h.Add(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in m)));
            c.AddShapeKey(h);
        }
        return h.Finish();
    }
}
