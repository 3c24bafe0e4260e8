/*
 * Plays levels from the opening to the result and checks kills, waves, clock, revive, failure,
 * cash and unlocking. Each test builds a TestLevel from a level table, steps its engine through
 * simulated seconds and reads the controller, spawner and screens. The usual path is that the
 * opening ends, the spawner puts out a wave, Kill raises the count, the met target schedules
 * LevelDone or ChapterDone, and a cut scene leads to the complete screen. Cash and unlocks live in
 * the static GameControlData, with starting values set through the level's options or directly.
 */
using Deadwave.Engine;

namespace Deadwave.Game.Tests;

public class LevelFlowTests
{
    /// <summary>
    /// The first number given to TestLevel.L is the kill target, the rest describe the waves. With
    /// two levels, level 0 has a successor and level 1 is the chapter's last, which decides how a
    /// win ends.
    /// </summary>
    static readonly LevelData TwoLevels = TestLevel.Table(new[] { TestLevel.L(1, 1), TestLevel.L(3, 3) });

    static LevelData SixLevels(int kills = 2) => TestLevel.Table(Enumerable.Range(0, 6).Select(_ => TestLevel.L(kills, kills)).ToArray());

    [Fact]
    public void ATargetOfOneEndsTheLevelFourSecondsAfterTheFirstKill()
    {
        using var t = new TestLevel(TwoLevels, new() { WithCutScenes = true, Level = 0 });
        t.E.StepSeconds(3.1f); // the opening ends
        Assert.Equal("0 \\ 1", t.KillText.Value);
        t.Kill(1);
        Assert.Equal("1 \\ 1", t.KillText.Value);
        // Meeting the target schedules one ending or the other, here LevelDone because another
        // level follows. The checks at 3.9 s and 4.1 s bracket its four-second delay.
        Assert.True(t.Controller.IsCallPending(nameof(GameController.LevelDone)));
        Assert.False(t.Controller.IsCallPending(nameof(GameController.ChapterDone)));
        t.E.StepSeconds(3.9f);
        Assert.False(t.Handler!.director!.IsPlaying);
        t.E.StepSeconds(0.2f);
        Assert.True(t.Handler.director.IsPlaying);
        Assert.Same(t.Handler._completeCutSceneAsset, t.Handler.director.Asset);
    }

    [Theory]
    [InlineData("zombie blow")]
    [InlineData("soldier shot")]
    public void AWonLevelCannotBeLostInTheSecondsBeforeItsResult(string hit)
    {
        using var t = new TestLevel(TwoLevels, new() { WithCutScenes = true, Level = 0 });
        t.E.StepSeconds(3.1f);
        // Hurting the player by 30 before the win lets the later checks tell refused damage, which
        // leaves 70, from health put back to 100.
        t.Player.ApplyDamage(30f);
        t.E.Step();
        t.Kill(1);
        // Blows that would kill the player three times over land in the four seconds before the result.
        for (int i = 0; i < 30; i++)
        {
            // One row strikes through the player controller and the other through the health
            // component. Both ways in must refuse damage once the target is met, and must leave
            // the two readings equal.
            if (hit == "zombie blow") t.Player.ApplyDamage(10f);
            else t.Health.TakeDamage(default, default, 0f, 10f, null, null);
            t.E.StepSeconds(0.1f);
        }
        Assert.Equal(70f, t.Health.health, 3);
        Assert.Equal(70f, t.Player.hitPoints, 3);
        Assert.Equal(30f, t.Health.damageTaken, 3);
        Assert.False(t.Screens.revivePanel!.ActiveSelf, "the revive offer opened over a won level");
        Assert.False(t.Screens.FailPanel!.ActiveSelf);
        // The thirty blows used up three of the four seconds, so these four carry the level past
        // its result.
        t.E.StepSeconds(4f);
        t.Handler!.SkipCutScene();
        t.E.Step();
        Assert.Equal("complete", t.Screens.PanelShowing);
    }

    [Fact]
    public void A_player_at_no_hit_points_once_the_target_is_met_still_wins()
    {
        using var t = new TestLevel(TwoLevels, new() { WithCutScenes = true, Level = 0 });
        t.E.StepSeconds(3.1f);
        t.Kill(1);
        // However the player's hit points ran out (a blow that slipped past the health's own rule, a blast in
        // flight), the level that met its target neither offers a revive nor fails.
        t.Player.hitPoints = 0f;
        // Asks for the offer outright as well as leaving the hit points at zero, so both the
        // revive and the failure rule have to notice that the level is already won.
        t.Screens.Revive();
        t.E.StepSeconds(1f);
        Assert.False(t.Screens.revivePanel!.ActiveSelf, "the revive offer opened over a won level");
        Assert.False(t.Screens.FailPanel!.ActiveSelf, "a won level failed");
        t.E.StepSeconds(4f);
        t.Handler!.SkipCutScene();
        t.E.Step();
        Assert.Equal("complete", t.Screens.PanelShowing);
    }

    [Fact]
    public void KillsAfterTheTargetNeitherCountNorBringTheBannerAgain()
    {
        // Waves of 2 and 3 put out five enemies against a target of 3, so the last two kills must
        // leave the count and the banner alone.
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(3, 2, 3), TestLevel.L(3, 3) }));
        t.Spawner.StartSpawning();
        t.E.Step();
        t.Kill(2);
        t.E.StepSeconds(2.6f); // the second wave: three more, one beyond the target
        t.Kill(3);
        Assert.Equal(3, t.Controller._killedEnemies);
        Assert.Equal("3 \\ 3", t.KillText.Value);
        t.E.StepSeconds(2.6f);
        Assert.False(t.Banner.ActiveSelf, "a kill past the target brought the wave banner back");
        // SniperKills is a second way into the count and has to stop at the same target.
        t.Controller.SniperKills();
        Assert.Equal(3, t.Controller._killedEnemies);
    }

    [Fact]
    public void TheChaptersLastLevelSchedulesChapterDoneAndSkipsTheChapterRule()
    {
        using var t = new TestLevel(TwoLevels, new() { WithCutScenes = true, Level = 1, UnlockedLevel = 4 });
        t.E.StepSeconds(0.1f);
        t.Kill(3);
        Assert.True(t.Controller.IsCallPending(nameof(GameController.ChapterDone)));
        Assert.False(t.Controller.IsCallPending(nameof(GameController.LevelDone)));
        t.E.StepSeconds(4.1f);
        Assert.Same(t.Handler!._endCutSceneAsset, t.Handler.director!.Asset);
        // The open level is 4, at which the chapter rule writes 2 in the test after this one; the
        // 0 shows that the rule did not run here.
        Assert.Equal(0, GameControlData.ChapterUnlocked);
        t.E.StepSeconds(2.1f); // the end of a chapter never prompts for a rating
        Assert.True(t.Screens.CompletePanel!.ActiveSelf);
        // Finishing level 1 opens nothing new, because the highest open level is already 4.
        Assert.Equal(4, GameControlData.LevelUnlocked);
    }

    [Theory]
    // A normal level's rule runs before the complete screen raises the open level; a sniper level's after.
    [InlineData(false, 2)]
    [InlineData(true, 4)]
    public void TheChapterRuleSeesTheOpenLevelBeforeOrAfterTheCompleteScreen(bool sniper, int expectedChapter)
    {
        using var t = new TestLevel(SixLevels(), new() { WithCutScenes = true, Sniper = sniper, Level = 4, UnlockedLevel = 4 });
        // Starting from 4 makes the order visible. A normal level runs the rule while level 4 is
        // still the highest open one and gets 2; in a sniper level the complete screen has raised
        // it to 5 first, and the chapter stays at 4.
        GameControlData.ChapterUnlocked = 4;
        t.E.StepSeconds(3.1f);
        t.Kill(2);
        t.E.StepSeconds(4.1f);
        Assert.Equal(expectedChapter, GameControlData.ChapterUnlocked);
        // A normal level is still showing its cut scene at this moment, so only the sniper level
        // has its complete panel up.
        Assert.Equal(sniper, t.Screens.CompletePanel!.ActiveSelf);
    }

    [Fact]
    public void TheClockCountsScaledSecondsAndStopsWhenFrozen()
    {
        using var t = new TestLevel(TwoLevels, new() { Level = 1 });
        Assert.Equal("0 : 1", t.TimerText.Value);
        // The clock starts at one second, so 64 s of play make 65, shown as 1 : 5 with no leading
        // zero. The ten seconds stepped later at time scale 0 add nothing.
        t.E.StepSeconds(64f);
        Assert.Equal("1 : 5", t.TimerText.Value);
        t.E.Time.Scale = 0f;
        t.E.StepSeconds(10f);
        Assert.Equal("1 : 5", t.Controller._timer);
        // Past the first hour the clock makes its text as it goes.
        Assert.Equal("59 : 59", GameController.ClockText(59, 59));
        Assert.Equal("61 : 0", GameController.ClockText(61, 0));
        // Same asks for one and the same string object, so a text within the first hour has to be
        // kept and reused, not built at each call.
        Assert.Same(GameController.ClockText(2, 7), GameController.ClockText(2, 7));
    }

    [Fact]
    public void WavesOfFiveAndTenSpawnAtTheirThresholds()
    {
        // Each number after the target is both the size of a wave and the kill count that calls
        // for the next one. Here 5 enemies come first, and the fifth kill brings 10 more.
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(10, 5, 10), TestLevel.L(10, 5, 10) }), new() { Level = 0 });
        t.Spawner.StartSpawning();
        t.E.Step();
        Assert.Equal(5, t.LivingEnemies);
        t.Kill(5);
        Assert.True(t.Banner.ActiveSelf);
        Assert.True(t.E.Log.Contains("Area Cleared !"));
        // 2.45 s and then 2.55 s bracket the wait of 2.5 s before the next wave, which takes the
        // total from 5 to 5 + 10 = 15.
        t.E.StepSeconds(2.45f);
        Assert.Equal(5, t.Spawned);
        t.E.StepSeconds(0.1f);
        Assert.False(t.Banner.ActiveSelf);
        Assert.Equal(15, t.Spawned);
        t.Kill(5);
        Assert.True(t.Banner.ActiveSelf);
        // The tenth kill matches the second threshold and shows the banner again, but no wave is
        // left, so the total stays at 15.
        t.E.StepSeconds(3f);
        Assert.False(t.Banner.ActiveSelf);
        Assert.Equal(15, t.Spawned);
    }

    [Fact]
    public void EqualThresholdsEachBringAWaveAtTheSameKill()
    {
        // All three thresholds are 2, so the second kill matches three times. The first two
        // matches bring waves two and three, giving 2 + 2 + 2 = 6 enemies.
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(6, 2, 2, 2), TestLevel.L(6, 2, 2, 2) }), new() { Level = 0 });
        t.Spawner.StartSpawning();
        t.Kill(2);
        t.E.StepSeconds(2.6f);
        Assert.Equal(6, t.Spawned); // the third match finds no wave left
        Assert.Equal(3, t.Spawner.waveNo);
    }

    /// <summary>
    /// A row holds build index, level, number of points and the first eight points used. Build
    /// index 4 with level 3 turns back to 0 after four of its six points, while the same build
    /// index with level 4 goes through all six.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 6, new[] { 0, 1, 2, 3, 4, 5, 0, 1 })]
    [InlineData(4, 3, 6, new[] { 0, 1, 2, 3, 0, 1, 2, 3 })]
    [InlineData(4, 4, 6, new[] { 0, 1, 2, 3, 4, 5, 0, 1 })]
    [InlineData(2, 0, 3, new[] { 0, 1, 2, 0, 1, 2, 0, 1 })]
    public void SpawnPointsAreUsedInTurnAcrossWaves(int buildIndex, int level, int points, int[] expected)
    {
        var table = TestLevel.Table(Enumerable.Range(0, 5).Select(_ => TestLevel.L(8, 3, 8)).ToArray());
        using var t = new TestLevel(table, new() { BuildIndex = buildIndex, Level = level, SpawnPoints = points });
        t.Spawner.StartSpawning();
        // Read before the kill, since the fallen are gone by the time the second wave stands.
        // Joined with the later reading this covers 3 + 8 = 11 spawns, of which the first eight
        // are compared.
        var used = t.SpawnPointsUsed();
        t.Kill(3);
        t.E.StepSeconds(2.6f); // the fallen leave after 2 s, the next wave came at 2.5 s
        Assert.Equal(11, t.Spawned);
        Assert.Equal(expected, used.Concat(t.SpawnPointsUsed()).Take(8));
    }

    /// <summary>
    /// Finishing level 2 with 2 open raises the highest to 3; finishing level 1 with 2 open leaves
    /// it at 2.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(1, 2, 2)]
    public void CompletePaysAHundredAndOpensALevelOnlyFromTheHighestOpenOne(int level, int unlocked, int expectedUnlocked)
    {
        using var t = new TestLevel(SixLevels(), new() { Level = level, UnlockedLevel = unlocked, Cash = 250 });
        t.Screens.LevelComplete(7, 2, "1 : 3");
        Assert.Equal(350, GameControlData.Cash);
        Assert.Equal("350$", t.CashC.Value);
        Assert.Equal("1 : 3", t.TimerC.Value);
        Assert.Equal(expectedUnlocked, GameControlData.LevelUnlocked);
        Assert.Equal(0f, t.E.Time.Scale);
        // LevelComplete pays on each call, 350 + 100 = 450, so it is up to the callers to call it
        // once per win.
        t.Screens.LevelComplete(7, 2, "1 : 3");
        Assert.Equal(450, GameControlData.Cash);
    }

    [Fact]
    public void FailureByHitPointsShowsTheBalanceAsCompleteDoesAndFiresOnce()
    {
        using var t = new TestLevel(SixLevels(), new() { Level = 2, Cash = 500 });
        // Emptying the hit points directly, with no hit on the health component, leads to plain
        // failure instead of a revive offer. The rule then sees zero over a whole second of
        // frames, yet must log the end only once.
        t.Player.hitPoints = 0f;
        t.Health.Enabled = false; // its frame would copy its own health back over the hit points
        t.E.StepSeconds(1f);
        Assert.True(t.Screens.FailPanel!.ActiveSelf);
        Assert.Equal("500$", t.CashF.Value);
        Assert.Equal(0f, t.E.Time.Scale);
        Assert.Equal(1, t.E.Log.Captured!.Count(l => l.Text == "Game Over"));
    }

    [Fact]
    public void TheReviveOfferLapsesAfterAboutFourteenSecondsOfRealTimeWhileFrozen()
    {
        using var t = new TestLevel(SixLevels(), new() { Level = 2 });
        t.Health.TakeDamage(default, default, 0f, 96f, null, null);
        Assert.True(t.Screens.revivePanel!.ActiveSelf);
        Assert.Equal(0f, t.E.Time.Scale);
        t.Health.TakeDamage(default, default, 0f, 1f, null, null); // a further hit re-opens it: still one countdown
        // Stepping goes on while the time scale is 0, so the countdown has to use real time. A
        // second countdown started by the further hit would drain the fill sooner and fail the
        // checks at 14.1 s.
        t.E.StepSeconds(14.1f);
        Assert.True(t.Screens.revivePanel.ActiveSelf);
        Assert.InRange(t.Screens._reviveFill!.FillAmount, 0f, 0.03f);
        t.E.StepSeconds(0.4f);
        Assert.False(t.Screens.revivePanel.ActiveSelf);
        Assert.True(t.Screens.FailPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("yes", false)]
    [InlineData("no", true)]
    [InlineData("lapse", true)]
    public void AHitToZeroOrBelowStillOffersTheReviveAndTheLevelFailsAtMostOnce(string answer, bool fails)
    {
        using var t = new TestLevel(SixLevels(), new() { Level = 2 });
        // 120 damage against 100 hit points also meets the condition for plain failure. The second
        // of frames that follows gives that rule its chance, and it must hold back while the offer
        // is open.
        t.Health.TakeDamage(default, default, 0f, 120f, null, null);
        t.E.StepSeconds(1f);
        Assert.True(t.Screens.revivePanel!.ActiveSelf);
        Assert.False(t.Screens.FailPanel!.ActiveSelf);
        if (answer == "yes") t.Screens.OnReviveYes();
        if (answer == "no") t.Screens.OnReviveNo();
        // 16 s outlasts the countdown of about 14 s, so an unanswered offer lapses, and an
        // answered one has time to show a second failure if there were one.
        t.E.StepSeconds(16f);
        Assert.False(t.Screens.revivePanel.ActiveSelf);
        Assert.Equal(fails, t.Screens.FailPanel.ActiveSelf);
        Assert.Equal(fails ? 1 : 0, t.E.Log.Captured!.Count(l => l.Text == "Game Over"));
        Assert.Equal(fails ? 0f : 1f, t.E.Time.Scale);
    }

    /// <summary>
    /// 100 − 95 leaves exactly 5 and opens nothing; 100 − 95.1 leaves 4.9 and opens the offer.
    /// </summary>
    [Theory]
    [InlineData(95f, false)]
    [InlineData(95.1f, true)]
    public void SoldierFireBelowFiveOpensTheRevive(float damage, bool revive)
    {
        using var t = new TestLevel(SixLevels(), new() { Level = 2 });
        t.Health.TakeDamage(default, default, 0f, damage, null, null);
        Assert.Equal(revive, t.Screens.revivePanel!.ActiveSelf);
        // The offer opens inside the hit itself, but the player's hit points take over the health
        // component's value only in a frame, so one is stepped before they are read.
        t.E.Step();
        Assert.Equal(100f - damage, t.Player.hitPoints, 3);
    }

    [Fact]
    public void ReviveYesRestoresHealthAndPlay()
    {
        using var t = new TestLevel(SixLevels(), new() { Level = 2 });
        t.Health.TakeDamage(default, default, 0f, 97f, null, null);
        t.Screens.OnReviveYes();
        // Longer than the countdown, to prove that accepting the offer stopped it.
        t.E.StepSeconds(20f);
        Assert.Equal(100f, t.Health.health);
        Assert.Equal(1f, t.E.Time.Scale);
        Assert.False(t.Screens.FailPanel!.ActiveSelf);
        Assert.True(t.Screens.ControlsPanel!.ActiveSelf);
    }

    [Fact]
    public void ANonZeroRatingOpensTheStoreAndLeavesThePromptUp()
    {
        using var t = new TestLevel(SixLevels(), new() { Level = 1 });
        t.Screens.RateUs();
        t.Screens.OnRateUs(1);
        Assert.True(t.Screens.RateUsPanel!.ActiveSelf);
        Assert.False(t.Screens.CompletePanel!.ActiveSelf);
        Assert.Equal(StorePage.Prefix + StorePage.ApplicationId, Assert.Single(t.Opened).AbsoluteUri);
        // Only a rating of 0 closes the prompt and moves on to the complete panel; the 1 given
        // before opened the store and left the prompt in place.
        t.Screens.OnRateUs(0);
        Assert.False(t.Screens.RateUsPanel.ActiveSelf);
        Assert.True(t.Screens.CompletePanel.ActiveSelf);
        Assert.Equal(1, t.E.Prefs.GetInt("RateUs"));
    }

    [Theory]
    [InlineData(1, "rating")]
    [InlineData(2, "complete")]
    public void TheRatingPromptFollowsOddLevelsOnly(int level, string expected)
    {
        using var t = new TestLevel(SixLevels(), new() { WithCutScenes = true, Level = level, UnlockedLevel = level });
        t.E.Step();
        t.Kill(2);
        t.E.StepSeconds(4.1f);
        Assert.True(t.Handler!.director!.IsPlaying);
        Assert.Equal("cutscene", t.Screens.PanelShowing);
        t.Handler.SkipCutScene();
        // Checked without a step in between, so the skip itself has to bring up the next panel.
        Assert.Equal(expected, t.Screens.PanelShowing);
        Assert.False(t.Handler.SkipButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SkippingTheOpeningStartsPlayAsItsEndDoes(bool skip)
    {
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(6, 3, 6), TestLevel.L(6, 3, 6) }), new() { WithCutScenes = true, Level = 0 });
        Assert.True(t.Handler!.director!.IsPlaying);
        Assert.False(t.Player.SceneObject.ActiveSelf);
        Assert.Equal(CanvasMode.Camera, t.Handler._controls!.Get<Canvas>()!.Mode);
        Assert.Equal(0, t.Spawned);
        // The opening runs for about three seconds, so 3.1 s lets it end by itself. From here on
        // both rows must find the same state: player active, controls drawn as an overlay and the
        // first wave of three out.
        if (skip) t.Handler.SkipCutScene(); else t.E.StepSeconds(3.1f);
        Assert.True(t.Player.SceneObject.ActiveSelf);
        Assert.Equal(CanvasMode.ScreenOverlay, t.Handler._controls.Get<Canvas>()!.Mode);
        Assert.Equal(3, t.Spawned);
        t.Handler.SkipCutScene(); // a stray skip after the opening changes nothing
        Assert.Equal(3, t.Spawned);
    }

    [Fact]
    public void ASniperLevelSpawnsThreeSecondsAfterStart()
    {
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(3, 3), TestLevel.L(3, 3) }), new() { Sniper = true, Level = 0 });
        Assert.True(t.Player.SceneObject.ActiveSelf);
        // 2.9 s and 3.1 s bracket the three-second wait. There is no opening here, so the player
        // is active from the start.
        t.E.StepSeconds(2.9f);
        Assert.Equal(0, t.Spawned);
        t.E.StepSeconds(0.2f);
        Assert.Equal(3, t.Spawned);
    }
}
