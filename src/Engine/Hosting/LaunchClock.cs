using System.Diagnostics;

namespace Deadwave.Engine;

/// <summary>The launch figure: when a host showed its first frame, counted from the process's start (<see cref="ProcessClock"/>).</summary>
public static class LaunchClock
{
    /// <summary>Seconds from the process's start to now; null where the system does not tell a start time.</summary>
    public static double? SecondsSinceStart() => ProcessClock.SecondsSinceStart();

    /// <summary>
    /// Notes the first frame a host has shown, at the <see cref="Stopwatch"/> timestamp <paramref name="shownAt"/>:
    /// a debug log line and, under --bench, the launch figure. Called after the frame's own figures are taken, so
    /// asking the system does not count as frame time. Only the first call counts.
    /// </summary>
    public static void FirstFrameShown(GameEngine engine, FrameStats? stats, long shownAt, ref bool noted)
    {
        if (noted) return;
        noted = true;
        var s = SecondsSinceStart();
        double since = Stopwatch.GetElapsedTime(shownAt).TotalSeconds;
        if (s is not double now) return;
        double seconds = Math.Max(0, now - since);
        engine.Log.Debug($"first frame shown {seconds:0.000} s after launch");
        if (stats != null) stats.FirstFrameSeconds = seconds;
    }
}
