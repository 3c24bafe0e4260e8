using System.Diagnostics;

namespace Deadwave.Window.Tests;

/// <summary>A test that needs a display; skipped with a clear reason where there is none (run under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: run under xvfb-run -a";
    }
}

/// <summary>Runs the game executable in its own process (one window per process).</summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        RunUnder(Array.Empty<string>(), timeout, environment, args);

    /// <summary>Runs the game behind a launcher (e.g. its own virtual display of a known size).</summary>
    public static Result RunUnder(string[] launcher, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "deadwave.dll");
        var psi = new ProcessStartInfo(launcher.Length > 0 ? launcher[0] : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var l in launcher.Skip(1)) psi.ArgumentList.Add(l);
        if (launcher.Length > 0) psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"deadwave {string.Join(' ', args)} did not finish within {timeout.TotalSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>True when xvfb-run is on the path, to give a run a display of its own.</summary>
    public static bool HasXvfbRun() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xvfb-run")));

    /// <summary>Width and height from a PNG's header.</summary>
    public static (int Width, int Height) PngSize(string path)
    {
        using var f = File.OpenRead(path);
        var header = new byte[24];
        f.ReadExactly(header);
        Assert.Equal(0x89, header[0]);
        Assert.Equal((byte)'P', header[1]);
        int w = (header[16] << 24) | (header[17] << 16) | (header[18] << 8) | header[19];
        int h = (header[20] << 24) | (header[21] << 16) | (header[22] << 8) | header[23];
        return (w, h);
    }
}
