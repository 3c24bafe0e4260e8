using System.Globalization;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// The menu-walking half of the built-in player: from the consent panel through the gun and map screens into
/// the next open level, each time the game comes back to the menu. It reads what is on screen and acts only by
/// clicking visible controls, at a player's pace drawn from the seeded random source. Fighting and the
/// result panels are the other half's job.
/// </summary>
public sealed class MenuBot : Behaviour
{
    public const string ObjectName = "MenuBot";

    /// <summary>Seconds between two clicks, on average (real time: the game is frozen behind result panels).</summary>
    public float thinkSeconds = 0.5f;

    double _nextAt;

    /// <summary>What the bot did last, for the log and tests.</summary>
    public string LastAction { get; private set; } = "";

    /// <summary>Starts the bot for this run; it lives across scene loads.</summary>
    public static MenuBot Attach(GameEngine engine)
    {
        var o = new SceneObject(ObjectName);
        var bot = o.Add<MenuBot>();
        engine.Scenes.KeepAcrossLoads(o);
        return bot;
    }

    protected override void OnFrame()
    {
        double now = Time.RealTime;
        if (now < _nextAt) return;
        _nextAt = now + thinkSeconds * Random.Range(0.7f, 1.3f);
        string? done = Act();
        if (done != null && done != LastAction) Log.Debug("bot: " + done);
        LastAction = done ?? "";
    }

    /// <summary>One look at the screen and at most one click; the click's name, or null when there was nothing to do.</summary>
    public string? Act()
    {
        var ad = AdNetwork.Current.Showing;
        if (ad != null)
            return ad.SkipAvailable && TryClick("AdNetwork/Panel/Skip") ? "skip the advertisement" : null;
        // In a level the fighting half plays and takes the result panels.
        return Engine.Scenes.Active.BuildIndex == 0 ? InMenu() : null;
    }

    string? InMenu()
    {
        if (Shown("ConsentCanvas/ConsentPanel")) return Click("ConsentCanvas/ConsentPanel/Card/Accept");
        if (Shown("MenuCanvas/NotEnoughCash")) return Click("MenuCanvas/NotEnoughCash/Box/Ok");
        foreach (var (panel, close) in Overlays)
            if (Shown(panel)) return Click(close);
        var loading = Find("MenuCanvas/MainMenu/LoadingScreen");
        if (loading is { ActiveInHierarchy: true })
            return loading.Get<LoadingHandler>()?.Failed == true ? Click("MenuCanvas/MainMenu/LoadingScreen/Back") : null;
        var menu = Find("MenuHandler")?.Get<MenuHandler>();
        if (menu == null) return null;
        return menu.State switch
        {
            MenuStates.Menu => Click("MenuCanvas/MainMenu/LiveMenu/Buttons/Play"),
            MenuStates.GunSelection => OnGunScreen(),
            MenuStates.MapSelection => OnMapScreen(),
            _ => null,
        };
    }

    // Whole paths, made once: the bot looks every half second.
    static readonly (string Panel, string Close)[] Overlays = new[]
    {
        ("ExitPanel", "No"), ("StorePanel", "Close"), ("SettingPanel", "Close"), ("RankingPanel", "Close"), ("ProfilePanel", "Close"),
    }.Select(static o => ("MenuCanvas/MainMenu/Overlays/" + o.Item1, "MenuCanvas/MainMenu/Overlays/" + o.Item1 + "/Card/" + o.Item2)).ToArray();

    /// <summary>Buys the next gun up the table when the cash allows, else takes the best gun owned.</summary>
    string? OnGunScreen()
    {
        var screen = GunScreen();
        if (screen == null || screen._gunSpecs.Length == 0) return null;
        var guns = screen._gunSpecs;
        int cash = GameControlData.Cash;
        int want = 0;
        for (int i = 0; i < guns.Length; i++)
        {
            bool owned = Owned(i + 1);
            if (owned || cash >= guns[i].price) want = i;
            if (!owned && cash >= guns[i].price) break; // buy one at a time, the cheapest step up
        }
        if (screen._gunIndex != want) return Click("MenuCanvas/MainMenu/GunSelection/Next");
        if (!Owned(want + 1)) return Click("MenuCanvas/MainMenu/GunSelection/Buy");
        return Click("MenuCanvas/MainMenu/GunSelection/Play");
    }

    bool CanBuyAGun()
    {
        var guns = GunScreen()?._gunSpecs;
        if (guns == null || guns.Length == 0) return false;
        int cash = GameControlData.Cash;
        for (int i = 0; i < guns.Length; i++)
            if (!Owned(i + 1) && cash >= guns[i].price) return true;
        return false;
    }

    bool Owned(int gun) => Engine.Prefs.GetInt(OwnedKey(gun), 0) == 1;

    readonly Dictionary<int, string> _ownedKeys = new();
    string? _ownedKeysOf;

    string OwnedKey(int gun)
    {
        var prefix = GameControlData.Keys.UnlockedGun;
        if (!ReferenceEquals(prefix, _ownedKeysOf)) { _ownedKeys.Clear(); _ownedKeysOf = prefix; }
        if (!_ownedKeys.TryGetValue(gun, out var key)) _ownedKeys[gun] = key = prefix + gun.ToString(CultureInfo.InvariantCulture);
        return key;
    }

    /// <summary>The first chapter with a level still to win, its next open level, then Play.</summary>
    string? OnMapScreen()
    {
        var screen = Find("MenuCanvas/MainMenu/MapSelection")?.Get<LevelSelection>();
        if (screen == null || screen._content == null) return null;
        // Back from a level with cash for a better gun: back to the gun screen to buy it first.
        if (CanBuyAGun()) return Click("MenuCanvas/MainMenu/MapSelection/Home");
        int chapter = GameControlData.ChapterSelected;
        var next = NextOpenLevel(screen._content);
        if (next == null)
        {
            // Every level of this chapter is starred: the next open chapter.
            for (int c = chapter + 1; c < screen._chapterButtons.Length; c++)
            {
                var b = screen._chapterButtons[c];
                if (b.Get<Button>()?.IsUsable == true) return Click(b);
            }
            next = LastButton(screen._content);
            if (next == null) return null;
        }
        int level = int.Parse(next.Name, NumberStyles.None, CultureInfo.InvariantCulture) - 1;
        if (GameControlData.LevelSelected != level) return Click(next);
        return Click("MenuCanvas/MainMenu/MapSelection/Play");
    }

    /// <summary>The first open level button without a star: the level to win next.</summary>
    static SceneObject? NextOpenLevel(SceneObject content)
    {
        foreach (var t in content.Transform.Children)
        {
            var o = t.SceneObject;
            if (!o.ActiveSelf || o.Get<Button>()?.Interactable != true) continue;
            var star = o.Transform.FindDirect("Star");
            if (star == null || !star.SceneObject.ActiveSelf) return o;
        }
        return null;
    }

    static SceneObject? LastButton(SceneObject content)
    {
        var children = content.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            if (children[i].SceneObject.Get<Button>()?.Interactable == true) return children[i].SceneObject;
        return null;
    }

    GunSelection? GunScreen() => Find("MenuCanvas/MainMenu/GunSelection")?.Get<GunSelection>();

    SceneObject? Find(string path) => Engine.Scenes.FindByPath(path);

    bool Shown(string path) => Find(path) is { ActiveInHierarchy: true };

    bool TryClick(string path)
    {
        var o = Find(path);
        return o != null && Engine.Ui.Click(o);
    }

    // The click's name for the log; made only when a click is new (the bot repeats one while a screen waits).
    string? Click(string path) => TryClick(path) ? ClickName(path) : null;

    string ClickName(string path) => LastAction.Length == 6 + path.Length && LastAction.EndsWith(path, StringComparison.Ordinal) && LastAction.StartsWith("click ", StringComparison.Ordinal) ? LastAction : "click " + path;

    string? Click(SceneObject o) => Engine.Ui.Click(o) ? "click " + o.Transform.Path : null;
}
