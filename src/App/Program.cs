using System.Text.Json;
using Deadwave.Content;
using Deadwave.Engine;
using Deadwave.Engine.Raylib;
using Deadwave.Game;

namespace Deadwave.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error, GameContent.ProgramName);
        if (error != null)
        {
            Console.Error.WriteLine($"{GameContent.ProgramName}: {error}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(options.Usage);
            return 0;
        }
        var outputs = options.CheckOutputs();
        if (outputs != null)
        {
            Console.Error.WriteLine($"{GameContent.ProgramName}: {outputs}");
            return 2;
        }
        if (!options.Headless && !WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine(WindowHost.NoDisplayMessage(GameContent.ProgramName));
            return 1;
        }
        return Run(options);
    }

    /// <summary>Makes the engine, registers the content, starts in the menu and runs the chosen host.</summary>
    public static int Run(Options options, TextWriter? summaryOut = null)
    {
        GameEngine engine;
        try
        {
            engine = new GameEngine(new EngineSettings
            {
                Seed = options.Seed,
                ProgramName = GameContent.ProgramName,
                DataDirectory = options.ResolveDataDir(),
                LogDirectory = options.ResolveLogDir(),
                Headless = options.Headless,
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"deadwave: cannot use the data directory: {e.Message}");
            return 1;
        }
        using (engine)
        {
            // A headless run logs the addresses it would open but opens nothing.
            if (options.Headless) engine.Host.UrlOpener = _ => { };
            try
            {
                GameContent.Register(engine);
            }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or ArgumentException)
            {
                Console.Error.WriteLine($"deadwave: content error: {e.Message}");
                return 1;
            }
            foreach (var script in options.Exec)
            {
                var problem = engine.Script.Check(script);
                if (problem != null)
                {
                    Console.Error.WriteLine($"deadwave: --exec: {problem}");
                    return 2;
                }
            }
            if (options.Autoplay)
            {
                if (engine.Host.Autoplay == null) engine.Log.Warning("--autoplay: this build has no bot; playing without one");
                else engine.Host.Autoplay(engine);
            }
            // Compile the game's code in the background once the menu shows, and let the first scene change wait
            // for it if the player is quicker: the first seconds of play then stay smooth.
            var warmup = CodeWarmup.Start(() => engine.Time.FrameCount >= 1, CodeWarmup.Reachable(typeof(Program).Assembly, "Deadwave.", "Jitter2").ToArray());
            // A window run reports the sound device's state once it has probed it; the first scene's sounds start
            // before that and must not claim silence first.
            if (!options.Headless) engine.Audio.SilenceReported = true;
            engine.Scenes.LoadImmediately(0);
            engine.Scenes.Unloading += _ => warmup.Finish();
            foreach (var script in options.Exec) engine.Script.Enqueue(script);
            IHost host = options.Headless ? new HeadlessHost() : new WindowHost();
            AudioRecorder? recorder = null;
            if (options.AudioOut != null)
            {
                try { recorder = new AudioRecorder(options.AudioOut); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"deadwave: option --audio-out: cannot write \"{options.AudioOut}\": {e.Message}");
                    return 2;
                }
                engine.Audio.Recorder = recorder;
            }
            int code;
            try { code = host.Run(engine, options); }
            finally
            {
                SettingsApplier.AtExit(engine);
                if (recorder != null)
                {
                    engine.Audio.Recorder = null;
                    recorder.Dispose();
                    engine.Log.Info($"sound written to {recorder.Path} ({recorder.Seconds:0.00} s, peak {recorder.Peak:0.000})");
                }
            }
            (summaryOut ?? Console.Out).WriteLine("summary: " + JsonSerializer.Serialize(engine.Summary()));
            if (code == 0 && engine.Script.Failures > 0) code = 1;
            return code;
        }
    }
}
