using System.Text.Json;
using RL = Raylib_cs;

namespace Deadwave.Window.Tests;

/// <summary>The sniper view drawn: once the bot has scoped in, the lens covers the screen's edges and shows the field.</summary>
public class SniperWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-sniper-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static double MeanLuma(byte[] px, int w, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * w + x) * 4;
                sum += 0.299 * px[i] + 0.587 * px[i + 1] + 0.114 * px[i + 2];
            }
        return sum / ((x1 - x0) * (y1 - y0));
    }

    [WindowFact]
    public void The_scope_darkens_the_edges_and_shows_the_valley_through_its_lens()
    {
        var shot = Path.Combine(_dir, "scope.png");
        // The bot scopes in at once; the lens comes up 0.7 s later and it does not fire before 1.4 s.
        var r = AppProcess.Run(TimeSpan.FromSeconds(120), "--autoplay", "--seed", "2", "--size", "1280x720", "--exec", "scene SniperView; wait 1.1; quit", "--screenshot", shot, "--data-dir", _dir);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var line = r.Stdout.Split('\n').Single(l => l.StartsWith("summary: ", StringComparison.Ordinal));
        using var summary = JsonDocument.Parse(line["summary: ".Length..]);
        Assert.Equal(0, summary.RootElement.GetProperty("bullets").GetInt32());
        var (px, w, h) = Png.Load(shot);

        // Outside the round lens, left and right of it, the view is black.
        Assert.True(MeanLuma(px, w, 0, h / 3, w / 12, h * 2 / 3) < 8, "the left edge is not covered by the scope");
        Assert.True(MeanLuma(px, w, w - w / 12, h / 3, w, h * 2 / 3) < 8, "the right edge is not covered by the scope");
        // Through the lens, beside the reticle: the lit field.
        Assert.True(MeanLuma(px, w, w / 2 + 40, h / 2 + 40, w / 2 + 200, h / 2 + 160) > 35, "nothing shows through the lens");
    }
}
