namespace Deadwave.Engine;

/// <summary>
/// With DEADWAVE_LAUNCH_TRACE=1, the launch's main steps print to standard error with the seconds since the
/// process started and the thread that took them: a cold launch's time can then be split without a profiler.
/// </summary>
public static class LaunchTrace
{
    static readonly bool s_on = Environment.GetEnvironmentVariable("DEADWAVE_LAUNCH_TRACE") == "1";

    public static void Mark(string step)
    {
        if (!s_on) return;
        Console.Error.WriteLine($"launch {LaunchClock.SecondsSinceStart():0.000} s, thread {Environment.CurrentManagedThreadId}: {step}");
    }
}
