/*
 * Runs the game as a separate process and checks what its window host leaves behind: exit code,
 * output lines, screenshot size, log and timing file. Tests that need a known display size start
 * their own virtual display through xvfb-run, while the others use the current display or take it
 * away. Every run gets the test's temporary folder as its data directory, so files written there
 * beforehand act as saved settings and files found there afterwards are the run's own.
 */
namespace Deadwave.Window.Tests;

public class WindowHostTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's preferences or log.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void Window_run_writes_a_screenshot_of_the_window_size_and_at_most_one_line_about_sound()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var r = AppProcess.Run(TimeSpan.FromSeconds(90), "--frames", "120", "--screenshot", shot, "--data-dir", _dir);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("summary: ", r.Stdout);
        Assert.Equal((1280, 720), AppProcess.PngSize(shot));
        // Without a sound device the game's own warning is the only line about it; with one there is none.
        var aboutSound = (r.Stdout + "\n" + r.Stderr).Split('\n')
            .Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase) || l.Contains("ALSA", StringComparison.Ordinal)).ToList();
        Assert.True(aboutSound.Count <= 1, string.Join("\n", aboutSound));
    }

    /// <summary>
    /// A plain Fact, since the test brings its own display and does not need DISPLAY to be set;
    /// without xvfb-run it returns early and counts as passed.
    /// </summary>
    [Fact]
    public void Fullscreen_draws_and_lays_out_at_the_size_of_a_larger_display()
    {
        if (!AppProcess.HasXvfbRun()) return;
        var shot = Path.Combine(_dir, "full.png");
        // A display of its own, larger than the default window and of a known size.
        var r = AppProcess.RunUnder(new[] { "xvfb-run", "-a", "-s", "-screen 0 1600x900x24" }, TimeSpan.FromSeconds(90), null,
            "--fullscreen", "--frames", "60", "--screenshot", shot, "--data-dir", _dir, "--exec", "wait 0.5; ui ConsentCanvas");
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal((1600, 900), AppProcess.PngSize(shot));
        // The interface is laid out for the display too: the first-run consent card sits at its middle.
        var m = System.Text.RegularExpressions.Regex.Match(r.Stderr + r.Stdout, @"ConsentCanvas/ConsentPanel/Card Image \(([\d.]+), [\d.]+, ([\d.]+)×");
        Assert.True(m.Success, r.Stderr);
        double x = double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        double w = double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The middle of a 1600 wide display is 800, and x plus half the width must match it to one
        // decimal place. A card laid out for the default 1280 width would be centred on 640.
        Assert.Equal(800, x + w / 2, 1);
    }

    [Fact]
    public void A_remembered_size_larger_than_the_display_and_a_place_off_it_are_not_used_and_each_is_warned()
    {
        if (!AppProcess.HasXvfbRun()) return;
        // The preferences must be in place before the process starts. Size and place are both
        // impossible on the 1600×900 display used below, so one run has to produce both warnings.
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "{\"version\":1,\"values\":{"
            + "\"Window.Width\":{\"type\":\"int\",\"value\":4000},\"Window.Height\":{\"type\":\"int\",\"value\":3000},"
            + "\"Window.X\":{\"type\":\"int\",\"value\":9000},\"Window.Y\":{\"type\":\"int\",\"value\":-5000}}}");
        var shot = Path.Combine(_dir, "shot.png");
        var r = AppProcess.RunUnder(new[] { "xvfb-run", "-a", "-s", "-screen 0 1600x900x24" }, TimeSpan.FromSeconds(90), null,
            "--frames", "30", "--screenshot", shot, "--data-dir", _dir);
        Assert.True(r.ExitCode == 0, r.Stderr);
        string output = r.Stdout + r.Stderr;
        Assert.Contains("remembered window size 4000x3000 is larger than this display (1600x900)", output);
        Assert.Contains("remembered window place 9000,-5000 is off this display", output);
        var (w, h) = AppProcess.PngSize(shot);
        // Only an upper limit is checked, so the test does not fix which size the game falls back
        // to.
        Assert.True(w <= 1600 && h <= 900, $"the window is {w}x{h}");
    }

    [Fact]
    public void Without_a_display_the_window_host_names_the_way_out()
    {
        // A null value makes AppProcess remove the variable from the child's environment. Both are
        // removed so that neither an X11 nor a Wayland session on the test machine can supply a
        // display.
        var r = AppProcess.Run(TimeSpan.FromSeconds(60), new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "5", "--data-dir", _dir);
        Assert.Equal(1, r.ExitCode);
        // Exactly one line is allowed on the error stream, so a stack trace or extra library
        // output fails the test.
        var line = Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
    }

    [WindowFact]
    public void A_window_run_reports_when_its_first_frame_showed_and_a_bad_script_still_ends_it_at_once()
    {
        var bench = Path.Combine(_dir, "bench.json");
        // Started before the process and read after it has exited, so it spans the whole run and
        // is an upper bound for the launch time the game reports.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var r = AppProcess.Run(TimeSpan.FromSeconds(90), "--frames", "3", "--bench", bench, "--data-dir", _dir);
        double outside = clock.Elapsed.TotalSeconds;
        Assert.True(r.ExitCode == 0, r.Stderr);
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(bench)))
        {
            // Counted from the process's own start, which came after this clock started.
            Assert.InRange(doc.RootElement.GetProperty("launchToFirstFrameSeconds").GetDouble(), 0.01, outside);
        }
        Assert.Contains("first frame shown ", File.ReadAllText(Path.Combine(_dir, "deadwave.log")));

        // The menu is built on a start-up thread while the window opens: its errors still end the run as before.
        var bad = AppProcess.Run(TimeSpan.FromSeconds(60), "--frames", "3", "--data-dir", _dir, "--exec", "wait 1; frobnicate");
        // An unknown script command ends with code 2, distinct from the 1 given when there is no
        // display. The missing summary line shows that the run did not go on to a normal finish.
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("frobnicate", Assert.Single(bad.Stderr.Trim().Split('\n')));
        Assert.DoesNotContain("summary: ", bad.Stdout);
    }
}
