using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content.Tests;

/// <summary>The world objects as placed in the chapters: clear of the cover, on the ground, and set off in play.</summary>
public sealed class WorldPlacementTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "deadwave-world-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    GameEngine InLevel(int chapter, int level)
    {
        var e = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = _dir, Seed = 7 });
        e.Log.Capture();
        e.Host.UrlOpener = _ => { };
        GameContent.Register(e);
        e.Scenes.LoadImmediately(0);
        e.StepSeconds(0.2f);
        Assert.True(e.Console.Execute($"level {chapter} {level}"));
        e.StepSeconds(0.5f);
        if (CutSceneHandler.Instance?.director?.IsPlaying == true) Assert.True(e.Console.Execute("skip"));
        e.Step();
        return e;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_level_of_a_fighting_chapter_has_explosives_clear_of_its_crates_and_inside_its_walls(int chapter)
    {
        using var e = InLevel(chapter, 0);
        var levels = SceneObject.Find("Levels")!.Transform.Children;
        Assert.Equal(LevelTable.Data.LevelsIn(chapter), levels.Count);
        foreach (var group in levels)
        {
            var things = group.SceneObject.GetAllInChildren<Behaviour>(includeInactive: true)
                .Where(b => b is ExplosiveObject2 or ExplosiveObject or HealthPickup).ToList();
            Assert.True(things.Count(b => b is ExplosiveObject2) >= 3, $"{group.Path} has too few explosives");
            Assert.Equal(LevelTable.Modes[chapter] == ChapterMode.Zombies ? 2 : 0, things.Count(b => b is HealthPickup));
            var crates = group.Children.Where(c => c.SceneObject.Name.StartsWith("Crate", StringComparison.Ordinal)).ToList();
            foreach (var t in things)
            {
                var p = t.Transform.Position;
                Assert.True(MathF.Abs(p.X) < 19f && MathF.Abs(p.Z) < 19f, $"{t.Transform.Path} stands at {p}, outside the walls");
                foreach (var c in crates)
                {
                    var d = c.Position - p;
                    Assert.False(MathF.Abs(d.X) < 1.1f && MathF.Abs(d.Z) < 1.1f, $"{t.Transform.Path} at {p} stands in {c.Path} at {c.Position}");
                }
            }
        }
        Assert.Equal(chapter == 1, e.Scenes.FindComponents<OceanDeath>(includeInactive: true).Count > 0);
    }

    [Fact]
    public void Placed_barrels_stay_standing_and_one_shot_barrel_kills_the_dummies_beside_it_and_counts_them()
    {
        using var e = InLevel(0, 1);
        var barrels = SceneObject.FindComponents<ExplosiveObject2>();
        var start = barrels.Select(b => b.Transform.Position).ToList();
        e.StepSeconds(2f);
        for (int i = 0; i < barrels.Count; i++)
        {
            var moved = Vector3.Distance(start[i], barrels[i].Transform.Position);
            Assert.True(moved < 0.1f, $"{barrels[i].Transform.Path} moved {moved:0.00} m while left alone");
            Assert.True(Vector3.Dot(barrels[i].Transform.Up, Vector3.UnitY) > 0.98f, $"{barrels[i].Transform.Path} fell over");
        }

        // Three dummies walk up beside the barrel the console sets off (the one nearest the player's eye).
        var eye = Camera.Main!.Transform.Position;
        var target = barrels.OrderBy(b => Vector3.Distance(eye, b.Transform.Position)).First();
        var living = NpcDamage.Living();
        Assert.True(living.Count >= 3);
        for (int i = 0; i < 3; i++)
            living[i].Transform.Position = target.Transform.Position + new Vector3(MathF.Cos(i * 2.1f) * 1.2f, -0.45f, MathF.Sin(i * 2.1f) * 1.2f);
        int kills = GameController.Instance!._killedEnemies;
        e.Step();
        Assert.True(e.Console.Execute("explode " + target.Name));
        e.StepSeconds(0.5f);
        Assert.All(living.Take(3), n => Assert.True(n.IsDead, $"{n.Name} at {n.Transform.Position} survived"));
        Assert.Equal(kills + 3, GameController.Instance!._killedEnemies);
    }
}
