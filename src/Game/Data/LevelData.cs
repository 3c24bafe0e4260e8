using System.Globalization;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>How many kills each level of a chapter needs and how its waves are sized.</summary>
[Serializable]
public sealed class LevelInfo
{
    /// <summary>Kills that finish the level.</summary>
    public int EnemiesToKill;

    /// <summary>Kept with the table; nothing reads it (the clock has no limit).</summary>
    public int Time;

    /// <summary>One entry per wave: how many enemies it spawns, and the kill count at which it counts as cleared.</summary>
    public int[] numberOfWaves = Array.Empty<int>();

    public override string ToString() =>
        $"LevelInfo (kills {EnemiesToKill}, waves [{string.Join(", ", numberOfWaves.Select(w => w.ToString(CultureInfo.InvariantCulture)))}])";
}

[Serializable]
public sealed class Chapters
{
    public LevelInfo[] levelInfos = Array.Empty<LevelInfo>();
}

/// <summary>The level table: one entry per chapter, each with one entry per level, numbered from 0.</summary>
/// <remarks>One table for the whole game: components that are copied keep pointing at it.</remarks>
[SharedWhenCopied]
public sealed class LevelData
{
    public Chapters[] _chapters = Array.Empty<Chapters>();

    public LevelInfo Level(int chapter, int level)
    {
        if (chapter < 0 || chapter >= _chapters.Length)
            throw new InvalidOperationException($"the level table has no chapter {chapter} (it has {_chapters.Length})");
        var levels = _chapters[chapter].levelInfos;
        if (level < 0 || level >= levels.Length)
            throw new InvalidOperationException($"chapter {chapter} of the level table has no level {level} (it has {levels.Length})");
        return levels[level];
    }

    public int LevelsIn(int chapter) => chapter >= 0 && chapter < _chapters.Length ? _chapters[chapter].levelInfos.Length : 0;

    /// <summary>Every fault of the table, each naming its chapter and level; empty when the table can be played.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        if (_chapters.Length == 0) problems.Add("the level table has no chapters");
        for (int c = 0; c < _chapters.Length; c++)
        {
            var ch = _chapters[c];
            if (ch?.levelInfos == null || ch.levelInfos.Length == 0) { problems.Add($"chapter {c} has no levels"); continue; }
            for (int l = 0; l < ch.levelInfos.Length; l++)
            {
                var problem = ProblemOf(ch.levelInfos[l]);
                if (problem != null) problems.Add($"chapter {c} level {l}: {problem}");
            }
        }
        return problems;
    }

    /// <summary>Throws one error listing every fault, so a bad table stops the game at start.</summary>
    public void Check()
    {
        var problems = Problems();
        if (problems.Count > 0) throw new InvalidDataException("level table: " + string.Join("; ", problems));
    }

    static string? ProblemOf(LevelInfo? info)
    {
        if (info == null) return "the entry is missing";
        if (info.EnemiesToKill <= 0) return $"kill target {info.EnemiesToKill} must be above 0";
        var waves = info.numberOfWaves;
        if (waves == null || waves.Length == 0) return "the wave list is empty";
        for (int i = 0; i < waves.Length; i++)
            if (waves[i] <= 0 || waves[i] > info.EnemiesToKill)
                return $"wave {i} threshold {waves[i]} can never be met on the way to {info.EnemiesToKill} kills";
        // Play the waves as the spawner does: wave 0 at the start, the next one each time the count meets a threshold.
        int spawned = waves[0], next = 1;
        for (int kills = 1; kills <= info.EnemiesToKill; kills++)
        {
            if (kills > spawned)
                return $"only {spawned} enemies ever spawn, so the kill count stops at {spawned} of {info.EnemiesToKill}";
            foreach (var t in waves)
                if (t == kills && next < waves.Length) spawned += waves[next++];
        }
        return null;
    }
}
