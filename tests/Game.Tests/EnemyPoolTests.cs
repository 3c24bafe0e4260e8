using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;
using Xunit;

namespace Deadwave.Game.Tests;

/// <summary>The spawner's enemies built ahead at level load: they come into play as fresh ones, in the seeded order.</summary>
public class EnemyPoolTests
{
    // Two kinds and the unpicked last entry, as a level's mix lists them; three spawn points at x = 0, 10, 20.
    static (TestLevel Level, Template A, Template B) Level(bool pooled)
    {
        var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(9, 3, 6), TestLevel.L(9, 3, 6) }), new() { Level = 0 });
        var a = new Template("A", () => Dummy("A"));
        var b = new Template("B", () => Dummy("B"));
        t.Spawner.EnemyTemplates = new[] { a, b, a };
        // Preparing builds nine enemies and draws nothing from the seeded generator.
        t.E.Random.SetSeed(7);
        t.Spawner.PreparePool();
        Assert.Equal(new Rand(7).NextUInt(), t.E.Random.NextUInt());
        if (!pooled) t.Spawner.ClearPool();
        t.E.Random.SetSeed(7);
        return (t, a, b);
    }

    static SceneObject Dummy(string kind)
    {
        var o = new SceneObject(kind);
        o.Add<TrainingDummy>(d => d.hitPoints = 40f);
        return o;
    }

    // Kind and spawn point of every enemy in the scene, in the order they came into play.
    static List<string> Sequence(TestLevel t) =>
        NpcDamage.Living().Select(n => n.SceneObject.Name + "@" + (int)MathF.Round(n.Transform.Position.X)).ToList();

    [Fact]
    public void PooledEnemiesComeInFreshAtTheirSpawnPoints()
    {
        var (t, a, b) = Level(pooled: true);
        using var _ = t;
        int ready = t.Spawner.Pooled(a) + t.Spawner.Pooled(b);
        // Built ahead, none in play yet: a level of 3 and 6 has room for all nine whatever the draws.
        Assert.True(ready >= 9, $"{ready} prepared");
        Assert.Empty(NpcDamage.Living());
        t.Spawner.StartSpawning();
        t.E.Step();
        var living = NpcDamage.Living();
        Assert.Equal(3, living.Count);
        Assert.Equal(ready - 3, t.Spawner.Pooled(a) + t.Spawner.Pooled(b));
        for (int i = 0; i < living.Count; i++)
        {
            var n = living[i];
            Assert.True(n.SceneObject.IsLive && n.IsActiveAndEnabled);
            Assert.False(n.IsDead);
            Assert.Equal(40f, n.hitPoints);
            Assert.Contains(n.SceneObject.Name, new[] { "A", "B" });
            Assert.Equal(new Vector3(i * 10f, 0f, 0f), n.Transform.Position);
            Assert.Equal(Quaternion.Identity, n.Transform.Rotation);
        }
        // Each one takes hits and dies as a fresh one would.
        living[0].ApplyDamage(39f);
        Assert.False(living[0].IsDead);
        living[0].ApplyDamage(1f);
        Assert.True(living[0].IsDead);
    }

    [Fact]
    public void ThePoolKeepsTheSeededSpawnSequence()
    {
        // The same draws from the same state pick the same kinds for the same points, whether the enemy was built
        // ahead or as it spawned, and leave the generator where building as it spawned leaves it.
        List<string> Run(bool pooled, out uint next)
        {
            var (t, _, _) = Level(pooled);
            using var __ = t;
            t.Spawner.StartSpawning();
            t.E.Step();
            var seq = Sequence(t);
            t.Kill(3);
            t.E.StepSeconds(2.6f);
            seq.AddRange(Sequence(t));
            next = t.E.Random.NextUInt();
            return seq;
        }
        var built = Run(pooled: false, out uint builtNext);
        var pooled = Run(pooled: true, out uint pooledNext);
        Assert.Equal(9, pooled.Count);
        Assert.Equal(built, pooled);
        Assert.Equal(builtNext, pooledNext);
        // Both kinds turn up, so the kinds' order is really checked.
        Assert.Contains(pooled, s => s.StartsWith('A'));
        Assert.Contains(pooled, s => s.StartsWith('B'));
    }
}
