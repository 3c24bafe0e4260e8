using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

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
