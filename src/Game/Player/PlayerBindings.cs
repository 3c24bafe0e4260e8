using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Connects the player kit's weapon set, mouse look and input state to the game data and auto-fire.</summary>
public static class PlayerBindings
{
    /// <summary>Installs the hooks in <paramref name="engine"/>.</summary>
    public static void Install(GameEngine engine)
    {
        var hooks = PlayerHooks.Of(engine);
        hooks.GetSelectedGun = static () => GameControlData.GunSelected;
        hooks.SetSelectedGun = static gun => GameControlData.GunSelected = gun;
        // Read after the switch stored its slot, so this is the owned flag of that gun.
        hooks.SelectedGunOwned = static () => GameControlData.GunUnlocked;
        hooks.SelectedGunOwnedFor = static gun => GameEngine.Current.Prefs.GetInt(GameControlData.Keys.UnlockedGun + gun.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) == 1;
        hooks.LookSensitivity = static () => GameControlData.SenstivitySetting;
        // The look's own up-down flip; the stored "InvertControl" is the left-handed touch layout, not this.
        hooks.InvertLook = static () => GameSettings.On("invert_y");
        hooks.AutoFireOnTarget = static () => AutoFiring.Instance?.AutoFire == true;
        hooks.EnemyUnderCrosshair = static () => AutoFiring.Instance is { } a && (a.AutoFire || a._detected);
        hooks.ShowGunPicture = static slot =>
        {
            foreach (var hud in SceneObject.FindComponents<PlayerHud>()) hud.ShowGun(slot);
        };
    }
}
