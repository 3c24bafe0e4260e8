namespace Deadwave.Window.Tests;

public class WindowHostTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void Window_run_writes_a_screenshot_of_the_window_size()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var r = AppProcess.Run(TimeSpan.FromSeconds(90), "--frames", "120", "--screenshot", shot, "--data-dir", _dir);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("summary: ", r.Stdout);
        Assert.Equal((1280, 720), AppProcess.PngSize(shot));
    }

    [Fact]
    public void Without_a_display_the_window_host_names_the_way_out()
    {
        var r = AppProcess.Run(TimeSpan.FromSeconds(60), new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "5", "--data-dir", _dir);
        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
    }
}
