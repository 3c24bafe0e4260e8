using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>
/// Humanoids built from primitives. Each returns a detached root standing at its feet, facing +Z, with the
/// limbs as child objects whose origins sit at the joints, so an animator can turn them:
/// Hips → Spine → Head; Spine → LeftArm → LeftForeArm, Spine → RightArm → RightForeArm;
/// Hips → LeftLeg → LeftShin, Hips → RightLeg → RightShin. Left is −X.
/// The root carries a <see cref="SkinnedRenderer"/>, so the whole body (with whatever is attached to its parts,
/// such as a helmet or a rifle) is one draw while every part keeps its own renderer, transform and name.
/// </summary>
public static class Characters
{
    // The animation clips find parts by these names.
    public const string Hips = HumanoidRig.Hips, Spine = HumanoidRig.Spine, Head = HumanoidRig.Head;
    public const string LeftArm = HumanoidRig.LeftArm, RightArm = HumanoidRig.RightArm, LeftForeArm = HumanoidRig.LeftForeArm, RightForeArm = HumanoidRig.RightForeArm;
    public const string LeftLeg = HumanoidRig.LeftLeg, RightLeg = HumanoidRig.RightLeg, LeftShin = HumanoidRig.LeftShin, RightShin = HumanoidRig.RightShin;

    /// <summary>Every part name, in build order.</summary>
    public static readonly string[] PartNames = { Hips, Spine, Head, LeftArm, LeftForeArm, RightArm, RightForeArm, LeftLeg, LeftShin, RightLeg, RightShin };

    /// <summary>Height of the hip joint above the feet.</summary>
    public const float HipHeight = 0.95f;

    // Shared meshes, modelled with the joint at the origin and the limb hanging down −Y.
    static readonly Lazy<Mesh> s_pelvis = new(() => Mesh.Box(new Vector3(0.36f, 0.18f, 0.22f)));
    static readonly Lazy<Mesh> s_torso = new(() => Mesh.Combine(Mesh.Part.At(Mesh.Box(new Vector3(0.42f, 0.52f, 0.24f)), new Vector3(0, 0.3f, 0))));
    static readonly Lazy<Mesh> s_head = new(() => Mesh.Combine(
        Mesh.Part.At(Mesh.Sphere(0.13f, 14), new Vector3(0, 0.13f, 0)),
        Mesh.Part.At(Mesh.Cylinder(0.055f, 0.1f, 8), new Vector3(0, -0.02f, 0))));
    static readonly Lazy<Mesh> s_upperArm = new(() => Limb(0.062f, 0.32f));
    static readonly Lazy<Mesh> s_foreArm = new(() => Mesh.Combine(
        Mesh.Part.At(Mesh.Capsule(0.055f, 0.30f, 10), new Vector3(0, -0.15f, 0)),
        Mesh.Part.At(Mesh.Box(new Vector3(0.08f, 0.1f, 0.05f)), new Vector3(0, -0.33f, 0))));
    static readonly Lazy<Mesh> s_thigh = new(() => Limb(0.085f, 0.46f));
    static readonly Lazy<Mesh> s_shin = new(() => Limb(0.07f, 0.46f));
    static readonly Lazy<Mesh> s_foot = new(() => Mesh.Box(new Vector3(0.11f, 0.08f, 0.24f)));
    static readonly Lazy<Mesh> s_eyes = new(() => Mesh.Combine(
        Mesh.Part.At(Mesh.Sphere(0.022f, 6), new Vector3(-0.045f, 0.15f, 0.115f)),
        Mesh.Part.At(Mesh.Sphere(0.022f, 6), new Vector3(0.045f, 0.15f, 0.115f))));
    static readonly Lazy<Mesh> s_helmet = new(() => Mesh.Combine(new Mesh.Part(Mesh.Sphere(0.155f, 12), Matrix4x4.CreateScale(1f, 0.7f, 1.05f) * Matrix4x4.CreateTranslation(0, 0.19f, 0))));
    static readonly Lazy<Mesh> s_target = new(() => Mesh.Combine(new Mesh.Part(Mesh.Cylinder(0.12f, 0.02f, 16), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.3f, 0.125f))));

    // Coarser copies for characters small on screen (the skinned draw picks them by screen size).
    static readonly Lazy<Mesh> s_headFar = new(() => Mesh.Combine(
        Mesh.Part.At(Mesh.Sphere(0.13f, 6), new Vector3(0, 0.13f, 0)),
        Mesh.Part.At(Mesh.Cylinder(0.055f, 0.1f, 4), new Vector3(0, -0.02f, 0))));
    static readonly Lazy<Mesh> s_upperArmFar = new(() => Limb(0.062f, 0.32f, 4));
    static readonly Lazy<Mesh> s_foreArmFar = new(() => Mesh.Combine(
        Mesh.Part.At(Mesh.Capsule(0.055f, 0.30f, 4), new Vector3(0, -0.15f, 0)),
        Mesh.Part.At(Mesh.Box(new Vector3(0.08f, 0.1f, 0.05f)), new Vector3(0, -0.33f, 0))));
    static readonly Lazy<Mesh> s_thighFar = new(() => Limb(0.085f, 0.46f, 4));
    static readonly Lazy<Mesh> s_shinFar = new(() => Limb(0.07f, 0.46f, 4));
    static readonly Lazy<Mesh> s_eyesFar = new(() => Mesh.Combine(
        Mesh.Part.At(Mesh.Sphere(0.022f, 3), new Vector3(-0.045f, 0.15f, 0.115f)),
        Mesh.Part.At(Mesh.Sphere(0.022f, 3), new Vector3(0.045f, 0.15f, 0.115f))));
    static readonly Lazy<Mesh> s_helmetFar = new(() => Mesh.Combine(new Mesh.Part(Mesh.Sphere(0.155f, 6), Matrix4x4.CreateScale(1f, 0.7f, 1.05f) * Matrix4x4.CreateTranslation(0, 0.19f, 0))));

    // Coarsest copies for characters a few pixels across: three-sided limbs (a little wider, so their outline is
    // as thick as the round limb's) and a head of twenty faces; the forearm's prism runs on over the hand.
    static readonly Lazy<Mesh> s_headDistant = new(() => Mesh.Combine(
        Mesh.Part.At(Mesh.Sphere(0.13f, 5, 3), new Vector3(0, 0.13f, 0)),
        Mesh.Part.At(Mesh.Cylinder(0.055f * DistantWiden, 0.1f, 3), new Vector3(0, -0.02f, 0))));
    static readonly Lazy<Mesh> s_upperArmDistant = new(() => Prism(0.062f, 0.32f));
    static readonly Lazy<Mesh> s_foreArmDistant = new(() => Prism(0.055f, 0.38f));
    static readonly Lazy<Mesh> s_thighDistant = new(() => Prism(0.085f, 0.46f));
    static readonly Lazy<Mesh> s_shinDistant = new(() => Prism(0.07f, 0.46f));
    const float DistantWiden = 1.2f;

    static Mesh Prism(float radius, float length) => Mesh.Combine(Mesh.Part.At(Mesh.Cylinder(radius * DistantWiden, length, 3), new Vector3(0, -length * 0.5f, 0)));

    static Mesh Limb(float radius, float length, int segments = 10) => Mesh.Combine(Mesh.Part.At(Mesh.Capsule(radius, length, segments), new Vector3(0, -length * 0.5f, 0)));

    /// <summary>Materials of one humanoid's regions.</summary>
    public readonly record struct Look(Material Skin, Material Shirt, Material Pants, Material Shoes);

    /// <summary>A shambling zombie in torn clothes with glowing eyes; <paramref name="variant"/> picks the shirt.</summary>
    public static SceneObject Zombie(string name = "Zombie", int variant = 0)
    {
        var shirts = ArtMaterials.ZombieShirts;
        var root = Humanoid(name, new Look(ArtMaterials.ZombieSkin, shirts[((variant % shirts.Length) + shirts.Length) % shirts.Length], ArtMaterials.ZombiePants, ArtMaterials.Boots));
        var head = root.Transform.Find(Head)!;
        Part("Eyes", head, s_eyes.Value, ArtMaterials.ZombieEyes, Vector3.Zero, s_eyesFar.Value);
        // A zombie reaches forward even before an animator takes over.
        root.Transform.Find(LeftArm)!.LocalEulerAngles = new Vector3(-70, 0, 0);
        root.Transform.Find(RightArm)!.LocalEulerAngles = new Vector3(-80, 0, 0);
        root.Transform.Find(Spine)!.LocalEulerAngles = new Vector3(8, 0, 0);
        return root;
    }

    /// <summary>A zombie of any look, its eyes in <paramref name="eyes"/>.</summary>
    public static SceneObject Zombie(string name, Look look, Material eyes)
    {
        var root = Humanoid(name, look);
        Part("Eyes", root.Transform.Find(Head)!, s_eyes.Value, eyes, Vector3.Zero);
        root.Transform.Find(LeftArm)!.LocalEulerAngles = new Vector3(-70, 0, 0);
        root.Transform.Find(RightArm)!.LocalEulerAngles = new Vector3(-80, 0, 0);
        root.Transform.Find(Spine)!.LocalEulerAngles = new Vector3(8, 0, 0);
        return root;
    }

    /// <summary>A soldier in camouflage with a helmet and a rifle in the right hand.</summary>
    public static SceneObject Soldier(string name = "Soldier")
    {
        var root = Humanoid(name, new Look(ArtMaterials.Skin, ArtMaterials.Camo, ArtMaterials.Camo, ArtMaterials.Boots));
        Part("Helmet", root.Transform.Find(Head)!, s_helmet.Value, ArtMaterials.Helmet, Vector3.Zero, s_helmetFar.Value);
        var rifle = Props.Rifle("Rifle");
        rifle.Transform.SetParent(root.Transform.Find(RightForeArm), keepWorld: false);
        rifle.Transform.LocalPosition = new Vector3(0, -0.33f, 0.1f);
        rifle.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        return root;
    }

    /// <summary>A straw training dummy with a red target on its chest.</summary>
    public static SceneObject Dummy(string name = "Dummy")
    {
        var root = Humanoid(name, new Look(ArtMaterials.Straw, ArtMaterials.Straw, ArtMaterials.Straw, ArtMaterials.Wood));
        Part("Target", root.Transform.Find(Spine)!, s_target.Value, ArtMaterials.Target, Vector3.Zero);
        return root;
    }

    /// <summary>A civilian (cut scenes, the player's third-person body).</summary>
    public static SceneObject Survivor(string name = "Survivor") =>
        Humanoid(name, new Look(ArtMaterials.Skin, ArtMaterials.Jacket, ArtMaterials.Jeans, ArtMaterials.Boots));

    /// <summary>Any humanoid with the given look.</summary>
    public static SceneObject Humanoid(string name, Look look)
    {
        var root = new SceneObject(name);
        var hips = Part(Hips, root.Transform, s_pelvis.Value, look.Pants, new Vector3(0, HipHeight, 0));
        var spine = Part(Spine, hips.Transform, s_torso.Value, look.Shirt, new Vector3(0, 0.08f, 0));
        Part(Head, spine.Transform, s_head.Value, look.Skin, new Vector3(0, 0.62f, 0), s_headFar.Value, s_headDistant.Value);
        foreach (var side in new[] { -1f, 1f })
        {
            bool left = side < 0;
            var arm = Part(left ? LeftArm : RightArm, spine.Transform, s_upperArm.Value, look.Shirt, new Vector3(0.28f * side, 0.52f, 0), s_upperArmFar.Value, s_upperArmDistant.Value);
            Part(left ? LeftForeArm : RightForeArm, arm.Transform, s_foreArm.Value, look.Skin, new Vector3(0, -0.31f, 0), s_foreArmFar.Value, s_foreArmDistant.Value);
            var leg = Part(left ? LeftLeg : RightLeg, hips.Transform, s_thigh.Value, look.Pants, new Vector3(0.11f * side, -0.03f, 0), s_thighFar.Value, s_thighDistant.Value);
            var shin = Part(left ? LeftShin : RightShin, leg.Transform, s_shin.Value, look.Pants, new Vector3(0, -0.45f, 0), s_shinFar.Value, s_shinDistant.Value);
            Part(left ? "LeftFoot" : "RightFoot", shin.Transform, s_foot.Value, look.Shoes, new Vector3(0, -0.43f, 0.05f));
        }
        root.Add<SkinnedRenderer>();
        return root;
    }

    static SceneObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition, Mesh? far = null, Mesh? distant = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; r.FarMesh = far; r.DistantMesh = distant; });
        return o;
    }
}
