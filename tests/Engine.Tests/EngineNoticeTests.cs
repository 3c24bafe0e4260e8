using Deadwave.Engine;

namespace Deadwave.Engine.Tests;

public class EngineNoticeTests : IDisposable
{
    readonly string _file = Path.GetTempFileName();

    public void Dispose() => File.Delete(_file);

    [Fact]
    public void A_failed_save_is_logged_and_shown_to_the_player()
    {
        // A data directory beneath a regular file cannot be created, even by root.
        using var e = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = Path.Combine(_file, "data") });
        e.Log.Capture();
        e.Prefs.SetInt("Cash", 100);
        e.Step();
        Assert.True(e.Log.ErrorCount > 0);
        Assert.NotNull(e.Notice);
        Assert.Contains("could not be saved", e.Notice);
        Assert.Equal(100, e.Prefs.GetInt("Cash"));
    }
}
