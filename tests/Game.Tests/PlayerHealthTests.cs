/*
 * Checks that the kit's player and the game's health component keep one figure between them, and
 * that a fatal hit leads through the revive offer to either a failed level or a fresh start with a
 * short grace. Each test builds its own TestLevel, hurts the player through Player.ApplyDamage or
 * Health.TakeDamage, steps the engine, and then reads both figures, the panels or the log. The two
 * damage entry points stand for zombie blows and soldier fire, so a change to either side has to
 * keep the other in step.
 */
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game.Tests;

/// <summary>One health for the player: zombie blows through the kit and soldier fire lower the same figure.</summary>
public class PlayerHealthTests
{
    /// <summary>
    /// The caller owns the level and must dispose it; a new one per test keeps health, panels and
    /// the captured log apart.
    /// </summary>
    static TestLevel Level() => new(TestLevel.Table(new[] { TestLevel.L(5, 5) }));

    [Theory]
    // kit blows, soldier hits -> hit points the HUD shows a frame later
    [InlineData(new[] { 30f }, new float[0], 70f)]
    [InlineData(new float[0], new[] { 30f }, 70f)]
    [InlineData(new[] { 20f, 15f }, new[] { 25f }, 40f)]
    public void ZombieBlowsAndSoldierFireBothLowerWhatTheHudShows(float[] blows, float[] shots, float expected)
    {
        using var t = Level();
        foreach (var b in blows) t.Player.ApplyDamage(b);
        foreach (var s in shots) t.Health.TakeDamage(default, default, 0f, s, null, null);
        // Two frames pass before the figures are compared, so a blow taken on one side can reach
        // the other. In the third case 100 - 20 - 15 - 25 = 40, and damageTaken must read 60.
        t.E.Step();
        t.E.Step();
        Assert.Equal(expected, t.Player.hitPoints, 3);
        Assert.Equal(expected, t.Health.health, 3);
        Assert.Equal(100f - expected, t.Health.damageTaken, 3);
    }

    [Theory]
    [InlineData("no")]
    [InlineData("lapse")]
    public void AFatalZombieBlowOffersTheReviveAndFailsTheLevelExactlyOnce(string answer)
    {
        using var t = Level();
        t.Player.ApplyDamage(150f);
        t.E.Step();
        Assert.True(t.Screens.revivePanel!.ActiveSelf, "a fatal blow must offer the revive first");
        Assert.False(t.Screens.FailPanel!.ActiveSelf);
        Assert.True(t.Player.hitPoints <= 0f);
        // Counted before the answer and compared as a difference, so only failures logged from
        // here on matter.
        int before = t.E.Log.Captured!.Count(l => l.Text == "Game Over");
        if (answer == "no") t.Screens.OnReviveNo();
        else t.E.StepSeconds(16f);
        // The extra second gives a repeated failure the time to show up as a second log line.
        t.E.StepSeconds(1f);
        Assert.True(t.Screens.FailPanel.ActiveSelf);
        Assert.Equal(before + 1, t.E.Log.Captured!.Count(l => l.Text == "Game Over"));
    }

    [Fact]
    public void ARevivedPlayerIsBackAtFullHealthAndAKitHealIsKept()
    {
        using var t = Level();
        t.Player.ApplyDamage(150f);
        t.E.Step();
        t.Screens.OnReviveYes();
        t.E.Step();
        Assert.Equal(100f, t.Player.hitPoints, 3);
        // Damage inside the grace is ignored, so the blow has to wait until just after it ends.
        t.E.StepSeconds(t.Health.reviveGraceSeconds + 0.1f);
        t.Player.ApplyDamage(50f);
        t.Player.HealPlayer(20f);
        t.E.Step();
        // 100 - 50 + 20 = 70 on both sides: the heal goes in through the kit and must not be
        // overwritten by the other figure.
        Assert.Equal(70f, t.Player.hitPoints, 3);
        Assert.Equal(70f, t.Health.health, 3);
        Assert.False(t.Screens.FailPanel!.ActiveSelf);
    }

    [Fact]
    public void ARevivedPlayerGetsAGraceWithTheCrowdThrownBack()
    {
        using var t = Level();
        t.Spawner.StartSpawning();
        t.E.Step();
        var near = NpcDamage.Living()[0];
        near.Transform.Position = t.Player.Transform.Position + new System.Numerics.Vector3(1.5f, 0f, 0f);
        t.Player.ApplyDamage(150f);
        t.E.Step();
        Assert.True(t.Health.health >= 0f, "health must end at 0, not below");
        Assert.True(t.Player.hitPoints >= 0f);
        t.Screens.OnReviveYes();
        // Read without a step in between, so OnReviveYes itself has to move the zombie; half a
        // unit of slack is allowed.
        Assert.True(System.Numerics.Vector3.Distance(near.Transform.Position, t.Player.Transform.Position) >= t.Health.revivePushTo - 0.5f,
            "a zombie at arm's length must be thrown back");
        // Blows and shots inside the grace hurt nothing and bring no second offer.
        for (int i = 0; i < 25; i++)
        {
            // The last of the 25 rounds lands about 2.4 s after the revive, so a
            // reviveGraceSeconds shorter than that breaks this test.
            t.Player.ApplyDamage(40f);
            t.Health.TakeDamage(default, default, 0f, 40f, null, null);
            t.E.StepSeconds(0.1f);
        }
        Assert.False(t.Screens.revivePanel!.ActiveSelf);
        Assert.Equal(100f, t.Player.hitPoints, 3);
        t.E.StepSeconds(t.Health.reviveGraceSeconds);
        t.Player.ApplyDamage(40f);
        t.E.Step();
        Assert.Equal(60f, t.Player.hitPoints, 3);
    }

    [Fact]
    public void ASecondYesInsideTheGraceRevivesNothingAndPauseNeverStacksWithTheOffer()
    {
        using var t = Level();
        t.Screens.LevelPause();
        // Leaves 3 of 100 points, yet the offer must open at once, without a step: on this path it
        // does not wait for zero.
        t.Health.TakeDamage(default, default, 0f, 97f, null, null); // a hit that lands as the game pauses
        Assert.True(t.Screens.revivePanel!.ActiveSelf);
        Assert.False(t.Screens.PausePanel!.ActiveSelf, "the revive offer opened over the pause panel");
        t.Screens.LevelPause();
        Assert.False(t.Screens.PausePanel.ActiveSelf, "pause opened over the revive offer");
        t.Screens.OnReviveYes();
        float grace = t.Health.GraceRemaining;
        Assert.Equal(t.Health.reviveGraceSeconds, grace, 3);
        t.E.StepSeconds(2f);
        t.Screens.OnReviveYes();
        // A second yes that counted would put the timer back to the full grace instead of leaving
        // it 2 s lower.
        Assert.Equal(grace - 2f, t.Health.GraceRemaining, 1);
        Assert.Equal("playing", t.Screens.PanelShowing);
    }
}
