/*
 * Checks the frame statistics in two ways. Some tests feed made-up times and byte counts straight
 * in with Add and NoteEarly, so the expected figures can be worked out by hand; others wrap real
 * engine steps between BeginFrame and EndFrame, so scene loads and allocations are measured as
 * they happen. Results are mostly read from the nested dictionaries that Figures returns. The last
 * test goes through HeadlessHost and reads the bench file it writes. Warm-up is set to zero
 * wherever a test makes its own FrameStats, so its first frames count.
 */
using Deadwave.Engine;

namespace Deadwave.Engine.Tests;

public class FrameStatsTests
{
    [Theory]
    [InlineData(50, 0.5)]
    [InlineData(90, 0.9)]
    [InlineData(99, 0.99)]
    public void Percentiles_from_the_histogram_stay_within_one_per_cent_over_a_long_run(double p, double share)
    {
        // A million frames spread evenly from 0 to 20 ms: the exact percentile is share × 20 ms.
        var stats = new FrameStats { WarmupFrames = 0 };
        const int n = 1_000_000;
        // The half step puts each sample in the middle of its slice, from 0.00001 ms to 19.99999
        // ms. For p = 50 the exact answer is 10 ms, so 9.9 to 10.1 passes.
        for (int i = 0; i < n; i++) stats.Add((i + 0.5) * 20.0 / n, 0);
        Assert.Equal(n, stats.Count);
        Assert.InRange(stats.Percentile(p), share * 20 * 0.99, share * 20 * 1.01);
    }

    [Fact]
    public void Allocation_median_is_zero_when_most_frames_allocate_nothing_and_the_mean_keeps_every_byte()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false });
        var stats = new FrameStats { WarmupFrames = 0 };
        // Three frames of 1000 bytes and seven of none: the mean is 3000 / 10 = 300, while the
        // middle of the sorted frames is 0.
        for (int i = 0; i < 10; i++) stats.Add(1, i < 3 ? 1000 : 0);
        var alloc = (Dictionary<string, double>)stats.Figures(e)["allocatedBytesPerFrame"]!;
        Assert.Equal(300, alloc["mean"]);
        Assert.Equal(0, alloc["p50"]);
        Assert.Equal(1000, alloc["max"]);
        Assert.Equal(3, alloc["framesAllocating"]);
    }

    [Fact]
    public void The_first_frames_window_restarts_after_each_scene_load_without_the_load_frame()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false });
        e.Scenes.Register("A", _ => { });
        e.Scenes.Register("B", _ => { });
        var stats = new FrameStats(e) { WarmupSeconds = 0 };
        void Frame() { stats.BeginFrame(); e.Step(); stats.EndFrame(); }
        e.Scenes.LoadImmediately("A");
        for (int i = 0; i < 3; i++) Frame();
        // Load only asks for B; the scene is built inside the next step, which makes that frame
        // the load frame.
        e.Scenes.Load("B");
        Frame(); // B is built in this frame
        Frame();
        var first = (Dictionary<string, double>)stats.Figures(e)["firstFrames"]!;
        // Of the five frames, three belong to A and the fourth builds B, so only the fifth falls
        // in the restarted window. The total count still keeps all five.
        Assert.Equal(1, first["count"]);
        Assert.Equal(5, stats.Count);
    }

    [Fact]
    public void A_frame_that_builds_a_scene_counts_its_bytes_as_the_load_not_as_play()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false });
        var garbage = new List<byte[]>();
        e.Scenes.Register("A", _ => { });
        e.Scenes.Register("B", _ => garbage.Add(new byte[100_000]));
        // Made before A is loaded; the two loads counted below include that one.
        var stats = new FrameStats(e) { WarmupSeconds = 0 };
        // The bytes are allocated after the step but before EndFrame, so they fall inside the
        // measured frame. The list holds on to the arrays, so the allocations are really made.
        void Frame(int bytes) { stats.BeginFrame(); e.Step(); if (bytes > 0) garbage.Add(new byte[bytes]); stats.EndFrame(); }
        e.Scenes.LoadImmediately("A");
        Frame(0);
        e.Scenes.Load("B");
        Frame(0); // B is built in this frame
        Frame(0);
        Frame(4_000); // play that allocates still counts
        var alloc = (Dictionary<string, double>)stats.Figures(e)["allocatedBytesPerFrame"]!;
        Assert.Equal(4, stats.Count);
        Assert.Equal(2, alloc["sceneLoads"]); // A, then B
        // B's array alone is 100,000 bytes; the upper bound leaves room for what loading itself
        // allocates.
        Assert.InRange(alloc["sceneLoadBytes"], 100_000, 200_000);
        // The largest play frame must show the 4,000 bytes but stay under 50,000, which it could
        // not if B's array were counted here.
        Assert.InRange(alloc["max"], 4_000, 50_000);
    }

    [Fact]
    public void A_busy_start_is_told_apart_from_its_hitches()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false });
        var stats = new FrameStats { WarmupFrames = 0 };
        // A run that settles to 1 ms frames after a start of 3 ms frames with two 10 ms hitches among them.
        for (int i = 0; i < 1000; i++) stats.Add(1, 0);
        for (int i = 0; i < 100; i++) stats.NoteEarly(i is 0 or 50 ? 10 : 3);
        var first = (Dictionary<string, double>)stats.Figures(e)["firstFrames"]!;
        // The run's median is 1 ms, so the limit is 2 ms and all 100 early frames pass it, hitches
        // or not.
        Assert.Equal(100, first["overTwiceMedian"]);
        Assert.Equal(3.0, first["ownMedianMs"], 3);
        // Against the start's own median of 3 ms the limit is 6 ms, and only the 10 ms frames at 0
        // and 50 exceed it.
        Assert.Equal(2, first["overTwiceOwnMedian"]);
    }

    [Fact]
    public void A_bench_run_writes_when_its_first_frame_was_shown_counted_from_the_process_start()
    {
        var dir = Directory.CreateTempSubdirectory("deadwave-first-frame-").FullName;
        try
        {
            var file = Path.Combine(dir, "bench.json");
            var options = Options.Parse(new[] { "--headless", "--frames", "3", "--bench", file }, out var error);
            Assert.Null(error);
            using var e = new GameEngine(new EngineSettings { EchoLog = false });
            e.Log.Capture();
            e.Scenes.Register("A", _ => { });
            e.Scenes.LoadImmediately("A");
            // Readings on both sides of Run bracket the time in the file. With 4.00 before and
            // 4.10 after, a value from 3.98 to 4.12 passes.
            double before = LaunchClock.SecondsSinceStart()!.Value;
            Assert.Equal(0, new HeadlessHost().Run(e, options));
            double after = LaunchClock.SecondsSinceStart()!.Value;
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            double shown = doc.RootElement.GetProperty("launchToFirstFrameSeconds").GetDouble();
            // The process (the test host) started well before this run; the first frame came inside the run.
            Assert.InRange(shown, before - 0.02, after + 0.02);
            Assert.Single(e.Log.Captured!, l => l.Text.StartsWith("first frame shown ", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
