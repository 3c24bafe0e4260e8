using System.Diagnostics;
using System.Text.Json;
using Deadwave.Content;
using Deadwave.Engine.Raylib;

namespace Deadwave.Bench;

/// <summary>
/// Launch to first menu frame: the game is started as a player starts it and quits after one frame. The game
/// itself reports when its first frame was shown, counted from the process's start; the time to the process's
/// exit is measured from here as a second figure.
/// </summary>
public static class StartupBench
{
    const int Runs = 7;

    public static void Run(string[] args)
    {
        if (!WindowHost.DisplayAvailable())
        {
            Console.WriteLine("startup: " + WindowHost.NoDisplayMessage(GameContent.ProgramName));
            return;
        }
        var dll = GameDll();
        Console.WriteLine($"startup: running {dll}");
        var dataDir = Directory.CreateTempSubdirectory("deadwave-startup-").FullName;
        var benchFile = Path.Combine(dataDir, "bench.json");
        var shown = new List<double>();
        var exits = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "exec", dll, "--frames", "1", "--data-dir", dataDir, "--bench", benchFile }) psi.ArgumentList.Add(a);
            File.Delete(benchFile);
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var outTask = p.StandardOutput.ReadToEndAsync();
            var errTask = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            sw.Stop();
            if (p.ExitCode != 0) { Console.WriteLine($"startup: run {i + 1} exited with {p.ExitCode}: {errTask.Result.Trim()}"); continue; }
            exits.Add(sw.Elapsed.TotalSeconds);
            if (FirstFrameSeconds(benchFile) is double s) shown.Add(s);
            else Console.WriteLine($"startup: run {i + 1} wrote no first-frame time to {benchFile}");
        }
        Directory.Delete(dataDir, recursive: true);
        if (shown.Count > 0) Console.WriteLine($"startup: launch to first menu frame shown, {Spread(shown)} (goal: within 0.6 s)");
        if (exits.Count > 0) Console.WriteLine($"startup: launch to exit after one frame, {Spread(exits)}");
    }

    /// <summary>The game as built in its own folder; the bench's copy when that folder is not there.</summary>
    static string GameDll()
    {
        var dir = typeof(StartupBench).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "GameDirectory")?.Value;
        var dll = dir != null ? Path.Combine(dir, "deadwave.dll") : null;
        return dll != null && File.Exists(dll) ? dll : Path.Combine(AppContext.BaseDirectory, "deadwave.dll");
    }

    static string Spread(List<double> v)
    {
        v.Sort();
        return $"median {v[v.Count / 2]:0.000} s, best {v[0]:0.000} s, worst {v[^1]:0.000} s over {v.Count} runs";
    }

    static double? FirstFrameSeconds(string benchFile)
    {
        if (!File.Exists(benchFile)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(benchFile));
        return doc.RootElement.TryGetProperty("launchToFirstFrameSeconds", out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;
    }
}
