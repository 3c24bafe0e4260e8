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
}
