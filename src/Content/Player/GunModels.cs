using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>
/// The guns' first-person models, built from boxes and cylinders: each along +Z with its grip at the origin,
/// a "Muzzle" at the barrel's end and a "ShellPort" where the casings leave.
/// </summary>
public static class GunModels
{
    static readonly Dictionary<GunModel, Mesh> s_body = new();
    static readonly Dictionary<GunModel, Mesh> s_trim = new();

    static Mesh Barrel(float radius, float length, float y, float z) =>
        Mesh.Combine(new Mesh.Part(Mesh.Cylinder(radius, length, 10), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, y, z + length * 0.5f)));

    static Mesh.Part Box(float w, float h, float d, float x, float y, float z, float pitch = 0f) =>
        Mesh.Part.At(Mesh.Box(new Vector3(w, h, d)), new Vector3(x, y, z), new Vector3(pitch, 0, 0));

    static Mesh.Part Tube(float r, float len, float y, float z) =>
        new(Mesh.Cylinder(r, len, 10), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, y, z + len * 0.5f));

    /// <summary>Where the barrel ends, per model (local, before scaling).</summary>
    public static Vector3 MuzzleOf(GunModel m) => m switch
    {
        GunModel.Pistol => new Vector3(0, 0.045f, 0.2f),
        GunModel.Smg => new Vector3(0, 0.05f, 0.38f),
        GunModel.Rifle => new Vector3(0, 0.06f, 0.68f),
        GunModel.Shotgun => new Vector3(0, 0.06f, 0.7f),
        GunModel.Marksman => new Vector3(0, 0.06f, 0.82f),
        _ => new Vector3(0, 0.06f, 0.74f),
    };

    /// <summary>The body and trim meshes of a model (shared by every copy).</summary>
    public static (Mesh Body, Mesh Trim) Meshes(GunModel m)
    {
        lock (s_body)
        {
            if (s_body.TryGetValue(m, out var b)) return (b, s_trim[m]);
            (Mesh body, Mesh trim) made = m switch
            {
                GunModel.Pistol => (Mesh.Combine(Box(0.036f, 0.045f, 0.21f, 0, 0.045f, 0.085f), Box(0.03f, 0.12f, 0.046f, 0, -0.03f, 0, -12)),
                                    Mesh.Combine(Box(0.012f, 0.012f, 0.02f, 0, 0.075f, 0.17f), Box(0.01f, 0.03f, 0.03f, 0, -0.005f, 0.04f))),
                GunModel.Smg => (Mesh.Combine(Box(0.055f, 0.08f, 0.3f, 0, 0.04f, 0.1f), Box(0.04f, 0.12f, 0.045f, 0, -0.05f, 0), Box(0.035f, 0.17f, 0.04f, 0, -0.08f, 0.12f, 8),
                                    Box(0.03f, 0.05f, 0.18f, 0, 0.02f, -0.14f)),
                                  Mesh.Combine(Tube(0.013f, 0.12f, 0.05f, 0.25f), Box(0.02f, 0.025f, 0.06f, 0, 0.095f, 0.05f))),
                GunModel.Rifle => (Mesh.Combine(Box(0.06f, 0.09f, 0.42f, 0, 0.04f, 0.12f), Box(0.05f, 0.14f, 0.05f, 0, -0.05f, 0, -10), Box(0.042f, 0.18f, 0.07f, 0, -0.08f, 0.19f, 14),
                                    Box(0.05f, 0.1f, 0.25f, 0, 0.0f, -0.22f)),
                                   Mesh.Combine(Tube(0.015f, 0.36f, 0.06f, 0.32f), Box(0.07f, 0.07f, 0.2f, 0, 0.03f, 0.36f), Box(0.012f, 0.05f, 0.012f, 0, 0.11f, 0.5f))),
                GunModel.Shotgun => (Mesh.Combine(Box(0.06f, 0.085f, 0.3f, 0, 0.04f, 0.05f), Box(0.045f, 0.13f, 0.05f, 0, -0.05f, -0.02f, -12), Box(0.05f, 0.09f, 0.28f, 0, 0.0f, -0.24f)),
                                     Mesh.Combine(Tube(0.02f, 0.5f, 0.065f, 0.2f), Tube(0.017f, 0.42f, 0.025f, 0.2f), Box(0.06f, 0.05f, 0.14f, 0, 0.025f, 0.34f))),
                GunModel.Marksman => (Mesh.Combine(Box(0.058f, 0.085f, 0.46f, 0, 0.04f, 0.12f), Box(0.05f, 0.14f, 0.05f, 0, -0.05f, 0, -10), Box(0.04f, 0.12f, 0.06f, 0, -0.06f, 0.18f),
                                       Box(0.05f, 0.11f, 0.28f, 0, 0.0f, -0.24f)),
                                      Mesh.Combine(Tube(0.013f, 0.48f, 0.06f, 0.34f), Tube(0.025f, 0.26f, 0.13f, 0.0f), Tube(0.032f, 0.05f, 0.13f, 0.24f))),
                _ => (Mesh.Combine(Box(0.08f, 0.11f, 0.46f, 0, 0.04f, 0.12f), Box(0.05f, 0.14f, 0.05f, 0, -0.05f, 0, -10), Box(0.12f, 0.12f, 0.12f, -0.02f, -0.08f, 0.16f),
                        Box(0.055f, 0.1f, 0.26f, 0, 0.0f, -0.24f)),
                      Mesh.Combine(Tube(0.02f, 0.4f, 0.06f, 0.34f), Box(0.01f, 0.12f, 0.01f, 0.03f, -0.05f, 0.6f), Box(0.01f, 0.12f, 0.01f, -0.03f, -0.05f, 0.6f))),
            };
            s_body[m] = made.body;
            s_trim[m] = made.trim;
            return made;
        }
    }

    /// <summary>A gun model object: the body in dark metal, trim (barrel, sights, pump) in plain metal.</summary>
    public static SceneObject Build(GunModel model, string name)
    {
        var (body, trim) = Meshes(model);
        var o = new SceneObject(name);
        var bodyObj = new SceneObject("Body", o.Transform);
        bodyObj.Add<MeshRenderer>(r => { r.Mesh = body; r.Material = model == GunModel.Shotgun ? ArtMaterials.Wood : ArtMaterials.DarkMetal; r.CastShadows = false; });
        var trimObj = new SceneObject("Trim", o.Transform);
        trimObj.Add<MeshRenderer>(r => { r.Mesh = trim; r.Material = ArtMaterials.Metal; r.CastShadows = false; });
        var muzzle = new SceneObject("Muzzle", o.Transform);
        muzzle.Transform.LocalPosition = MuzzleOf(model);
        var port = new SceneObject("ShellPort", o.Transform);
        port.Transform.LocalPosition = new Vector3(0.03f, 0.06f, 0.08f);
        return o;
    }

    static Mesh? s_arm, s_hand, s_shell;

    /// <summary>Two forearms and hands holding the gun: sleeves in camo, hands in skin.</summary>
    public static SceneObject Arms(string name, bool pistolGrip)
    {
        s_arm ??= Mesh.Capsule(0.035f, 0.32f);
        s_hand ??= Mesh.Box(new Vector3(0.05f, 0.06f, 0.08f));
        var o = new SceneObject(name);
        void Arm(string n, Vector3 handAt, Vector3 elbowDir)
        {
            var hand = new SceneObject(n + "Hand", o.Transform);
            hand.Transform.LocalPosition = handAt;
            hand.Add<MeshRenderer>(r => { r.Mesh = s_hand; r.Material = ArtMaterials.Skin; r.CastShadows = false; });
            var arm = new SceneObject(n + "Arm", o.Transform);
            arm.Transform.LocalPosition = handAt + elbowDir * 0.17f;
            arm.Transform.LocalRotation = MathUtil.LookRotation(elbowDir, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            arm.Add<MeshRenderer>(r => { r.Mesh = s_arm; r.Material = ArtMaterials.Camo; r.CastShadows = false; });
        }
        Arm("Right", new Vector3(0.0f, -0.05f, 0.0f), Vector3.Normalize(new Vector3(0.25f, -0.45f, -1f)));
        Arm("Left", pistolGrip ? new Vector3(-0.02f, -0.07f, 0.02f) : new Vector3(-0.01f, 0.0f, 0.26f), Vector3.Normalize(new Vector3(-0.55f, -0.45f, -1f)));
        // Hands and sleeves in one draw, as every body is.
        o.Add<SkinnedRenderer>();
        return o;
    }

    static Mesh? s_blade, s_handle;

    // Polished steel: the gun metal is near black, and a blade that dark vanishes against a dusk ground.
    static readonly Material s_steel = new(new Color(0.78f, 0.8f, 0.84f), null, "BladeSteel");

    /// <summary>The knife's grip and blade meshes.</summary>
    public static (Mesh Grip, Mesh Blade) KnifeMeshes()
    {
        s_handle ??= Mesh.Combine(Box(0.028f, 0.034f, 0.11f, 0, 0, 0), Box(0.05f, 0.012f, 0.014f, 0, 0.0f, 0.06f));
        s_blade ??= Mesh.Combine(Box(0.006f, 0.032f, 0.17f, 0, 0.004f, 0.15f), Box(0.005f, 0.016f, 0.04f, 0, 0.0f, 0.245f, 20));
        return (s_handle, s_blade);
    }

    /// <summary>The knife: a dark grip and a long steel blade along +Z.</summary>
    public static SceneObject Knife(string name)
    {
        KnifeMeshes();
        var o = new SceneObject(name);
        var grip = new SceneObject("Grip", o.Transform);
        grip.Add<MeshRenderer>(r => { r.Mesh = s_handle; r.Material = ArtMaterials.DarkMetal; r.CastShadows = false; });
        var blade = new SceneObject("Blade", o.Transform);
        blade.Add<MeshRenderer>(r => { r.Mesh = s_blade; r.Material = s_steel; r.CastShadows = false; });
        return o;
    }

    static Mesh? s_grenade;

    /// <summary>A hand grenade's look (its child, so the burst can hide it).</summary>
    public static SceneObject Grenade()
    {
        s_grenade ??= Mesh.Combine(new Mesh.Part(Mesh.Sphere(0.045f, 10), Matrix4x4.CreateScale(1f, 1.25f, 1f)), Box(0.02f, 0.03f, 0.02f, 0, 0.06f, 0));
        var o = new SceneObject("Grenade");
        var look = new SceneObject("Look", o.Transform);
        look.Add<MeshRenderer>(r => { r.Mesh = s_grenade; r.Material = ArtMaterials.Helmet; });
        return o;
    }

    /// <summary>A spent brass casing.</summary>
    public static SceneObject Shell()
    {
        s_shell ??= Mesh.Cylinder(0.006f, 0.025f, 6);
        var o = new SceneObject("Shell");
        o.Add<MeshRenderer>(r => { r.Mesh = s_shell; r.Material = ArtMaterials.Hazard; r.CastShadows = false; });
        return o;
    }
}
