/*
 * Plays whole levels through console commands, clicks and scripted pointer moves, then checks what
 * the player would see. The tests cover kill totals carried from run to run, the protection after
 * a revive, and the scope zoom slider. Every engine in a test works on the same temp directory, so
 * whatever outlives one engine reaches the next through the files kept there. Game time passes
 * only in Step and StepSeconds, so a command's effect is read after a step wherever it needs
 * frames.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content.Tests;

public sealed class PlayExperienceTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "deadwave-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The failure text is built even when the command succeeds, so the engine's log must already
    /// be capturing: Captured may not be null here.
    /// </summary>
    static void Run(GameEngine e, string command) =>
        Assert.True(e.Console.Execute(command), $"\"{command}\" failed: {e.Log.Captured!.LastOrDefault(l => l.Level == LogLevel.Error).Text}");

    const string Main = "MenuCanvas/MainMenu/";

    [Fact]
    public void LifetimeKillsAndHeadShotsOfZombiesAddUpOverTwoRunsAndShowOnTheProfileAndTheRanking()
    {
        using (var e = GameRun.InLevel(_dir, 5, 0, 1))
        {
            Run(e, "kill 2 head");
            Run(e, "kill 1");
            e.Step();
            var text = (string)e.Scenes.FindByPath("GameplayCanvas/FailPanel/Earned")!.Get<Text>()!.Value;
            Assert.Equal("", text); // nothing shows before a result
        }
        // The first engine is disposed before this one opens the same directory, so the earlier
        // kills can only arrive through stored data.
        using (var e = GameRun.InLevel(_dir, 5, 0, 1))
        {
            Run(e, "kill 2");
            e.Step();
            // The first run gives 2 + 1 kills and this one 2, which makes 5. Only the first two
            // were head shots.
            Assert.Equal(5, LifetimeTotals.Kills(e.Prefs));
            Assert.Equal(2, LifetimeTotals.HeadShots(e.Prefs));
            // The soldiers' own score keys keep their meaning: zombie kills are not soldier points.
            Assert.Equal(0, e.Prefs.GetInt("Kills", 0));
            Assert.Equal(0, e.Prefs.GetInt("HeadShots", 0));
            GamePlayUI.Instance!.LevelFailed(2, 0, "0 : 5");
            Assert.Equal("+100$", e.Scenes.FindByPath("GameplayCanvas/FailPanel/Earned")!.Get<Text>()!.Value);
        }
        using (var e = GameRun.Menu(_dir, 5))
        {
            Run(e, "click ConsentCanvas/ConsentPanel/Card/Accept");
            e.StepSeconds(0.1f);
            Run(e, "click " + Main + "LiveMenu/Buttons/Profile");
            e.StepSeconds(0.1f);
            Assert.StartsWith("KILLS 5   HEADSHOTS 2", e.Scenes.FindByPath(Main + "Overlays/ProfilePanel/Card/Totals")!.Get<Text>()!.Value);
            Run(e, "click " + Main + "Overlays/ProfilePanel/Card/Close");
            e.StepSeconds(0.1f);
            Run(e, "click " + Main + "LiveMenu/Buttons/Ranking");
            e.StepSeconds(4f);
            // An ad may stand between the click and the ranking. If one is still up after four
            // seconds it is completed by hand, otherwise the score is read straight away.
            if (AdNetwork.Current.Showing != null) AdNetwork.Current.End(AdCompletion.Completed);
            var score = e.Scenes.FindByPath(Main + "Overlays/RankingPanel/Card/PlayerRow/Score")!.Get<Text>()!;
            Assert.Equal("5", score.Value);
            Run(e, "click " + Main + "Overlays/RankingPanel/Card/Headshots");
            // The same Text object is read again, so the Headshots tab has to rewrite the player's
            // row in place.
            Assert.Equal("2", score.Value);
        }
    }

    [Fact]
    public void ARevivedPlayerIdleAmidTenZombiesIsStillPlayingAboveHalfHealthSixSecondsLater()
    {
        using var e = GameRun.InLevel(_dir, 7, 0, 0);
        Run(e, "spawn 10");
        // Waits up to 180 × 0.5 = 90 seconds of game time for the zombies to bring the player
        // down, and stops at the first sight of the revive panel. The assertion after the loop
        // tells a revive from a timeout.
        for (int i = 0; i < 180 && GamePlayUI.Instance!.PanelShowing != "revive"; i++) e.StepSeconds(0.5f);
        Assert.Equal("revive", GamePlayUI.Instance!.PanelShowing);
        Run(e, "click GameplayCanvas/RevivePanel/Yes");
        var health = SimplePlayerHealth.Instance!;
        Assert.True(health.GraceRemaining > 3f);
        var me = health.Transform.Position;
        Assert.All(SceneObject.FindComponents<AI>().Where(ai => Vector3.Distance(ai.Transform.Position, me) < 10f), ai => Assert.True(ai.Staggered, ai.Name));
        // A second yes inside the grace brings nothing more.
        GamePlayUI.Instance.OnReviveYes();
        e.Step();
        var shield = SceneObject.Find("ReviveGrace")!;
        Assert.True(shield.ActiveInHierarchy, "the grace is not shown");
        // More than 3 seconds of grace were left after the click and none may be left after these
        // 6, so the health check also covers a stretch without protection.
        e.StepSeconds(6f);
        Assert.Equal("playing", GamePlayUI.Instance.PanelShowing);
        Assert.True(health.health > 50f, $"health {health.health} six seconds after the revive");
        Assert.Equal(0f, health.GraceRemaining);
        Assert.False(shield.ActiveSelf, "the grace still shows after it ended");
    }

    [Fact]
    public void ThePausePanelsScopeZoomSliderSetsTheScopedRiflesZoomedView()
    {
        using var e = GameRun.InLevel(_dir, 5, 1, 1);
        var levels = Levels.instance!;
        var rifle = levels.weaponSet!.weapons[levels.gunNum]!.Get<Weapon>()!;
        Assert.Equal("DMR-7", rifle.gunName);
        // The slider holds the rifle's aimFov divided by ZoomFovPerUnit. The end values below show
        // the scale: 15 / 0.5 = 30 degrees per unit.
        Assert.Equal(rifle.aimFov / Levels.ZoomFovPerUnit, levels.slider!.Value, 3);
        Run(e, "click ControlsCanvas/Controls/Pause");
        e.StepSeconds(0.1f);
        if (AdNetwork.Current.Showing != null) AdNetwork.Current.End(AdCompletion.Completed);
        // The pointer drags the slider to its left end: the narrowest view the slider offers.
        e.Ui.Layout();
        var track = levels.slider.VisibleRect;
        // Order matters: the pointer rests on the track, the button goes down there, and only then
        // does it move. The target lies 20 pixels beyond the left edge, so the value must stop at
        // the slider's minimum of 0.5.
        e.Input.Script.MovePointer(new Vector2(track.X + track.Width * 0.5f, track.Y + track.Height * 0.5f));
        e.Step();
        e.Input.Script.HoldPointer(0, 10);
        e.Step();
        e.Input.Script.MovePointer(new Vector2(track.X - 20f, track.Y + track.Height * 0.5f));
        e.StepSeconds(0.3f);
        Assert.Equal(0.5f, levels.slider.Value, 3);
        Assert.Equal(15f, rifle.aimFov, 3);
    }
}
