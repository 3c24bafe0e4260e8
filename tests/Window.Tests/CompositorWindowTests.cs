using System.Numerics;
using Deadwave.Engine;
using Deadwave.Engine.Raylib;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Deadwave.Window.Tests;

/// <summary>
/// A camera's image effects and overlays come out of one compositing pass: the first overlay is blended in there
/// and the rest drawn after, and a camera in a corner of the screen reads its own picture, not a shifted one, also
/// when it draws at a smaller render scale.
/// </summary>
public class CompositorWindowTests
{
    const int W = 480, H = 320;
    const int CardLayer = 9;

    [WindowFact]
    public void Overlays_show_over_the_graded_picture_and_a_corner_camera_shows_its_own_view()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true, Headless = false });
        var scene = e.Scenes.Active;
        RenderWorld.Of(e).Settings.SunShadows = false;
        var main = scene.Create("Camera");
        main.Add<Camera>(c => { c.ClearMode = CameraClearMode.SolidColor; c.BackgroundColor = new Color(0.5f, 0.5f, 0.5f); c.CullingMask = ~(1 << CardLayer); });
        main.Add<PostEffect>(p => { p.Kind = PostEffectKind.Vignette; p.Intensity = 1f; });
        var red = new SceneObject("Red", main.Transform).Add<OverlayRenderer>(o => { o.Color = new Color(1f, 0f, 0f, 0.5f); o.Enabled = false; });
        var blue = new SceneObject("Blue", main.Transform).Add<OverlayRenderer>(o => { o.Color = new Color(0f, 0f, 1f, 0.25f); o.Enabled = false; });
        // Top right of the screen: red behind a green card that fills the left half of its view, greyed, drawn at
        // half size and stretched back over its viewport.
        var side = scene.Create("Side");
        side.Add<Camera>(c =>
        {
            c.ClearMode = CameraClearMode.SolidColor;
            c.BackgroundColor = new Color(1f, 0f, 0f);
            c.CullingMask = 1 << CardLayer;
            c.Depth = 1;
            c.Viewport = new ViewportRect(0.55f, 0.1f, 0.4f, 0.4f);
            c.RenderScale = 0.5f;
        });
        side.Add<PostEffect>(p => { p.Kind = PostEffectKind.Desaturate; p.Intensity = 1f; });
        var card = scene.Create("Card");
        card.Layer = CardLayer;
        card.Transform.Position = new Vector3(-1.5f, 0f, 3f);
        card.Add<MeshRenderer>(r => { r.Mesh = Mesh.Box(new Vector3(3f, 8f, 0.1f)); r.Material = Material.UnlitColor(new Color(0f, 1f, 0f)); });
        e.Step();

        R.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        R.InitWindow(W, H, "compositor test");
        byte[] plain, covered;
        try
        {
            using var renderer = new SceneRenderer(e);
            plain = DrawAndCapture(renderer);
            red.Enabled = true;
            blue.Enabled = true;
            e.Step();
            covered = DrawAndCapture(renderer);
        }
        finally
        {
            R.CloseWindow();
        }

        // The vignette darkens the corner against a point nearer the middle.
        Assert.True(Pixel(plain, 3, H - 4).X < Pixel(plain, 120, 200).X - 20, $"corner {Pixel(plain, 3, H - 4)}, inner {Pixel(plain, 120, 200)}");
        foreach (var (x, y) in new[] { (120, 200), (3, H - 4), (W / 2, H - 30) })
        {
            var under = Pixel(plain, x, y);
            var expected = Vector3.Lerp(Vector3.Lerp(under, new Vector3(255f, 0f, 0f), 0.5f), new Vector3(0f, 0f, 255f), 0.25f);
            AssertNear(expected, Pixel(covered, x, y), $"overlaid at ({x}, {y}) over {under}");
        }
        // The corner camera: greyed green on the left of its viewport, greyed red on the right, overlays not on it.
        float green = 0.587f * 255f, redGrey = 0.299f * 255f;
        foreach (var px in new[] { plain, covered })
        {
            AssertNear(new Vector3(green), Pixel(px, 312, 96), "left of the corner view");
            AssertNear(new Vector3(redGrey), Pixel(px, 410, 96), "right of the corner view");
        }
    }

    static Vector3 Pixel(byte[] px, int x, int y)
    {
        int i = (y * W + x) * 4;
        return new Vector3(px[i], px[i + 1], px[i + 2]);
    }

    static void AssertNear(Vector3 expected, Vector3 got, string what)
    {
        var d = Vector3.Abs(expected - got);
        Assert.True(MathF.Max(d.X, MathF.Max(d.Y, d.Z)) <= 3f, $"{what}: drawn {got}, expected {expected}");
    }

    static unsafe byte[] DrawAndCapture(SceneRenderer renderer)
    {
        R.BeginDrawing();
        R.ClearBackground(RL.Color.Black);
        renderer.Render(W, H);
        var img = R.LoadImageFromScreen();
        R.EndDrawing();
        R.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[W * H * 4];
        new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
        R.UnloadImage(img);
        return bytes;
    }
}
