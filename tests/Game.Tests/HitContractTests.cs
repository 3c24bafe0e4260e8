/*
 * Checks what a hit does to the player, to an NPC and to the kill count. Some tests strike on a
 * bare engine, others inside a TestLevel or BlastYard; FixedSettings feeds the play rules one
 * chosen damage factor and DeathRecorder counts calls to Die. Engines are disposed test by test,
 * but the cash in GameControlData is static, so the kill test compares it with a reading taken
 * just before the kill.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game.Tests;

public class HitContractTests
{
    sealed class FixedSettings(float damage) : IPlaySettings
    {
        public float NpcToughness => 1f;
        public float NpcDamageScale => damage;
        public float NpcSpeedScale => 1f;
        public float SlowestTimeScale => 0f;
    }

    /// <summary>
    /// Each row is a 10-point hit: an enemy's blow at factor 3 gives 10 × 3 = 30, while a blast,
    /// hazard, fall or the player's own bullet stays at 10. A NaN or negative factor counts as 1,
    /// so the hit again stays at 10.
    /// </summary>
    [Theory]
    [InlineData(DamageKind.Blow, false, 3f, 30f)]
    [InlineData(DamageKind.Bullet, false, 3f, 30f)]
    [InlineData(DamageKind.Blast, false, 3f, 10f)]
    [InlineData(DamageKind.Hazard, false, 3f, 10f)]
    [InlineData(DamageKind.Fall, false, 3f, 10f)]
    [InlineData(DamageKind.Bullet, true, 3f, 10f)]
    [InlineData(DamageKind.Blow, false, float.NaN, 10f)]
    [InlineData(DamageKind.Blow, false, -2f, 10f)]
    public void Only_an_enemys_blow_or_bullet_on_the_player_scales_with_the_difficulty(DamageKind kind, bool byPlayer, float factor, float taken)
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false });
        var rules = PlayRules.Of(e);
        rules.Settings = new FixedSettings(factor);
        var hit = new Hit(10f, Vector3.Zero, Vector3.UnitZ, null, kind) { ByPlayer = byPlayer };
        Assert.Equal(taken, rules.OnPlayer(hit).Amount, 3);
    }

    [Fact]
    public void A_kill_counts_once_on_its_own_engine_however_often_the_game_is_installed()
    {
        using var other = new GameEngine(new EngineSettings { EchoLog = false });
        int heardByOther = 0;
        // Were kills shared between engines, the kill on the level's engine would raise this count
        // above zero.
        GameEvents.Of(other).Killed += _ => heardByOther++;
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(10, 10) }), new() { WithCutScenes = true });
        KitBindings.Install(t.E); // every level controller installs again as it is made
        t.E.StepSeconds(3.1f); // the opening ends and the first wave is out
        // Read after the opening so that only one kill lies between the two readings; a listener
        // added twice by the second install would pay the reward twice.
        int cash = GameControlData.Cash;
        t.Kill(1);
        Assert.Equal(1, t.Controller._killedEnemies);
        Assert.Equal(cash + NpcDamage.KillReward, GameControlData.Cash);
        Assert.Equal(0, heardByOther);
    }

    [Fact]
    public void A_kill_that_no_game_listens_for_is_logged()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false });
        e.Log.Capture();
        e.Scenes.Register("Yard", _ => { });
        e.Scenes.LoadImmediately(0);
        var npc = e.Scenes.Active.Create("Walker").Add<NpcDamage>(n => n.hitPoints = 10f);
        e.Step();
        npc.ApplyDamage(20f);
        Assert.True(npc.IsDead);
        Assert.Contains(e.Log.Captured!, l => l.Text.Contains("'Walker' died but no game is listening for kills"));
    }

    sealed class DeathRecorder : Behaviour, IPlayerDeath
    {
        public int Deaths;
        public void Die() => Deaths++;
    }

    [Fact]
    public void The_player_kit_tells_its_own_object_of_a_death_once_until_healed()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false });
        e.Scenes.Register("Yard", _ => { });
        e.Scenes.LoadImmediately(0);
        var body = e.Scenes.Active.Create("Player");
        var controller = body.Add<PlayerController>();
        var rec = body.Add<DeathRecorder>();
        e.Step();
        // 150 damage uses up the 100 hit points and calls Die; the blow of 30 then lands on a
        // player already dead and calls nothing. After healing by 200, 100 damage kills again, so
        // the heal cannot have gone above 100.
        controller.TakeHit(new Hit(150f, Vector3.Zero, Vector3.UnitZ, null, DamageKind.Fall));
        controller.TakeHit(new Hit(30f, Vector3.Zero, Vector3.UnitZ, null, DamageKind.Blow));
        Assert.Equal(1, rec.Deaths);
        controller.HealPlayer(200f);
        controller.ApplyDamage(100f);
        Assert.Equal(2, rec.Deaths);
    }

    [Fact]
    public void A_grenade_blast_leaves_the_player_and_loose_props_to_the_other_blasts()
    {
        using var y = new BlastYard();
        // NPC, player and crate each stand 2 m from the origin, where the grenade is left, so
        // distance cannot explain why only the NPC is hurt.
        var npc = y.Npc(new Vector3(2f, 0f, 0f));
        var body = y.S.Create("Player");
        body.Layer = Layers.Player;
        body.Transform.Position = new Vector3(-2f, 0f, 0f);
        body.Add<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; });
        var player = body.Add<PlayerController>();
        var crate = y.S.Create("Crate");
        crate.Transform.Position = new Vector3(0f, 0f, 2f);
        crate.Add<BoxCollider>(c => c.Size = new Vector3(0.5f));
        var prop = crate.Add<BreakableProp>();
        y.S.Create("Grenade").Add<ExplosionForce>();
        y.E.StepSeconds(0.1f);
        Assert.Equal(150f, 1000f - npc.hitPoints, 3);
        Assert.Equal(100f, player.hitPoints);
        Assert.False(prop.broken);
    }
}
