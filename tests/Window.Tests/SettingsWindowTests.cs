/*
 * Runs the game at a very small and a very large display size and checks that the settings widgets
 * lie inside the window. A script opens the settings screen, visits each tab and has the game
 * print its widgets' rectangles. The test then reads those rectangles back from the output, so it
 * depends on the exact text of that listing.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Deadwave.Window.Tests;

/// <summary>The settings screen in a real window at the smallest and largest sizes: every widget of every tab is on screen.</summary>
public sealed class SettingsWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-settings-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    const string Overlays = "MenuCanvas/MainMenu/Overlays";

    /// <summary>
    /// The listing is printed once per tab, after a short wait, because a single listing at the end
    /// would describe only the last tab opened.
    /// </summary>
    static string Script()
    {
        var s = "wait 0.5; click ConsentCanvas/ConsentPanel/Card/Accept; wait 0.3; click MenuCanvas/MainMenu/LiveMenu/Buttons/Settings; wait 0.3; " +
                $"click {Overlays}/SettingPanel/Card/AllSettings; wait 0.3; ";
        foreach (var tab in new[] { "Controls", "Mouseandpad", "Display", "Sound", "Game" })
            s += $"click {Overlays}/SettingsScreen/Card/Tab{tab}; wait 0.3; ui {Overlays}/SettingsScreen; ";
        return s + "quit";
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(3840, 2160)]
    public void EveryTabFitsTheWindow(int w, int h)
    {
        // Each size needs a display of its own, so without xvfb-run the test returns early and
        // counts as passed.
        if (!AppProcess.HasXvfbRun()) return;
        var shot = Path.Combine(_dir, $"settings-{w}.png");
        var r = AppProcess.RunUnder(new[] { "xvfb-run", "-a", "-s", $"-screen 0 {w}x{h}x24" }, TimeSpan.FromSeconds(120), null,
            "--size", $"{w}x{h}", "--screenshot", shot, "--data-dir", Path.Combine(_dir, $"data-{w}"), "--exec", Script());
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal((w, h), AppProcess.PngSize(shot));
        // The groups are path, x, y, width and height. Only x and y may be negative, so a widget
        // off the top or left is still matched and then fails below.
        var rects = Regex.Matches(r.Stdout + r.Stderr, @"(\S+/SettingsScreen\S*) \w+ \((-?[\d.]+), (-?[\d.]+), ([\d.]+)×([\d.]+)\)");
        // Guards against a changed listing format, which would leave the loop with nothing to
        // check.
        Assert.True(rects.Count > 5 * 20, $"the screen's widgets were not listed:\n{r.Stdout}");
        foreach (Match m in rects)
        {
            double F(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            double x = F(2), y = F(3), rw = F(4), rh = F(5);
            // Half a pixel of slack allows for rounding in the layout.
            Assert.True(x >= -0.5 && y >= -0.5 && x + rw <= w + 0.5 && y + rh <= h + 0.5, $"{m.Groups[1].Value} at ({x}, {y}, {rw}×{rh}) is outside {w}×{h}");
        }
    }
}
