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

    /// <summary>
    /// Dark specks in rows y0..y1: dark pixels with light on all four sides <paramref name="reach"/> pixels away,
    /// as a thrown chunk against the sky; lines, edges and large dark shapes do not count.
    /// </summary>
    static int Specks(byte[] px, int w, int h, int y0, int y1, int reach = 6)
    {
        int Sum(int x, int y) { int i = (y * w + x) * 4; return px[i] + px[i + 1] + px[i + 2]; }
        int n = 0;
        for (int y = Math.Max(y0, reach); y < Math.Min(y1, h - reach); y++)
            for (int x = reach; x < w - reach; x++)
            {
                int d = Sum(x, y);
                if (d >= 200) continue;
                if (Sum(x - reach, y) > d + 150 && Sum(x + reach, y) > d + 150 && Sum(x, y - reach) > d + 150 && Sum(x, y + reach) > d + 150) n++;
            }
        return n;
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

        // Debris: dark chunks thrown up against the sky, far more specks than the same view shows without.
        int top = h / 8, horizon = h * 11 / 20;
        int specksCalm = Specks(calm, w, h, top, horizon), specksBlast = Specks(blast, w, h, top, horizon);
        Assert.True(specksBlast > specksCalm + 40, $"dark specks against the sky: {specksBlast} with the blast, {specksCalm} without");
    }
}
