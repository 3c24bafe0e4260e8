using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// The zombie's animator: idle, walk, run, attack, hit and dying motions on the humanoid rig, each kind with
/// its own gait and blow, driven by "AnimState" (0 idle, 1 walk, 2 run, 3 attack), the trigger "Attack" for a
/// strike and "Hit" for a flinch, which "HitPart" picks by where the hit landed.
/// </summary>
public static class ZombieRig
{
    public const string Idle = "Idle", Walk = "Walk", Run = "Run", Attack = "Attack", Hit = "Hit", Dying = "Dying";
    public const string HitTrigger = "Hit";

    /// <summary>Which hit reaction "Hit" plays: 0 the chest, 1 the head, 2 from the left, 3 from the right.</summary>
    public const string HitPartParam = "HitPart";

    public const int HitChest = 0, HitHead = 1, HitFromLeft = 2, HitFromRight = 3;

    public const string HitHeadState = "HitHead", HitLeftState = "HitLeft", HitRightState = "HitRight";

    static readonly Dictionary<string, AnimatorController> s_controllers = new(StringComparer.Ordinal);

    /// <summary>The walker's controller (the shambling gait every zombie had before kinds moved their own way).</summary>
    public static AnimatorController Controller => For("Walker");

    /// <summary>
    /// One shared, built controller per kind of zombie, its gait and blow its own (every animator runs its own
    /// copy of the parameters); an unknown kind takes the walker's.
    /// </summary>
    public static AnimatorController For(string kind)
    {
        lock (s_controllers)
        {
            if (!s_controllers.TryGetValue(kind, out var c)) s_controllers[kind] = c = Build(Gait.Of(kind));
            return c;
        }
    }

    /// <summary>How far forward a kind's spine leans as it walks, in degrees (where its head is, most of the time).</summary>
    public static float WalkLean(string kind) => Gait.Of(kind).Lean;

    /// <summary>How a kind moves: the length of a two-step cycle, the stride, the lean and how it carries its arms.</summary>
    sealed record Gait(string Name, float WalkCycle, float Stride, float Drag, float Lean, float Sway, float ArmReach, float RunCycle, float RunStride, float RunLean, float Pump, bool Smash)
    {
        public static Gait Of(string kind) => kind switch
        {
            // Leaning into long strides, arms pumping.
            "Runner" => new(kind, 1.2f, 26f, 0.2f, 20f, 4f, -55f, 0.8f, 55f, 30f, 1f, false),
            // Broad and hunched: slow heavy steps rolling side to side, arms hanging low, a two-handed smash.
            "Brute" => new(kind, 2.0f, 20f, 0.3f, 22f, 11f, -25f, 1.0f, 40f, 26f, 0.4f, true),
            // A stomping giant in a coat.
            "Boss" => new(kind, 2.2f, 22f, 0.15f, 14f, 8f, -50f, 1.1f, 38f, 20f, 0.3f, true),
            // The walker shambles upright, about a step a second, dragging its right foot.
            _ => new(kind, 1.9f, 22f, 0.6f, 16f, 6f, -82f, 0.6f, 48f, 28f, 0.2f, false),
        };
    }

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

    /// <summary>
    /// A two-step loop: legs swinging in opposition, the dragging leg's swing short and its knee stiff, the hips
    /// dipping on that side; arms reaching and swaying late behind the body, the head lagging the spine.
    /// </summary>
    static Pose BuildWalk(Gait g)
    {
        float stride = g.Stride, drag = 1f - g.Drag;
        return new Pose(Walk, g.WalkCycle)
            .RotateWave(HumanoidRig.LeftLeg, X(stride), X(-4f))
            .RotateWave(HumanoidRig.RightLeg, X(-stride * drag), X(-4f))
            .RotateWave(HumanoidRig.LeftShin, X(12f), X(20f), 0.25f)
            .RotateWave(HumanoidRig.RightShin, X(-12f * drag), X(8f + 12f * drag), 0.25f)
            .RotateWave(HumanoidRig.LeftArm, new Vector3(-8f, 0, -3f), new Vector3(g.ArmReach, 0, -6f), 0.12f)
            .RotateWave(HumanoidRig.RightArm, new Vector3(8f, 0, 3f), new Vector3(g.ArmReach + 5f, 0, 6f), 0.62f)
            .RotateWave(HumanoidRig.LeftForeArm, X(-6f), X(-18f), 0.2f)
            .RotateWave(HumanoidRig.RightForeArm, X(6f), X(-22f), 0.7f)
            .RotateWave(HumanoidRig.Spine, new Vector3(2f, 4f, g.Sway), X(g.Lean))
            .RotateWave(HumanoidRig.Head, new Vector3(4f, 0, -g.Sway * 1.3f), X(8f), 0.18f)
            .MoveWave(HumanoidRig.Hips, new Vector3(0.03f * g.Sway / 6f, 0.025f, 0), new Vector3(0, -0.02f * g.Drag, 0), 0.25f, cycles: 2);
    }

    /// <summary>A faster two-step loop, body low, arms thrown or pumping by the kind.</summary>
    static Pose BuildRun(Gait g)
    {
        float pump = g.Pump;
        return new Pose(Run, g.RunCycle)
            .RotateWave(HumanoidRig.LeftLeg, X(g.RunStride), X(-12f))
            .RotateWave(HumanoidRig.RightLeg, X(-g.RunStride), X(-12f))
            .RotateWave(HumanoidRig.LeftShin, X(34f), X(48f), 0.25f)
            .RotateWave(HumanoidRig.RightShin, X(-34f), X(48f), 0.25f)
            .RotateWave(HumanoidRig.LeftArm, X(-20f - 30f * pump), new Vector3(-65f + 45f * pump, 0, -10f))
            .RotateWave(HumanoidRig.RightArm, X(20f + 30f * pump), new Vector3(-65f + 45f * pump, 0, 10f))
            .RotateWave(HumanoidRig.LeftForeArm, X(-10f * pump), X(-30f - 55f * pump), 0.1f)
            .RotateWave(HumanoidRig.RightForeArm, X(10f * pump), X(-30f - 55f * pump), 0.6f)
            .RotateWave(HumanoidRig.Spine, new Vector3(3f, 10f, 0), X(g.RunLean), 0.05f)
            .RotateWave(HumanoidRig.Head, X(6f), X(-12f), 0.3f)
            .MoveWave(HumanoidRig.Hips, new Vector3(0, 0.07f, 0), new Vector3(0, -0.03f, 0), 0.25f, cycles: 2);
    }

    /// <summary>
    /// A blow a player can see coming: the body rears back with both arms raised over the wind-up, then the
    /// arms come down (a brute's and the boss's together, overhead) and the body follows through.
    /// </summary>
    static Pose BuildAttack(Gait g)
    {
        if (!g.Smash) return HumanoidClips.BuildAttack();
        return new Pose(Attack, 1f)
            .Rotate(HumanoidRig.RightArm, (0f, X(-30f)), (0.4f, new Vector3(-165f, 0, 18f)), (0.58f, X(-45f)), (1f, X(-30f)))
            .Rotate(HumanoidRig.LeftArm, (0f, X(-30f)), (0.4f, new Vector3(-165f, 0, -18f)), (0.58f, X(-45f)), (1f, X(-30f)))
            .Rotate(HumanoidRig.RightForeArm, (0f, X(-15f)), (0.4f, X(-50f)), (0.58f, X(-5f)), (1f, X(-15f)))
            .Rotate(HumanoidRig.LeftForeArm, (0f, X(-15f)), (0.4f, X(-50f)), (0.58f, X(-5f)), (1f, X(-15f)))
            .Rotate(HumanoidRig.Spine, (0f, X(g.Lean)), (0.4f, X(-16f)), (0.6f, X(35f)), (1f, X(g.Lean)))
            .Rotate(HumanoidRig.Head, (0f, X(5f)), (0.4f, X(-15f)), (0.6f, X(12f)), (1f, X(5f)))
            .Move(HumanoidRig.Hips, (0f, Vector3.Zero), (0.4f, new Vector3(0, 0.03f, -0.06f)), (0.6f, new Vector3(0, -0.08f, 0.1f)), (1f, Vector3.Zero))
            .Rotate(HumanoidRig.LeftLeg, (0f, X(0f)), (0.4f, X(5f)), (0.6f, X(-30f)), (1f, X(0f)))
            .Rotate(HumanoidRig.LeftShin, (0f, X(0f)), (0.6f, X(30f)), (1f, X(0f)));
    }

    /// <summary>0.45 s, once: a blow to the chest knocks the upper body back and it recovers.</summary>
    static Pose BuildHit() => new Pose(Hit, 0.45f)
        .Rotate(HumanoidRig.Spine, (0f, X(10f)), (0.08f, new Vector3(-22f, 8f, 0)), (0.45f, X(10f)))
        .Rotate(HumanoidRig.Head, (0f, X(10f)), (0.1f, X(-30f)), (0.45f, X(10f)))
        .Rotate(HumanoidRig.LeftArm, (0f, X(-60f)), (0.1f, new Vector3(-20f, 0, -30f)), (0.45f, X(-60f)))
        .Rotate(HumanoidRig.RightArm, (0f, X(-60f)), (0.1f, new Vector3(-25f, 0, 30f)), (0.45f, X(-60f)))
        .Move(HumanoidRig.Hips, (0f, Vector3.Zero), (0.12f, new Vector3(0, -0.02f, -0.05f)), (0.45f, Vector3.Zero));

    /// <summary>0.5 s, once: a shot to the head snaps it back hard, the body following a moment later.</summary>
    static Pose BuildHitHead() => new Pose(HitHeadState, 0.5f)
        .Rotate(HumanoidRig.Head, (0f, X(10f)), (0.05f, new Vector3(-45f, 0, 8f)), (0.2f, X(-20f)), (0.5f, X(10f)))
        .Rotate(HumanoidRig.Spine, (0f, X(10f)), (0.12f, X(-14f)), (0.5f, X(10f)))
        .Rotate(HumanoidRig.LeftArm, (0f, X(-60f)), (0.12f, new Vector3(-35f, 0, -25f)), (0.5f, X(-60f)))
        .Rotate(HumanoidRig.RightArm, (0f, X(-60f)), (0.12f, new Vector3(-30f, 0, 25f)), (0.5f, X(-60f)));

    /// <summary>0.5 s, once: hit from one side, the body twists away and staggers a step.</summary>
    static Pose BuildHitSide(string name, float side) => new Pose(name, 0.5f)
        .Rotate(HumanoidRig.Spine, (0f, X(10f)), (0.1f, new Vector3(-6f, 28f * side, -14f * side)), (0.5f, X(10f)))
        .Rotate(HumanoidRig.Head, (0f, X(10f)), (0.14f, new Vector3(-10f, 20f * side, -18f * side)), (0.5f, X(10f)))
        .Rotate(side > 0 ? HumanoidRig.RightArm : HumanoidRig.LeftArm, (0f, X(-60f)), (0.1f, new Vector3(-15f, 0, 40f * side)), (0.5f, X(-60f)))
        .Rotate(side > 0 ? HumanoidRig.LeftArm : HumanoidRig.RightArm, (0f, X(-60f)), (0.12f, new Vector3(-80f, 0, -10f * side)), (0.5f, X(-60f)))
        .Rotate(side > 0 ? HumanoidRig.LeftLeg : HumanoidRig.RightLeg, (0f, X(0f)), (0.2f, new Vector3(-10f, 0, -12f * side)), (0.5f, X(0f)))
        .Move(HumanoidRig.Hips, (0f, Vector3.Zero), (0.18f, new Vector3(-0.06f * side, -0.02f, 0)), (0.5f, Vector3.Zero));

    static AnimatorController Build(Gait g)
    {
        var c = new AnimatorController("Zombie" + g.Name);
        c.AddInt(Game.AI.AnimStateParam).AddTrigger(Game.AI.AttackTrigger).AddTrigger(HitTrigger).AddInt(HitPartParam);
        c.AddState(Idle, BuildIdle());
        c.AddState(Walk, BuildWalk(g));
        c.AddState(Run, BuildRun(g));
        c.AddState(Attack, BuildAttack(g), loop: false);
        c.AddState(Hit, BuildHit(), loop: false);
        c.AddState(HitHeadState, BuildHitHead(), loop: false);
        c.AddState(HitLeftState, BuildHitSide(HitLeftState, -1f), loop: false);
        c.AddState(HitRightState, BuildHitSide(HitRightState, 1f), loop: false);
        c.AddState(Dying, HumanoidClips.BuildDying(), loop: false);
        c.Base.DefaultState = Idle;
        var moving = new[] { (Idle, 0), (Walk, 1), (Run, 2) };
        foreach (var (from, _) in moving)
            foreach (var (to, state) in moving)
                if (from != to) c.AddTransition(from, to, 0.2f, null, AnimatorCondition.IntEquals(Game.AI.AnimStateParam, state));
        c.AddAnyStateTransition(Attack, 0.08f, AnimatorCondition.Trigger(Game.AI.AttackTrigger));
        c.AddTransition(Attack, Idle, 0.2f, 1f);
        foreach (var (state, part) in new[] { (HitHeadState, HitHead), (HitLeftState, HitFromLeft), (HitRightState, HitFromRight), (Hit, HitChest) })
        {
            c.AddAnyStateTransition(state, 0.05f, AnimatorCondition.Trigger(HitTrigger), AnimatorCondition.IntEquals(HitPartParam, part));
            c.AddTransition(state, Idle, 0.15f, 1f);
        }
        return c.Build();
    }
}
