using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Deadwave.Content;
using Deadwave.Engine;
using Deadwave.Engine.Raylib;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Deadwave.Bench;

/// <summary>
/// The whole game frame of the sandbox at 1280×720, as the window host runs it (update, scene, widgets, GUI
/// pass, overlay, the game's anti-aliasing setting, depth of field as play has it: off), against
/// <see cref="MinimalLoop"/>, the least Raylib-cs program that draws the same picture with nothing of the
/// engine's renderer: its own shaders, meshes, shadow map and draw order, from a copy of the scene taken after
/// each engine frame (outside the minimal loop's time). Engine and minimal frames take turns in one window over several rounds; the ratio is the
/// median of the rounds' ratios of medians. Each side's time is split into the CPU's hand-over (everything before
/// EndDrawing) and swap and raster. Before timing, one frame of each is read back and compared pixel by pixel;
/// when more than <see cref="MaxDiffering"/> of the pixels differ the two do not draw the same picture, no ratio
/// is printed and the run fails. Needs a display: run under xvfb-run.
/// Arguments: [frames per block, default 60] [rounds, default 20] [aa=auto|on|off] [fire: the gun firing all the
/// time, its flashes, sparks, holes and tracers drawn by the engine side only] [save=PREFIX: both checked pictures as PNGs].
/// </summary>
public static class DrawBench
{
    public const int Width = 1280, Height = 720;
    // Frames left out at the start of each round.
    const int Settle = 3;
    /// <summary>A channel off by more than this many levels counts as a differing pixel.</summary>
    const int Threshold = 8;
    /// <summary>The share of differing pixels above which the two pictures are not the same.</summary>
    const double MaxDiffering = 0.05;

    public static void Run(string[] args)
    {
        int frames = ArgOr(args, 0, 60);
        int rounds = ArgOr(args, 1, 20);
        var aa = AaArg(args);
        bool fire = args.Contains("fire");
        if (!WindowHost.DisplayAvailable())
        {
            Console.WriteLine("draw: " + WindowHost.NoDisplayMessage(GameContent.ProgramName));
            return;
        }
        using var engine = new GameEngine(new EngineSettings { EchoLog = false, Headless = false, Seed = 1 });
        GameContent.Register(engine);
        R.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        bool msaa = GraphicsInfo.OpenWindow(Width, Height, "Deadwave draw bench", aa, 0, out var renderer);
        try
        {
            engine.Scenes.LoadImmediately(SandboxScene.Name);
            var world = RenderWorld.Of(engine);
            using var frame = new GameFrame(engine);
            using var minimal = new MinimalLoop();
            // Warm up: uploads, compiled code, crates settling, walkers under way.
            for (int i = 0; i < 120; i++) frame.Run();
            var cam = engine.Scenes.FindByPath("Player/CameraPivot/Main Camera") ?? throw new InvalidOperationException("the sandbox has no Player/CameraPivot/Main Camera");
            bool dof = cam.Get<DepthOfField>() is { IsActiveAndEnabled: true };

            // The picture check, in a frame where the engine draws its sun's map afresh, as the minimal loop's first frame does.
            var engineImage = new byte[Width * Height * 4];
            var minimalImage = new byte[Width * Height * 4];
            for (int i = 0; i < 3; i++)
            {
                frame.Run(engineImage);
                if (frame.Scene.ShadowDraws > 0) break;
            }
            minimal.Take(world);
            minimal.Frame(minimalImage);
            var (differ, differSlightly, maxDiff) = Compare(engineImage, minimalImage);
            var checkDraws = (Engine: frame.Scene.DrawCalls, Minimal: minimal.DrawCount);
            double share = (double)differ / (Width * Height);
            if (args.FirstOrDefault(a => a.StartsWith("save=", StringComparison.Ordinal)) is { } save)
            {
                Save(engineImage, save[5..] + "-engine.png");
                Save(minimalImage, save[5..] + "-minimal.png");
            }

            if (fire)
            {
                engine.Input.Press("Fire1", 1e6f);
                for (int i = 0; i < 60; i++) frame.Run();
            }

            var engineTimes = new Split();
            var minimalTimes = new Split();
            var ratios = new List<double>();
            var block = new List<double>();
            var minimalBlock = new List<double>();
            long allocated = 0, engineDraws = 0, engineShadow = 0, minimalDraws = 0, minimalShadow = 0, skinDraws = 0;
            int measured = 0;
            for (int round = 0; round < rounds; round++)
            {
                block.Clear();
                minimalBlock.Clear();
                // Engine and minimal frames take turns, so both meet the same load on a busy machine.
                for (int i = 0; i < frames + Settle; i++)
                {
                    var t = frame.Run();
                    // The copy of what the engine's frame just drew, outside the minimal loop's time.
                    minimal.Take(world);
                    var m = minimal.Frame(null);
                    if (i < Settle) continue;
                    block.Add(t.Total);
                    engineTimes.Add(t);
                    allocated += t.Bytes;
                    engineDraws += frame.Scene.DrawCalls;
                    engineShadow += frame.Scene.ShadowDraws;
                    skinDraws += frame.Scene.SkinDraws;
                    minimalBlock.Add(m.Total);
                    minimalTimes.Add(m);
                    minimalDraws += minimal.DrawCount;
                    minimalShadow += minimal.ShadowDrawCount;
                    measured++;
                }
                ratios.Add(Stats.Median(block) / Stats.Median(minimalBlock));
            }

            Console.WriteLine($"draw: scene {SandboxScene.Name}, {Width}x{Height}, {renderer ?? "unknown renderer"}, anti-aliasing {(msaa ? "on (4x)" : "off")} ({aa.ToString().ToLowerInvariant()})");
            Console.WriteLine($"draw: {rounds} rounds of {frames} engine and {frames} minimal frames taking turns; depth of field {(dof ? "on" : "off")} as in play; {(fire ? "the gun firing (its effects drawn by the engine side only)" : "the gun not firing")}");
            Console.WriteLine($"draw: mesh draw calls per frame: engine {(double)engineDraws / measured:0.0} ({(double)skinDraws / measured:0.0} of them characters in one call each) and {(double)engineShadow / measured:0.0} into the shadow map; minimal {(double)minimalDraws / measured:0.0} and {(double)minimalShadow / measured:0.0}");
            engineTimes.Print("engine ", includesUpdate: true);
            minimalTimes.Print("minimal", includesUpdate: false);
            Console.WriteLine($"draw: the same frame drawn by both: {checkDraws.Engine} and {checkDraws.Minimal} mesh draw calls; {differ} of {Width * Height} pixels ({share:P2}) differ by more than {Threshold} levels, {differSlightly} by more than 2 (largest {maxDiff}); at most {MaxDiffering:P0} allowed");
            if (share > MaxDiffering)
            {
                Console.WriteLine($"draw: FAILED: the minimal loop does not draw the game's picture ({share:P2} of pixels differ); no ratio");
                Environment.ExitCode = 1;
            }
            else
            {
                ratios.Sort();
                Console.WriteLine($"draw: whole game frame / minimal loop ratio median of rounds {Stats.Median(ratios):0.00} (spread {ratios[0]:0.00}-{ratios[^1]:0.00}; goal at most 1.05)");
            }
            Console.WriteLine($"draw: allocated {(double)allocated / measured:0.0} B per frame (goal 0)");
        }
        finally
        {
            R.CloseWindow();
        }
    }

    internal static int ArgOr(string[] args, int i, int fallback) =>
        args.Length > i && int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    internal static AntiAliasing AaArg(string[] args)
    {
        foreach (var a in args)
            if (a.StartsWith("aa=", StringComparison.Ordinal) && Enum.TryParse<AntiAliasing>(a[3..], ignoreCase: true, out var v)) return v;
        return AntiAliasing.Auto;
    }

    internal static unsafe void Capture(byte[] into)
    {
        var img = R.LoadImageFromScreen();
        R.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8A8);
        new ReadOnlySpan<byte>(img.Data, Math.Min(into.Length, img.Width * img.Height * 4)).CopyTo(into);
        R.UnloadImage(img);
    }

    static unsafe void Save(byte[] pixels, string path)
    {
        fixed (byte* p = pixels)
            R.ExportImage(new RL.Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 }, path);
    }

    /// <summary>Pixels whose colour differs by more than <see cref="Threshold"/> levels in some channel, by more than two, and the largest difference.</summary>
    static (int Differ, int Slightly, int Max) Compare(byte[] a, byte[] b)
    {
        int differ = 0, slightly = 0, max = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            if (d > Threshold) differ++;
            if (d > 2) slightly++;
            max = Math.Max(max, d);
        }
        return (differ, slightly, max);
    }

    /// <summary>
    /// A frame's times in milliseconds: update, everything before EndDrawing (update included), EndDrawing, and of
    /// the hand-over the 3D scene's part (the rest is widgets, GUI pass and overlay).
    /// </summary>
    public readonly record struct FrameTimes(double Update, double HandOver, double Swap, long Bytes, double Scene = 0)
    {
        public double Total => HandOver + Swap;
    }

    /// <summary>Collected frame times of one side.</summary>
    public sealed class Split
    {
        readonly List<double> _update = new(), _handOver = new(), _swap = new(), _total = new(), _scene = new(), _interface = new();

        public void Add(FrameTimes t)
        {
            _scene.Add(t.Scene);
            _interface.Add(t.HandOver - t.Update - t.Scene);
            _update.Add(t.Update);
            _handOver.Add(t.HandOver);
            _swap.Add(t.Swap);
            _total.Add(t.Total);
        }

        public double MedianTotal => Stats.Median(_total);

        public void Print(string name, bool includesUpdate, string bench = "draw: ")
        {
            var update = includesUpdate ? $", update {Stats.Median(_update):0.00}, 3D scene {Stats.Median(_scene):0.00}, interface {Stats.Median(_interface):0.00}" : "";
            Console.WriteLine($"{bench}{name} frame ms p50 {Stats.Median(_total):0.00} (p95 {Stats.Percentile(_total, 0.95):0.00}): CPU hand-over {Stats.Median(_handOver):0.00}{update}, swap and raster {Stats.Median(_swap):0.00}");
        }
    }

    /// <summary>
    /// One frame as the window host runs it: update, scene, widgets, GUI pass, overlay, swap, end of frame.
    /// </summary>
    public sealed class GameFrame : IDisposable
    {
        readonly GameEngine _engine;
        readonly UiRenderer _ui;
        readonly Overlay _overlay;

        public GameFrame(GameEngine engine)
        {
            _engine = engine;
            Scene = new SceneRenderer(engine);
            _ui = new UiRenderer(engine);
            _overlay = new Overlay(engine);
            engine.ScreenSize = (Width, Height);
        }

        public SceneRenderer Scene { get; }

        public FrameTimes Run(byte[]? capture = null)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            _engine.Frame(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            R.BeginDrawing();
            R.ClearBackground(RL.Color.Black);
            Scene.Render(Width, Height);
            long ts = Stopwatch.GetTimestamp();
            if (capture != null) Capture(capture);
            _ui.Render(Width, Height);
            _engine.GuiPass();
            _overlay.Render(Width, Height);
            long t2 = Stopwatch.GetTimestamp();
            R.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            _engine.EndFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return new FrameTimes(Ms(t1 - t0), Ms(t2 - t0), Ms(t3 - t2), bytes, Ms(ts - t1));
        }

        public void Dispose()
        {
            Scene.Dispose();
            _ui.Dispose();
        }
    }

    internal static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}

/// <summary>Medians and percentiles of small samples.</summary>
static class Stats
{
    public static double Median(List<double> xs) => Percentile(xs, 0.5);

    public static double Percentile(List<double> xs, double p)
    {
        if (xs.Count == 0) return 0;
        var s = xs.OrderBy(x => x).ToList();
        return s[Math.Clamp((int)Math.Round(p * (s.Count - 1)), 0, s.Count - 1)];
    }
}
