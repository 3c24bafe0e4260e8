namespace Deadwave.Engine;

/// <summary>
/// With DEADWAVE_LAUNCH_TRACE=1, the launch's main steps and each scene load's (the loading screen, its bar, the
/// build, the first frame shown) print to standard error with the seconds since the process started and the thread
/// that took them: a cold launch or a load can then be split without a profiler.
/// </summary>
public static class LaunchTrace
{
    static readonly bool s_on = Environment.GetEnvironmentVariable("DEADWAVE_LAUNCH_TRACE") == "1";

    public static void Mark(string step)
    {
        if (!s_on) return;
        Console.Error.WriteLine($"launch {ProcessClock.SecondsSinceStart():0.000} s, thread {Environment.CurrentManagedThreadId}: {step}");
    }
}
