using System.Diagnostics;

namespace Deadwave.Engine;

/// <summary>
/// Seconds since the operating system started this process, so a launch figure takes in the runtime's own start
/// (loading the runtime, the first compiles) and not only what the game's code sees after Main.
/// </summary>
public static class LaunchClock
{
    /// <summary>Seconds from the process's start to now; null where the system does not tell a start time.</summary>
    public static double? SecondsSinceStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            double s = (DateTime.Now - self.StartTime).TotalSeconds;
            return s >= 0 ? s : null;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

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
        if (s is not double now) return;
        double seconds = Math.Max(0, now - Stopwatch.GetElapsedTime(shownAt).TotalSeconds);
        engine.Log.Debug($"first frame shown {seconds:0.000} s after launch");
        if (stats != null) stats.FirstFrameSeconds = seconds;
    }
}
