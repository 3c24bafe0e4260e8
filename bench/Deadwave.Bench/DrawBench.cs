using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Deadwave.Content;
using Deadwave.Engine;
using Deadwave.Engine.Raylib;
using RL = Raylib_cs;
using R = Raylib_cs.Raylib;
using Gl = Raylib_cs.Rlgl;

namespace Deadwave.Bench;

/// <summary>
/// Drawing the sandbox at 1280×720 through the engine's renderer, against a bare Raylib loop that draws the
/// same GPU meshes at the same matrices with the stock material, in the same run and window. Also the bytes
/// the renderer allocates per frame. Needs a display: run under xvfb-run.
/// Arguments: [frames per block, default 300].
/// </summary>
public static class DrawBench
{
    public static void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 300;
        if (!WindowHost.DisplayAvailable())
        {
            Console.WriteLine("draw: " + WindowHost.NoDisplayMessage);
            return;
        }
        using var engine = new GameEngine(new EngineSettings { EchoLog = false, Headless = false, Seed = 1 });
        GameContent.Register(engine);
        string sceneName = engine.Scenes.IndexOf("Sandbox") >= 0 ? "Sandbox" : "DrawBenchArena";
        if (sceneName != "Sandbox")
        {
            Console.WriteLine("draw: no Sandbox scene registered; using a stand-in arena dressed the same way");
            engine.Scenes.Register(sceneName, StandInArena);
        }
        R.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        R.InitWindow(1280, 720, "Deadwave draw bench");
        try
        {
            engine.Scenes.LoadImmediately(sceneName);
            using var renderer = new SceneRenderer(engine);
            // Warm up: uploads, JIT, physics settling.
            for (int i = 0; i < 120; i++) EngineFrame(engine, renderer, out _, out _);

            var cam = Camera.Main ?? throw new InvalidOperationException("the benchmark scene has no camera");
            var draws = new List<(RL.Mesh Mesh, Matrix4x4 World, Color Color)>();
            renderer.SnapshotDraws(cam, draws);
            var material = R.LoadMaterialDefault();
            var engineTimes = new List<double>();
            var bareTimes = new List<double>();
            long allocated = 0;
            int drawCalls = 0;
            for (int block = 0; block < 2; block++)
            {
                for (int i = 0; i < frames; i++)
                {
                    EngineFrame(engine, renderer, out double ms, out long bytes);
                    engineTimes.Add(ms);
                    allocated += bytes;
                    drawCalls = renderer.DrawCalls;
                }
                var view = CameraMath.View(cam);
                var proj = CameraMath.Projection(cam, 1280f / 720f);
                for (int i = 0; i < frames; i++) bareTimes.Add(BareFrame(draws, material, view, proj));
            }
            unsafe { R.MemFree(material.Maps); }

            Console.WriteLine($"draw: scene {sceneName}, 1280x720, {drawCalls} engine draw calls, {draws.Count} bare draw calls, {frames * 2} frames each");
            Print("engine", engineTimes);
            Print("bare  ", bareTimes);
            double ratio = Percentile(engineTimes, 0.5) / Percentile(bareTimes, 0.5);
            double ratioMean = engineTimes.Average() / bareTimes.Average();
            Console.WriteLine($"draw: engine/bare ratio p50 {ratio:0.00}, mean {ratioMean:0.00} (goal at most 1.30)");
            Console.WriteLine($"draw: allocated {(double)allocated / engineTimes.Count:0.0} B per frame while drawing (goal 0)");
        }
        finally
        {
            R.CloseWindow();
        }
    }

    static void EngineFrame(GameEngine engine, SceneRenderer renderer, out double ms, out long bytes)
    {
        engine.Frame(1f / 60f);
        var sw = Stopwatch.StartNew();
        R.BeginDrawing();
        R.ClearBackground(RL.Color.Black);
        long before = GC.GetAllocatedBytesForCurrentThread();
        renderer.Render(1280, 720);
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        R.EndDrawing();
        ms = sw.Elapsed.TotalMilliseconds;
        engine.GuiPass();
        engine.EndFrame();
    }

    static unsafe double BareFrame(List<(RL.Mesh Mesh, Matrix4x4 World, Color Color)> draws, RL.Material material, Matrix4x4 view, Matrix4x4 proj)
    {
        var sw = Stopwatch.StartNew();
        R.BeginDrawing();
        R.ClearBackground(new RL.Color(180, 190, 200, 255));
        R.BeginMode3D(new RL.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, RL.CameraProjection.Perspective));
        Gl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Gl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Gl.SetCullFace(0);
        foreach (var (mesh, world, color) in draws)
        {
            var (r, g, b, a) = color.ToBytes();
            material.Maps[0].Color = new RL.Color(r, g, b, a);
            R.DrawMesh(mesh, material, Matrix4x4.Transpose(world));
        }
        Gl.SetCullFace(1);
        R.EndMode3D();
        R.EndDrawing();
        return sw.Elapsed.TotalMilliseconds;
    }

    static double Percentile(List<double> xs, double p)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[Math.Clamp((int)Math.Round(p * (s.Count - 1)), 0, s.Count - 1)];
    }

    static void Print(string name, List<double> t) =>
        Console.WriteLine($"draw: {name} frame ms p50 {Percentile(t, 0.5):0.00}  p95 {Percentile(t, 0.95):0.00}  p99 {Percentile(t, 0.99):0.00}  mean {t.Average():0.00}");

    /// <summary>Floor, walls, an obstacle, falling crates and 40 agents, as the physics sandbox lays them out.</summary>
    static void StandInArena(Scene s)
    {
        var floor = s.Create("Floor");
        floor.Layer = Layers.World;
        floor.Add<BoxCollider>(b => { b.Size = new Vector3(40, 0.2f, 40); b.Center = new Vector3(0, -0.1f, 0); });
        for (int i = 0; i < 4; i++)
        {
            var w = s.Create("Wall" + i);
            w.Layer = Layers.World;
            w.Transform.Position = i switch { 0 => new(0, 1.5f, 20), 1 => new(0, 1.5f, -20), 2 => new(20, 1.5f, 0), _ => new(-20, 1.5f, 0) };
            w.Add<BoxCollider>(b => b.Size = i < 2 ? new Vector3(40, 3, 0.5f) : new Vector3(0.5f, 3, 40));
        }
        var obstacle = s.Create("Obstacle");
        obstacle.Transform.Position = new Vector3(4, 1, 2);
        obstacle.Add<BoxCollider>(b => b.Size = new Vector3(2, 2, 6));
        for (int i = 0; i < 12; i++)
        {
            var c = s.Create("Crate" + i);
            c.Transform.Position = new Vector3(-3 + (i % 3) * 1.1f, 2 + i * 1.2f, 3);
            c.Add<BoxCollider>();
            c.Add<RigidBody>();
        }
        for (int i = 0; i < 40; i++)
        {
            var a = s.Create("Agent" + i);
            a.Transform.Position = new Vector3(-15 + (i % 8) * 4, 0, -2 + (i / 8) * 4);
            a.Add<CapsuleCollider>(c => { c.Height = 1.8f; c.Radius = 0.3f; c.Center = new Vector3(0, 0.9f, 0); });
            a.Add<NavAgent>();
        }
        SandboxVisuals.Build(s);
    }
}
