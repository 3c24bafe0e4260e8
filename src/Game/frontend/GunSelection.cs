using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The gun screen of the menu. It carries the names of the preference keys of the selected gun and of
/// gun ownership; the game data takes them over (<see cref="GameControlData.Keys"/>) and keeps them after the
/// menu scene is gone. Browsing and buying are built with the menu.
/// </summary>
public partial class GunSelection : Behaviour
{
    public static GunSelection? Instance { get => EngineRegistry.Get<GunSelection>(); set => EngineRegistry.Set(value); }

    public string SelectedGunPrefs = "";
    public string UnlockedGunPrefs = "";

    // Known from creation, so scripts and the first frame's commands can already use the key names.
    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        Instance = this;
    }

    /// <summary>Hands this screen's key names to the game data, which keeps them after the menu is gone.</summary>
    public void RememberKeys(GameKeys keys)
    {
        GameKeys.Take(ref keys.SelectedGun, SelectedGunPrefs);
        GameKeys.Take(ref keys.UnlockedGun, UnlockedGunPrefs);
    }

    protected override void OnDestroy() => RememberKeys(GameControlData.Keys);
}
