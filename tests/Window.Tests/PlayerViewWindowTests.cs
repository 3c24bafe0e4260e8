using System.Text.Json;
using RL = Raylib_cs;

namespace Deadwave.Window.Tests;

/// <summary>The player's view in the test chapter while the bot fights: the gun in the hands, the crosshair and the HUD.</summary>
public class PlayerViewWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-view-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void The_player_view_shows_the_gun_the_crosshair_and_the_ammunition_while_enemies_are_hit()
    {
        var path = Path.Combine(_dir, "view.png");
        var r = AppProcess.Run(TimeSpan.FromSeconds(120), "--autoplay", "--seed", "1", "--size", "1280x720",
            "--exec", "level 0 0; wait 7; quit", "--screenshot", path, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
        var line = r.Stdout.Split('\n').Single(l => l.StartsWith("summary: ", StringComparison.Ordinal));
        var summary = JsonDocument.Parse(line["summary: ".Length..]).RootElement;
        Assert.True(summary.GetProperty("hits").GetInt32() >= 1, line);
        Assert.Equal("playing", summary.GetProperty("panel").GetString());

        var (px, w, h) = Png.Load(path);
        // The gun: near-black metal in the lower right, where the arena's floor and walls are far lighter; left of
        // the gun's dark-backed corner block, whose backing would pass for metal.
        int gun = Png.Count(px, w, w * 6 / 10, w - 364 * w / 1280, h * 6 / 10, h, static (r, g, b) => r + g + b < 120);
        Assert.True(gun > 4000, $"dark gun pixels in the lower right: {gun}");
        // The crosshair: bright bars around the centre.
        int cross = Png.Count(px, w, w / 2 - 110, w / 2 + 110, h / 2 - 110, h / 2 + 110, static (r, g, b) => r > 225 && g > 225 && b > 225);
        Assert.True(cross > 20, $"bright crosshair pixels near the centre: {cross}");
        // The ammunition "magazine/reserve" in large white figures in the corner block, bottom right.
        int ammo = Png.Count(px, w, w * 78 / 100, w * 98 / 100, h * 84 / 100, h * 95 / 100, static (r, g, b) => r > 225 && g > 225 && b > 225);
        Assert.True(ammo > 150, $"bright ammunition text pixels: {ammo}");
    }

}
