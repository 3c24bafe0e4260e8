using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>
/// The guns' models, each along +Z with its grip at the origin, a "Muzzle" at the barrel's end and a "ShellPort"
/// where the casings leave. Every part (receiver, barrel, sights, grip, stock) is its own bevelled shape in its
/// own colour (dark metal, polymer, wood), baked into one mesh; the magazine (the pump on the shotgun) is a mesh
/// of its own so a reload can take it out and put it back.
/// </summary>
public static class GunModels
{

    static readonly Color Steel = new(0.17f, 0.17f, 0.18f);
    static readonly Color Blued = new(0.24f, 0.25f, 0.27f);
    static readonly Color Polymer = new(0.22f, 0.21f, 0.20f);
    static readonly Color Walnut = new(0.46f, 0.28f, 0.15f);
    static readonly Color Olive = new(0.30f, 0.31f, 0.22f);
    static readonly Color Brass = new(0.80f, 0.62f, 0.28f);

    /// <summary>The guns' one material: a little shine and the worn-paint grain; the parts' colours are in the mesh.</summary>
    public static readonly Material Finish = new(Color.White, ArtTextures.Paint, "GunFinish") { Shine = 0.55f };

    static Mesh.Part B(float w, float h, float d, float x, float y, float z, Color tint, float pitch = 0f, float bevel = 0.003f) =>
        Shapes.Place(Shapes.BevelBox(new Vector3(w, h, d), bevel, 4f), new Vector3(x, y, z), tint, new Vector3(pitch, 0f, 0f));

    /// <summary>A round part along +Z from <paramref name="z"/>, from a (radius, length) profile.</summary>
    static Mesh.Part T(float r, float len, float y, float z, Color tint, float x = 0f, int sides = 12) =>
        Shapes.AlongZ(Shapes.Lathe(new Vector2[] { new(r * 0.8f, 0f), new(r, 0.002f), new(r, len - 0.002f), new(r * 0.8f, len) }, sides, 4f), new Vector3(x, y, z), tint);

    /// <summary>A side profile in (z, y) pushed out to <paramref name="thick"/> across the gun.</summary>
    static Mesh.Part E(Vector2[] outline, float thick, Color tint, float x = 0f, float bevel = 0.004f) =>
        Shapes.Place(Shapes.Extrude(outline, thick, bevel, 4f), new Vector3(x, 0f, 0f), tint);

    /// <summary>A curved box magazine: a banana outline from its top at (z, y), sweeping forward as it drops.</summary>
    static Mesh.Part CurvedMag(float z, float y, float depth, float length, float curve, float thick, Color tint)
    {
        var pts = new List<Vector2>();
        const int n = 8;
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            pts.Add(new Vector2(z + depth + curve * t * t, y - length * t));
        }
        for (int i = n; i >= 0; i--)
        {
            float t = i / (float)n;
            pts.Add(new Vector2(z + curve * t * t * 1.15f, y - length * t * 0.97f));
        }
        return E(pts.ToArray(), thick, tint, 0f, 0.003f);
    }

    /// <summary>Where the barrel ends, per model (local, before scaling).</summary>
    public static Vector3 MuzzleOf(GunModel m) => m switch
    {
        GunModel.Pistol => new Vector3(0, 0.045f, 0.175f),
        GunModel.Smg => new Vector3(0, 0.05f, 0.4f),
        GunModel.Rifle => new Vector3(0, 0.058f, 0.7f),
        GunModel.Shotgun => new Vector3(0, 0.062f, 0.72f),
        GunModel.Marksman => new Vector3(0, 0.058f, 0.86f),
        _ => new Vector3(0, 0.06f, 0.76f),
    };

    /// <summary>The height of the sight line above the grip, per model.</summary>
    public static float SightOf(GunModel m) => m switch
    {
        GunModel.Pistol => 0.068f,
        GunModel.Smg => 0.1f,
        GunModel.Rifle => 0.118f,
        GunModel.Shotgun => 0.085f,
        GunModel.Marksman => 0.122f,
        _ => 0.13f,
    };

    /// <summary>The body and magazine meshes of a model (shared by every copy).</summary>
    public static (Mesh Body, Mesh Trim) Meshes(GunModel m) => s_meshes[(int)m].Value;

    // One per model, so workers can make several at once (see Prepare).
    static readonly Lazy<(Mesh Body, Mesh Trim)>[] s_meshes = Enum.GetValues<GunModel>().Select(m => new Lazy<(Mesh, Mesh)>(() => Make(m))).ToArray();

    /// <summary>Starts making every model's meshes on a worker thread; the menu's gun stand and play then find them made.</summary>
    public static Task Prepare() => Task.Run(() =>
    {
        foreach (var m in Enum.GetValues<GunModel>()) Meshes(m);
    });

    static (Mesh Body, Mesh Trim) Make(GunModel m)
    {
        var (body, trim) = m switch
        {
            GunModel.Pistol => Pistol(),
            GunModel.Smg => Smg(),
            GunModel.Rifle => Rifle(),
            GunModel.Shotgun => Shotgun(),
            GunModel.Marksman => Marksman(),
            _ => MachineGun(),
        };
        return (Mesh.Combine(body.ToArray().AsSpan(), m + " body"), Mesh.Combine(trim.ToArray().AsSpan(), m + " magazine"));
    }

    static (List<Mesh.Part>, List<Mesh.Part>) Pistol()
    {
        var body = new List<Mesh.Part>
        {
            // Slide with its ejection port and rear serrations, the frame's dust cover, barrel crown.
            B(0.03f, 0.032f, 0.19f, 0, 0.047f, 0.078f, Steel, 0, 0.004f),
            B(0.031f, 0.012f, 0.03f, 0.001f, 0.057f, 0.06f, Blued * 0.5f, 0, 0.001f),
            B(0.028f, 0.018f, 0.15f, 0, 0.024f, 0.085f, Polymer, 0, 0.004f),
            T(0.007f, 0.01f, 0.047f, 0.171f, Blued),
            B(0.005f, 0.006f, 0.006f, 0, 0.066f, 0.162f, Blued),
            B(0.024f, 0.007f, 0.008f, 0, 0.066f, -0.008f, Blued),
            // Trigger guard and trigger.
            B(0.012f, 0.004f, 0.055f, 0, -0.008f, 0.045f, Polymer, 0, 0.001f),
            B(0.012f, 0.026f, 0.005f, 0, 0.003f, 0.072f, Polymer, 0, 0.001f),
            B(0.006f, 0.018f, 0.005f, 0, 0.005f, 0.04f, Blued, 12f, 0.001f),
            // The grip, raked back, with a beaver tail.
            E(new Vector2[] { new(-0.024f, 0.03f), new(0.026f, 0.03f), new(0.018f, 0.01f), new(0.01f, -0.08f), new(-0.032f, -0.086f), new(-0.03f, 0.0f), new(-0.036f, 0.022f) }, 0.03f, Polymer),
        };
        for (int i = 0; i < 5; i++) body.Add(B(0.032f, 0.022f, 0.002f, 0, 0.049f, -0.012f + i * 0.006f, Blued * 0.6f, 0, 0f));
        var mag = new List<Mesh.Part>
        {
            B(0.022f, 0.1f, 0.03f, 0, -0.035f, -0.008f, Steel, -8f, 0.002f),
            B(0.028f, 0.008f, 0.04f, 0, -0.088f, -0.016f, Polymer, -8f, 0.002f),
        };
        return (body, mag);
    }

    static (List<Mesh.Part>, List<Mesh.Part>) Smg()
    {
        var body = new List<Mesh.Part>
        {
            B(0.046f, 0.062f, 0.3f, 0, 0.04f, 0.11f, Steel, 0, 0.005f),
            B(0.04f, 0.03f, 0.22f, 0, 0.0f, 0.12f, Polymer, 0, 0.005f),
            T(0.017f, 0.1f, 0.045f, 0.26f, Blued),
            T(0.011f, 0.05f, 0.045f, 0.35f, Steel),
            // Rear aperture and hooded front post, the cocking tube's knob.
            B(0.03f, 0.022f, 0.02f, 0, 0.08f, 0.0f, Steel),
            B(0.02f, 0.024f, 0.012f, 0, 0.075f, 0.25f, Steel),
            T(0.006f, 0.03f, 0.06f, 0.22f, Blued, -0.03f, 6),
            // Grip and trigger guard.
            E(new Vector2[] { new(-0.022f, 0.0f), new(0.028f, 0.0f), new(0.02f, -0.02f), new(0.012f, -0.1f), new(-0.03f, -0.104f), new(-0.026f, -0.02f) }, 0.032f, Polymer),
            B(0.012f, 0.004f, 0.06f, 0, -0.03f, 0.06f, Polymer, 0, 0.001f),
            // Folding wire stock.
            T(0.005f, 0.26f, 0.045f, -0.27f, Blued, 0.015f, 6),
            T(0.005f, 0.26f, 0.045f, -0.27f, Blued, -0.015f, 6),
            B(0.04f, 0.1f, 0.012f, 0, 0.015f, -0.275f, Polymer, 0, 0.003f),
        };
        var mag = new List<Mesh.Part> { B(0.026f, 0.19f, 0.034f, 0, -0.1f, 0.135f, Steel, 4f, 0.003f), B(0.03f, 0.01f, 0.04f, 0, -0.195f, 0.142f, Polymer, 4f, 0.002f) };
        return (body, mag);
    }

    static (List<Mesh.Part>, List<Mesh.Part>) Rifle()
    {
        var body = new List<Mesh.Part>
        {
            // Upper and lower receivers, dust cover, the rear sight block.
            B(0.05f, 0.05f, 0.3f, 0, 0.055f, 0.1f, Steel, 0, 0.005f),
            B(0.046f, 0.04f, 0.22f, 0, 0.012f, 0.12f, Steel * 1.1f, 0, 0.005f),
            B(0.03f, 0.026f, 0.05f, 0, 0.092f, 0.0f, Steel),
            B(0.004f, 0.016f, 0.004f, 0, 0.11f, 0.0f, Blued),
            // Handguard with its vents, the gas block and front post, barrel and muzzle brake.
            B(0.056f, 0.058f, 0.26f, 0, 0.045f, 0.38f, Polymer, 0, 0.012f),
            T(0.011f, 0.14f, 0.058f, 0.51f, Steel),
            B(0.02f, 0.05f, 0.018f, 0, 0.08f, 0.5f, Steel),
            B(0.004f, 0.02f, 0.004f, 0, 0.11f, 0.5f, Blued),
            T(0.015f, 0.05f, 0.058f, 0.65f, Blued, 0f, 8),
            // Pistol grip, trigger guard and the fixed stock.
            E(new Vector2[] { new(-0.022f, -0.005f), new(0.028f, -0.005f), new(0.018f, -0.03f), new(0.004f, -0.11f), new(-0.034f, -0.114f), new(-0.028f, -0.03f) }, 0.032f, Polymer),
            B(0.012f, 0.004f, 0.07f, 0, -0.02f, 0.08f, Steel, 0, 0.001f),
            E(new Vector2[] { new(-0.05f, 0.075f), new(-0.05f, -0.005f), new(-0.2f, -0.03f), new(-0.34f, -0.06f), new(-0.35f, -0.06f), new(-0.35f, 0.07f), new(-0.2f, 0.072f) }, 0.042f, Polymer, 0f, 0.008f),
            B(0.046f, 0.14f, 0.012f, 0, 0.005f, -0.352f, Polymer * 0.6f, 0, 0.004f),
        };
        for (int i = 0; i < 5; i++) body.Add(B(0.058f, 0.012f, 0.02f, 0, 0.052f, 0.29f + i * 0.04f, Polymer * 0.45f, 0, 0.002f));
        var mag = new List<Mesh.Part> { CurvedMag(0.14f, 0.0f, 0.06f, 0.2f, 0.07f, 0.03f, Steel * 1.05f) };
        return (body, mag);
    }

    static (List<Mesh.Part>, List<Mesh.Part>) Shotgun()
    {
        var body = new List<Mesh.Part>
        {
            B(0.05f, 0.07f, 0.2f, 0, 0.04f, 0.07f, Steel, 0, 0.006f),
            B(0.052f, 0.012f, 0.04f, 0.001f, 0.06f, 0.08f, Blued * 0.6f, 0, 0.001f),
            T(0.013f, 0.55f, 0.062f, 0.17f, Blued),
            T(0.011f, 0.45f, 0.028f, 0.17f, Steel),
            T(0.014f, 0.02f, 0.028f, 0.6f, Steel),
            T(0.003f, 0.004f, 0.078f, 0.7f, Brass, 0f, 6),
            B(0.012f, 0.004f, 0.07f, 0, -0.005f, 0.05f, Steel, 0, 0.001f),
            // Walnut stock: a pistol-grip wrist flowing into the butt, with its dark pad.
            E(new Vector2[] { new(-0.03f, 0.07f), new(-0.03f, -0.005f), new(-0.012f, -0.03f), new(-0.05f, -0.085f), new(-0.1f, -0.06f), new(-0.36f, -0.095f), new(-0.36f, 0.065f), new(-0.12f, 0.05f) }, 0.044f, Walnut, 0f, 0.008f),
            B(0.046f, 0.165f, 0.016f, 0, -0.015f, -0.366f, Polymer * 0.5f, 0, 0.005f),
        };
        // The pump: grooved walnut around the magazine tube.
        var prof = new List<Vector2> { new(0.018f, 0f) };
        for (int i = 0; i < 7; i++) { prof.Add(new Vector2(0.024f, 0.01f + i * 0.025f)); prof.Add(new Vector2(0.024f, 0.025f + i * 0.025f)); prof.Add(new Vector2(0.021f, 0.03f + i * 0.025f)); }
        prof.Add(new Vector2(0.018f, 0.19f));
        var pump = new List<Mesh.Part> { Shapes.AlongZ(Shapes.Lathe(prof.ToArray(), 12, 4f), new Vector3(0, 0.03f, 0.3f), Walnut * 0.9f) };
        return (body, pump);
    }

    static (List<Mesh.Part>, List<Mesh.Part>) Marksman()
    {
        var body = new List<Mesh.Part>
        {
            B(0.046f, 0.05f, 0.3f, 0, 0.05f, 0.1f, Steel, 0, 0.005f),
            // A free-floated barrel out of a slim fore-end, with a muzzle brake.
            B(0.05f, 0.045f, 0.32f, 0, 0.035f, 0.4f, Olive, 0, 0.01f),
            T(0.012f, 0.3f, 0.058f, 0.53f, Steel),
            T(0.016f, 0.05f, 0.058f, 0.81f, Blued, 0f, 8),
            // Scope: bell, tube and turrets on two rings.
            Shapes.AlongZ(Shapes.Lathe(new Vector2[] { new(0.024f, 0f), new(0.026f, 0.005f), new(0.026f, 0.05f), new(0.016f, 0.08f), new(0.016f, 0.2f), new(0.03f, 0.25f), new(0.03f, 0.29f), new(0.026f, 0.295f) }, 14, 4f), new Vector3(0, 0.122f, -0.06f), Steel * 0.8f),
            T(0.009f, 0.02f, 0.122f, 0.08f, Steel, 0.0f, 8),
            B(0.012f, 0.03f, 0.012f, 0, 0.148f, 0.09f, Steel),
            B(0.03f, 0.012f, 0.012f, 0.02f, 0.122f, 0.09f, Steel),
            B(0.02f, 0.04f, 0.016f, 0, 0.095f, 0.01f, Blued),
            B(0.02f, 0.04f, 0.016f, 0, 0.095f, 0.17f, Blued),
            // Grip, guard, bolt handle and a stock with a raised cheek piece.
            E(new Vector2[] { new(-0.022f, -0.005f), new(0.028f, -0.005f), new(0.018f, -0.03f), new(0.004f, -0.11f), new(-0.034f, -0.114f), new(-0.028f, -0.03f) }, 0.032f, Olive * 0.8f),
            B(0.012f, 0.004f, 0.07f, 0, -0.02f, 0.08f, Steel, 0, 0.001f),
            T(0.006f, 0.05f, 0.05f, 0.02f, Blued, 0.04f, 6),
            E(new Vector2[] { new(-0.05f, 0.075f), new(-0.05f, -0.005f), new(-0.22f, -0.04f), new(-0.4f, -0.07f), new(-0.41f, -0.07f), new(-0.41f, 0.085f), new(-0.3f, 0.1f), new(-0.16f, 0.1f), new(-0.12f, 0.07f) }, 0.044f, Olive, 0f, 0.008f),
        };
        var mag = new List<Mesh.Part> { B(0.028f, 0.09f, 0.07f, 0, -0.03f, 0.15f, Steel, 0, 0.003f) };
        return (body, mag);
    }

    static (List<Mesh.Part>, List<Mesh.Part>) MachineGun()
    {
        var body = new List<Mesh.Part>
        {
            // A heavy receiver with its hinged feed cover, a carry handle, a finned barrel in a vented shroud.
            B(0.07f, 0.09f, 0.36f, 0, 0.04f, 0.12f, Steel, 0, 0.006f),
            B(0.066f, 0.022f, 0.2f, 0, 0.095f, 0.12f, Steel * 1.15f, 0, 0.004f),
            B(0.02f, 0.05f, 0.02f, 0, 0.125f, 0.34f, Steel),
            B(0.016f, 0.016f, 0.14f, 0, 0.145f, 0.34f, Polymer),
            T(0.026f, 0.3f, 0.06f, 0.3f, Blued * 0.9f, 0f, 10),
            T(0.013f, 0.16f, 0.06f, 0.6f, Steel),
            T(0.018f, 0.05f, 0.06f, 0.72f, Blued, 0f, 8),
            B(0.004f, 0.03f, 0.004f, 0, 0.1f, 0.55f, Blued),
            // Folded bipod legs under the barrel, grip and stock.
            T(0.006f, 0.26f, 0.02f, 0.36f, Steel, 0.018f, 6),
            T(0.006f, 0.26f, 0.02f, 0.36f, Steel, -0.018f, 6),
            E(new Vector2[] { new(-0.022f, -0.005f), new(0.028f, -0.005f), new(0.018f, -0.03f), new(0.004f, -0.11f), new(-0.034f, -0.114f), new(-0.028f, -0.03f) }, 0.034f, Polymer),
            B(0.012f, 0.004f, 0.07f, 0, -0.02f, 0.08f, Steel, 0, 0.001f),
            E(new Vector2[] { new(-0.06f, 0.08f), new(-0.06f, -0.01f), new(-0.34f, -0.05f), new(-0.34f, 0.08f) }, 0.05f, Polymer, 0f, 0.008f),
        };
        for (int i = 0; i < 6; i++) body.Add(B(0.054f, 0.01f, 0.006f, 0, 0.06f, 0.33f + i * 0.045f, Blued * 0.4f, 0, 0f));
        // The ammunition box hangs on the left with the belt's rounds climbing into the feed tray.
        var mag = new List<Mesh.Part> { B(0.07f, 0.11f, 0.13f, -0.06f, -0.03f, 0.16f, Olive, 0, 0.006f), B(0.074f, 0.012f, 0.134f, -0.06f, 0.028f, 0.16f, Olive * 0.8f, 0, 0.003f) };
        for (int i = 0; i < 4; i++)
            mag.Add(Shapes.Place(Shapes.Tube(0.005f, 0.03f, 6), new Vector3(-0.04f + i * 0.012f, 0.03f + i * 0.012f, 0.14f), Brass, new Vector3(0f, 0f, 90f)));
        return (body, mag);
    }

    /// <summary>A gun model object: the body, and its magazine (the shotgun's pump) as a child a reload can move.</summary>
    public static SceneObject Build(GunModel model, string name)
    {
        var (body, trim) = Meshes(model);
        var o = new SceneObject(name);
        var bodyObj = new SceneObject("Body", o.Transform);
        bodyObj.Add<MeshRenderer>(r => { r.Mesh = body; r.Material = Finish; r.CastShadows = false; });
        var trimObj = new SceneObject("Magazine", o.Transform);
        trimObj.Add<MeshRenderer>(r => { r.Mesh = trim; r.Material = Finish; r.CastShadows = false; });
        var muzzle = new SceneObject("Muzzle", o.Transform);
        muzzle.Transform.LocalPosition = MuzzleOf(model);
        var port = new SceneObject("ShellPort", o.Transform);
        port.Transform.LocalPosition = new Vector3(0.03f, MuzzleOf(model).Y, model == GunModel.Pistol ? 0.06f : 0.1f);
        return o;
    }

    static Mesh? s_arm, s_hand, s_handLeft, s_shell;

    /// <summary>
    /// A right hand closed round a grip that runs along its Y: the palm and heel on the right of the grip, four
    /// fingers of two joints each wrapping its front, the index finger raised to the trigger, the thumb over the left.
    /// </summary>
    static Mesh HandMesh()
    {
        var skin = Color.White;
        var knuckle = new Color(0.93f, 0.86f, 0.84f);
        // Rounded pieces: a flattened ball for the palm and heel, capsules for the finger joints and thumb.
        var ball = Mesh.Sphere(1f, 10);
        Mesh.Part Joint(float r, float len, Vector3 at, Vector3 euler, Color c) =>
            Shapes.Place(Mesh.Capsule(r, len, 8), at, c, euler);
        var parts = new List<Mesh.Part>
        {
            Shapes.Place(ball, new Vector3(0.026f, -0.02f, -0.012f), skin, null, new Vector3(0.018f, 0.048f, 0.04f)),
            Shapes.Place(ball, new Vector3(0.006f, -0.022f, -0.032f), skin, null, new Vector3(0.03f, 0.045f, 0.02f)),
            // Thumb: along the grip's left side, pointing forward.
            Joint(0.011f, 0.045f, new Vector3(-0.016f, 0.018f, -0.012f), new Vector3(90f, -20f, 0f), skin),
            Joint(0.01f, 0.035f, new Vector3(-0.024f, 0.02f, 0.016f), new Vector3(90f, 10f, 0f), knuckle),
        };
        for (int f = 0; f < 4; f++)
        {
            float y = 0.006f - f * 0.02f;
            float r = f == 3 ? 0.0075f : 0.009f;
            if (f == 0)
            {
                // The trigger finger, straight along the frame to the trigger.
                parts.Add(Joint(r, 0.055f, new Vector3(0.02f, y + 0.01f, 0.03f), new Vector3(90f, -4f, 0f), knuckle));
                continue;
            }
            // Three joints wrapping the grip's front from the right to the left.
            parts.Add(Joint(r, 0.04f, new Vector3(0.024f, y, 0.028f), new Vector3(90f, -12f, 0f), knuckle));
            parts.Add(Joint(r, 0.04f, new Vector3(0.004f, y, 0.048f), new Vector3(0f, 0f, 90f), skin));
            parts.Add(Joint(r * 0.95f, 0.03f, new Vector3(-0.017f, y, 0.036f), new Vector3(90f, 30f, 0f), knuckle));
        }
        return Mesh.Combine(parts.ToArray().AsSpan(), "Hand");
    }

    /// <summary>Two forearms and hands holding the gun: sleeves in camo with cuffs, hands in skin, five fingers each.</summary>
    public static SceneObject Arms(string name, bool pistolGrip)
    {
        s_arm ??= Mesh.Combine(
            Shapes.Place(Shapes.Lathe(new Vector2[] { new(0f, -0.17f), new(0.036f, -0.165f), new(0.04f, -0.1f), new(0.048f, 0.1f), new(0.05f, 0.17f), new(0f, 0.175f) }, 10, 4f), Vector3.Zero),
            Shapes.Place(Shapes.Lathe(new Vector2[] { new(0.041f, -0.17f), new(0.043f, -0.15f), new(0.043f, -0.13f), new(0.04f, -0.12f) }, 10, 4f, capEnds: false), Vector3.Zero, new Color(0.7f, 0.7f, 0.7f)));
        s_hand ??= HandMesh();
        s_handLeft ??= Mesh.Combine(new Mesh.Part(s_hand, Matrix4x4.CreateScale(-1f, 1f, 1f)));
        var o = new SceneObject(name);
        void Arm(string n, Vector3 handAt, Vector3 handEuler, Mesh hand, Vector3 elbowDir)
        {
            var h = new SceneObject(n + "Hand", o.Transform);
            h.Transform.LocalPosition = handAt;
            h.Transform.LocalRotation = MathUtil.FromEuler(handEuler);
            h.Add<MeshRenderer>(r => { r.Mesh = hand; r.Material = ArtMaterials.Skin; r.CastShadows = false; });
            var arm = new SceneObject(n + "Arm", o.Transform);
            arm.Transform.LocalPosition = handAt + elbowDir * 0.2f + new Vector3(0f, -0.02f, 0f);
            arm.Transform.LocalRotation = MathUtil.LookRotation(elbowDir, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            arm.Add<MeshRenderer>(r => { r.Mesh = s_arm; r.Material = ArtMaterials.Camo; r.CastShadows = false; });
        }
        Arm("Right", new Vector3(0.0f, -0.04f, -0.01f), new Vector3(-12f, 0f, 0f), s_hand, Vector3.Normalize(new Vector3(0.25f, -0.45f, -1f)));
        if (pistolGrip)
            // The support hand cups the firing hand from the left.
            Arm("Left", new Vector3(-0.035f, -0.06f, 0.0f), new Vector3(-10f, 25f, 0f), s_handLeft, Vector3.Normalize(new Vector3(-0.55f, -0.45f, -1f)));
        else
            // The support hand under the fore-end, fingers round its left side.
            Arm("Left", new Vector3(-0.005f, 0.0f, 0.27f), new Vector3(-80f, 0f, 10f), s_handLeft, Vector3.Normalize(new Vector3(-0.55f, -0.5f, -1f)));
        // Hands and sleeves in one draw, as every body is.
        o.Add<SkinnedRenderer>();
        return o;
    }

    static Mesh? s_blade, s_handle;

    // Polished steel: the gun metal is near black, and a blade that dark vanishes against a dusk ground.
    static readonly Material s_steel = new(new Color(0.78f, 0.8f, 0.84f), ArtTextures.Paint, "BladeSteel") { Shine = 0.9f };

    /// <summary>The knife's grip and blade meshes.</summary>
    public static (Mesh Grip, Mesh Blade) KnifeMeshes()
    {
        s_handle ??= Mesh.Combine(
            E(new Vector2[] { new(-0.055f, -0.012f), new(0.05f, -0.014f), new(0.05f, 0.016f), new(-0.055f, 0.014f), new(-0.062f, 0.0f) }, 0.026f, Polymer, 0f, 0.006f),
            B(0.044f, 0.05f, 0.01f, 0, 0.002f, 0.057f, Blued, 0, 0.002f),
            B(0.03f, 0.032f, 0.01f, 0, 0f, -0.062f, Blued, 0, 0.003f));
        // A clip point: the spine runs straight, then drops to the tip; the edge sweeps up to meet it.
        s_blade ??= Mesh.Combine(
            E(new Vector2[] { new(0.06f, -0.014f), new(0.17f, -0.012f), new(0.215f, -0.004f), new(0.245f, 0.01f), new(0.2f, 0.013f), new(0.18f, 0.018f), new(0.06f, 0.018f) }, 0.005f, Color.White, 0f, 0.0015f),
            B(0.0052f, 0.004f, 0.1f, 0, 0.012f, 0.115f, new Color(0.7f, 0.7f, 0.72f), 0, 0f));
        return (s_handle, s_blade);
    }

    /// <summary>The knife: a dark grip and guard, a long steel blade along +Z.</summary>
    public static SceneObject Knife(string name)
    {
        KnifeMeshes();
        var o = new SceneObject(name);
        var grip = new SceneObject("Grip", o.Transform);
        grip.Add<MeshRenderer>(r => { r.Mesh = s_handle; r.Material = Finish; r.CastShadows = false; });
        var blade = new SceneObject("Blade", o.Transform);
        blade.Add<MeshRenderer>(r => { r.Mesh = s_blade; r.Material = s_steel; r.CastShadows = false; });
        return o;
    }

    static Mesh? s_grenade;

    /// <summary>A hand grenade's look (its child, so the burst can hide it).</summary>
    public static SceneObject Grenade()
    {
        s_grenade ??= Mesh.Combine(new Mesh.Part(Mesh.Sphere(0.045f, 10), Matrix4x4.CreateScale(1f, 1.25f, 1f)), B(0.02f, 0.03f, 0.02f, 0, 0.06f, 0, Color.White));
        var o = new SceneObject("Grenade");
        var look = new SceneObject("Look", o.Transform);
        look.Add<MeshRenderer>(r => { r.Mesh = s_grenade; r.Material = ArtMaterials.Helmet; });
        return o;
    }

    /// <summary>A spent brass casing.</summary>
    public static SceneObject Shell()
    {
        s_shell ??= Shapes.Lathe(new Vector2[] { new(0f, -0.0125f), new(0.0065f, -0.0125f), new(0.0065f, -0.011f), new(0.0058f, -0.0105f), new(0.006f, 0.009f), new(0.0045f, 0.0125f), new(0f, 0.0125f) }, 8, 10f);
        var o = new SceneObject("Shell");
        o.Add<MeshRenderer>(r => { r.Mesh = s_shell; r.Material = ArtMaterials.Hazard; r.CastShadows = false; });
        return o;
    }
}
