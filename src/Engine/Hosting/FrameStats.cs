using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Deadwave.Engine;

/// <summary>
/// Frame-time and allocation figures of a run, written by --bench. Memory stays the same however long the run:
/// frame times go into a fixed histogram (buckets 1 % wide, so a percentile is within 1 % of the exact one),
/// allocations into a running sum, count and maximum. The first seconds after the latest scene load are kept
/// frame by frame (the load frame itself left out), to show hitches while code and pools warm up.
/// </summary>
public sealed class FrameStats
{
    static readonly System.Text.Json.JsonSerializerOptions s_indented = new() { WriteIndented = true };
    // Buckets grow by 1 % from 1 µs: 1,400 of them reach past 1,000 s.
    const double MinMs = 0.001, Growth = 1.01;
    const int Buckets = 1400;
    /// <summary>Frames after a scene load kept one by one: up to five seconds, at most 300 frames.</summary>
    public const int EarlyFrames = 300;
    public const double EarlySeconds = 5.0;

    static readonly double s_logGrowth = Math.Log(Growth);

    readonly long[] _histogram = new long[Buckets];
    readonly double[] _early = new double[EarlyFrames];
    // Allocations per frame by powers of two: bucket 0 is none, bucket k holds 2^(k-1) to 2^k - 1 bytes.
    readonly long[] _allocHistogram = new long[64];
    long _frames, _allocFrames, _allocTotal, _allocMax, _loadBytes, _loads;
    double _msTotal, _msMax, _msMin = double.MaxValue;
    long _startAlloc;
    long _startTicks;
    int _seen, _earlyCount;
    bool _loadFrame;

    public FrameStats() { }

    /// <summary>Figures that restart their first-seconds window at each scene load of <paramref name="engine"/>.</summary>
    public FrameStats(GameEngine engine)
    {
        _engine = engine;
        engine.Scenes.Loaded += _ =>
        {
            _earlyCount = 0;
            _loadFrame = true;
            _loadedAt = engine.Time.RealTime;
        };
    }

    /// <summary>
    /// Warm-up that is not counted: the first five seconds of the run's own clock (fixed 1/60 s frames
    /// headless, real time in a window), in which start-up work still runs (the advertising network's first
    /// callbacks, the log's first lines, code compiled on first use), or this many frames when there is no
    /// engine to ask. The first seconds after a load are reported on their own in the first-frames figures.
    /// </summary>
    public int WarmupFrames { get; set; } = EarlyFrames;

    /// <summary>Seconds of the engine's real clock counted as warm-up, and as the first seconds after a load.</summary>
    public double WarmupSeconds { get; set; } = 5.0;
    long _skipped;

    readonly GameEngine? _engine;
    double _loadedAt;

    public void BeginFrame()
    {
        _startAlloc = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        long ticks = Stopwatch.GetTimestamp() - _startTicks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _startAlloc;
        double ms = ticks * 1000.0 / Stopwatch.Frequency;
        double now = _engine?.Time.RealTime ?? 0;
        bool load = _loadFrame;
        if (_loadFrame) _loadFrame = false;
        else if (_engine == null || now - _loadedAt <= EarlySeconds + 1e-6) NoteEarly(ms);
        if (_engine != null ? now < WarmupSeconds - 1e-6 : _seen++ < WarmupFrames) { _skipped++; return; }
        // What a frame that builds a scene allocates is the load, not play: it is reported on its own.
        if (load) { _loads++; _loadBytes += bytes; bytes = 0; }
        Add(ms, bytes);
    }

    internal void NoteEarly(double ms)
    {
        if (_earlyCount < EarlyFrames) _early[_earlyCount++] = ms;
    }

    /// <summary>Counts one frame of <paramref name="ms"/> milliseconds that allocated <paramref name="bytes"/>.</summary>
    public void Add(double ms, long bytes)
    {
        _frames++;
        _histogram[BucketOf(ms)]++;
        _msTotal += ms;
        _msMax = Math.Max(_msMax, ms);
        _msMin = Math.Min(_msMin, ms);
        _allocTotal += bytes;
        _allocMax = Math.Max(_allocMax, bytes);
        if (bytes > 0) _allocFrames++;
        _allocHistogram[bytes <= 0 ? 0 : 64 - System.Numerics.BitOperations.LeadingZeroCount((ulong)bytes)]++;
    }

    public long Count => _frames;

    /// <summary>Seconds from the process's launch to its first frame shown, when the host noted it.</summary>
    public double? FirstFrameSeconds { get; set; }

    static int BucketOf(double ms)
    {
        if (!(ms > MinMs)) return 0;
        return Math.Min(Buckets - 1, (int)(Math.Log(ms / MinMs) / s_logGrowth) + 1);
    }

    // The middle of a bucket in log space; bucket 0 holds everything up to the first edge.
    static double ValueOf(int bucket) => bucket == 0 ? MinMs : MinMs * Math.Pow(Growth, bucket - 0.5);

    /// <summary>The frame time below which <paramref name="p"/> per cent of the counted frames fall.</summary>
    public double Percentile(double p)
    {
        if (_frames == 0) return 0;
        long rank = (long)Math.Ceiling(p / 100.0 * _frames);
        rank = Math.Clamp(rank, 1, _frames);
        long seen = 0;
        for (int b = 0; b < Buckets; b++)
        {
            seen += _histogram[b];
            if (seen >= rank) return Math.Clamp(ValueOf(b), _msMin, _msMax);
        }
        return _msMax;
    }

    /// <summary>Bytes allocated by the median frame, to within a factor of two (0 when most frames allocate nothing).</summary>
    public double AllocationMedian()
    {
        if (_frames == 0) return 0;
        long rank = (_frames + 1) / 2, seen = 0;
        for (int b = 0; b < _allocHistogram.Length; b++)
        {
            seen += _allocHistogram[b];
            if (seen >= rank) return b == 0 ? 0 : Math.Min(_allocMax, Math.Round(Math.Pow(2, b - 1) * Math.Sqrt(2)));
        }
        return _allocMax;
    }

    /// <summary>The longest of the first <see cref="EarlyFrames"/> frames after the latest scene load.</summary>
    public double EarlyMax()
    {
        double max = 0;
        for (int i = 0; i < _earlyCount; i++) max = Math.Max(max, _early[i]);
        return max;
    }

    /// <summary>
    /// The median of the first seconds after the latest scene load themselves: a scene can be busier then than
    /// later (crates falling and settling, everyone setting off), which the run's median does not show.
    /// </summary>
    public double EarlyMedian()
    {
        if (_earlyCount == 0) return 0;
        var sorted = _early.AsSpan(0, _earlyCount).ToArray();
        Array.Sort(sorted);
        return _earlyCount % 2 == 1 ? sorted[_earlyCount / 2] : (sorted[_earlyCount / 2 - 1] + sorted[_earlyCount / 2]) / 2;
    }

    List<Dictionary<string, double>> EarlyFramesOver(double limit)
    {
        var list = new List<Dictionary<string, double>>();
        for (int i = 0; i < _earlyCount; i++)
            if (_early[i] > limit) list.Add(new Dictionary<string, double> { ["frame"] = i, ["ms"] = Math.Round(_early[i], 4) });
        return list;
    }

    int EarlyOver(double limit)
    {
        int n = 0;
        for (int i = 0; i < _earlyCount; i++) if (_early[i] > limit) n++;
        return n;
    }

    public Dictionary<string, object?> Figures(GameEngine engine)
    {
        double p50 = Percentile(50), earlyMax = EarlyMax(), earlyMedian = EarlyMedian();
        return new Dictionary<string, object?>
        {
            ["frames"] = _frames,
            ["warmupSeconds"] = _engine != null ? WarmupSeconds : 0,
            ["warmupFrames"] = _skipped,
            ["frameMs"] = new Dictionary<string, double>
            {
                ["p50"] = Math.Round(p50, 4),
                ["p90"] = Math.Round(Percentile(90), 4),
                ["p99"] = Math.Round(Percentile(99), 4),
                ["max"] = Math.Round(_frames > 0 ? _msMax : 0, 4),
                ["mean"] = Math.Round(_frames > 0 ? _msTotal / _frames : 0, 4),
            },
            ["firstFrames"] = new Dictionary<string, double>
            {
                ["count"] = _earlyCount,
                ["maxMs"] = Math.Round(earlyMax, 4),
                ["maxOverMedian"] = p50 > 0 ? Math.Round(earlyMax / p50, 3) : 0,
                ["overTwiceMedian"] = EarlyOver(2 * p50),
                ["ownMedianMs"] = Math.Round(earlyMedian, 4),
                ["overTwiceOwnMedian"] = EarlyOver(2 * earlyMedian),
            },
            // Which of them: each frame over twice that median, by its number after the load.
            ["firstFramesSlow"] = EarlyFramesOver(2 * earlyMedian),
            ["allocatedBytesPerFrame"] = new Dictionary<string, double>
            {
                ["mean"] = Math.Round(_frames > 0 ? (double)_allocTotal / _frames : 0, 1),
                ["p50"] = AllocationMedian(),
                ["max"] = _allocMax,
                ["framesAllocating"] = _allocFrames,
                ["sceneLoads"] = _loads,
                ["sceneLoadBytes"] = _loadBytes,
            },
            ["counts"] = new Dictionary<string, int>
            {
                ["objects"] = engine.Scenes.Active.AllObjects().Count() + engine.Scenes.Survivors.AllObjects().Count(),
                ["frameHooks"] = engine.Lifecycle.FrameHookCount,
                ["routines"] = engine.Routines.Count,
                ["delayedCalls"] = engine.DelayedCalls.Count,
            },
            ["scene"] = engine.Scenes.Active.Name,
            ["launchToFirstFrameSeconds"] = FirstFrameSeconds is double f ? Math.Round(f, 4) : null,
        };
    }

    /// <summary>Writes the figures; a failure (the disk filled during the run) is one error line and false.</summary>
    public bool Write(string path, GameEngine engine)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllText(path, JsonSerializer.Serialize(Figures(engine), s_indented));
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
