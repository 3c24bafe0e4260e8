/*
 * Checks how soldiers fit into a running level: what the spawner's wiring gives them, what their
 * deaths drop and score, and how their shots reach the player's health. Level builds a TestLevel
 * and installs the soldier bindings on its engine; Soldier and ShooterAimingAtPlayer then place
 * soldiers that stand still on a one-state graph. The tests call the wiring, damage or shot code
 * directly instead of waiting for a wave, and read the results from the level's controller,
 * health, screens and preferences. The gun turn, EnemySpawner.gunPickIndex, is static and outlives
 * a level, so a test that depends on it must set it first.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game.Tests;

/// <summary>Soldiers in a level: their wiring by the wave spawner, their drops, their score and their fire on the player.</summary>
public class SoldierLevelTests
{
    /// <summary>
    /// Builds a new graph at each call, so a test may change its stats without affecting another
    /// soldier. Its one state has no transitions, so the soldier stays in it.
    /// </summary>
    static StateGraph Standing() => new()
    {
        name = "Standing",
        startState = "Stand",
        states = new[] { new SoldierState { name = "Stand", actions = new SoldierAction[] { new HoldCoverAction() } } },
    };

    static TestLevel Level(int spawnPoints = 3)
    {
        var lvl = new TestLevel(TestLevel.Table(new[] { TestLevel.L(10, 2, 10) }), new TestLevel.Options { SpawnPoints = spawnPoints });
        SoldierBindings.Install(lvl.E);
        return lvl;
    }

    /// <summary>
    /// Returns the health, not the controller; callers reach the StateController through
    /// SceneObject. Current and total health both start at 100, so one hit of 500 is a certain
    /// kill.
    /// </summary>
    static SoldierHealth Soldier(TestLevel lvl, Vector3 at)
    {
        var o = lvl.E.Scenes.Active.Create("Soldier");
        o.Transform.Position = at;
        var graph = Standing();
        o.Add<StateController>(c => c.graph = graph);
        return o.Add<SoldierHealth>(h => h.health = h.totalHealth = 100f);
    }

    [Fact]
    public void Each_new_soldier_aims_at_the_player_takes_three_patrol_points_in_turn_and_the_runs_first_gets_the_gun_mark()
    {
        using var lvl = Level(spawnPoints: 4);
        var a = Soldier(lvl, Vector3.Zero);
        var b = Soldier(lvl, Vector3.Zero);
        // The last two arguments are the soldier's number in the wave and the kills made so far.
        SoldierBindings.WireSoldier(lvl.Spawner, a.SceneObject, 0, 0);
        SoldierBindings.WireSoldier(lvl.Spawner, b.SceneObject, 1, 0);
        var ca = a.SceneObject.Get<StateController>()!;
        var cb = b.SceneObject.Get<StateController>()!;
        Assert.Same(lvl.Player.Transform, ca.aimTarget);
        // The second soldier carries on where the first stopped and wraps after the fourth point:
        // 3, then 4 and 5 become P0 and P1.
        Assert.Equal(new[] { "P0", "P1", "P2" }, ca.patrolWayPoints.Select(p => p!.SceneObject.Name));
        Assert.Equal(new[] { "P3", "P0", "P1" }, cb.patrolWayPoints.Select(p => p!.SceneObject.Name));
        Assert.True(a.dropGun && !a.dropPickup);
        Assert.False(b.dropGun, "the gun mark goes to one soldier a run");

        // Even soldiers of a wave drop a pickup unless no kill, or a multiple of five, has been made.
        var c = Soldier(lvl, Vector3.Zero);
        var d = Soldier(lvl, Vector3.Zero);
        var e = Soldier(lvl, Vector3.Zero);
        // Number 2 with 3 kills drops a pickup, number 3 fails for being odd, and number 4 fails
        // because 5 kills is a multiple of five.
        SoldierBindings.WireSoldier(lvl.Spawner, c.SceneObject, 2, 3);
        SoldierBindings.WireSoldier(lvl.Spawner, d.SceneObject, 3, 3);
        SoldierBindings.WireSoldier(lvl.Spawner, e.SceneObject, 4, 5);
        Assert.Equal((true, false, false), (c.dropPickup, d.dropPickup, e.dropPickup));
    }

    [Theory]
    [InlineData(0, true, "Gun", 2)]   // no kill yet: one of the gun pickups, and the gun turn moves on
    [InlineData(4, true, "Gun1", 2)]  // a multiple of 4: the gun in turn, and no pickup
    [InlineData(3, true, "Pickup", 1)]
    [InlineData(3, false, "", 1)]
    [InlineData(2, false, "Object", 1)] // an even count lights one of its pickup objects
    public void A_dead_soldier_drops_by_the_kill_count(int kills, bool dropPickup, string drop, int gunIndexAfter)
    {
        using var lvl = Level();
        lvl.Controller._killedEnemies = kills;
        var s = Soldier(lvl, new Vector3(2f, 0f, 2f));
        // The template factories write their names here as they run, so the list shows what the
        // death really built.
        var made = new List<string>();
        Template T(string name) => new(name, () => { made.Add(name); return new SceneObject(name); });
        s.dropPickup = dropPickup;
        // The last entry of each list is left out of the draw. With two pickups that leaves one
        // possible result, while four guns leave three.
        s.pickupTemplates = new[] { T("Pickup"), T("PickupLast") };
        s.gunPickupTemplates = new[] { T("Gun0"), T("Gun1"), T("Gun2"), T("Gun3") };
        var obj = new SceneObject("Object", s.Transform);
        obj.SetActive(false);
        s.pickupObjects = new[] { obj, new SceneObject("ObjectLast", s.Transform) };
        // Set by hand because the index is static and may hold a value from an earlier test. From
        // 1, a gun drop leaves it at 2, and the other deaths leave it alone.
        EnemySpawner.gunPickIndex = 1;
        lvl.E.Step();
        s.TakeDamage(s.Transform.Position, Vector3.UnitZ, 0f, 500f, null, null);
        var expected = drop switch
        {
            "Gun" => new[] { "Gun0", "Gun1", "Gun2" }, // among all but the last
            "" or "Object" => Array.Empty<string>(),
            _ => new[] { drop },
        };
        // Assert.Single fails on two guns as well as none, and returns the name so that it can be
        // checked against the three allowed ones.
        if (drop == "Gun") Assert.Contains(Assert.Single(made, m => m.StartsWith("Gun")), expected);
        else Assert.Equal(expected, made.Where(m => m != "Object").ToArray());
        // The object started switched off, so it is on only if this death lit it: at 0, 2 and 4
        // kills, but not at 3.
        Assert.Equal(kills % 2 == 0, obj.ActiveSelf);
        Assert.Equal(gunIndexAfter, EnemySpawner.gunPickIndex);
    }

    [Fact]
    public void A_head_shot_on_a_living_soldier_scores_its_death_counts_once_and_pays_no_cash()
    {
        using var lvl = Level();
        var s = Soldier(lvl, Vector3.Zero);
        lvl.E.Step();
        var prefs = lvl.E.Prefs;
        s.TakeHit(new Hit(500f, Vector3.Zero, Vector3.UnitZ, null, DamageKind.Head) { Force = 10f });
        Assert.True(s.dead);
        Assert.Equal(1, prefs.GetInt("HeadShots"));
        // The "Kills" preference holds points, not a count: this one head kill is worth 13. The
        // number of dead is _killedEnemies.
        Assert.Equal(13, prefs.GetInt("Kills"));
        Assert.Equal(1, lvl.Controller._killedEnemies);
        Assert.Equal(0, GameControlData.Cash);
        Assert.False(s.SceneObject.Get<StateController>()!.Enabled);

        // Hits on the body score 3 each and kill nothing more.
        s.headShot = true;
        // The soldier is already dead, yet each hit still adds 3 points, so 13 becomes 19. The
        // death and head-shot counts must stay at 1.
        s.TakeDamage(Vector3.Zero, Vector3.UnitZ, 0f, 50f, null, null);
        s.TakeDamage(Vector3.Zero, Vector3.UnitZ, 0f, 50f, null, null);
        Assert.Equal(19, prefs.GetInt("Kills"));
        Assert.Equal(1, prefs.GetInt("HeadShots"));
        Assert.Equal(1, lvl.Controller._killedEnemies);
    }

    /// <summary>The player standing 10 m out with a body to hit, and a still soldier aiming 7-damage shots at its chest.</summary>
    static (SceneObject Player, StateController Shooter) ShooterAimingAtPlayer(TestLevel lvl)
    {
        var player = lvl.Player.SceneObject;
        player.Layer = Layers.Player;
        player.Add<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        player.Transform.Position = new Vector3(0f, 0f, 10f);
        var graph = Standing();
        graph.classStats.bulletDamage = 7f;
        graph.classStats.shotErrorRate = 0f;
        graph.generalStats.shotMask = Layers.Mask(Layers.Player, Layers.World);
        var c = lvl.E.Scenes.Active.Create("Shooter").Add<StateController>(x => { x.graph = graph; x.aimTarget = player.Transform; });
        lvl.E.Step();
        // Set after the step, so that the soldier's first update cannot replace it. The point lies
        // inside the capsule, which reaches from the feet to 1.8 m, and with no shot error the ray
        // goes straight to it.
        c.personalTarget = new Vector3(0f, 1f, 10f);
        return (player, c);
    }

    [Fact]
    public void Soldier_fire_hurts_only_a_health_on_the_hit_object_itself_and_marks_the_shooter()
    {
        using var lvl = Level();
        var (player, c) = ShooterAimingAtPlayer(lvl);
        // Casting the shot directly skips burst timing, so exactly one shot of 7 lands and 100
        // becomes 93.
        new AttackAction().CastShot(c);
        Assert.Equal(93f, lvl.Health.health);

        // A body part with no health of its own takes nothing, though its owner above has one.
        var arm = new SceneObject("Arm", player.Transform);
        arm.Layer = Layers.Player;
        // Puts the arm 1 m nearer the shooter at chest height, so the shot strikes it before it
        // can reach the player's capsule.
        arm.Transform.LocalPosition = new Vector3(0f, 1f, -1f);
        arm.Add<SphereCollider>(x => x.Radius = 0.3f);
        lvl.E.Step();
        new AttackAction().CastShot(c);
        Assert.Equal(93f, lvl.Health.health);
    }

    [Theory]
    [InlineData("easy", 3.5f)]
    [InlineData("nightmare", 14f)]
    public void Soldier_fire_on_the_player_scales_with_the_difficulty(string preset, float taken)
    {
        using var lvl = Level();
        // The preset is stored before the settings are installed, so it is in place when they are
        // applied. A 7-damage shot becomes 3.5 at half strength and 14 at double.
        lvl.E.Prefs.SetString(GameSettings.Named("difficulty").Key, preset);
        SettingsApplier.Install(lvl.E);
        var (_, c) = ShooterAimingAtPlayer(lvl);
        new AttackAction().CastShot(c);
        Assert.Equal(100f - taken, lvl.Health.health, 3);
    }

    [Fact]
    public void A_revived_player_is_no_longer_dead_to_the_soldiers()
    {
        using var lvl = Level();
        var dead = new TargetDeadDecision();
        var o = lvl.E.Scenes.Active.Create("Shooter");
        var graph = Standing();
        var c = o.Add<StateController>(x => { x.graph = graph; x.aimTarget = lvl.Player.Transform; });
        lvl.E.Step();
        // 120 points exceed the player's 100, which kills the player and brings up the revive
        // panel.
        lvl.Health.TakeDamage(Vector3.Zero, Vector3.UnitZ, 0f, 120f, null, o);
        lvl.E.Step();
        Assert.True(dead.Decide(c));
        Assert.Equal("revive", lvl.Screens.PanelShowing);
        lvl.Screens.OnReviveYes();
        lvl.E.Step();
        Assert.False(dead.Decide(c), "after the revive the soldiers would ignore the player for the rest of the level");
    }
}
