using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The settings card's own values changed from the console or the wider settings screen: stored and handed to
/// the live gameplay components exactly as the card's widgets do.
/// </summary>
static class SeedSettings
{
    public static void SetSensitivity(float v)
    {
        GameControlData.SenstivitySetting = v;
        var look = PlayerKit.Find()?.Look;
        if (look != null) look.sensitivity = v;
    }

    public static void SetAutoFire(bool on)
    {
        GameControlData.AutoFireSetting = on;
        var auto = AutoFiring.Instance;
        if (auto != null) auto._autofire = GameControlData.AutoFireSetting;
    }

    public static void SetInvert(bool on)
    {
        GameControlData.InverSetting = on;
        GamePlayUI.Instance?.InvertControls(GameControlData.InverSetting);
    }
}
