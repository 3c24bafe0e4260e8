using System.Diagnostics;

namespace Deadwave.Engine;

/// <summary>
/// Where the frames' time goes, by phase, by engine service and by component type of the hooks and routines, for
/// benchmarks and profiling sessions. Off by default; while off the frame pays one test per phase.
/// </summary>
public sealed class FrameBreakdown
{
    readonly Dictionary<string, long> _ticks = new();
    readonly Dictionary<Type, long> _hookTicks = new();
    readonly Dictionary<Type, long> _hookCalls = new();
    readonly Dictionary<Type, long> _routineTicks = new();
    long _frames;

    /// <summary>Collects while true. Switch it on after the warm-up that should not count.</summary>
    public bool Enabled { get; set; }

    public long Frames => _frames;

    /// <summary>A clock reading while on, else 0: start of a part inside a phase.</summary>
    public long Mark() => Enabled ? Stopwatch.GetTimestamp() : 0;

    /// <summary>Ends a part begun at <paramref name="mark"/> (nothing while off) and begins the next.</summary>
    public long Lap(long mark, string part)
    {
        if (mark == 0 || !Enabled) return 0;
        long now = Stopwatch.GetTimestamp();
        Add(part, now - mark);
        return now;
    }

    internal void Add(string phase, long ticks) => _ticks[phase] = _ticks.GetValueOrDefault(phase) + ticks;
    internal void AddHook(Type owner, long ticks)
    {
        _hookTicks[owner] = _hookTicks.GetValueOrDefault(owner) + ticks;
        _hookCalls[owner] = _hookCalls.GetValueOrDefault(owner) + 1;
    }
    internal void AddRoutine(Type owner, long ticks) => _routineTicks[owner] = _routineTicks.GetValueOrDefault(owner) + ticks;
    internal void EndFrame() => _frames++;

    public void Reset()
    {
        _ticks.Clear();
        _hookTicks.Clear();
        _hookCalls.Clear();
        _routineTicks.Clear();
        _frames = 0;
    }

    /// <summary>
    /// Mean microseconds a frame for each phase, service, hook owner ("hook Type ×calls a frame") and routine owner
    /// ("routine Type"), largest first.
    /// </summary>
    public IReadOnlyList<(string Part, double MicrosPerFrame)> Report()
    {
        double per = _frames > 0 ? 1e6 / Stopwatch.Frequency / _frames : 0;
        var rows = new List<(string, double)>();
        foreach (var (k, v) in _ticks) rows.Add((k, v * per));
        foreach (var (k, v) in _hookTicks) rows.Add(($"hook {k.Name} ×{(double)_hookCalls[k] / Math.Max(1, _frames):0.#}", v * per));
        foreach (var (k, v) in _routineTicks) rows.Add(("routine " + k.Name, v * per));
        rows.Sort((a, b) => b.Item2.CompareTo(a.Item2));
        return rows;
    }
}
