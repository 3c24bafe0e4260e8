using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Deadwave.Content.Tests;

/// <summary>A real game process told to stop by a signal ends as the console's quit ends it.</summary>
public class SignalTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-signal-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    [Theory]
    [InlineData(15, 143, "SIGTERM")]
    [InlineData(2, 130, "SIGINT")]
    public async Task A_signal_saves_flushes_finishes_the_sound_file_and_prints_the_summary(int signal, int code, string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(_dir, name), wav = Path.Combine(_dir, name + ".wav");
        // Started as from a terminal: a job started in the background (as the test runner may be) inherits
        // SIGINT ignored, and the game rightly leaves an ignored signal alone.
        var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A headless run outpaces the clock many times over: the long wait keeps it going until the signal.
        foreach (var a in new[] { "--default-signal=INT,TERM", "dotnet", "exec", Path.Combine(AppContext.BaseDirectory, "deadwave.dll"), "--headless", "--data-dir", data,
                     "--audio-out", wav, "--exec", "wait 3000; quit" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        var until = DateTime.UtcNow.AddMinutes(1);
        // Signalled once the recording is well under way.
        while (!p.HasExited && (!File.Exists(wav) || new FileInfo(wav).Length < 400_000) && DateTime.UtcNow < until) await Task.Delay(5);
        Assert.False(p.HasExited, "the run ended before it could be signalled");
        Assert.Equal(0, kill(p.Id, signal));
        // A guard against a hung child, not a measurement.
        if (!p.WaitForExit(TimeSpan.FromMinutes(1))) { p.Kill(entireProcessTree: true); throw new TimeoutException("the signalled run did not end"); }

        Assert.True(code == p.ExitCode, $"exit code {p.ExitCode}: {await errors}");
        var summary = (await output).Split('\n').Single(l => l.StartsWith("summary: ", StringComparison.Ordinal));
        Assert.Equal("Menu", JsonDocument.Parse(summary["summary: ".Length..]).RootElement.GetProperty("scene").GetString());
        var bytes = File.ReadAllBytes(wav);
        Assert.True(bytes.Length > 400_000);
        Assert.Equal(bytes.Length - 44, BitConverter.ToInt32(bytes, 40));
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        // The log's last lines, written as the run ends, reached the file.
        var log = File.ReadAllText(Path.Combine(data, "deadwave.log"));
        Assert.Contains(name + ": quitting", log, StringComparison.Ordinal);
        Assert.Contains("sound written to", log, StringComparison.Ordinal);
    }
}
