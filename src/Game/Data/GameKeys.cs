namespace Deadwave.Game;

/// <summary>The preference key names of selections and unlocks, with the game's standard names until a menu screen sets its own.</summary>
public sealed class GameKeys
{
    public string SelectedLevel = "SelectedLevel";
    public string SelectedChapter = "SelectedChapter";
    public string UnlockedChapter = "UnlockedChapter";
    public string SelectedGun = "SelectedGun";
    public string UnlockedGun = "UnlockedGun";

    internal static void Take(ref string key, string setting)
    {
        if (!string.IsNullOrEmpty(setting)) key = setting;
    }
}
