namespace Deadwave.Engine.Tests;

public sealed class LogTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "deadwave-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    string FileText()
    {
        using var s = new FileStream(Path.Combine(_dir, "game.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void A_log_on_a_full_disk_goes_on_at_the_terminal_with_one_warning_and_closes_cleanly()
    {
        if (!File.Exists("/dev/full")) return;
        var log = new Log { EchoToConsole = false };
        log.Capture();
        log.UseFile(new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1));
        // Enough buffered lines that the writer hands them to the disk by itself, then a warning that flushes.
        for (int i = 0; i < 200; i++) log.Info("vars: a setting's line " + i);
        log.Warning("a warning after the disk filled");
        log.Info("and a line after it");
        log.Dispose();
        Assert.Single(log.Captured!, l => l.Text.Contains("log file cannot be written", StringComparison.Ordinal));
        Assert.Contains(log.Captured!, l => l.Text == "and a line after it");
    }

    [Fact]
    public void Warnings_reach_the_file_at_once_with_what_came_before_and_nothing_is_lost_at_the_end()
    {
        var log = new Log { EchoToConsole = false };
        log.OpenFile(_dir);
        log.Debug("first blow");
        log.Warning("low on health");
        Assert.Equal("first blow\nwarning: low on health\n", FileText().Replace("\r\n", "\n"));
        log.Info("second blow");
        log.Dispose();
        Assert.EndsWith("second blow\n", FileText().Replace("\r\n", "\n"));
    }

    [Fact]
    public void A_burst_of_lines_reaching_the_file_allocates_nothing_once_the_first_is_out()
    {
        // A crowd of zombies giving up on their paths in one moment: far more text than the first flush carried.
        var lines = Enumerable.Range(0, 40).Select(i => $"'Level/Zombies/Zombie{i}' could not reach its target and moved to a spawn point out of sight").ToArray();
        // Each window is a fresh log; the quietest of three leaves out the runtime's own one-off work.
        long quietest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            var log = new Log { EchoToConsole = false };
            log.OpenFile(_dir);
            log.Debug("loaded");
            log.Flush();
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var l in lines) log.Debug(l);
            log.Flush();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            log.Dispose();
            Assert.Contains(lines[^1], FileText());
        }
        Assert.Equal(0, quietest);
    }
}
