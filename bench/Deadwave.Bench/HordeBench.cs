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
/// A horde in chapter 0's arena: 10, 40 and 100 zombies chasing a player who walks a slow circle (so paths keep
/// changing) and cannot die (so the fight never freezes on the revive offer). Headless, one frame is the whole
/// game frame without drawing: behaviours and routines, navigation, animation, physics. Reports the frame time,
/// how it grows with the count, and the bytes allocated per frame in steady play (goal 0).
/// With a display (xvfb-run), also the drawn frame of the 40-zombie horde at 1280x720 against a bare Raylib loop
/// drawing the same meshes with the same shader, side by side (as the draw benchmark does for the sandbox).
/// Arguments: [frames, default 600] [alloc: also list the types behind the runtime's allocation samples] [only=N: one horde size]
/// [parts: then as many frames again with the engine's frame breakdown on, listing where they went].
/// </summary>
public static class HordeBench
{
    static readonly int[] s_counts = { 10, 40, 100 };

    public static void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 600;
        bool alloc = args.Contains("alloc");
        bool parts = args.Contains("parts");
        double? per10 = null;
        // A first, unreported horde: the code paths reach their optimised builds before anything is measured.
        // "only=N" measures one horde size (for profiling the steady frame).
        var only = args.FirstOrDefault(a => a.StartsWith("only=", StringComparison.Ordinal));
        var counts = only != null && int.TryParse(only.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int o) && o > 0 ? new[] { o } : s_counts;
        foreach (int n in counts.Prepend(-40))
        {
            bool report = n > 0;
            var dir = Path.Combine(Path.GetTempPath(), "deadwave-horde-" + Guid.NewGuid().ToString("N"));
            try
            {
                using var e = Start(Math.Abs(n), dir);
                if (!report)
                {
                    for (int i = 0; i < 1200; i++) { Steer(e); e.Step(); }
                    Thread.Sleep(300);
                    continue;
                }
                var times = new List<double>(frames);
                long bytes = 0, maxBytes = 0, steadyBytes = 0;
                int chasing = 0;
                var sw = new Stopwatch();
                using var probe = alloc ? new AllocProbe() : null;
                if (probe != null) probe.On = true;
                var cpuStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
                int gcStart = GC.CollectionCount(0);
                long allStart = GC.GetTotalAllocatedBytes(true);
                var wallStart = Stopwatch.GetTimestamp();
                for (int i = 0; i < frames; i++)
                {
                    Steer(e);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    sw.Restart();
                    e.Step();
                    sw.Stop();
                    long b = GC.GetAllocatedBytesForCurrentThread() - before;
                    bytes += b;
                    if (i >= frames / 2) steadyBytes += b;
                    maxBytes = Math.Max(maxBytes, b);
                    times.Add(sw.Elapsed.TotalMilliseconds);
                }
                // Read before the bench's own bookkeeping below, which allocates (the fifths' copies of the times).
                long allBytes = GC.GetTotalAllocatedBytes(true) - allStart;
                int collections = GC.CollectionCount(0) - gcStart;
                double cpuMs = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / frames;
                double wallMs = Stopwatch.GetElapsedTime(wallStart).TotalMilliseconds / frames;
                if (probe != null)
                {
                    probe.On = false;
                    foreach (var kv in probe.Types.OrderByDescending(k => k.Value).Take(12)) Console.WriteLine($"  allocation samples {kv.Value,4} {kv.Key}");
                }
                foreach (var ai in SceneObject.FindComponents<AI>()) if (ai.Enabled && ai.target != null) chasing++;
                // The machine is shared: the quietest fifth of the run shows what the code costs when nothing else runs.
                var blocks = new List<double>();
                for (int b = 0; b < 5; b++)
                {
                    var block = times.GetRange(b * times.Count / 5, times.Count / 5);
                    block.Sort();
                    blocks.Add(block[block.Count / 2]);
                }
                times.Sort();
                double p50 = times[times.Count / 2], p95 = times[(int)(times.Count * 0.95)], p99 = times[(int)(times.Count * 0.99)];
                per10 ??= p50;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"horde {n,3}: frame ms p50 {p50:0.000}  p95 {p95:0.000}  p99 {p99:0.000}  quietest fifth's p50 {blocks.Min():0.000}  ({p50 / per10.Value:0.0}x the 10-zombie frame); {chasing} chasing; allocated mean {(double)bytes / frames:0.0} B/frame ({(double)steadyBytes / (frames - frames / 2):0.0} over the second half), max {maxBytes} B"));
                // Headless speed: game time per wall second at the mean frame (the steering included), and the same by
                // the process's CPU time, which a busy machine's waiting does not count.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"horde {n,3}: headless speed {1000.0 / 60.0 / wallMs:0}x real time (mean {wallMs:0.000} ms a frame); by CPU time {1000.0 / 60.0 / cpuMs:0}x ({cpuMs:0.000} ms); {collections} collections, {(double)allBytes / frames:0.0} B a frame on all threads"));
                if (n == 40) Console.WriteLine($"horde: goal for 40 zombies: within 0.5 ms a frame -> {(p50 <= 0.5 ? "met" : "not met")} at p50");
                if (parts) PrintBreakdown(e, n, frames);
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            }
        }
        Drawn(40);
    }

    /// <summary>Runs on with the breakdown on (its clock reads add a little to every part) and lists the larger parts.</summary>
    static void PrintBreakdown(GameEngine e, int n, int frames)
    {
        e.Breakdown.Reset();
        e.Breakdown.Enabled = true;
        for (int i = 0; i < frames; i++) { Steer(e); e.Step(); }
        e.Breakdown.Enabled = false;
        // A sight line's cost on its own: every zombie's eye to the player's chest, as their sight checks cast it.
        var ais = SceneObject.FindComponents<AI>().Where(a => a.Enabled && a.playerTransform != null).ToList();
        if (ais.Count > 0)
        {
            var clock = Stopwatch.StartNew();
            int rays = 0;
            for (int round = 0; round < 200; round++)
                foreach (var ai in ais)
                {
                    var eye = ai.EyePoint;
                    var to = ai.playerTransform!.Position + new Vector3(0f, 0.45f, 0f) - eye;
                    e.Physics.Raycast(eye, to, out _, to.Length(), PhysicsLayers.All, QueryTriggers.Ignore, ai.Transform);
                    rays++;
                }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"horde {n,3}: a sight line from a zombie to the player: {clock.Elapsed.TotalMicroseconds / rays:0.00} microseconds"));
        }
        Console.WriteLine($"horde {n,3}: where {e.Breakdown.Frames} more frames went (microseconds a frame; hooks and routines by their component's type, inside their phases):");
        foreach (var (part, us) in e.Breakdown.Report().Where(r => r.MicrosPerFrame >= 0.05).Take(80))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {us,7:0.0}  {part}"));
    }

    static void Drawn(int n)
    {
        if (!WindowHost.DisplayAvailable())
        {
            Console.WriteLine("horde draw: skipped, " + WindowHost.NoDisplayMessage("horde"));
            return;
        }
        var dir = Path.Combine(Path.GetTempPath(), "deadwave-horde-" + Guid.NewGuid().ToString("N"));
        R.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        R.InitWindow(DrawBench.Width, DrawBench.Height, "Deadwave horde bench");
        try
        {
            using var e = Start(n, dir, headless: false);
            using var frame = new DrawBench.GameFrame(e);
            var times = new DrawBench.Split();
            long draws = 0, skins = 0;
            int frames = 0;
            // Warm up: uploads, compiled code, the horde under way.
            for (int i = 0; i < 120; i++) { Steer(e); frame.Run(); }
            for (int i = 0; i < 600; i++)
            {
                Steer(e);
                times.Add(frame.Run());
                draws += frame.Scene.DrawCalls;
                skins += frame.Scene.SkinDraws;
                frames++;
            }
            Console.WriteLine($"horde draw: {n} zombies in {e.Scenes.Active.Name}, {DrawBench.Width}x{DrawBench.Height}: {(double)draws / frames:0.0} mesh draw calls a frame ({(double)skins / frames:0.0} of them characters in one call each)");
            times.Print("whole", includesUpdate: true, bench: "horde draw: ");
        }
        finally
        {
            R.CloseWindow();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>An engine in chapter 0, level 0, past its opening, with <paramref name="n"/> zombies closing in.</summary>
    public static GameEngine Start(int n, string dataDir, bool headless = true)
    {
        var e = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = dataDir, Seed = 3, Headless = headless });
        e.Host.UrlOpener = _ => { };
        GameContent.Register(e);
        e.Scenes.LoadImmediately(0);
        e.StepSeconds(0.3f);
        Run(e, "level 0 0");
        e.StepSeconds(1f);
        Run(e, "skip");
        e.StepSeconds(0.5f);
        // The level's own wave stays; the rest come by the console, as a script would bring them.
        int have = NpcDamage.Living().Count;
        if (n > have) Run(e, "spawn " + (n - have).ToString(CultureInfo.InvariantCulture));
        // Warm up: every zombie spawned, on its way, and the code paths jitted.
        for (int i = 0; i < 300; i++) { Steer(e); e.Step(); }
        return e;
    }

    static void Run(GameEngine e, string command)
    {
        if (!e.Console.Execute(command)) throw new InvalidOperationException($"bench: \"{command}\" failed");
    }

    /// <summary>The player walks a 10 m circle and cannot be killed.</summary>
    public static void Steer(GameEngine e)
    {
        var health = SimplePlayerHealth.Instance;
        if (health == null) return;
        health.health = 100f;
        float t = (float)e.Time.GameTime * 0.15f;
        health.Transform.Position = new Vector3(MathF.Cos(t) * 10f, 0f, MathF.Sin(t) * 10f - 2f);
    }
}
