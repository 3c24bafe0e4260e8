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
        // Six windows of ten seconds: the runtime's one-off work under load (code recompiled at a higher tier) can
        // land in one of them, but anything the game does again and again shows in every window.
        var allocating = new List<(int Frame, long Bytes)>();
        long quietest = long.MaxValue;
        for (int w = 0, f = 0; w < 6; w++)
        {
            long window = 0;
            for (int i = 0; i < 600; i++, f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                e.Step(HeadlessHost.FrameLength);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                window += bytes;
                if (bytes > 0 && allocating.Count < 10) allocating.Add((f, bytes));
            }
            quietest = Math.Min(quietest, window);
        }
        Assert.True(quietest == 0, $"every ten-second window allocated, the quietest {quietest} B; first: {string.Join(", ", allocating.Select(a => $"frame {a.Frame} {a.Bytes} B"))}");
        Assert.Equal(0, e.Log.ErrorCount);
    }
}
