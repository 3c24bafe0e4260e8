/*
 * Checks the renderer's output in three scenes: the colour of lit box faces, the shadow under a
 * block, and the order of opaque draws. Each test builds and steps its scene, opens a window,
 * draws one frame through DrawAndCapture and closes the window before judging the result. The
 * first two project world points with the camera's matrix and read the pixels found there. The
 * third ignores the pixels and reads the list of draws the renderer recorded.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Engine.Raylib;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Deadwave.Window.Tests;

/// <summary>
/// The scene renderer's pixels against the lighting worked out by hand: faces of rotated, unevenly scaled boxes
/// must show the sun and ambient their true normals get, whatever was drawn before them.
/// </summary>
public class SceneRendererTests
{
    const int W = 480, H = 320;
    static readonly Color Ambient = new(0.30f, 0.30f, 0.34f);
    static readonly Vector3 SunColor = new(0.9f, 0.85f, 0.8f);

    // Tilt turns the box inside its mesh (about Z), so uneven scale bends its normals.
    sealed record Box(string Name, Vector3 Position, Vector3 Euler, Vector3 Scale, Color Color, bool Weapon = false, float Tilt = 0f);

    /// <summary>
    /// The boxes are placed so that none covers a sampled face centre of another; a box moved or
    /// added here must keep to that, or the colour check reads the wrong surface.
    /// </summary>
    static readonly Box[] s_boxes =
    {
        new("Tall", new Vector3(-1.6f, 0.2f, 6f), new Vector3(20f, 35f, 0f), new Vector3(1f, 2.2f, 0.6f), new Color(0.8f, 0.3f, 0.2f)),
        new("Flat", new Vector3(1.5f, -0.4f, 5f), new Vector3(-25f, -40f, 10f), new Vector3(2.4f, 0.5f, 1.2f), new Color(0.2f, 0.6f, 0.9f)),
        new("Cube", new Vector3(0.2f, 1.3f, 7f), new Vector3(40f, 10f, 30f), new Vector3(1f), new Color(0.9f, 0.9f, 0.3f)),
        new("Wedge", new Vector3(-0.2f, -1.4f, 5.5f), new Vector3(-20f, 25f, 0f), new Vector3(2.5f, 0.6f, 1f), new Color(0.7f, 0.7f, 0.7f), Tilt: 40f),
        // On the weapon layer: drawn by the second camera over a cleared depth.
        new("Held", new Vector3(0.35f, -0.3f, 0.9f), new Vector3(10f, -30f, 0f), new Vector3(0.25f, 0.12f, 0.4f), new Color(0.5f, 0.9f, 0.4f), Weapon: true),
    };

    /// <summary>
    /// These are both the normals of the unit cube and, halved, the centres of its faces.
    /// </summary>
    static readonly Vector3[] s_faceNormals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    [WindowFact]
    public void Lit_faces_show_the_light_their_world_normals_receive()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true, Headless = false });
        var scene = e.Scenes.Active;
        var settings = RenderWorld.Of(e).Settings;
        settings.AmbientColor = Ambient;
        // The faces' own light: the boxes would shadow each other.
        settings.SunShadows = false;
        var sun = scene.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.Add<Light>(l => { l.Color = new Color(SunColor.X, SunColor.Y, SunColor.Z); l.Intensity = 1f; });
        var camObj = scene.Create("Camera");
        // This camera sees every layer but 8 and the weapon camera sees only layer 8, so each
        // object is drawn by exactly one of them.
        camObj.Add<Camera>(c => { c.FieldOfView = 60f; c.CullingMask = ~(1 << 8); });
        var weaponObj = scene.Create("Weapon Camera");
        weaponObj.Add<Camera>(c => { c.FieldOfView = 50f; c.Near = 0.01f; c.Far = 5f; c.Depth = 1; c.ClearMode = CameraClearMode.DepthOnly; c.CullingMask = 1 << 8; });
        var mesh = Mesh.Box(1f);
        var objects = new Dictionary<Box, SceneObject>();
        foreach (var b in s_boxes)
        {
            var o = objects[b] = scene.Create(b.Name);
            o.Layer = b.Weapon ? 8 : 0;
            o.Transform.Position = b.Position;
            o.Transform.EulerAngles = b.Euler;
            o.Transform.LocalScale = b.Scale;
            // The tilt is baked into the mesh, so it acts before the scale; put in the transform's
            // rotation it would act after the scale and leave the normals unbent.
            var m = b.Tilt == 0 ? mesh : Mesh.Combine(new Mesh.Part(mesh, Tilt(b)));
            o.Add<MeshRenderer>(r => { r.Mesh = m; r.Material = Material.Lit(b.Color, null, b.Name); });
        }
        // A dark glass pane and a double-sided card in front of nothing we sample: state changes between the boxes.
        var glass = scene.Create("Glass");
        glass.Transform.Position = new Vector3(-3f, -1.5f, 5f);
        glass.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(new Color(0f, 0f, 0f, 0.5f)) { Transparent = true }; });
        var card = scene.Create("Card");
        card.Transform.Position = new Vector3(3f, 1.6f, 5f);
        card.Add<MeshRenderer>(r => { r.Mesh = Mesh.Plane(1f, 1f); r.Material = new Material(Color.White) { DoubleSided = true, Unlit = true, Emission = new Color(0.5f, 0f, 0f) }; });
        e.Step();

        R.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        R.InitWindow(W, H, "renderer test");
        byte[] px;
        try
        {
            using var renderer = new SceneRenderer(e);
            px = DrawAndCapture(renderer);
            // Five boxes, the glass and the card make seven draws, one for each object. The count
            // would rise if a camera ignored its culling mask.
            Assert.Equal(s_boxes.Length + 2, renderer.DrawCalls);
        }
        finally
        {
            R.CloseWindow();
        }

        // Forward is the way the light travels, so the direction towards the sun used for the
        // diffuse term is its negative.
        var sunDir = sun.Transform.Forward;
        int checkedFaces = 0;
        foreach (var b in s_boxes)
        {
            var cam = (b.Weapon ? weaponObj : camObj).Get<Camera>()!;
            var viewProj = CameraMath.ViewProjection(cam, (float)W / H);
            var o = objects[b];
            var rot = o.Transform.Rotation;
            foreach (var axis in s_faceNormals)
            {
                // For example, the Wedge's +X normal tilted by 40° is (0.77, 0.64, 0). Divided by
                // the scale (2.5, 0.6, 1) it becomes (0.31, 1.07, 0), which points 74° up instead
                // of 40° before the box's own rotation is applied. A renderer that skipped the
                // division would light this face visibly wrong.
                var n = Vector3.TransformNormal(axis, Tilt(b));
                // A face's normal under scale S and rotation R is R·S⁻¹·n, normalised.
                var normal = Vector3.Normalize(Vector3.Transform(n / b.Scale, rot));
                // The face centre goes through the same tilt and then the full transform, so the
                // sampled pixel belongs to the face whose normal was just worked out.
                var centre = o.Transform.TransformPoint(Vector3.Transform(axis * 0.5f, Tilt(b)));
                // The dot product is the cosine between the normal and the line of sight, so a
                // face is kept only when it is turned within about 72° of the camera. The line of
                // sight is taken to the face itself, as perspective makes it differ from the
                // camera's forward.
                if (Vector3.Dot(normal, Vector3.Normalize(centre - cam.Transform.Position)) > -0.3f) continue; // edge-on or hidden
                Assert.True(CameraMath.WorldToViewport(viewProj, centre, 0, 0, W, H, out var p));
                int x = (int)p.X, y = (int)p.Y;
                Assert.InRange(x, 1, W - 2);
                Assert.InRange(y, 1, H - 2);
                // A face turned away from the sun gets no sunlight rather than a negative amount,
                // which would eat into the ambient.
                float diffuse = MathF.Max(Vector3.Dot(normal, -sunDir), 0f);
                // Ambient depends on which way the face looks: full strength facing up, 0.8
                // sideways and 0.6 facing down.
                var light = new Vector3(Ambient.R, Ambient.G, Ambient.B) * (0.8f + 0.2f * normal.Y) + SunColor * diffuse;
                var expected = new Vector3(b.Color.R, b.Color.G, b.Color.B) * light * 255f;
                int i = (y * W + x) * 4;
                var got = new Vector3(px[i], px[i + 1], px[i + 2]);
                // A channel cannot be drawn brighter than 255, so the expected value is capped
                // before comparing: a 0.9 colour under a light of 1.2 works out at 275. The
                // failure message prints the uncapped value.
                var d = Vector3.Abs(got - Vector3.Min(expected, new Vector3(255f)));
                Assert.True(MathF.Max(d.X, MathF.Max(d.Y, d.Z)) <= 4f, $"{b.Name} face {n} at ({x}, {y}): drawn {got}, expected {expected}");
                checkedFaces++;
            }
        }
        // Faces out of clear view are skipped, so without this minimum the test would pass with
        // nothing compared. A box shows at most three faces, so the five boxes can give no more
        // than fifteen.
        Assert.True(checkedFaces >= 8, $"only {checkedFaces} faces were in clear view");
    }

    [WindowFact]
    public void The_sun_shadows_the_ground_under_a_block_and_not_beside_it()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true, Headless = false });
        var scene = e.Scenes.Active;
        RenderWorld.Of(e).Settings.AmbientColor = Ambient;
        var sun = scene.Create("Sun");
        // Straight down, so the shadow falls right under the block.
        sun.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        sun.Add<Light>(l => { l.Color = Color.White; l.Intensity = 1f; });
        var camObj = scene.Create("Camera");
        // From up here the line of sight to the sampled ground passes in front of the block, not
        // through it.
        camObj.Transform.Position = new Vector3(0f, 6f, -6f);
        camObj.Transform.LookAt(new Vector3(0f, 0f, 2f));
        camObj.Add<Camera>(c => c.FieldOfView = 60f);
        var ground = scene.Create("Ground");
        ground.Add<MeshRenderer>(r => { r.Mesh = Mesh.Plane(30f, 30f); r.Material = Material.Lit(new Color(0.8f, 0.8f, 0.8f)); });
        var block = scene.Create("Block");
        // With the sun overhead, the two by two block shades the ground from x = -1 to 1 and z = 1
        // to 3. The shaded sample at z = 1.3 is 0.3 inside the near edge, and the open one at x =
        // 4 is 3 units clear of the side.
        block.Transform.Position = new Vector3(0f, 2.5f, 2f);
        block.Add<MeshRenderer>(r => { r.Mesh = Mesh.Box(new Vector3(2f, 0.3f, 2f)); r.Material = Material.Lit(new Color(0.8f, 0.2f, 0.2f)); });
        e.Step();

        R.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        R.InitWindow(W, H, "shadow test");
        byte[] px;
        try
        {
            using var renderer = new SceneRenderer(e);
            px = DrawAndCapture(renderer);
            // Without this check, a dark patch with some other cause could pass for a shadow.
            Assert.True(renderer.ShadowDraws >= 1, "nothing was drawn into the shadow map");
        }
        finally
        {
            R.CloseWindow();
        }
        var viewProj = CameraMath.ViewProjection(camObj.Get<Camera>()!, (float)W / H);
        int Brightness(Vector3 at)
        {
            Assert.True(CameraMath.WorldToViewport(viewProj, at, 0, 0, W, H, out var p));
            int i = ((int)p.Y * W + (int)p.X) * 4;
            return px[i] + px[i + 1] + px[i + 2];
        }
        // Under the block's near edge (in view below it) against open ground beside it.
        int under = Brightness(new Vector3(0f, 0f, 1.3f)), open = Brightness(new Vector3(4f, 0f, 1.3f));
        // By the lighting sum of the first test, ambient alone gives the ground about 192 of 765,
        // while full sun takes it to the cap of 765. The limit of 0.6 leaves room for a softened
        // shadow edge.
        Assert.True(under < open * 0.6f, $"ground under the block {under}, beside it {open}");
    }

    /// <summary>
    /// Takes degrees and returns the identity when there is no tilt, so callers need no special
    /// case for upright boxes.
    /// </summary>
    static Matrix4x4 Tilt(Box b) => Matrix4x4.CreateRotationZ(b.Tilt * MathF.PI / 180f);

    /// <summary>
    /// Draws one frame into the open window and returns it as W × H RGBA pixels, top row first,
    /// which is the layout the (y * W + x) * 4 lookups rely on. The read comes before EndDrawing
    /// swaps the buffers, and the copy before UnloadImage frees the pixels.
    /// </summary>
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

    [WindowFact]
    public void Opaque_draws_come_out_near_to_far_whatever_their_material_or_scene_order()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true, Headless = false });
        var scene = e.Scenes.Active;
        // The farthest box is 200 away, so the far plane is set well beyond it; a culled box would
        // break the draw count.
        scene.Create("Camera").Add<Camera>(c => c.Far = 500f);
        var mesh = Mesh.Box(1f);
        var red = Material.Lit(new Color(0.8f, 0.2f, 0.2f), null, "Red");
        var blue = Material.Lit(new Color(0.2f, 0.2f, 0.8f), null, "Blue");
        // Far ones first in the scene, materials alternating, so neither order could pass for near to far.
        float[] distances = { 200f, 12f, 90f, 3f, 40f, 6f, 25f };
        for (int i = 0; i < distances.Length; i++)
        {
            var o = scene.Create("Box" + i);
            // The boxes step left, centre and right by a fifth of their distance, which fans them
            // out within the view. The shift lengthens a distance by only 2%, too little to change
            // the order, since each distance is at least 1.6 times the one before it when sorted.
            o.Transform.Position = new Vector3((i % 3 - 1) * 0.2f * distances[i], 0f, distances[i]);
            var mat = i % 2 == 0 ? red : blue;
            o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = mat; });
        }
        e.Step();

        R.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        R.InitWindow(W, H, "renderer test");
        var record = new DrawRecord();
        try
        {
            using var renderer = new SceneRenderer(e) { Record = record };
            DrawAndCapture(renderer);
        }
        finally
        {
            R.CloseWindow();
        }

        // Every box must have its own record, or a short list could be in order by accident.
        Assert.Equal(distances.Length, record.Draws.Count);
        // Distance is measured from the origin, where the camera is left, so moving the camera
        // would mean subtracting its position here.
        var drawn = record.Draws.Select(d => d.World.Translation.Length()).ToArray();
        Assert.Equal(drawn.Order().ToArray(), drawn);
    }
}
