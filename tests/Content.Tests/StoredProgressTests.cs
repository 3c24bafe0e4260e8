/*
 * Checks that bought kits, the player's name and the cash figure come through storage, play and
 * display intact. Most tests first write preferences with Stored, whose engine is closed before
 * the game under test opens the same directory, so the values arrive by way of the disk. They then
 * start a menu or a level and compare the game objects, the summary and the preferences with what
 * was stored. The last test needs no engine and checks the shortening of cash alone.
 */
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content.Tests;

/// <summary>What a player paid for or typed survives the game's own handling of it: kits, names, cash on screen.</summary>
public sealed class StoredProgressTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test and each data row, so no run sees
    /// another's preferences.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-progress-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Must finish before the game engine starts: the flush writes the values out, and the using
    /// declaration closes this engine on return.
    /// </summary>
    void Stored(Action<Prefs> values)
    {
        using var seed = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = _dir });
        seed.Prefs.SetInt("accept", 1);
        values(seed.Prefs);
        seed.Prefs.Flush();
    }

    static void Run(GameEngine e, string command) =>
        Assert.True(e.Console.Execute(command), $"{command}: {e.Log.Captured!.LastOrDefault(l => l.Level == LogLevel.Error).Text}");

    [Fact]
    public void Bought_kits_go_into_every_level_and_only_those_used_are_gone()
    {
        Stored(p => { p.SetInt(KitStock.GrenadesKey, 5); p.SetInt(KitStock.HealthKitsKey, 2); });
        using (var e = GameRun.InLevel(_dir, 7, 0, 0))
        {
            var kit = PlayerKit.Find()!;
            Assert.Equal(3 + 5, kit.Weapons.grenadeCount);
            Assert.Equal(2, kit.Controller.healthKits);
            e.Step();
            // Loading the bought grenades into the level must not spend them, so the stored count
            // is still 5 after a step.
            Assert.Equal(5, e.Prefs.GetInt(KitStock.GrenadesKey));

            // The three a level gives go first; the fourth is a bought one.
            for (int i = 0; i < 4; i++)
            {
                Assert.True(kit.Weapons.TryThrowGrenade());
                e.StepSeconds(1.1f);
            }
            // Lowers the health first, so the kit has something to heal when it is used.
            Run(e, "hurt 60");
            Assert.True(kit.Controller.UseHealthKit());
            e.Step();
            // Four throws take the 3 free grenades and 1 of the 5 bought, leaving 4 stored; one of
            // the 2 health kits is gone.
            Assert.Equal((4, 1), (e.Prefs.GetInt(KitStock.GrenadesKey), e.Prefs.GetInt(KitStock.HealthKitsKey)));

            // Back in the menu and into the level again: the rest is still there.
            Run(e, "scene Menu");
            e.StepSeconds(0.5f);
            Run(e, "level 0 1");
            e.StepSeconds(1f);
            Assert.Equal(3 + 4, PlayerKit.Find()!.Weapons.grenadeCount);
        }
        // The first engine is disposed by now, so these counts can only come from what it left on
        // disk.
        using var again = GameRun.Menu(_dir, 7);
        Assert.Equal((4, 1), (again.Prefs.GetInt(KitStock.GrenadesKey), again.Prefs.GetInt(KitStock.HealthKitsKey)));
    }

    [Fact]
    public void A_huge_stored_kit_count_is_held_to_the_most_with_a_warning_and_never_wraps()
    {
        // Adding the level's 3 grenades to this value in plain int arithmetic would wrap to
        // -2147483646, so the count has to be limited before the sum.
        Stored(p => p.SetInt(KitStock.GrenadesKey, int.MaxValue));
        using var e = GameRun.InLevel(_dir, 7, 0, 0);
        var set = PlayerKit.Find()!.Weapons;
        Assert.Equal(3 + KitStock.MaxCount, set.grenadeCount);
        Assert.Contains(e.Log.Captured!, l => l.Level == LogLevel.Warning && l.Text.Contains(KitStock.GrenadesKey, StringComparison.Ordinal));
        var figures = e.Summary();
        Assert.Equal(3 + KitStock.MaxCount, figures["grenades"]);
    }

    [Fact]
    public void A_weapon_asked_for_during_the_opening_cut_scene_is_one_refusal()
    {
        using var e = GameRun.Menu(_dir, 7);
        Run(e, "level 0 0");
        e.StepSeconds(1.5f);
        Assert.Equal("cutscene", e.Summary()["panel"]);
        Assert.False(e.Console.Execute("weapon 2"));
        // Single fails on a second error too, so the refusal must be one message and not a chain
        // of them.
        var error = Assert.Single(e.Log.Captured!, l => l.Level == LogLevel.Error);
        Assert.Contains("cut scene", error.Text);
        Assert.DoesNotContain("Exception", error.Text);
    }

    [Fact]
    public void A_million_character_name_shows_cut_to_the_field_on_the_first_menu()
    {
        Stored(p => p.SetString(StartSelection.NameKey, new string('A', 1_000_000)));
        using var e = GameRun.Menu(_dir, 7);
        var badge = e.Scenes.FindByPath("MenuCanvas/MainMenu/TopBar/ProfileBadge")!.GetAllInChildren<Text>().Select(t => t.Value).ToArray();
        Assert.Contains(new string('A', StartSelection.NameLimit), badge);
        // The slack of 20 lets other badge texts run a little past the name limit, while the uncut
        // name would still fail.
        Assert.DoesNotContain(badge, t => t.Length > StartSelection.NameLimit + 20);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    public void The_largest_cash_fits_its_box_beside_the_coin(int w, int h)
    {
        Stored(p => p.SetInt(GameControlData.CashKey, int.MaxValue));
        var e = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = _dir, Seed = 7 });
        using (e)
        {
            e.Log.Capture();
            e.Host.UrlOpener = _ => { };
            GameContent.Register(e);
            // Set before the menu scene loads, so the top bar is laid out for this screen size
            // from its first step.
            e.ScreenSize = (w, h);
            e.Scenes.LoadImmediately(0);
            e.StepSeconds(0.3f);
            Run(e, "ui MenuCanvas/MainMenu/TopBar");
            var cash = e.Scenes.FindByPath("MenuCanvas/MainMenu/TopBar/CashBox/Cash")!.Get<Text>()!;
            var coin = e.Scenes.FindByPath("MenuCanvas/MainMenu/TopBar/CashBox/Coin")!.Get<Widget>()!;
            Assert.False(cash.Clipped, $"\"{cash.Value}\" is clipped at {w}×{h}");
            // One line only: a figure that wrapped would be unclipped yet still not fit the box as
            // meant.
            var line = Assert.Single(cash.Lines);
            // Right-aligned: the drawn text starts its own width (canvas units) left of the box's right edge.
            Assert.True(cash.ScreenRect.Right - line.Width * cash.Canvas!.PixelScale >= coin.ScreenRect.Right, $"\"{cash.Value}\" reaches over the coin at {w}×{h}");
            Assert.Equal("2.1B", cash.Value);
        }
    }

    /// <summary>
    /// Figures below a million are written whole; above that the single decimal is cut, not
    /// rounded. So 12,399,999 gives 12.3M where rounding would give 12.4M, and 999,999,999 stays at
    /// 999.9M instead of turning into 1000.0M.
    /// </summary>
    [Theory]
    [InlineData(999_999, "999999")]
    [InlineData(1_000_000, "1.0M")]
    [InlineData(12_399_999, "12.3M")]
    [InlineData(999_999_999, "999.9M")]
    [InlineData(int.MaxValue, "2.1B")]
    [InlineData(-1_500_000, "-1.5M")]
    public void Cash_is_shortened_without_ever_showing_more_than_it_is(int cash, string shown) =>
        Assert.Equal(shown, CashFigure.Of(cash));
}
