using Deadwave.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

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

    // The window as worked out from the engine's settings, and whether it is open already.
    (int Width, int Height, string Title, AntiAliasing Aa, ConfigFlags Flags)? _plan;
    bool _opened, _aa;
    string? _renderer;

    /// <summary>
    /// Works out the window's size, title and flags from <paramref name="engine"/>'s preferences. It only reads,
    /// so the window can then be opened (<see cref="OpenPlanned"/>) on the main thread while the engine goes on
    /// registering the content and building its first scene on another; a title set meanwhile is taken up
    /// when the loop starts.
    /// </summary>
    public void Plan(GameEngine engine, Options options)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.FpsCap == null) flags |= ConfigFlags.VSyncHint;
        var (width, height) = options.SizeGiven ? (options.Width, options.Height) : RememberedSize(engine, options);
        _plan = (width, height, engine.Host.WindowTitle, options.AntiAliasing, flags);
    }

    /// <summary>Opens the planned window; touches no engine state. False when no window could open.</summary>
    public bool OpenPlanned()
    {
        if (_plan is not { } p) throw new InvalidOperationException("the window has not been planned");
        if (_opened) return RL.IsWindowReady();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        _aa = GraphicsInfo.OpenWindow(p.Width, p.Height, p.Title, p.Aa, p.Flags, out _renderer);
        _opened = true;
        return RL.IsWindowReady();
    }

    /// <summary>Closes a window opened ahead when the run ends before its loop (a start-up error).</summary>
    public void CloseOpened()
    {
        if (_opened && RL.IsWindowReady()) RL.CloseWindow();
        _opened = false;
    }

    public int Run(GameEngine engine, Options options)
    {
        if (!DisplayAvailable())
        {
            Console.Error.WriteLine(NoDisplayMessage(engine.Settings.ProgramName));
            return 1;
        }
        if (!_opened)
        {
            Plan(engine, options);
            OpenPlanned();
        }
        bool aa = _aa;
        var renderer = _renderer;
        // Planned before the content named the game.
        if (RL.IsWindowReady() && _plan is { } p && p.Title != engine.Host.WindowTitle) RL.SetWindowTitle(engine.Host.WindowTitle);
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
        if (!options.SizeGiven) PlaceAtRemembered(engine);
        SetIcon(engine);
        // --fullscreen wins over the stored mode until the player picks another one.
        _displayVersion = options.Fullscreen ? engine.Host.Display.Version : -1;
        if (options.Fullscreen) SetFullscreen(true);
        var device = new RaylibInputDevice();
        engine.Input.Device = device;
        using var audio = RaylibAudio.TryOpen(engine.Log);
        engine.Audio.Backend = audio;
        using var scene = new SceneRenderer(engine);
        using var ui = new UiRenderer(engine);
        var overlay = new Overlay(engine, device);
        var stats = options.Bench != null ? new FrameStats(engine) : null;
        bool firstFrame = true, firstNoted = false;
        Scene? shownScene = null;
        while (!RL.WindowShouldClose())
        {
            stats?.BeginFrame();
            AllocationTrace.BeginFrame();
            float dt = firstFrame ? 1f / 60f : RL.GetFrameTime();
            firstFrame = false;
            if (RL.IsKeyPressed(KeyboardKey.F11)) SetFullscreen(!RL.IsWindowFullscreen());
            int monitor = RL.GetCurrentMonitor();
            int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
            engine.Host.Display.Largest = mw > 0 && mh > 0 ? (mw, mh) : null;
            ApplyDisplay(engine.Host.Display, overlay, options);
            int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
            engine.ScreenSize = (w, h);
            long phase = AllocationTrace.Mark();
            engine.Frame(dt);
            AllocationTrace.AddPhase("engine frame", phase);
            if (!firstNoted) LaunchTrace.Mark("first frame updated");
            bool last = HeadlessHost.RunEnds(engine, options);
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            long bytes = AllocationTrace.Mark();
            RenderScene(scene, engine.Host.Display, w, h);
            AllocationTrace.Add("scene drawing", bytes);
            if (!firstNoted) LaunchTrace.Mark("first frame's scene drawn");
            Brighten(engine.Host.Display.Brightness, w, h);
            bytes = AllocationTrace.Mark();
            ui.Render(w, h);
            AllocationTrace.Add("widget drawing", bytes);
            phase = AllocationTrace.Mark();
            engine.GuiPass();
            AllocationTrace.AddPhase("GUI pass", phase);
            bytes = AllocationTrace.Mark();
            overlay.Render(w, h);
            AllocationTrace.Add("overlay", bytes);
            if (last && options.Screenshot != null) SaveScreenshot(engine, options.Screenshot);
            if (RL.IsKeyPressed(KeyboardKey.F12)) SaveScreenshot(engine, Path.Combine(engine.Settings.DataDirectory ?? ".", $"screenshot-{DateTime.UtcNow:yyyyMMdd-HHmmss}.png"));
            RL.EndDrawing();
            if (engine.Time.FrameCount <= 3) LaunchTrace.Mark($"frame {engine.Time.FrameCount} shown");
            if (shownScene != engine.Scenes.Active)
            {
                shownScene = engine.Scenes.Active;
                LaunchTrace.Mark($"scene \"{shownScene.Name}\" first shown");
            }
            long shownAt = firstNoted ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
            phase = AllocationTrace.Mark();
            engine.EndFrame();
            AllocationTrace.AddPhase("end of frame", phase);
            // The frame that ends the run is shutdown, not play.
            if (!last && !engine.QuitRequested) stats?.EndFrame();
            AllocationTrace.EndFrame(engine.Time.FrameCount, engine.Time.RealTime);
            LaunchClock.FirstFrameShown(engine, stats, shownAt, ref firstNoted);
            if (last) break;
        }
        Remember(engine);
        if (_hasLowRes) RL.UnloadRenderTexture(_lowRes);
        if (stats != null && options.Bench != null && !stats.Write(options.Bench, engine) && engine.ExitCode == 0) return 1;
        return engine.ExitCode;
    }

    // GL blend factors for the brightness pass: the picture's own colour scales what is drawn over it.
    const int GlZero = 0, GlOne = 1, GlDstColor = 0x0306, GlFuncAdd = 0x8006;

    /// <summary>
    /// Multiplies the picture drawn so far by <paramref name="brightness"/>: a grey over it times its own colour
    /// (darker), or that added to it (brighter), so black stays black and nothing washes out to grey.
    /// </summary>
    static void Brighten(float brightness, int w, int h)
    {
        if (MathF.Abs(brightness - 1f) < 0.005f) return;
        bool darker = brightness < 1f;
        byte g = (byte)Math.Clamp(MathF.Round((darker ? brightness : brightness - 1f) * 255f), 0f, 255f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactors(GlDstColor, darker ? GlZero : GlOne, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.Custom);
        RL.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(g, g, g, (byte)255));
        RL.EndBlendMode();
    }

    RenderTexture2D _lowRes;
    bool _hasLowRes;

    /// <summary>The 3D picture at the player's render scale: drawn into a smaller target, then stretched over the window.</summary>
    void RenderScene(SceneRenderer scene, DisplayPreferences d, int w, int h)
    {
        int sw = Math.Max(1, (int)MathF.Round(w * d.RenderScale)), sh = Math.Max(1, (int)MathF.Round(h * d.RenderScale));
        if (sw >= w && sh >= h)
        {
            scene.Render(w, h);
            return;
        }
        if (!_hasLowRes || _lowRes.Texture.Width != sw || _lowRes.Texture.Height != sh)
        {
            if (_hasLowRes) RL.UnloadRenderTexture(_lowRes);
            _lowRes = RL.LoadRenderTexture(sw, sh);
            RL.SetTextureFilter(_lowRes.Texture, Raylib_cs.TextureFilter.Bilinear);
            _hasLowRes = true;
        }
        RL.BeginTextureMode(_lowRes);
        RL.ClearBackground(Raylib_cs.Color.Black);
        scene.Target = _lowRes;
        try { scene.Render(sw, sh); }
        finally { scene.Target = null; }
        RL.EndTextureMode();
        // Render textures are stored bottom-up: the source rectangle's negative height turns it the right way.
        RL.DrawTexturePro(_lowRes.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, w, h), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    (int Width, int Height) _windowedSize;
    int _displayVersion = -1;
    bool _overlayFpsFromSettings;

    // The window's own memory, kept by the host under its own keys: size and place of the last windowed run.
    const string WidthKey = "Window.Width", HeightKey = "Window.Height", XKey = "Window.X", YKey = "Window.Y";

    /// <summary>The last run's window size, when it fits this display; the usual size otherwise.</summary>
    static (int, int) RememberedSize(GameEngine engine, Options options)
    {
        var p = engine.Prefs;
        int w = p.GetInt(WidthKey, 0), h = p.GetInt(HeightKey, 0);
        if (w == 0 && h == 0) return (options.Width, options.Height);
        if (w < 640 || h < 360 || w > 16384 || h > 16384)
        {
            engine.Log.Warning($"remembered window size {w}x{h} is not one the game opens at; using {options.Width}x{options.Height}");
            return (options.Width, options.Height);
        }
        return (w, h);
    }

    static void PlaceAtRemembered(GameEngine engine)
    {
        var p = engine.Prefs;
        int monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        // The size asked for, not the one the window system may have cut it to without a word.
        int w = p.GetInt(WidthKey, 0), h = p.GetInt(HeightKey, 0);
        if ((p.HasKey(WidthKey) || p.HasKey(HeightKey)) && (w > mw || h > mh || RL.GetScreenWidth() > mw || RL.GetScreenHeight() > mh))
        {
            int uw = Math.Min(1280, mw), uh = Math.Min(720, mh);
            engine.Log.Warning($"remembered window size {w}x{h} is larger than this display ({mw}x{mh}); using {uw}x{uh}");
            RL.SetWindowSize(uw, uh);
        }
        if (!p.HasKey(XKey) || !p.HasKey(YKey)) return;
        int x = p.GetInt(XKey, 0), y = p.GetInt(YKey, 0);
        // Only a place that keeps the title bar on the display: a monitor that went away must not hide the window.
        if (x >= 0 && y >= 0 && x + 100 <= mw && y + 40 <= mh) RL.SetWindowPosition(x, y);
        else engine.Log.Warning($"remembered window place {x},{y} is off this display ({mw}x{mh}); the window opens where the system puts it");
    }

    static unsafe void SetIcon(GameEngine engine)
    {
        if (engine.Host.Icon is not { } icon || icon.Rgba.Length != icon.Size * icon.Size * 4) return;
        fixed (byte* p = icon.Rgba)
        {
            var image = new Raylib_cs.Image { Data = p, Width = icon.Size, Height = icon.Size, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            RL.SetWindowIcon(image); // copied by the window system; our bytes may go
        }
    }

    static void Remember(GameEngine engine)
    {
        if (RL.IsWindowFullscreen() || RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        var p = engine.Prefs;
        var pos = RL.GetWindowPosition();
        p.SetInt(WidthKey, RL.GetScreenWidth());
        p.SetInt(HeightKey, RL.GetScreenHeight());
        p.SetInt(XKey, (int)pos.X);
        p.SetInt(YKey, (int)pos.Y);
        p.Flush();
    }

    /// <summary>Takes up what the player set: the frame counter, the cap, vertical sync and the window mode.</summary>
    void ApplyDisplay(DisplayPreferences d, Overlay overlay, Options options)
    {
        if (d.Version == _displayVersion) return;
        bool first = _displayVersion == -1;
        _displayVersion = d.Version;
        if (d.ShowFps || _overlayFpsFromSettings) overlay.ShowFps = d.ShowFps;
        _overlayFpsFromSettings = d.ShowFps;
        if (options.FpsCap == null) RL.SetTargetFPS(d.FpsCap);
        if (d.VSync) RL.SetWindowState(ConfigFlags.VSyncHint); else RL.ClearWindowState(ConfigFlags.VSyncHint);
        bool borderless = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        switch (d.Mode)
        {
            case WindowMode.Fullscreen:
                if (borderless) RL.ToggleBorderlessWindowed();
                SetFullscreen(true);
                break;
            case WindowMode.Borderless:
                SetFullscreen(false);
                if (!borderless) RL.ToggleBorderlessWindowed();
                break;
            default:
                if (!first || RL.IsWindowFullscreen() || borderless)
                {
                    SetFullscreen(false);
                    if (borderless) RL.ToggleBorderlessWindowed();
                }
                // A picked size, in a window only: fullscreen and borderless take the display's own.
                if (d.Resolution is { } r && d.Largest is { } most && r.Width <= most.Width && r.Height <= most.Height
                    && (RL.GetScreenWidth() != r.Width || RL.GetScreenHeight() != r.Height)) RL.SetWindowSize(r.Width, r.Height);
                break;
        }
    }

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
