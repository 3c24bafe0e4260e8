using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// Procedural clips for <see cref="HumanoidRig"/> rigs. Angles follow the engine's Euler convention: a negative
/// X turn swings a hanging limb forward, a positive X turn leans the spine or nods the head forward, and a
/// positive Z turn swings a hanging limb toward +X. Each call builds fresh poses.
/// </summary>
public static class HumanoidClips
{
    public const string Idle = "Idle", Walk = "Walk", Run = "Run", Attack = "Attack", Dying = "Dying",
        Dance = "Dance", Shoot = "Shoot", Crouch = "Crouch", Reload = "Reload";

    /// <summary>Every clip by name (the constants above).</summary>
    public static IReadOnlyDictionary<string, Pose> BuildAll() => new Dictionary<string, Pose>(StringComparer.Ordinal)
    {
        [Idle] = BuildIdle(),
        [Walk] = BuildWalk(),
        [Run] = BuildRun(),
        [Attack] = BuildAttack(),
        [Dying] = BuildDying(),
        [Dance] = BuildDance(),
        [Shoot] = BuildShoot(),
        [Crouch] = BuildCrouch(),
        [Reload] = BuildReload(),
    };

    static Vector3 X(float deg) => new(deg, 0, 0);
    static Vector3 Z(float deg) => new(0, 0, deg);

    /// <summary>2 s loop: slow breathing in the chest, arms hanging loose.</summary>
    public static Pose BuildIdle() => new Pose(Idle, 2f)
        .RotateWave(HumanoidRig.Spine, X(1.5f), X(1f))
        .RotateWave(HumanoidRig.Head, X(1.5f), default, 0.25f)
        .RotateWave(HumanoidRig.LeftArm, Z(1.5f), Z(-4f))
        .RotateWave(HumanoidRig.RightArm, Z(-1.5f), Z(4f))
        .MoveWave(HumanoidRig.Hips, new Vector3(0, 0.008f, 0));

    /// <summary>1 s loop, two steps: legs and arms swing in opposition, the hips bob twice.</summary>
    public static Pose BuildWalk() => new Pose(Walk, 1f)
        .RotateWave(HumanoidRig.LeftLeg, X(25f))
        .RotateWave(HumanoidRig.RightLeg, X(-25f))
        .RotateWave(HumanoidRig.LeftShin, X(15f), X(15f), 0.25f)
        .RotateWave(HumanoidRig.RightShin, X(-15f), X(15f), 0.25f)
        .RotateWave(HumanoidRig.LeftArm, X(-20f), Z(-4f))
        .RotateWave(HumanoidRig.RightArm, X(20f), Z(4f))
        .RotateWave(HumanoidRig.Spine, new Vector3(0, 5f, 0), X(3f))
        .MoveWave(HumanoidRig.Hips, new Vector3(0, 0.03f, 0), default, 0.25f, cycles: 2);

    /// <summary>0.6 s loop: long strides, bent arms pumping, the body leaning into the run.</summary>
    public static Pose BuildRun() => new Pose(Run, 0.6f)
        .RotateWave(HumanoidRig.LeftLeg, X(45f), X(-5f))
        .RotateWave(HumanoidRig.RightLeg, X(-45f), X(-5f))
        .RotateWave(HumanoidRig.LeftShin, X(30f), X(40f), 0.25f)
        .RotateWave(HumanoidRig.RightShin, X(-30f), X(40f), 0.25f)
        .RotateWave(HumanoidRig.LeftArm, X(-40f), new Vector3(-10f, 0, -8f))
        .RotateWave(HumanoidRig.RightArm, X(40f), new Vector3(-10f, 0, 8f))
        .Rotate(HumanoidRig.LeftForeArm, (0f, X(-70f)))
        .Rotate(HumanoidRig.RightForeArm, (0f, X(-70f)))
        .RotateWave(HumanoidRig.Spine, new Vector3(0, 8f, 0), X(12f))
        .MoveWave(HumanoidRig.Hips, new Vector3(0, 0.06f, 0), default, 0.25f, cycles: 2);

    /// <summary>1 s, once: both arms wind up by 0.35 s, strike down by 0.55 s and recover.</summary>
    public static Pose BuildAttack() => new Pose(Attack, 1f)
        .Rotate(HumanoidRig.RightArm, (0f, X(0)), (0.35f, new Vector3(-150f, 0, 10f)), (0.55f, X(-40f)), (1f, X(0)))
        .Rotate(HumanoidRig.LeftArm, (0f, X(0)), (0.38f, new Vector3(-140f, 0, -10f)), (0.6f, X(-35f)), (1f, X(0)))
        .Rotate(HumanoidRig.RightForeArm, (0f, X(0)), (0.35f, X(-40f)), (0.55f, X(-5f)), (1f, X(0)))
        .Rotate(HumanoidRig.LeftForeArm, (0f, X(0)), (0.38f, X(-40f)), (0.6f, X(-5f)), (1f, X(0)))
        .Rotate(HumanoidRig.Spine, (0f, X(0)), (0.35f, X(-12f)), (0.55f, X(22f)), (1f, X(0)))
        .Rotate(HumanoidRig.Head, (0f, X(0)), (0.35f, X(-10f)), (0.55f, X(10f)), (1f, X(0)));

    /// <summary>1.5 s, once: buckles, then falls backward and lies still from 1.1 s.</summary>
    public static Pose BuildDying() => new Pose(Dying, 1.5f)
        .Rotate(HumanoidRig.Hips, (0f, X(0)), (0.3f, X(12f)), (1.1f, X(-88f)), (1.5f, X(-90f)))
        .Move(HumanoidRig.Hips, (0f, Vector3.Zero), (0.3f, new Vector3(0, -0.15f, 0.05f)), (1.1f, new Vector3(0, -0.72f, -0.3f)), (1.5f, new Vector3(0, -0.75f, -0.3f)))
        .Rotate(HumanoidRig.Spine, (0f, X(0)), (0.3f, X(25f)), (1.1f, X(-5f)), (1.5f, X(0)))
        .Rotate(HumanoidRig.Head, (0f, X(0)), (0.3f, X(20f)), (1.1f, X(-15f)), (1.5f, new Vector3(0, 25f, 0)))
        .Rotate(HumanoidRig.LeftArm, (0f, X(0)), (0.6f, new Vector3(-60f, 0, -40f)), (1.1f, new Vector3(-150f, 0, -60f)), (1.5f, new Vector3(-160f, 0, -70f)))
        .Rotate(HumanoidRig.RightArm, (0f, X(0)), (0.6f, new Vector3(-50f, 0, 40f)), (1.1f, new Vector3(-140f, 0, 55f)), (1.5f, new Vector3(-150f, 0, 65f)))
        .Rotate(HumanoidRig.LeftLeg, (0f, X(0)), (0.3f, X(-20f)), (1.1f, X(-5f)), (1.5f, new Vector3(0, 0, -8f)))
        .Rotate(HumanoidRig.RightLeg, (0f, X(0)), (0.3f, X(-15f)), (1.1f, X(-25f)), (1.5f, new Vector3(-20f, 0, 8f)))
        .Rotate(HumanoidRig.LeftShin, (0f, X(0)), (0.3f, X(40f)), (1.5f, X(5f)))
        .Rotate(HumanoidRig.RightShin, (0f, X(0)), (0.3f, X(35f)), (1.5f, X(30f)));

    /// <summary>2 s loop: hips sway side to side, arms raised in turn overhead.</summary>
    public static Pose BuildDance() => new Pose(Dance, 2f)
        .MoveWave(HumanoidRig.Hips, new Vector3(0.08f, 0.04f, 0), default, 0f, cycles: 2)
        .RotateWave(HumanoidRig.Spine, Z(8f), default, 0f, cycles: 2)
        .RotateWave(HumanoidRig.Head, Z(-10f), default, 0.1f, cycles: 2)
        .RotateWave(HumanoidRig.LeftArm, Z(-50f), Z(-110f))
        .RotateWave(HumanoidRig.RightArm, Z(-50f), Z(110f))
        .RotateWave(HumanoidRig.LeftForeArm, Z(-30f), Z(-20f), 0.25f)
        .RotateWave(HumanoidRig.RightForeArm, Z(-30f), Z(20f), 0.25f)
        .RotateWave(HumanoidRig.LeftLeg, X(-12f), default, 0f, cycles: 2)
        .RotateWave(HumanoidRig.RightLeg, X(12f), default, 0f, cycles: 2)
        .RotateWave(HumanoidRig.LeftShin, X(12f), X(12f), 0f, cycles: 2)
        .RotateWave(HumanoidRig.RightShin, X(-12f), X(12f), 0f, cycles: 2);

    /// <summary>0.3 s, once: rifle raised to the shoulder with a recoil kick at 0.05 s.</summary>
    public static Pose BuildShoot() => new Pose(Shoot, 0.3f)
        .Rotate(HumanoidRig.RightArm, (0f, new Vector3(-80f, 0, 10f)), (0.05f, new Vector3(-92f, 0, 10f)), (0.3f, new Vector3(-80f, 0, 10f)))
        .Rotate(HumanoidRig.LeftArm, (0f, new Vector3(-85f, 25f, 0)), (0.05f, new Vector3(-95f, 25f, 0)), (0.3f, new Vector3(-85f, 25f, 0)))
        .Rotate(HumanoidRig.RightForeArm, (0f, X(-40f)))
        .Rotate(HumanoidRig.LeftForeArm, (0f, X(-10f)))
        .Rotate(HumanoidRig.Spine, (0f, X(4f)), (0.05f, X(-3f)), (0.3f, X(4f)))
        .Rotate(HumanoidRig.Head, (0f, X(5f)));

    /// <summary>1 s loop: knees bent low behind cover, weapon held ready, slight breathing.</summary>
    public static Pose BuildCrouch() => new Pose(Crouch, 1f)
        .Move(HumanoidRig.Hips, (0f, new Vector3(0, -0.38f, -0.05f)))
        .Rotate(HumanoidRig.LeftLeg, (0f, X(-75f)))
        .Rotate(HumanoidRig.RightLeg, (0f, new Vector3(-40f, 0, 5f)))
        .Rotate(HumanoidRig.LeftShin, (0f, X(110f)))
        .Rotate(HumanoidRig.RightShin, (0f, X(115f)))
        .RotateWave(HumanoidRig.Spine, X(1.5f), X(18f))
        .Rotate(HumanoidRig.RightArm, (0f, new Vector3(-55f, 0, 10f)))
        .Rotate(HumanoidRig.LeftArm, (0f, new Vector3(-60f, 25f, 0)))
        .Rotate(HumanoidRig.RightForeArm, (0f, X(-50f)))
        .Rotate(HumanoidRig.LeftForeArm, (0f, X(-25f)));

    /// <summary>1.5 s, once: weapon lowered, the off hand drops to the belt and back, then raised again.</summary>
    public static Pose BuildReload() => new Pose(Reload, 1.5f)
        .Rotate(HumanoidRig.RightArm, (0f, new Vector3(-80f, 0, 10f)), (0.3f, new Vector3(-40f, 0, 15f)), (1.2f, new Vector3(-40f, 0, 15f)), (1.5f, new Vector3(-80f, 0, 10f)))
        .Rotate(HumanoidRig.LeftArm, (0f, new Vector3(-85f, 25f, 0)), (0.45f, new Vector3(-5f, 0, -10f)), (0.75f, new Vector3(-5f, 0, -10f)), (1.1f, new Vector3(-50f, 30f, 0)), (1.5f, new Vector3(-85f, 25f, 0)))
        .Rotate(HumanoidRig.LeftForeArm, (0f, X(-10f)), (0.45f, X(-30f)), (1.1f, X(-60f)), (1.5f, X(-10f)))
        .Rotate(HumanoidRig.Head, (0f, X(5f)), (0.3f, X(25f)), (1.2f, X(25f)), (1.5f, X(5f)));
}
