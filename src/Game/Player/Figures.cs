using System.Globalization;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Figure texts the HUD and the summary share, cached for the small numbers a HUD shows.</summary>
public static class Figures
{
    static readonly string[] s_small = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string Count(int n) => n >= 0 && n < s_small.Length ? s_small[n] : n.ToString(CultureInfo.InvariantCulture);

    static readonly string[] s_percent = s_small.Take(101).Select(static s => s + "%").ToArray();

    /// <summary>"n%" for a loading bar's figure; made with the counts, so a bar filling makes no garbage.</summary>
    public static string Percent(int n) => n >= 0 && n < s_percent.Length ? s_percent[n] : n.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>"magazine/reserve"; each pair is made once, so a firing gun's counter makes no garbage.</summary>
    public static string Ammo(int magazine, int reserve)
    {
        var cache = EngineRegistry.GetOrCreate<AmmoTexts>().Texts;
        if (cache.TryGetValue((magazine, reserve), out var s)) return s;
        if (cache.Count > 4096) cache.Clear();
        s = string.Concat(Count(magazine), "/", Count(reserve));
        cache[(magazine, reserve)] = s;
        return s;
    }

    sealed class AmmoTexts
    {
        // Sized for a level's worth of pairs: growing it mid-fight allocated its tables again.
        public readonly Dictionary<(int, int), string> Texts = new(1024);
    }
}
