using Deadwave.Engine;

namespace Deadwave.Content.Tests;

/// <summary>Steady play allocates nothing: no collector pauses however long a session runs.</summary>
public class AllocationTests
{
    [Fact]
    public void The_sandbox_allocates_nothing_per_frame_once_warm()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, Seed = 5 });
        e.Log.Capture();
        GameContent.Register(e);
        e.Scenes.LoadImmediately(SandboxScene.Name);
        // Warm: crates land, walkers pick their first goals, pools and lists reach their working sizes.
        e.StepSeconds(10f);
        var allocating = new List<(int Frame, long Bytes)>();
        long total = 0;
        for (int f = 0; f < 3600; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            e.Step(HeadlessHost.FrameLength);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes > 0 && allocating.Count < 10) allocating.Add((f, bytes));
        }
        Assert.True(total == 0, $"{total} B allocated over 3,600 frames; first: {string.Join(", ", allocating.Select(a => $"frame {a.Frame} {a.Bytes} B"))}");
        Assert.Equal(0, e.Log.ErrorCount);
    }
}
