using RL = Raylib_cs;

namespace Deadwave.Window.Tests;

/// <summary>A barrel going off in the test chapter, seen from the player's start: a fireball and thrown debris.</summary>
public class BlastWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-blast-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static (byte[] Rgba, int W, int H) Shot(string dir, string name, string script, string? mustSay = null)
    {
        var path = Path.Combine(dir, name + ".png");
        var r = AppProcess.Run(TimeSpan.FromSeconds(120), "--seed", "7", "--size", "1280x720", "--exec", script, "--screenshot", path, "--data-dir", Path.Combine(dir, name));
        Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
        if (mustSay != null)
        {
            var log = File.ReadAllText(Path.Combine(dir, name, "deadwave.log"));
            Assert.True(log.Contains(mustSay), $"the run never logged \"{mustSay}\":\n{log}");
        }
        return Png.Load(path);
    }

    [WindowFact]
    public void A_barrel_blast_shows_a_fireball_and_debris_against_the_sky()
    {
        // A loaded machine (tests side by side, software drawing) can take seconds to build the level.
        const string start = "level 0 1; wait 6; ";
        var (calm, w, h) = Shot(_dir, "calm", start + "wait 0.5; quit");
        var (blast, _, _) = Shot(_dir, "blast", start + "explode Barrel; wait 0.5; quit", mustSay: "setting off");

        // Fire: orange to yellow, bright and warm, far more of it than the wooden crates show without a blast.
        static bool Fire(int r, int g, int b) => r > 180 && r > g + 40 && g > 60 && b < g - 30;
        int fireCalm = Png.Count(calm, w, 0, h, Fire), fireBlast = Png.Count(blast, w, 0, h, Fire);
        Assert.True(fireBlast > fireCalm + 3000, $"fire-coloured pixels: {fireBlast} with the blast, {fireCalm} without");

        // Debris: dark chunks thrown up against the sky, where nothing dark stands otherwise.
        static bool Dark(int r, int g, int b) => r + g + b < 200;
        int top = h / 8, horizon = h * 2 / 5;
        int darkCalm = Png.Count(calm, w, top, horizon, Dark), darkBlast = Png.Count(blast, w, top, horizon, Dark);
        Assert.True(darkBlast > darkCalm + 40, $"dark pixels in the sky: {darkBlast} with the blast, {darkCalm} without");
    }
}
