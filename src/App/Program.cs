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
        LaunchTrace.Mark("main");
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
        if (options.Replay != null)
        {
            var replayed = ReplayOptions(options, out error);
            if (replayed == null)
            {
                Console.Error.WriteLine($"{GameContent.ProgramName}: {error}");
                return 2;
            }
            options = replayed;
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

    // Set by the process's own entry point when the hash seed could not be fixed.
    internal static bool s_hashesVary;

    /// <summary>Made by the process's entry point: SIGTERM and SIGINT quit the run. Tests that call <see cref="Main"/> leave the test host's signals alone.</summary>
    internal static SignalQuit? s_signals;

    /// <summary>Set by the process's entry point: tests that call <see cref="Main"/> skip the warm-up's rehearsal.</summary>
    internal static bool s_rehearse;

    /// <summary>
    /// The game's code warm-up: its assemblies and the physics library compiled once <paramref name="ready"/> says
    /// so, then, with <paramref name="rehearse"/>, a few seconds of play rehearsed. The benches run the same one.
    /// </summary>
    public static CodeWarmup.Run StartWarmup(Func<bool> ready, bool rehearse) =>
        CodeWarmup.Start(ready, rehearse ? Rehearsal.Run : null, () => CodeWarmup.Reachable(typeof(Program).Assembly, "Deadwave.", "Jitter2"));

    /// <summary>Makes the engine, registers the content, starts in the menu and runs the chosen host.</summary>
    public static int Run(Options options, TextWriter? summaryOut = null)
    {
        if (options.Headless) return Play(options, Start(options, null), new HeadlessHost(), summaryOut);
        // A window run opens its window (the display connection, the GL context: a good part of the launch)
        // on this thread while the engine registers the content and builds the menu on another; the loop
        // starts once both are done. A start-up error closes the window again.
        var window = new WindowHost();
        using var planned = new ManualResetEventSlim();
        Started? started = null;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure = null;
        var builder = new Thread(() =>
        {
            try { started = Start(options, engine => { window.Plan(engine, options); planned.Set(); }); }
            catch (Exception e) { failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
            finally { planned.Set(); }
        }, 16 * 1024 * 1024)
        { Name = "start-up" };
        builder.Start();
        planned.Wait();
        if (started is not { Engine: null } && failure == null) window.OpenPlanned();
        LaunchTrace.Mark("window open");
        builder.Join();
        failure?.Throw();
        if (started!.Engine == null)
        {
            window.CloseOpened();
            return started.Code;
        }
        // A window that did not open is reported by the host's loop, as when it opens the window itself.
        return Play(options, started, window, summaryOut);
    }

    /// <summary>What <see cref="Start"/> made: the engine in its menu, or an exit code when it could not start.</summary>
    sealed record Started(GameEngine? Engine, int Code, AudioRecorder? Recorder = null, Journal.Writer? Journal = null);

    /// <summary>
    /// Makes the engine, registers the content and builds the first scene. <paramref name="settingsRead"/> runs
    /// inside the engine's making, once its preferences are read and before its systems are made (the window is
    /// worked out there).
    /// </summary>
    static Started Start(Options options, Action<GameEngine>? settingsRead)
    {
        // A journal keeps the store as the run found it: a replay must start from the same one.
        byte[]? storeAtStart = options.Record != null ? ReadStore(options.ResolveDataDir()) : null;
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
                SettingsRead = made =>
                {
                    GameContent.Prepare(made);
                    settingsRead?.Invoke(made);
                },
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"deadwave: cannot use the data directory: {e.Message}");
            return new Started(null, 1);
        }
        bool ok = false;
        // A crash ends the process without unwinding to the engine's disposal: the log's buffered lines, which
        // say what led up to it, are written first.
        AppDomain.CurrentDomain.UnhandledException += (_, _) => engine.Log.Flush();
        if (s_hashesVary) engine.Log.Warning("this runtime's hash seed could not be fixed: seeded runs may differ where bodies pile up");
        try
        {
            // A headless run logs the addresses it would open but opens nothing.
            if (options.Headless) engine.Host.UrlOpener = _ => { };
            LaunchTrace.Mark("engine made");
            try
            {
                GameContent.Register(engine);
                LaunchTrace.Mark("content registered");
            }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or ArgumentException)
            {
                Console.Error.WriteLine($"deadwave: content error: {e.Message}");
                return new Started(null, 1);
            }
            foreach (var script in options.Exec)
            {
                var problem = engine.Script.Check(script);
                if (problem != null)
                {
                    Console.Error.WriteLine($"deadwave: --exec: {problem}");
                    return new Started(null, 2);
                }
            }
            if (options.Autoplay)
            {
                if (engine.Host.Autoplay == null) engine.Log.Warning("--autoplay: this build has no bot; playing without one");
                else
                {
                    engine.Host.BotSkill = options.BotSkill;
                    engine.Host.Autoplay(engine);
                }
            }
            // Compile the game's code in the background once the menu shows, and let the first scene change wait
            // for it if the player is quicker: the first seconds of play then stay smooth.
            // The game's own process also rehearses a little play, so that the hot code is in its final form too.
            var warmup = StartWarmup(() => engine.Time.FrameCount >= 1, s_rehearse);
            // A window run reports the sound device's state once it has probed it; the first scene's sounds start
            // before that and must not claim silence first.
            if (!options.Headless) engine.Audio.SilenceReported = true;
            engine.Scenes.LoadImmediately(0);
            LaunchTrace.Mark("first scene built");
            bool warmed = false;
            engine.Scenes.Unloading += _ =>
            {
                warmup.Finish();
                if (!warmed)
                {
                    engine.Log.Debug($"code warm-up: {warmup.Methods} methods in {warmup.Milliseconds:0} ms");
                    if (s_rehearse)
                        engine.Log.Debug($"code warm-up: rehearsal {warmup.RehearsalMilliseconds:0} ms, then {warmup.Recompiled} methods compiled again in {warmup.SettleMilliseconds:0} ms");
                    if (warmup.RehearsalError != null) engine.Log.Warning($"code warm-up: the rehearsal stopped early ({warmup.RehearsalError}); the first seconds of play may stutter");
                }
                warmed = true;
            };
            foreach (var script in options.Exec) engine.Script.Enqueue(script);
            Journal.Writer? journal = null;
            if (options.Record != null)
            {
                try { journal = new Journal.Writer(options.Record, new Journal.Header(GameVersion, options.Arguments, storeAtStart)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"deadwave: option --record: cannot write \"{options.Record}\": {e.Message}");
                    return new Started(null, 2);
                }
                var tap = new JournalRecorder(journal, engine);
                engine.FrameDelta = tap.Delta;
                engine.FrameEnding = tap.FrameEnding;
                engine.Input.Tap = tap;
                engine.Host.ConsoleLineTyped = tap.LineTyped;
            }
            else if (s_replayFrames is { } frames)
            {
                // Taken once: the next run in this process (a test's) replays nothing unless asked again.
                s_replayFrames = null;
                var player = new JournalPlayer(frames, engine);
                engine.FrameDelta = player.Delta;
                engine.FrameEnding = player.FrameEnding;
                engine.Input.Tap = player;
            }
            AudioRecorder? recorder = null;
            if (options.AudioOut != null)
            {
                // The path passed the check before the run; one that fails now (taken away, a full disk) costs the
                // recording, not the run.
                try { recorder = new AudioRecorder(options.AudioOut, engine.Log); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    engine.Log.Error($"option --audio-out: cannot write \"{options.AudioOut}\": {e.Message}; the run goes on without recording");
                }
                engine.Audio.Recorder = recorder;
            }
            ok = true;
            return new Started(engine, 0, recorder, journal);
        }
        finally
        {
            if (!ok) engine.Dispose();
        }
    }

    /// <summary>Runs the host over the started engine, then writes the summary; disposes the engine.</summary>
    static int Play(Options options, Started started, IHost host, TextWriter? summaryOut)
    {
        if (started.Engine is not { } engine) return started.Code;
        using (engine)
        {
            var recorder = started.Recorder;
            s_signals?.Attach(engine);
            int code;
            try { code = host.Run(engine, options); }
            finally
            {
                SettingsApplier.AtExit(engine);
                if (started.Journal is { } journal)
                {
                    try
                    {
                        journal.Finish();
                        engine.Log.Info($"journal written to {journal.Path}");
                    }
                    catch (IOException e) { engine.Log.Error($"the journal {journal.Path} could not be finished: {e.Message}"); }
                    finally { journal.Dispose(); }
                }
                if (recorder != null)
                {
                    engine.Audio.Recorder = null;
                    recorder.Dispose();
                    if (recorder.Failure == null) engine.Log.Info($"sound written to {recorder.Path} ({recorder.Seconds:0.00} s, peak {recorder.Peak:0.000})");
                }
            }
            var summary = engine.Summary();
            summary["hash"] = WorldHash.Of(engine, summary);
            (summaryOut ?? Console.Out).WriteLine("summary: " + JsonSerializer.Serialize(summary));
            if (code == 0 && engine.Script.Failures > 0) code = 1;
            return code;
        }
    }

    /// <summary>The frames of the journal being replayed, read before the run starts.</summary>
    static List<Journal.Frame>? s_replayFrames;

    /// <summary>Options a replay may bring beside the journal: where it runs and what it writes, nothing that plays.</summary>
    static readonly HashSet<string> s_replayOwnOptions = new(StringComparer.Ordinal)
        { "--replay", "--headless", "--data-dir", "--bench", "--screenshot", "--audio-out" };

    /// <summary>
    /// The game's version as a journal names it: the builds of its own assemblies. Builds are deterministic, so
    /// the same code gives the same version on every machine, and any change to it gives another.
    /// </summary>
    static string GameVersion => s_gameVersion.Value;

    static readonly Lazy<string> s_gameVersion = new(() =>
    {
        ulong h = 14695981039346656037UL;
        foreach (var t in new[] { typeof(Program), typeof(GameContent), typeof(GameEngine), typeof(AutoplayBot), typeof(Deadwave.Kits.Layers) })
            foreach (var b in t.Assembly.ManifestModule.ModuleVersionId.ToByteArray()) h = (h ^ b) * 1099511628211UL;
        return h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    });

    /// <summary>The options of a journal's run, with the replay's own place and outputs; null and a line when it cannot.</summary>
    static Options? ReplayOptions(Options cli, out string? error)
    {
        for (int i = 0; i < cli.Arguments.Count; i++)
        {
            string a = cli.Arguments[i];
            string name = a.Contains('=', StringComparison.Ordinal) ? a[..a.IndexOf('=', StringComparison.Ordinal)] : a;
            if (!name.StartsWith("--", StringComparison.Ordinal)) continue;
            if (!s_replayOwnOptions.Contains(name))
            {
                error = $"option {name} cannot go with --replay: the journal brings the run's options (only --headless, --data-dir, --bench, --screenshot and --audio-out can)";
                return null;
            }
        }
        var read = Journal.Read(cli.Replay!, GameVersion, out error);
        if (read is not { } journal) return null;
        var o = Options.Parse(journal.Header.Arguments.ToArray(), out var bad, GameContent.ProgramName);
        if (bad != null)
        {
            error = $"the journal \"{cli.Replay}\" holds options this game refuses: {bad}";
            return null;
        }
        o.Record = null;
        o.Replay = cli.Replay;
        o.Headless = cli.Headless;
        o.Bench = cli.Bench;
        o.Screenshot = cli.Screenshot;
        o.AudioOut = cli.AudioOut;
        o.DataDir = cli.DataDir ?? Path.Combine(Path.GetTempPath(), $"{GameContent.ProgramName}-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        // The replay starts from the store the run found, in a place of its own: it never writes over a player's.
        var dir = o.ResolveDataDir();
        var prefs = Path.Combine(dir, "prefs.json");
        try
        {
            if (File.Exists(prefs))
            {
                error = $"a replay needs a data directory without a store; \"{dir}\" has one (give --data-dir an empty directory)";
                return null;
            }
            Directory.CreateDirectory(dir);
            if (journal.Header.Store != null) File.WriteAllBytes(prefs, journal.Header.Store);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot prepare the replay's data directory \"{dir}\": {e.Message}";
            return null;
        }
        s_replayFrames = journal.Frames;
        error = null;
        return o;
    }

    /// <summary>The store file's bytes, or null when there is none or it is too large to be a store.</summary>
    static byte[]? ReadStore(string dataDir)
    {
        try
        {
            var path = Path.Combine(dataDir, "prefs.json");
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > Journal.MaxStoreBytes) return null;
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
