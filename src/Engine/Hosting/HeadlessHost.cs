namespace Deadwave.Engine;

/// <summary>
/// No window: fixed 1/60 s frames as fast as the machine allows. The real clock advances by the frame length,
/// never by wall time, so every run with the same seed repeats exactly.
/// </summary>
public sealed class HeadlessHost : IHost
{
    public const float FrameLength = 1f / 60f;

    public int Run(GameEngine engine, Options options)
    {
        var stats = options.Bench != null ? new FrameStats(engine) : null;
        if (options.Screenshot != null) engine.Log.Warning("--screenshot needs a window; ignored in a headless run");
        bool firstNoted = false;
        while (!RunEnds(engine, options))
        {
            stats?.BeginFrame();
            engine.Step(FrameLength);
            long shownAt = firstNoted ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
            // The frame that ends the run (quit, --frames, --seconds) is shutdown, not play.
            if (!RunEnds(engine, options)) stats?.EndFrame();
            LaunchClock.FirstFrameShown(engine, stats, shownAt, ref firstNoted);
        }
        if (stats != null && options.Bench != null && !stats.Write(options.Bench, engine) && engine.ExitCode == 0) return 1;
        return engine.ExitCode;
    }

    /// <summary>The run ends on quit, after --frames frames or --seconds unscaled seconds.</summary>
    public static bool RunEnds(GameEngine engine, Options options)
    {
        if (engine.QuitRequested) return true;
        if (options.Frames is int f && engine.Time.FrameCount >= f) return true;
        if (options.Seconds is double s && engine.Time.RealTime >= s - 1e-9) return true;
        return false;
    }
}
