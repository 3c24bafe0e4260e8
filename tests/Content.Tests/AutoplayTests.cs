using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content.Tests;

public sealed class AutoplayTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "deadwave-bot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_bot_wins_the_first_level_with_real_shots()
    {
        using var e = GameRun.Menu(_dir, seed: 1, autoplay: true);
        Assert.True(e.Console.Execute("level 0 0"));
        int target = LevelTable.Data.Level(0, 0).EnemiesToKill;

        int kills = 0;
        var seen = new HashSet<NpcDamage>();
        for (int i = 0; i < 240 * 60 && e.Scenes.Active.Name != "Menu" || i < 60; i++)
        {
            e.Step();
            if (GameController.Instance != null) kills = GameController.Instance._killedEnemies;
            foreach (var n in e.Scenes.FindComponents<NpcDamage>()) seen.Add(n);
        }
        // A shot barrel may take enemies with it: those kills come from its blast, not from a hit.
        int blastKills = seen.Count(n => n.IsDead && n.lastHitWasExplosion);
        Assert.Equal("Menu", e.Scenes.Active.Name); // it pressed Next on the complete panel
        Assert.Equal(target, kills); // the count holds at the target: stragglers killed after it do not add
        var tally = ShotTally.Current;
        Assert.True(tally.killingHits + blastKills >= kills, $"{kills} kills counted from {tally.killingHits} killing hits and {blastKills} blast kills");
        Assert.True(tally.shots >= tally.hits && tally.hits >= kills);
        Assert.True(GameControlData.LevelUnlocked >= 1);
        Assert.DoesNotContain(e.Log.Captured!, l => l.Text.StartsWith("> kill", StringComparison.Ordinal) || l.Text.StartsWith("killed ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_player_commands_act_through_the_controls_and_the_summary_reports_the_player()
    {
        using var e = GameRun.Menu(_dir, seed: 4);
        Assert.True(e.Console.Execute("level 0 0"));
        e.StepSeconds(0.5f);
        Assert.True(e.Console.Execute("skip"));
        e.StepSeconds(1f);

        var d = e.Summary();
        Assert.Equal((100f, 1, "12/96", "first"), ((float)d["health"]!, (int)d["weapon"]!, (string)d["ammo"]!, (string)d["view"]!));

        var dummy = NpcDamage.Living()[0];
        Assert.True(e.Console.Execute("aim " + dummy.Transform.Path + " body"));
        e.Step();
        var kit = PlayerKit.Find()!;
        var (yaw, pitch) = kit.AngleTo(PlayerCommands.AimPoint(dummy.SceneObject, false));
        Assert.True(MathF.Abs(yaw) < 1f && MathF.Abs(pitch) < 1f, $"still {yaw}, {pitch} degrees off");

        Assert.True(e.Console.Execute("weapon 9"));
        Assert.True(e.Console.Execute("view third"));
        e.StepSeconds(1.5f);
        d = e.Summary();
        Assert.Equal((9, "-", "third"), ((int)d["weapon"]!, (string)d["ammo"]!, (string)d["view"]!));
        Assert.False(e.Console.Execute("weapon 7")); // an empty slot is refused, naming it
        Assert.False(e.Console.Execute("view sideways"));
    }
}
