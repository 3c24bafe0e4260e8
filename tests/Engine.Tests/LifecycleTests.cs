/*
 * Pins down when an engine runs the hooks of its behaviours, and how activation, copying and
 * transforms affect them. Each test creates an engine, puts small probe behaviours on scene
 * objects, advances with Step and compares what the probes noted. Recorder is the main probe: it
 * lists its hooks by name and can run an action in the middle of a frame pass. Hooks wait until
 * the object is in a scene, so tests that need a special state set it up before adding the object.
 */
using Deadwave.Engine;

namespace Deadwave.Engine.Tests;

public class LifecycleTests
{
    sealed class Recorder : Behaviour
    {
        public List<string> Events = new();
        public Action<Recorder>? OnFrameAction;
        protected internal override void OnCreate() => Events.Add("create");
        protected internal override void OnActivate() => Events.Add("activate");
        protected internal override void OnStart() => Events.Add("start");
        /// <summary>
        /// The event is noted before the action runs, so whatever the action sets off is listed
        /// after "frame".
        /// </summary>
        protected internal override void OnFrame() { Events.Add("frame"); OnFrameAction?.Invoke(this); }
        protected internal override void OnLateFrame() => Events.Add("late");
        protected internal override void OnDeactivate() => Events.Add("deactivate");
        protected internal override void OnDestroy() => Events.Add("destroy");
    }

    /// <summary>
    /// Expected text is split by " | " into what was recorded on adding to the scene, in the first
    /// step, and after the scenario's change plus a second step. The reactivation case has one more
    /// part, for the deactivation itself. A part with no events is an empty string, which is why "
    /// |  | create ..." starts with two bare separators.
    /// </summary>
    public static IEnumerable<object[]> Scenarios() => new[]
    {
        new object[] { "spawn", "create activate | start frame late | frame late" },
        new object[] { "deactivate-reactivate", "create activate | start frame late | deactivate | activate frame late" },
        new object[] { "destroy-in-frame", "create activate | start frame late deactivate destroy | " },
        new object[] { "disabled-at-spawn", "create |  | activate start frame late" },
        new object[] { "spawned-inactive", " |  | create activate start frame late" },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Hooks_run_in_order(string scenario, string expected)
    {
        using var e = TestEngine.Create();
        var obj = new SceneObject("A");
        var r = obj.Add<Recorder>(x =>
        {
            if (scenario == "disabled-at-spawn") x.Enabled = false;
            // Destroying from inside OnFrame does not cut the frame off: the late hook still runs,
            // then deactivate and destroy follow within the same step, and the second step records
            // nothing.
            if (scenario == "destroy-in-frame") x.OnFrameAction = self => SceneObject.Destroy(self.SceneObject);
        });
        if (scenario == "spawned-inactive") obj.SetActive(false);
        var frames = new List<string>();
        e.Scenes.Active.Add(obj);
        frames.Add(string.Join(' ', r.Events)); r.Events.Clear();
        e.Step();
        frames.Add(string.Join(' ', r.Events)); r.Events.Clear();
        switch (scenario)
        {
            case "deactivate-reactivate":
                obj.SetActive(false);
                frames.Add(string.Join(' ', r.Events)); r.Events.Clear();
                // Nothing is collected between this call and the step, so "activate" lands in the
                // last part with the frame hooks. Neither create nor start is repeated.
                obj.SetActive(true);
                e.Step();
                break;
            case "disabled-at-spawn": r.Enabled = true; e.Step(); break;
            case "spawned-inactive": obj.SetActive(true); e.Step(); break;
            default: e.Step(); break;
        }
        frames.Add(string.Join(' ', r.Events));
        Assert.Equal(expected, string.Join(" | ", frames));
    }

    [Fact]
    public void Object_spawned_during_a_frame_starts_before_its_first_frame_next_frame()
    {
        using var e = TestEngine.Create();
        Recorder? child = null;
        var spawner = new SceneObject("Spawner");
        spawner.Add<Recorder>(x => x.OnFrameAction = self =>
        {
            // The spawner's action runs again in the second step; without this guard it would
            // spawn another child and the last check would look at the wrong one.
            if (child != null) return;
            var o = new SceneObject("Child");
            child = o.Add<Recorder>();
            e.Scenes.Active.Add(o);
        });
        e.Scenes.Active.Add(spawner);
        e.Step();
        // Adding runs create and activate at once, inside the spawner's hook, but the child gets
        // neither start, frame nor late in the step that spawned it.
        Assert.Equal("create activate", string.Join(' ', child!.Events));
        e.Step();
        Assert.Equal("create activate start frame late", string.Join(' ', child.Events));
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_children_and_stops_their_routines()
    {
        using var e = TestEngine.Create();
        var parent = e.Scenes.Active.Create("Parent");
        var childObj = new SceneObject("Child", parent.Transform);
        var r = childObj.Add<Recorder>();
        e.Step();
        int ticks = 0;
        r.StartRoutine(Tick());
        IEnumerator<object?> Tick() { while (true) { ticks++; yield return null; } }
        parent.SetActive(false);
        Assert.False(childObj.ActiveInHierarchy);
        Assert.Contains("deactivate", r.Events);
        // Sampled after the deactivation, so the check holds whether or not StartRoutine runs the
        // routine up to its first yield at once.
        int before = ticks;
        e.Step(); e.Step();
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void Copy_remaps_references_inside_the_copied_hierarchy()
    {
        using var e = TestEngine.Create();
        var root = e.Scenes.Active.Create("Root");
        var child = new SceneObject("Muzzle", root.Transform);
        var holder = root.Add<RefHolder>(h => { h.Muzzle = child.Transform; h.Outside = root; });
        var rec = root.Add<Recorder>();
        e.Step();
        var outside = e.Scenes.Active.Create("Outside");
        // Replaces the reference to root set above with an object outside the hierarchy being
        // copied. The copy must then hold both kinds: Muzzle, which moves over to the copied
        // child, and Outside, which stays as it is.
        holder.Outside = outside;
        var copy = root.Copy(new System.Numerics.Vector3(5, 0, 0));
        var ch = copy.Get<RefHolder>()!;
        var copiedRecorder = copy.Get<Recorder>()!;
        Assert.NotSame(rec, copiedRecorder);
        e.Step();
        Assert.Contains("frame", copiedRecorder.Events); // a copy takes the frame hooks like any new object
        Assert.NotSame(holder, ch);
        Assert.Same(copy.Transform.Find("Muzzle"), ch.Muzzle);
        Assert.Same(outside, ch.Outside);
        Assert.Equal(5f, copy.Transform.Position.X, 4);
    }

    sealed class Hider : Behaviour
    {
        /// <summary>
        /// Chooses the hook that hides the object: OnActivate when true, OnCreate when false.
        /// </summary>
        public bool InActivate;
        protected internal override void OnCreate() { if (!InActivate) SceneObject.SetActive(false); }
        protected internal override void OnActivate() { if (InActivate) SceneObject.SetActive(false); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hook_that_hides_its_own_object_leaves_its_siblings_and_children_inactive(bool inActivate)
    {
        using var e = TestEngine.Create();
        var panel = new SceneObject("Panel");
        panel.Add<Hider>(h => h.InActivate = inActivate);
        // Added after Hider, so its hooks would come after Hider's.
        var sibling = panel.Add<Recorder>();
        var child = new SceneObject("Button", panel.Transform).Add<Recorder>();
        e.Scenes.Active.Add(panel);
        e.Step();
        Assert.False(panel.ActiveSelf);
        // Not even "create" may be listed. With inActivate true this also shows that Hider is
        // created and activated before its sibling is created; creating all components first would
        // leave a "create" here.
        Assert.Empty(sibling.Events);
        Assert.Empty(child.Events);
        Assert.False(child.IsActiveAndEnabled);
    }

    sealed class PoseProbe : Behaviour
    {
        public System.Numerics.Vector3 AtCreate;
        /// <summary>
        /// Starts at a value no frame delta has, so a start hook that never ran cannot pass for
        /// one.
        /// </summary>
        public float DeltaAtStart = -1f;
        protected internal override void OnCreate() => AtCreate = Transform.Position;
        protected internal override void OnStart() => DeltaAtStart = Time.Delta;
    }

    [Fact]
    public void A_copy_under_a_parent_is_in_place_before_its_hooks_run()
    {
        using var e = TestEngine.Create();
        var source = e.Scenes.Active.Create("Marker");
        source.Add<PoseProbe>();
        var canvas = e.Scenes.Active.Create("Canvas");
        canvas.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var copy = source.Copy(new System.Numerics.Vector3(1, 2, 3), null, canvas.Transform);
        // The position given to Copy is in world space: under a parent at x = 10 the copy must
        // still read x = 1. Taken as local it would read 11. AtCreate shows that the pose already
        // held inside OnCreate, not just after Copy returned.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Get<PoseProbe>()!.AtCreate);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void Start_sees_the_delta_of_its_own_frame()
    {
        using var e = TestEngine.Create();
        e.Time.Scale = 0.5f;
        var probe = e.Scenes.Active.Create("P").Add<PoseProbe>();
        e.Step();
        // A step is 1/60 s, so at half scale the start hook must see about 0.00833, already
        // scaled.
        Assert.Equal(0.5f / 60f, probe.DeltaAtStart, 6);
    }

    sealed class RefHolder : Behaviour
    {
        public Transform? Muzzle;
        public SceneObject? Outside;
    }

    [Fact]
    public void Transform_world_pose_follows_parent()
    {
        using var e = TestEngine.Create();
        var p = e.Scenes.Active.Create("P");
        p.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        p.Transform.EulerAngles = new System.Numerics.Vector3(0, 90, 0);
        var c = new SceneObject("C", p.Transform);
        c.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 1);
        var pos = c.Transform.Position;
        // The local offset (0, 0, 1) turns into (1, 0, 0), and adding the parent's (1, 2, 3) gives
        // (2, 2, 3).
        Assert.Equal(2f, pos.X, 4); // yaw 90 turns +Z toward +X
        Assert.Equal(3f, pos.Z, 4);
        Assert.Equal(1f, c.Transform.Forward.X, 4);
        var euler = MathUtil.ToEuler(MathUtil.FromEuler(new System.Numerics.Vector3(30, 200, 10)));
        // The 200 must come back as 200, not as the equal angle -160.
        Assert.Equal(30f, euler.X, 2); Assert.Equal(200f, euler.Y, 2); Assert.Equal(10f, euler.Z, 2);
    }

    [Fact]
    public void A_frame_pass_runs_exactly_the_components_that_are_active_and_started_then()
    {
        using var e = TestEngine.Create();
        var order = new List<string>();
        var rec = new Dictionary<string, Recorder>();
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            var o = new SceneObject(name);
            rec[name] = o.Add<Recorder>(r => r.OnFrameAction = x => order.Add(x.Name));
            e.Scenes.Active.Add(o);
        }
        // Runs one step and returns the names in the order their frame hooks ran; clearing first
        // keeps passes apart.
        string Frame() { order.Clear(); e.Step(); return string.Join(' ', order); }

        Assert.Equal("A B C D", Frame());
        rec["B"].Enabled = false;
        rec["D"].SceneObject.SetActive(false);
        Assert.Equal("A C", Frame());
        rec["B"].Enabled = true;
        rec["D"].SceneObject.SetActive(true);
        // B and D return to their old places rather than to the end of the order.
        Assert.Equal("A B C D", Frame());

        // Within a pass: a later component switched off by an earlier one's hook does not run, one switched back on
        // does, in its place, and one destroyed finishes the frame and is gone from the next.
        rec["C"].Enabled = false;
        // C had its start in an earlier frame, so once enabled it can run in this very pass. D is
        // destroyed before its turn and still takes it.
        rec["A"].OnFrameAction = x => { order.Add(x.Name); rec["B"].Enabled = false; rec["C"].Enabled = true; SceneObject.Destroy(rec["D"].SceneObject); };
        Assert.Equal("A C D", Frame());
        // Puts back the plain action, so the next pass does not switch components or destroy D
        // again. B stays disabled from the last pass, which leaves A and C.
        rec["A"].OnFrameAction = x => order.Add(x.Name);
        Assert.Equal("A C", Frame());

        // One added during a pass waits for its start, and keeps its place after the ones before it.
        var late = new SceneObject("E");
        late.Add<Recorder>(r => r.OnFrameAction = x => order.Add(x.Name));
        // An object outside any scene has a null Scene, so E is added in the first of the two
        // passes only.
        rec["A"].OnFrameAction = x => { order.Add(x.Name); if (late.Scene == null) e.Scenes.Active.Add(late); };
        Assert.Equal("A C", Frame());
        Assert.Equal("A C E", Frame());
    }
}
