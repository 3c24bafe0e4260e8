/*
 * Runs the game in this process and checks what a caller of the executable would see: the exit
 * code, the summary JSON and the files left in the data directory. Runs meant to succeed go
 * through RunHeadless, which parses the arguments and calls Program.Run with its own writer. Runs
 * meant to be refused go through Program.Main, and their complaint is read from standard error.
 * Console.Error belongs to the whole process, so each swap is undone in a finally. xUnit builds
 * the class anew for each case, so no case sees another's data directory.
 */
using System.Text.Json;
using Deadwave.App;

namespace Deadwave.Content.Tests;

/// <summary>The executable's contract: options, exit codes, the summary line and a damaged store.</summary>
[Collection(ConsoleCollection.Name)]
public class AppRunTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-app-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Discards standard error for the length of the run, then parses what follows "summary: " as
    /// JSON. Single makes the run fail the test if that line is missing or printed twice.
    /// </summary>
    static (int Code, JsonElement Summary) RunHeadless(params string[] args)
    {
        var err = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            var options = Deadwave.Engine.Options.Parse(args, out var error);
            Assert.Null(error);
            var output = new StringWriter();
            int code = Program.Run(options, output);
            var line = output.ToString().Split('\n').Single(l => l.StartsWith("summary: ", StringComparison.Ordinal));
            // Clone detaches the element from its JsonDocument, so callers can read it after the
            // document is out of reach.
            return (code, JsonDocument.Parse(line["summary: ".Length..]).RootElement.Clone());
        }
        finally { Console.SetError(err); }
    }

    [Fact]
    public void Headless_run_stops_after_its_frames_and_prints_the_summary()
    {
        var (code, summary) = RunHeadless("--headless", "--frames", "300", "--data-dir", _dir);
        Assert.Equal(0, code);
        Assert.Equal(300, summary.GetProperty("frames").GetInt32());
        Assert.Equal("Menu", summary.GetProperty("scene").GetString());
        // 300 frames in 5.0 seconds means 60 frames a second; the last argument is the number of
        // decimals compared.
        Assert.Equal(5.0, summary.GetProperty("unscaledSeconds").GetDouble(), 2);
        Assert.True(File.Exists(Path.Combine(_dir, "deadwave.log")));
    }

    [Fact]
    public void Exec_wait_then_quit_takes_its_unscaled_seconds()
    {
        var (code, summary) = RunHeadless("--headless", "--data-dir", _dir, "--exec", "timescale 0; wait 2; quit");
        Assert.Equal(0, code);
        // Two seconds at 60 frames a second are 120 frames, with up to two more allowed. At time
        // scale 0 a wait counted in scaled time would not end.
        Assert.InRange(summary.GetProperty("frames").GetInt32(), 120, 122);
    }

    [Fact]
    public void Corrupt_preferences_are_moved_aside_and_the_run_still_succeeds()
    {
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "{ not json");
        var (code, _) = RunHeadless("--headless", "--frames", "10", "--data-dir", _dir);
        Assert.Equal(0, code);
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.Equal("{ not json", File.ReadAllText(Directory.GetFiles(_dir, "prefs.json.corrupt-*")[0]));
    }

    [Fact]
    public void A_run_on_a_data_directory_another_instance_holds_plays_on_and_saves_nothing()
    {
        // The test takes the lock first and keeps it until it returns, so the run below finds the
        // directory in use.
        using var other = Deadwave.Engine.DirectoryLock.TryTake(_dir, out bool held);
        Assert.NotNull(other);
        Assert.False(held);
        var (code, summary) = RunHeadless("--headless", "--data-dir", _dir, "--exec", "level 0 0; wait 3; skip; wait 1; kill 2; wait 4; kill 3; wait 5; quit");
        Assert.Equal(0, code);
        Assert.True(summary.GetProperty("cash").GetInt32() > 0, "the level was won and paid in memory");
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json")));
        Assert.False(File.Exists(Path.Combine(_dir, "deadwave.log")));
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "x")]
    [InlineData("--size", "0x0")]
    [InlineData("--seed", "-")]
    [InlineData("--headless", "--frames", "5", "--bench", "/tmp")]
    [InlineData("--headless", "--frames", "5", "--bench", "/dev/null/bench.json")]
    public void Bad_options_exit_with_code_2(params string[] args)
    {
        var err = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try { Assert.Equal(2, Program.Main(args)); }
        finally { Console.SetError(err); }
        // A refusal is one line on standard error; a stack trace or usage text after it would fail
        // here.
        Assert.Single(captured.ToString().TrimEnd().Split('\n'));
    }

    [Theory]
    [InlineData("wait 1; frobnicate", "frobnicate")]
    [InlineData("log \"unbalanced; quit", "unbalanced quote")]
    public void A_bad_exec_script_is_refused_before_the_run(string script, string named)
    {
        var err = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try { Assert.Equal(2, Program.Main(new[] { "--headless", "--data-dir", _dir, "--exec", script })); }
        finally { Console.SetError(err); }
        Assert.Contains(named, captured.ToString());
        Assert.Single(captured.ToString().TrimEnd().Split('\n'));
    }
}
