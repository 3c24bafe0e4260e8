using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game.Tests;

public class AdsTests
{
    static AdsManager AddManager(GameEngine e)
    {
        var m = e.Scenes.Active.Create("AdsManager").Add<AdsManager>();
        e.StepSeconds(0.1f); // initialisation and the first loads arrive on later frames
        return m;
    }

    [Fact]
    public void ARewardedVideoInTheMenuPaysTheCashReward()
    {
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(1, 1) }), start: false);
        var ads = AddManager(t.E);
        GameControlData.Cash = 40;
        ads.ShowRewardedAd();
        Assert.NotNull(AdNetwork.Current.Showing);
        t.E.StepSeconds(AdNetwork.Current.Placements[ads.m_RewardedAdUnitId].Seconds + 0.1f);
        Assert.Null(AdNetwork.Current.Showing);
        Assert.Equal(140, GameControlData.Cash);
        t.E.Step();
        Assert.True(AdNetwork.Current.IsLoaded(ads.m_RewardedAdUnitId));
    }

    [Fact]
    public void ARewardedVideoInALevelRestoresHealthAndUnfreezesWithoutAnOffer()
    {
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(1, 1) }));
        var ads = AddManager(t.E);
        t.Health.health = 30f;
        t.E.Time.Scale = 0f;
        ads.ShowRewardedAd();
        Assert.True(AdNetwork.Current.End(AdCompletion.Completed));
        Assert.Equal(100f, t.Health.health);
        Assert.Equal(1f, t.E.Time.Scale);
        Assert.Equal(0, GameControlData.Cash);
        Assert.True(t.E.Log.Contains("Revive Done !"));
    }

    [Theory]
    [InlineData(AdCompletion.Completed, false)]
    [InlineData(AdCompletion.Failed, true)]
    public void TheReviveCountdownHoldsWhileARewardedVideoPlaysAndEndsWithItsReward(AdCompletion how, bool fails)
    {
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(1, 1) }));
        var ads = AddManager(t.E);
        t.Health.TakeDamage(default, default, 0f, 97f, null, null);
        ads.ShowRewardedAd();
        t.E.StepSeconds(10f);
        Assert.True(t.Screens.revivePanel!.ActiveSelf);
        Assert.True(t.Screens._reviveFill!.FillAmount > 0.95f, "the countdown ran under the video");
        if (how != AdCompletion.Completed) AdNetwork.Current.End(how);
        t.E.StepSeconds(25f); // a completed video ends at 15 s; a countdown left running would lapse 14.3 s later
        Assert.Equal(fails, t.Screens.FailPanel!.ActiveSelf);
        Assert.False(t.Screens.revivePanel.ActiveSelf);
        Assert.Equal(fails ? 0f : 1f, t.E.Time.Scale);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void PausingShowsAnInterstitialOnlyOnceALevelHasBeenWon(int unlocked, bool ad)
    {
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(1, 1), TestLevel.L(1, 1) }), new() { UnlockedLevel = unlocked });
        AddManager(t.E);
        t.Screens.LevelPause();
        Assert.True(t.Screens.PausePanel!.ActiveSelf);
        Assert.Equal(ad, AdNetwork.Current.Showing != null);
    }

    [Theory]
    [InlineData(AdCompletion.Completed, true)]
    [InlineData(AdCompletion.Skipped, true)]
    [InlineData(AdCompletion.Failed, false)]
    public void AnInterstitialIsRequestedAgainAfterCompletedOrSkipped(AdCompletion how, bool reloaded)
    {
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(1, 1) }), start: false);
        var ads = AddManager(t.E);
        ads.ShowInterstitialAd();
        Assert.False(AdNetwork.Current.IsLoaded(ads.m_InterAdUnitId));
        AdNetwork.Current.End(how);
        t.E.Step();
        Assert.Equal(reloaded, AdNetwork.Current.IsLoaded(ads.m_InterAdUnitId));
    }

    [Fact]
    public void TheNetworkInitialisesOnceAndTheFirstManagerStays()
    {
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(1, 1) }), start: false);
        var first = AddManager(t.E);
        t.E.Scenes.Active.Create("Second").Add<AdsManager>();
        t.E.Step();
        Assert.Same(first, AdsManager.s_Instance);
        Assert.True(AdNetwork.Current.IsInitialized);
        Assert.Same(t.E.Scenes.Survivors, first.SceneObject.Scene);
    }

    [Fact]
    public void OnlySkippablePlacementsTakeTheSkipButtonAndOnlyAfterTheirSkipPoint()
    {
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(1, 1) }), start: false);
        var ads = AddManager(t.E);
        ads.ShowRewardedAd();
        Assert.False(AdNetwork.Current.Skip());
        AdNetwork.Current.End(AdCompletion.Failed);
        t.E.Step();
        ads.ShowInterstitialAd();
        Assert.False(AdNetwork.Current.Skip());
        t.E.StepSeconds(AdNetwork.Current.Placements[ads.m_InterAdUnitId].SkippableAfter + 0.1f);
        Assert.True(t.E.Ui.ClickPath("AdNetwork/Panel/Skip"));
        Assert.Null(AdNetwork.Current.Showing);
    }
}
