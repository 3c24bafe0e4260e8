/*
 * Feeds generated console scripts and store files to the game through GameFuzz, whose Play and
 * ReadStore return a description of a fault, or null. CsCheck draws the cases from a fixed seed
 * and runs them on four threads, so each case gets a directory of its own. The mutated store files
 * start from a real one written by RealStore.
 */
using CsCheck;
using Deadwave.Fuzz;

namespace Deadwave.Content.Tests;

/// <summary>
/// A fixed, seeded budget of fuzzing in every test run; `bench -- fuzz` runs the same generators for longer. A
/// failure prints the seed that repeats it.
/// </summary>
public sealed class FuzzTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Console_scripts_of_every_command_and_argument_shape_never_fault_the_game()
    {
        List<string> commands;
        using (var e = GameRun.Menu(Path.Combine(_dir, "list"), seed: 7)) commands = GameFuzz.Commands(e);
        Assert.Contains("level", commands);
        int run = 0;
        Gen.Select(GameFuzz.Script(commands), Gen.Int).Sample((script, pick) =>
        {
            // Cases run at the same time, so the counter is raised atomically; a shared number
            // would put two games in one directory.
            var fault = GameFuzz.Play(Path.Combine(_dir, "s" + Interlocked.Increment(ref run)), script, pick, seconds: 8f);
            // CsCheck sees a failing case by its exception, so a returned fault has to be thrown.
            if (fault != null) throw new InvalidOperationException(fault);
        }, seed: "9GzJiPlg0BZ7", iter: 60, threads: 4, print: t => string.Join("; ", t.Item1));
    }

    [Fact]
    public void Random_and_mutated_store_files_load_without_a_fault_and_lose_nothing()
    {
        var real = File.ReadAllBytes(RealStore());
        int run = 0;
        GameFuzz.StoreFile(real).Sample(bytes =>
        {
            var fault = GameFuzz.ReadStore(Path.Combine(_dir, "p" + Interlocked.Increment(ref run)), bytes);
            if (fault != null) throw new InvalidOperationException(fault);
        }, seed: "9GzJiPlg0BZ7", iter: 300, threads: 4, print: b => Convert.ToBase64String(b));
    }

    /// <summary>
    /// Writes a store with an int, a string, a float and a setting made through the console, so
    /// mutations start from varied content. The engine is disposed before the caller reads the
    /// file.
    /// </summary>
    string RealStore()
    {
        var dir = Path.Combine(_dir, "real");
        using (var e = GameRun.Menu(dir, seed: 7))
        {
            Assert.True(e.Console.Execute("set fov 90"));
            e.Prefs.SetInt("Cash", 1234);
            e.Prefs.SetString("PlayerName", "fuzz");
            e.Prefs.SetFloat("Settings.Volume", 0.5f);
            e.Prefs.Flush();
        }
        return Path.Combine(dir, "prefs.json");
    }
}
