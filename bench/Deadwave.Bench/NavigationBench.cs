/*
 * Builds one seeded level, bakes it for navigation, and prints a series of measurements taken on
 * it. Run does it all in order, and later parts lean on earlier ones: the bake feeds the path
 * queries, the 200 point pairs found once are used by the timing, threading, exact-search and
 * agent parts, and the lengths from the timing part are compared with the exact ones. One Random,
 * one Stopwatch and one NavPath are shared along the way, so moving a part changes what the next
 * one sees.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Bench;

/// <summary>
/// Paths of about 100 m across a baked 200 x 200 m level with scattered obstacles (goal: at most 1 ms each), and
/// the per-frame cost and allocation of 40 agents following their paths and chasing a moving point. "navigation walls" adds eight 120 m walls
/// that force long detours (a harder case than the goal's).
/// </summary>
public static class NavigationBench
{
    /// <summary>
    /// Invariant culture keeps a point as the decimal mark on any machine. At most three decimals
    /// are kept, so 0.5 prints as "0.5" and 0.0004 as "0".
    /// </summary>
    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    public static void Run(string[] args)
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false });
        var scene = e.Scenes.Active;
        // The fixed seed repeats the same level and candidate points on each run. The obstacles
        // and then the pairs draw from this one sequence, so an extra draw anywhere shifts
        // everything after it; the walls draw nothing, so the obstacles match with and without
        // them.
        var rand = new Random(11);
        var floor = new SceneObject("Floor") { Layer = Layers.World };
        // Half the one-metre thickness below zero puts the top of the floor at y = 0, the height
        // the obstacles stand on and the path points start from.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>(b => b.Size = new Vector3(200, 1, 200));
        scene.Add(floor);
        int obstacles = 0;
        for (int i = 0; i < 500; i++)
        {
            var p = new Vector3(rand.NextSingle() * 190 - 95, 0, rand.NextSingle() * 190 - 95);
            var o = new SceneObject("Obstacle" + i) { Layer = Layers.World };
            var size = new Vector3(1 + rand.NextSingle() * 5, 1 + rand.NextSingle() * 2, 1 + rand.NextSingle() * 5);
            o.Transform.Position = p + new Vector3(0, size.Y / 2, 0);
            o.Transform.EulerAngles = new Vector3(0, rand.NextSingle() * 90, 0);
            o.Add<BoxCollider>(b => b.Size = size);
            scene.Add(o);
            obstacles++;
        }
        // Long walls that force detours.
        for (int i = 0; i < (args.Contains("walls") ? 8 : 0); i++)
        {
            var o = new SceneObject("Wall" + i) { Layer = Layers.World };
            // Walls stand 20 m apart from x = -70 to 70. An even one spans z = -90 to 30 and an
            // odd one -30 to 90, so the wide gap (70 m against 10 m) changes sides from wall to
            // wall.
            o.Transform.Position = new Vector3(-70 + i * 20, 1.5f, (i % 2 == 0 ? -30 : 30));
            o.Add<BoxCollider>(b => b.Size = new Vector3(1, 3, 120));
            scene.Add(o);
        }
        // Passing true forces a collection before reading, here and after the bake, so the
        // difference counts what the bake keeps rather than its garbage.
        long heapBefore = GC.GetTotalMemory(true);
        var sw = Stopwatch.StartNew();
        int cells = e.Navigation.Bake(new NavBakeSettings());
        double bakeMs = sw.Elapsed.TotalMilliseconds;
        long heapAfter = GC.GetTotalMemory(true);
        Console.WriteLine($"bake: 200 x 200 m, {obstacles} obstacles{(args.Contains("walls") ? " and 8 walls" : "")}, {cells} walkable cells in {e.Navigation.RegionCount} regions, {F(bakeMs)} ms, {F((heapAfter - heapBefore) / 1048576.0)} MB kept");

        var nav = e.Navigation;
        var path = new NavPath();
        var pairs = new List<(Vector3, Vector3)>();
        // Counts accepted pairs, not attempts, so the level must leave enough walkable ground for
        // 200 to be found.
        while (pairs.Count < 200)
        {
            var a = new Vector3(rand.NextSingle() * 180 - 90, 0, rand.NextSingle() * 180 - 90);
            float ang = rand.NextSingle() * MathF.Tau;
            var b = a + new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang)) * 100f;
            // The far end can land off the level: from x = 50 with angle 0 it reaches x = 150 and
            // the pair is dropped.
            if (MathF.Abs(b.X) > 95 || MathF.Abs(b.Z) > 95) continue;
            // The sampled positions overwrite a and b, so a stored pair can be slightly more or
            // less than 100 m apart.
            if (!nav.SamplePosition(a, out a, 3f) || !nav.SamplePosition(b, out b, 3f)) continue;
            pairs.Add((a, b));
        }
        foreach (var (a, b) in pairs) nav.CalculatePath(a, b, path); // warm up
        // The three lists get their full capacity before the allocation counter is read, so adding
        // to them inside the measured loop does not count as path allocation.
        var times = new List<double>(pairs.Count);
        var firstTimes = new List<double>(pairs.Count);
        var lengths = new List<float>(pairs.Count);
        int complete = 0, partial = 0;
        double length = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var (a, b) in pairs)
        {
            // Best of three, so that another process taking the core for a moment does not count as the path's cost.
            double best = double.MaxValue;
            for (int r = 0; r < 3; r++)
            {
                sw.Restart();
                nav.CalculatePath(a, b, path);
                double ms = sw.Elapsed.TotalMilliseconds;
                // The first of the three tries is kept apart, because the later two can profit
                // from caches the first one filled.
                if (r == 0) firstTimes.Add(ms);
                best = Math.Min(best, ms);
            }
            times.Add(best);
            lengths.Add(path.Length);
            // Status and length come from the last try. Only complete paths add to the mean, as a
            // partial one stops short and would pull it down.
            if (path.Status == NavPathStatus.Complete) { complete++; length += path.Length; }
            else if (path.Status == NavPathStatus.Partial) partial++;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        var sorted = times.OrderBy(t => t).ToList();
        var first = firstTimes.OrderBy(t => t).ToList();
        Console.WriteLine($"paths of 100 m (straight-line), {pairs.Count} of them, {complete} complete, {partial} partial, mean walked length {F(length / Math.Max(1, complete))} m");
        // With 200 sorted times the median is index 100 and the 95th percentile index 190.
        Console.WriteLine($"path time, best of three: median {F(sorted[sorted.Count / 2])} ms, 95th percentile {F(sorted[(int)(sorted.Count * 0.95)])} ms, max {F(sorted[^1])} ms (goal at most 1 ms)");
        Console.WriteLine($"path time, first try:     median {F(first[first.Count / 2])} ms, 95th percentile {F(first[(int)(first.Count * 0.95)])} ms, max {F(first[^1])} ms");
        // Three tries for 200 pairs make 600 calls. The division is in whole numbers, so a total
        // under 600 bytes prints as 0.
        Console.WriteLine($"path allocation: {alloc / (3 * pairs.Count)} bytes per path into a reused path");

        // The same paths on two threads, each with its own query on the one baked area: they share nothing but
        // the read-only graph, so the pair should do close to twice the work of one in the same time.
        {
            var queries = new[] { nav.CreateQuery(), nav.CreateQuery() };
            foreach (var q in queries) foreach (var (a, b) in pairs) q.CalculatePath(a, b, path); // warm up each one's memory
            const int Rounds = 5;
            double Run(int threads)
            {
                var runs = new Thread[threads];
                // One place more than the workers, for the calling thread. Nobody passes until all
                // have arrived, so starting the threads and creating their paths stays out of the
                // measured time.
                using var go = new Barrier(threads + 1);
                for (int t = 0; t < threads; t++)
                {
                    // A local declared inside the loop gives each thread its own query; capturing
                    // t instead would share one variable that the loop goes on changing.
                    var q = queries[t];
                    runs[t] = new Thread(() =>
                    {
                        var mine = new NavPath();
                        go.SignalAndWait();
                        for (int r = 0; r < Rounds; r++) foreach (var (a, b) in pairs) q.CalculatePath(a, b, mine);
                    });
                    runs[t].Start();
                }
                go.SignalAndWait();
                var clock = Stopwatch.StartNew();
                // Joining all threads makes the time that of the slowest one, and ends their use
                // of the barrier before it is disposed.
                foreach (var th in runs) th.Join();
                return clock.Elapsed.TotalMilliseconds;
            }
            var one = new List<double>();
            var two = new List<double>();
            // Single and double runs alternate, so a slow spell of the machine tends to hit both
            // lists.
            for (int trial = 0; trial < 5; trial++) { one.Add(Run(1)); two.Add(Run(2)); }
            one.Sort(); two.Sort();
            // Index 2 of five sorted runs is the median. One thread does 1,000 paths and two do
            // 2,000, so 100 ms and 110 ms would give 0.1 and 0.055 ms a path, or 1.818x.
            double perPathOne = one[2] / (Rounds * pairs.Count), perPathTwo = two[2] / (2 * Rounds * pairs.Count);
            Console.WriteLine($"two queries on two threads: {F(perPathTwo)} ms a path against {F(perPathOne)} ms on one thread (median of 5 runs; one run {F(one[0])}-{F(one[^1])} ms, two {F(two[0])}-{F(two[^1])} ms); {F(perPathOne / perPathTwo)}x the paths a second");
        }

        // The same paths from the exact whole-grid search, for their lengths.
        nav.ExactSearch = true;
        double worst = 0, sum = 0, worstMetres = 0;
        double exactTime = 0;
        int compared = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            sw.Restart();
            nav.CalculatePath(pairs[i].Item1, pairs[i].Item2, path);
            exactTime += sw.Elapsed.TotalMilliseconds;
            float exact = path.Length;
            // A path without length would make the ratio a division by zero, so it is left out of
            // the mean and of the worst case.
            if (exact <= 0f) continue;
            // lengths has one entry per pair in the same order, so index i names the same path in
            // both. A 126 m path against an exact 120 m gives 1.05, printed as 5 % and 6 m.
            double ratio = lengths[i] / exact;
            worst = Math.Max(worst, ratio);
            worstMetres = Math.Max(worstMetres, lengths[i] - exact);
            sum += ratio;
            compared++;
        }
        nav.ExactSearch = false;
        Console.WriteLine($"against the exact search ({F(exactTime / pairs.Count)} ms a path): mean {F((sum / Math.Max(1, compared) - 1) * 100)} % longer, worst {F((worst - 1) * 100)} % ({F(worstMetres)} m at most)");

        // 40 agents walking across the level.
        var agents = new List<NavAgent>();
        for (int i = 0; i < 40; i++)
        {
            var (a, b) = pairs[i];
            var o = new SceneObject("Agent" + i);
            o.Transform.Position = a;
            var agent = o.Add<NavAgent>(x => { x.Speed = 4f; x.Acceleration = 20f; });
            scene.Add(o);
            agent.SetDestination(b);
            agents.Add(agent);
        }
        // Two seconds of warm-up: the physics world settles in its first second.
        for (int f = 0; f < 120; f++) e.Step();
        // Room for all 600 frames up front keeps the list from growing while allocation is
        // measured; Clear keeps that room for the chasing part.
        var frame = new List<double>(600);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 600; f++)
        {
            sw.Restart();
            e.Step();
            frame.Add(sw.Elapsed.TotalMilliseconds);
        }
        long frameAlloc = GC.GetAllocatedBytesForCurrentThread() - before;
        frame.Sort();
        // At 4 m/s an agent covers at most 48 m in the 12 s so far, under half of a 100 m path, so
        // many should still be walking.
        int moving = agents.Count(a => a.HasPath);
        Console.WriteLine($"40 agents on their paths: frame median {F(frame[frame.Count / 2])} ms, max {F(frame[^1])} ms; {moving} still walking after 10 s");
        Console.WriteLine($"agent frames allocation: {frameAlloc / frame.Count} bytes per frame");

        // Chasing: every frame four of the agents ask for a new path toward a moving point.
        frame.Clear();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 600; f++)
        {
            // The target circles at a radius of 60 m, moving about 0.6 m a frame and almost one
            // full turn (6 radians) in 600 frames.
            var target = new Vector3(MathF.Cos(f * 0.01f) * 60f, 0f, MathF.Sin(f * 0.01f) * 60f);
            // Frame 0 takes agents 0 to 3, frame 1 takes 4 to 7, and frame 10 starts over, so each
            // agent asks every tenth frame. These calls come before the stopwatch restarts but
            // inside the allocation count.
            for (int k = 0; k < 4; k++) agents[(f * 4 + k) % agents.Count].SetDestination(target);
            sw.Restart();
            e.Step();
            frame.Add(sw.Elapsed.TotalMilliseconds);
        }
        frameAlloc = GC.GetAllocatedBytesForCurrentThread() - before;
        frame.Sort();
        Console.WriteLine($"40 agents chasing (4 new paths a frame): frame median {F(frame[frame.Count / 2])} ms, 95th percentile {F(frame[(int)(frame.Count * 0.95)])} ms, max {F(frame[^1])} ms");
        Console.WriteLine($"chasing frames allocation: {frameAlloc / frame.Count} bytes per frame");
    }
}
