using System.Diagnostics;
using Deadwave.Content;
using Deadwave.Engine.Raylib;

namespace Deadwave.Bench;

/// <summary>Launch to first menu frame: the game is started as a player starts it and quits after one frame.</summary>
public static class StartupBench
{
    public static void Run(string[] args)
    {
        if (!WindowHost.DisplayAvailable())
        {
            Console.WriteLine("startup: " + WindowHost.NoDisplayMessage(GameContent.ProgramName));
            return;
        }
        var dll = Path.Combine(AppContext.BaseDirectory, "deadwave.dll");
        var dataDir = Directory.CreateTempSubdirectory("deadwave-startup-").FullName;
        var times = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "exec", dll, "--frames", "1", "--data-dir", dataDir }) psi.ArgumentList.Add(a);
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            sw.Stop();
            if (p.ExitCode != 0) { Console.WriteLine($"startup: run {i + 1} exited with {p.ExitCode}"); continue; }
            times.Add(sw.Elapsed.TotalSeconds);
        }
        Directory.Delete(dataDir, recursive: true);
        if (times.Count == 0) return;
        times.Sort();
        Console.WriteLine($"startup: launch to first menu frame and exit, median {times[times.Count / 2]:0.000} s, best {times[0]:0.000} s over {times.Count} runs (goal: first frame within 1.5 s)");
    }
}
