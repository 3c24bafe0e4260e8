using System.Diagnostics;
using System.Runtime;
using Deadwave.Content;
using Deadwave.Engine;

namespace Deadwave.Bench;

/// <summary>
/// The sandbox's first five seconds after its load, headless: every frame over twice their median, with its largest
/// parts and what the JIT compiled on the main thread during it, which tells work from first-use compiling. For
/// figures like the game's own, run it on the ahead-of-time build: copy the game's output assemblies
/// (src/App/bin/Release/net10.0/Deadwave.*.dll, Jitter2.dll) next to the bench's before running it.
/// Arguments: [frames, default 300] [rehearse: first the game's whole warm-up, its rehearsal included, as the
/// game runs it before its first scene change].
/// </summary>
public static class FirstFramesBench
{
    public static void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 300;
        if (args.Contains("rehearse"))
        {
            var warmup = Deadwave.App.Program.StartWarmup(() => true, rehearse: true);
            warmup.Finish();
            Console.WriteLine($"warm-up: {warmup.Methods} methods in {warmup.Milliseconds:0} ms; rehearsal {warmup.RehearsalMilliseconds:0} ms{(warmup.RehearsalError != null ? " (stopped: " + warmup.RehearsalError + ")" : "")}, then {warmup.Recompiled} compiled again in {warmup.SettleMilliseconds:0} ms");
        }
        var dir = Path.Combine(Path.GetTempPath(), "deadwave-first-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var e = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = dir, Seed = 1, Headless = true });
            e.Host.UrlOpener = _ => { };
            GameContent.Register(e);
            e.Scenes.LoadImmediately(0);
            e.StepSeconds(0.5f);
            if (!e.Console.Execute("scene Sandbox")) throw new InvalidOperationException("bench: the sandbox did not load");
            e.Step(); // the load's own frame: every object starts in it
            e.Breakdown.Enabled = true;
            var rows = new List<(int Frame, double Ms, long Jitted, double JitMs, string Parts)>(frames);
            var sw = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                e.Breakdown.Reset();
                long methods = JitInfo.GetCompiledMethodCount(currentThread: true);
                var jit = JitInfo.GetCompilationTime(currentThread: true);
                sw.Restart();
                e.Step();
                sw.Stop();
                // Read before the report below, whose own first use compiles code.
                long jitted = JitInfo.GetCompiledMethodCount(currentThread: true) - methods;
                double jitMs = (JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds;
                var parts = string.Join(", ", e.Breakdown.Report().OrderByDescending(p => p.MicrosPerFrame).Take(4)
                    .Select(p => $"{p.Part.Trim()} {p.MicrosPerFrame:0} µs"));
                rows.Add((i, sw.Elapsed.TotalMilliseconds, jitted, jitMs, parts));
            }
            var sorted = rows.Select(r => r.Ms).Order().ToArray();
            double median = sorted[sorted.Length / 2];
            var over = rows.Where(r => r.Ms > 2 * median).ToList();
            Console.WriteLine($"first frames: {frames} after the sandbox's load, median {median:0.000} ms (breakdown on), {over.Count} over twice that");
            foreach (var r in over)
                Console.WriteLine($"  frame {r.Frame}: {r.Ms:0.000} ms, {r.Jitted} methods compiled in {r.JitMs:0.000} ms; {r.Parts}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
