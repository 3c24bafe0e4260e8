using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content.Tests;

public class SandboxTests
{
    [Fact]
    public void Sandbox_settles_and_paths_between_any_two_points_of_its_floor()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, Seed = 3 });
        e.Log.Capture();
        GameContent.Register(e);
        e.Scenes.LoadImmediately(SandboxScene.Name);
        // A goal just off a wall once sent the path smoother past its last cell.
        var known = e.Navigation.CalculatePath(new Vector3(12.363735f, 0, 4.017221f), new Vector3(16, 0, 0));
        Assert.NotEqual(NavPathStatus.Invalid, known.Status);
        var r = new Rand(11);
        for (int i = 0; i < 400; i++)
        {
            var a = new Vector3(r.Range(-18f, 18f), 0, r.Range(-18f, 18f));
            var b = new Vector3(r.Range(-18f, 18f), 0, r.Range(-18f, 18f));
            if (!e.Navigation.SamplePosition(a, out a, 2f) || !e.Navigation.SamplePosition(b, out b, 2f)) continue;
            var path = e.Navigation.CalculatePath(a, b);
            Assert.NotEqual(NavPathStatus.Invalid, path.Status);
            Assert.True(path.Corners.Count >= 2);
        }
        e.StepSeconds(10f);
        Assert.Equal(0, e.Log.ErrorCount);
    }
}
