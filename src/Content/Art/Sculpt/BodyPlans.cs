/*
 * Turns a plan of body proportions and clothing into an ordered list of shapes, a set of bones and
 * a palette, together forming one sculpt. Sculpt first derives the joint positions through
 * Joints.Of, then adds shapes from the legs up to the head by way of a ShapeList, and lastly
 * builds bones from those same joints so that both agree. Order carries meaning: a cut carves the
 * shapes added before it, so whatever must show inside a hole is added after the cut.
 * ShapeList.Region is shared state that the build steps change as they go, and it is stamped on
 * each solid shape as that shape is added.
 */
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content.Sculpting;

/// <summary>Colour regions of a body, the indices of its palette.</summary>
public enum Paint : byte { Skin, Shirt, Pants, Boots, Hair, Eye, Blood, Helmet, Vest, Band, Coat, Belt, Mouth, Wound, Camo }

/// <summary>
/// None leaves the whole arm in skin, Short covers the upper arm to 60% of its length, and Long
/// runs to just short of the wrist.
/// </summary>
public enum Sleeves { None, Short, Long }

/// <summary>
/// How one kind of body is built: proportions as factors of an adult of about 1.78 m, posture, and what it
/// wears. <see cref="BodyPlans.Sculpt"/> turns it into shapes.
/// </summary>
public sealed record BodyPlan
{
    public required string Name { get; init; }
    /// <summary>
    /// Indexed by Paint. It may be shorter than the enum, and an entry with zero alpha counts as
    /// unset; both cases take the default colour. It must not be null, since its length is read.
    /// </summary>
    public required Color[] Palette { get; init; }
    /// <summary>
    /// Scales the height of the hip, while the ankle stays at 0.09 m, so longer legs stretch the
    /// thigh and shin and leave the boots as they are.
    /// </summary>
    public float Legs { get; init; } = 1f;
    public float Torso { get; init; } = 1f;
    public float Arms { get; init; } = 1f;
    public float Shoulders { get; init; } = 1f;
    /// <summary>
    /// Torso radii grow with this directly, but joint spacing, neck and upper arms mostly with its
    /// square root, so a heavy body thickens faster than its frame widens. It has to be positive
    /// for the roots to make sense.
    /// </summary>
    public float Bulk { get; init; } = 1f;
    public float LimbBulk { get; init; } = 1f;
    public float HeadSize { get; init; } = 1f;
    /// <summary>
    /// In metres, added to the belly's radii before bulk scales them. Zero or less adds no belly
    /// shape.
    /// </summary>
    public float Belly { get; init; }
    /// <summary>How far forward the chest and shoulders sit over the hips, in metres.</summary>
    public float Hunch { get; init; }
    /// <summary>How far the head is pushed ahead of the neck, in metres.</summary>
    public float HeadForward { get; init; }
    public Sleeves Sleeves { get; init; } = Sleeves.Long;
    public bool Tears { get; init; }
    public bool Blood { get; init; }
    public bool Helmet { get; init; }
    public bool Vest { get; init; }
    public bool Band { get; init; }
    public bool Coat { get; init; }
    /// <summary>
    /// Takes its colour from the Helmet entry of the palette. Unlike Helmet, it does not suppress
    /// the hair.
    /// </summary>
    public bool Cap { get; init; }
    public bool Backpack { get; init; }
    public bool Hair { get; init; } = true;
    /// <summary>
    /// Has an effect only where hair is built, so it does nothing when Hair is off or a helmet is
    /// worn.
    /// </summary>
    public bool PatchyHair { get; init; }
    public bool OpenMouth { get; init; }
    public bool Camo { get; init; }
    public float Grime { get; init; } = 0.15f;
    public int Seed { get; init; } = 1;
}

/// <summary>The skeleton every body shares (its bones' order is the parts' build order).</summary>
public static class BodyBones
{
    /// <summary>
    /// These index the bone array, Names and Parents alike, and are stored in each shape as a byte.
    /// Renumbering one means reordering both tables, and a parent has to keep a lower number than
    /// its children.
    /// </summary>
    public const int Hips = 0, Spine = 1, Head = 2, LeftArm = 3, LeftForeArm = 4, RightArm = 5, RightForeArm = 6,
        LeftLeg = 7, LeftShin = 8, RightLeg = 9, RightShin = 10, Count = 11;

    public static readonly string[] Names =
    {
        HumanoidRig.Hips, HumanoidRig.Spine, HumanoidRig.Head, HumanoidRig.LeftArm, HumanoidRig.LeftForeArm,
        HumanoidRig.RightArm, HumanoidRig.RightForeArm, HumanoidRig.LeftLeg, HumanoidRig.LeftShin,
        HumanoidRig.RightLeg, HumanoidRig.RightShin,
    };

    /// <summary>
    /// Entry i is the parent of bone i, with -1 for the root. Sculpt writes the same parents out
    /// when it builds its bones, so a change to the tree belongs in both places.
    /// </summary>
    public static readonly int[] Parents = { -1, Hips, Spine, Spine, LeftArm, Spine, RightArm, Hips, LeftLeg, Hips, RightLeg };
}

/// <summary>Turns a <see cref="BodyPlan"/> into the shapes and bones of its sculpt.</summary>
public static class BodyPlans
{
    public static BodySculpt Sculpt(BodyPlan plan)
    {
        var s = new ShapeList();
        var j = Joints.Of(plan);
        float b = plan.Bulk, lb = plan.LimbBulk, sh = plan.Shoulders;

        // Legs and boots.
        foreach (int side in new[] { -1, 1 })
        {
            int leg = side < 0 ? BodyBones.LeftLeg : BodyBones.RightLeg, shin = side < 0 ? BodyBones.LeftShin : BodyBones.RightShin;
            var hip = j.Hip(side);
            var knee = j.Knee(side);
            var ankle = j.Ankle(side);
            s.Region = Regions.Body;
            // Starts 3 cm above the hip joint so that it overlaps the pelvis, and ends at the
            // knee, where the knee ball and the shin cone overlap it in turn. The overlaps keep
            // the leg in one piece.
            s.Cone(leg, Paint.Pants, hip + new Vector3(0, 0.03f, -0.005f), knee, 0.088f * lb, 0.06f * lb, 0.05f);
            s.Ellipsoid(leg, Paint.Pants, Vector3.Lerp(hip, knee, 0.35f) + new Vector3(side * 0.012f, 0, 0.012f), new Vector3(0.07f, 0.14f, 0.07f) * lb, k: 0.05f);
            s.Ball(leg, Paint.Pants, knee + new Vector3(0, 0, 0.012f), 0.056f * lb, 0.03f);
            s.Cone(shin, Paint.Pants, knee, ankle + new Vector3(0, 0.09f, 0), 0.055f * lb, 0.046f * lb, 0.03f);
            s.Ellipsoid(shin, Paint.Pants, knee + new Vector3(0, -0.14f, -0.022f), new Vector3(0.05f, 0.11f, 0.052f) * lb, k: 0.04f);
            s.Ring(shin, Paint.Pants, ankle + new Vector3(0, 0.1f, 0), Quaternion.Identity, 0.046f * lb, 0.011f, 0.01f, detail: 0.02f);
            if (plan.Tears)
            {
                // The hole goes through the trousers first, then the wound ball is added inside
                // it. At a limb bulk of 1 the cloth at the knee is 0.055 to 0.06 thick in radius
                // and the wound 0.048, so the wound shows only where the cloth is cut away.
                s.Cut(Shapes.Ball(knee + new Vector3(side * 0.02f, -0.02f, 0.06f * lb), 0.03f), 0.01f);
                s.Ball(shin, Paint.Wound, knee + new Vector3(0, -0.01f, 0.006f), 0.048f * lb, 0.01f);
            }
            s.Cone(shin, Paint.Boots, ankle + new Vector3(0, 0.12f, -0.005f), ankle + new Vector3(0, 0.01f, 0), 0.05f, 0.049f, 0.02f);
            // The foot is turned with the leg's bind, so it stands flat when the leg hangs straight.
            var legTurn = Joints.LegTurn(side);
            // Takes y as height above the ground and z as distance forward, and turns them about
            // the ankle. The sole's y of 0.012 becomes 0.078 below the ankle; as the ankle rests
            // at 0.09 once the leg hangs straight, the sole, 0.013 in half height, then meets the
            // ground.
            Vector3 Foot(float y, float z) => ankle + Vector3.Transform(new Vector3(0, y - Joints.AnkleY, z + 0.015f), legTurn);
            s.Box(shin, Paint.Boots, Foot(0.05f, 0.045f), new Vector3(0.05f, 0.05f, 0.125f), 0.04f, legTurn, 0.03f);
            s.Ellipsoid(shin, Paint.Boots, Foot(0.045f, 0.125f), new Vector3(0.052f, 0.045f, 0.065f), legTurn, 0.02f);
            s.Box(shin, Paint.Belt, Foot(0.012f, 0.045f), new Vector3(0.056f, 0.013f, 0.135f), 0.012f, legTurn, 0.006f);
        }

        // Pelvis and belt.
        s.Ellipsoid(BodyBones.Hips, Paint.Pants, new Vector3(0, j.PelvisY - 0.035f, 0), new Vector3(0.165f, 0.115f, 0.115f) * b, k: 0.05f);
        foreach (int side in new[] { -1, 1 })
            s.Ellipsoid(BodyBones.Hips, Paint.Pants, new Vector3(side * 0.068f * b, j.PelvisY - 0.075f, -0.055f * b), new Vector3(0.08f, 0.085f, 0.065f) * b, k: 0.04f);
        // The 12 mm is added after bulk has scaled the radii, so the belt stands out from the
        // pelvis: at a bulk of 1 it is 0.174 wide against 0.165.
        s.Ellipsoid(BodyBones.Hips, Paint.Belt, new Vector3(0, j.PelvisY + 0.035f, 0.004f), new Vector3(0.162f * b + 0.012f, 0.024f, 0.112f * b + 0.012f), k: 0.01f);
        // The buckle borrows the Vest colour, so that palette entry matters even for a body
        // without a vest. The lapels and the backpack use it too.
        s.Box(BodyBones.Hips, Paint.Vest, new Vector3(0, j.PelvisY + 0.035f, 0.118f * b + 0.012f), new Vector3(0.028f, 0.02f, 0.01f), 0.005f, Quaternion.Identity, 0.004f, detail: 0.015f);

        // A long coat's skirt hangs from the waist to the knees, squashed front to back; the legs stride inside it.
        if (plan.Coat)
            s.Add(new Shape
            {
                Kind = ShapeKind.Cone,
                Op = ShapeOp.Add,
                A = new Vector3(0, j.PelvisY + 0.04f, 0.005f),
                B = new Vector3(0, j.KneeY - 0.06f, -0.03f),
                RadiusA = 0.185f * b,
                RadiusB = 0.25f * b,
                Size = new Vector3(0, 0, 0.72f),
                Blend = 0.05f,
                Material = (byte)Paint.Coat,
                Bone = BodyBones.Hips,
                Regions = Regions.Body,
            });

        // Torso.
        var cloth = plan.Coat ? Paint.Coat : Paint.Shirt;
        float hunch = plan.Hunch;
        // The hunch is shared out up the spine, a little at the waist and all of it at the
        // shoulders, which bends the back instead of shearing it. A hunch of 0.1 moves the waist
        // forward by 0.015, the chest by 0.06 and the shoulders and neck by 0.1.
        var chestCentre = new Vector3(0, j.ShoulderY - 0.14f, 0.01f + hunch * 0.6f);
        var waistCentre = new Vector3(0, j.SpineY + 0.08f, 0.0f + hunch * 0.15f);
        s.Ellipsoid(BodyBones.Spine, cloth, waistCentre, new Vector3(0.15f, 0.13f, 0.1f) * b, k: 0.07f);
        // The belly grows and moves forward together. With Belly at 0.05 and a bulk of 1, its
        // centre sits 0.06 ahead of the waist's and its depth is 0.13, so it reaches 0.19 forward
        // where the plain waist reaches 0.1.
        if (plan.Belly > 0) s.Ellipsoid(BodyBones.Spine, cloth, waistCentre + new Vector3(0, 0.02f, 0.03f + plan.Belly * 0.6f), new Vector3(0.13f + plan.Belly, 0.13f, 0.08f + plan.Belly) * b, k: 0.06f);
        s.Ellipsoid(BodyBones.Spine, cloth, chestCentre, new Vector3(0.168f * sh, 0.155f, 0.107f) * b, k: 0.07f);
        foreach (int side in new[] { -1, 1 })
            s.Ellipsoid(BodyBones.Spine, cloth, new Vector3(side * 0.075f * sh * b, j.ShoulderY - 0.11f, 0.07f * b + hunch * 0.6f), new Vector3(0.075f, 0.06f, 0.045f) * b, k: 0.04f);
        // The bar stops 3 cm inside each shoulder joint, leaving the roundness of the shoulder to
        // the ball that the arm adds there.
        s.Cone(BodyBones.Spine, cloth, new Vector3(-(j.ShoulderX - 0.03f), j.ShoulderY - 0.005f, -0.01f + hunch), new Vector3(j.ShoulderX - 0.03f, j.ShoulderY - 0.005f, -0.01f + hunch), 0.062f * b, 0.062f * b, 0.06f);
        foreach (int side in new[] { -1, 1 })
            s.Cone(BodyBones.Spine, cloth, new Vector3(side * 0.035f, j.NeckY - 0.01f, -0.02f + hunch), new Vector3(side * (j.ShoulderX - 0.03f), j.ShoulderY, -0.015f + hunch), 0.042f * MathF.Sqrt(b), 0.036f * b, 0.04f);
        // Shoulder blades.
        foreach (int side in new[] { -1, 1 })
            s.Ellipsoid(BodyBones.Spine, cloth, new Vector3(side * 0.07f * sh, j.ShoulderY - 0.09f, -0.075f * b + hunch * 0.8f), new Vector3(0.065f, 0.08f, 0.04f) * b, k: 0.05f);

        if (plan.Tears)
        {
            // Rips in the shirt, the skin under it showing through.
            s.Cut(Shapes.Ball(chestCentre + new Vector3(0.07f, -0.06f, 0.1f * b), 0.035f), 0.012f);
            s.Cut(Shapes.Ball(waistCentre + new Vector3(-0.09f, 0.02f, 0.09f * b), 0.03f), 0.012f);
            s.Cut(Shapes.Ball(chestCentre + new Vector3(-0.05f, 0.02f, -0.11f * b), 0.04f), 0.012f);
            // Skin and wound repeat the chest and waist ellipsoids 13 mm smaller, so they lie
            // under the cloth and show only in the rips. Moved above the cuts, they would be
            // carved along with the shirt.
            s.Ellipsoid(BodyBones.Spine, Paint.Skin, chestCentre, new Vector3(0.168f * sh * b - 0.013f, 0.155f * b - 0.013f, 0.107f * b - 0.013f), k: 0.02f);
            s.Ellipsoid(BodyBones.Spine, Paint.Wound, waistCentre, new Vector3(0.15f * b - 0.013f, 0.13f * b - 0.013f, 0.1f * b - 0.013f), k: 0.02f);
        }

        if (plan.Vest)
        {
            // Comes after the shirt's rips, so those do not carve it. Its depth of 0.128 against
            // the chest's 0.107 keeps it outside the cloth.
            s.Box(BodyBones.Spine, Paint.Vest, new Vector3(0, j.ShoulderY - 0.18f, 0.01f + hunch * 0.5f), new Vector3(0.17f * sh * b, 0.19f, 0.128f * b), 0.06f, Quaternion.Identity, 0.02f);
            foreach (float x in new[] { -0.075f, 0f, 0.075f })
                s.Box(BodyBones.Spine, Paint.Vest, new Vector3(x, j.SpineY + 0.14f, 0.14f * b), new Vector3(0.032f, 0.042f, 0.022f), 0.01f, Quaternion.Identity, 0.008f, detail: 0.02f);
            foreach (int side in new[] { -1, 1 })
                s.Cone(BodyBones.Spine, Paint.Vest, new Vector3(side * 0.1f, j.ShoulderY - 0.03f, 0.1f * b), new Vector3(side * 0.1f, j.ShoulderY + 0.01f, -0.1f * b), 0.022f, 0.022f, 0.015f);
            s.Ring(BodyBones.Spine, Paint.Vest, new Vector3(0, j.NeckY - 0.03f, hunch), Turn(-14f, 0), 0.07f, 0.02f, 0.015f);
        }

        if (plan.Backpack)
        {
            s.Box(BodyBones.Spine, Paint.Vest, new Vector3(0, j.ShoulderY - 0.19f, -0.17f * b), new Vector3(0.14f, 0.19f, 0.07f), 0.045f, Quaternion.Identity, 0.02f);
            s.Box(BodyBones.Spine, Paint.Vest, new Vector3(0, j.ShoulderY - 0.31f, -0.23f * b), new Vector3(0.11f, 0.06f, 0.04f), 0.02f, Quaternion.Identity, 0.01f, detail: 0.02f);
            foreach (int side in new[] { -1, 1 })
                s.Cone(BodyBones.Spine, Paint.Belt, new Vector3(side * 0.09f, j.ShoulderY - 0.03f, 0.1f * b), new Vector3(side * 0.09f, j.ShoulderY + 0.01f, -0.1f * b), 0.016f, 0.016f, 0.01f);
        }

        if (plan.Coat)
        {
            // Lapels down the front and a turned-up collar.
            foreach (int side in new[] { -1, 1 })
                s.Box(BodyBones.Spine, Paint.Vest, chestCentre + new Vector3(side * 0.055f, 0.02f, 0.1f * b), new Vector3(0.035f, 0.11f, 0.012f), 0.008f, Turn(0, side * 18f), 0.01f, detail: 0.02f);
            s.Ring(BodyBones.Spine, Paint.Coat, new Vector3(0, j.NeckY - 0.0f, hunch), Turn(-10f, 0), 0.075f, 0.026f, 0.02f);
        }
        else
        {
            s.Ring(BodyBones.Spine, cloth, new Vector3(0, j.NeckY - 0.012f, 0.003f + hunch), Turn(-15f, 0), 0.06f, 0.014f, 0.012f, detail: 0.02f);
        }

        // Arms and hands.
        foreach (int side in new[] { -1, 1 })
        {
            int arm = side < 0 ? BodyBones.LeftArm : BodyBones.RightArm, fore = side < 0 ? BodyBones.LeftForeArm : BodyBones.RightForeArm;
            var shoulder = j.Shoulder(side);
            var elbow = j.Elbow(side);
            var wrist = j.Wrist(side);
            var upperDir = Vector3.Normalize(elbow - shoulder);
            var foreDir = Vector3.Normalize(wrist - elbow);
            var sleeve = plan.Coat ? Paint.Coat : Paint.Shirt;
            // Hand leaves Region on the coarse mitten's value, so each pass has to set it back
            // before the next arm's shapes are added.
            s.Region = Regions.Body;
            s.Ball(arm, plan.Sleeves == Sleeves.None ? Paint.Skin : sleeve, shoulder + new Vector3(side * 0.012f, -0.015f, 0), 0.058f * b * lb, 0.04f);
            // The bare arm is built under every kind of sleeve. Sleeves are wider cones laid over
            // it, 0.064 against 0.05 at the shoulder for a bulk of 1, so a change to the arm's
            // thickness must stay below theirs.
            s.Cone(arm, Paint.Skin, shoulder, elbow, 0.05f * lb * MathF.Sqrt(b), 0.041f * lb, 0.03f);
            s.Ellipsoid(arm, Paint.Skin, Vector3.Lerp(shoulder, elbow, 0.5f) + new Vector3(0, 0, 0.015f), new Vector3(0.042f, 0.085f, 0.044f) * lb * MathF.Sqrt(b), Align(upperDir), 0.03f);
            s.Cone(fore, Paint.Skin, elbow, wrist, 0.043f * lb, 0.029f * lb, 0.025f);
            s.Ellipsoid(fore, Paint.Skin, Vector3.Lerp(elbow, wrist, 0.28f) + new Vector3(side * 0.006f, 0, 0.008f), new Vector3(0.043f, 0.075f, 0.04f) * lb, Align(foreDir), 0.03f);
            if (plan.Sleeves == Sleeves.Short)
            {
                var end = Vector3.Lerp(shoulder, elbow, 0.6f);
                s.Cone(arm, sleeve, shoulder + new Vector3(0, 0.01f, 0), end, 0.064f * b * lb, 0.056f * lb, 0.03f);
                s.Ring(arm, sleeve, end, Align(upperDir), 0.054f * lb, 0.008f, 0.006f, detail: 0.015f);
                if (plan.Tears) s.Cut(Shapes.Ball(end + new Vector3(side * 0.05f, -0.01f, 0.02f), 0.022f), 0.006f);
                // Added after the tear's cut and slightly thinner than the first arm cone, 0.047
                // against 0.05, so the tear opens onto skin and not onto a hollow in the arm.
                // Without a tear it just lies inside the arm.
                s.Cone(arm, Paint.Skin, shoulder, elbow, 0.047f * lb * MathF.Sqrt(b), 0.041f * lb, 0.01f);
            }
            else if (plan.Sleeves == Sleeves.Long)
            {
                float loose = plan.Coat ? 1.15f : 1f;
                s.Cone(arm, sleeve, shoulder + new Vector3(0, 0.01f, 0), elbow, 0.064f * b * lb * loose, 0.052f * lb * loose, 0.03f);
                // Stops 2.5 cm short of the wrist, and the cuff ring sits 3 cm short of it, which
                // keeps the sleeve off the hand.
                s.Cone(fore, sleeve, elbow, wrist - foreDir * 0.025f, 0.052f * lb * loose, 0.041f * lb * loose, 0.025f);
                s.Ring(fore, sleeve, wrist - foreDir * 0.03f, Align(foreDir), 0.04f * lb * loose, 0.01f, 0.008f, detail: 0.015f);
            }
            // Worn on the left arm only, from 30% of the way to the elbow and 7 cm long. It
            // follows the sleeves so that it lies over whichever one was built.
            if (plan.Band && side < 0)
            {
                var a0 = Vector3.Lerp(shoulder, elbow, 0.3f);
                s.Cone(arm, Paint.Band, a0, a0 + upperDir * 0.07f, 0.068f * lb, 0.064f * lb, 0.004f);
            }
            Hand(s, plan, side, fore, elbow, wrist);
        }

        // Neck and head.
        s.Region = (byte)(Regions.Body | Regions.Head);
        var hc = j.HeadCentre;
        s.Cone(BodyBones.Head, Paint.Skin, new Vector3(0, j.NeckY - 0.06f, -0.012f + hunch), new Vector3(0, j.NeckY + 0.075f, hc.Z - 0.02f), 0.054f * MathF.Sqrt(b), 0.047f, 0.03f);
        s.Region = Regions.Head;
        Head(s, plan, hc);

        if (plan.Blood)
        {
            // Blood is painted once all solid shapes are in place: around the mouth, on the chest
            // and waist, and on the right hand just below the wrist.
            s.Paint(Shapes.Ellipsoid(hc + new Vector3(0.01f, -0.09f, 0.09f), new Vector3(0.035f, 0.035f, 0.04f)), Paint.Blood);
            s.Paint(Shapes.Ellipsoid(chestCentre + new Vector3(-0.04f, 0.02f, 0.1f), new Vector3(0.07f, 0.09f, 0.05f)), Paint.Blood);
            s.Paint(Shapes.Ellipsoid(waistCentre + new Vector3(0.06f, -0.02f, 0.09f), new Vector3(0.05f, 0.06f, 0.05f)), Paint.Blood);
            s.Paint(Shapes.Ball(j.Wrist(1) + new Vector3(0, -0.06f, 0), 0.05f), Paint.Blood);
        }

        var bones = new Bone[BodyBones.Count];
        float limb = 0.07f;
        bones[BodyBones.Hips] = new Bone(BodyBones.Names[BodyBones.Hips], -1, new Vector3(0, j.PelvisY, 0), new Vector3(0, j.SpineY, 0), 0.1f);
        bones[BodyBones.Spine] = new Bone(BodyBones.Names[BodyBones.Spine], BodyBones.Hips, new Vector3(0, j.SpineY, 0), new Vector3(0, j.NeckY, hunch), 0.1f);
        bones[BodyBones.Head] = new Bone(BodyBones.Names[BodyBones.Head], BodyBones.Spine, new Vector3(0, j.NeckY, hunch), hc, 0.06f);
        foreach (int side in new[] { -1, 1 })
        {
            bool left = side < 0;
            int arm = left ? BodyBones.LeftArm : BodyBones.RightArm, fore = left ? BodyBones.LeftForeArm : BodyBones.RightForeArm;
            int leg = left ? BodyBones.LeftLeg : BodyBones.RightLeg, shin = left ? BodyBones.LeftShin : BodyBones.RightShin;
            // There is no hand bone: palm and fingers ride on the forearm, so its bone runs 9 cm
            // past the wrist to take them in. Feet are likewise bound to the shin.
            var knuckles = j.Wrist(side) + Vector3.Normalize(j.Wrist(side) - j.Elbow(side)) * 0.09f;
            bones[arm] = new Bone(BodyBones.Names[arm], BodyBones.Spine, j.Shoulder(side), j.Elbow(side), limb, Joints.ArmTurn(side));
            bones[fore] = new Bone(BodyBones.Names[fore], arm, j.Elbow(side), knuckles, limb, Joints.ArmTurn(side));
            bones[leg] = new Bone(BodyBones.Names[leg], BodyBones.Hips, j.Hip(side), j.Knee(side), 0.08f, Joints.LegTurn(side));
            bones[shin] = new Bone(BodyBones.Names[shin], leg, j.Knee(side), j.Ankle(side), limb, Joints.LegTurn(side));
        }
        // Grime, Seed and Camo play no part in the shapes and are only handed on here. Nothing
        // above is random, so equal plans give equal shapes and bones.
        return new BodySculpt(plan.Name, new Sculpt(s.Shapes), bones, Palette(plan), plan.Grime, plan.Seed) { Camo = plan.Camo };
    }

    static Color[] Palette(BodyPlan plan)
    {
        // One slot for each member of Paint, whose values must run from 0 without gaps. A new
        // member needs a colour at the same place in the defaults, or a plan that leaves it unset
        // runs past their end. Colours beyond the enum's length are ignored.
        var p = new Color[Enum.GetValues<Paint>().Length];
        var defaults = new[]
        {
            new Color(0.80f, 0.62f, 0.50f), new Color(0.45f, 0.40f, 0.35f), new Color(0.25f, 0.26f, 0.30f), new Color(0.20f, 0.16f, 0.13f),
            new Color(0.17f, 0.13f, 0.10f), new Color(0.72f, 0.70f, 0.64f), new Color(0.42f, 0.05f, 0.04f), new Color(0.32f, 0.35f, 0.24f),
            new Color(0.30f, 0.30f, 0.24f), new Color(0.78f, 0.10f, 0.08f), new Color(0.26f, 0.22f, 0.22f), new Color(0.15f, 0.12f, 0.10f),
            new Color(0.60f, 0.38f, 0.34f), new Color(0.55f, 0.20f, 0.17f), new Color(0.22f, 0.25f, 0.16f),
        };
        for (int i = 0; i < p.Length; i++) p[i] = i < plan.Palette.Length && plan.Palette[i].A > 0 ? plan.Palette[i] : defaults[i];
        return p;
    }

    static void Hand(ShapeList s, BodyPlan plan, int side, int fore, Vector3 elbow, Vector3 wrist)
    {
        s.Region = side < 0 ? Regions.LeftHand : Regions.RightHand;
        var dir = Vector3.Normalize(wrist - elbow);
        var inward = new Vector3(-side, 0, 0);
        // Gives the direction across the palm: square to the forearm, in the plane it makes with
        // +Z. The check on Z then settles the sign so that the index finger and thumb are at the
        // front. A forearm pointing exactly along Z would leave nothing to normalize.
        var forward = Vector3.Normalize(Vector3.Cross(Vector3.Cross(dir, Vector3.UnitZ), dir) * -1f);
        if (forward.Z < 0) forward = -forward;
        // The hand follows both bulks: a limb bulk of 1.2 with a bulk of 1.44 gives 1.2 × 1.2 =
        // 1.44.
        float g = plan.LimbBulk * MathF.Sqrt(plan.Bulk);
        var turn = Align(dir);
        s.Cone(fore, Paint.Skin, wrist - dir * 0.05f, wrist + dir * 0.015f, 0.031f * g, 0.028f * g, 0.015f);
        s.Box(fore, Paint.Skin, wrist + dir * 0.048f + inward * 0.002f, new Vector3(0.016f, 0.046f, 0.041f) * g, 0.013f, turn, 0.015f);
        // Fingers, index at the front, hanging and curled a little toward the palm; then the thumb.
        float[] offset = { 0.028f, 0.0095f, -0.0085f, -0.026f };
        float[] length = { 0.072f, 0.08f, 0.075f, 0.06f };
        for (int f = 0; f < 4; f++)
        {
            // Each finger is two cones, the second bending more toward the palm than the first.
            // Together they cover 0.94 of the length along the forearm and 0.42 inward, so the
            // longest, 0.08, reaches about 7.5 cm down and 3.4 cm in at a scale of 1.
            var k0 = wrist + dir * 0.088f * g + forward * offset[f] * g + inward * 0.004f;
            var k1 = k0 + (dir * 0.52f + inward * 0.12f) * length[f] * g;
            var k2 = k1 + (dir * 0.42f + inward * 0.3f) * length[f] * g;
            s.Cone(fore, Paint.Skin, k0, k1, 0.0098f * g, 0.0088f * g, 0.006f, detail: 0.035f);
            s.Cone(fore, Paint.Skin, k1, k2, 0.0088f * g, 0.0074f * g, 0.004f, detail: 0.035f);
        }
        var t0 = wrist + dir * 0.028f + forward * 0.03f * g + inward * 0.008f;
        var t1 = t0 + (dir * 0.035f + forward * 0.025f + inward * 0.006f) * g;
        var t2 = t1 + (dir * 0.03f + forward * 0.008f + inward * 0.016f) * g;
        s.Cone(fore, Paint.Skin, t0, t1, 0.013f * g, 0.011f * g, 0.01f, detail: 0.035f);
        s.Cone(fore, Paint.Skin, t1, t2, 0.011f * g, 0.0088f * g, 0.005f, detail: 0.035f);
        // A coarse mesh cannot hold fingers: a mitten of the same size stands in.
        s.Region = Regions.Coarse;
        s.Box(fore, Paint.Skin, wrist + dir * 0.085f * g + inward * 0.005f, new Vector3(0.018f, 0.075f, 0.04f) * g, 0.016f, turn, 0.02f);
    }

    static void Head(ShapeList s, BodyPlan plan, Vector3 hc)
    {
        float h = plan.HeadSize;
        // Places a feature relative to the head's centre and scales the offset with the head.
        // Radii do not pass through here, so each has to be multiplied by h as well, or features
        // drift out of proportion on large and small heads.
        Vector3 H(float x, float y, float z) => hc + new Vector3(x, y, z) * h;
        if (plan.Helmet)
        {
            s.Dome(BodyBones.Head, Paint.Helmet, H(0, 0.012f, -0.008f), new Vector3(0.106f, 0.1f, 0.118f) * h, Quaternion.Identity, 0.004f);
            s.Ellipsoid(BodyBones.Head, Paint.Helmet, H(0, 0.014f, -0.008f), new Vector3(0.112f, 0.008f, 0.124f) * h, k: 0.006f);
        }
        if (plan.Cap)
        {
            s.Dome(BodyBones.Head, Paint.Helmet, H(0, 0.02f, -0.012f), new Vector3(0.085f, 0.09f, 0.1f) * h, Quaternion.Identity, 0.004f);
            s.Ellipsoid(BodyBones.Head, Paint.Helmet, H(0, 0.026f, 0.095f), new Vector3(0.07f, 0.008f, 0.055f) * h, Turn(-8f, 0), 0.006f);
        }
        s.Ellipsoid(BodyBones.Head, Paint.Skin, H(0, 0.012f, -0.012f), new Vector3(0.077f, 0.092f, 0.098f) * h, k: 0.03f);
        s.Ellipsoid(BodyBones.Head, Paint.Skin, H(0, -0.035f, 0.03f), new Vector3(0.061f, 0.07f, 0.066f) * h, k: 0.03f);
        foreach (int side in new[] { -1, 1 })
        {
            s.Cone(BodyBones.Head, Paint.Skin, H(side * 0.055f, -0.045f, 0.0f), H(side * 0.022f, -0.102f, 0.066f), 0.02f * h, 0.017f * h, 0.025f);
            s.Ball(BodyBones.Head, Paint.Skin, H(side * 0.046f, -0.015f, 0.066f), 0.018f * h, 0.02f);
        }
        s.Ball(BodyBones.Head, Paint.Skin, H(0, -0.103f, 0.072f), 0.02f * h, 0.02f);
        s.Cone(BodyBones.Head, Paint.Skin, H(-0.046f, 0.026f, 0.082f), H(0.046f, 0.026f, 0.082f), 0.015f * h, 0.015f * h, 0.02f);
        s.Cone(BodyBones.Head, Paint.Skin, H(0, 0.012f, 0.092f), H(0, -0.03f, 0.11f), 0.009f * h, 0.014f * h, 0.012f, detail: 0.02f);
        foreach (int side in new[] { -1, 1 })
        {
            s.Ball(BodyBones.Head, Paint.Skin, H(side * 0.011f, -0.034f, 0.1f), 0.0095f * h, 0.008f, detail: 0.015f);
            // Ears, with a hollow.
            s.Ellipsoid(BodyBones.Head, Paint.Skin, H(side * 0.077f, -0.008f, -0.006f), new Vector3(0.013f, 0.03f, 0.021f) * h, Turn(0, side * -18f), 0.008f, detail: 0.02f);
        }
        foreach (int side in new[] { -1, 1 })
            s.Cut(Shapes.Ball(H(side * 0.085f, -0.01f, -0.0f), 0.011f * h), 0.004f, detail: 0.015f);
        // Eye sockets under the brow, the eyes set in them.
        foreach (int side in new[] { -1, 1 })
            s.Cut(Shapes.Ball(H(side * 0.032f, 0.0f, 0.095f), 0.021f * h), 0.012f, detail: 0.02f);
        foreach (int side in new[] { -1, 1 })
        {
            // Added after the sockets are cut, or it would be carved with them. Its front lies at
            // 0.079 + 0.0145 = 0.0935, exactly where the pupil's paint is centred, so moving or
            // resizing the eye means moving the pupil. Pupils take the Hair colour.
            s.Ball(BodyBones.Head, Paint.Eye, H(side * 0.032f, 0.0f, 0.079f), 0.0145f * h, 0f, detail: 0.02f);
            s.Paint(Shapes.Ball(H(side * 0.032f, 0.0f, 0.0935f), 0.0072f * h), Paint.Hair);
        }
        // Lips and mouth.
        s.Ellipsoid(BodyBones.Head, Paint.Mouth, H(0, -0.064f, 0.094f), new Vector3(0.025f, 0.01f, 0.012f) * h, k: 0.008f, detail: 0.015f);
        if (plan.OpenMouth)
        {
            s.Cut(Shapes.Ellipsoid(H(0, -0.066f, 0.104f), new Vector3(0.022f, 0.013f, 0.02f) * h), 0.006f, detail: 0.015f);
            // The paint reaches further back than the cut, to 0.065 against 0.084, so the back
            // wall of the open mouth is coloured too and does not show as skin.
            s.Paint(Shapes.Ellipsoid(H(0, -0.066f, 0.095f), new Vector3(0.021f, 0.012f, 0.03f) * h), Paint.Mouth);
        }
        else
        {
            s.Cut(Shapes.Ellipsoid(H(0, -0.064f, 0.106f), new Vector3(0.022f, 0.003f, 0.01f) * h), 0.003f, detail: 0.012f);
        }
        if (plan.Hair && !plan.Helmet)
        {
            // About 4 mm wider than the skull, but set 12 mm higher and 8 mm further back. Its
            // front ends at 0.079, behind the skull's 0.086, which leaves the forehead bare.
            s.Ellipsoid(BodyBones.Head, Paint.Hair, H(0, 0.024f, -0.02f), new Vector3(0.081f, 0.084f, 0.099f) * h, k: 0.008f);
            if (plan.PatchyHair)
            {
                s.Paint(Shapes.Ball(H(0.05f, 0.08f, 0.02f), 0.035f * h), Paint.Skin);
                s.Paint(Shapes.Ball(H(-0.06f, 0.05f, -0.06f), 0.03f * h), Paint.Wound);
            }
        }
        if (plan.Helmet)
            foreach (int side in new[] { -1, 1 })
                s.Cone(BodyBones.Head, Paint.Belt, H(side * 0.075f, 0.01f, 0.0f), H(side * 0.045f, -0.09f, 0.045f), 0.006f, 0.006f, 0.004f, detail: 0.012f);
    }

    /// <summary>
    /// Angles are in degrees. A negative pitch raises the +Z end, as on the cap's brim, and a
    /// positive yaw turns +Z toward +X, so multiplying the yaw by side mirrors it for left and
    /// right.
    /// </summary>
    public static Quaternion Turn(float pitchDegrees, float yawDegrees) =>
        Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, pitchDegrees * MathF.PI / 180f, 0f);

    /// <summary>The turn taking +Y onto <paramref name="dir"/>.</summary>
    public static Quaternion Align(Vector3 dir)
    {
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float sin = axis.Length(), cos = Vector3.Dot(Vector3.UnitY, dir);
        // With dir along the Y axis the cross product vanishes and gives no axis to divide by. Up
        // needs no turn, and down takes a half turn about X. A zero vector also ends up with the
        // half turn.
        if (sin < 1e-6f) return cos > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, cos));
    }

    /// <summary>The joints of a plan, in the body's space (feet at the origin, facing +Z, left at −X).</summary>
    public readonly record struct Joints(BodyPlan Plan, float HipY, float KneeY, float PelvisY, float SpineY, float NeckY, float ShoulderY, float ShoulderX)
    {
        public const float AnkleY = 0.09f;

        public static Joints Of(BodyPlan p)
        {
            float hipY = 0.92f * p.Legs;
            // The knee sits 1 cm above the midpoint of hip and ankle. With Legs at 1 the hip is at
            // 0.92 and the knee at 0.09 + 0.415 + 0.01 = 0.515.
            float kneeY = AnkleY + (hipY - AnkleY) * 0.5f + 0.01f;
            float pelvisY = hipY + 0.035f;
            float spineY = pelvisY + 0.09f * p.Torso;
            float neckY = pelvisY + 0.575f * p.Torso;
            float shoulderY = neckY - 0.075f;
            return new Joints(p, hipY, kneeY, pelvisY, spineY, neckY, shoulderY, 0.18f * p.Shoulders * MathF.Sqrt(p.Bulk));
        }

        /// <summary>
        /// For this and the other joints side must be -1 for left or 1 for right, since it is
        /// multiplied into the position as well as the turn.
        /// </summary>
        public Vector3 Shoulder(int side) => new(side * ShoulderX, ShoulderY, Plan.Hunch);
        /// <summary>
        /// Arms are sculpted held out from the sides and legs a little apart, so a coarse mesh keeps hands off
        /// the thighs and thighs off each other; the rig's parts at rest hang straight, the binding turning them.
        /// </summary>
        public static Quaternion ArmTurn(int side) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 32f * MathF.PI / 180f);

        /// <summary>
        /// Swings the leg outward by 6 degrees on either side. The same turn goes into the joints,
        /// the boots and the leg bones, and these have to agree for the binding to straighten the
        /// leg.
        /// </summary>
        public static Quaternion LegTurn(int side) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 6f * MathF.PI / 180f);

        public Vector3 Hip(int side) => new(side * 0.092f * MathF.Sqrt(Plan.Bulk), HipY, 0);
        /// <summary>
        /// The offset is written for a straight leg and then turned about the hip. Ankle also
        /// starts from the hip, not the knee, while Wrist builds on Elbow. The knee lies slightly
        /// forward and the ankle slightly back, which gives the leg a faint bend.
        /// </summary>
        public Vector3 Knee(int side) => Hip(side) + Vector3.Transform(new Vector3(side * 0.008f, KneeY - HipY, 0.012f), LegTurn(side));
        public Vector3 Ankle(int side) => Hip(side) + Vector3.Transform(new Vector3(side * 0.008f, AnkleY - HipY, -0.015f), LegTurn(side));
        public Vector3 Elbow(int side) => Shoulder(side) + Vector3.Transform(new Vector3(side * 0.01f, -0.285f * Plan.Arms, -0.012f), ArmTurn(side));
        public Vector3 Wrist(int side) => Elbow(side) + Vector3.Transform(new Vector3(side * 0.004f, -0.255f * Plan.Arms, 0.028f), ArmTurn(side));
        /// <summary>
        /// The centre rises with head size so that the chin keeps its place: its lowest point is
        /// 0.123 × HeadSize below the centre, which the 0.125 × HeadSize here almost cancels.
        /// </summary>
        public Vector3 HeadCentre => new(0, NeckY + 0.125f * Plan.HeadSize, 0.02f + Plan.Hunch + Plan.HeadForward);
    }
}

/// <summary>Free shapes for cuts and paint.</summary>
public static class Shapes
{
    /// <summary>
    /// These set only the geometry. Operation, material, blend and regions are filled in by the
    /// ShapeList method that the shape is passed to.
    /// </summary>
    public static Shape Ball(Vector3 c, float r) => new() { Kind = ShapeKind.Sphere, A = c, RadiusA = r, Turn = Quaternion.Identity };
    public static Shape Ellipsoid(Vector3 c, Vector3 size) => new() { Kind = ShapeKind.Ellipsoid, A = c, Size = size, Turn = Quaternion.Identity };
    public static Shape Box(Vector3 c, Vector3 half, float round, Quaternion turn) => new() { Kind = ShapeKind.Box, A = c, Size = half, RadiusA = round, Turn = turn };
}

/// <summary>Collects a sculpt's shapes in order, each tagged with the region being built.</summary>
sealed class ShapeList
{
    /// <summary>
    /// Inside this class the name Shapes means this list, which is why the static class is reached
    /// as Sculpting.Shapes.
    /// </summary>
    public readonly List<Shape> Shapes = new();
    /// <summary>
    /// Read by Tag at the moment a solid shape is added, so it must be set beforehand, and changing
    /// it leaves earlier shapes alone. Cut, Paint and a bare Add do not use it.
    /// </summary>
    public byte Region = Regions.Body;

    public void Add(Shape s) => Shapes.Add(s);

    Shape Tag(Shape s, int bone, Paint m, float k, float detail)
    {
        s.Op = ShapeOp.Add; s.Bone = (byte)bone; s.Material = (byte)m; s.Blend = k; s.Regions = Region; s.Detail = detail;
        return s;
    }

    public void Ball(int bone, Paint m, Vector3 c, float r, float k, float detail = 0) => Add(Tag(Sculpting.Shapes.Ball(c, r), bone, m, k, detail));

    public void Cone(int bone, Paint m, Vector3 a, Vector3 b, float ra, float rb, float k, float detail = 0) =>
        Add(Tag(new Shape { Kind = ShapeKind.Cone, A = a, B = b, RadiusA = ra, RadiusB = rb, Turn = Quaternion.Identity }, bone, m, k, detail));

    /// <summary>
    /// The turn comes before the blend, so a call without one must name k. A missing turn means no
    /// rotation.
    /// </summary>
    public void Ellipsoid(int bone, Paint m, Vector3 c, Vector3 size, Quaternion? turn = null, float k = 0.02f, float detail = 0) =>
        Add(Tag(new Shape { Kind = ShapeKind.Ellipsoid, A = c, Size = size, Turn = turn ?? Quaternion.Identity }, bone, m, k, detail));

    public void Dome(int bone, Paint m, Vector3 c, Vector3 size, Quaternion turn, float k, float detail = 0) =>
        Add(Tag(new Shape { Kind = ShapeKind.Dome, A = c, Size = size, Turn = turn }, bone, m, k, detail));

    public void Box(int bone, Paint m, Vector3 c, Vector3 half, float round, Quaternion turn, float k, float detail = 0) =>
        Add(Tag(Sculpting.Shapes.Box(c, half, round, turn), bone, m, k, detail));

    public void Ring(int bone, Paint m, Vector3 c, Quaternion turn, float ring, float tube, float k, float detail = 0) =>
        Add(Tag(new Shape { Kind = ShapeKind.Torus, A = c, RadiusA = ring, RadiusB = tube, Turn = turn }, bone, m, k, detail));

    /// <summary>Carves <paramref name="s"/> out of every shape before it.</summary>
    public void Cut(Shape s, float k, float detail = 0)
    {
        // Coarse is joined to All so that holes also reach the shapes made for coarse meshes. A
        // cut ignores the current Region and can therefore bite into a neighbouring part.
        s.Op = ShapeOp.Cut; s.Blend = k; s.Regions = Regions.All | Regions.Coarse; s.Detail = detail;
        Add(s);
    }

    public void Paint(Shape s, Paint m)
    {
        // Takes no blend, bone or detail of its own, only a material. Like a cut, it applies
        // across regions whatever Region is set to.
        s.Op = ShapeOp.Paint; s.Material = (byte)m; s.Regions = Regions.All | Regions.Coarse;
        Add(s);
    }
}
