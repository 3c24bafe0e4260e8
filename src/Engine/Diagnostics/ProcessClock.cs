using System.Diagnostics;

namespace Deadwave.Engine;

/// <summary>
/// Seconds since the operating system started this process: the launch figures and the launch trace count from
/// there, so they take in the runtime's own start and not only what the game's code sees after Main.
/// </summary>
public static class ProcessClock
{
    // Read once, and before the clock is read: asking the system for the start time reads the process's status,
    // which can take milliseconds on a busy machine, and a figure that read the clock first and then waited for
    // the start time came out early by that wait (a first frame counted 23 ms before the run that showed it).
    static readonly Lazy<DateTime?> s_start = new(ReadStart);

    static DateTime? ReadStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>Seconds from the process's start to now; null where the system does not tell a start time.</summary>
    public static double? SecondsSinceStart()
    {
        if (s_start.Value is not DateTime start) return null;
        double s = (DateTime.Now - start).TotalSeconds;
        return s >= 0 ? s : null;
    }
}
