using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// Part names of a humanoid rig made of primitives. Each part is a child object whose origin sits at its joint,
/// with its box or capsule hung from there (limbs extend along -Y at rest, the body faces +Z). Suggested
/// hierarchy: model root → Hips (at hip height) → Spine (waist) → Head (neck), LeftArm / RightArm (shoulders) →
/// LeftForeArm / RightForeArm (elbows); Hips → LeftLeg / RightLeg (hip joints) → LeftShin / RightShin (knees).
/// Parts are found by name anywhere below the animator's object, so fore-arms and shins may be left out.
/// </summary>
public static class HumanoidRig
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Head = "Head";
    public const string LeftArm = "LeftArm";
    public const string RightArm = "RightArm";
    public const string LeftForeArm = "LeftForeArm";
    public const string RightForeArm = "RightForeArm";
    public const string LeftLeg = "LeftLeg";
    public const string RightLeg = "RightLeg";
    public const string LeftShin = "LeftShin";
    public const string RightShin = "RightShin";
}
