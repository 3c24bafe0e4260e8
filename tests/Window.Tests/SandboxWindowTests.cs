using RL = Raylib_cs;

namespace Deadwave.Window.Tests;

/// <summary>The drawn sandbox, seen as a player would: a lit arena with characters in it.</summary>
public class SandboxWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-sandbox-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void Sandbox_shows_sky_a_sun_lit_floor_and_characters()
    {
        var shot = Path.Combine(_dir, "sandbox.png");
        var r = AppProcess.Run(TimeSpan.FromSeconds(120), "--exec", "scene Sandbox; wait 3", "--seconds", "4", "--screenshot", shot, "--data-dir", _dir);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var (px, w, h) = Png.Load(shot);

        // Not blank: brightness varies far more than a flat or nearly flat image.
        double sum = 0, sq = 0;
        int n = w * h;
        for (int i = 0; i < px.Length; i += 4) { double l = 0.299 * px[i] + 0.587 * px[i + 1] + 0.114 * px[i + 2]; sum += l; sq += l * l; }
        double sd = Math.Sqrt(sq / n - (sum / n) * (sum / n));
        Assert.True(sd > 25, $"luminance spread {sd:0.0} is too flat for a drawn scene");

        int all = w * (h / 5);
        // The top fifth is mostly sky: blue above red.
        int sky = Png.Count(px, w, 0, h / 5, (R, G, B) => B > R + 25 && B > 90);
        Assert.True(sky > all * 0.6, $"only {sky} of {all} top pixels look like sky");
        // The bottom fifth is lit floor: bright enough to be in sunlight, and not sky-blue.
        int floor = Png.Count(px, w, h * 4 / 5, h, (R, G, B) => R + G + B > 3 * 110 && B < R + 25);
        Assert.True(floor > all * 0.4, $"only {floor} of {all} bottom pixels look like a sun-lit floor");
        // Zombies' grey-green skin somewhere in the middle band (leaves are a deeper, bluer-less green).
        int skin = Png.Count(px, w, h / 4, h * 3 / 4, (R, G, B) => G > R + 6 && G > B + 12 && B * 10 > G * 6 && R * 10 > G * 7);
        Assert.True(skin > 150, $"only {skin} pixels of zombie skin: no characters in view");
    }
}
