using System.Globalization;
using System.Text;

namespace Deadwave.Engine;

/// <summary>
/// A developer's switch for hunting allocations in play: with DEADWAVE_ALLOC_TRACE=1 in the environment, each
/// frame that allocates after the first five seconds prints one line to standard error with its bytes and the
/// hooks, routines, delayed calls, services and drawing parts that allocated them, largest first. Off, each
/// measured part pays one test of a static field.
/// </summary>
public static class AllocationTrace
{
    /// <summary>Read once at start-up.</summary>
    public static readonly bool On = Environment.GetEnvironmentVariable("DEADWAVE_ALLOC_TRACE") == "1";

    // Labels are types, method names or fixed part names: nothing is built per frame while the trace runs.
    static readonly Dictionary<object, long> s_bytes = new();
    static readonly List<KeyValuePair<object, long>> s_rows = new();
    static readonly Dictionary<string, long> s_phases = new();
    static long s_frameStart;

    /// <summary>Charges a whole phase of the host's frame (which holds the parts charged by <see cref="Add"/>).</summary>
    public static void AddPhase(string phase, long mark)
    {
        if (!On) return;
        long d = GC.GetAllocatedBytesForCurrentThread() - mark;
        if (d > 0) s_phases[phase] = s_phases.GetValueOrDefault(phase) + d;
    }

    /// <summary>The thread's allocated-bytes counter while on, else 0.</summary>
    public static long Mark() => On ? GC.GetAllocatedBytesForCurrentThread() : 0;

    /// <summary>Charges what was allocated since <paramref name="mark"/> to <paramref name="label"/>.</summary>
    public static void Add(object label, long mark)
    {
        if (!On) return;
        long d = GC.GetAllocatedBytesForCurrentThread() - mark;
        if (d > 0) s_bytes[label] = s_bytes.GetValueOrDefault(label) + d;
    }

    public static void BeginFrame()
    {
        if (On) s_frameStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Prints the frame's line when it allocated; call as the frame ends.</summary>
    public static void EndFrame(long frame, double realTime)
    {
        if (!On) return;
        long total = GC.GetAllocatedBytesForCurrentThread() - s_frameStart;
        if (total > 0 && realTime >= 5.0)
        {
            s_rows.Clear();
            long named = 0;
            foreach (var kv in s_bytes) { s_rows.Add(kv); named += kv.Value; }
            s_rows.Sort((a, b) => b.Value.CompareTo(a.Value));
            var sb = new StringBuilder();
            sb.Append(CultureInfo.InvariantCulture, $"alloc trace: frame {frame} t={realTime:0.00}s {total} B:");
            foreach (var (k, v) in s_rows) sb.Append(CultureInfo.InvariantCulture, $" {(k is Type t ? t.Name : k)} {v};");
            if (total > named) sb.Append(CultureInfo.InvariantCulture, $" elsewhere {total - named}");
            if (total > named)
                foreach (var (k, v) in s_phases) sb.Append(CultureInfo.InvariantCulture, $" [{k} {v}]");
            Console.Error.WriteLine(sb.ToString());
        }
        s_bytes.Clear();
        s_phases.Clear();
        s_frameStart = GC.GetAllocatedBytesForCurrentThread();
    }
}
