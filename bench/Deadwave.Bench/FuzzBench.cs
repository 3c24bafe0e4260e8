/*
 * Fuzzes in two phases that share one temporary directory: random console scripts for three
 * quarters of the time, then altered copies of a real preferences file for the last quarter. One
 * short-lived engine supplies the command list and another writes the real file. A fault text from
 * GameFuzz becomes an exception, which is how CsCheck learns that a sample failed.
 */
using CsCheck;
using Deadwave.Fuzz;

namespace Deadwave.Bench;

/// <summary>
/// The tests' fuzzing for as long as asked (<c>seconds=N</c>, 300 by default, split between console scripts and
/// store files), from a fresh random seed each time; a fault prints the seed that repeats it.
/// </summary>
public static class FuzzBench
{
    public static void Run(string[] args)
    {
        // The first positive value wins: "seconds=0" and "seconds=abc" both map to 0 and are
        // passed over, which leaves the default of 300.
        int seconds = args.Select(a => a.StartsWith("seconds=", StringComparison.Ordinal) && int.TryParse(a[8..], out int s) ? s : 0).FirstOrDefault(s => s > 0, 300);
        var dir = Directory.CreateTempSubdirectory("deadwave-fuzz-bench-").FullName;
        try
        {
            List<string> commands;
            using (var e = new Deadwave.Engine.GameEngine(new Deadwave.Engine.EngineSettings { EchoLog = false, DataDirectory = Path.Combine(dir, "list") }))
            {
                Deadwave.Content.GameContent.Register(e);
                commands = GameFuzz.Commands(e);
            }
            int runs = 0;
            Console.WriteLine($"console scripts for {seconds * 3 / 4} s");
            // CsCheck runs samples on several threads, so the counter is raised atomically and its
            // value names a directory of the sample's own.
            Gen.Select(GameFuzz.Script(commands), Gen.Int).Sample((script, pick) =>
            {
                var fault = GameFuzz.Play(Path.Combine(dir, "s" + Interlocked.Increment(ref runs)), script, pick);
                if (fault != null) throw new InvalidOperationException(fault);
            }, time: seconds * 3 / 4, writeLine: Console.WriteLine, print: t => string.Join("; ", t.Item1));
            Console.WriteLine($"{runs} scripts without a fault");
            var real = Path.Combine(dir, "real");
            // The store gets an integer, a string and a float so that the altered files start from
            // mixed value types. It is flushed and its engine disposed before the file is read
            // back.
            using (var e = new Deadwave.Engine.GameEngine(new Deadwave.Engine.EngineSettings { EchoLog = false, DataDirectory = real }))
            {
                e.Prefs.SetInt("Cash", 1234);
                e.Prefs.SetString("PlayerName", "fuzz");
                e.Prefs.SetFloat("Settings.Volume", 0.5f);
                e.Prefs.Flush();
            }
            int stores = 0;
            Console.WriteLine($"store files for {seconds / 4} s");
            GameFuzz.StoreFile(File.ReadAllBytes(Path.Combine(real, "prefs.json"))).Sample(bytes =>
            {
                var fault = GameFuzz.ReadStore(Path.Combine(dir, "p" + Interlocked.Increment(ref stores)), bytes);
                if (fault != null) throw new InvalidOperationException(fault);
            }, time: Math.Max(1, seconds / 4), writeLine: Console.WriteLine, print: b => Convert.ToBase64String(b));
            Console.WriteLine($"{stores} store files without a fault");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
