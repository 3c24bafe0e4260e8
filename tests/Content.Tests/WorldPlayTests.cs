/*
 * Tests grenades, barrels and health packs in chapter 0's second level by using the player's
 * controls or the autoplay bot. InPlay starts the level and hands over an engine the test must
 * dispose; Dummy and Zombie add enemies at chosen spots. A test then arranges the scene round the
 * object, aims with the console, presses or holds an input and steps the engine. Results are read
 * as differences in kills, cash and shots, since the level's own wave is also in play.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content.Tests;

/// <summary>World objects met in a real chapter through the player's own controls: aim, fire, throw, walk.</summary>
public sealed class WorldPlayTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "deadwave-worldplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Chapter 0's second level (no opening cut scene), played a moment, the dummies of its first wave up.</summary>
    GameEngine InPlay()
    {
        var e = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = _dir, Seed = 7 });
        e.Log.Capture();
        e.Host.UrlOpener = _ => { };
        GameContent.Register(e);
        e.Scenes.LoadImmediately(0);
        e.StepSeconds(0.2f);
        Run(e, "level 0 1");
        // This level has no opening scene to skip, so two seconds of stepping are enough to reach
        // play, which the next check confirms.
        e.StepSeconds(2f);
        Assert.Equal("playing", (string)e.Summary()["panel"]!);
        return e;
    }

    static void Run(GameEngine e, string command) =>
        Assert.True(e.Console.Execute(command), $"\"{command}\" failed: {e.Log.Captured!.LastOrDefault(l => l.Level == LogLevel.Error).Text}");

    /// <summary>
    /// Looked up afresh on each use, because the main camera moves with the player.
    /// </summary>
    static Vector3 Eye => Camera.Main!.Transform.Position;

    static SceneObject Dummy(GameEngine e, Vector3 at)
    {
        var d = ChapterScene.BuildDummy();
        e.Scenes.Active.Add(d);
        d.Transform.Position = at;
        return d;
    }

    /// <summary>A walker that has come up to <paramref name="at"/>: it enters as zombies do, then stands there on watch.</summary>
    static SceneObject Zombie(GameEngine e, Vector3 at)
    {
        var z = ZombieTemplates.Build(ZombieTemplates.Walker);
        var ai = z.Get<AI>()!;
        // Set before the zombie joins the scene, so it does not start out hunting the player from
        // its first step.
        ai.huntPlayer = false;
        ai.standWatch = true;
        e.Scenes.Active.Add(z);
        z.Transform.Position = at;
        // The zombie may shift while it enters, so it is put back afterwards. Warp moves the
        // navigation agent itself, and the start position is reset so that the place it watches is
        // this one.
        e.StepSeconds(0.3f);
        z.Get<NavAgent>()!.Warp(at);
        ai.startPosition = at;
        return z;
    }

    [Fact]
    public void A_grenade_thrown_into_a_group_kills_those_in_reach_and_not_the_one_behind_a_wall()
    {
        using var e = InPlay();
        var marker = e.Scenes.Active.Create("Marker");
        // The view direction without its height, made unit length again, so the distances below
        // are measured along the ground.
        var flat = Vector3.Normalize(new Vector3(Camera.Main!.Transform.Forward.X, 0f, Camera.Main.Transform.Forward.Z));
        marker.Transform.Position = new Vector3(Eye.X, 0f, Eye.Z) + flat * 6f;
        e.Step();
        Run(e, "aim Marker");
        e.StepSeconds(0.3f);
        // Read after aiming and before the throw, so the later check sees exactly one grenade
        // used.
        int grenades = (int)e.Summary()["grenades"]!;
        Run(e, "press ThrowGrenade 0.1");
        e.StepSeconds(1.2f);
        Assert.Equal(grenades - 1, (int)e.Summary()["grenades"]!);

        // The group stands where the grenade came to rest, the fuse still burning.
        var g = SceneObject.FindComponents<ThrownGrenade>().Single();
        // Taken from the grenade itself and dropped to the ground, since the exact resting place
        // depends on the throw.
        var at = g.Transform.Position with { Y = 0f };
        var side = Vector3.Normalize(Vector3.Cross(flat, Vector3.UnitY));
        // Enemies are placed only now, within 2 of the grenade and on open sides, so none could
        // walk off or be hit in flight.
        var group = new[] { Dummy(e, at + flat * 1.5f), Dummy(e, at + side * 1.5f), Dummy(e, at - side * 2f) };
        // Stands 3 back toward the player, with the wall between it and the grenade at 1.6.
        var hidden = Dummy(e, at - flat * 3f);
        var wall = e.Scenes.Active.Create("Wall");
        wall.Layer = Layers.World;
        // The wall is 3 high, so a centre at 1.5 rests it on the ground. The rotation below turns
        // its thin side, 0.3, along the line from the grenade to the hidden dummy.
        wall.Transform.Position = at - flat * 1.6f + Vector3.UnitY * 1.5f;
        wall.Transform.Rotation = MathUtil.LookRotation(flat, Vector3.UnitY);
        wall.Add<BoxCollider>(c => c.Size = new Vector3(4f, 3f, 0.3f));
        int kills = GameController.Instance!._killedEnemies;

        // Long enough for the rest of the fuse to burn down and the blast to do its damage.
        e.StepSeconds(1.5f);
        Assert.NotNull(SceneObject.Find("GrenadeBlast"));
        Assert.All(group, d => Assert.True(d.Get<NpcDamage>()!.IsDead, $"{d.Name} at {d.Transform.Position} lived through a grenade at {at}"));
        Assert.False(hidden.Get<NpcDamage>()!.IsDead, "the wall did not shelter the dummy behind it");
        Assert.Equal(kills + 3, GameController.Instance!._killedEnemies);
    }

    [Fact]
    public void One_shot_at_a_barrel_beside_three_zombies_kills_them_and_counts_each_kill()
    {
        using var e = InPlay();
        var barrel = SceneObject.Find("Levels/Level2/ExplosiveBarrel2")!;
        var toward = Vector3.Normalize((barrel.Transform.Position - Eye) with { Y = 0f });
        // Horizontal and square to the line of fire, so plus and minus give the two flanks of the
        // barrel.
        var side = Vector3.Cross(toward, Vector3.UnitY);
        var feet = barrel.Transform.Position with { Y = 0f };
        // Beside and behind the barrel, as seen from the player, so the shot meets the barrel first.
        var group = new[] { Zombie(e, feet + side * 1.3f), Zombie(e, feet - side * 1.3f), Zombie(e, feet + toward * 1.5f) };
        // Read after the zombies are placed, which takes nearly a second of play in all, so
        // nothing from that time is credited to the shot.
        int kills = GameController.Instance!._killedEnemies, cash = GameControlData.Cash, shots = (int)e.Summary()["shots"]!;
        e.Step();

        Run(e, "aim Levels/Level2/ExplosiveBarrel2");
        e.StepSeconds(0.3f);
        Run(e, "press Fire 0.05");
        e.StepSeconds(1f);

        Assert.Equal(shots + 1, (int)e.Summary()["shots"]!);
        Assert.True(barrel.Get<ExplosiveProp>()!.detonated);
        Assert.All(group, d => Assert.True(d.Get<NpcDamage>()!.IsDead, $"{d.Name} at {d.Transform.Position} lived"));
        // At least three, because enemies of the level's own wave may be caught as well; the cash
        // check below uses the real number of kills and so stays exact.
        Assert.True(GameController.Instance!._killedEnemies >= kills + 3);
        Assert.Equal(cash + NpcDamage.KillReward * (GameController.Instance._killedEnemies - kills), GameControlData.Cash);
    }

    [Fact]
    public void Walking_into_a_health_pack_after_a_soldier_hit_gives_back_25()
    {
        using var e = InPlay();
        Run(e, "hurt 30");
        e.Step();
        // 100 less 30; the pack must later bring this to 95, not to full health.
        Assert.Equal(70f, SimplePlayerHealth.Instance!.health, 3);
        var pack = SceneObject.Find("Levels/Level2/HealthPickup")!;
        Run(e, "aim Levels/Level2/HealthPickup");
        e.StepSeconds(0.3f);
        // The input is renewed before each step. IsDestroyed is tested ahead of Get, so the
        // component is not asked for once the pack is gone, and 600 steps bound the walk.
        for (int i = 0; i < 600 && !pack.IsDestroyed && pack.Get<HealthPickup>()!.taken == false; i++)
        {
            e.Input.Script.Hold("Vertical", 0f, 1f);
            e.Step();
        }
        e.StepSeconds(0.2f);
        Assert.True(e.Log.Contains("Healing Done95"), "the pack was not taken");
        Assert.Equal(95f, SimplePlayerHealth.Instance!.health, 3);
        Assert.Equal(95f, Convert.ToSingle(e.Summary()["health"]), 1);
        // A pack that was walked into is given this extra time to disappear, as taking it and
        // removing it are separate moments.
        e.StepSeconds(1.5f);
        Assert.True(pack.IsDestroyed);
    }

    [Fact]
    public void The_bot_shoots_a_barrel_with_enemies_gathered_round_it_before_the_enemies()
    {
        using var e = InPlay();
        var barrel = SceneObject.Find("Levels/Level2/ExplosiveBarrel2")!;
        var feet = barrel.Transform.Position with { Y = 0f };
        var living = NpcDamage.Living();
        Assert.True(living.Count >= 2);
        for (int i = 0; i < living.Count; i++)
        {
            // Spreads the enemies over an arc from 45 to just under 135 degrees: four of them
            // stand at 45, 67.5, 90 and 112.5, all at distance 2 on the barrel's positive Z side.
            float a = MathF.PI * (0.25f + 0.5f * i / living.Count);
            living[i].Transform.Position = feet + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 2f;
        }
        int shots = (int)e.Summary()["shots"]!;
        e.Scenes.Active.Create("Autoplay").Add<AutoplayBot>();
        for (int i = 0; i < 240 && !barrel.Get<ExplosiveProp>()!.detonated; i++) e.Step();
        Assert.True(barrel.Get<ExplosiveProp>()!.detonated, "the bot never set the barrel off");
        // One shot in total means the bot's first target was the barrel and not an enemy.
        Assert.Equal(shots + 1, (int)e.Summary()["shots"]!);
        e.StepSeconds(0.5f);
        // Zombies walk off toward the player while the bot turns; most of the crowd is still caught.
        Assert.True(living.Count(n => n.IsDead) >= 2, $"{living.Count(n => n.IsDead)} of {living.Count} gathered enemies died");
    }

    [Fact]
    public void Using_a_health_pack_within_reach_takes_it_up_and_heals_by_its_amount()
    {
        using var e = InPlay();
        Run(e, "hurt 40");
        var pack = SceneObject.Find("Levels/Level2/HealthPickup")!;
        var player = SceneObject.FindWithTag("Player")!;
        // Stand just out of the pack's trigger, then look at it and use it.
        var away = Vector3.Normalize((player.Transform.Position - pack.Transform.Position) with { Y = 0f });
        // Moves the player along the line away from the pack but keeps the old height, so he is
        // neither sunk into the ground nor lifted off it.
        player.Transform.Position = (pack.Transform.Position + away * 1.7f) with { Y = player.Transform.Position.Y };
        e.StepSeconds(0.2f);
        Run(e, "aim Levels/Level2/HealthPickup");
        e.StepSeconds(0.3f);
        // Still 60, which proves that standing here has not already set off the pickup by touch.
        Assert.Equal(60f, SimplePlayerHealth.Instance!.health, 3);
        Run(e, "press Use 0.05");
        e.StepSeconds(0.2f);
        Assert.True(pack.IsDestroyed, "the use ray did not take the pack up");
        // 60 plus the pack's 25.
        Assert.Equal(85f, SimplePlayerHealth.Instance!.health, 3);
    }

    [Fact]
    public void The_bot_fetches_a_health_pack_in_view_when_hurt()
    {
        using var e = InPlay();
        Run(e, "hurt 50");
        e.Step();
        var pack = SceneObject.Find("Levels/Level2/HealthPickup")!.Get<HealthPickup>()!;
        e.Scenes.Active.Create("Autoplay").Add<AutoplayBot>();
        // Gives the bot 480 steps to notice the pack, reach it and take it.
        for (int i = 0; i < 60 * 8 && !pack.taken; i++) e.Step();
        Assert.True(pack.taken, "the bot never took the pack");
        // 50 plus 25 is 75; the bound sits slightly lower to absorb floating-point error.
        Assert.True(SimplePlayerHealth.Instance!.health >= 74.9f, $"health {SimplePlayerHealth.Instance.health}");
    }
}
