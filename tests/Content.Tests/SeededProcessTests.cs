using System.Diagnostics;

namespace Deadwave.Content.Tests;

/// <summary>
/// Runs of the game's own executable with the same seed repeat, each in a process of its own: the sandbox's walkers
/// push its crates into piles, where the physics' order of contacts once changed from one process to the next.
/// </summary>
public class SeededProcessTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-seeded-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The crates' places after the walkers have been at them for half a minute.
    Task<string> CratesAfterAWhile(int run) => Task.Run(() =>
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "deadwave.dll"), "--headless", "--seed", "2",
                     "--data-dir", Path.Combine(_dir, "run" + run), "--exec", "scene Sandbox; wait 30; objects Crate; quit" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // A guard against a hung child, not a measurement.
        if (!p.WaitForExit(TimeSpan.FromMinutes(2))) { p.Kill(entireProcessTree: true); throw new TimeoutException("the seeded run did not finish"); }
        Assert.True(p.ExitCode == 0, $"run {run} exited {p.ExitCode}: {errors.Result}");
        // The console's answers go to the log stream, beside the summary on the standard output.
        return string.Join('\n', errors.Result.Split('\n').Where(l => l.Contains("Crate", StringComparison.Ordinal) && l.Contains(" at (", StringComparison.Ordinal)));
    });

    [Fact]
    public async Task Three_processes_with_one_seed_leave_the_pushed_crates_in_the_same_places()
    {
        var runs = await Task.WhenAll(Enumerable.Range(0, 3).Select(CratesAfterAWhile));
        Assert.Contains("Crates/Crate11 at", runs[0], StringComparison.Ordinal);
        Assert.Equal(runs[0], runs[1]);
        Assert.Equal(runs[0], runs[2]);
    }
}
