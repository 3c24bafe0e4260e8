using Deadwave.Game;

namespace Deadwave.Content;

/// <summary>How a chapter's scene plays its levels.</summary>
public enum ChapterMode { Zombies, Soldiers, Sniper }

/// <summary>
/// The level table: five chapters of five levels. Kill targets grow within a chapter and every wave threshold
/// is met by the kill count on its way to the target. Checked when the game starts.
/// </summary>
public static class LevelTable
{
    public static readonly ChapterMode[] Modes =
    {
        ChapterMode.Zombies,   // 0: the farm
        ChapterMode.Zombies,   // 1: the cemetery
        ChapterMode.Soldiers,  // 2: soldiers fighting from cover
        ChapterMode.Zombies,   // 3: the container yard; its early levels use only the first four spawn points
        ChapterMode.Sniper,    // 4: sniper mode, no cut scenes
    };

    static LevelInfo L(int kills, params int[] waves) => new() { EnemiesToKill = kills, Time = 0, numberOfWaves = waves };

    static Chapters C(params LevelInfo[] levels) => new() { levelInfos = levels };

    public static LevelData Build() => new()
    {
        _chapters = new[]
        {
            C(L(5, 2, 5), L(8, 3, 8), L(10, 4, 10), L(12, 4, 8, 12), L(15, 5, 10, 15)),
            C(L(10, 5, 10), L(12, 4, 8, 12), L(15, 5, 10, 15), L(18, 6, 12, 18), L(20, 5, 10, 15, 20)),
            // Soldiers shoot back from cover: the first levels bring two or three at a time.
            C(L(4, 2, 4), L(6, 3, 6), L(8, 3, 8), L(10, 4, 10), L(12, 4, 8, 12)),
            C(L(15, 5, 10, 15), L(18, 6, 12, 18), L(20, 5, 10, 15, 20), L(24, 6, 12, 18, 24), L(30, 6, 12, 18, 24, 30)),
            C(L(3, 3), L(4, 2, 4), L(5, 3, 5), L(6, 3, 6), L(8, 4, 8)),
        },
    };

    static LevelData? s_data;

    /// <summary>The checked table, built once per process.</summary>
    public static LevelData Data
    {
        get
        {
            if (s_data != null) return s_data;
            var d = Build();
            d.Check();
            if (d._chapters.Length != Modes.Length)
                throw new InvalidDataException($"level table: {d._chapters.Length} chapters but {Modes.Length} chapter modes");
            return s_data = d;
        }
    }
}
