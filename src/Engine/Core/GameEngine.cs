using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Deadwave.Engine;

/// <summary>How an engine is made.</summary>
public sealed class EngineSettings
{
    public int Seed { get; init; } = 1;

    /// <summary>Where preferences and the log live; null keeps preferences in memory and writes no log file.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The command's name, naming its log file and used in messages; the game sets its own.</summary>
    public string ProgramName { get; init; } = "game";

    /// <summary>Where the log file goes; defaults to <see cref="DataDirectory"/>.</summary>
    public string? LogDirectory { get; init; }

    public bool EchoLog { get; init; } = true;

    /// <summary>Tests: keep log lines in memory from the first one, including what the start itself reports.</summary>
    public bool CaptureLog { get; init; }

    /// <summary>Tests: a hook that throws fails the test instead of being logged.</summary>
    public bool ThrowOnHookError { get; init; }

    /// <summary>Headless runs draw nothing; components may skip visual-only work.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>
    /// Called by the constructor once the log, the preferences and the host settings exist, before the systems
    /// are made. A window host plans its window here and opens it on another thread while the rest is made; it
    /// may read only those three.
    /// </summary>
    public Action<GameEngine>? SettingsRead { get; init; }
}

/// <summary>
/// The engine: one instance per run (or per test), reachable as <see cref="Current"/> because components and the
/// game's class-wide facades need it without wiring. It owns the clocks, the scene list and every service, and
/// runs one frame at a time on one thread.
/// </summary>
public sealed class GameEngine : IDisposable
{
    [ThreadStatic] static GameEngine? s_current;

    readonly Stopwatch _wall = Stopwatch.StartNew();
    readonly DirectoryLock? _dataLock;
    readonly List<EngineSystem> _systems = new();
    float _smoothDelta = 1f / 60f;

    public static GameEngine Current => s_current ?? throw new InvalidOperationException("no engine is running");
    public static bool HasCurrent => s_current != null;
    internal static GameEngine? CurrentOrNull => s_current;

    public GameEngine(EngineSettings? settings = null)
    {
        Settings = settings ?? new EngineSettings();
        s_current = this;
        Log = new Log { EchoToConsole = Settings.EchoLog };
        if (Settings.CaptureLog) Log.Capture();
        bool shared = false;
        string? lockProblem = null;
        if (Settings.DataDirectory != null) _dataLock = DirectoryLock.TryTake(Settings.DataDirectory, out shared, out lockProblem);
        var logDir = Settings.LogDirectory ?? Settings.DataDirectory;
        // The instance that owns the directory keeps the log file; a second one must not rotate it away.
        if (logDir != null && !shared) Log.OpenFile(logDir, Settings.ProgramName + ".log");
        Time = new Time();
        Random = new Rand(Settings.Seed);
        MathUtil.WarmUp();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Console = new ConsoleCommands(Log);
        Script = new ScriptRunner(this);
        Templates = new TemplateLibrary(Log);
        Scenes = new SceneManager(this);
        Prefs = new Prefs(Settings.DataDirectory, Log);
        if (shared)
        {
            string dir = Path.GetFullPath(Settings.DataDirectory!);
            Prefs.StopSaving($"another instance is using {dir}");
            Log.Warning($"data directory {dir} is in use by another running instance: this run saves nothing there (close the other one, or pass another --data-dir)");
        }
        else if (lockProblem != null)
        {
            // Without the lock a second instance could not tell this one is running, and both would save.
            string at = Path.Combine(Path.GetFullPath(Settings.DataDirectory!), DirectoryLock.FileName);
            Prefs.StopSaving($"the lock {at} cannot be taken ({lockProblem})");
            Log.Warning($"the lock {at} cannot be taken ({lockProblem}): progress is not saved in this run");
        }
        Input = new Input(new NullInputDevice(), Log);
        Host = new HostSettings(Log);
        // A failed save stays on screen until a save succeeds again: the player must not believe it kept.
        Prefs.WriteFailed += message => ShowNotice(WriteFailedNotice + message, float.PositiveInfinity);
        Prefs.WrittenAgain += () => { if (Notice?.StartsWith(WriteFailedNotice, StringComparison.Ordinal) == true) NoticeUntil = Time.RealTime; };
        if (Prefs.NotSavingReason != null) ShowNotice("Progress is not saved in this run: " + Prefs.NotSavingReason, float.PositiveInfinity);
        // The host may start opening its window now, beside the systems (the physics warm-up is most of them).
        Settings.SettingsRead?.Invoke(this);
        foreach (var type in s_systemTypes.Value) AddSystem(MakeSystem(type));
        Scenes.Loaded += s => { foreach (var sys in _systems) sys.SceneLoaded(s); };
        BuiltInCommands.Register(this);
    }

    public EngineSettings Settings { get; }
    public Log Log { get; }
    public Time Time { get; }
    public Rand Random { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    /// <summary>Where the frames' time goes, when switched on (benchmarks).</summary>
    public FrameBreakdown Breakdown { get; } = new();
    public ConsoleCommands Console { get; }
    public ScriptRunner Script { get; }
    public TemplateLibrary Templates { get; }
    public SceneManager Scenes { get; }
    public Prefs Prefs { get; }
    public Input Input { get; }

    /// <summary>Per-engine class-wide entries; reach them through <see cref="EngineRegistry"/>.</summary>
    internal Dictionary<Type, object> Registry { get; } = new();

    public bool Headless => Settings.Headless;

    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Extra figures for the exit summary line; the game adds its own.</summary>
    public List<Action<Dictionary<string, object?>>> SummaryFigures { get; } = new();

    /// <summary>The game's identifier, window title, bot and address opener.</summary>
    public HostSettings Host { get; }

    /// <summary>Window size in pixels (the reference size in headless runs); the window host keeps it current.</summary>
    public (int Width, int Height) ScreenSize { get; set; } = (1280, 720);

    /// <summary>A message every player must see (a failed save), drawn over the game until <see cref="NoticeUntil"/>.</summary>
    public string? Notice { get; private set; }

    /// <summary>Real time at which the notice goes away.</summary>
    public double NoticeUntil { get; private set; }

    // The same words as a run that saves nothing from the start: until a save succeeds, that is what this run is.
    const string WriteFailedNotice = "Progress is not saved in this run: ";

    public void ShowNotice(string text, float seconds)
    {
        Notice = text;
        NoticeUntil = Time.RealTime + seconds;
    }

    /// <summary>Seconds of wall time since the engine started.</summary>
    public double WallSeconds => _wall.Elapsed.TotalSeconds;

    // The systems every engine makes for itself: those of this assembly that say so, in their order. The engine
    // knows none of them by name; each subsystem's folder gives its own accessor (engine.Physics and the like).
    static readonly Lazy<Type[]> s_systemTypes = new(() => typeof(GameEngine).Assembly.GetTypes()
        .Select(t => (Type: t, Mark: t.GetCustomAttribute<EngineSystemAttribute>()))
        .Where(x => x.Mark != null && typeof(EngineSystem).IsAssignableFrom(x.Type))
        .OrderBy(x => x.Mark!.Order)
        .Select(x => x.Type)
        .ToArray());

    EngineSystem MakeSystem(Type type)
    {
        try
        {
            return (EngineSystem)Activator.CreateInstance(type, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, [this], CultureInfo.InvariantCulture)!;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // The system's own failure, not the reflection's wrapper.
            ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }

    void AddSystem(EngineSystem system) => _systems.Add(system);

    /// <summary>The systems in the order the frame steps them.</summary>
    internal IReadOnlyList<EngineSystem> Systems => _systems;

    EngineSystem?[] _systemSlots = [];
    static int s_systemSlotCount;

    /// <summary>The engine's system of that type; systems' folders wrap it in a named accessor.</summary>
    public T GetSystem<T>() where T : EngineSystem
    {
        int slot = SystemSlot<T>.Index;
        if (slot < _systemSlots.Length && _systemSlots[slot] is T known) return known;
        foreach (var sys in _systems)
        {
            if (sys is not T found) continue;
            if (slot >= _systemSlots.Length) Array.Resize(ref _systemSlots, slot + 1);
            _systemSlots[slot] = found;
            return found;
        }
        throw new InvalidOperationException($"this engine has no {typeof(T).Name}");
    }

    // A number per system type, so the lookup above is an array read after the first.
    static class SystemSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_systemSlotCount) - 1;
    }

    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    // A quit asked for from another thread (a signal): 0 for none, else the exit code plus one.
    int _quitAsked;
    string? _quitReason;

    /// <summary>
    /// Asks for a quit from any thread; the next frame quits as the console's quit does and logs
    /// <paramref name="reason"/> (the log is written from the frame loop only).
    /// </summary>
    public void RequestQuit(int exitCode, string? reason = null)
    {
        Volatile.Write(ref _quitReason, reason);
        Interlocked.CompareExchange(ref _quitAsked, exitCode + 1, 0);
    }

    internal void ReportHookError(Component c, string hook, Exception e)
    {
        if (Settings.ThrowOnHookError) throw new HookException($"{hook} of {c.GetType().Name} on '{c.SceneObject?.Transform.Path}' failed", e);
        Log.Error($"{hook} of {c.GetType().Name} on '{c.SceneObject?.Transform.Path}' failed: {e.GetType().Name}: {e.Message}");
        var at = e.StackTrace?.Split('\n').FirstOrDefault()?.Trim();
        if (at != null) Log.Debug("  " + at);
    }

    readonly HashSet<string> _systemErrors = new();

    enum SystemPhase { PhysicsStep, Advance, GuiPass }

    readonly Dictionary<EngineSystem, string[]> _breakdownNames = new();

    string BreakdownName(EngineSystem sys, SystemPhase phase)
    {
        if (!_breakdownNames.TryGetValue(sys, out var names))
        {
            var n = sys.GetType().Name;
            _breakdownNames[sys] = names = new[] { n + " step", n + " advance", n + " GUI pass" };
        }
        return names[(int)phase];
    }

    void RunSystems(SystemPhase phase, float dt, float realDt)
    {
        foreach (var sys in _systems)
        {
            long mark = Breakdown.Mark();
            long bytes = AllocationTrace.Mark();
            try
            {
                switch (phase)
                {
                    case SystemPhase.PhysicsStep: sys.PhysicsStep(dt); break;
                    case SystemPhase.Advance: sys.Advance(dt, realDt); break;
                    default: sys.GuiPass(); break;
                }
            }
            catch (Exception e) when (!Settings.ThrowOnHookError) { ReportSystemError(sys, e); }
            if (mark != 0) Breakdown.Lap(mark, BreakdownName(sys, phase));
            if (bytes != 0) AllocationTrace.Add(BreakdownName(sys, phase), bytes);
        }
    }

    /// <summary>A failing service is logged once per distinct fault and the game goes on, rather than closing on the player.</summary>
    void ReportSystemError(EngineSystem sys, Exception e)
    {
        var key = sys.GetType().Name + ": " + e.GetType().Name + ": " + e.Message;
        if (!_systemErrors.Add(key)) return;
        Log.Error($"{key} (further repeats are not logged)");
        var at = e.StackTrace?.Split('\n').FirstOrDefault()?.Trim();
        if (at != null) Log.Debug("  " + at);
    }

    internal void OnSceneUnloaded()
    {
        foreach (var sys in _systems) sys.SceneUnloaded();
    }

    /// <summary>One frame of <paramref name="realDelta"/> unscaled seconds, in the fixed order of phases.</summary>
    /// <summary>
    /// Sees (and may replace) the host's real delta before a frame uses it: a journal records it, a replay
    /// hands back the recorded one.
    /// </summary>
    public Func<float, float>? FrameDelta { get; set; }

    const int LoadStartRounds = 8;

    public void Frame(float realDelta)
    {
        s_current = this;
        int asked = Interlocked.Exchange(ref _quitAsked, 0);
        if (asked != 0)
        {
            if (Volatile.Read(ref _quitReason) is { } reason) Log.Info(reason);
            Quit(asked - 1);
        }
        if (FrameDelta != null) realDelta = FrameDelta(realDelta);
        var t = Time;
        var parts = Breakdown;
        long mark = parts.Mark();
        // 1. input
        float real = Math.Clamp(realDelta, 0f, t.MaxFrameStep);
        long inputBytes = AllocationTrace.Mark();
        Input.BeginFrame(real);
        AllocationTrace.Add("input", inputBytes);
        mark = parts.Lap(mark, "input");
        // 2. time
        t.FrameCount++;
        t.RealDelta = real;
        float scaled = real * t.Scale;
        t.RealTime += real;
        t.GameTime += scaled;
        t.SceneTime += scaled;
        _smoothDelta += (scaled - _smoothDelta) * 0.1f;
        t.SmoothDelta = _smoothDelta;
        // Console scripts, scene builds and starts already read this frame's delta.
        t.Delta = scaled;
        long bytes = AllocationTrace.Mark();
        Script.Run();
        AllocationTrace.Add("console script", bytes);
        // 3. pending scene and starts
        bytes = AllocationTrace.Mark();
        var scene = Scenes.Active;
        Scenes.ApplyPending();
        AllocationTrace.Add("scene load", bytes);
        Lifecycle.RunStarts();
        // A new scene's own start-up (the panels its starts switch on, and what those switch on) finishes in the
        // frame that builds it, rather than spilling into the first frame of play; a chain that goes on and on
        // still waits a frame per batch past these.
        if (!ReferenceEquals(scene, Scenes.Active))
            for (int round = 0; round < LoadStartRounds && Lifecycle.StartsPending; round++) Lifecycle.RunStarts();
        mark = parts.Lap(mark, "scripts, loads and starts");
        // 4. physics
        t.Accumulator += scaled;
        int steps = 0;
        while (t.Accumulator >= t.PhysicsStep && steps < t.MaxPhysicsStepsPerFrame)
        {
            float step = t.PhysicsStep;
            t.Accumulator -= step;
            t.Delta = step;
            t.InPhysicsStep = true;
            Lifecycle.RunPhysicsStep();
            mark = parts.Lap(mark, "physics-step hooks");
            RunSystems(SystemPhase.PhysicsStep, step, 0f);
            mark = parts.Mark();
            Routines.RunPhysicsStep();
            t.InPhysicsStep = false;
            t.PhysicsStepCount++;
            steps++;
        }
        if (steps == t.MaxPhysicsStepsPerFrame && t.Accumulator >= t.PhysicsStep) t.Accumulator = 0f;
        t.Delta = scaled;
        mark = parts.Lap(mark, "physics-step routines");
        // 5. frame hooks, routines, delayed calls
        Lifecycle.RunFrame();
        mark = parts.Lap(mark, "frame hooks");
        Routines.RunFrame();
        mark = parts.Lap(mark, "routines");
        DelayedCalls.Run();
        parts.Lap(mark, "delayed calls");
        // 6. agents and animators, then late frame
        RunSystems(SystemPhase.Advance, scaled, real);
        mark = parts.Mark();
        Lifecycle.RunLateFrame();
        parts.Lap(mark, "late-frame hooks");
    }

    /// <summary>7. The GUI pass; the window host calls it after drawing the scene, the headless host right away.</summary>
    public void GuiPass()
    {
        RunSystems(SystemPhase.GuiPass, 0f, 0f);
        long mark = Breakdown.Mark();
        Lifecycle.RunGui();
        Breakdown.Lap(mark, "GUI hooks");
    }

    /// <summary>Runs as a frame ends, before destroyed objects leave: a journal closes the frame's record here.</summary>
    public Action? FrameEnding { get; set; }

    /// <summary>8. End of frame: destroyed objects leave and the preference store flushes (at most once a second).</summary>
    public void EndFrame()
    {
        FrameEnding?.Invoke();
        long mark = Breakdown.Mark();
        long bytes = AllocationTrace.Mark();
        Lifecycle.FlushDestroyed();
        AllocationTrace.Add("destruction", bytes);
        Prefs.FlushIfDue();
        Log.FlushIfDue();
        if (mark != 0)
        {
            Breakdown.Lap(mark, "end of frame");
            Breakdown.EndFrame();
        }
    }

    /// <summary>A whole frame without drawing, as the headless host runs it.</summary>
    public void Step(float realDelta = 1f / 60f)
    {
        Frame(realDelta);
        GuiPass();
        EndFrame();
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float frame = 1f / 60f)
    {
        int n = (int)Math.Ceiling(seconds / frame - 1e-6);
        for (int i = 0; i < n && !QuitRequested; i++) Step(frame);
    }

    /// <summary>The exit summary's figures.</summary>
    public Dictionary<string, object?> Summary()
    {
        var d = new Dictionary<string, object?>
        {
            ["scene"] = Scenes.Active.Name,
            ["frames"] = Time.FrameCount,
            ["gameSeconds"] = Math.Round(Time.GameTime, 3),
            ["unscaledSeconds"] = Math.Round(Time.RealTime, 3),
            ["wallSeconds"] = Math.Round(WallSeconds, 3),
        };
        foreach (var f in SummaryFigures)
        {
            try { f(d); }
            catch (Exception e) { Log.Warning($"summary figure failed: {e.Message}"); }
        }
        return d;
    }

    public void Dispose()
    {
        s_current = this;
        try
        {
            Scenes.Clear();
            Lifecycle.FlushDestroyed();
            foreach (var sys in _systems) sys.Shutdown();
            Prefs.Flush();
            if (Prefs.UnsavedReason is { } unsaved) Log.Warning("progress was not saved in this run: " + unsaved);
        }
        finally
        {
            _dataLock?.Dispose();
            Log.Dispose();
            if (s_current == this) s_current = null;
        }
    }

    internal static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>A hook failed while the engine was told to throw (tests).</summary>
public sealed class HookException(string message, Exception inner) : Exception(message + ": " + inner.Message, inner);
