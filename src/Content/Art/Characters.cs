using System.Numerics;
using Deadwave.Content.Sculpting;
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>
/// The game's people. Zombies, soldiers, the survivors and the player's body are sculpted surfaces (see
/// <see cref="CharacterBodies"/>) skinned to a rig; the training dummy and <see cref="Humanoid"/> are built from
/// primitives. Each returns a detached root standing at its feet, facing +Z, with the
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

    /// <summary>A walker zombie in torn clothes with glowing eyes; <paramref name="variant"/> picks the shirt.</summary>
    public static SceneObject Zombie(string name = "Zombie", int variant = 0) =>
        Reaching(Build(name, CharacterBodies.WalkerLook(variant), ArtMaterials.ZombieEyes));

    /// <summary>
    /// A zombie of a sculpted kind (<see cref="CharacterBodies.Walker"/> and the rest), its eyes in
    /// <paramref name="eyes"/>, standing at rest for its animator (whose clips reach from the rest pose).
    /// </summary>
    public static SceneObject Zombie(string kind, string name, Material eyes) => Build(name, CharacterBodies.Of(kind), eyes);

    static SceneObject Reaching(SceneObject root)
    {
        // A zombie reaches forward even before an animator takes over.
        root.Transform.Find(LeftArm)!.LocalEulerAngles = new Vector3(-70, 0, 0);
        root.Transform.Find(RightArm)!.LocalEulerAngles = new Vector3(-80, 0, 0);
        root.Transform.Find(Spine)!.LocalEulerAngles = new Vector3(8, 0, 0);
        return root;
    }

    /// <summary>A soldier in kit (helmet, vest; an assaulter's red armband) with a rifle in the right hand.</summary>
    public static SceneObject Soldier(string name = "Soldier", bool assaulter = false)
    {
        var root = Build(name, CharacterBodies.Of(assaulter ? CharacterBodies.Assaulter : CharacterBodies.Rifleman), null);
        var rifle = Props.Rifle("Rifle");
        rifle.Transform.SetParent(root.Transform.Find(RightForeArm), keepWorld: false);
        rifle.Transform.LocalPosition = new Vector3(0.01f, -0.3f, 0.06f);
        rifle.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        return root;
    }

    /// <summary>A civilian in a jacket and cap (the friendly people of the cut scenes and the sandbox).</summary>
    public static SceneObject Survivor(string name = "Survivor") => Build(name, CharacterBodies.Of(CharacterBodies.Survivor), null);

    /// <summary>The player's own body, seen from behind in third person: a jacket and a pack.</summary>
    public static SceneObject PlayerBody(string name = "Body") => Build(name, CharacterBodies.Of(CharacterBodies.Player), null);

    /// <summary>The material of every sculpted part: white, the colour being in the vertices.</summary>
    static readonly Material s_body = new(Color.White, null, "Body");

    /// <summary>
    /// A rig of the sculpted body: one object per bone at its joint, each drawing its piece of the one surface
    /// (with its far and distant pieces), all skinned together in one draw.
    /// </summary>
    static SceneObject Build(string name, BodyModel model, Material? eyes)
    {
        var root = new SceneObject(name);
        var bones = model.Bones;
        var parts = new SceneObject[bones.Length];
        for (int b = 0; b < bones.Length; b++)
        {
            var bone = bones[b];
            var parent = bone.Parent < 0 ? root.Transform : parts[bone.Parent].Transform;
            var o = parts[b] = new SceneObject(bone.Name, parent);
            // At rest every part is unturned: a joint sits where the sculpt put it, seen from its parent's bind.
            o.Transform.LocalPosition = bone.Parent < 0 ? bone.Joint
                : Vector3.Transform(bone.Joint - bones[bone.Parent].Joint, Quaternion.Conjugate(bones[bone.Parent].Bind));
            var near = model.Near.Pieces[b];
            if (near == null) continue;
            var far = model.Far.Pieces[b];
            var distant = model.Distant.Pieces[b];
            o.Add<MeshRenderer>(r => { r.Mesh = near; r.FarMesh = far; r.DistantMesh = distant; r.Material = s_body; });
        }
        if (eyes != null)
        {
            var head = parts[Array.FindIndex(bones, x => x.Name == Head)];
            var headJoint = bones[Array.FindIndex(bones, x => x.Name == Head)].Joint;
            var mesh = s_glowEyes.GetValue(model, m => Mesh.Combine(
                Mesh.Part.At(Mesh.Sphere(0.0115f, 8), m.EyeCentres[0] - headJoint),
                Mesh.Part.At(Mesh.Sphere(0.0115f, 8), m.EyeCentres[1] - headJoint)));
            var far = s_glowEyesFar.GetValue(model, m => Mesh.Combine(
                Mesh.Part.At(Mesh.Sphere(0.028f, 4), m.EyeCentres[0] - headJoint + new Vector3(0, 0, 0.012f)),
                Mesh.Part.At(Mesh.Sphere(0.028f, 4), m.EyeCentres[1] - headJoint + new Vector3(0, 0, 0.012f))));
            var glow = new SceneObject("Eyes", head.Transform);
            glow.Add<MeshRenderer>(r => { r.Mesh = mesh; r.FarMesh = far; r.Material = eyes; });
        }
        root.Add<SkinnedRenderer>();
        return root;
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<BodyModel, Mesh> s_glowEyes = new(), s_glowEyesFar = new();

    /// <summary>A straw training dummy with a red target on its chest.</summary>
    public static SceneObject Dummy(string name = "Dummy")
    {
        var root = Humanoid(name, new Look(ArtMaterials.Straw, ArtMaterials.Straw, ArtMaterials.Straw, ArtMaterials.Wood));
        Part("Target", root.Transform.Find(Spine)!, s_target.Value, ArtMaterials.Target, Vector3.Zero);
        return root;
    }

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
