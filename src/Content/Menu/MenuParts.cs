using System.Globalization;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>Shows the live menu's buttons only while the menu is on its first screen.</summary>
public sealed class LiveMenuFollower : Behaviour
{
    public MenuHandler? handler;
    public SceneObject? liveMenu;

    protected override void OnFrame()
    {
        if (handler == null || liveMenu == null) return;
        bool show = handler.State == MenuStates.Menu;
        if (liveMenu.ActiveSelf != show) liveMenu.SetActive(show);
    }
}

/// <summary>Starts a source on the first frame rather than when the scene is built.</summary>
public sealed class PlayOnStart : Behaviour
{
    public AudioSource? source;

    protected override void OnStart() => source?.Play();
}

/// <summary>The backdrop camera's slow circle around the horde.</summary>
public sealed class OrbitCamera : Behaviour
{
    public Vector3 center;
    public float radius = 9f, height = 2.4f, degreesPerSecond = 4f;
    float _angle = 200f;

    protected override void OnStart() => Place();

    protected override void OnLateFrame()
    {
        _angle += degreesPerSecond * Time.Delta;
        Place();
    }

    void Place()
    {
        float a = _angle * MathUtil.Deg2Rad;
        Transform.Position = center + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        Transform.LookAt(center + new Vector3(0f, 0.4f, 0f));
    }
}

/// <summary>A backdrop zombie's sway, so the horde is seen to be alive.</summary>
public sealed class Shamble : Behaviour
{
    public float phase;
    Quaternion _rest;

    protected override void OnStart() => _rest = Transform.LocalRotation;

    protected override void OnFrame()
    {
        float t = (float)Time.SceneTime + phase;
        Transform.LocalRotation = _rest * Quaternion.CreateFromYawPitchRoll(MathF.Sin(t * 0.7f) * 0.25f, 0f, MathF.Sin(t * 1.6f) * 0.06f);
    }
}

/// <summary>Turns the gun on its stand.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 40f;

    protected override void OnFrame() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathUtil.Deg2Rad * Time.RealDelta);
}

/// <summary>The gun description fades back in after paging (paging makes it transparent).</summary>
public sealed class DescriptionFade : Behaviour
{
    public Text? text;

    protected override void OnFrame()
    {
        if (text == null || text.Color.A >= 1f) return;
        text.Color = text.Color.WithAlpha(Math.Min(1f, text.Color.A + Time.RealDelta * 3f));
    }
}

/// <summary>"OWNED" under a gun the player has, where the buy button would be.</summary>
public sealed class OwnedLabel : Behaviour
{
    public GunSelection? screen;
    public Text? label;

    protected override void OnFrame()
    {
        if (screen == null || label == null || screen._gunSpecs.Length == 0) return;
        bool owned = screen.ShownIsOwned;
        string v = owned ? (GameControlData.GunSelected == screen._gunIndex + 1 ? "OWNED · SELECTED" : "OWNED") : "";
        if (label.Value != v) label.Value = v;
    }
}

/// <summary>Names the chosen chapter and level on the map and the loading screen.</summary>
public sealed class MapInfo : Behaviour
{
    public Text? text;
    int _chapter = -1, _level = -1;

    protected override void OnFrame()
    {
        if (text == null || LevelSelection.Instance == null) return;
        int c = GameControlData.ChapterSelected, l = GameControlData.LevelSelected;
        if (c == _chapter && l == _level) return;
        (_chapter, _level) = (c, l);
        var data = LevelTable.Data;
        string target = c >= 0 && c < data._chapters.Length && l >= 0 && l < data.LevelsIn(c)
            ? " · KILL " + data.Level(c, l).EnemiesToKill.ToString(CultureInfo.InvariantCulture)
            : "";
        text.Value = "CHAPTER " + (c + 1).ToString(CultureInfo.InvariantCulture) + " · LEVEL " + (l + 1).ToString(CultureInfo.InvariantCulture) + target;
    }
}

/// <summary>How many of a kit the player holds, on its store card.</summary>
public sealed class KitCount : Behaviour
{
    public Text? text;
    public Func<int>? count;
    int _shown = -1;

    protected override void OnFrame()
    {
        if (text == null || count == null) return;
        int n = count();
        if (n == _shown) return;
        _shown = n;
        text.Value = "YOU HAVE " + n.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Each opening of the ranking shows its loading cover again.</summary>
public sealed class ReopenLoading : Behaviour
{
    public SceneObject? cover;

    protected override void OnActivate() => cover?.SetActive(true);
}

/// <summary>Marks the stored avatar's frame on the profile panel.</summary>
public sealed class AvatarFrames : Behaviour
{
    public Image[] frames = Array.Empty<Image>();
    public int count;

    protected override void OnFrame()
    {
        int chosen = Engine.Prefs.GetInt(StartSelection.IconKey, 0);
        if (chosen < 0 || chosen >= frames.Length) chosen = 0;
        for (int i = 0; i < frames.Length; i++)
            frames[i].Color = i == chosen ? MenuArt.AccentBright : new Color(0.2f, 0.21f, 0.24f);
    }
}

/// <summary>The player's stored totals on the profile: lifetime kills and head shots of every enemy, and levels won.</summary>
public sealed class ProfileTotals : Behaviour
{
    public Text? text;

    protected override void OnFrame()
    {
        if (text == null) return;
        var p = Engine.Prefs;
        string v = "KILLS " + LifetimeTotals.Kills(p).ToString(CultureInfo.InvariantCulture)
            + "   HEADSHOTS " + LifetimeTotals.HeadShots(p).ToString(CultureInfo.InvariantCulture)
            + "   LEVELS WON " + LevelsWon(p).ToString(CultureInfo.InvariantCulture);
        if (text.Value != v) text.Value = v;
    }

    /// <summary>Levels opened beyond each chapter's first, which is what winning levels does.</summary>
    public static int LevelsWon(Prefs p)
    {
        int won = 0;
        for (int c = 0; c < GameContent.ChapterCount; c++)
            won += Math.Max(0, p.GetInt(MenuScene.UnlockedChapterKey + c.ToString(CultureInfo.InvariantCulture), 0));
        return won;
    }
}

/// <summary>Opens the profile panel from the menu and from the badge.</summary>
public sealed class ProfileOpener : Behaviour
{
    public SceneObject? panel;

    public void Open()
    {
        if (panel == null) return;
        panel.SetActive(true);
        panel.GetInChildren<Tween>()?.Play();
    }
}

/// <summary>
/// The settings card, in the menu and over a level's pause panel. <paramref name="close"/> is what its close
/// button does there; without one it just hides the card.
/// </summary>
public static class SettingsPanel
{
    public const float MinSensitivity = 0.5f, MaxSensitivity = 10f;

    public static SceneObject Build(SceneObject parent, Action? close = null)
    {
        var (panel, card) = MenuWidgets.Overlay("SettingPanel", parent, "SETTINGS", new Vector2(560f, 560f));
        SettingsManager? m = null;
        var sound = MenuWidgets.ToggleRow("Sound", card, "SOUND", -110f, () => m?.SoundSwitch());
        var music = MenuWidgets.ToggleRow("Music", card, "MUSIC", -165f, () => m?.MusicSwitch());
        var auto = MenuWidgets.ToggleRow("AutoFire", card, "AUTO FIRE", -220f, () => m?.AutoFireSwitch());
        var invert = MenuWidgets.ToggleRow("Invert", card, "LEFT-HANDED", -275f, () => m?.InverControlSwitch());
        var sens = MenuWidgets.SliderRow("Sensitivity", card, "LOOK SPEED", -330f, MinSensitivity, MaxSensitivity, () => m?.SenstivityChange());
        m = panel.Add<SettingsManager>(s =>
        {
            s._soundToggle = sound;
            s._musicToggle = music;
            s._autofireToggle = auto;
            s._invertToggle = invert;
            s._senstivitySlider = sens;
        });
        // The rest of the settings, on their own screen over this card.
        var more = SettingsScreenBuild.Build(parent, m, card);
        MenuWidgets.Button("AllSettings", card, "ALL SETTINGS", new Vector2(0.5f, 1f), new Vector2(0f, -388f), new Vector2(300f, 48f), () => more.SetActive(true), MenuArt.CardSolid);
        var rate = MenuWidgets.Button("RateUs", card, "RATE US", new Vector2(0.5f, 0f), new Vector2(-120f, 45f), new Vector2(200f, 56f), () => m.RateUs(), MenuArt.CardSolid);
        MenuWidgets.Button("Close", card, "CLOSE", new Vector2(0.5f, 0f), new Vector2(120f, 45f), new Vector2(200f, 56f), close ?? (() => panel.SetActive(false)), negative: true);
        return panel;
    }
}
