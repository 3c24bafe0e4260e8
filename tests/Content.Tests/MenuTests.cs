/*
 * Runs the menu inside a whole GameEngine and checks it by what a player would see. A test loads
 * the scene at build index 0, presses buttons by scene path through the console's click command,
 * then reads scene objects, stored prefs and the static state in GameControlData, PlayerController
 * and AdNetwork.Current. Start and Click carry the common path: Start can write prefs with a first
 * engine before the engine under test reads them, and Click steps the game on after the press. A
 * restart is played by two engines in turn on one data directory, with the prefs flushed in
 * between. Further classes cover a chapter whose build throws and the autoplay bot's walk from the
 * menu into play.
 */
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content.Tests;

/// <summary>The real menu scene, driven by clicks routed as a player's pointer.</summary>
public sealed class MenuTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so the Guid gives
    /// every one its own prefs, while two engines within one test share them.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "deadwave-menu-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Catches the addresses the game asks to open, through the UrlOpener that the tests set to
    /// this list's Add.
    /// </summary>
    readonly List<Uri> _opened = new();

    /// <summary>
    /// The prefixes end in a slash so that a child's name is simply appended. Being const, they can
    /// also build other const paths, as the settings test does.
    /// </summary>
    const string Main = "MenuCanvas/MainMenu/";
    const string Gun = Main + "GunSelection/";
    const string Map = Main + "MapSelection/";

    public void Dispose()
    {
        // A directory that was never made raises DirectoryNotFoundException, which is an
        // IOException too, so that case passes as quietly as a file still held open.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns an engine on the menu, which the caller disposes. Whatever the stored callback sets
    /// is on disk before that engine exists, and accept: false leaves the consent panel for the
    /// test to handle.
    /// </summary>
    GameEngine Start(Action<Prefs>? stored = null, bool accept = true)
    {
        if (stored != null)
        {
            // The using scope ends with this block, so the seeding engine is disposed before the
            // real one opens the same directory.
            using var seed = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = _dir });
            stored(seed.Prefs);
            seed.Prefs.Flush();
        }
        var e = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = _dir, Seed = 3 });
        // Click's failure message and the clamping test read Log.Captured, so capturing starts
        // before the content is registered.
        e.Log.Capture();
        e.Host.UrlOpener = _opened.Add;
        GameContent.Register(e);
        e.Scenes.LoadImmediately(0);
        // The scene goes on building itself after its load frame (the launch test finds no
        // backdrop props after one frame), so time runs before anything is clicked.
        e.StepSeconds(0.2f);
        // The panel stays hidden when consent is already stored, as on the second start of a
        // restart test. Clicking Accept without looking first would then fail.
        if (accept && Shown(e, "ConsentCanvas/ConsentPanel")) Click(e, "ConsentCanvas/ConsentPanel/Card/Accept");
        return e;
    }

    /// <summary>
    /// Fails the test when the console refuses the click, quoting the last logged error as the
    /// reason. The 0.1 s afterwards lets the press take effect, and it counts towards any timing a
    /// test measures.
    /// </summary>
    static void Click(GameEngine e, string path)
    {
        Assert.True(e.Console.Execute("click " + path), $"click {path}: {e.Log.Captured!.LastOrDefault(l => l.Level == LogLevel.Error).Text}");
        e.StepSeconds(0.1f);
    }

    /// <summary>
    /// False covers both a path that finds nothing and an object that is there but inactive in the
    /// hierarchy.
    /// </summary>
    static bool Shown(GameEngine e, string path) => e.Scenes.FindByPath(path) is { ActiveInHierarchy: true };

    /// <summary>
    /// Looked up afresh on every call, because loading the menu again builds a new handler.
    /// </summary>
    static MenuHandler Handler(GameEngine e) => SceneObject.Find("MenuHandler")!.Get<MenuHandler>()!;

    /// <summary>
    /// Counts the interstitials that were really shown. Requests the network turned down appear
    /// only in ShowRequests.
    /// </summary>
    static int Interstitials() => AdNetwork.Current.Shown.Count(p => p == "Android_Interstitial");

    static string Text(GameEngine e, string path) => e.Scenes.FindByPath(path)!.Get<Text>()!.Value;

    /// <summary>
    /// The array follows child order, so index 0 is level 0, while the buttons' names and labels
    /// count from 1: the path Content/2 is element 1 here.
    /// </summary>
    static SceneObject[] LevelButtons(GameEngine e) =>
        e.Scenes.FindByPath(Map + "Levels/Content")!.Transform.Children.Select(t => t.SceneObject).ToArray();

    /// <summary>
    /// Goes frame by frame instead of using Start, whose 0.2 s would run past the frames that
    /// matter here.
    /// </summary>
    [Fact]
    public void AtALaunchTheLiveSetAndTheStandsGunsComeInOnTheSecondFrameOnce()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = _dir });
        GameContent.Register(e);
        e.Scenes.LoadImmediately(0);
        e.Frame(1f / 60f);
        Assert.Null(e.Scenes.FindByPath("BackdropProps"));
        Assert.Null(e.Scenes.FindByPath("GunStand/Turntable/Gun1/Model"));
        // More frames than the build needs, so that a set or a model built a second time would
        // show up in the exact counts below.
        for (int i = 0; i < 3; i++) e.Frame(1f / 60f);
        Assert.Equal(6, e.Scenes.FindByPath("Backdrop")!.Transform.Children.Count(c => c.SceneObject.Get<Shamble>() != null));
        Assert.NotNull(e.Scenes.FindByPath("BackdropProps"));
        for (int g = 1; g <= GunTable.Guns.Count; g++)
            Assert.Single(e.Scenes.FindByPath($"GunStand/Turntable/Gun{g}")!.Transform.Children, c => c.SceneObject.Name == "Model");

        // Back from play, the menu is built whole in its load frame: no frame of play pays for the set.
        e.Scenes.LoadImmediately(0);
        Assert.NotNull(e.Scenes.FindByPath("BackdropProps"));
        Assert.NotNull(e.Scenes.FindByPath("GunStand/Turntable/Gun1/Model"));
    }

    /// <summary>
    /// Start would already have stepped the game, so the engine is set up by hand and the click
    /// waits in the script queue for the first frame.
    /// </summary>
    [Fact]
    public void AClickInTheVeryFirstFrameChangesTheScreenLikeAnyOther()
    {
        using (var seed = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = _dir }))
        {
            // With consent already stored, the main menu is open from the first frame and its Play
            // button can take the click.
            seed.Prefs.SetInt("accept", 1);
            seed.Prefs.Flush();
        }
        using var e = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = _dir, Seed = 3 });
        e.Log.Capture();
        e.Host.UrlOpener = _opened.Add;
        GameContent.Register(e);
        e.Scenes.LoadImmediately(0);
        // Runs before anything in the scene has started.
        Assert.True(e.Script.Enqueue("click " + Main + "LiveMenu/Buttons/Play"));
        e.StepSeconds(0.2f);
        // Enqueue only tells that the script was taken. A command that fails when it runs is
        // counted in Failures.
        Assert.Equal(0, e.Script.Failures);
        Assert.Equal(MenuStates.GunSelection, Handler(e).State);
        Assert.False(Shown(e, Main + "LiveMenu"));
        Assert.True(Shown(e, "UiCamera"));
        // A second click shows that the scene's own start-up did not put the menu back to its
        // first screen.
        Click(e, Gun + "Play");
        Assert.Equal(MenuStates.MapSelection, Handler(e).State);
    }

    [Fact]
    public void AFreshPlayerClicksFromConsentIntoTheFirstLevelAndBackOntoTheMap()
    {
        using var e = Start(accept: false);
        Assert.True(Shown(e, "ConsentCanvas/ConsentPanel"));
        Assert.False(Shown(e, "MenuCanvas/MainMenu"));
        Click(e, "ConsentCanvas/ConsentPanel/Card/Accept");
        Assert.True(Shown(e, Main + "LiveMenu"));
        Assert.True(Shown(e, "LiveCamera"));
        Assert.False(Shown(e, "UiCamera"));

        Click(e, Main + "LiveMenu/Buttons/Play");
        Assert.Equal(MenuStates.GunSelection, Handler(e).State);
        Assert.True(Shown(e, "UiCamera"));
        Assert.False(Shown(e, Main + "LiveMenu"));

        // The profile badge opens the profile over any screen.
        Click(e, Main + "TopBar/ProfileBadge");
        Assert.True(Shown(e, Main + "Overlays/ProfilePanel"));
        Click(e, Main + "Overlays/ProfilePanel/Card/Close");

        Click(e, Gun + "Play");
        Assert.Equal(MenuStates.MapSelection, Handler(e).State);
        Assert.Equal(0, Interstitials()); // a new player's first walk shows none
        Assert.Equal("map", e.Summary()["menu"]);
        Assert.Equal("1", Text(e, Map + "Levels/Content/1/Text"));

        Click(e, Map + "Play");
        Assert.True(Shown(e, Main + "LoadingScreen"));
        Assert.Equal("loading", e.Summary()["menu"]);
        // Calls the console directly because this click has to be refused, which Click would
        // report as a failure.
        Assert.False(e.Console.Execute("click " + Map + "Play"), "the map's Play stays pressable under the loading screen");
        // Taken after the refused click, so that anything it logged stays out of the comparison at
        // the end.
        int errors = e.Log.ErrorCount;
        int highest = 0;
        // Allows at most 600 steps for the load, and ends as soon as another scene is active.
        for (int i = 0; i < 600 && e.Scenes.Active.Name == "Menu"; i++)
        {
            e.Step();
            // The step above may have switched scenes and taken the label with it, so the scene is
            // checked again before reading. A text such as "57%" loses its sign and parses as 57;
            // the highest must reach 100 before the switch.
            if (e.Scenes.Active.Name == "Menu") highest = Math.Max(highest, int.Parse(Text(e, Main + "LoadingScreen/Percent").TrimEnd('%')));
        }
        Assert.Equal("Chapter0", e.Scenes.Active.Name);
        Assert.Equal(100, highest);
        Assert.Equal((0, 0), (GameControlData.ChapterSelected, GameControlData.LevelSelected));

        e.StepSeconds(0.5f);
        Click(e, "CutSceneCanvas/SkipButton");
        Click(e, "ControlsCanvas/Controls/Pause");
        e.StepSeconds(6f); // pausing shows an interstitial
        // Counted after the pause advertisement, so only one brought up by the return to the menu
        // could change it.
        int before = Interstitials();
        Click(e, "GameplayCanvas/PausePanel/Home");
        e.StepSeconds(0.3f);
        Assert.Equal("Menu", e.Scenes.Active.Name);
        Assert.Equal(MenuStates.MapSelection, Handler(e).State);
        Assert.True(Shown(e, "UiCamera"));
        // The flag is static and outlives the scene, so it must be down again once the menu has
        // opened on the map.
        Assert.False(MenuHandler.BackFromGamePlay);
        Assert.Equal(before, Interstitials()); // coming back shows none
        // Compares inside Assert.True so that a failure prints the text of the logged errors and
        // not just two numbers.
        Assert.True(e.Log.ErrorCount == errors, string.Join(" | ", e.Log.Captured!.Where(l => l.Level == LogLevel.Error).Select(l => l.Text)));
    }

    /// <summary>
    /// Consent sends two records, gdpr before privacy, and the order is part of the check. The
    /// second engine runs on the same directory and must neither ask nor send again.
    /// </summary>
    [Fact]
    public void ConsentIsAskedOnceAndItsRecordsSentOnlyOnAccepting()
    {
        using (var e = Start(accept: false))
        {
            Click(e, "ConsentCanvas/ConsentPanel/Card/Accept");
            Assert.Equal(new[] { ("gdpr", "consent", "true"), ("privacy", "consent", "true") }, AdNetwork.Current.ConsentRecords.ToArray());
            // Writes the acceptance to disk before the second engine reads the directory.
            e.Prefs.Flush();
        }
        using var again = Start(accept: false);
        Assert.False(Shown(again, "ConsentCanvas/ConsentPanel"));
        Assert.True(Shown(again, "MenuCanvas/MainMenu"));
        Assert.Empty(AdNetwork.Current.ConsentRecords);
    }

    /// <summary>
    /// One won level in chapter 0 is what makes the map ask for an interstitial here, while a fresh
    /// player's map shows none. Opening and closing the settings must not ask at all.
    /// </summary>
    [Fact]
    public void InterstitialsAreAskedAtTheMapStoreAndRankingOnceALevelIsWonAndFilledOnceInThreeMinutes()
    {
        using var e = Start(p => p.SetInt(MenuScene.UnlockedChapterKey + "0", 1));
        Click(e, Main + "LiveMenu/Buttons/Settings");
        Click(e, Main + "Overlays/SettingPanel/Card/Close");
        Assert.Equal(0, Interstitials());
        Click(e, Main + "LiveMenu/Buttons/Play");
        Click(e, Gun + "Play");
        Assert.Equal(1, Interstitials());
        e.StepSeconds(6f); // the advertisement runs out
        // With no advertisement left on screen, the refusal that follows can only come from the
        // time limit.
        Assert.Null(AdNetwork.Current.Showing);
        // The store opened from the map: the live look behind it, and the map's look again once closed.
        Handler(e).OnClickStore();
        e.Step();
        Assert.Equal(2, AdNetwork.Current.ShowRequests.Count(p => p == "Android_Interstitial"));
        Assert.Equal(1, Interstitials()); // asked, but the network fills one in any three minutes
        Assert.True(Shown(e, "LiveCamera"));
        // These 180 s, on top of the 6 s and the clicks already passed, carry the clock beyond
        // three minutes since the first interstitial, so the request from the ranking is filled.
        e.StepSeconds(180f);
        Click(e, Main + "Overlays/StorePanel/Card/Close");
        Assert.Equal(MenuStates.MapSelection, Handler(e).State);
        Assert.True(Shown(e, "UiCamera"));
        Assert.False(Shown(e, "LiveCamera"));
        Handler(e).OnClickRanking();
        Assert.Equal(2, Interstitials());
    }

    /// <summary>
    /// The first number is how many levels of chapter 0 are won: lower indices show a star, the
    /// equal one is current, higher ones are locked. With 2 won, levels 0 and 1 are starred and
    /// level 2 is selected in place of the stored 1. With all five won there is no current level,
    /// so a stored 1 stays and a stored 9 becomes 4, the last index.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "current locked locked locked locked", 0)]
    [InlineData(2, 1, "star star current locked locked", 2)]
    [InlineData(5, 1, "star star star star star", 1)] // a played chapter: nothing auto-selected, the stored choice stays
    [InlineData(5, 9, "star star star star star", 4)] // unless that choice is no level of the chapter
    public void LevelButtonsShowStarsTheCurrentLevelAndLocks(int unlocked, int stored, string looks, int selected)
    {
        using var e = Start(p => { p.SetInt(MenuScene.UnlockedChapterKey + "0", unlocked); p.SetInt(MenuScene.SelectedLevelKey, stored); });
        Click(e, Main + "LiveMenu/Buttons/Play");
        Click(e, Gun + "Play");
        var found = LevelButtons(e).Select(b =>
        {
            // ActiveSelf reads each badge's own switch, whatever the state of its parents.
            bool star = b.Transform.FindDirect("Star")!.SceneObject.ActiveSelf, locked = b.Transform.FindDirect("Lock")!.SceneObject.ActiveSelf;
            var face = b.Get<Image>()!.Sprite;
            Assert.Equal(!locked, b.Get<Button>()!.Interactable);
            // A lock outranks every other look. "current+star" and "open" appear in no expected
            // row, so a button in either state fails the comparison and is named in its message.
            return locked ? "locked" : face == MenuArt.CurrentLevel ? (star ? "current+star" : "current") : star ? "star" : "open";
        });
        Assert.Equal(looks, string.Join(" ", found));
        Assert.Equal(selected, GameControlData.LevelSelected);
    }

    /// <summary>
    /// The bare UnlockedChapterKey holds the highest open chapter, and the key with a chapter index
    /// added holds that chapter's won levels. The stored 0 must come back as 4, and the stored
    /// level 4 must give way to level 0, since chapter 0 has no wins.
    /// </summary>
    [Fact]
    public void ChaptersOpenToFourOnEveryStartAndSwitchingResetsTheLevel()
    {
        using var e = Start(p => { p.SetInt(MenuScene.UnlockedChapterKey, 0); p.SetInt(MenuScene.UnlockedChapterKey + "2", 3); p.SetInt(MenuScene.SelectedLevelKey, 4); });
        Click(e, Main + "LiveMenu/Buttons/Play");
        Click(e, Gun + "Play");
        Assert.Equal(4, GameControlData.ChapterUnlocked);
        Assert.Equal(0, GameControlData.LevelSelected);
        e.StepSeconds(6f); // chapter 3 has won levels, so the map brought an interstitial
        for (int c = 1; c <= 5; c++)
        {
            // Chapter buttons are named from 1 while ChapterSelected counts from 0, so Chapter1 is
            // the chosen one here.
            var b = e.Scenes.FindByPath(Map + "Chapters/Chapter" + c)!;
            Assert.False(b.Transform.FindDirect("Lock")!.SceneObject.ActiveSelf);
            Assert.Equal(c == 1, b.Transform.FindDirect("Highlight")!.SceneObject.ActiveSelf);
            Assert.Equal(c != 1, b.Get<Button>()!.Interactable); // the chosen chapter's own button rests
        }
        // Chapter3 is index 2, whose three won levels make level 3 the current one. The click on
        // Content/2 below then moves the choice to level 1.
        Click(e, Map + "Chapters/Chapter3");
        Assert.Equal((2, 3), (GameControlData.ChapterSelected, GameControlData.LevelSelected));
        Assert.Equal(5, LevelButtons(e).Length);
        Click(e, Map + "Levels/Content/2");
        Assert.Equal(1, GameControlData.LevelSelected);
        Assert.Equal(MenuArt.OpenLevel, LevelButtons(e)[3].Get<Image>()!.Sprite); // the old choice's face goes back
    }

    /// <summary>
    /// The chapters run from 0 to 4, so a stored 7 becomes 4. The warning has to name the stored
    /// value, not the clamped one.
    /// </summary>
    [Fact]
    public void AStoredChapterWithNoOpenButtonIsClampedWithAWarning()
    {
        using var e = Start(p => p.SetInt(MenuScene.SelectedChapterKey, 7));
        Click(e, Main + "LiveMenu/Buttons/Play");
        Click(e, Gun + "Play");
        Assert.Equal(4, GameControlData.ChapterSelected);
        Assert.Contains(e.Log.Captured!, l => l.Level == LogLevel.Warning && l.Text.Contains("chapter 7"));
    }

    /// <summary>
    /// GunSelected and the stand's objects count from 1 but GunTable.Guns from 0, hence last - 1
    /// for the name. Previous from gun 1 lands on the last gun, and Next from there returns to gun
    /// 1, which is owned and so offers no Buy.
    /// </summary>
    [Fact]
    public void PagingWrapsBothWaysAndStoresEachGunAtOnce()
    {
        using var e = Start();
        Click(e, Main + "LiveMenu/Buttons/Play");
        int last = GunTable.Guns.Count;
        Click(e, Gun + "Previous");
        Assert.Equal(last, GameControlData.GunSelected);
        Assert.Equal(GunTable.Guns[last - 1].Name, Text(e, Gun + "Specs/Name"));
        Assert.True(Shown(e, Gun + "Buy"));
        Assert.True(Shown(e, "GunStand/Turntable/Gun" + last));
        Assert.False(Shown(e, "GunStand/Turntable/Gun1"));
        Click(e, Gun + "Next");
        Assert.Equal(1, GameControlData.GunSelected);
        Assert.False(Shown(e, Gun + "Buy"));
        // The bars glide towards their ratings, so they get a second to settle before one is
        // measured.
        e.StepSeconds(1f);
        var bar = e.Scenes.FindByPath(Gun + "Specs/Damage/Track/Fill")!.Get<Image>()!;
        // The six bars share one smoothing velocity, which leaves each a hair off its rating.
        Assert.InRange(bar.FillAmount, GunTable.Guns[0]._damage / 100f - 0.03f, GunTable.Guns[0]._damage / 100f + 0.03f);
    }

    /// <summary>
    /// Guns[1] is gun 2, so its ownership is stored under the key ending in 2. The key for gun 3 is
    /// read as well, to show that the purchase marks no neighbour. A refusal leaves the cash as it
    /// was, keeps Buy on screen and opens the notice.
    /// </summary>
    [Theory]
    [InlineData(0, true)]   // cash equal to the price buys
    [InlineData(-1, false)] // one short does not
    public void BuyingAGunTakesItsPriceAndOwnsOnlyThatGun(int overPrice, bool buys)
    {
        int price = GunTable.Guns[1].Price;
        using var e = Start(p => p.SetInt("Cash", price + overPrice));
        Click(e, Main + "LiveMenu/Buttons/Play");
        Click(e, Gun + "Next");
        Click(e, Gun + "Buy");
        Assert.Equal(buys ? 0 : price + overPrice, GameControlData.Cash);
        Assert.Equal(buys ? 1 : 0, e.Prefs.GetInt(MenuScene.UnlockedGunKey + "2"));
        Assert.Equal(0, e.Prefs.GetInt(MenuScene.UnlockedGunKey + "3"));
        Assert.Equal(!buys, Shown(e, "MenuCanvas/NotEnoughCash"));
        Assert.Equal(!buys, Shown(e, Gun + "Buy"));
        Assert.Equal(GameControlData.Cash.ToString(), Text(e, Main + "TopBar/CashBox/Cash"));
    }

    [Fact]
    public void KitsBoughtForCashStayAcrossARestart()
    {
        // The cash covers exactly one kit of each kind, so two purchases bring it to 0 and the
        // third must be refused.
        using (var e = Start(p => p.SetInt("Cash", MenuScene.KitPrices[0] + MenuScene.KitPrices[1])))
        {
            Click(e, Main + "LiveMenu/Buttons/Store");
            e.StepSeconds(6f);
            Click(e, Main + "Overlays/StorePanel/Card/Grenades/Buy");
            Click(e, Main + "Overlays/StorePanel/Card/HealthKits/Buy");
            Assert.Equal((MenuScene.GrenadesPerKit, MenuScene.HealthKitsPerKit, 0), (PlayerController.GernadeAmountAmmo, PlayerController.HealthKits, GameControlData.Cash));
            Click(e, Main + "Overlays/StorePanel/Card/HealthKits/Buy");
            Assert.True(Shown(e, "MenuCanvas/NotEnoughCash"));
            // A kit the store has no goods for takes nothing.
            GameControlData.Cash = 1000;
            SceneObject.Find("MenuCanvas/MainMenu/Overlays/StorePanel")!.Get<StoreHandler>()!.BuyKits(2);
            Assert.Equal(1000, GameControlData.Cash);
            e.Step();
            e.Prefs.Flush();
        }
        using var again = Start();
        Assert.Equal((MenuScene.GrenadesPerKit, MenuScene.HealthKitsPerKit), (PlayerController.GernadeAmountAmmo, PlayerController.HealthKits));
    }

    /// <summary>
    /// Ends the video as fully watched, then reads the cash twice, 3 s apart. The first reading
    /// must be above zero and the second equal to it, so a payment repeated in that time fails the
    /// test.
    /// </summary>
    [Fact]
    public void ARewardedVideoInTheMenuPaysOnce()
    {
        using var e = Start();
        e.StepSeconds(1f);
        Click(e, Main + "LiveMenu/Extras/FreeCash");
        Assert.NotNull(AdNetwork.Current.Showing);
        Assert.True(AdNetwork.Current.End(AdCompletion.Completed));
        e.StepSeconds(2f);
        int paid = GameControlData.Cash;
        Assert.True(paid > 0);
        e.StepSeconds(3f);
        Assert.Equal(paid, GameControlData.Cash);
        Assert.Equal(paid.ToString(), Text(e, Main + "TopBar/CashBox/Cash"));
    }

    [Fact]
    public void SettingsShowTheStoredValuesAndStoreEachChange()
    {
        using var e = Start();
        Click(e, Main + "LiveMenu/Buttons/Settings");
        const string card = Main + "Overlays/SettingPanel/Card/";
        // Finds the toggle anew on every call, so each read gives the current state.
        Toggle T(string n) => e.Scenes.FindByPath(card + n + "/Box")!.Get<Toggle>()!;
        Assert.Equal((true, true, false, false), (T("Sound").IsOn, T("Music").IsOn, T("AutoFire").IsOn, T("Invert").IsOn));
        Assert.Equal(3f, e.Scenes.FindByPath(card + "SensitivityRow/Sensitivity")!.Get<Slider>()!.Value);
        Click(e, card + "Sound/Box");
        Click(e, card + "AutoFire/Box");
        Click(e, card + "Invert/Box");
        Assert.False(GameControlData.SoundSetting);
        Assert.True(GameControlData.AutoFireSetting);
        Assert.True(GameControlData.InverSetting);
        // The sound switch works on the listener's volume, 0 for off and 1 for on, and not only on
        // the stored setting.
        Assert.Equal(0f, e.Audio.ListenerVolume);
        Click(e, card + "Sound/Box");
        Assert.Equal(1f, e.Audio.ListenerVolume);
        Assert.Equal(0, e.Log.ErrorCount);
    }

    /// <summary>
    /// Each change is checked in two places: the object already live in the level and the stored
    /// setting. A panel that only stored its values would pass one check and fail the other.
    /// </summary>
    [Fact]
    public void SettingsOverThePausePanelReachThePlayerAtOnce()
    {
        using var e = Start();
        Assert.True(e.Console.Execute("level 0 0"));
        e.StepSeconds(0.5f);
        Assert.True(e.Console.Execute("skip"));
        e.StepSeconds(0.2f);
        Click(e, "ControlsCanvas/Controls/Pause");
        e.StepSeconds(6f); // pausing shows an interstitial
        Click(e, "GameplayCanvas/PausePanel/Settings");
        const string card = "GameplayCanvas/SettingPanel/Card/";
        // Sets the slider's value directly, since Click only presses a widget. The setter alone
        // has to carry the change to the player.
        e.Scenes.FindByPath(card + "SensitivityRow/Sensitivity")!.Get<Slider>()!.Value = 7f;
        Click(e, card + "AutoFire/Box");
        Assert.Equal(7f, PlayerKit.Find()!.Look.sensitivity);
        Assert.Equal(7f, GameControlData.SenstivitySetting);
        Assert.True(AutoFiring.Instance!._autofire);
        Assert.True(GameControlData.AutoFireSetting);
    }

    /// <summary>
    /// The stored avatar 99 is outside the list and must fall back to the first one. Avatar buttons
    /// count from 1, so Avatar3 stores index 2.
    /// </summary>
    [Fact]
    public void TheProfileStoresANameAndAvatarThatEveryBadgeShows()
    {
        using var e = Start(p => p.SetInt(StartSelection.IconKey, 99));
        Assert.Equal(MenuArt.Avatars[0], e.Scenes.FindByPath(Main + "TopBar/ProfileBadge/Avatar")!.Get<Image>()!.Sprite);
        Assert.Equal(MenuScene.UnnamedBadge, Text(e, Main + "TopBar/ProfileBadge/Name"));
        Click(e, Main + "LiveMenu/Buttons/Profile");
        Click(e, Main + "Overlays/ProfilePanel/Card/Avatars/Avatar3");
        var field = e.Scenes.FindByPath(Main + "Overlays/ProfilePanel/Card/NameField")!.Get<TextInput>()!;
        field.Value = "  Rook  ";
        // Raised by hand to stand for the end of typing, as setting Value alone does not finish
        // the edit. The spaces around the name must be gone from what is stored.
        field.OnEndEdit.Invoke(field.Value);
        e.Step();
        Assert.Equal(("Rook", 2), (e.Prefs.GetString(StartSelection.NameKey), e.Prefs.GetInt(StartSelection.IconKey)));
        Assert.Equal("Rook", Text(e, Main + "TopBar/ProfileBadge/Name"));
        Assert.Equal(MenuArt.Avatars[2], e.Scenes.FindByPath(Main + "TopBar/ProfileBadge/Avatar")!.Get<Image>()!.Sprite);

        Click(e, Main + "Overlays/ProfilePanel/Card/Close");
        Click(e, Main + "LiveMenu/Buttons/Ranking");
        Assert.True(Shown(e, Main + "Overlays/RankingPanel/Card/Loading"));
        // Click has already stepped 0.1 s, so the loading sign must still be up 1.9 s after the
        // press and gone by 3.7 s.
        e.StepSeconds(1.8f);
        Assert.True(Shown(e, Main + "Overlays/RankingPanel/Card/Loading"));
        e.StepSeconds(1.8f);
        Assert.False(Shown(e, Main + "Overlays/RankingPanel/Card/Loading"));
        Assert.Equal("Rook", Text(e, Main + "Overlays/RankingPanel/Card/PlayerRow/Name"));
    }

    [Fact]
    public void KeysReachTheMenuButtons()
    {
        using var e = Start();
        var nav = SceneObject.Find("MenuCanvas")!.Get<MenuNavigation>()!;
        // Several screens have a button named Play, so the next check makes sure that none of the
        // hidden gun screen's buttons can be reached.
        Assert.Contains(nav.Reachables(), s => s.SceneObject.Name == "Play");
        Assert.DoesNotContain(nav.Reachables(), s => s.SceneObject.Transform.Path.StartsWith(Gun));
        while (nav.Current?.SceneObject.Transform.Path != Main + "LiveMenu/Buttons/Play") nav.Cycle(1);
        // The key is held for 0.05 s and the step lasts 0.2 s, so it is up again before the next
        // key goes down.
        e.Input.Press(MenuNavigation.Submit, 0.05f);
        e.StepSeconds(0.2f);
        Assert.Equal(MenuStates.GunSelection, Handler(e).State);
        e.Input.Press(MenuNavigation.Cancel, 0.05f);
        e.StepSeconds(0.2f);
        Assert.Equal(MenuStates.Menu, Handler(e).State);
    }

    [Fact]
    public void TheReviewButtonOpensTheStorePage()
    {
        using var e = Start();
        Click(e, Main + "LiveMenu/Extras/RateUs");
        Assert.Single(_opened);
        Assert.Equal("https", _opened[0].Scheme);
    }
}

/// <summary>A menu whose first chapter cannot be built, and a second that can.</summary>
public sealed class MenuLoadFailureTests
{
    /// <summary>
    /// Registers its own three scenes instead of the game's content. Build indices follow the order
    /// of registration: Menu is 0, Chapter0 is 1 and Chapter1 is 2.
    /// </summary>
    [Fact]
    public void AChapterThatFailsToBuildIsOneErrorOnScreenAndTheMenuStaysUsable()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, Seed = 3 });
        e.Log.Capture();
        e.Scenes.Register("Menu", MenuScene.Build);
        // The exception's message is what the loading screen has to show, and the failed load may
        // log only one error.
        e.Scenes.Register("Chapter0", _ => throw new InvalidOperationException("the arena has no floor"));
        e.Scenes.Register("Chapter1", s => s.Create("Arena"));
        e.Scenes.LoadImmediately(0);
        e.StepSeconds(0.2f);
        void Click(string path) { Assert.True(e.Console.Execute("click " + path)); e.StepSeconds(0.1f); }
        Click("ConsentCanvas/ConsentPanel/Card/Accept");
        Click("MenuCanvas/MainMenu/LiveMenu/Buttons/Play");
        Click("MenuCanvas/MainMenu/GunSelection/Play");
        Click("MenuCanvas/MainMenu/MapSelection/Play");
        e.StepSeconds(3f);

        Assert.Equal("Menu", e.Scenes.Active.Name);
        var error = e.Scenes.FindByPath("MenuCanvas/MainMenu/LoadingScreen/Error")!;
        Assert.True(error.ActiveInHierarchy);
        Assert.Contains("the arena has no floor", error.Get<Text>()!.Value);
        Assert.Equal(1, e.Log.ErrorCount);
        Click("MenuCanvas/MainMenu/LoadingScreen/Back");
        // Back must return to the map with its buttons working, which the second chapter's load
        // then proves.
        Assert.Equal(MenuStates.MapSelection, SceneObject.Find("MenuHandler")!.Get<MenuHandler>()!.State);

        // The second chapter is the scene at build index 2, and it loads.
        Click("MenuCanvas/MainMenu/MapSelection/Chapters/Chapter2");
        Click("MenuCanvas/MainMenu/MapSelection/Play");
        e.StepSeconds(3f);
        Assert.Equal("Chapter1", e.Scenes.Active.Name);
    }
}

/// <summary>
/// Lets the bot set by Host.Autoplay play from a fresh data directory. It has to pass consent, menu
/// and cut scene by itself, and the loops only give it time.
/// </summary>
public sealed class MenuBotTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "deadwave-bot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TheBotWalksAFreshMenuIntoTheFirstLevelAndGoesOnToTheNextOneAfterAWin()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = _dir, Seed = 1 });
        e.Log.Capture();
        e.Host.UrlOpener = _ => { };
        GameContent.Register(e);
        // Register comes first because it supplies the Autoplay hook called here.
        e.Host.Autoplay!(e);
        e.Scenes.LoadImmediately(0);
        // Waits up to 20 s in half-second steps. The scene's name is not enough, as the level may
        // not be in play yet, so the panel has to read "playing" too.
        for (int i = 0; i < 40 && (e.Scenes.Active.Name != "Chapter0" || GamePlayUI.Instance?.PanelShowing != "playing"); i++) e.StepSeconds(0.5f);
        Assert.Equal("Chapter0", e.Scenes.Active.Name);
        Assert.Equal("playing", GamePlayUI.Instance!.PanelShowing);
        Assert.Equal(1, e.Prefs.GetInt("accept"));

        // Kills from the console speed the fight up; the result panel is the fighting half's to pass.
        for (int i = 0; i < 60 && GameController.Instance != null && GameController.Instance._killedEnemies < GameController.Instance.totalEnemies; i++)
        {
            e.Console.Execute("kill 99");
            e.StepSeconds(0.5f);
        }
        // Both levels run in the scene Chapter0, so only LevelSelected tells the next level from
        // the one just won. The bot has up to 40 s to get there.
        for (int i = 0; i < 80 && !(e.Scenes.Active.Name == "Chapter0" && GameControlData.LevelSelected == 1 && GamePlayUI.Instance?.PanelShowing == "playing"); i++) e.StepSeconds(0.5f);
        Assert.Equal(1, GameControlData.LevelUnlocked);
        Assert.Equal(1, GameControlData.LevelSelected);
        Assert.Equal("playing", GamePlayUI.Instance!.PanelShowing);
    }
}
