/*
 * Builds 10,000 objects with a frame hook under one root, gives the first 1,000 a running routine
 * as well, and times 600 engine steps after 120 untimed ones. FrameStats brackets each timed step
 * for the percentiles and allocated bytes, while one stopwatch around the loop gives the cost per
 * behaviour. CrowdBench then runs with the same arguments.
 */
using System.Collections;
using System.Diagnostics;
using Deadwave.Engine;

namespace Deadwave.Bench;

/// <summary>Frame cost of the engine core (behaviours' frame hooks and running routines), then a drawn level of walking characters.</summary>
public static class FrameBench
{
    sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void OnFrame() => Angle += Time.Delta;
    }

    sealed class Pulse : Behaviour
    {
        public int Count;
        public IEnumerator Beat()
        {
            while (true)
            {
                Count++;
                yield return Wait.Seconds(0.05f);
            }
        }
    }

    public static void Run(string[] args)
    {
        const int behaviours = 10_000, routines = 1_000, frames = 600;
        using var e = new GameEngine(new EngineSettings { EchoLog = false });
        var root = e.Scenes.Active.Create("Root");
        for (int i = 0; i < behaviours; i++)
        {
            var o = new SceneObject("B" + i, root.Transform);
            o.Add<Spinner>();
        }
        var pulses = new List<Pulse>();
        // The pulses go on existing spinner objects, so the routine count must not exceed the
        // behaviour count, or GetChild would be asked for a missing child.
        for (int i = 0; i < routines; i++) pulses.Add(root.Transform.GetChild(i).SceneObject.Add<Pulse>());
        e.Step();
        foreach (var p in pulses) p.StartRoutine(p.Beat());
        for (int i = 0; i < 120; i++) e.Step(); // warm up
        var stats = new FrameStats { WarmupFrames = 0 };
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            stats.BeginFrame();
            e.Step();
            stats.EndFrame();
        }
        sw.Stop();
        var f = stats.Figures(e);
        // A run of 600 ms is 600,000,000 ns; over 600 frames and 10,000 behaviours that makes 100
        // ns. The pulses add to the time but not to the divisor.
        double nsPerBehaviour = sw.Elapsed.TotalMilliseconds * 1e6 / frames / behaviours;
        var ms = (Dictionary<string, double>)f["frameMs"]!;
        var alloc = (Dictionary<string, double>)f["allocatedBytesPerFrame"]!;
        Console.WriteLine($"frame p50 {ms["p50"]:0.000} ms, p99 {ms["p99"]:0.000} ms over {frames} frames");
        Console.WriteLine($"ns per behaviour per frame: {nsPerBehaviour:0.0} (routines included)");
        Console.WriteLine($"bytes allocated per frame: mean {alloc["mean"]:0.0}, max {alloc["max"]:0} (goal 0)");
        CrowdBench.Run(args);
    }
}
