using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// The settings panel, in the menu and over a level's pause panel: shows the five stored settings on their
/// widgets, stores each change at once and hands it to the live gameplay components that use it.
/// </summary>
public class SettingsManager : Behaviour
{
    public Toggle? _soundToggle, _musicToggle, _invertToggle, _autofireToggle;
    public Slider? _senstivitySlider;

    protected override void OnStart()
    {
        Need(_autofireToggle, nameof(_autofireToggle)).SetIsOnWithoutNotify(GameControlData.AutoFireSetting);
        Need(_soundToggle, nameof(_soundToggle)).SetIsOnWithoutNotify(GameControlData.SoundSetting);
        Need(_musicToggle, nameof(_musicToggle)).SetIsOnWithoutNotify(GameControlData.MusicSetting);
        Need(_invertToggle, nameof(_invertToggle)).SetIsOnWithoutNotify(GameControlData.InverSetting);
        var slider = Need(_senstivitySlider, nameof(_senstivitySlider));
        slider.SetValueWithoutNotify(GameControlData.SenstivitySetting);
        var look = MouseLookInScene();
        if (look != null) look.sensitivity = slider.Value;
        GamePlayUI.Instance?.InvertControls(GameControlData.InverSetting);
    }

    public void SoundSwitch() => GameControlData.SoundSetting = Need(_soundToggle, nameof(_soundToggle)).IsOn;

    public void MusicSwitch() => GameControlData.MusicSetting = Need(_musicToggle, nameof(_musicToggle)).IsOn;

    public void AutoFireSwitch()
    {
        GameControlData.AutoFireSetting = Need(_autofireToggle, nameof(_autofireToggle)).IsOn;
        var auto = AutoFiring.Instance;
        if (auto != null) auto._autofire = GameControlData.AutoFireSetting;
    }

    public void InverControlSwitch()
    {
        GameControlData.InverSetting = Need(_invertToggle, nameof(_invertToggle)).IsOn;
        GamePlayUI.Instance?.InvertControls(GameControlData.InverSetting);
    }

    public void SenstivityChange()
    {
        float v = Need(_senstivitySlider, nameof(_senstivitySlider)).Value;
        GameControlData.SenstivitySetting = v;
        var look = MouseLookInScene();
        if (look != null) look.sensitivity = v;
    }

    /// <summary>The store page, for a review.</summary>
    public void RateUs()
    {
        if (StorePage.Address(Engine) is { } address) Engine.Host.OpenUrl(address + "&hl=en");
    }

    /// <summary>The player kit's mouse look, when a gameplay scene has one.</summary>
    static MouseLook? MouseLookInScene() => PlayerKit.Find()?.Look;

    T Need<T>(T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException($"scene requirement: SettingsManager on '{SceneObject.Transform.Path}' has no {field}");
}
