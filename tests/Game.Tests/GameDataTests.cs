/*
 * Covers saved game data: defaults, key names, range checks on stored numbers, level table
 * validation and cash arithmetic. GameControlData is static but works on the current engine's
 * preferences, so each test makes an engine first and then reads or writes through the static
 * properties. Most use MenuEngine, whose menu scene supplies its own key names. Preferences are
 * also read or written directly, to plant bad values and to see exactly which key was used.
 */
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game.Tests;

public class GameDataTests
{
    /// <summary>
    /// Loads a menu scene built by TestLevel.MenuKeys and steps once, so that its key names are in
    /// force when the test begins. Hook errors throw, so a failing component fails the test.
    /// </summary>
    static GameEngine MenuEngine()
    {
        var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true });
        e.Scenes.Register("Menu", TestLevel.MenuKeys);
        e.Scenes.LoadImmediately(0);
        e.Step();
        return e;
    }

    /// <summary>
    /// Nothing has been stored, so each value comes from its default. Those that are not zero or
    /// false are gun 1, sound and music on, and a sensitivity of 3.
    /// </summary>
    [Fact]
    public void FreshInstallReadsTheDefaults()
    {
        using var e = MenuEngine();
        Assert.Equal((0, 0, 0, 0), (GameControlData.LevelSelected, GameControlData.ChapterSelected, GameControlData.LevelUnlocked, GameControlData.ChapterUnlocked));
        Assert.Equal((1, 0, 0), (GameControlData.GunSelected, GameControlData.GunUnlocked, GameControlData.Cash));
        Assert.True(GameControlData.SoundSetting);
        Assert.True(GameControlData.MusicSetting);
        Assert.False(GameControlData.AutoFireSetting);
        Assert.False(GameControlData.InverSetting);
        Assert.Equal(3f, GameControlData.SenstivitySetting);
        Assert.Equal(0, e.Prefs.GetInt("RateUs"));
    }

    /// <summary>
    /// Both unlocked-level members lead to the same key; they separate the rows above the range
    /// from those below it.
    /// </summary>
    public enum Stored { Cash, SelectedGun, UnlockedLevel, UnlockedLevelBelow }

    // A stored number the game cannot use: what is read instead, and one warning naming the key.
    [Theory]
    [InlineData(Stored.Cash, -1, 0)]
    [InlineData(Stored.SelectedGun, 99, 1)]
    [InlineData(Stored.SelectedGun, 0, 1)]
    [InlineData(Stored.UnlockedLevel, 99, 5)]
    [InlineData(Stored.UnlockedLevelBelow, -5, 0)]
    public void AStoredNumberOutOfItsRangeIsReplacedWithOneWarning(Stored which, int stored, int used)
    {
        using var e = MenuEngine();
        e.Log.Capture();
        // The ranges come from these two lines: six guns, and five levels in chapter 0. An
        // unlocked level of 99 is brought down to 5, but a gun of 99 becomes gun 1, the default,
        // not the nearest valid number.
        GameControlData.GunCount = 6;
        GameControlData.Levels = TestLevel.Table(new[] { TestLevel.L(3, 3), TestLevel.L(3, 3), TestLevel.L(3, 3), TestLevel.L(3, 3), TestLevel.L(3, 3) });
        string key = which switch
        {
            Stored.Cash => GameControlData.CashKey,
            Stored.SelectedGun => GameControlData.Keys.SelectedGun,
            _ => GameControlData.Keys.UnlockedChapter + "0",
        };
        e.Prefs.SetInt(key, stored);
        int Read() => which switch
        {
            Stored.Cash => GameControlData.Cash,
            Stored.SelectedGun => GameControlData.GunSelected,
            _ => GameControlData.LevelUnlocked,
        };
        // Read twice on purpose: the second read must give the same value without adding a second
        // warning.
        Assert.Equal(used, Read());
        Assert.Equal(used, Read());
        var warning = Assert.Single(e.Log.Captured!, l => l.Level == LogLevel.Warning);
        Assert.Contains($"\"{key}\"", warning.Text);
        Assert.Contains($"using {used} instead", warning.Text);
        // The stored value stays as it is until the game writes the key.
        Assert.Equal(stored, e.Prefs.GetInt(key));
    }

    /// <summary>
    /// Reading applies the same cleaning as typing, so a stored million letters come back at
    /// NameLimit. The name is read more than once before the warnings are counted, yet one is
    /// expected. A new stored value must then be seen, so the cut name may not be kept in its
    /// place.
    /// </summary>
    [Fact]
    public void AHugeStoredNameIsCutToTheFieldWhenReadWithOneWarning()
    {
        using var e = MenuEngine();
        e.Log.Capture();
        e.Prefs.SetString(StartSelection.NameKey, "Rook" + new string('A', 1_000_000));
        Assert.Equal(StartSelection.CleanName("Rook" + new string('A', 40)), GameControlData.PlayerName);
        Assert.Equal(StartSelection.NameLimit, GameControlData.PlayerName.Length);
        Assert.Single(e.Log.Captured!, l => l.Level == LogLevel.Warning && l.Text.Contains(StartSelection.NameKey));
        e.Prefs.SetString(StartSelection.NameKey, "Ash");
        Assert.Equal("Ash", GameControlData.PlayerName);
    }

    /// <summary>
    /// The selected chapter or gun is part of the key, so changing the selection changes which
    /// number is read. Chapter 2 keeps its 3 under "OpenChapter2" while chapter 1 starts from 0,
    /// and gun 4 keeps its 1 while gun 2 reads 0.
    /// </summary>
    [Fact]
    public void CompositeKeysFollowTheStoredSelection()
    {
        using var e = MenuEngine();
        GameControlData.ChapterSelected = 2;
        GameControlData.LevelUnlocked = 3;
        GameControlData.ChapterSelected = 1;
        Assert.Equal(0, GameControlData.LevelUnlocked);
        GameControlData.LevelUnlocked = 1;
        GameControlData.ChapterSelected = 2;
        Assert.Equal(3, GameControlData.LevelUnlocked);
        Assert.Equal(3, e.Prefs.GetInt("OpenChapter2"));
        Assert.Equal(1, e.Prefs.GetInt("OpenChapter1"));

        GameControlData.GunSelected = 4;
        GameControlData.GunUnlocked = 1;
        GameControlData.GunSelected = 2;
        Assert.Equal(0, GameControlData.GunUnlocked);
        Assert.Equal(1, e.Prefs.GetInt("OwnGun4"));
    }

    /// <summary>
    /// Text that is not a boolean reads as false instead of throwing. Writing stores "True" with a
    /// capital, whatever form was there before.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("False", false)]
    [InlineData("maybe", false)]
    public void StoredBooleanTextsParseInAnyCase(string stored, bool expected)
    {
        using var e = MenuEngine();
        e.Prefs.SetString("AutoFire", stored);
        Assert.Equal(expected, GameControlData.AutoFireSetting);
        GameControlData.AutoFireSetting = true;
        Assert.Equal("True", e.Prefs.GetString("AutoFire"));
    }

    /// <summary>
    /// Without a menu scene the keys are "SelectedChapter" and "UnlockedChapter2". Once a menu has
    /// run, its names must outlive it: the empty scene clears LevelSelection.Instance, yet the
    /// chapter is still written to "SelChapter". Otherwise a level scene would save under different
    /// keys from the menu.
    /// </summary>
    [Fact]
    public void KeysHaveTheStandardNamesBeforeTheMenuAndKeepTheMenusAfterIt()
    {
        using (var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true }))
        {
            GameControlData.ChapterSelected = 2;
            GameControlData.LevelUnlocked = 3;
            Assert.Equal((2, 3), (e.Prefs.GetInt("SelectedChapter"), e.Prefs.GetInt("UnlockedChapter2")));
        }
        using var m = MenuEngine();
        m.Scenes.Register("Empty", _ => { });
        m.Scenes.LoadImmediately(1);
        m.Step();
        Assert.Null(LevelSelection.Instance);
        GameControlData.ChapterSelected = 1;
        Assert.Equal(1, m.Prefs.GetInt("SelChapter"));
    }

    /// <summary>
    /// Creating an engine makes it the current one, so the statics show b's empty state. Stepping a
    /// brings back its menu instance and its cash of 70.
    /// </summary>
    [Fact]
    public void TwoEnginesNeverShareRegistriesOrMirrors()
    {
        using var a = MenuEngine();
        var first = LevelSelection.Instance;
        GameControlData.Cash = 70;
        using var b = new GameEngine(new EngineSettings { EchoLog = false });
        Assert.Null(LevelSelection.Instance);
        Assert.Equal(0, GameControlData.gameCash);
        a.Step();
        Assert.Same(first, LevelSelection.Instance);
        Assert.Equal(70, GameControlData.gameCash);
    }

    /// <summary>
    /// A level needs a kill target above 0 and at least one wave. Each threshold must lie between 1
    /// and the target, and together they must supply enough enemies: 2 + 2 = 4 cannot meet a target
    /// of 5. The bad level is the second of the second chapter, so the message must use indexes
    /// from 0 and leave the valid chapter 0 out.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1 }, "kill target 0")]
    [InlineData(-2, new[] { 1 }, "kill target -2")]
    [InlineData(5, new int[0], "wave list is empty")]
    [InlineData(5, new[] { 2, 7 }, "threshold 7")]
    [InlineData(5, new[] { 0, 5 }, "threshold 0")]
    [InlineData(5, new[] { 2, 2 }, "only 4 enemies")]
    [InlineData(10, new[] { 5 }, "only 5 enemies")]
    public void BadLevelsFailNamingChapterAndLevel(int kills, int[] waves, string why)
    {
        var table = TestLevel.Table(new[] { TestLevel.L(3, 3) }, new[] { TestLevel.L(3, 3), TestLevel.L(kills, waves) });
        var ex = Assert.Throws<InvalidDataException>(table.Check);
        Assert.Contains("chapter 1 level 1", ex.Message);
        Assert.Contains(why, ex.Message);
        Assert.DoesNotContain("chapter 0", ex.Message);
    }

    /// <summary>
    /// Thresholds may fall as well as rise, and may add up to more than the target: 5 + 10 = 15
    /// enemies for 10 kills is accepted.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 10 }, 10)]
    [InlineData(new[] { 2, 5 }, 5)]
    [InlineData(new[] { 10, 5 }, 10)]
    public void ReachableWavesPass(int[] waves, int kills) =>
        Assert.Empty(TestLevel.Table(new[] { TestLevel.L(kills, waves) }).Problems());
}

/// <summary>
/// Checks that cash stops at the limits of an int instead of wrapping, both through real earnings
/// and in the helper itself.
/// </summary>
public class CashLimitTests
{
    public enum Earning { LevelWon, Kill, RewardedVideo }

    /// <summary>
    /// Cash starts 10 below the maximum, so each earning has to pay at least 10 to reach it. The
    /// video's 100 would wrap to a large negative number under plain addition.
    /// </summary>
    [Theory]
    [InlineData(Earning.LevelWon)]
    [InlineData(Earning.Kill)]
    [InlineData(Earning.RewardedVideo)]
    public void Earnings_near_the_top_stop_there_and_what_is_saved_never_wraps(Earning how)
    {
        using var t = new TestLevel(TestLevel.Table(new[] { TestLevel.L(3, 3) }), new() { Cash = int.MaxValue - 10, WithCutScenes = true });
        switch (how)
        {
            case Earning.LevelWon: t.Screens.LevelComplete(3, 0, "0 : 10"); break;
            case Earning.Kill: t.E.StepSeconds(3.1f); t.Kill(1); break;
            case Earning.RewardedVideo:
                // Leaves the level first, because a rewarded video watched during one restores
                // health and pays no cash.
                t.E.Scenes.LoadImmediately(0);
                t.E.Step();
                var ads = t.E.Scenes.Active.Create("AdsManager").Add<AdsManager>();
                t.E.StepSeconds(0.1f);
                ads.ShowRewardedAd();
                Assert.True(AdNetwork.Current.End(AdCompletion.Completed));
                break;
        }
        t.E.Step();
        // Both the value the game reads and the stored number are compared, since a wrapped number
        // could be saved and then corrected on reading.
        Assert.Equal(int.MaxValue, GameControlData.Cash);
        Assert.Equal(int.MaxValue, t.E.Prefs.GetInt(GameControlData.CashKey));
    }

    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(100, -30, 70)]
    public void Adding_cash_saturates_at_both_ends(int start, int add, int expected) =>
        Assert.Equal(expected, GameControlData.SaturatingAdd(start, add));
}
