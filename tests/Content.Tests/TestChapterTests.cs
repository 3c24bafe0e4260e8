/*
 * Drives chapter 0 through the console as a player would go through it, from the menu to the end
 * panels and back. StartInMenu builds a seeded engine with the menu loaded, Run issues a command
 * that must succeed, and Panel reads from the summary which stage the level is in. Kills go
 * through KillThroughTheWaves, which the winning tests share. Other tests cover refused commands,
 * the revive offer running out and the rules the level table must meet. Commands only take full
 * effect as the engine is stepped, so steps follow them before the state is read.
 */
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content.Tests;

public sealed class TestChapterTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "deadwave-chapter-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing directory or a file still in use raises an IOException, and failed cleanup
        // should not fail the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Log capture is switched on before the content registers, so errors from loading are kept
    /// too. The empty UrlOpener keeps a test from opening a browser. The caller owns the engine and
    /// must dispose it.
    /// </summary>
    GameEngine StartInMenu()
    {
        var e = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = _dir, Seed = 7 });
        e.Log.Capture();
        e.Host.UrlOpener = _ => { };
        GameContent.Register(e);
        e.Scenes.LoadImmediately(0);
        e.StepSeconds(0.2f);
        return e;
    }

    static void Run(GameEngine e, string command) => Assert.True(e.Console.Execute(command), $"\"{command}\" failed: {LastError(e)}");

    static string LastError(GameEngine e) => e.Log.Captured!.LastOrDefault(l => l.Level == LogLevel.Error).Text ?? "";

    static string Panel(GameEngine e) => (string)e.Summary()["panel"]!;

    [Fact]
    public void TheTestChapterPlaysFromItsOpeningToTheCompletePanelAndBackToTheMenu()
    {
        int target = LevelTable.Data.Level(0, 0).EnemiesToKill;
        using (var e = StartInMenu())
        {
            Run(e, "level 0 0");
            e.StepSeconds(0.5f);
            Assert.Equal("Chapter0", e.Scenes.Active.Name);
            Assert.Equal("cutscene", Panel(e));
            // No enemy may be up during the opening scene; the first wave arrives once it is
            // skipped.
            Assert.Empty(NpcDamage.Living());

            Assert.True(e.Scenes.FindByPath("CutSceneCanvas/SkipButton")!.ActiveSelf);
            Run(e, "skip");
            e.Step();
            Assert.Equal("playing", Panel(e));
            Assert.False(e.Scenes.FindByPath("CutSceneCanvas/SkipButton")!.ActiveSelf, "the skip button left over play");
            Assert.Equal(LevelTable.Data.Level(0, 0).numberOfWaves[0], NpcDamage.Living().Count);

            KillThroughTheWaves(e, target);
            // Gives the level time after the last kill to move on to its closing cut scene.
            e.StepSeconds(4.1f);
            Assert.Equal("cutscene", Panel(e));
            Assert.True(SceneObject.Find("Actor")!.Get<Animator>()!.IsInState("Dance1"));
            Assert.True(e.Audio.Listener is { IsActiveAndEnabled: true }, "nothing hears the scene while the player is off for the cut scene");

            Run(e, "skip");
            e.Step();
            Assert.Equal("complete", Panel(e));
            var figures = e.Summary();
            // Winning pays 100 on top of 50 for each kill, so a target of 10 would make 600; head
            // shots add nothing here.
            Assert.Equal(100 + 50 * target, figures["cash"]);
            Assert.Equal(target, figures["kills"]);
            Assert.True((int)figures["headshots"]! > 0);
            Assert.Equal((100 + 50 * target) + "$", SceneObject.Find("GameplayCanvas/CompletePanel/Cash")!.Get<Text>()!.Value);
            Assert.Contains(e.Audio.Played, p => p.Clip == Sounds.WinJingle.Name);

            // The interstitial covers the panel until it has run.
            Assert.NotNull(AdNetwork.Current.Showing);
            // Has to be read before the blocked click below, which logs the one error that the
            // count at the end of this block allows.
            Assert.Equal(0, e.Log.ErrorCount);
            Assert.False(e.Console.Execute("click GameplayCanvas/CompletePanel/Home"));
            Assert.Contains("covered by 'AdNetwork/Panel'", LastError(e));
            // Lets the advertisement run out, after which the same click on Home is accepted.
            e.StepSeconds(6f);
            Run(e, "click GameplayCanvas/CompletePanel/Home");
            e.Step();
            Assert.Equal("Menu", e.Scenes.Active.Name);
            // Back from a level, the menu opens on the map and has used the flag up.
            Assert.Equal(MenuStates.MapSelection, SceneObject.Find("MenuHandler")!.Get<MenuHandler>()!.State);
            Assert.False(MenuHandler.BackFromGamePlay);
            // The complete panel holds time at 0, so going home has to set it running again or the
            // menu would stand still.
            Assert.Equal(1f, e.Time.Scale);
            Assert.Equal(1, e.Log.ErrorCount);
        }
        // What was stored survives the run.
        using var again = StartInMenu();
        // Read by a second engine on the same directory after the first was disposed, which proves
        // that cash and the unlocked level reached the disk.
        Assert.Equal(100 + 50 * target, again.Prefs.GetInt("Cash"));
        Assert.Equal(1, again.Prefs.GetInt(MenuScene.UnlockedChapterKey + "0"));
    }

    /// <summary>Kills one enemy at a time (every other one by a head shot), waiting for each wave to come in.</summary>
    static void KillThroughTheWaves(GameEngine e, int target)
    {
        // The guard counts waits as well as kills, so kills and waits together may take 100
        // passes; if the waves stall, the check after the loop fails instead of the test hanging.
        for (int guard = 0; GameController.Instance!._killedEnemies < target && guard < 100; guard++)
        {
            // Between waves nobody is alive and a kill command would have no target. The wait uses
            // up a guard number, so two kills on either side of it can be of the same kind: a body
            // shot at 1, a wait at 2, a body shot at 3.
            if (NpcDamage.Living().Count == 0) { e.StepSeconds(0.5f); continue; }
            Run(e, guard % 2 == 0 ? "kill 1 head" : "kill 1");
            e.StepSeconds(0.1f);
        }
        Assert.Equal(target, GameController.Instance._killedEnemies);
    }

    [Theory]
    [InlineData("Rate")]
    [InlineData("Feedback")]
    [InlineData("NotNow")]
    public void EveryAnswerToTheRatingPromptLeadsToTheCompletePanel(string button)
    {
        int target = LevelTable.Data.Level(0, 1).EnemiesToKill;
        using var e = StartInMenu();
        Run(e, "level 0 1");
        e.StepSeconds(0.5f);
        KillThroughTheWaves(e, target);
        e.StepSeconds(4.1f);
        Run(e, "skip");
        e.Step();
        Assert.Equal("rating", Panel(e));
        // The button name is the data row itself, so a row must match a child of the rating panel.
        Run(e, "click GameplayCanvas/RateUsPanel/" + button);
        e.Step();
        Assert.Equal("complete", Panel(e));
        Assert.Equal(0f, e.Time.Scale);
        Assert.Equal(100 + 50 * target, GameControlData.Cash);
        // Rate and Feedback both store 1, while NotNow leaves the key at 0.
        Assert.Equal(button == "NotNow" ? 0 : 1, e.Prefs.GetInt(GameControlData.RateUsKey));
    }

    [Theory]
    [InlineData("level 5 0", "chapter 5 does not exist")]
    [InlineData("level 0 9", "chapter 0 has levels 0 to 4")]
    [InlineData("level x 0", "is not a whole number")]
    [InlineData("kill 0", "1 or more")]
    [InlineData("hurt 10", "no player")]
    [InlineData("skip", "no cut scene")]
    [InlineData("ad completed", "no advertisement")]
    [InlineData("ad watched", "not completed, skipped or failed")]
    public void WrongCommandsSayWhyAndChangeNothing(string command, string why)
    {
        using var e = StartInMenu();
        Assert.False(e.Console.Execute(command));
        Assert.Contains(why, LastError(e));
        // Steps on after the refusal, so a scene change queued by mistake would have happened
        // before the scene is checked.
        e.StepSeconds(0.5f);
        Assert.Equal("Menu", e.Scenes.Active.Name);
    }

    [Fact]
    public void HurtOpensTheReviveOfferAndItsLapseFailsTheLevel()
    {
        using var e = StartInMenu();
        Run(e, "level 0 1");
        e.StepSeconds(0.5f);
        Assert.Equal("playing", Panel(e));
        // Leaves 3 of 100 health, which is low enough to bring up the revive offer without a
        // killing blow.
        Run(e, "hurt 97");
        e.Step();
        Assert.Equal("revive", Panel(e));
        e.StepSeconds(5f);
        // About 14.3 s in all, so 9 or 10 left after 5 s.
        Assert.InRange(int.Parse(SceneObject.Find("GameplayCanvas/RevivePanel/Ring/SecondsLeft")!.Get<Text>()!.Value), 9, 10);
        // Brings the total to 15 s, just past the 14.3 s the offer lasts.
        e.StepSeconds(10f);
        Assert.Equal("failed", Panel(e));
        // No enemy was killed and a failed level pays no bonus, hence zero.
        Assert.Equal("0$", SceneObject.Find("GameplayCanvas/FailPanel/Cash")!.Get<Text>()!.Value);
    }

    [Fact]
    public void TheContentLevelTableIsPlayable()
    {
        var table = LevelTable.Build();
        Assert.Empty(table.Problems());
        Assert.Equal(5, table._chapters.Length);
        foreach (var chapter in table._chapters)
        {
            Assert.Equal(5, chapter.levelInfos.Length);
            var targets = chapter.levelInfos.Select(l => l.EnemiesToKill).ToArray();
            // Sorted order alone would accept equal neighbours; with the distinct count below,
            // targets must strictly rise. For example 5, 5, 8 is sorted but has 2 distinct values
            // out of 3.
            Assert.Equal(targets.OrderBy(x => x), targets);
            Assert.Equal(targets.Distinct().Count(), targets.Length);
        }
        Assert.Contains(ChapterMode.Soldiers, LevelTable.Modes);
        Assert.Contains(ChapterMode.Sniper, LevelTable.Modes);
    }
}
