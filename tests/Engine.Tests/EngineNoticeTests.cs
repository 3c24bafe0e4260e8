/*
 * Runs a whole GameEngine over a temporary data directory where a save or the directory lock is
 * bound to fail, and checks what is said about it. Each test puts an obstacle in the directory,
 * changes a pref so there is something to save, steps the engine, and then reads the notice, the
 * log and the pref state. Several checks read the captured log after Dispose, because the engine
 * may add a closing line there. All tests share _dir, which is new for each test and deleted after
 * it.
 */
using Deadwave.Engine;

namespace Deadwave.Engine.Tests;

public class EngineNoticeTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-notice-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_failed_save_is_logged_shown_until_a_save_succeeds_and_named_at_exit()
    {
        // Root may write anywhere, but nobody opens a directory as the file to write.
        string tmp = Path.Combine(_dir, "prefs.json.tmp");
        Directory.CreateDirectory(tmp);
        var e = new GameEngine(new EngineSettings { EchoLog = false, CaptureLog = true, DataDirectory = _dir });
        try
        {
            // A changed value is what gives the step something to save; the blocked temporary file
            // then turns that save into one logged error.
            e.Prefs.SetInt("Cash", 100);
            e.Step();
            Assert.Equal(1, e.Log.ErrorCount);
            Assert.StartsWith("Progress is not saved in this run", e.Notice);
            Assert.Contains("could not be saved", e.Notice);
            // Thirty more seconds pass with the blocker still there, so a notice with a short
            // fixed life would have run out.
            e.StepSeconds(30f);
            Assert.True(e.Time.RealTime < e.NoticeUntil, "the notice went away while nothing is saved");

            // With the directory gone the next step can save: the prefs stop being dirty and the
            // notice has expired by then.
            Directory.Delete(tmp);
            e.Step();
            Assert.False(e.Prefs.IsDirty);
            Assert.True(e.Time.RealTime >= e.NoticeUntil, "the notice stays after a save succeeded");
        }
        finally { e.Dispose(); }
        Assert.DoesNotContain(e.Log.Captured!, l => l.Text.Contains("not saved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_still_failing_at_exit_is_said_in_a_last_line()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "prefs.json.tmp"));
        var e = new GameEngine(new EngineSettings { EchoLog = false, CaptureLog = true, DataDirectory = _dir });
        e.Prefs.SetInt("Cash", 100);
        e.Step();
        e.Dispose();
        var last = e.Log.Captured![^1];
        Assert.Equal(LogLevel.Warning, last.Level);
        Assert.Contains("not saved", last.Text);
    }

    public enum LockBlocker { DirectoryInItsPlace, DataDirectoryUnderAFile }

    [Theory]
    [InlineData(LockBlocker.DirectoryInItsPlace)]
    [InlineData(LockBlocker.DataDirectoryUnderAFile)]
    public void A_lock_that_cannot_be_taken_saves_nothing_and_says_so_on_screen_in_the_log_and_at_exit(LockBlocker blocker)
    {
        string dataDir = _dir;
        if (blocker == LockBlocker.DirectoryInItsPlace) Directory.CreateDirectory(Path.Combine(_dir, DirectoryLock.FileName));
        else
        {
            // No directory can be made beneath an ordinary file, so here the data directory itself
            // fails, and the lock with it.
            File.WriteAllText(Path.Combine(_dir, "file"), "");
            dataDir = Path.Combine(_dir, "file", "data");
        }
        var e = new GameEngine(new EngineSettings { EchoLog = false, CaptureLog = true, DataDirectory = dataDir });
        e.Prefs.SetInt("Cash", 100);
        e.Step();
        Assert.NotNull(e.Prefs.NotSavingReason);
        Assert.Contains("Progress is not saved in this run", e.Notice);
        // One about the lock (a directory that cannot be made also says the log goes to the terminal).
        var warning = Assert.Single(e.Log.Captured!, l => l.Level == LogLevel.Warning && l.Text.Contains(DirectoryLock.FileName, StringComparison.Ordinal));
        Assert.Contains("not saved", warning.Text);
        // Cash was set, yet a missing lock is reported as a warning only; a save tried and failed
        // would have raised this count.
        Assert.Equal(0, e.Log.ErrorCount);
        e.Dispose();
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json")));
        Assert.Contains("not saved", e.Log.Captured![^1].Text);
    }
}
