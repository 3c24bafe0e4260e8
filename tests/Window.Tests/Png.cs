using RL = Raylib_cs;

namespace Deadwave.Window.Tests;

/// <summary>Reading a screenshot back and counting the pixels that pass a colour test.</summary>
static class Png
{
    public static unsafe (byte[] Rgba, int W, int H) Load(string path)
    {
        var img = RL.Raylib.LoadImage(path);
        Assert.True(img.Width > 0, $"{path} could not be read");
        RL.Raylib.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[img.Width * img.Height * 4];
        new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
        var result = (bytes, img.Width, img.Height);
        RL.Raylib.UnloadImage(img);
        return result;
    }

    /// <summary>Pixels in whole rows <paramref name="y0"/> up to <paramref name="y1"/> that pass the test.</summary>
    public static int Count(byte[] px, int w, int y0, int y1, Func<int, int, int, bool> test) => Count(px, w, 0, w, y0, y1, test);

    /// <summary>Pixels in the box from (x0, y0) up to (x1, y1) that pass the test.</summary>
    public static int Count(byte[] px, int w, int x0, int x1, int y0, int y1, Func<int, int, int, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * w + x) * 4;
                if (test(px[i], px[i + 1], px[i + 2])) n++;
            }
        return n;
    }
}
