/*
 * Starts the game as a child process on a temporary data directory and watches it from outside
 * until the time is up or it exits. Run polls every ten seconds, taking memory from /proc through
 * ResidentMegabytes and unlock counts from the child's store through Progress, while output
 * handlers count error lines on other threads. It then asks the child to stop through Syscall,
 * prints a summary and deletes the directory.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Deadwave.Bench;

/// <summary>
/// A long headless --autoplay run (<c>minutes=N</c>, 30 by default) in a process of its own: its resident memory
/// sampled every ten seconds, every error line it prints counted, and its progress (open chapters and levels,
/// read from its store) checked never to fall. Ends it with SIGTERM, as a player's system would.
/// </summary>
public static class SoakBench
{
    public static void Run(string[] args)
    {
        // Arguments that are not a valid "minutes=" number map to 0, and the first positive value
        // wins: "minutes=0.5" soaks for half a minute, while "minutes=-5" falls back to 30.
        double minutes = args.Select(a => a.StartsWith("minutes=", StringComparison.Ordinal) && double.TryParse(a[8..], CultureInfo.InvariantCulture, out double m) ? m : 0).FirstOrDefault(m => m > 0, 30);
        var dir = Directory.CreateTempSubdirectory("deadwave-soak-").FullName;
        var dll = Path.Combine(typeof(SoakBench).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "GameDirectory").Value!, "deadwave.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList quotes each item itself, so a path with spaces stays one argument. The
        // child writes to the same directory that Progress reads.
        foreach (var a in new[] { dll, "--headless", "--autoplay", "--seed", "1", "--data-dir", dir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        int errors = 0;
        string? firstError = null;
        void Watch(string? line)
        {
            // A null line marks the end of a stream. "error" counts only at the start of a line,
            // in either case; "Exception" counts anywhere, but only in that case.
            if (line == null || !(line.StartsWith("error", StringComparison.OrdinalIgnoreCase) || line.Contains("Exception", StringComparison.Ordinal))) return;
            // The two streams' handlers can run at the same time, so the count is raised
            // atomically, and only the caller that sees 1 stores the first line.
            if (Interlocked.Increment(ref errors) == 1) firstError = line;
        }
        p.OutputDataReceived += (_, e) => Watch(e.Data);
        p.ErrorDataReceived += (_, e) => Watch(e.Data);
        // Both pipes must be drained all the while, or the child would block once one filled up.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var rss = new List<double>();
        var best = new Dictionary<string, int>();
        int fell = 0;
        var clock = Stopwatch.StartNew();
        Console.WriteLine($"soaking for {minutes} minutes in {dir}");
        // The conditions are tested between ten-second sleeps, so the soak can overrun its time,
        // or notice an early exit, by about that much.
        while (clock.Elapsed.TotalMinutes < minutes && !p.HasExited)
        {
            Thread.Sleep(10_000);
            rss.Add(ResidentMegabytes(p.Id));
            foreach (var (key, value) in Progress(dir))
            {
                if (best.TryGetValue(key, out int was) && value < was)
                {
                    fell++;
                    Console.WriteLine($"  {key} fell from {was} to {value}");
                }
                // Keeps the highest value seen, with was being 0 for a new key. A drop is
                // therefore counted at each sample until it is made good: 5, 3, 3 counts two
                // falls.
                best[key] = Math.Max(value, was);
            }
            // Six samples of ten seconds make one report about every minute.
            if (rss.Count % 6 == 0) Console.WriteLine($"  {clock.Elapsed.TotalMinutes:0} min: {rss[^1]:0} MB, {errors} error lines");
        }
        // Taken before the signal is sent, so the summary can tell a child that quit early from
        // one stopped here.
        bool ended = !p.HasExited;
        if (ended) Syscall.Terminate(p.Id);
        // Waits at most 20 seconds; a child still running after that is reported with exit "none".
        p.WaitForExit(20_000);
        Console.WriteLine($"resident memory: first {rss.FirstOrDefault():0} MB, median {Median(rss):0} MB, last {rss.LastOrDefault():0} MB, most {rss.DefaultIfEmpty().Max():0} MB");
        Console.WriteLine($"error lines: {errors}{(firstError != null ? " (first: " + firstError + ")" : "")}; progress fell {fell} times; exit {(p.HasExited ? p.ExitCode.ToString(CultureInfo.InvariantCulture) : "none")}{(ended ? "" : " before the soak's end")}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static double ResidentMegabytes(int pid)
    {
        try
        {
            // The line's second field is in kB, so 204800 becomes 200 MB. When the process is gone
            // the read fails and NaN is returned, which Median filters out.
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException) { }
        return double.NaN;
    }

    static IEnumerable<(string Key, int Value)> Progress(string dir)
    {
        JsonDocument doc;
        // A store that is missing, locked or half written yields nothing for this sample, so it is
        // not mistaken for lost progress.
        try { doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "prefs.json"))); }
        catch (Exception e) when (e is IOException or JsonException) { yield break; }
        using (doc)
        {
            if (!doc.RootElement.TryGetProperty("values", out var values)) yield break;
            foreach (var p in values.EnumerateObject())
                if (p.Name.StartsWith("Unlocked", StringComparison.Ordinal) && p.Value.TryGetProperty("value", out var v) && v.ValueKind == JsonValueKind.Number)
                    yield return (p.Name, v.GetInt32());
        }
    }

    static double Median(List<double> v)
    {
        // NaN samples are dropped before sorting. With an even count the upper middle value is
        // taken: the third of four.
        var s = v.Where(double.IsFinite).Order().ToArray();
        return s.Length == 0 ? double.NaN : s[s.Length / 2];
    }

    static class Syscall
    {
        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
        static extern int Kill(int pid, int signal);

        public static void Terminate(int pid)
        {
            // On Windows the first test short-circuits, so libc is not called there. If the signal
            // cannot be sent, the process is killed outright; the two exceptions ignored mean it
            // has already gone.
            if (OperatingSystem.IsWindows() || Kill(pid, 15) != 0)
                try { Process.GetProcessById(pid).Kill(); } catch (ArgumentException) { } catch (InvalidOperationException) { }
        }
    }
}
