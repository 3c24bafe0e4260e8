/*
 * Measures how hard each preset is by launching the game once per combination of chapter, level,
 * preset and seed. Run builds that work list, hands the entries to Play in parallel and prints one
 * Markdown table row per chapter, level and preset. Play talks to the game only through its
 * command line and its console output, from which it reads a JSON summary line and counts failed
 * attempts. A run without a summary still counts, as one that was not won.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Deadwave.Bench;

/// <summary>
/// The game's difficulty as figures: the autoplay bot with a person's limits (<c>--bot-skill human</c>) plays
/// levels headless over a set of seeds for each difficulty preset, and the table gives win rates, time to
/// win, health left and deaths. Each run is its own game process (the runs share nothing), several at once.
/// Arguments: <c>seeds=N</c> (10), <c>levels=first|all</c> (first), <c>chapters=0,1,..</c> (all five),
/// <c>limit=S</c> game seconds a level may take (240), <c>jobs=N</c> (processor count).
/// </summary>
public static class DifficultyBench
{
    /// <summary>
    /// Used both as the argument of the game's set difficulty command and as the order of rows
    /// within a level.
    /// </summary>
    static readonly string[] s_presets = ["easy", "normal", "hard", "nightmare"];

    sealed record Outcome(int Chapter, int Level, string Preset, int Seed, bool Won, double Seconds, double Health, int Deaths);

    public static void Run(string[] args)
    {
        int seeds = Arg(args, "seeds", 10);
        int limit = Arg(args, "limit", 240);
        int jobs = Arg(args, "jobs", Environment.ProcessorCount);
        bool all = args.Contains("levels=all");
        // Unlike the figures read by Arg, a malformed chapter number throws here instead of
        // falling back to a default.
        var chapters = args.FirstOrDefault(a => a.StartsWith("chapters=", StringComparison.Ordinal)) is { } c
            ? c["chapters=".Length..].Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray()
            : [0, 1, 2, 3, 4];
        var dll = GameDll();
        var work = new List<(int Chapter, int Level, string Preset, int Seed)>();
        // With the defaults this makes 5 chapters x 1 level x 4 presets x 10 seeds = 200 runs;
        // levels=all makes it 1000.
        foreach (int ch in chapters)
            for (int lv = 0; lv < (all ? 5 : 1); lv++)
                foreach (var p in s_presets)
                    for (int s = 1; s <= seeds; s++) work.Add((ch, lv, p, s));
        Console.WriteLine($"{work.Count} runs of the human bot, {jobs} at a time, {limit} game seconds a level at most");
        // Each worker writes only the slot of its own index, so no lock is needed, and the table
        // keeps the order of the work list whichever run ends first.
        var results = new Outcome?[work.Count];
        var clock = Stopwatch.StartNew();
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var (ch, lv, p, s) = work[i];
            results[i] = Play(dll, ch, lv, p, s, limit);
        });
        Console.WriteLine($"done in {clock.Elapsed.TotalSeconds:0} s");
        Console.WriteLine();
        Console.WriteLine("| chapter | level | preset | won | time to win, s (median) | health left (median of wins) | failed attempts a run (mean) |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var g in results.Where(r => r != null).Select(r => r!).GroupBy(r => (r.Chapter, r.Level, r.Preset)))
        {
            var runs = g.ToList();
            var wins = runs.Where(r => r.Won).ToList();
            string time = wins.Count > 0 ? Median(wins.Select(r => r.Seconds)).ToString("0", CultureInfo.InvariantCulture) : "-";
            string health = wins.Count > 0 ? Median(wins.Select(r => r.Health)).ToString("0", CultureInfo.InvariantCulture) : "-";
            // Averaged over won and lost runs alike, while the two medians take wins only.
            double deaths = runs.Average(r => r.Deaths);
            Console.WriteLine($"| {g.Key.Chapter} | {g.Key.Level} | {g.Key.Preset} | {wins.Count}/{runs.Count} | {time} | {health} | {deaths:0.0} |");
        }
    }

    static Outcome Play(string dll, int chapter, int level, string preset, int seed, int limit)
    {
        // The process id and the run's own key keep the data directories of simultaneous runs
        // apart.
        var dir = Path.Combine(Path.GetTempPath(), $"deadwave-difficulty-{Environment.ProcessId}-{chapter}-{level}-{preset}-{seed}");
        Directory.CreateDirectory(dir);
        try
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { dll, "--headless", "--data-dir", dir, "--autoplay", "--bot-skill", "human", "--seed", seed.ToString(CultureInfo.InvariantCulture),
                                       "--exec", $"set difficulty {preset}; level {chapter} {level}; until panel complete {limit}; quit" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Standard error is drained in the background while standard output is read; otherwise
            // a full error pipe could stall the game and leave both processes waiting.
            var errTask = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            string log = output + errTask.Result;
            // The last summary wins if several were printed; with none, s stays null and Figure
            // gives -1 for each value.
            var line = log.Split('\n').LastOrDefault(l => l.StartsWith("summary: ", StringComparison.Ordinal));
            var s = line != null ? JsonNode.Parse(line["summary: ".Length..]) : null;
            // A death either opens the revive offer (the summary counts those) or fails the attempt, which the
            // log names once ("Game Over") before the bot restarts the level.
            int deaths = CountOf(log, "Game Over") + (int)Math.Max(0, Figure(s, "revives"));
            // A win is the level completed without dying, as a player would count it.
            bool won = s?["panel"]?.GetValue<string>() == "complete" && deaths == 0;
            return new Outcome(chapter, level, preset, seed, won, Figure(s, "gameSeconds"), Figure(s, "health"), deaths);
        }
        finally
        {
            // A directory that can't be deleted is left behind rather than losing the run's
            // result.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Returns -1 when the summary, the property or a numeric value is missing.
    /// </summary>
    static double Figure(JsonNode? s, string name)
    {
        var v = s?[name];
        if (v == null) return -1;
        return v.GetValueKind() == JsonValueKind.Number ? v.GetValue<double>() : -1;
    }

    static int CountOf(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// An even count averages the middle two: 10, 20, 40, 50 gives 30.
    /// </summary>
    static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>
    /// Only plain digits above zero are accepted, so seeds=0 or seeds=-3 gives the fallback.
    /// </summary>
    static int Arg(string[] args, string name, int fallback)
    {
        var a = args.FirstOrDefault(x => x.StartsWith(name + "=", StringComparison.Ordinal));
        return a != null && int.TryParse(a[(name.Length + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }

    /// <summary>
    /// Prefers the directory recorded in the assembly's metadata, if the dll exists there, then the
    /// bench's own directory, which is returned unchecked.
    /// </summary>
    static string GameDll()
    {
        var dir = typeof(DifficultyBench).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "GameDirectory")?.Value;
        var dll = dir != null ? Path.Combine(dir, "deadwave.dll") : null;
        return dll != null && File.Exists(dll) ? dll : Path.Combine(AppContext.BaseDirectory, "deadwave.dll");
    }
}
