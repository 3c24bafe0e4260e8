using RL = Raylib_cs;

namespace Deadwave.Window.Tests;

/// <summary>Widgets in a real window: a scripted click shows in the next picture.</summary>
public class UiWindowTests : IDisposable
{
    // The sandbox panel's button at 1280×720: 270×44 canvas units, 48 below the top of a 300×420 panel
    // that sits 12 in from the right edge and 85 from the top, drawn at three quarters size from that corner.
    const int ButtonX0 = 1055, ButtonX1 = 1256, ButtonY0 = 122, ButtonY1 = 153;
    const int PanelX0 = 1045, PanelX1 = 1266, PanelY0 = 87, PanelY1 = 398;

    string Output = "";
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-ui-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static byte[] Pixels(string path, out int w, out int h)
    {
        var (px, width, height) = Png.Load(path);
        (w, h) = (width, height);
        return px;
    }

    string Shot(string name, string script, int seconds = 3)
    {
        var path = Path.Combine(_dir, name);
        var r = AppProcess.Run(TimeSpan.FromSeconds(120), "--exec", script, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", "1280x720", "--screenshot", path, "--data-dir", _dir);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var errors = (r.Stderr + "\n" + r.Stdout).Split('\n').Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Output = r.Stdout + r.Stderr;
        return path;
    }

    [WindowFact]
    public void A_scripted_click_on_the_sandbox_button_changes_its_label_on_screen()
    {
        var before = Pixels(Shot("before.png", "scene Sandbox; wait 2"), out int w, out int h);
        var after = Pixels(Shot("after.png", "scene Sandbox; wait 1; click SandboxUi/Panel/ClickButton; wait 1"), out int w2, out int h2);
        Assert.Contains("clicked 'SandboxUi/Panel/ClickButton'", Output);
        Assert.Equal((1280, 720), (w, h));
        Assert.Equal((w, h), (w2, h2));

        int redBefore = 0, redAfter = 0, changed = 0, changedOutside = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                bool inButton = x >= ButtonX0 && x < ButtonX1 && y >= ButtonY0 && y < ButtonY1;
                int d = Math.Abs(before[i] - after[i]) + Math.Abs(before[i + 1] - after[i + 1]) + Math.Abs(before[i + 2] - after[i + 2]);
                if (inButton)
                {
                    if (before[i] > 150 && before[i + 1] < 90) redBefore++;
                    if (after[i] > 150 && after[i + 1] < 90) redAfter++;
                    if (d > 60) changed++;
                }
                else if (d > 60 && x >= PanelX0 && x < PanelX1 && y >= PanelY0 && y < PanelY1) changedOutside++;
            }
        int area = (ButtonX1 - ButtonX0) * (ButtonY1 - ButtonY0);
        // The button is there in both pictures, and its label (only) has changed.
        Assert.True(redBefore > area / 2 && redAfter > area / 2, $"button face: {redBefore} and {redAfter} red pixels of {area}");
        Assert.True(changed > 150, $"only {changed} pixels of the button changed: the label did not change");
        Assert.True(changedOutside < changed / 4, $"{changedOutside} pixels changed elsewhere on the panel");
    }

    [WindowFact]
    public void An_unchecked_box_reads_as_empty_and_a_checked_one_as_filled()
    {
        const string Play = "level 0 0; until panel cutscene 30; skip; until panel playing 10; wait 1";
        // A level takes a while to load on a busy machine: the script waits for it and quits on its own.
        var off = Pixels(Shot("off.png", Play + "; quit", 60), out int w, out _);
        var on = Pixels(Shot("on.png", Play + "; click ControlsCanvas/Controls/PlayerHud/AutoFire/Box; wait 0.5; quit", 60), out _, out _);
        Assert.Contains("clicked 'ControlsCanvas/Controls/PlayerHud/AutoFire/Box'", Output);
        // The in-game auto-fire box: 40×40 with its right edge 130 in from the window's, centred 55 below the top.
        const int cx = 1280 - 150, cy = 55;
        int Brightness(byte[] px, int x, int y) { int i = (y * w + x) * 4; return px[i] + px[i + 1] + px[i + 2]; }
        int Middle(byte[] px)
        {
            int sum = 0;
            for (int y = cy - 5; y <= cy + 5; y++) for (int x = cx - 5; x <= cx + 5; x++) sum += Brightness(px, x, y);
            return sum / 121;
        }
        Assert.True(Middle(off) < 150, $"the unchecked box is filled: brightness {Middle(off)} of 765 in its middle");
        Assert.True(Middle(on) > 250, $"the checked box looks empty: brightness {Middle(on)} in its middle");
        // Off still shows where the box is: a light rim round the dark well.
        Assert.True(Brightness(off, cx - 19, cy) > 450, $"no rim on the unchecked box ({Brightness(off, cx - 19, cy)})");
    }
}
