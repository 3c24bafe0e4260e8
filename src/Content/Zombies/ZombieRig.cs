using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// The zombie's animator: idle, walk, run, attack, hit and dying motions on the humanoid rig, driven by
/// "AnimState" (0 idle, 1 walk, 2 run, 3 attack), the trigger "Attack" for a strike and "Hit" for a flinch.
/// </summary>
public static class ZombieRig
{
    public const string Idle = "Idle", Walk = "Walk", Run = "Run", Attack = "Attack", Hit = "Hit", Dying = "Dying";
    public const string HitTrigger = "Hit";

    static readonly Lazy<AnimatorController> s_controller = new(Build);

    /// <summary>One shared, built controller: every zombie animator runs its own copy of the parameters.</summary>
    public static AnimatorController Controller => s_controller.Value;

    static Vector3 X(float deg) => new(deg, 0, 0);
    static Vector3 Z(float deg) => new(0, 0, deg);

    /// <summary>2.4 s loop: a slow sway with the arms half raised and the head lolling.</summary>
    static Pose BuildIdle() => new Pose(Idle, 2.4f)
        .RotateWave(HumanoidRig.Spine, new Vector3(2f, 0, 4f), X(14f))
        .RotateWave(HumanoidRig.Head, new Vector3(6f, 0, 10f), X(18f), 0.3f)
        .RotateWave(HumanoidRig.LeftArm, X(6f), new Vector3(-55f, 0, -6f), 0.1f)
        .RotateWave(HumanoidRig.RightArm, X(-6f), new Vector3(-60f, 0, 6f), 0.6f)
        .Rotate(HumanoidRig.LeftForeArm, (0f, X(-15f)))
        .Rotate(HumanoidRig.RightForeArm, (0f, X(-20f)))
        .MoveWave(HumanoidRig.Hips, new Vector3(0.02f, 0.01f, 0));

    /// <summary>1.4 s loop: a dragging shamble, arms reaching forward, the body rolling side to side.</summary>
    static Pose BuildWalk() => new Pose(Walk, 1.4f)
        .RotateWave(HumanoidRig.LeftLeg, X(22f), X(-4f))
        .RotateWave(HumanoidRig.RightLeg, X(-18f), X(-4f))
        .RotateWave(HumanoidRig.LeftShin, X(10f), X(18f), 0.25f)
        .RotateWave(HumanoidRig.RightShin, X(-10f), X(12f), 0.25f)
        .RotateWave(HumanoidRig.LeftArm, X(-8f), new Vector3(-85f, 0, -4f), 0.5f)
        .RotateWave(HumanoidRig.RightArm, X(8f), new Vector3(-80f, 0, 4f), 0.5f)
        .RotateWave(HumanoidRig.Spine, Z(6f), X(16f))
        .RotateWave(HumanoidRig.Head, Z(-8f), X(12f), 0.2f)
        .MoveWave(HumanoidRig.Hips, new Vector3(0.04f, 0.03f, 0), default, 0.25f, cycles: 2);

    /// <summary>0.55 s loop: a lurching sprint, arms thrown forward, the body bent low.</summary>
    static Pose BuildRun() => new Pose(Run, 0.55f)
        .RotateWave(HumanoidRig.LeftLeg, X(48f), X(-10f))
        .RotateWave(HumanoidRig.RightLeg, X(-48f), X(-10f))
        .RotateWave(HumanoidRig.LeftShin, X(32f), X(45f), 0.25f)
        .RotateWave(HumanoidRig.RightShin, X(-32f), X(45f), 0.25f)
        .RotateWave(HumanoidRig.LeftArm, X(-25f), new Vector3(-70f, 0, -10f))
        .RotateWave(HumanoidRig.RightArm, X(25f), new Vector3(-70f, 0, 10f))
        .Rotate(HumanoidRig.LeftForeArm, (0f, X(-30f)))
        .Rotate(HumanoidRig.RightForeArm, (0f, X(-30f)))
        .RotateWave(HumanoidRig.Spine, new Vector3(0, 10f, 0), X(28f))
        .RotateWave(HumanoidRig.Head, X(6f), X(-10f), 0.25f)
        .MoveWave(HumanoidRig.Hips, new Vector3(0, 0.07f, 0), default, 0.25f, cycles: 2);

    /// <summary>0.45 s, once: the upper body jerks back from a hit and recovers.</summary>
    static Pose BuildHit() => new Pose(Hit, 0.45f)
        .Rotate(HumanoidRig.Spine, (0f, X(10f)), (0.08f, new Vector3(-22f, 8f, 0)), (0.45f, X(10f)))
        .Rotate(HumanoidRig.Head, (0f, X(10f)), (0.1f, X(-30f)), (0.45f, X(10f)))
        .Rotate(HumanoidRig.LeftArm, (0f, X(-60f)), (0.1f, new Vector3(-20f, 0, -30f)), (0.45f, X(-60f)))
        .Rotate(HumanoidRig.RightArm, (0f, X(-60f)), (0.1f, new Vector3(-25f, 0, 30f)), (0.45f, X(-60f)));

    static AnimatorController Build()
    {
        var c = new AnimatorController("Zombie");
        c.AddInt(Game.AI.AnimStateParam).AddTrigger(Game.AI.AttackTrigger).AddTrigger(HitTrigger);
        c.AddState(Idle, BuildIdle());
        c.AddState(Walk, BuildWalk());
        c.AddState(Run, BuildRun());
        c.AddState(Attack, HumanoidClips.BuildAttack(), loop: false);
        c.AddState(Hit, BuildHit(), loop: false);
        c.AddState(Dying, HumanoidClips.BuildDying(), loop: false);
        c.Base.DefaultState = Idle;
        var moving = new[] { (Idle, 0), (Walk, 1), (Run, 2) };
        foreach (var (from, _) in moving)
            foreach (var (to, state) in moving)
                if (from != to) c.AddTransition(from, to, 0.2f, null, AnimatorCondition.IntEquals(Game.AI.AnimStateParam, state));
        c.AddAnyStateTransition(Attack, 0.08f, AnimatorCondition.Trigger(Game.AI.AttackTrigger));
        c.AddTransition(Attack, Idle, 0.2f, 1f);
        c.AddAnyStateTransition(Hit, 0.05f, AnimatorCondition.Trigger(HitTrigger));
        c.AddTransition(Hit, Idle, 0.15f, 1f);
        return c.Build();
    }
}
