using System.Numerics;
using Deadwave.Content;
using Deadwave.Engine;
using Deadwave.Engine.Raylib;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Deadwave.Window.Tests;

/// <summary>Characters drawn in one call each must look exactly as they do drawn part by part.</summary>
public class CharacterDrawTests
{
    const int W = 480, H = 320;

    [WindowFact]
    public void A_character_in_one_draw_matches_its_parts_drawn_one_by_one()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true, Headless = false });
        var scene = e.Scenes.Active;
        RenderWorld.Of(e).Settings.SetFog(new Color(0.6f, 0.6f, 0.65f), 2f, 30f);
        var sun = scene.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(40f, -50f, 0f);
        sun.Add<Light>(l => l.Intensity = 1f);
        var lamp = scene.Create("Lamp");
        lamp.Transform.Position = new Vector3(0.8f, 1.4f, 2.2f);
        lamp.Add<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.4f, 0.2f); l.Intensity = 2f; l.Range = 4f; });
        var cam = scene.Create("Camera");
        cam.Transform.Position = new Vector3(0, 1.1f, -0.4f);
        cam.Add<Camera>(c => { c.FieldOfView = 60f; c.ClearMode = CameraClearMode.SolidColor; c.BackgroundColor = Color.Black; });

        // The rim light is the characters' draw's own, and their shadows are cast from the far meshes: compared
        // part by part, those would be the only differences.
        RenderSettings.Current.RimColor = Color.Clear;
        RenderSettings.Current.SunShadows = false;
        // Three builds of rigid parts with different materials and attachments, each in its own pose. (A sculpted
        // body bends its surface across the joints, which its parts drawn one by one cannot.)
        var bodies = new[]
        {
            Characters.Humanoid("Z", new Characters.Look(ArtMaterials.ZombieSkin, ArtMaterials.ZombieShirts[1], ArtMaterials.ZombiePants, ArtMaterials.Boots)),
            Characters.Humanoid("S", new Characters.Look(ArtMaterials.Skin, ArtMaterials.Camo, ArtMaterials.Camo, ArtMaterials.Boots)),
            Characters.Dummy("D"),
        };
        var rifle = Props.Rifle("Rifle");
        rifle.Transform.SetParent(bodies[1].Transform.Find(Characters.RightForeArm), keepWorld: false);
        rifle.Transform.LocalPosition = new Vector3(0, -0.33f, 0.1f);
        rifle.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = bodies[i];
            scene.Add(b);
            b.Transform.Position = new Vector3(-1.3f + 1.3f * i, 0, 3.2f);
            b.Transform.EulerAngles = new Vector3(0, 160f + 25f * i, 0);
            b.Transform.Find(Characters.RightArm)!.LocalEulerAngles = new Vector3(-60f + 20f * i, 10f, 15f);
            b.Transform.Find(Characters.LeftLeg)!.LocalEulerAngles = new Vector3(25f, 0, -5f * i);
            b.Transform.Find(Characters.LeftShin)!.LocalEulerAngles = new Vector3(40f, 0, 0);
            b.Transform.Find(Characters.Spine)!.LocalEulerAngles = new Vector3(10f, 15f * i, 0);
        }
        // Uneven scale on one part bends its normals; a hidden part must vanish in both.
        bodies[0].Transform.Find(Characters.Head)!.LocalScale = new Vector3(1.3f, 0.8f, 1f);
        bodies[2].Transform.Find(Characters.LeftForeArm)!.SceneObject.Get<MeshRenderer>()!.Visible = false;
        // A rag-doll's physics may take a limb out of the hierarchy of a body already drawn: the limb stays in its
        // body's draw where it is.
        foreach (var b in bodies) b.Get<SkinnedRenderer>()!.Refresh();
        var loose = bodies[1].Transform.Find(Characters.RightArm)!;
        loose.SetParent(null, keepWorld: true);
        loose.Position += new Vector3(0.1f, -0.2f, 0);
        e.Step();

        R.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        R.InitWindow(W, H, "character draw test");
        byte[] skinned, parts;
        int skinnedDraws, partDraws, oneCall;
        try
        {
            using var renderer = new SceneRenderer(e);
            skinned = Capture(renderer);
            skinnedDraws = renderer.DrawCalls;
            oneCall = renderer.SkinDraws;
            foreach (var b in bodies) b.Get<SkinnedRenderer>()!.Enabled = false;
            parts = Capture(renderer);
            partDraws = renderer.DrawCalls;
        }
        finally
        {
            R.CloseWindow();
        }

        Assert.Equal(bodies.Length, oneCall);
        Assert.Equal(bodies.Length, skinnedDraws);
        Assert.True(partDraws >= bodies.Length * 12, $"part by part took only {partDraws} draws");

        int covered = 0, differ = 0, worst = 0;
        for (int i = 0; i < parts.Length; i += 4)
        {
            bool background = (parts[i] | parts[i + 1] | parts[i + 2] | skinned[i] | skinned[i + 1] | skinned[i + 2]) == 0;
            if (background) continue;
            covered++;
            int d = Math.Max(Math.Abs(parts[i] - skinned[i]), Math.Max(Math.Abs(parts[i + 1] - skinned[i + 1]), Math.Abs(parts[i + 2] - skinned[i + 2])));
            worst = Math.Max(worst, d);
            if (d > 3) differ++;
        }
        Assert.True(covered > W * H / 20, $"only {covered} pixels drawn: the characters are not in view");
        // Edges may fall on the other side of a pixel centre by rounding; the surfaces themselves must agree.
        Assert.True(differ <= covered / 200, $"{differ} of {covered} drawn pixels differ by more than 3 levels (largest {worst})");
    }

    [WindowFact]
    public void A_character_is_drawn_with_coarser_meshes_the_smaller_it_is_on_screen()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true, Headless = false });
        var scene = e.Scenes.Active;
        var cam = scene.Create("Camera");
        cam.Add<Camera>(c => { c.FieldOfView = 60f; c.Far = 200f; });
        var near = Characters.Zombie("Near");
        var far = Characters.Zombie("Far");
        var distant = Characters.Zombie("Distant");
        scene.Add(near);
        scene.Add(far);
        scene.Add(distant);
        // A zombie's bounding sphere is about 2.1 m across: at 60° and 320 lines some 145 pixels 4 m off, 90 at
        // 6.5 m, 15 at 40 m.
        near.Transform.Position = new Vector3(0, -1f, 4f);
        far.Transform.Position = new Vector3(-1.5f, -1f, 6.5f);
        distant.Transform.Position = new Vector3(2f, -1f, 40f);
        e.Step();
        R.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        R.InitWindow(W, H, "character distance test");
        try
        {
            using var renderer = new SceneRenderer(e);
            Capture(renderer);
            Assert.Equal(3, renderer.SkinDraws);
            Assert.Equal(1, renderer.FarSkinDraws);
            Assert.Equal(1, renderer.DistantSkinDraws);
            // Each level's threshold is its own: without the distant one the tiny body takes the far meshes.
            distant.Get<SkinnedRenderer>()!.DistantBelowPixels = 0f;
            Capture(renderer);
            Assert.Equal(2, renderer.FarSkinDraws);
            Assert.Equal(0, renderer.DistantSkinDraws);
            distant.Get<SkinnedRenderer>()!.FarBelowPixels = 0f;
            far.Get<SkinnedRenderer>()!.FarBelowPixels = 0f;
            Capture(renderer);
            Assert.Equal(0, renderer.FarSkinDraws);
            Assert.Equal(3, renderer.SkinDraws);
        }
        finally
        {
            R.CloseWindow();
        }
    }

    static unsafe byte[] Capture(SceneRenderer renderer)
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
