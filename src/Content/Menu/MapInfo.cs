/*
 * Writes the chosen chapter and level, with the level's kill target from LevelTable, into a label
 * whenever the selection changes.
 */
using System.Globalization;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>Names the chosen chapter and level on the map and the loading screen.</summary>
public sealed class MapInfo : Behaviour
{
    public Text? text;
    int _chapter = -1, _level = -1;

    protected override void OnFrame()
    {
        if (text == null || LevelSelection.Instance == null) return;
        int c = GameControlData.ChapterSelected, l = GameControlData.LevelSelected;
        if (c == _chapter && l == _level) return;
        (_chapter, _level) = (c, l);
        var data = LevelTable.Data;
        // Selections count from 0 but show from 1: chapter 0, level 2 reads CHAPTER 1 · LEVEL 3 ·
        // KILL 10. A pair outside the table just loses its target.
        string target = c >= 0 && c < data._chapters.Length && l >= 0 && l < data.LevelsIn(c)
            ? " · KILL " + data.Level(c, l).EnemiesToKill.ToString(CultureInfo.InvariantCulture)
            : "";
        text.Value = "CHAPTER " + (c + 1).ToString(CultureInfo.InvariantCulture) + " · LEVEL " + (l + 1).ToString(CultureInfo.InvariantCulture) + target;
    }
}
