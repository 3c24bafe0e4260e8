/*
 * Checks that explosives, health packs and the water hazard stand where a level can be played, and
 * that a barrel works once set off. The first test loads each level of chapters 0 to 3 and
 * compares the bounds of the placed objects with the solid colliders around them. The second
 * leaves the barrels alone to see that they stay put, then explodes one beside three enemies. Both
 * depend on the scene layout: groups under Levels and one start point per level, in level order.
 */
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

    GameEngine InLevel(int chapter, int level) => GameRun.InLevel(_dir, 7, chapter, level);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_level_of_a_fighting_chapter_has_explosives_on_free_ground_out_of_the_players_own_blast(int chapter)
    {
        // Each level gets its own engine, disposed at the end of the pass, so objects from one
        // level cannot show up in the searches of the next.
        for (int level = 0; level < LevelTable.Data.LevelsIn(chapter); level++)
        {
            using var e = InLevel(chapter, level);
            // The arena's own checks (cover points in walls, spawn points in props) see the world objects too.
            Assert.DoesNotContain(e.Log.Captured!, l => l.Level == LogLevel.Error);
            // Group names count from 1 while levels count from 0: level 0 is Levels/Level1, yet
            // its start point below is child 0.
            var group = SceneObject.Find("Levels/Level" + (level + 1))!;
            var things = group.GetAllInChildren<Behaviour>().Where(b => b is ExplosiveProp or ExplosiveObject or HealthPickup or OceanDeath).ToList();
            Assert.True(things.Count(b => b is ExplosiveProp) >= 3, $"{group.Transform.Path} has too few explosives");
            // Exact counts, so a pack in a chapter of another mode fails just as a missing one
            // does.
            Assert.Equal(LevelTable.Modes[chapter] == ChapterMode.Zombies ? 2 : 0, things.Count(b => b is HealthPickup));
            Assert.Equal(chapter == ChapterFurnishing.WaterChapter ? 1 : 0, things.Count(b => b is OceanDeath));

            var start = SceneObject.Find("StartPoints")!.Transform.GetChild(level).Position;
            foreach (var x in things.OfType<ExplosiveProp>())
                Assert.True(Vector3.Distance(start, x.Transform.Position) > x.radius + 1f, $"{x.Transform.Path} stands inside its own blast from the start");

            // Players and NPCs are left out because they move; triggers are left out because they
            // block nothing.
            var solids = SceneObject.FindComponents<Collider>().Where(c => !c.IsTrigger && c.IsInWorld
                && c.Layer != Layers.Player && c.Layer != Layers.Npc).ToList();
            foreach (var t in things)
            {
                var mine = t.SceneObject.GetAllInChildren<Collider>();
                // Merges the object's colliders into one box. Aggregate has no seed here, so an
                // object without a collider throws instead of passing unchecked.
                var box = mine.Select(c => c.WorldBounds).Aggregate((p, q) => { p.Encapsulate(q); return p; });
                foreach (var c in solids)
                {
                    if (mine.Contains(c)) continue;
                    var o = c.WorldBounds;
                    // Skips ground-like solids whose top is at 0.1 or lower and anything that
                    // starts 1.8 or more above the ground.
                    if (o.Max.Y <= 0.1f || o.Min.Y >= 1.8f) continue;
                    // Boxes collide only if they overlap on X and on Z by more than 0.05, so
                    // touching is allowed: an edge at 2.04 against a wall starting at 2.00 passes,
                    // one at 2.06 does not.
                    bool overlap = box.Min.X < o.Max.X - 0.05f && box.Max.X > o.Min.X + 0.05f && box.Min.Z < o.Max.Z - 0.05f && box.Max.Z > o.Min.Z + 0.05f;
                    Assert.False(overlap, $"{t.Transform.Path} at {t.Transform.Position} stands in {c.Transform.Path}");
                }
            }
        }
    }

    [Fact]
    public void Placed_barrels_stay_standing_and_one_shot_barrel_kills_the_dummies_beside_it_and_counts_them()
    {
        using var e = InLevel(0, 1);
        var barrels = SceneObject.FindComponents<ExplosiveProp>();
        var start = barrels.Select(b => b.Transform.Position).ToList();
        // Time for physics to push or topple a barrel that was placed badly.
        e.StepSeconds(2f);
        for (int i = 0; i < barrels.Count; i++)
        {
            var moved = Vector3.Distance(start[i], barrels[i].Transform.Position);
            Assert.True(moved < 0.1f, $"{barrels[i].Transform.Path} moved {moved:0.00} m while left alone, from {start[i]} to {barrels[i].Transform.Position}; NPCs at " + string.Join(" ", NpcDamage.Living().Select(n => n.Transform.Position)));
            // The dot product is the cosine of the lean, so 0.98 allows a tilt of about 11
            // degrees.
            Assert.True(Vector3.Dot(barrels[i].Transform.Up, Vector3.UnitY) > 0.98f, $"{barrels[i].Transform.Path} fell over");
        }

        // Three dummies walk up beside the barrel the console sets off (the one nearest the player's eye).
        var eye = Camera.Main!.Transform.Position;
        var target = barrels.OrderBy(b => Vector3.Distance(eye, b.Transform.Position)).First();
        var living = NpcDamage.Living();
        Assert.True(living.Count >= 3);
        // Steps of 2.1 radians, about 120 degrees, put the three round the barrel at 1.2: roughly
        // (1.2, 0), (-0.6, 1.0) and (-0.6, -1.0) on X and Z. The -0.45 lowers them from the height
        // of the barrel's own position.
        for (int i = 0; i < 3; i++)
            living[i].Transform.Position = target.Transform.Position + new Vector3(MathF.Cos(i * 2.1f) * 1.2f, -0.45f, MathF.Sin(i * 2.1f) * 1.2f);
        int kills = GameController.Instance!._killedEnemies;
        e.Step();
        Assert.True(e.Console.Execute("explode " + target.Name));
        e.StepSeconds(0.5f);
        Assert.All(living.Take(3), n => Assert.True(n.IsDead, $"{n.Name} at {n.Transform.Position} survived"));
        // Compared with the count taken just before the blast, so exactly the three moved enemies
        // must have been credited.
        Assert.Equal(kills + 3, GameController.Instance!._killedEnemies);
    }
}
