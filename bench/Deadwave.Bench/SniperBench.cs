using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Deadwave.Content;
using Deadwave.Engine;
using Deadwave.Engine.Raylib;
using Deadwave.Game;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Deadwave.Bench;

/// <summary>
/// A slow-motion sniper shot drawn at 1280×720: the sniper view scoped in with its blur, a bullet held in flight
/// inside a target's proximity volume (time scale 0.1) with its chase camera, its corner camera and their grades
/// on, against the same scene in the same frames with the bullet's cameras, grades and the blur switched off
/// (only the scope's own camera draws), and a third block with the shot's cameras but no blur, to show what the
/// blur costs. Blocks of the three alternate over several rounds in one window; the
/// reported ratio is the median of the rounds'. Both sides run the whole game frame (update, physics,
/// animation, GUI pass, drawing). Also the bytes allocated per frame by the whole frame on each side.
/// Needs a display: run under xvfb-run. Arguments: [frames per block, default 60] [rounds, default 15].
/// </summary>
public static class SniperBench
{
    const int Width = 1280, Height = 720;
    const int Settle = 10;

    public static void Run(string[] args)
    {
        int frames = ArgOr(args, 0, 60);
        int rounds = ArgOr(args, 1, 15);
        if (!WindowHost.DisplayAvailable())
        {
            Console.WriteLine("sniper: " + WindowHost.NoDisplayMessage(GameContent.ProgramName));
            return;
        }
        using var engine = new GameEngine(new EngineSettings { EchoLog = false, Headless = false, Seed = 1 });
        engine.Log.Capture();
        GameContent.Register(engine);
        R.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        R.InitWindow(Width, Height, "Deadwave sniper bench");
        try
        {
            engine.Scenes.LoadImmediately(CameraMoveController.SceneName);
            using var renderer = new SceneRenderer(engine);
            // Scope in and let the blur come on.
            engine.Input.Script.ClickPointer(1);
            for (int i = 0; i < 90; i++) Frame(engine, renderer, out _, out _);
            var bullet = HoldShot(engine);
            if (bullet == null)
            {
                Console.WriteLine("sniper: no target to hold a shot by; nothing measured");
                return;
            }
            for (int i = 0; i < 60; i++) Frame(engine, renderer, out _, out _);
            var dof = Camera.Main!.SceneObject.Get<DepthOfField>()!;

            var onAll = new List<double>();
            var offAll = new List<double>();
            var sharpAll = new List<double>();
            var ratios = new List<double>();
            var sharpRatios = new List<double>();
            var block = new List<double>();
            long onBytes = 0, offBytes = 0;
            for (int round = 0; round < rounds; round++)
            {
                Effects(bullet, dof, true);
                block.Clear();
                for (int i = 0; i < frames + Settle; i++)
                {
                    Frame(engine, renderer, out double ms, out long bytes);
                    if (i < Settle) continue;
                    block.Add(ms);
                    onBytes += bytes;
                }
                double onMedian = Percentile(block, 0.5);
                onAll.AddRange(block);

                Effects(bullet, dof, false);
                block.Clear();
                for (int i = 0; i < frames + Settle; i++)
                {
                    Frame(engine, renderer, out double ms, out long bytes);
                    if (i < Settle) continue;
                    block.Add(ms);
                    offBytes += bytes;
                }
                offAll.AddRange(block);
                double offMedian = Percentile(block, 0.5);
                ratios.Add(onMedian / offMedian);

                // The shot's cameras without the blur, to show what the blur itself costs.
                Effects(bullet, dof, true);
                dof.Enabled = false;
                block.Clear();
                for (int i = 0; i < frames + Settle; i++)
                {
                    Frame(engine, renderer, out double ms, out _);
                    if (i >= Settle) block.Add(ms);
                }
                sharpAll.AddRange(block);
                sharpRatios.Add(Percentile(block, 0.5) / offMedian);
            }
            Console.WriteLine($"sniper: {Width}x{Height}, {rounds} rounds of {frames} frames with the shot's cameras and blur, then {frames} without; time scale {engine.Time.Scale}");
            Print("shot  ", onAll);
            Print("plain ", offAll);
            Print("sharp ", sharpAll);
            ratios.Sort();
            sharpRatios.Sort();
            Console.WriteLine($"sniper: shot/plain ratio median of rounds {Percentile(ratios, 0.5):0.00} (rounds {string.Join(" ", ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))})");
            Console.WriteLine($"sniper: the shot's cameras without the blur / plain: median of rounds {Percentile(sharpRatios, 0.5):0.00}");
            Console.WriteLine($"sniper: allocated per whole frame: shot {(double)onBytes / onAll.Count:0.0} B, plain {(double)offBytes / offAll.Count:0.0} B (goal 0)");
        }
        finally
        {
            R.CloseWindow();
        }
    }

    /// <summary>
    /// Sends a bullet from 3 m short of the nearest target's hips, inside its proximity volume, and once it has
    /// left the barrel holds it there at time scale 0.1, so the slow-motion part of a shot lasts as long as the
    /// measurement.
    /// </summary>
    static Bullet? HoldShot(GameEngine engine)
    {
        var targets = SceneObject.FindComponents<SniperTarget>();
        if (targets.Count == 0) return null;
        foreach (var t in targets) t.walkSpeed = 0f;
        var hips = targets[0].Transform.Find("hips")!.Position;
        var toward = Vector3.Normalize(hips - Camera.Main!.Transform.Position);
        // The bullet's back faces the way it flies.
        var rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, toward, Vector3.UnitY));
        var obj = engine.Templates.Load(CameraMoveController.BulletTemplatePath)!.Spawn(hips - toward * 3f, rotation);
        obj.Name = CameraMoveController.BulletName;
        var bullet = obj.Get<Bullet>()!;
        bullet.missSeconds = float.PositiveInfinity;
        bullet.maxRange = float.PositiveInfinity;
        for (int i = 0; i < 1000 && bullet.speed != 100 && !bullet.IsDestroyed; i++) engine.Step();
        bullet.speed = 0;
        bullet.SlowMotionR(true);
        engine.Step();
        return bullet.IsDestroyed ? null : bullet;
    }

    static void Effects(Bullet bullet, DepthOfField dof, bool on)
    {
        foreach (var cam in new[] { bullet.Camera1!, bullet.Camera2! })
        {
            cam.Get<Camera>()!.Enabled = on;
            cam.Get<PostEffect>()!.Enabled = on;
        }
        dof.Enabled = on;
    }

    /// <summary>One whole game frame: update, drawing and GUI pass; the time is the whole frame's.</summary>
    static void Frame(GameEngine engine, SceneRenderer renderer, out double ms, out long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        engine.Frame(1f / 60f);
        R.BeginDrawing();
        R.ClearBackground(RL.Color.Black);
        renderer.Render(Width, Height);
        R.EndDrawing();
        engine.GuiPass();
        engine.EndFrame();
        ms = sw.Elapsed.TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    static void Print(string label, List<double> ms)
    {
        Console.WriteLine($"sniper: {label} frame ms p50 {Percentile(ms, 0.5):0.00}, p95 {Percentile(ms, 0.95):0.00}, p99 {Percentile(ms, 0.99):0.00} ({ms.Count} frames)");
    }

    static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        if (sorted.Length == 0) return 0;
        int i = (int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1);
        return sorted[i];
    }

    static int ArgOr(string[] args, int i, int fallback) =>
        args.Length > i && int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
}
