using Deadwave.Engine;
using RL = Raylib_cs.Raylib;
using Raylib_cs;

namespace Deadwave.Engine.Raylib;

/// <summary>The desktop window: runs the frame loop with real time, draws the scene, the widgets and the overlay.</summary>
public sealed class WindowHost : IHost
{
    public static string NoDisplayMessage(string program) =>
        $"{program}: no display to open a window on; run with --headless, or under a virtual display: xvfb-run -a {program}";

    /// <summary>True when a window can plausibly open here.</summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public int Run(GameEngine engine, Options options)
    {
        if (!DisplayAvailable())
        {
            Console.Error.WriteLine(NoDisplayMessage(engine.Settings.ProgramName));
            return 1;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.FpsCap == null) flags |= ConfigFlags.VSyncHint;
        bool aa = GraphicsInfo.OpenWindow(options.Width, options.Height, engine.Host.WindowTitle, options.AntiAliasing, flags, out var renderer);
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayMessage(engine.Settings.ProgramName));
            return 1;
        }
        engine.Log.Info($"graphics: {renderer ?? "unknown renderer"}, anti-aliasing {(aa ? "on (4x)" : "off")}");
        try
        {
            return Loop(engine, options);
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    int Loop(GameEngine engine, Options options)
    {
        RL.SetExitKey(KeyboardKey.Null); // Esc belongs to the game's pause
        if (options.FpsCap is int cap) RL.SetTargetFPS(cap);
        if (options.Fullscreen) SetFullscreen(true);
        var device = new RaylibInputDevice();
        engine.Input.Device = device;
        using var audio = RaylibAudio.TryOpen(engine.Log);
        engine.Audio.Backend = audio;
        using var scene = new SceneRenderer(engine);
        using var ui = new UiRenderer(engine);
        var overlay = new Overlay(engine);
        var stats = options.Bench != null ? new FrameStats(engine) : null;
        bool firstFrame = true;
        while (!RL.WindowShouldClose())
        {
            stats?.BeginFrame();
            float dt = firstFrame ? 1f / 60f : RL.GetFrameTime();
            firstFrame = false;
            if (RL.IsKeyPressed(KeyboardKey.F11)) SetFullscreen(!RL.IsWindowFullscreen());
            int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
            engine.ScreenSize = (w, h);
            engine.Frame(dt);
            bool last = HeadlessHost.RunEnds(engine, options);
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            scene.Render(w, h);
            ui.Render(w, h);
            engine.GuiPass();
            overlay.Render(w, h);
            if (last && options.Screenshot != null) SaveScreenshot(engine, options.Screenshot);
            if (RL.IsKeyPressed(KeyboardKey.F12)) SaveScreenshot(engine, Path.Combine(engine.Settings.DataDirectory ?? ".", $"screenshot-{DateTime.UtcNow:yyyyMMdd-HHmmss}.png"));
            RL.EndDrawing();
            engine.EndFrame();
            // The frame that ends the run is shutdown, not play.
            if (!last && !engine.QuitRequested) stats?.EndFrame();
            if (last) break;
        }
        if (stats != null && options.Bench != null && !stats.Write(options.Bench, engine) && engine.ExitCode == 0) return 1;
        return engine.ExitCode;
    }

    (int Width, int Height) _windowedSize;

    // Switching alone keeps the window's size: the picture would fill a corner of a larger display and the
    // interface would be laid out for the window. The window takes the display's size first, and gets its
    // own back when it leaves fullscreen.
    void SetFullscreen(bool on)
    {
        if (on == RL.IsWindowFullscreen()) return;
        if (on)
        {
            _windowedSize = (RL.GetScreenWidth(), RL.GetScreenHeight());
            int monitor = RL.GetCurrentMonitor();
            int w = RL.GetMonitorWidth(monitor), h = RL.GetMonitorHeight(monitor);
            if (w > 0 && h > 0) RL.SetWindowSize(w, h);
            RL.ToggleFullscreen();
        }
        else
        {
            RL.ToggleFullscreen();
            RL.SetWindowSize(_windowedSize.Width, _windowedSize.Height);
        }
    }

    static void SaveScreenshot(GameEngine engine, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (dir != null) Directory.CreateDirectory(dir);
            var image = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(image, full);
            RL.UnloadImage(image);
            if (ok) engine.Log.Info($"screenshot saved to {full}");
            else engine.Log.Error($"screenshot could not be written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            engine.Log.Error($"screenshot could not be written to {path}: {e.Message}");
        }
    }
}
