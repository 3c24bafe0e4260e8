using RL = Raylib_cs;

namespace Deadwave.Window.Tests;

/// <summary>The menu's screens in a real window: the gun store's bars, the map's buttons and the loading bar are drawn filled in.</summary>
public class MenuWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-menu-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    const string Accept = "click ConsentCanvas/ConsentPanel/Card/Accept; wait 0.3; ";
    const string ToGuns = Accept + "click MenuCanvas/MainMenu/LiveMenu/Buttons/Play; wait 0.5; ";
    const string ToMap = ToGuns + "click MenuCanvas/MainMenu/GunSelection/Play; wait 0.5; ";

    static byte[] Pixels(string path, out int w)
    {
        var (px, width, _) = Png.Load(path);
        w = width;
        return px;
    }

    byte[] Shot(string name, string script, out int w)
    {
        var path = Path.Combine(_dir, name);
        // Each picture starts from the same fresh profile.
        var data = Path.Combine(_dir, name + "-data");
        var r = AppProcess.Run(TimeSpan.FromSeconds(120), "--exec", "wait 0.5; " + script + "; quit", "--size", "1280x720", "--screenshot", path, "--data-dir", data);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var errors = (r.Stderr + "\n" + r.Stdout).Split('\n').Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        return Pixels(path, out w);
    }

    /// <summary>Pixels in a screen box that match a colour test.</summary>
    static int Count(byte[] px, int w, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * w + x) * 4;
                if (match(px[i], px[i + 1], px[i + 2])) n++;
            }
        return n;
    }

    static bool Orange(byte r, byte g, byte b) => r > 200 && g > 100 && g < 190 && b < 90;
    static bool Red(byte r, byte g, byte b) => r > 170 && g < 90 && b < 80;

    [WindowFact]
    public void TheGunStoreMapAndLoadingScreenAreDrawnFilledIn()
    {
        // Rating bars: the left card, below the name and description.
        var guns = Shot("guns.png", ToGuns + "wait 1", out int w);
        var menu = Shot("menu.png", Accept + "wait 0.5", out _);
        int bars = Count(guns, w, 200, 270, 470, 600, Orange);
        Assert.True(bars > 1500, $"{bars} orange bar pixels on the gun screen");
        Assert.True(Count(menu, w, 200, 270, 470, 600, Orange) < bars / 10, "the live menu shows the bars too");
        // The model on the stand changes with the gun shown.
        var next = Shot("next.png", ToGuns + "click MenuCanvas/MainMenu/GunSelection/Next; wait 1", out _);
        int changed = 0;
        for (int y = 200; y < 470; y++)
            for (int x = 640; x < 1120; x++)
            {
                int i = (y * w + x) * 4;
                if (Math.Abs(guns[i] - next[i]) + Math.Abs(guns[i + 1] - next[i + 1]) + Math.Abs(guns[i + 2] - next[i + 2]) > 40) changed++;
            }
        Assert.True(changed > 1500, $"only {changed} pixels of the stand changed from one gun to the next");

        // Map: the current level's button is lit, the others are dark.
        var map = Shot("map.png", ToMap + "wait 1", out _);
        int current = Count(map, w, 170, 503, 240, 573, (r, g, b) => r > 180 && b < 110 && r > g + 60);
        Assert.True(current > 3000, $"{current} lit pixels where the current level's button should be");

        // Loading: part of the bar filled, from the left.
        var loading = Shot("loading.png", ToMap + "click MenuCanvas/MainMenu/MapSelection/Play; wait 0.35", out _);
        int left = Count(loading, w, 200, 425, 500, 455, Red), right = Count(loading, w, 900, 425, 1080, 455, Red);
        Assert.True(left > 3000, $"{left} filled pixels at the bar's start");
        Assert.True(right < left / 5, "the bar is full already, or filled from the wrong end");
    }
}
