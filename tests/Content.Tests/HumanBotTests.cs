using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Content.Tests;

// The kits a player carries into a level are process-wide figures that other tests change as they run; a run
// compared with itself must not share the process with them.
[Collection(ConsoleCollection.Name)]
public sealed class HumanBotTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "deadwave-human-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    (int Shots, int Hits, int Frames, float Health) Play(int seed)
    {
        using var e = GameRun.Menu(Path.Combine(_dir, seed + "-" + Guid.NewGuid().ToString("N")), seed, autoplay: true, botSkill: "human");
        Assert.True(e.Console.Execute("level 0 0"));
        e.StepSeconds(25f);
        var d = e.Summary();
        return ((int)d["shots"]!, (int)d["hits"]!, e.Time.FrameCount, (float?)d["health"] ?? -1f);
    }

    [Fact]
    public void The_same_seed_plays_the_same_run_and_the_human_hand_misses_where_the_sure_one_hits()
    {
        var a = Play(3);
        var b = Play(3);
        Assert.Equal(a, b);
        Assert.True(a.Shots >= 10, $"the human bot fired {a.Shots} shots in 25 s");
        Assert.True(a.Hits < a.Shots, $"{a.Hits} hits of {a.Shots} shots: no miss at all");
    }
}
