namespace Deadwave.Window.Tests;

/// <summary>Brightness and render scale change the 3D picture in a real window, and leave the interface as it is.</summary>
public sealed class PictureSettingsWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-picture-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    (byte[] Px, int W, int H) Shot(string name, string settings)
    {
        var path = Path.Combine(_dir, name + ".png");
        var r = AppProcess.Run(TimeSpan.FromSeconds(120), "--size", "960x540", "--screenshot", path, "--data-dir", Path.Combine(_dir, name),
            "--exec", $"click ConsentCanvas/ConsentPanel/Card/Accept; wait 0.3; {settings} level 0 0; wait 1; skip; wait 2; quit");
        Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
        return Png.Load(path);
    }

    static double Mean(byte[] px, int w, int x0, int x1, int y0, int y1)
    {
        double sum = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * w + x) * 4;
                sum += px[i] + px[i + 1] + px[i + 2];
            }
        return sum / ((x1 - x0) * (y1 - y0) * 3.0);
    }

    /// <summary>Mean step between neighbouring pixels: a picture drawn smaller and stretched has softer edges.</summary>
    static double Sharpness(byte[] px, int w, int x0, int x1, int y0, int y1)
    {
        double sum = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1 - 1; x++)
            {
                int i = (y * w + x) * 4;
                sum += Math.Abs(px[i] - px[i + 4]) + Math.Abs(px[i + 1] - px[i + 5]) + Math.Abs(px[i + 2] - px[i + 6]);
            }
        return sum / ((x1 - x0 - 1) * (y1 - y0));
    }

    [WindowFact]
    public void BrightnessScalesThePictureAndRenderScaleSoftensIt()
    {
        var normal = Shot("normal", "");
        var dim = Shot("dim", "set brightness 50;");
        var soft = Shot("soft", "set render_scale 50;");
        // The sky and the yard, above the gun and clear of the HUD's corners.
        double a = Mean(normal.Px, normal.W, 200, 760, 60, 300), b = Mean(dim.Px, dim.W, 200, 760, 60, 300);
        Assert.InRange(b / a, 0.4, 0.62);
        // The HUD's figures are drawn after the picture: as bright as ever.
        static int White(byte[] px, int w) => Png.Count(px, w, 749, 941, 454, 513, static (r, g, b) => r > 225 && g > 225 && b > 225);
        Assert.True(White(normal.Px, normal.W) > 100, $"white ammunition figures: {White(normal.Px, normal.W)}");
        Assert.InRange(White(dim.Px, dim.W), 0.8 * White(normal.Px, normal.W), 1.2 * White(normal.Px, normal.W));
        double sa = Sharpness(normal.Px, normal.W, 200, 760, 60, 300), sc = Sharpness(soft.Px, soft.W, 200, 760, 60, 300);
        Assert.True(sc < 0.85 * sa, $"sharpness at half render scale {sc} against {sa}");
        Assert.InRange(Mean(soft.Px, soft.W, 200, 760, 60, 300) / a, 0.95, 1.05);
    }
}
