/*
 * Checks how animators move between states and pose a skeleton, how bad definitions and names are
 * reported, and how the simpler ClipPlayer behaves. Zombie and RaiseArm build controllers, and
 * Spawn puts one on a small rig in the active scene. A test then sets parameters, steps the shared
 * engine so that transitions are evaluated, and reads the state name, the normalised time or the
 * arm's rotation. The engine must exist before scene objects are made, which the field initialiser
 * ensures.
 */
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Engine.Tests;

public sealed class AnimatorTests : IDisposable
{
    readonly GameEngine _e = new(new EngineSettings { EchoLog = false, ThrowOnHookError = true });

    /// <summary>
    /// Capturing from the start lets tests count errors in Log.Captured and search the printed
    /// lines.
    /// </summary>
    public AnimatorTests() => _e.Log.Capture();

    public void Dispose() => _e.Dispose();

    /// <summary>
    /// The graph the state tests rely on: Attack can be entered only from Idle, Run has no way out
    /// except the any-state transition, and that transition leads to Dying from wherever the
    /// animator is.
    /// </summary>
    static AnimatorController Zombie()
    {
        var clips = HumanoidClips.BuildAll();
        var c = new AnimatorController("Zombie").AddInt("AnimState").AddTrigger("Attack").AddBool("Dead");
        c.AddState("Idle", clips["Idle"]);
        c.AddState("Walk", clips["Walk"]);
        c.AddState("Run", clips["Run"]);
        c.AddState("Attack", clips["Attack"], loop: false);
        c.AddState("Dying", clips["Dying"], loop: false);
        c.AddTransition("Idle", "Walk", 0.2f, null, AnimatorCondition.IntEquals("AnimState", 1));
        c.AddTransition("Walk", "Idle", 0.2f, null, AnimatorCondition.IntEquals("AnimState", 0));
        c.AddTransition("Idle", "Run", 0.2f, null, AnimatorCondition.IntEquals("AnimState", 2));
        // Greater than 1 means that 2 leads from Walk to Run, the same value that leads there
        // straight from Idle.
        c.AddTransition("Walk", "Run", 0.2f, null, AnimatorCondition.IntGreater("AnimState", 1));
        c.AddTransition("Idle", "Attack", 0.1f, null, AnimatorCondition.Trigger("Attack"));
        // There is no condition, only exit time 1: the state is left once the clip has played
        // through.
        c.AddTransition("Attack", "Idle", 0.2f, 1f);
        c.AddAnyStateTransition("Dying", 0.1f, AnimatorCondition.IsTrue("Dead"));
        return c;
    }

    (SceneObject Root, Animator Anim, Transform Arm) Spawn(AnimatorController c)
    {
        var root = new SceneObject("Zombie");
        // The parts carry the HumanoidRig names because clips address them by name; the arm is the
        // part whose rotation is measured.
        var hips = new SceneObject(HumanoidRig.Hips, root.Transform);
        var spine = new SceneObject(HumanoidRig.Spine, hips.Transform);
        var arm = new SceneObject(HumanoidRig.RightArm, spine.Transform);
        // An offset other than zero, so a clip that wrongly reset the position would show up
        // against the rest position.
        arm.Transform.LocalPosition = new Vector3(0.3f, 0.5f, 0);
        // The controller is assigned while the component is being added, before the object enters
        // the scene.
        var anim = root.Add<Animator>(a => a.Controller = c);
        _e.Scenes.Active.Add(root);
        return (root, anim, arm.Transform);
    }

    [Fact]
    public void Int_parameter_drives_states_and_a_trigger_fires_one_transition_only()
    {
        var (_, a, _) = Spawn(Zombie());
        _e.Step();
        Assert.Equal("Idle", a.CurrentStateName());
        a.SetInteger("AnimState", 1);
        _e.Step();
        Assert.True(a.IsInState("Walk"));
        // One step into a 0.2 s blend the new state is already the current one, while the
        // transition is still running.
        Assert.True(a.IsInTransition());
        a.SetInteger("AnimState", 0);
        // Half a second outlasts the 0.2 s blend back, so the animator has settled by the next
        // check.
        _e.StepSeconds(0.5f);
        Assert.Equal("Idle", a.CurrentStateName());
        Assert.False(a.IsInTransition());

        a.SetTrigger("Attack");
        _e.Step();
        Assert.Equal("Attack", a.CurrentStateName());
        // Taking the transition spends the trigger. Were it still set, Idle would go straight back
        // to Attack.
        Assert.False(a.IsTriggerSet("Attack"));
        // Exit time 1 brings it back to idle once the swing has played, and the spent trigger does not refire.
        _e.StepSeconds(0.9f);
        Assert.Equal("Attack", a.CurrentStateName());
        // Brings the time since the swing began to about 1.1 s. Still attacking at 0.9 s and idle
        // now puts the end of the clip between the two.
        _e.StepSeconds(0.2f);
        Assert.Equal("Idle", a.CurrentStateName());
        _e.StepSeconds(1f);
        Assert.Equal("Idle", a.CurrentStateName());
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_can_use_it()
    {
        var (_, a, _) = Spawn(Zombie());
        a.SetInteger("AnimState", 1);
        _e.Step();
        a.SetTrigger("Attack"); // walking: no transition from Walk uses it
        // Longer than the 0.2 s blend into Walk, so the trigger is not merely waiting for a blend
        // to finish.
        _e.StepSeconds(0.3f);
        Assert.Equal("Walk", a.CurrentStateName());
        Assert.True(a.IsTriggerSet("Attack"));
        a.SetInteger("AnimState", 0);
        // Only one transition is taken per step: this one goes from Walk to Idle, and the next one
        // uses the waiting trigger.
        _e.Step();
        Assert.Equal("Idle", a.CurrentStateName());
        _e.Step();
        Assert.Equal("Attack", a.CurrentStateName());
        Assert.False(a.IsTriggerSet("Attack"));
    }

    [Fact]
    public void Any_state_transition_reaches_dying_once_and_normalised_time_reaches_one_after_its_length()
    {
        var (_, a, arm) = Spawn(Zombie());
        a.SetInteger("AnimState", 2);
        _e.StepSeconds(0.3f);
        Assert.Equal("Run", a.CurrentStateName());
        a.SetBool("Dead", true);
        _e.Step();
        Assert.Equal("Dying", a.CurrentStateName());
        float length = a.CurrentStateLength();
        // Stops just short of the end. For a clip of 1 s this gives a normalised time near 0.9,
        // inside the range checked below.
        _e.StepSeconds(length - 0.1f);
        Assert.Equal("Dying", a.CurrentStateName()); // no restart although "Dead" still holds
        Assert.InRange(a.NormalizedTime(), 0.85f, 0.999f);
        // Passes the end by about 0.05 s: length - 0.1 + 0.15.
        _e.StepSeconds(0.15f);
        Assert.True(a.NormalizedTime() >= 1f);
        var held = arm.LocalRotation;
        _e.StepSeconds(1f);
        // Normalised time keeps counting past 1 for a clip that does not loop; only the pose is
        // held at the end.
        Assert.True(a.NormalizedTime() > 1.5f);
        Assert.Equal(held, arm.LocalRotation); // the last frame holds
        Assert.NotEqual(Quaternion.Identity, held);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_animator_unless_it_runs_on_real_time()
    {
        var (_, a, _) = Spawn(Zombie());
        var (_, b, _) = Spawn(Zombie());
        b.UseRealTime = true;
        // Lets both animators start at normal speed before they are put in the same state and time
        // is frozen.
        _e.Step();
        a.Play("Dying");
        b.Play("Dying");
        _e.Time.Scale = 0f;
        _e.StepSeconds(0.5f);
        // Exactly zero: with the scale at 0, not even a small advance after Play is allowed.
        Assert.Equal(0f, a.NormalizedTime());
        Assert.True(b.NormalizedTime() > 0.3f);
    }

    /// <summary>Rest, then the right arm raised 90° while "up" holds, blended over <paramref name="blend"/> seconds.</summary>
    static AnimatorController RaiseArm(float blend)
    {
        // A single key at time 0 gives the same 90° throughout the clip, so the angle a test
        // measures depends on the blend alone.
        var pose = new Pose("Raise", 1f).Rotate(HumanoidRig.RightArm, (0f, new Vector3(-90, 0, 0)));
        var c = new AnimatorController("Arm").AddBool("up");
        // A state made from a length instead of a clip moves nothing, so the arm stays at rest.
        c.AddState("Rest", 1f);
        c.AddState("Up", pose);
        c.AddTransition("Rest", "Up", blend, null, AnimatorCondition.IsTrue("up"));
        return c;
    }

    [Fact]
    public void Pose_follows_state_and_blends_from_the_previous_one()
    {
        var (_, a, arm) = Spawn(RaiseArm(0.5f));
        var restPos = arm.LocalPosition;
        _e.Step();
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
        a.SetBool("up", true);
        _e.StepSeconds(0.25f);
        float mid = MathUtil.Angle(Quaternion.Identity, arm.LocalRotation);
        // Halfway through the 0.5 s blend the arm should be near 45°; the wide range leaves room
        // for step size and the shape of the blend.
        Assert.InRange(mid, 30f, 60f);
        // 0.75 s after the change the blend is over, and the full angle must be reached.
        _e.StepSeconds(0.5f);
        Assert.Equal(90f, MathUtil.Angle(Quaternion.Identity, arm.LocalRotation), 0.5f);
        Assert.Equal(restPos, arm.LocalPosition); // rotation-only clip keeps the rest position
    }

    [Fact]
    public void An_unseen_character_keeps_its_states_running_and_takes_up_its_pose_once_drawn()
    {
        var c = RaiseArm(0.2f);
        var (root, a, arm) = Spawn(c);
        a.CullWhenUnseen = true;
        // The culling setting acts through this renderer, whose SeenFrame tells when the body was
        // last drawn.
        var skin = root.Add<SkinnedRenderer>();
        _e.Step();
        a.SetBool("up", true);
        _e.StepSeconds(0.5f);
        Assert.Equal("Up", a.CurrentStateName());
        Assert.Equal(Quaternion.Identity, arm.LocalRotation); // never drawn: the arm waits

        skin.SeenFrame = _e.Time.FrameCount; // a camera drew it this frame
        _e.Step();
        // One step is enough for the full angle, because the state and its blend ran on while the
        // arm stood still.
        Assert.Equal(90f, MathUtil.Angle(Quaternion.Identity, arm.LocalRotation), 0.5f);

        // Without a body drawn as one, the setting changes nothing.
        var (_, b, arm2) = Spawn(c);
        b.CullWhenUnseen = true;
        _e.Step();
        // Both animators share one controller, but the parameter value belongs to the animator, so
        // it has to be set here as well.
        b.SetBool("up", true);
        _e.StepSeconds(0.5f);
        Assert.Equal(90f, MathUtil.Angle(Quaternion.Identity, arm2.LocalRotation), 0.5f);
    }

    [Fact]
    public void Unknown_parameter_and_state_names_log_one_error_each_and_change_nothing()
    {
        var (_, a, _) = Spawn(Zombie());
        _e.Step();
        // Three rounds of the same three mistakes must give three errors, not nine: a repeated
        // mistake is logged once.
        for (int i = 0; i < 3; i++)
        {
            a.SetInteger("Animstate", 2);
            a.Play("Dance1");
            a.SetBool("AnimState", true); // wrong type
        }
        _e.Step();
        Assert.Equal("Idle", a.CurrentStateName());
        // The call with the wrong type must not have written to the Int parameter, which keeps its
        // starting 0.
        Assert.Equal(0, a.GetInteger("AnimState"));
        var errors = _e.Log.Captured!.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, t => t.Contains("\"Animstate\"") && t.Contains("Zombie"));
        Assert.Contains(errors, t => t.Contains("\"Dance1\""));
        Assert.Contains(errors, t => t.Contains("\"AnimState\"") && t.Contains("Int"));
    }

    /// <summary>
    /// Each row spoils a valid controller in one way and lists what the message must contain. In
    /// order: an unknown target state, an unknown parameter, an Int condition on a Bool, an
    /// any-state transition with neither condition nor exit time, and a state of zero length.
    /// </summary>
    public static TheoryData<Action<AnimatorController>, string[]> BadDefinitions => new()
    {
        { c => c.AddTransition("Idle", "Jump", 0.1f, null, AnimatorCondition.IsTrue("b")), ["Jump", "Idle"] },
        { c => c.AddTransition("Idle", "Walk", 0.1f, null, AnimatorCondition.IntEquals("Speed", 1)), ["Speed", "Idle -> Walk"] },
        { c => c.AddTransition("Idle", "Walk", 0.1f, null, AnimatorCondition.IntEquals("b", 1)), ["\"b\"", "Bool"] },
        { c => c.AddAnyStateTransition("Walk", 0.1f), ["Walk", "neither"] },
        { c => c.AddState("Bad", 0f), ["Bad", "length"] },
    };

    [Theory, MemberData(nameof(BadDefinitions))]
    public void A_bad_definition_fails_at_build_naming_controller_state_and_parameter(Action<AnimatorController> spoil, string[] named)
    {
        var c = new AnimatorController("Soldier").AddBool("b");
        c.AddState("Idle", 1f);
        c.AddState("Walk", 1f);
        spoil(c);
        // The error must come from assigning the controller. The spoiling call stands outside
        // Assert.Throws, so an exception thrown there would fail the test.
        var ex = Assert.Throws<AnimatorDefinitionException>(() => new SceneObject("s").Add<Animator>().Controller = c);
        Assert.Contains("\"Soldier\"", ex.Message);
        foreach (var n in named) Assert.Contains(n, ex.Message);
    }

    [Fact]
    public void Copies_keep_their_own_parameters_and_pose_their_own_parts()
    {
        var (root, a, arm) = Spawn(Zombie());
        _e.Step();
        // The copy is not added to the scene by hand, yet it must animate along with the original.
        var copy = root.Copy();
        var ca = copy.Get<Animator>()!;
        ca.SetBool("Dead", true);
        _e.StepSeconds(1.6f);
        Assert.Equal("Dying", ca.CurrentStateName());
        Assert.Equal("Idle", a.CurrentStateName());
        // Looked up under the copy's own root. Had the copy's animator kept references to the
        // original's parts, this arm would not move.
        var copyArm = copy.Transform.Find(HumanoidRig.RightArm)!;
        Assert.True(MathUtil.Angle(copyArm.LocalRotation, arm.LocalRotation) > 20f);
    }

    [Fact]
    public void Clip_player_plays_once_then_reports_idle_and_names_unknown_clips_once()
    {
        var obj = new SceneObject("Knife");
        var blade = new SceneObject("Blade", obj.Transform);
        var player = obj.Add<ClipPlayer>(p =>
        {
            // Turns the blade from 0° to 90° in 0.5 s without looping, so the last key is what
            // remains visible at the end.
            p.AddClip("slash", new Pose("slash", 0.5f).Rotate("Blade", (0f, Vector3.Zero), (0.5f, new Vector3(0, 90, 0))));
            p.AddClip("sway", new Pose("sway", 1f).Move("Blade", (0f, Vector3.Zero), (1f, Vector3.UnitX)), WrapMode.Loop);
        });
        _e.Scenes.Active.Add(obj);
        Assert.False(player.IsPlaying());
        Assert.True(player.Play("slash"));
        _e.StepSeconds(0.25f);
        Assert.True(player.IsPlaying("slash"));
        Assert.False(player.IsPlaying("sway"));
        // 0.55 s in all, past the 0.5 s clip: the player reports idle but leaves the blade at its
        // last angle.
        _e.StepSeconds(0.3f);
        Assert.False(player.IsPlaying());
        Assert.Equal(90f, MathUtil.Angle(Quaternion.Identity, blade.Transform.LocalRotation), 0.5f);

        player.CrossFade("sway", 0.2f);
        // Two and a half rounds of a 1 s clip, so only looping can keep it playing.
        _e.StepSeconds(2.5f);
        Assert.True(player.IsPlaying("sway"));
        player.Stop();
        Assert.False(player.IsPlaying());

        Assert.False(player.Play("throwAnim"));
        Assert.False(player.Play("throwAnim"));
        // Both calls returned false, but the unknown name is logged once.
        Assert.Single(_e.Log.Captured!, l => l.Level == LogLevel.Error && l.Text.Contains("\"throwAnim\""));
    }

    [Fact]
    public void Anim_command_prints_state_and_parameters()
    {
        var (_, a, _) = Spawn(Zombie());
        a.SetInteger("AnimState", 1);
        // A single step takes the animator from Idle to Walk, which is the state the command must
        // print.
        _e.Step();
        Assert.True(_e.Console.Execute("anim Zombie"));
        Assert.True(_e.Log.Contains("state \"Walk\""));
        Assert.True(_e.Log.Contains("AnimState=1"));
        // A name that matches no object makes the command fail.
        Assert.False(_e.Console.Execute("anim Nobody"));
    }
}
