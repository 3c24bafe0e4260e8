/*
 * Lets the autoplay bot, or console commands standing in for a player, play real levels through a
 * menu engine with a fixed seed, and judges the outcome from game state, the shot tally and the
 * log. The first class covers winning a level and the player commands. The second starts through
 * BotInLevel, which steps until play has begun, then places zombies or the player by hand to force
 * one decision from the bot. Nothing advances unless a test calls Step or StepSeconds, so
 * positions set between steps are what the bot sees next.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content.Tests;

public sealed class AutoplayTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "deadwave-bot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failure, so an IOException leaves
        // the directory behind.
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
        // && binds tighter than ||, so the first 60 steps run whatever the scene is; without them
        // the loop could end on the menu it starts from. After that it stops on the return to the
        // menu, or after 14,400 steps.
        for (int i = 0; i < 240 * 60 && e.Scenes.Active.Name != "Menu" || i < 60; i++)
        {
            e.Step();
            // The controller may be gone once the level closes, so the last count seen is kept.
            if (GameController.Instance != null) kills = GameController.Instance._killedEnemies;
            // Collected on each step, because a zombie removed from the scene could no longer be
            // found at the end.
            foreach (var n in e.Scenes.FindComponents<NpcDamage>()) seen.Add(n);
        }
        // A shot barrel may take enemies with it: those kills come from its blast, not from a hit.
        int blastKills = seen.Count(n => n.IsDead && n.lastHitWasExplosion);
        Assert.Equal("Menu", e.Scenes.Active.Name); // it pressed Next on the complete panel
        Assert.Equal(target, kills); // the count holds at the target: stragglers killed after it do not add
        var tally = ShotTally.Current;
        // The sum may exceed the count, which stops at the target while stragglers can still die.
        Assert.True(tally.killingHits + blastKills >= kills, $"{kills} kills counted from {tally.killingHits} killing hits and {blastKills} blast kills");
        Assert.True(tally.shots >= tally.hits && tally.hits >= kills);
        Assert.True(GameControlData.LevelUnlocked >= 1);
        // The console's kill command would leave these lines, so their absence shows the win was
        // not helped along by it.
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
        // AngleTo gives what is left to turn towards the body's aim point; under one degree on
        // both axes counts as aimed.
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

/// <summary>
/// Each test arranges a scene in which one choice is clearly right, then gives the bot a limited
/// number of steps to make it, or to avoid the wrong one.
/// </summary>
public sealed class AutoplayGrenadeAndWaterTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "deadwave-bot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Starts the given level with the bot on and returns the engine once play is under way. The
    /// caller owns the engine and must dispose it.
    /// </summary>
    static GameEngine BotInLevel(string dir, int chapter, int level)
    {
        var e = GameRun.Menu(dir, seed: 2, autoplay: true);
        Assert.True(e.Console.Execute($"level {chapter} {level}"));
        // Past the opening cut scene, which the bot skips.
        int played = 0;
        for (int i = 0; i < 1200 && played < 30; i++)
        {
            e.Step();
            // Counts playing steps in a row, and one step of anything else starts again from 0, so
            // a brief flash of the playing panel does not pass. With no cut scene handler or no
            // player on it, the comparison with false still holds and the step counts.
            played = GamePlayUI.Instance?.PanelShowing == "playing" && CutSceneHandler.Instance?.player?.ActiveSelf != false ? played + 1 : 0;
        }
        Assert.Equal("playing", GamePlayUI.Instance!.PanelShowing);
        return e;
    }

    [Fact]
    public void The_bot_lobs_a_grenade_into_a_bunch_of_zombies_in_view()
    {
        using var e = BotInLevel(_dir, 0, 1);
        var kit = PlayerKit.Find()!;
        int before = kit.Weapons.grenadeCount;
        Assert.True(e.Console.Execute("spawn 4"));
        e.StepSeconds(0.5f);
        // The zombies side by side in a bunch, fourteen metres in front of the player.
        var me = kit.Controller.Transform;
        // Forward is flattened before it is scaled, so looking up or down does not lift or sink
        // the spot.
        var at = me.Position + me.Forward with { Y = 0f } * 14f;
        int k = 0;
        foreach (var n in NpcDamage.Living())
        {
            // Rows of four, 0.8 m apart: k = 0 to 3 gives -1.2, -0.4, 0.4 and 1.2 m to the side,
            // and k = 4 starts a second row 0.8 m further off.
            var p = at + me.Right * (0.8f * (k % 4) - 1.2f) + me.Forward * (0.8f * (k / 4));
            k++;
            if (n.Get<NavAgent>() is { IsOnArea: true } agent) agent.Warp(p); else n.Transform.Position = p;
        }
        var thrown = false;
        for (int i = 0; i < 60 * 6 && !thrown; i++) { e.Step(); thrown = kit.Weapons.grenadeCount < before; }
        Assert.True(thrown, "the bot threw no grenade at four zombies bunched in front of it " + string.Join(",", NpcDamage.Living().Select(n => n.Transform.Position.ToString() + " " + Vector3.Distance(n.Transform.Position, me.Position).ToString("0"))) + " at " + at);
        e.StepSeconds(3f);
        // The throw alone is not enough: the blast has to reach a zombie. Inactive ones are
        // searched too, so a victim already switched off still counts.
        Assert.Contains(e.Scenes.FindComponents<NpcDamage>(includeInactive: true), n => n.lastHitWasExplosion);
    }

    [Fact]
    public void The_bot_never_walks_into_deadly_water()
    {
        using var e = BotInLevel(_dir, ChapterFurnishing.WaterChapter, 0);
        var kit = PlayerKit.Find()!;
        var water = e.Scenes.FindComponents<OceanDeath>()[0];
        var box = water.Get<Collider>()!.WorldBounds;
        // The player stands with the pool at their back and the level's zombies coming at them from the front:
        // backing away from a zombie at arm's length is a step into the water.
        var me = kit.Controller.Transform;
        var centre = box.Center with { Y = me.Position.Y };
        // Half the pool's width plus 0.7 m from its centre puts the player just outside the face
        // on the -X side.
        var edge = centre - Vector3.UnitX * (box.Size.X * 0.5f + 0.7f);
        kit.Controller.Get<BodyWalker>()!.Teleport(edge);
        kit.LookAt(edge - Vector3.UnitX * 10f, 180f);
        e.Step();
        foreach (var n in NpcDamage.Living())
            if (n.Get<NavAgent>() is { IsOnArea: true } agent) agent.Warp(edge - Vector3.UnitX * 2.5f);
        for (int i = 0; i < 60 * 20; i++)
        {
            e.Step();
            // The player's height is swapped for the box centre's, so only X and Z decide; feet
            // above or below the volume would otherwise hide a step into it.
            Assert.False(box.Contains(kit.Controller.Transform.Position with { Y = box.Center.Y }), $"the bot walked into the water at {kit.Controller.Transform.Position}");
        }
        Assert.DoesNotContain(e.Log.Captured!, l => l.Text == "Done Death By Ocean");
    }
}
