/*
 * Calls the game's entry point inside the test process and judges it by exit code, standard output
 * and standard error. One test records a run and compares its summary with that of the replay; the
 * other hands over journals, options and directories that a replay must refuse. Journals and data
 * directories lie under one temp directory for each test instance, removed in Dispose.
 */
using System.Text.Json;
using Deadwave.App;

namespace Deadwave.Content.Tests;

/// <summary>A recorded run replays to the same end; a bad journal is one line and exit code 2.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class ReplayTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    (int Code, string Out, string Err) Main(params string[] args)
    {
        // Console.Out and Console.Error belong to the whole process, so the finally block puts
        // them back even when Main throws. The tuple is evaluated from left to right: Program.Main
        // has finished before the two writers are read.
        var (o, e) = (Console.Out, Console.Error);
        var (out_, err) = (new StringWriter(), new StringWriter());
        Console.SetOut(out_);
        Console.SetError(err);
        try { return (Program.Main(args), out_.ToString(), err.ToString()); }
        finally { Console.SetOut(o); Console.SetError(e); }
    }

    /// <summary>
    /// Single makes a missing or repeated summary line a failure. Clone frees the element from the
    /// lifetime of its JsonDocument.
    /// </summary>
    static JsonElement Summary(string output) =>
        JsonDocument.Parse(output.Split('\n').Single(l => l.StartsWith("summary: ", StringComparison.Ordinal))["summary: ".Length..]).RootElement.Clone();

    string Dir(string name) => Directory.CreateDirectory(Path.Combine(_dir, name)).FullName;

    [Fact]
    public void A_recorded_run_with_a_store_replays_to_the_same_summary_and_world_hash()
    {
        var first = Dir("first");
        // The run finds a store of its own: the replay must start from it, not from defaults.
        File.WriteAllText(Path.Combine(first, "prefs.json"), "{\"version\":1,\"values\":{\"Cash\":{\"type\":\"int\",\"value\":777}}}");
        var journal = Path.Combine(_dir, "run.journal");
        var (code, output, _) = Main("--headless", "--data-dir", first, "--autoplay", "--seed", "5", "--record", journal,
                                     "--exec", "level 0 0; wait 12; quit");
        Assert.Equal(0, code);
        var recorded = Summary(output);
        // The second directory starts empty, so the 777 cash can only come out of the journal.
        var (code2, output2, _) = Main("--headless", "--data-dir", Dir("second"), "--replay", journal);
        Assert.Equal(0, code2);
        var replayed = Summary(output2);
        foreach (var f in new[] { "hash", "frames", "kills", "shots", "hits", "cash", "health", "scene" })
            Assert.Equal(recorded.GetProperty(f).ToString(), replayed.GetProperty(f).ToString());
        // Equal summaries alone would also pass if both runs had started from defaults. The bound
        // is not an exact value because play may add cash to the 777.
        Assert.True(recorded.GetProperty("cash").GetInt32() >= 777, "the run did not start from its store");
    }

    [Fact]
    public void A_replay_refuses_a_cut_journal_options_of_its_own_and_a_data_directory_with_a_store()
    {
        var journal = Path.Combine(_dir, "short.journal");
        Assert.Equal(0, Main("--headless", "--data-dir", Dir("rec"), "--record", journal, "--exec", "wait 1; quit").Code);
        var cut = Path.Combine(_dir, "cut.journal");
        // Dropping the last 10 bytes leaves a journal that starts well but has no proper end.
        File.WriteAllBytes(cut, File.ReadAllBytes(journal)[..^10]);
        var cases = new[]
        {
            (new[] { "--headless", "--replay", cut }, "cut short"),
            (new[] { "--headless", "--replay", journal, "--seed", "9" }, "--seed"),
            (new[] { "--headless", "--replay", Path.Combine(_dir, "none.journal") }, "cannot read"),
        };
        foreach (var (args, says) in cases)
        {
            var (code, _, err) = Main(args);
            Assert.Equal(2, code);
            Assert.Contains(says, err);
            // Trim removes the final line break, so a single element means the whole complaint
            // fits on one line.
            Assert.Single(err.Trim().Split('\n'));
        }
        var taken = Dir("taken");
        File.WriteAllText(Path.Combine(taken, "prefs.json"), "{\"version\":1,\"values\":{}}");
        var (c, _, e) = Main("--headless", "--data-dir", taken, "--replay", journal);
        Assert.Equal(2, c);
        Assert.Contains("without a store", e);
        // A refused replay must also leave the store it found exactly as it was.
        Assert.Equal("{\"version\":1,\"values\":{}}", File.ReadAllText(Path.Combine(taken, "prefs.json")));
    }
}
