using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The map screen of the menu. It carries the names of the preference keys of the selected and unlocked
/// chapters and levels; the game data reads them through <see cref="Instance"/>, which stays set after the
/// menu scene is gone. The screen's buttons are built with the menu.
/// </summary>
public partial class LevelSelection : Behaviour
{
    public static LevelSelection? Instance;

    public string selectedLevelPrefs = "";
    public string _unlockedLevelPrefs = "";
    public string[] chapter = Array.Empty<string>();
    public string selectedchapterPrefs = "";
    public string _unlockedChapPrefs = "";

    // Known from creation, so scripts and the first frame's commands can already use the key names.
    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        Instance = this;
    }
}
