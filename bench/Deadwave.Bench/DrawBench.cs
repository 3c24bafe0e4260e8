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
/// pass, overlay, the game's anti-aliasing setting, the gun firing with muzzle flash, sparks, bullet holes and
/// tracers, depth of field on), against a lean hand-written Raylib loop that draws the same meshes the same
/// way a careful programmer would: its own copy of the shaders bound once per pass, the engine's material
/// order, uniforms only when the material changes, three matrices per draw, characters through the same
/// bone shader, the same sky, the same depth-of-field pass and the weapon pass over a cleared depth. The lean
/// loop replays what the engine drew just before, so the ratio is what the engine adds. Engine and lean frames
/// take turns in one window over several rounds; the ratio is the median of the rounds' ratios of medians.
/// Each side's time is split into the CPU's hand-over (everything before EndDrawing) and swap and raster.
/// Needs a display: run under xvfb-run. Arguments: [frames per block, default 60] [rounds, default 20] [aa=auto|on|off].
/// </summary>
public static class DrawBench
{
    public const int Width = 1280, Height = 720;
    // The first frames of a round still carry the last round's recording.
    const int Settle = 3;

    public static void Run(string[] args)
    {
        int frames = ArgOr(args, 0, 60);
        int rounds = ArgOr(args, 1, 20);
        var aa = AaArg(args);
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
            using var frame = new GameFrame(engine);
            using var lean = new LeanLoop();
            var record = new DrawRecord();
            // Warm up: uploads, compiled code, crates settling, walkers under way.
            for (int i = 0; i < 120; i++) frame.Run();
            var engineImage = new byte[Width * Height * 4];
            var leanImage = new byte[Width * Height * 4];
            // The picture check comes before any shot: the lean loop draws no particles, holes or tracers.
            frame.Record(record, engineImage);
            lean.Load(record, RenderWorld.Of(engine));
            lean.Frame(leanImage);
            var (differ, maxDiff) = Compare(engineImage, leanImage);

            // Now as in play: the gun fires all the time and the view is blurred by distance.
            var cam = engine.Scenes.FindByPath("Player/CameraPivot/Main Camera") ?? throw new InvalidOperationException("the sandbox has no Player/CameraPivot/Main Camera");
            cam.Get<DepthOfField>()!.Enabled = true;
            engine.Input.Press("Fire1", 1e6f);
            for (int i = 0; i < 60; i++) frame.Run();

            var engineTimes = new Split();
            var leanTimes = new Split();
            var ratios = new List<double>();
            var block = new List<double>();
            long allocated = 0, engineDraws = 0, leanDraws = 0, skinDraws = 0;
            int engineFrames = 0, leanFrames = 0;
            var leanBlock = new List<double>();
            for (int round = 0; round < rounds; round++)
            {
                frame.Record(record, null);
                lean.Load(record, RenderWorld.Of(engine));
                block.Clear();
                leanBlock.Clear();
                // Engine and lean frames take turns, so both meet the same load on a busy machine.
                for (int i = 0; i < frames + Settle; i++)
                {
                    var t = frame.Run();
                    var l = lean.Frame(null);
                    if (i < Settle) continue;
                    block.Add(t.Total);
                    engineTimes.Add(t);
                    allocated += t.Bytes;
                    engineDraws += frame.Scene.DrawCalls;
                    skinDraws += frame.Scene.SkinDraws;
                    engineFrames++;
                    leanBlock.Add(l.Total);
                    leanTimes.Add(l);
                    leanDraws += lean.DrawCount;
                    leanFrames++;
                }
                ratios.Add(Stats.Median(block) / Stats.Median(leanBlock));
            }

            Console.WriteLine($"draw: scene {SandboxScene.Name}, {Width}x{Height}, {renderer ?? "unknown renderer"}, anti-aliasing {(msaa ? "on (4x)" : "off")} ({aa.ToString().ToLowerInvariant()})");
            Console.WriteLine($"draw: {rounds} rounds of {frames} engine and {frames} lean frames taking turns; the gun firing, depth of field on");
            Console.WriteLine($"draw: mesh draw calls per frame: engine {(double)engineDraws / engineFrames:0.0} ({(double)skinDraws / engineFrames:0.0} of them characters in one call each), lean {(double)leanDraws / leanFrames:0.0}");
            engineTimes.Print("engine", includesUpdate: true);
            leanTimes.Print("lean  ", includesUpdate: false);
            Console.WriteLine($"draw: the same frame drawn by both (before firing): {differ} of {Width * Height} pixels differ by more than 2 levels (largest {maxDiff})");
            ratios.Sort();
            Console.WriteLine($"draw: whole game frame / lean loop ratio median of rounds {Stats.Median(ratios):0.00} (spread {ratios[0]:0.00}-{ratios[^1]:0.00}; goal at most 1.15)");
            Console.WriteLine($"draw: allocated {(double)allocated / engineFrames:0.0} B per frame (goal 0)");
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

    /// <summary>Pixels whose colour differs by more than a couple of levels in some channel, and the largest difference.</summary>
    static (int Differ, int Max) Compare(byte[] a, byte[] b)
    {
        int differ = 0, max = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            if (d > 2) differ++;
            max = Math.Max(max, d);
        }
        return (differ, max);
    }

    /// <summary>A frame's times in milliseconds: update, everything before EndDrawing (update included), EndDrawing.</summary>
    public readonly record struct FrameTimes(double Update, double HandOver, double Swap, long Bytes)
    {
        public double Total => HandOver + Swap;
    }

    /// <summary>Collected frame times of one side.</summary>
    public sealed class Split
    {
        readonly List<double> _update = new(), _handOver = new(), _swap = new(), _total = new();

        public void Add(FrameTimes t)
        {
            _update.Add(t.Update);
            _handOver.Add(t.HandOver);
            _swap.Add(t.Swap);
            _total.Add(t.Total);
        }

        public double MedianTotal => Stats.Median(_total);

        public void Print(string name, bool includesUpdate, string bench = "draw: ")
        {
            var update = includesUpdate ? $", update {Stats.Median(_update):0.00}" : "";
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
            if (capture != null) Capture(capture);
            _ui.Render(Width, Height);
            _engine.GuiPass();
            _overlay.Render(Width, Height);
            long t2 = Stopwatch.GetTimestamp();
            R.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            _engine.EndFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return new FrameTimes(Ms(t1 - t0), Ms(t2 - t0), Ms(t3 - t2), bytes);
        }

        /// <summary>One frame whose draws are written to <paramref name="record"/> (and its scene picture kept).</summary>
        internal void Record(DrawRecord record, byte[]? capture)
        {
            record.Clear();
            Scene.Record = record;
            Run(capture);
            Scene.Record = null;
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
