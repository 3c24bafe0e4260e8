using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Deadwave.Engine;

/// <summary>Frame-time and allocation figures of a run, written by --bench.</summary>
public sealed class FrameStats
{
    readonly List<double> _frameMs = new(4096);
    readonly List<long> _allocBytes = new(4096);
    long _startAlloc;
    long _startTicks;

    /// <summary>Frames before this are warm-up and not counted.</summary>
    public int WarmupFrames { get; set; } = 60;
    int _seen;

    public void BeginFrame()
    {
        _startAlloc = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        long ticks = Stopwatch.GetTimestamp() - _startTicks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _startAlloc;
        if (_seen++ < WarmupFrames) return;
        _frameMs.Add(ticks * 1000.0 / Stopwatch.Frequency);
        _allocBytes.Add(bytes);
    }

    public int Count => _frameMs.Count;

    public static double Percentile(List<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        double rank = p / 100.0 * (sorted.Count - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public Dictionary<string, object?> Figures(GameEngine engine)
    {
        var sorted = _frameMs.OrderBy(x => x).ToList();
        var allocSorted = _allocBytes.Select(b => (double)b).OrderBy(x => x).ToList();
        return new Dictionary<string, object?>
        {
            ["frames"] = _frameMs.Count,
            ["warmupFrames"] = WarmupFrames,
            ["frameMs"] = new Dictionary<string, double>
            {
                ["p50"] = Math.Round(Percentile(sorted, 50), 4),
                ["p90"] = Math.Round(Percentile(sorted, 90), 4),
                ["p99"] = Math.Round(Percentile(sorted, 99), 4),
                ["max"] = Math.Round(sorted.Count > 0 ? sorted[^1] : 0, 4),
                ["mean"] = Math.Round(sorted.Count > 0 ? sorted.Average() : 0, 4),
            },
            ["allocatedBytesPerFrame"] = new Dictionary<string, double>
            {
                ["mean"] = Math.Round(allocSorted.Count > 0 ? allocSorted.Average() : 0, 1),
                ["p50"] = Percentile(allocSorted, 50),
                ["max"] = allocSorted.Count > 0 ? allocSorted[^1] : 0,
            },
            ["counts"] = new Dictionary<string, int>
            {
                ["objects"] = engine.Scenes.Active.AllObjects().Count() + engine.Scenes.Survivors.AllObjects().Count(),
                ["frameHooks"] = engine.Lifecycle.FrameHookCount,
                ["routines"] = engine.Routines.Count,
                ["delayedCalls"] = engine.DelayedCalls.Count,
            },
            ["scene"] = engine.Scenes.Active.Name,
        };
    }

    /// <summary>Writes the figures; a failure (the disk filled during the run) is one error line and false.</summary>
    public bool Write(string path, GameEngine engine)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllText(path, JsonSerializer.Serialize(Figures(engine), new JsonSerializerOptions { WriteIndented = true }));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            engine.Log.Error($"--bench: the figures could not be written to {path}: {e.Message}");
            return false;
        }
    }

    internal static string Ms(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}
