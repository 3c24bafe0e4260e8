using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// The soldier's animator: idle, walk and run by "Speed"; the rifle at the shoulder while "Aim" is on, standing
/// or strafing; "Crouch" down behind cover, and with "Cover" on the rifle comes up leaning out past it;
/// "Shooting" kicks the rifle back; "Reload", "Hit" and the dying fall.
/// </summary>
public static class SoldierRig
{
    public const string Idle = "Idle", Walk = "Walk", Run = "Run", Aim = "Aim", AimWalk = "AimWalk", Shoot = "Shoot",
        Crouch = "Crouch", Reload = "Reload", Hit = "Hit", Dying = "Dying", Jump = "Jump", LeanOut = "LeanOut", LeanShoot = "LeanShoot";
    public const string SpeedParam = "Speed", AimParam = "Aim", CrouchParam = "Crouch", ShootingTrigger = "Shooting",
        ReloadTrigger = "Reload", HitTrigger = "Hit", JumpParam = "Jump", CoverParam = "Cover";

    static readonly Lazy<AnimatorController> s_controller = new(Build);

    public static AnimatorController Controller => s_controller.Value;

    static Vector3 X(float deg) => new(deg, 0, 0);

    static readonly Vector3 RightAimArm = new(-80f, 0, 10f), LeftAimArm = new(-85f, 25f, 0);

    /// <summary>1 s loop: the rifle up at the shoulder, a slight sway of the sights.</summary>
    static Pose BuildAim() => new Pose(Aim, 1f)
        .RotateWave(HumanoidRig.RightArm, new Vector3(1f, 0.8f, 0), RightAimArm)
        .RotateWave(HumanoidRig.LeftArm, new Vector3(1f, 0.8f, 0), LeftAimArm)
        .Rotate(HumanoidRig.RightForeArm, (0f, X(-8f)))
        .Rotate(HumanoidRig.LeftForeArm, (0f, X(-10f)))
        .RotateWave(HumanoidRig.Spine, X(0.8f), X(4f))
        .Rotate(HumanoidRig.Head, (0f, X(5f)))
        .MoveWave(HumanoidRig.Hips, new Vector3(0, 0.006f, 0));

    /// <summary>0.9 s loop: short steps with the rifle held at the shoulder.</summary>
    static Pose BuildAimWalk() => new Pose(AimWalk, 0.9f)
        .RotateWave(HumanoidRig.LeftLeg, X(20f), X(-8f))
        .RotateWave(HumanoidRig.RightLeg, X(-20f), X(-8f))
        .RotateWave(HumanoidRig.LeftShin, X(12f), X(20f), 0.25f)
        .RotateWave(HumanoidRig.RightShin, X(-12f), X(20f), 0.25f)
        .Rotate(HumanoidRig.RightArm, (0f, RightAimArm))
        .Rotate(HumanoidRig.LeftArm, (0f, LeftAimArm))
        .Rotate(HumanoidRig.RightForeArm, (0f, X(-8f)))
        .Rotate(HumanoidRig.LeftForeArm, (0f, X(-10f)))
        .Rotate(HumanoidRig.Spine, (0f, X(8f)))
        .Rotate(HumanoidRig.Head, (0f, X(3f)))
        .MoveWave(HumanoidRig.Hips, new Vector3(0, 0.025f, 0), new Vector3(0, -0.06f, 0), 0.25f, cycles: 2);

    /// <summary>0.3 s, once: the rifle kicks up at the shoulder and settles, the rifle level with the arm.</summary>
    static Pose BuildShoot() => new Pose(Shoot, 0.3f)
        .Rotate(HumanoidRig.RightArm, (0f, RightAimArm), (0.05f, RightAimArm + X(-8f)), (0.3f, RightAimArm))
        .Rotate(HumanoidRig.LeftArm, (0f, LeftAimArm), (0.05f, LeftAimArm + X(-8f)), (0.3f, LeftAimArm))
        .Rotate(HumanoidRig.RightForeArm, (0f, X(-8f)))
        .Rotate(HumanoidRig.LeftForeArm, (0f, X(-10f)))
        .Rotate(HumanoidRig.Spine, (0f, X(4f)), (0.05f, X(-3f)), (0.3f, X(4f)))
        .Rotate(HumanoidRig.Head, (0f, X(5f)));

    /// <summary>
    /// 1 s loop: at cover with the rifle up, knees bent and the body leaning out past the cover's right edge,
    /// the head held level along the sights.
    /// </summary>
    static Pose BuildLeanOut() => LeanPose(new Pose(LeanOut, 1f), 0f)
        .RotateWave(HumanoidRig.Spine, new Vector3(0.8f, 0, 1f), new Vector3(6f, 0, -17f));

    /// <summary>0.3 s, once: a shot fired leaning out, the rifle kicking at the shoulder.</summary>
    static Pose BuildLeanShoot() => LeanPose(new Pose(LeanShoot, 0.3f), 1f)
        .Rotate(HumanoidRig.Spine, (0f, new Vector3(6f, 0, -17f)), (0.05f, new Vector3(-1f, 0, -17f)), (0.3f, new Vector3(6f, 0, -17f)));

    static Pose LeanPose(Pose p, float kick)
    {
        var right = RightAimArm + new Vector3(0, 0, 12f);
        var left = LeftAimArm + new Vector3(0, 0, 12f);
        return p
            .Move(HumanoidRig.Hips, (0f, new Vector3(0.1f, -0.16f, -0.02f)))
            .Rotate(HumanoidRig.LeftLeg, (0f, new Vector3(-38f, 0, -6f)))
            .Rotate(HumanoidRig.LeftShin, (0f, X(60f)))
            .Rotate(HumanoidRig.RightLeg, (0f, new Vector3(-8f, 0, 16f)))
            .Rotate(HumanoidRig.RightShin, (0f, X(28f)))
            .Rotate(HumanoidRig.RightArm, (0f, right), (0.05f, right + X(-8f * kick)), (0.3f, right))
            .Rotate(HumanoidRig.LeftArm, (0f, left), (0.05f, left + X(-8f * kick)), (0.3f, left))
            .Rotate(HumanoidRig.RightForeArm, (0f, X(-8f)))
            .Rotate(HumanoidRig.LeftForeArm, (0f, X(-10f)))
            .Rotate(HumanoidRig.Head, (0f, new Vector3(5f, 0, 15f)));
    }

    /// <summary>0.4 s, once: the head and chest snap back from a hit.</summary>
    static Pose BuildHit() => new Pose(Hit, 0.4f)
        .Rotate(HumanoidRig.Spine, (0f, X(4f)), (0.07f, new Vector3(-18f, -10f, 0)), (0.4f, X(4f)))
        .Rotate(HumanoidRig.Head, (0f, X(5f)), (0.08f, X(-25f)), (0.4f, X(5f)))
        .Rotate(HumanoidRig.RightArm, (0f, new Vector3(-60f, 0, 10f)), (0.1f, new Vector3(-30f, 0, 25f)), (0.4f, new Vector3(-60f, 0, 10f)))
        .Rotate(HumanoidRig.LeftArm, (0f, new Vector3(-60f, 25f, 0)), (0.1f, new Vector3(-25f, 0, -25f)), (0.4f, new Vector3(-60f, 25f, 0)));

    /// <summary>0.6 s loop: legs tucked, arms out, while off the ground.</summary>
    static Pose BuildJump() => new Pose(Jump, 0.6f)
        .Rotate(HumanoidRig.LeftLeg, (0f, X(-35f)))
        .Rotate(HumanoidRig.RightLeg, (0f, X(-20f)))
        .Rotate(HumanoidRig.LeftShin, (0f, X(50f)))
        .Rotate(HumanoidRig.RightShin, (0f, X(40f)))
        .RotateWave(HumanoidRig.LeftArm, new Vector3(0, 0, -6f), new Vector3(-30f, 0, -35f))
        .RotateWave(HumanoidRig.RightArm, new Vector3(0, 0, 6f), new Vector3(-30f, 0, 35f));

    static AnimatorController Build()
    {
        var c = new AnimatorController("Soldier");
        c.AddFloat(SpeedParam).AddBool(AimParam).AddBool(CrouchParam).AddBool(JumpParam)
            .AddTrigger(ShootingTrigger).AddTrigger(ReloadTrigger).AddTrigger(HitTrigger).AddBool(CoverParam);
        c.AddState(Idle, HumanoidClips.BuildIdle());
        c.AddState(Walk, HumanoidClips.BuildWalk());
        c.AddState(Run, HumanoidClips.BuildRun());
        c.AddState(Aim, BuildAim());
        c.AddState(AimWalk, BuildAimWalk());
        c.AddState(Shoot, BuildShoot(), loop: false);
        c.AddState(Crouch, HumanoidClips.BuildCrouch());
        c.AddState(Reload, HumanoidClips.BuildReload(), loop: false);
        c.AddState(Hit, BuildHit(), loop: false);
        c.AddState(Jump, BuildJump());
        c.AddState(LeanOut, BuildLeanOut());
        c.AddState(LeanShoot, BuildLeanShoot(), loop: false);
        c.AddState(Dying, HumanoidClips.BuildDying(), loop: false);
        c.Base.DefaultState = Idle;

        var aimOn = AnimatorCondition.IsTrue(AimParam);
        var aimOff = AnimatorCondition.IsFalse(AimParam);
        var still = AnimatorCondition.FloatLess(SpeedParam, 0.25f);
        var moving = AnimatorCondition.FloatGreater(SpeedParam, 0.35f);
        // Gun down: idle, walk and run by speed.
        c.AddTransition(Idle, Walk, 0.2f, null, moving, aimOff);
        c.AddTransition(Walk, Idle, 0.2f, null, still);
        c.AddTransition(Walk, Run, 0.2f, null, AnimatorCondition.FloatGreater(SpeedParam, 2.6f));
        c.AddTransition(Run, Walk, 0.2f, null, AnimatorCondition.FloatLess(SpeedParam, 2.3f));
        c.AddTransition(Run, Idle, 0.2f, null, still);
        // Gun up: standing or strafing.
        foreach (var from in new[] { Idle, Walk, Run, Crouch })
        {
            c.AddTransition(from, Aim, 0.15f, null, aimOn, still);
            c.AddTransition(from, AimWalk, 0.15f, null, aimOn, moving);
        }
        c.AddTransition(Aim, AimWalk, 0.15f, null, moving);
        c.AddTransition(AimWalk, Aim, 0.15f, null, still);
        c.AddTransition(Aim, Idle, 0.2f, null, aimOff);
        c.AddTransition(AimWalk, Walk, 0.2f, null, aimOff);
        // Down behind cover.
        foreach (var from in new[] { Idle, Aim })
            c.AddTransition(from, Crouch, 0.25f, null, AnimatorCondition.IsTrue(CrouchParam));
        c.AddTransition(Crouch, Idle, 0.25f, null, AnimatorCondition.IsFalse(CrouchParam), aimOff);
        // At cover the rifle comes up leaning out past it rather than standing clear, fires from there, and the
        // soldier ducks back down once the gun is lowered.
        var cover = AnimatorCondition.IsTrue(CoverParam);
        c.AddTransition(Aim, LeanOut, 0.2f, null, cover);
        c.AddTransition(LeanOut, Aim, 0.2f, null, AnimatorCondition.IsFalse(CoverParam), aimOn);
        c.AddTransition(LeanOut, Crouch, 0.25f, null, aimOff, AnimatorCondition.IsTrue(CrouchParam));
        c.AddTransition(LeanOut, Idle, 0.25f, null, aimOff);
        c.AddAnyStateTransition(LeanShoot, 0.03f, AnimatorCondition.Trigger(ShootingTrigger), cover);
        c.AddTransition(LeanShoot, LeanOut, 0.08f, 1f);
        c.AddAnyStateTransition(Shoot, 0.03f, AnimatorCondition.Trigger(ShootingTrigger));
        c.AddTransition(Shoot, Aim, 0.08f, 1f);
        c.AddAnyStateTransition(Reload, 0.1f, AnimatorCondition.Trigger(ReloadTrigger));
        c.AddTransition(Reload, Idle, 0.15f, 1f);
        c.AddAnyStateTransition(Hit, 0.05f, AnimatorCondition.Trigger(HitTrigger));
        c.AddTransition(Hit, Idle, 0.15f, 1f);
        c.AddAnyStateTransition(Jump, 0.1f, AnimatorCondition.IsTrue(JumpParam));
        c.AddTransition(Jump, Idle, 0.15f, null, AnimatorCondition.IsFalse(JumpParam));
        return c.Build();
    }
}
