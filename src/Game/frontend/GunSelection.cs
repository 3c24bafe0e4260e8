using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The gun screen of the menu. It carries the names of the preference keys of the selected gun and of
/// gun ownership; the game data reads them through <see cref="Instance"/>, which stays set after the menu
/// scene is gone. Browsing and buying are built with the menu.
/// </summary>
public partial class GunSelection : Behaviour
{
    public static GunSelection? Instance;

    public string SelectedGunPrefs = "";
    public string UnlockedGunPrefs = "";

    // Known from creation, so scripts and the first frame's commands can already use the key names.
    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        Instance = this;
    }
}
