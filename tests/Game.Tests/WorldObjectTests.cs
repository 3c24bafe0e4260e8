/*
 * Checks explosives, grenades, pickups and water by running them in a live engine and then reading
 * hit points, flags and destroyed objects. Pure blast tests use BlastYard, an empty scene where
 * targets are placed by position; tests that need kills, cash, the player or panels use TestLevel.
 * The usual order is to place objects, step so they start, trigger the effect, and step again
 * until fuses or delayed removal have run before asserting. Pickup tests park the player away from
 * the origin and bring it in with Touch.
 */
using System.Numerics;
using Deadwave.Content;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game.Tests;

/// <summary>An empty scene with blast effects, to set explosives off among targets placed by the test.</summary>
internal sealed class BlastYard : IDisposable
{
    public readonly GameEngine E;
    public readonly Scene S;

    public BlastYard()
    {
        E = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true });
        E.Log.Capture();
        KitBindings.Install(E);
        Layers.Register(E.Physics.Layers);
        E.Scenes.Register("Yard", _ => { });
        E.Scenes.LoadImmediately(0);
        S = E.Scenes.Active;
        S.Create("ObjectPool").Add<ObjectPool>();
        S.Create("Effects").Add<BlastEffects>(b => b.explosionTemplate = new Template("Explosion", WorldTemplates.BuildExplosion));
        E.Step();
    }

    /// <summary>
    /// The default of 1000 hit points is far above a blast's 200-point peak, so the target survives
    /// and its loss can be read as 1000 - hitPoints.
    /// </summary>
    public NpcDamage Npc(Vector3 at, float hitPoints = 1000f)
    {
        var o = S.Create("Npc");
        o.Layer = Layers.Npc;
        o.Transform.Position = at;
        o.Add<SphereCollider>(c => c.Radius = 0.25f);
        return o.Add<NpcDamage>(n => n.hitPoints = hitPoints);
    }

    /// <summary>
    /// The object keeps its default layer, unlike Npc and Wall. With body true it gets a rigid body
    /// without gravity, so any velocity it shows comes from a push and not from falling.
    /// </summary>
    public ExplosiveProp Explosive(Vector3 at, bool body = false)
    {
        var o = S.Create("Barrel");
        o.Transform.Position = at;
        o.Add<SphereCollider>(c => c.Radius = 0.3f);
        if (body) o.Add<RigidBody>(b => { b.Mass = 25f; b.UseGravity = false; });
        o.Add<AudioSource>();
        return o.Add<ExplosiveProp>(x => x.blastMask = WorldTemplates.BlastMask);
    }

    public void Wall(Vector3 at, Vector3 size)
    {
        var o = S.Create("Wall");
        o.Layer = Layers.World;
        o.Transform.Position = at;
        o.Add<BoxCollider>(c => c.Size = size);
    }

    /// <summary>Sets the explosive off and lets its fuse burn.</summary>
    public void Blow(ExplosiveProp x)
    {
        // The step lets an explosive created just before start up. Damage equal to its current hit
        // points brings it to exactly zero whatever it holds, 100 by default or 40 for the pooled
        // barrel.
        E.Step();
        x.ApplyDamage(x.hitPoints);
        E.StepSeconds(0.3f);
    }

    public void Dispose() => E.Dispose();
}

public class ExplosiveTests
{
    /// <summary>
    /// The threshold is inclusive: 100 damage leaves 0 and detonates, 99.99 leaves 0.01 and does
    /// not. The detonated flag is read straight after the hit with no step between, while
    /// audioPlayed is read only once the fuse has had time to burn.
    /// </summary>
    [Theory]
    [InlineData(100f, true)]
    [InlineData(99.99f, false)]
    [InlineData(150f, true)]
    public void Damage_reaching_zero_sets_it_off(float damage, bool goes)
    {
        using var y = new BlastYard();
        var x = y.Explosive(Vector3.Zero);
        y.E.Step();
        x.ApplyDamage(damage);
        Assert.Equal(goes, x.detonated);
        y.E.StepSeconds(0.3f);
        Assert.Equal(goes, x.audioPlayed);
    }

    /// <summary>
    /// Expected damage is 200 * (1 - distance / 7). At 6.95 that is about 1.43 and still lands; at
    /// 6.97 it would be about 0.86, under one point, so nothing is dealt and the explosion flag
    /// stays false.
    /// </summary>
    [Theory]
    [InlineData(0f, 200f)]
    [InlineData(3.5f, 100f)]
    [InlineData(6.95f, 200f * (1f - 6.95f / 7f))]
    [InlineData(6.97f, 0f)]
    public void Damage_falls_off_linearly_and_under_one_point_is_skipped(float distance, float expected)
    {
        using var y = new BlastYard();
        var npc = y.Npc(new Vector3(distance, 0f, 0f));
        y.Blow(y.Explosive(Vector3.Zero));
        Assert.Equal(expected, 1000f - npc.hitPoints, 2);
        Assert.Equal(expected > 0f, npc.lastHitWasExplosion);
    }

    /// <summary>
    /// Both targets stand 4 units from the blast, where the fall-off gives about 85.7 points, so
    /// only the wall halfway along x can explain the difference.
    /// </summary>
    [Fact]
    public void A_wall_shields_what_stands_behind_it()
    {
        using var y = new BlastYard();
        var open = y.Npc(new Vector3(0f, 0f, 4f));
        var hidden = y.Npc(new Vector3(4f, 0f, 0f));
        y.Wall(new Vector3(2f, 0f, 0f), new Vector3(0.4f, 3f, 3f));
        y.Blow(y.Explosive(Vector3.Zero));
        Assert.True(open.hitPoints < 1000f);
        Assert.Equal(1000f, hidden.hitPoints);
    }

    [Fact]
    public void A_blast_kills_the_zombies_in_reach_counts_each_kill_and_pays_for_it()
    {
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(20, 20) }));
        t.E.Scenes.Active.Create("Effects").Add<BlastEffects>(b => b.explosionTemplate = new Template("Explosion", WorldTemplates.BuildExplosion));
        var near = new List<NpcDamage>();
        // Three zombies stand on a circle of radius 1.5 around the barrel, 2.1 radians apart,
        // where each is due about 157 points. The circle lies at z = 30 because the spawn points
        // are at z = 0; spawned dummies within the seven-unit reach would upset the kill and cash
        // counts.
        for (int i = 0; i < 3; i++)
        {
            var o = t.E.Scenes.Active.Create("Zombie");
            o.Layer = Layers.Npc;
            o.Transform.Position = new Vector3(MathF.Cos(i * 2.1f) * 1.5f, 0f, 30f + MathF.Sin(i * 2.1f) * 1.5f);
            o.Add<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; });
            near.Add(o.Add<NpcDamage>());
        }
        var barrel = t.E.Scenes.Active.Create("Barrel");
        barrel.Transform.Position = new Vector3(0f, 0f, 30f);
        barrel.Add<SphereCollider>(c => c.Radius = 0.3f);
        var x = barrel.Add<ExplosiveProp>(e => e.blastMask = WorldTemplates.BlastMask);
        t.E.Step();
        int killsBefore = t.Controller._killedEnemies, cashBefore = GameControlData.Cash;

        x.ApplyDamage(100f);
        t.E.StepSeconds(0.5f);

        Assert.All(near, n => Assert.True(n.IsDead));
        Assert.Equal(killsBefore + 3, t.Controller._killedEnemies);
        Assert.Equal(cashBefore + 3 * NpcDamage.KillReward, GameControlData.Cash);
        Assert.All(near, n => Assert.Equal(barrel.Transform, n.lastAttacker));
    }

    /// <summary>
    /// At 3 units the second barrel would be due about 114 points, more than its 100, so unchanged
    /// hit points show that the blast spares another ExplosiveProp rather than being too weak. The
    /// fuel can is an ExplosiveObject and does react. Its own blast hurts the target at z = 8,
    /// which is 8 units from the first explosion but 5 from the can.
    /// </summary>
    [Fact]
    public void A_second_explosive_is_pushed_but_not_set_off_while_the_kit_fuel_can_carries_the_chain()
    {
        using var y = new BlastYard();
        var other = y.Explosive(new Vector3(3f, 0f, 0f), body: true);
        var can = y.S.Create("FuelCan");
        can.Transform.Position = new Vector3(0f, 0f, 3f);
        can.Add<BoxCollider>(c => c.Size = new Vector3(0.4f));
        var kitCan = can.Add<ExplosiveObject>();
        var beyond = y.Npc(new Vector3(0f, 0f, 8f)); // out of the barrel's reach, inside the can's

        y.Blow(y.Explosive(Vector3.Zero));
        Assert.Equal(100f, other.hitPoints);
        Assert.True(other.Get<RigidBody>()!.Velocity.X > 0.5f);
        y.E.StepSeconds(0.3f);
        Assert.True(kitCan.detonated);
        Assert.True(beyond.hitPoints < 1000f);
    }

    [Fact]
    public void An_explosive_gives_its_blast_once_then_goes_when_its_sound_ends_or_returns_to_its_pool()
    {
        using var y = new BlastYard();
        var npc = y.Npc(new Vector3(2f, 0f, 0f));
        var lone = y.Explosive(Vector3.Zero);
        y.Blow(lone);
        float first = 1000f - npc.hitPoints;
        // This hit lands after detonation, so an unchanged loss shows that a spent explosive does
        // not blast again.
        lone.ApplyDamage(500f);
        y.E.StepSeconds(1f);
        Assert.Equal(first, 1000f - npc.hitPoints, 3);
        Assert.True(lone.SceneObject.IsDestroyed);

        var pool = ObjectPool.Instance!;
        int slot = pool.AddSlot(new Template("Barrel", () =>
        {
            var o = new SceneObject("PooledBarrel");
            o.Add<SphereCollider>(c => c.Radius = 0.3f);
            o.Add<ExplosiveProp>(x => x.hitPoints = 40f);
            return o;
        }));
        var pooled = pool.Spawn(slot, new Vector3(-20f, 0f, 0f), Quaternion.Identity).Get<ExplosiveProp>()!;
        // The slot index ties the explosive to its pool, so it is deactivated and returned instead
        // of destroyed. It must be set before the blast.
        pooled.objectPoolIndex = slot;
        y.Blow(pooled);
        y.E.StepSeconds(1f);
        Assert.False(pooled.SceneObject.IsDestroyed);
        Assert.False(pooled.SceneObject.ActiveSelf);
        Assert.Equal(1, pool.FreeCount(slot));
        // Returning also makes it ready for reuse: hit points are back at the template's 40 and
        // detonated is cleared, or the next spawn would arrive already spent.
        Assert.Equal((40f, false), (pooled.hitPoints, pooled.detonated));
    }

    [Fact]
    public void Grenade_blast_never_plays_clip_zero_and_moves_the_played_clip_to_the_front()
    {
        using var y = new BlastYard();
        var a = new AudioClip("BoomA", 8000, new float[80]);
        var b = new AudioClip("BoomB", 8000, new float[80]);
        var clips = new[] { a, b };
        // All three grenades share one array, and each blast reorders it in place. From A, B the
        // first plays index 1 (B) and moves it to the front; from B, A the second plays A and
        // restores A, B; the third plays B again. With two clips index 1 is the only choice, so
        // the result is fixed.
        for (int i = 0; i < 3; i++)
        {
            var g = y.S.Create("Grenade");
            g.Add<AudioSource>();
            g.Add<ExplosionForce>(e => e.explodeSounds = clips);
            y.E.Step();
            Assert.Equal(i % 2 == 0 ? "BoomB" : "BoomA", y.E.Audio.Played[^1].Clip);
        }
    }

    /// <summary>
    /// A single clip is the exception to skipping index 0: with nothing else to choose, it still
    /// plays. An empty array must pass without a sound.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void Grenade_blast_with_one_clip_plays_it_and_with_none_stays_silent(int clips, int played)
    {
        using var y = new BlastYard();
        var g = y.S.Create("Grenade");
        g.Add<AudioSource>();
        g.Add<ExplosionForce>(e => e.explodeSounds = Enumerable.Range(0, clips).Select(i => new AudioClip("Boom" + i, 8000, new float[80])).ToArray());
        int before = y.E.Audio.PlayedCount;
        y.E.Step();
        Assert.Equal(played, y.E.Audio.PlayedCount - before);
    }

    /// <summary>
    /// The grenade deals a flat 150 in its radius, with no fall-off: the character at 2 units and
    /// the soldier at 3 both lose 150, while the character at 6 loses nothing.
    /// </summary>
    [Fact]
    public void Grenade_blast_damages_each_character_and_soldier_once_sets_off_barrels_shoves_bodies_and_goes_after_its_wait()
    {
        using var y = new BlastYard();
        var npc = y.Npc(new Vector3(2f, 0f, 0f));
        // The arm adds a second collider to the same character. Damage dealt per collider would
        // take 300 points and fail the check for 150.
        var limb = new SceneObject("Arm", npc.Transform) { Layer = Layers.Npc };
        limb.Add<SphereCollider>(c => { c.Radius = 0.2f; c.Center = new Vector3(0f, 0.4f, 0f); });
        var crate = y.S.Create("Crate");
        crate.Transform.Position = new Vector3(-2f, 0f, 0f);
        crate.Add<BoxCollider>(c => c.Size = new Vector3(0.5f));
        var body = crate.Add<RigidBody>(r => { r.Mass = 2f; r.UseGravity = false; });
        var far = y.Npc(new Vector3(6f, 0f, 0f));
        var barrel = y.Explosive(new Vector3(0f, 0f, 2.5f));
        var soldier = y.S.Create("Soldier");
        soldier.Transform.Position = new Vector3(0f, 0f, -3f);
        soldier.Add<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; });
        var soldierHealth = soldier.Add<SoldierHealth>(h => h.health = 400f);

        var g = y.S.Create("Grenade");
        // waitTime holds back the removal, not the blast: damage is already checked after 0.1
        // seconds, and the object is gone by 1.1.
        g.Add<ExplosionForce>(e => e.waitTime = 1f);
        y.E.StepSeconds(0.1f);
        Assert.Equal(150f, 1000f - npc.hitPoints, 3);
        Assert.Equal(1000f, far.hitPoints);
        Assert.True(body.Velocity.X < 0f);
        Assert.True(barrel.detonated, "a grenade going off beside a barrel must set it off");
        Assert.Equal(250f, soldierHealth.health, 3);
        y.E.StepSeconds(1f);
        Assert.True(g.IsDestroyed);
    }
}

public class PickupAndHazardTests
{
    /// <summary>
    /// Returns a running level with the player parked at z = -30, clear of what tests place at the
    /// origin. Tag, layer and capsule are added here because TestLevel creates the player without
    /// them. The caller must dispose T.
    /// </summary>
    static (TestLevel T, WeaponSet Kit, SceneObject Body) Level()
    {
        var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(10, 10) }));
        var body = t.Player.SceneObject;
        body.Tag = "Player";
        body.Layer = Layers.Player;
        body.Transform.Position = new Vector3(0f, 0f, -30f);
        body.Add<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.8f; });
        // Two guns, the second not carried yet: a gun pickup gives it.
        var weapons = new SceneObject("Weapons", body.Transform);
        var guns = new SceneObject?[2];
        for (int i = 0; i < 2; i++)
        {
            guns[i] = new SceneObject("Gun" + (i + 1), weapons.Transform);
            guns[i]!.Add<Weapon>();
        }
        // The carried flags run parallel to weapons. Has counts slots from one, so slot 2 is
        // weapons[1].
        var kit = weapons.Add<WeaponSet>(w => { w.weapons = guns; w.carried = new[] { true, false }; w.grenadeCount = 0; });
        t.E.Step();
        return (t, kit, body);
    }

    /// <summary>
    /// BuildPickup makes the object outside the scene, so it is added here and stepped once to
    /// start. With lifetime 0 it does not time out: the full-health test waits three seconds and
    /// still finds it.
    /// </summary>
    static HealthPickup Place(TestLevel t, PickUpType type, int lifetime = 0, int slot = 2)
    {
        var p = WorldTemplates.BuildPickup(type, slot);
        t.E.Scenes.Active.Add(p);
        p.Transform.Position = new Vector3(0f, 0.8f, 0f);
        var pickup = p.Get<HealthPickup>()!;
        pickup.TimeToDestroy = lifetime;
        t.E.Step();
        return pickup;
    }

    /// <summary>Walks the player into the pickup and back out.</summary>
    static void Touch(TestLevel t, SceneObject body)
    {
        // The origin is directly below the pickup, close enough for the player's capsule to touch
        // it. Each move is followed by 0.1 seconds so that both entering and leaving register;
        // without the walk back, a second call would not be a fresh entry.
        body.Transform.Position = Vector3.Zero;
        t.E.StepSeconds(0.1f);
        body.Transform.Position = new Vector3(0f, 0f, -30f);
        t.E.StepSeconds(0.1f);
    }

    /// <summary>
    /// The gain is the smaller of 25 and what is missing: 50 goes to 75, while 90 and 99.5 stop at
    /// 100. The two components hold separate values, so both are set and both are checked.
    /// </summary>
    [Theory]
    [InlineData(90f, 100f)]
    [InlineData(50f, 75f)]
    [InlineData(99.5f, 100f)]
    public void Health_pack_tops_both_healths_up_by_at_most_25_and_never_past_100(float before, float after)
    {
        var (t, _, body) = Level();
        using var _t = t;
        t.Health.health = before;
        t.Player.hitPoints = before;
        var pickup = Place(t, PickUpType.Health);
        Touch(t, body);
        Assert.Equal(after, t.Player.hitPoints, 3);
        Assert.Equal(after, t.Health.health, 3);
        Assert.True(t.E.Log.Contains("Healing Done"));
        t.E.StepSeconds(1.5f);
        Assert.True(pickup.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Health_pack_at_full_health_stays_to_be_taken_later()
    {
        var (t, _, body) = Level();
        using var _t = t;
        var pickup = Place(t, PickUpType.Health);
        Touch(t, body);
        t.E.StepSeconds(3f);
        Assert.False(pickup.SceneObject.IsDestroyed);
        // Losing 30 leaves 70, and the same pickup then brings it to 95, so the earlier touch did
        // not use it up.
        t.Health.TakeDamage(default, default, 0f, 30f, null, null);
        Touch(t, body);
        Assert.Equal(95f, t.Health.health, 3);
    }

    /// <summary>
    /// The 60-point hit leaves 40, so healing has room: one dose gives 65, and a second would show
    /// as 90.
    /// </summary>
    [Theory]
    [InlineData(PickUpType.Health)]
    [InlineData(PickUpType.Gernade)]
    [InlineData(PickUpType.Gun)]
    public void A_pickup_gives_once_even_when_entered_again_before_it_goes(PickUpType type)
    {
        var (t, kit, body) = Level();
        using var _t = t;
        t.Health.TakeDamage(default, default, 0f, 60f, null, null);
        Place(t, type);
        Touch(t, body);
        int reserve = kit.weapons[1]!.Get<Weapon>()!.reserve;
        Touch(t, body);
        Assert.Equal(type == PickUpType.Health ? 65f : 40f, t.Health.health, 3);
        Assert.Equal(type == PickUpType.Gernade ? 1 : 0, kit.grenadeCount);
        Assert.Equal(type == PickUpType.Gun, kit.Has(2));
        Assert.Equal(reserve, kit.weapons[1]!.Get<Weapon>()!.reserve); // a second gun pickup would add a magazine
    }

    /// <summary>
    /// The pickup goes one second before TimeToDestroy: with 5 it is present at about 3.9 seconds
    /// and gone by 4.1, and with 1 it is gone after its first step. Math.Max keeps the zero case
    /// from asking for negative time.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(5, 4f)]
    public void An_untouched_pickup_goes_when_its_lifetime_runs_out(int lifetime, float seconds)
    {
        var (t, _, _) = Level();
        using var _t = t;
        var p = WorldTemplates.BuildPickup(PickUpType.Gernade, 0);
        p.Get<HealthPickup>()!.TimeToDestroy = lifetime;
        t.E.Scenes.Active.Add(p);
        t.E.Step();
        t.E.StepSeconds(Math.Max(0f, seconds - 0.1f));
        Assert.Equal(lifetime == 1, p.IsDestroyed);
        t.E.StepSeconds(0.2f);
        Assert.True(p.IsDestroyed);
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(30f)]
    public void Water_kills_through_any_health_by_way_of_the_revive_offer(float health)
    {
        var (t, _, body) = Level();
        using var _t = t;
        t.Health.health = health;
        var water = t.E.Scenes.Active.Create("Ocean");
        water.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4f, 1f, 4f); });
        water.Add<OceanDeath>();
        t.E.Step();
        body.Transform.Position = Vector3.Zero;
        t.E.StepSeconds(0.1f);
        Assert.True(t.E.Log.Contains("Done Death By Ocean"));
        Assert.True(t.Health.health < 5f);
        Assert.Equal("revive", t.Screens.PanelShowing);
    }

    /// <summary>
    /// Half the seven-unit reach halves the 200-point peak to 100, so the expected health works out
    /// at 0. Both health values must agree afterwards.
    /// </summary>
    [Fact]
    public void A_blast_hurts_the_player_once_by_its_fall_off()
    {
        var (t, _, body) = Level();
        using var _t = t;
        t.E.Scenes.Active.Create("Effects").Add<BlastEffects>(b => b.explosionTemplate = new Template("Explosion", WorldTemplates.BuildExplosion));
        var barrel = t.E.Scenes.Active.Create("Barrel");
        barrel.Transform.Position = body.Transform.Position + new Vector3(3.5f, 0f, 0f);
        barrel.Add<SphereCollider>(c => c.Radius = 0.3f);
        var x = barrel.Add<ExplosiveProp>(e => e.blastMask = WorldTemplates.BlastMask);
        t.E.Step();
        x.ApplyDamage(100f);
        t.E.StepSeconds(0.5f);
        Assert.Equal(100f - 200f * (1f - 3.5f / 7f), t.Health.health, 2);
        Assert.Equal(t.Health.health, t.Player.hitPoints, 2);
    }

    [Theory]
    [InlineData("revive")]
    [InlineData("complete")]
    public void A_blast_behind_a_revive_offer_or_result_panel_leaves_the_player_alone(string panel)
    {
        var (t, _, body) = Level();
        using var _t = t;
        t.E.Scenes.Active.Create("Effects").Add<BlastEffects>(b => b.explosionTemplate = new Template("Explosion", WorldTemplates.BuildExplosion));
        // Taking 96 from 100 leaves 4, low enough to open the revive offer without reaching zero.
        if (panel == "revive") t.Health.TakeDamage(default, default, 0f, 96f, null, null);
        else t.Screens.LevelComplete(0, 0, "0");
        t.E.Step();
        float health = t.Health.health, hitPoints = t.Player.hitPoints;
        Assert.Equal(panel, t.Screens.PanelShowing);

        // A chained blast going off in the very frame the panel opened: no fuse to wait out while time is frozen.
        var barrel = t.E.Scenes.Active.Create("Barrel");
        barrel.Transform.Position = body.Transform.Position + new Vector3(1.5f, 0.5f, 0f);
        barrel.Add<SphereCollider>(c => c.Radius = 0.3f);
        var x = barrel.Add<ExplosiveProp>(e => { e.blastMask = WorldTemplates.BlastMask; e.damageDelay = 0f; });
        t.E.Step();
        x.ApplyDamage(100f);
        t.E.StepSeconds(0.5f);
        // Proves that the barrel went off. At about 1.6 units its blast is worth some 155 points,
        // and without this check a dud would look like protection.
        Assert.True(x.audioPlayed);

        Assert.Equal(panel, t.Screens.PanelShowing);
        Assert.Equal((health, hitPoints), (t.Health.health, t.Player.hitPoints));
    }

    /// <summary>
    /// Calls PickUpItem directly while the player stays 30 units away, so no contact is involved.
    /// Below full health the pickup is gone one step later; at 100 it changes nothing and stays.
    /// </summary>
    [Theory]
    [InlineData(50f, 75f, true)]
    [InlineData(100f, 100f, false)]
    public void Using_a_pickup_heals_by_its_amount_below_full_health_and_then_removes_it(float before, float after, bool gone)
    {
        var (t, _, body) = Level();
        using var _t = t;
        t.Health.health = before;
        t.E.Step();
        var pickup = Place(t, PickUpType.Health);
        pickup.PickUpItem(body);
        t.E.Step();
        Assert.Equal(after, t.Player.hitPoints, 3);
        Assert.Equal(after, t.Health.health, 3);
        Assert.Equal(gone, pickup.SceneObject.IsDestroyed);
    }
}
