using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Connects the player kit's weapon set, mouse look and input state to the game data and auto-fire.</summary>
public static class PlayerBindings
{
    public static void Install()
    {
        PlayerHooks.GetSelectedGun = static () => GameControlData.GunSelected;
        PlayerHooks.SetSelectedGun = static gun => GameControlData.GunSelected = gun;
        // Read after the switch stored its slot, so this is the owned flag of that gun.
        PlayerHooks.SelectedGunOwned = static () => GameControlData.GunUnlocked;
        PlayerHooks.SelectedGunOwnedFor = static gun => GameEngine.Current.Prefs.GetInt(GameControlData.Keys.UnlockedGun + gun.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) == 1;
        PlayerHooks.LookSensitivity = static () => GameControlData.SenstivitySetting;
        PlayerHooks.AutoFireOnTarget = static () => AutoFiring.Instance?.AutoFire == true;
        PlayerHooks.ShowGunPicture = static slot =>
        {
            foreach (var hud in SceneObject.FindComponents<PlayerHud>()) hud.ShowGun(slot);
        };
    }
}
