using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content.Tests;

public sealed class SoldierChapterTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "deadwave-soldiers-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void An_idle_player_in_the_soldier_yard_is_shot_down_to_the_revive_offer_from_cover()
    {
        using var e = GameRun.Menu(_dir, seed: 3);
        Assert.True(e.Console.Execute("level 2 0"));
        e.StepSeconds(1f);
        Assert.Equal("Chapter2", e.Scenes.Active.Name);
        Assert.DoesNotContain(e.Log.Captured!, l => l.Level == LogLevel.Error);
        Assert.True(e.Console.Execute("skip"));
        e.Step();
        int wave = LevelTable.Data.Level(2, 0).numberOfWaves[0];
        Assert.Equal(wave, SoldierHealth.Living().Count);
        Assert.Equal(wave, e.Summary()["soldiers"]);
        Assert.Equal(wave, e.Summary()["enemies"]);

        var health = SimplePlayerHealth.Instance!;
        bool tookCover = false;
        for (int i = 0; i < 60 * 60 && (string)e.Summary()["panel"]! == "playing"; i++)
        {
            e.Step();
            tookCover |= SceneObject.FindComponents<StateController>().Any(c => c.HasCover && c.currentState?.name == "Attack");
        }
        Assert.Equal("revive", e.Summary()["panel"]);
        Assert.True(health.health < 5f);
        Assert.True(tookCover, "no soldier fired from cover");
        Assert.True(e.Audio.Played.Any(p => p.Clip == "SoldierShot"), "soldier shots are heard as their own sound");
    }
}
