using Deadwave.Engine;

namespace Deadwave.Game.Tests;

/// <summary>One health for the player: zombie blows through the kit and soldier fire lower the same figure.</summary>
public class PlayerHealthTests
{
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
        int before = t.E.Log.Captured!.Count(l => l.Text == "Game Over");
        if (answer == "no") t.Screens.OnReviveNo();
        else t.E.StepSeconds(16f);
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
        t.Player.ApplyDamage(50f);
        t.Player.HealPlayer(20f);
        t.E.Step();
        Assert.Equal(70f, t.Player.hitPoints, 3);
        Assert.Equal(70f, t.Health.health, 3);
        Assert.False(t.Screens.FailPanel!.ActiveSelf);
    }
}
