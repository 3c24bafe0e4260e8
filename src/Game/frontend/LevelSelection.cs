using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The map screen of the menu. It carries the names of the preference keys of the selected and unlocked
/// chapters and levels; the game data takes them over (<see cref="GameControlData.Keys"/>) and keeps them after
/// the menu scene is gone. The screen's buttons are built with the menu.
/// </summary>
public partial class LevelSelection : Behaviour
{
    public static LevelSelection? Instance { get => EngineRegistry.Get<LevelSelection>(); set => EngineRegistry.Set(value); }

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

    /// <summary>Hands this screen's key names to the game data, which keeps them after the menu is gone.</summary>
    public void RememberKeys(GameKeys keys)
    {
        GameKeys.Take(ref keys.SelectedLevel, selectedLevelPrefs);
        GameKeys.Take(ref keys.SelectedChapter, selectedchapterPrefs);
        GameKeys.Take(ref keys.UnlockedChapter, _unlockedChapPrefs);
    }

    protected override void OnDestroy() => RememberKeys(GameControlData.Keys);
}
