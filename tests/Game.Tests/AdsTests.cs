/*
 * Drives the advertisement flow end to end: a game manager asks for a placement, the simulated
 * network shows it, and its completion pays a reward, revives the player or loads the next video.
 * Tests build a TestLevel, add an AdsManager through AddManager and then move engine time by hand,
 * because loads, playback and fill limits advance with steps. Results are read from
 * AdNetwork.Current, the static GameControlData, the level's screens and the captured log.
 * AddManager has to come before a test asks for an advertisement, since its short wait is what
 * lets the first loads arrive.
 */
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game.Tests;

public class AdsTests
{
    /// <summary>
    /// Returns a manager whose placements are loaded. Without the 0.1 s of steps a show call made
    /// straight afterwards would find initialisation and loading still pending.
    /// </summary>
    static AdsManager AddManager(GameEngine e)
    {
        var m = e.Scenes.Active.Create("AdsManager").Add<AdsManager>();
        e.StepSeconds(0.1f); // initialisation and the first loads arrive on later frames
        return m;
    }

    /// <summary>
    /// Built with start: false, so no level is running and the reward is cash: 40 + 100 = 140. The
    /// wait is the placement's own length plus 0.1 s, so the video runs out by itself rather than
    /// being ended by the test. One further step lets the replacement load arrive.
    /// </summary>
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

    /// <summary>
    /// With a level running the same video pays health and time instead: 30 goes back to 100, the
    /// scale from 0 to 1, and cash stays at 0. No revive offer is open here, so the reward cannot
    /// depend on one.
    /// </summary>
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

    /// <summary>
    /// The first 10 s fall inside the 15 s video, so the fill must hardly have moved. A completed
    /// video then ends by itself at 15 s and revives the player. A failed one is ended at 10 s,
    /// which lets the countdown run again and lapse within the remaining 25 s, giving the fail
    /// panel and a time scale of 0.
    /// </summary>
    [Theory]
    [InlineData(AdCompletion.Completed, false)]
    [InlineData(AdCompletion.Failed, true)]
    public void TheReviveCountdownHoldsWhileARewardedVideoPlaysAndEndsWithItsReward(AdCompletion how, bool fails)
    {
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(1, 1) }));
        var ads = AddManager(t.E);
        // The 97 damage is what opens the revive offer; the panel is asserted after the 10 s wait.
        t.Health.TakeDamage(default, default, 0f, 97f, null, null);
        ads.ShowRewardedAd();
        t.E.StepSeconds(10f);
        Assert.True(t.Screens.revivePanel!.ActiveSelf);
        Assert.True(t.Screens._reviveFill!.FillAmount > 0.95f, "the countdown ran under the video");
        // Only the failing row ends the video by hand; the completed row must reach its natural
        // end.
        if (how != AdCompletion.Completed) AdNetwork.Current.End(how);
        t.E.StepSeconds(25f); // a completed video ends at 15 s; a countdown left running would lapse 14.3 s later
        Assert.Equal(fails, t.Screens.FailPanel!.ActiveSelf);
        Assert.False(t.Screens.revivePanel.ActiveSelf);
        Assert.Equal(fails ? 0f : 1f, t.E.Time.Scale);
    }

    /// <summary>
    /// The pause panel has to open in both rows; only the advertisement depends on the unlocked
    /// level, with 0 showing none and 1 showing one.
    /// </summary>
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

    /// <summary>
    /// Showing uses up the loaded interstitial, so IsLoaded turns false at once. A completed or
    /// skipped end makes the game request another, which arrives one step later; a failed end
    /// requests none, so the placement stays empty.
    /// </summary>
    [Theory]
    [InlineData(AdCompletion.Completed, true)]
    [InlineData(AdCompletion.Skipped, true)]
    [InlineData(AdCompletion.Failed, false)]
    public void AnInterstitialIsRequestedAgainAfterCompletedOrSkipped(AdCompletion how, bool reloaded)
    {
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(1, 1) }), new() { UnlockedLevel = 1 }, start: false);
        var ads = AddManager(t.E);
        ads.ShowInterstitialAd();
        Assert.False(AdNetwork.Current.IsLoaded(ads.m_InterAdUnitId));
        AdNetwork.Current.End(how);
        t.E.Step();
        Assert.Equal(reloaded, AdNetwork.Current.IsLoaded(ads.m_InterAdUnitId));
    }

    /// <summary>
    /// A second manager must not replace the first as s_Instance. The first also sits in the
    /// engine's Survivors scene rather than the active one it was created in.
    /// </summary>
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

    /// <summary>
    /// Skip returns false when it is refused. The rewarded video refuses it outright and has to be
    /// ended as failed before the interstitial can be shown. The interstitial refuses at first,
    /// then accepts a click on its button 0.1 s past SkippableAfter.
    /// </summary>
    [Fact]
    public void OnlySkippablePlacementsTakeTheSkipButtonAndOnlyAfterTheirSkipPoint()
    {
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(1, 1) }), new() { UnlockedLevel = 1 }, start: false);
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

    /// <summary>
    /// The timeline from the first show is 6 s of playback, five refused requests 30 s apart from
    /// about 6 s to 126 s, and a last wait that brings the clock to about 186 s, just past the 180
    /// s limit. Refused requests neither count as shown nor restart the three minutes.
    /// </summary>
    [Fact]
    public void AfterAFirstWinTheNetworkFillsOneInterstitialInThreeMinutesAndAnUnfilledOneEndsAtOnceAsSkipped()
    {
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(1, 1) }), new() { UnlockedLevel = 1 }, start: false);
        var ads = AddManager(t.E);
        var net = AdNetwork.Current;
        ads.ShowInterstitialAd();
        Assert.NotNull(net.Showing);
        t.E.StepSeconds(6f);
        Assert.Null(net.Showing);
        for (int i = 0; i < 5; i++)
        {
            ads.ShowInterstitialAd();
            Assert.Null(net.Showing);
            t.E.Step();
            Assert.True(net.IsLoaded(ads.m_InterAdUnitId), "an unfilled request must end as skipped, and the game load the next");
            t.E.StepSeconds(30f);
        }
        // Shown still holds just the first interstitial, so the five unfilled requests left no
        // entry.
        Assert.Single(net.Shown);
        Assert.Contains(t.E.Log.Captured!, l => l.Text.Contains("\"Android_Interstitial\" not filled", StringComparison.Ordinal));
        t.E.StepSeconds(30f);
        // Three minutes after the first, the next one fills; a rewarded video is the player's own choice, never capped.
        ads.ShowInterstitialAd();
        Assert.NotNull(net.Showing);
        net.End(AdCompletion.Completed);
        ads.ShowRewardedAd();
        Assert.Equal("Android_Rewarded", net.Showing?.Placement.Id);
    }

    /// <summary>
    /// UnlockedLevel is left at its default, so neither the pause nor a direct request shows
    /// anything. The table has two levels so that winning the first has a level 1 to open. The
    /// unlock must be stored before the result screen asks for its interstitial, or that request
    /// would be refused too.
    /// </summary>
    [Fact]
    public void ANewPlayerIsShownNoInterstitialUntilALevelIsWon()
    {
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(1, 1), TestLevel.L(1, 1) }));
        var ads = AddManager(t.E);
        t.Screens.LevelPause();
        t.Screens.Resume();
        ads.ShowInterstitialAd();
        Assert.Null(AdNetwork.Current.Showing);
        t.E.Step();
        // The first win opens level 1, and its own result may show one.
        t.Screens.LevelComplete(1, 0, "0 : 10");
        Assert.Equal(1, GameControlData.LevelUnlocked);
        Assert.NotNull(AdNetwork.Current.Showing);
        Assert.Single(AdNetwork.Current.Shown);
    }

    /// <summary>A pad with only its B button, held or not.</summary>
    sealed class Pad : IInputDevice
    {
        public bool B;
        public void Poll(InputSnapshot into)
        {
            into.GamepadPresent = true;
            into[GamepadButton.East] = B;
        }
        public bool PointerLocked { get; set; }
        public bool PointerVisible { get; set; } = true;
    }

    /// <summary>
    /// Each placement is closed in three ways. The key or button stays down after the advertisement
    /// has gone, which is when a press could leak through to the PauseKey and resume the level.
    /// </summary>
    [Theory]
    [InlineData("Android_Interstitial", "esc")]
    [InlineData("Android_Interstitial", "pad B")]
    [InlineData("Android_Interstitial", "close")]
    [InlineData("Android_Rewarded", "esc")]
    [InlineData("Android_Rewarded", "pad B")]
    [InlineData("Android_Rewarded", "close")]
    public void EscThePadsBAndCloseEndAnAdvertisementAtOnceAndTheLevelBehindStaysPaused(string placement, string how)
    {
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(5, 5), TestLevel.L(1, 1) }), new() { UnlockedLevel = 1 });
        t.Screens.SceneObject.Add<PauseKey>();
        var ads = AddManager(t.E);
        var net = AdNetwork.Current;
        var pad = new Pad();
        t.E.Input.Device = pad;
        GameControlData.Cash = 0;
        t.Health.health = 50f;
        t.E.StepSeconds(3f);
        t.Screens.LevelPause();
        // Pausing has already shown an interstitial, because level 1 is unlocked. The rewarded
        // rows must end that one before they can show their own.
        if (placement == "Android_Rewarded")
        {
            net.End(AdCompletion.Completed);
            ads.ShowRewardedAd();
        }
        Assert.Equal(placement, net.Showing?.Placement.Id);
        // The clock's text is kept from the paused state, so any time that passes in the level
        // behind changes it.
        string clock = t.Controller._timer;
        t.E.StepSeconds(1f);
        switch (how)
        {
            // Held for 0.3 s, longer than the 0.1 s stepped before the closing is checked, so Esc
            // is still down once the advertisement is gone. The pad's B stays down longer still,
            // until it is cleared below.
            case "esc": t.E.Input.Script.PressKey(Key.Escape, 0.3f); break;
            case "pad B": pad.B = true; break;
            default:
                // Layout comes first so the button's rectangle is current, and a step separates
                // the move from the click so that the pointer is already over the button when it
                // is pressed.
                t.E.Ui.Layout();
                t.E.Input.Script.MovePointer(t.E.Scenes.FindByPath("AdNetwork/Panel/Close")!.Get<Button>()!.VisibleRect.Center);
                t.E.Step();
                t.E.Input.Script.ClickPointer(0);
                break;
        }
        t.E.StepSeconds(0.1f);
        Assert.Null(net.Showing);
        Assert.True(t.E.Log.Contains($"ad network: \"{placement}\" skipped"));
        t.E.StepSeconds(0.5f);
        pad.B = false;
        t.E.StepSeconds(1f);
        // The key that closed it never reached the pause panel: the level behind is still paused, its clock still.
        Assert.Equal("paused", t.Screens.PanelShowing);
        Assert.Equal(0f, t.E.Time.Scale);
        Assert.Equal(clock, t.Controller._timer);
        Assert.Equal(50f, t.Health.health); // a rewarded video closed early pays nothing
        // The keys are the game's again: Esc now resumes.
        t.E.Input.Script.PressKey(Key.Escape, 0.1f);
        t.E.StepSeconds(0.2f);
        Assert.Equal("playing", t.Screens.PanelShowing);
        Assert.Equal(1f, t.E.Time.Scale);
    }

    /// <summary>
    /// A real button is placed under the interstitial and tried with Tab, Enter, Space, a click at
    /// its centre and the Pause action. The count must stay 0, nothing may take focus, and the
    /// advertisement itself must still be showing, so the input did not close it either.
    /// </summary>
    [Fact]
    public void NothingUnderAnAdvertisementTakesAKeyAClickOrTheFocus()
    {
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(5, 5) }), new() { UnlockedLevel = 1 });
        var ads = AddManager(t.E);
        int clicks = 0;
        var canvas = t.E.Scenes.Active.Create("Under");
        canvas.Add<Canvas>();
        var home = new SceneObject("Home", canvas.Transform);
        home.Add<UiRect>().Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300f, 100f));
        home.Add<Image>();
        home.Add<Button>(b => b.OnClick.AddListener(() => clicks++));
        var net = AdNetwork.Current;
        // A click on a close button while none shows does nothing.
        Assert.False(net.CloseButton());
        t.E.Step();
        ads.ShowInterstitialAd();
        Assert.NotNull(net.Showing);
        t.E.Ui.Layout();
        // Taken from the button's own layout, so the click would land on it if nothing covered it.
        var at = home.Get<Button>()!.VisibleRect.Center;
        foreach (var key in new[] { Key.Tab, Key.Enter, Key.Tab, Key.Space })
        {
            t.E.Input.Script.PressKey(key, 0.05f);
            t.E.StepSeconds(0.1f);
        }
        t.E.Input.Script.MovePointer(at);
        t.E.Step();
        t.E.Input.Script.ClickPointer(0);
        t.E.StepSeconds(0.1f);
        t.E.Input.Script.Hold("Pause", 0.1f);
        t.E.StepSeconds(0.2f);
        Assert.Equal(0, clicks);
        Assert.Null(t.E.Ui.Focused);
        Assert.False(t.Screens.PausePanel!.ActiveSelf);
        Assert.NotNull(net.Showing);
        Assert.Equal("Android_Interstitial", net.Showing!.Placement.Id);
    }
}
