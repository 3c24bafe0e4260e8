/*
 * Draws one wall under a four by four grid of short-range lamps and checks that each lamp lights
 * its own spot while the gap between lamps stays black. The scene is built and stepped once, then
 * a window is opened, one frame is copied out as RGBA bytes and the window is closed. The checks
 * run afterwards on that copy, using the camera's own matrix to turn world points into pixels.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Engine.Raylib;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Deadwave.Window.Tests;

/// <summary>Point lights are picked per object: a wall takes all sixteen lamps in front of it, whatever else the scene holds.</summary>
public class PointLightTests
{
    const int W = 480, H = 320;

    [WindowFact]
    public void Sixteen_lamps_each_light_their_spot_on_one_wall()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true, Headless = false });
        var scene = e.Scenes.Active;
        RenderWorld.Of(e).Settings.AmbientColor = Color.Black;
        var camObj = scene.Create("Camera");
        camObj.Add<Camera>(c => { c.FieldOfView = 70f; c.ClearMode = CameraClearMode.SolidColor; c.BackgroundColor = Color.Black; });
        var wall = scene.Create("Wall");
        wall.Transform.Position = new Vector3(0, 0, 6f);
        wall.Add<MeshRenderer>(r => { r.Mesh = Mesh.Box(new Vector3(9f, 6f, 0.1f)); r.Material = Material.Lit(Color.White); });

        // Decoys first, nearer the camera than the wall's lamps: a pick by distance to the camera would take them.
        for (int i = 0; i < 24; i++)
        {
            // The decoys reach from z = -3 to at most z = -1, so they add no light to the wall,
            // whose front face is at z = 5.95.
            var d = scene.Create("Decoy" + i);
            d.Transform.Position = new Vector3(-6f + i * 0.5f, 0, -3f);
            d.Add<Light>(l => { l.Kind = LightKind.Point; l.Range = 2f; l.Intensity = 3f; });
        }
        var spots = new List<Vector3>();
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
            {
                // Each lamp hangs 0.35 in front of the wall, so its range of 0.65 covers a circle
                // of radius √(0.65² − 0.35²) ≈ 0.55. Lamps are at least 1.4 apart, so the circles
                // never meet, and no lamp can hide a missing neighbour.
                var p = new Vector3(-3f + 2f * x, -2.1f + 1.4f * y, 5.6f);
                spots.Add(p with { Z = 5.95f });
                var lamp = scene.Create($"Lamp{x}{y}");
                lamp.Transform.Position = p;
                lamp.Add<Light>(l => { l.Kind = LightKind.Point; l.Range = 0.65f; l.Intensity = 2f; l.Color = new Color(1f, 0.9f, 0.8f); });
            }
        e.Step();

        R.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        R.InitWindow(W, H, "point light test");
        byte[] px;
        try
        {
            using var renderer = new SceneRenderer(e);
            px = Capture(renderer);
        }
        finally
        {
            R.CloseWindow();
        }

        var viewProj = CameraMath.ViewProjection(camObj.Get<Camera>()!, (float)W / H);
        int Lum(Vector3 world)
        {
            Assert.True(CameraMath.WorldToViewport(viewProj, world, 0, 0, W, H, out var s));
            int i = ((int)s.Y * W + (int)s.X) * 4;
            return px[i] + px[i + 1] + px[i + 2];
        }
        // Between four spots the wall is out of every lamp's reach.
        Assert.True(Lum(new Vector3(-2f, -1.4f, 5.95f)) < 6, "the wall is lit where no lamp reaches");
        // The threshold is an average of 40 per channel over the three summed channels.
        var dark = spots.Where(s => Lum(s) < 3 * 40).ToList();
        Assert.True(dark.Count == 0, $"{dark.Count} of 16 lamps left their spot dark, first at {dark.FirstOrDefault()}");
    }

    static unsafe byte[] Capture(SceneRenderer renderer)
    {
        R.BeginDrawing();
        R.ClearBackground(RL.Color.Black);
        renderer.Render(W, H);
        // The frame is read before EndDrawing swaps the buffers.
        var img = R.LoadImageFromScreen();
        R.EndDrawing();
        R.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[W * H * 4];
        // The pixels are copied into a managed array because UnloadImage frees the image's own
        // memory.
        new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
        R.UnloadImage(img);
        return bytes;
    }
}
