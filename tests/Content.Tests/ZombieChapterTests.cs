/*
 * Plays the zombie chapters on a running engine and checks what happens to waves, the boss, a
 * faulty template and the spawn command. Most tests start a level through InLevel, issue console
 * commands through Run, step simulated time, and then read the outcome from the summary, the log
 * or static lookups such as NpcDamage.Living. Those lookups need the engine alive, so assertions
 * come before it is disposed at the end of the test.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content.Tests;

public sealed class ZombieChapterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so the GUID gives each
    /// case its own directory.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "deadwave-zombies-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a case that never created the directory
        // also ends quietly here.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    GameEngine InLevel(int chapter, int level) => GameRun.InLevel(_dir, 5, chapter, level);

    /// <summary>
    /// The failure text is built even when the command succeeds, because arguments are evaluated
    /// before the assertion runs. Log.Captured must therefore be non-null for any engine passed in.
    /// </summary>
    static void Run(GameEngine e, string command) =>
        Assert.True(e.Console.Execute(command), $"\"{command}\" failed: {e.Log.Captured!.LastOrDefault(l => l.Level == LogLevel.Error).Text}");

    [Fact]
    public void FortyZombiesReleasedInChapterZeroReachAnIdlePlayerAndTheLevelEndsOnTheReviveOffer()
    {
        using var e = InLevel(0, 0);
        Assert.Equal(0, e.Log.ErrorCount);
        int wave = NpcDamage.Living().Count;
        // Tops the level's own wave up to 40: with 12 already alive it spawns 28.
        Run(e, "spawn " + (40 - wave));
        e.Step();
        Assert.Equal(40, (int)e.Summary()["enemies"]!);
        var player = SimplePlayerHealth.Instance!.Transform.Position;
        // None of them comes in on top of the player.
        Assert.All(SceneObject.FindComponents<AI>(), ai => Assert.True(Vector3.Distance(ai.Transform.Position, player) > 7f, $"{ai.Name} at {ai.Transform.Position}"));
        string panel = "playing";
        // At most 120 half-second steps, so the player has 60 simulated seconds to fall. The loop
        // ends early as soon as another panel shows.
        for (int i = 0; i < 60 * 2 && panel == "playing"; i++)
        {
            e.StepSeconds(0.5f);
            panel = (string)e.Summary()["panel"]!;
        }
        Assert.Equal("revive", panel);
        Assert.True((float)e.Summary()["damageTaken"]! >= 95f);
        // Distances are taken from the position read before the loop, which serves because the
        // player gets no input.
        Assert.True(SceneObject.FindComponents<AI>().Count(ai => Vector3.Distance(ai.Transform.Position, player) < 4f) >= 3, "the horde never closed in");
        Assert.Equal(0, e.Log.ErrorCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void EveryZombieChapterStandsInItsArenaWithItsChecksPassing(int chapter)
    {
        using var e = InLevel(chapter, 4);
        var checks = SceneObject.FindComponent<ArenaChecks>();
        Assert.NotNull(checks);
        Assert.Equal(0, checks!.problems);
        Assert.Equal(0, e.Log.ErrorCount);
        Assert.True(e.Navigation.IsBaked);
        // The last level has its boss waiting and zombies on patrol or watch.
        Assert.NotNull(SceneObject.FindComponent<BossArrival>());
        Assert.Contains(SceneObject.FindComponents<AI>(), ai => !ai.huntPlayer);
    }

    [Fact]
    public void TheBossComesOneKillShortAndTheOthersSinkAway()
    {
        using var e = InLevel(0, 4);
        var gc = GameController.Instance!;
        // Kills in bursts, so the last burst passes a wave threshold just before the boss comes.
        for (int guard = 0; gc._killedEnemies < gc.totalEnemies - 1 && guard < 200; guard++)
        {
            int alive = NpcDamage.Living().Count;
            // Nobody is alive between waves, so wait for the next one; this turn still counts
            // against the guard.
            if (alive == 0) { e.StepSeconds(0.5f); continue; }
            // Caps the burst so that it cannot kill the last enemy: with 30 in total, 25 killed
            // and 8 alive, it kills min(8, 4) = 4.
            int n = Math.Min(alive, gc.totalEnemies - 1 - gc._killedEnemies);
            Run(e, "kill " + n);
            e.StepSeconds(0.05f);
        }
        e.Step();
        var boss = SceneObject.FindComponent<BossArrival>()!;
        Assert.True(boss.arrived);
        e.StepSeconds(2f);
        var living = NpcDamage.Living();
        Assert.Single(living);
        Assert.Same(boss.boss, living[0].SceneObject);
        // The zombies that sank away were not counted as kills, otherwise the total would already
        // be reached.
        Assert.Equal(gc.totalEnemies - 1, gc._killedEnemies);
        e.StepSeconds(3f); // a wave called up by the last kills does not come after the boss
        Assert.Single(NpcDamage.Living());
        // The boss is the only one living, so this kill has to be his, and it completes the count.
        Run(e, "kill 1");
        Assert.Equal(gc.totalEnemies, gc._killedEnemies);
    }

    [Fact]
    public void AZombieTemplateWithoutAHitZoneIsOneErrorNamingIt()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = _dir });
        // Capture has to be on before the checks, since their errors are read back from Captured.
        e.Log.Capture();
        var broken = new Template("Enemies/Broken", () =>
        {
            var z = new SceneObject("Broken");
            z.Add<CapsuleCollider>();
            z.Add<NpcDamage>();
            z.Add<AI>();
            return z;
        });
        Assert.False(ZombieTemplates.Check(broken, e.Log));
        Assert.True(ZombieTemplates.Check(new Template("Enemies/Walker", () => ZombieTemplates.Build(ZombieTemplates.Walker)), e.Log));
        // Both checks wrote to the same log, so a single error also shows that the Walker template
        // added none.
        var errors = e.Log.Captured!.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("Enemies/Broken", errors[0].Text);
    }

    [Fact]
    public void SpawnNeedsACountAndAZombieScene()
    {
        using var e = InLevel(0, 0);
        // A missing count, zero and a word are each refused with a false result, not an exception.
        Assert.False(e.Console.Execute("spawn"));
        Assert.False(e.Console.Execute("spawn 0"));
        Assert.False(e.Console.Execute("spawn many"));
        int before = NpcDamage.Living().Count;
        Run(e, "spawn 3");
        // No step lies between the command and the count, so spawned zombies must be listed as
        // living by the time the command returns.
        Assert.Equal(before + 3, NpcDamage.Living().Count);
    }
}
