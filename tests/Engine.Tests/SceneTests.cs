/*
 * Checks scene loading, console and script commands, and the transform hierarchy by driving a real
 * engine frame by frame. The scene tests build an engine with two registered scenes, load one, ask
 * for a change through the scene manager, console or script, and then call Step, because
 * background loads, scripts and frame hooks advance only as frames run. Results are read back from
 * the active scene, the captured log and lookups by object name. The transform tests at the end
 * need no registered scene: they link objects directly and compare poses or count notifications.
 */
using Deadwave.Engine;

namespace Deadwave.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// An empty component, there so that scene roots carry something and the objects command has a
    /// component name and an off state to print.
    /// </summary>
    sealed class Marker : Behaviour { }

    /// <summary>
    /// Registration order fixes the build index: Menu becomes 0 and Level 1, which the tests rely
    /// on when they load by number. The builders run when a scene is loaded, not here, so no root
    /// object exists until then. The caller owns the engine and disposes it.
    /// </summary>
    static GameEngine WithScenes()
    {
        var e = TestEngine.Create();
        e.Scenes.Register("Menu", s => s.Create("MenuRoot").Add<Marker>());
        e.Scenes.Register("Level", s => s.Create("LevelRoot").Add<Marker>());
        return e;
    }

    [Fact]
    public void Async_load_holds_at_point_nine_until_activation_is_allowed()
    {
        using var e = WithScenes();
        e.Scenes.LoadImmediately(0);
        var keeper = e.Scenes.Active.Create("Ads");
        // The keeper is the control for the root objects: after the switch MenuRoot must be gone
        // while Ads is still found.
        e.Scenes.KeepAcrossLoads(keeper);
        var load = e.Scenes.LoadAsync("Level")!;
        // Must be set before the first step, or the load could finish and switch scenes while the
        // loop runs.
        load.AllowActivation = false;
        // Sixty frames are about one second, ample for the load to reach its holding point; Menu
        // must still be the active scene afterwards.
        for (int i = 0; i < 60; i++) e.Step();
        Assert.Equal(0.9f, load.Progress, 3);
        Assert.False(load.IsDone);
        Assert.Equal("Menu", e.Scenes.Active.Name);
        load.AllowActivation = true;
        // One frame is enough once activation is allowed, since the loading work was already
        // finished.
        e.Step();
        Assert.True(load.IsDone);
        Assert.Equal("Level", e.Scenes.Active.Name);
        Assert.Equal(1, e.Scenes.Active.BuildIndex);
        Assert.Null(SceneObject.Find("MenuRoot"));
        Assert.NotNull(SceneObject.Find("LevelRoot"));
        Assert.NotNull(SceneObject.Find("Ads"));
    }

    /// <summary>
    /// Counts its own frame hooks, so a test can tell an object that merely survives from one that
    /// is still being run.
    /// </summary>
    sealed class FrameCounter : Behaviour
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    /// <summary>
    /// The cases differ in when and how the object leaves the scene being built: marked as kept
    /// after creation in it, marked while it belongs to no scene, or moved under an object that is
    /// already kept.
    /// </summary>
    [Theory]
    [InlineData("kept while its scene is built")]
    [InlineData("kept while detached")]
    [InlineData("parented under a survivor while its scene is built")]
    public void An_object_that_joins_the_survivors_runs_its_hooks(string how)
    {
        using var e = WithScenes();
        e.Scenes.LoadImmediately(0);
        var keeper = e.Scenes.Active.Create("Keeper");
        e.Scenes.KeepAcrossLoads(keeper);
        FrameCounter? counter = null;
        // The builder runs inside LoadImmediately, so the object joins the survivors while its
        // scene is still under construction. The counter is handed out through the captured
        // variable and stays null until then.
        e.Scenes.Register("Shop", s =>
        {
            var o = how == "kept while detached" ? new SceneObject("Ads") : s.Create("Ads");
            counter = o.Add<FrameCounter>();
            if (how.StartsWith("parented", StringComparison.Ordinal)) o.Transform.SetParent(keeper.Transform);
            else e.Scenes.KeepAcrossLoads(o);
        });
        e.Scenes.LoadImmediately("Shop");
        e.Step();
        e.Scenes.LoadImmediately("Level");
        e.Step();
        // One step ran in Shop and one in Level, so exactly 2 is expected: 0 or 1 would mean the
        // hooks were lost on the way, more would mean the object was registered twice.
        Assert.Equal(2, counter!.Frames);
        Assert.NotNull(SceneObject.Find("Ads"));
    }

    /// <summary>
    /// One target is an unknown name, the other a number beyond the registered indexes 0 and 1.
    /// Both must make the command return false, log a single error and leave Menu active, even
    /// after a further frame.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("7")]
    public void Unknown_scene_is_one_error_and_nothing_changes(string target)
    {
        using var e = WithScenes();
        e.Scenes.LoadImmediately(0);
        Assert.False(e.Console.Execute("scene " + target));
        e.Step();
        Assert.Equal("Menu", e.Scenes.Active.Name);
        Assert.Equal(1, e.Log.ErrorCount);
    }

    [Fact]
    public void Script_waits_in_unscaled_seconds_while_frozen()
    {
        using var e = WithScenes();
        e.Scenes.LoadImmediately(0);
        e.Script.Enqueue("timescale 0; wait 2; scene Level; wait 0.5; quit");
        int frames = 0;
        // The frame limit keeps a script that never reaches quit from hanging the test run.
        while (!e.QuitRequested && frames < 1000) { e.Step(); frames++; }
        Assert.True(e.QuitRequested);
        Assert.Equal("Level", e.Scenes.Active.Name);
        // The waits add up to 2 + 0.5 = 2.5 seconds, which is 150 frames at 60 per second; the two
        // extra frames leave room for commands that take effect on the next frame.
        Assert.InRange(frames, 150, 152);
        // One frame lasts about 0.0167 seconds, so the bound admits a single frame of game time
        // before the zero scale takes hold, but not two.
        Assert.True(e.Time.GameTime < 0.02, "the game clock stood still while frozen");
    }

    [Fact]
    public void Until_holds_the_script_on_a_summary_figure_and_a_missed_one_fails_after_its_limit()
    {
        using var e = WithScenes();
        e.Scenes.LoadImmediately(0);
        int ready = 0;
        // The lambda reads the captured variable anew whenever the figures are gathered, so
        // changing ready later changes what the script sees.
        e.SummaryFigures.Add(d => d["ready"] = ready);
        // The arguments of until are a figure, the value to wait for and a limit in seconds. The
        // first wait has 5 seconds and is met; the second asks for a value that never comes and
        // runs out after 0.5.
        e.Script.Enqueue("until ready 1 5; log went on; until ready 7 0.5; log gave up");
        for (int i = 0; i < 60; i++) e.Step();
        Assert.False(e.Log.Contains("went on"));
        ready = 1;
        e.Step();
        Assert.True(e.Log.Contains("went on"));
        // 25 frames are about 0.42 seconds, still under the 0.5 second limit; the ten after them
        // bring it to about 0.58 and past it. The script then carries on with its next command,
        // and the miss is counted as one failure.
        for (int i = 0; i < 25; i++) e.Step();
        Assert.False(e.Log.Contains("gave up"));
        for (int i = 0; i < 10; i++) e.Step();
        Assert.True(e.Log.Contains("gave up"));
        Assert.Equal(1, e.Script.Failures);
        Assert.True(e.Log.Contains("until: ready is 1, not 7"));
    }

    [Fact]
    public void A_command_that_throws_is_one_error_line()
    {
        using var e = WithScenes();
        // The engine is created with hook errors set to throw, yet a fault inside a command must
        // come back as a false result and a log line, not as an exception.
        e.Console.Register("boom", "boom", "throws", _ => throw new InvalidOperationException("inner fault"));
        Assert.False(e.Console.Execute("boom"));
        Assert.True(e.Log.Contains("inner fault"));
    }

    [Fact]
    public void A_direct_load_wins_over_a_background_load_under_way()
    {
        using var e = WithScenes();
        e.Scenes.LoadImmediately(0);
        var load = e.Scenes.LoadAsync("Level")!;
        // One frame gets the background load under way before the direct load is requested.
        e.Step();
        e.Scenes.Load("Menu");
        // Thirty frames give the overtaken load time to take over if it were still alive. Its
        // handle must stay unfinished, since Level was never activated.
        for (int i = 0; i < 30; i++) e.Step();
        Assert.Equal("Menu", e.Scenes.Active.Name);
        Assert.False(load.IsDone);
    }

    [Fact]
    public void Objects_command_lists_matches_with_place_state_and_components_and_names_no_text_when_none()
    {
        using var e = WithScenes();
        e.Scenes.LoadImmediately(0);
        var barrel = e.Scenes.Active.Create("ExplosiveBarrel");
        barrel.Transform.Position = new System.Numerics.Vector3(1f, 0.5f, -2f);
        // Switching the component off is what produces the "(off)" mark in the listing; the object
        // itself stays active.
        barrel.Add<Marker>().Enabled = false;
        // The child has no offset of its own, so its listed place equals the barrel's, (1, 0.5,
        // -2). Its name is listed as a path from its parent, and its empty component list prints
        // as [].
        var hidden = new SceneObject("BarrelInside", barrel.Transform);
        hidden.SetActive(false);
        e.Scenes.Active.Create("Crate");
        e.Step();

        // The lower-case search text finds both names, so matching ignores case and accepts part
        // of a name; Crate must stay out.
        Assert.True(e.Console.Execute("objects barrel"));
        Assert.True(e.Log.Contains("  ExplosiveBarrel at (1, 0.5, -2) active [Marker (off)]"));
        Assert.True(e.Log.Contains("  ExplosiveBarrel/BarrelInside at (1, 0.5, -2) inactive []"));
        Assert.True(e.Log.Contains("objects: 2 match"));
        Assert.False(e.Log.Contains("Crate"));

        Assert.True(e.Console.Execute("objects Ocean"));
        Assert.True(e.Log.Contains("objects: no scene object matches"));
        // The message for no match leaves out the search text, so a check that looks for a name in
        // the log cannot be satisfied by the question itself.
        Assert.False(e.Log.Contains("Ocean"));
        Assert.False(e.Console.Execute("objects"));
    }

    [Fact]
    public void A_background_load_that_fails_to_build_brings_back_the_scene_that_asked_and_names_the_error()
    {
        using var e = WithScenes();
        // The builder creates an object before it throws, so the test can also see that a
        // half-built scene leaves nothing behind.
        e.Scenes.Register("Broken", s => { s.Create("Half"); throw new InvalidOperationException("no spawn points"); });
        e.Scenes.LoadImmediately(0);
        e.Log.Capture();
        var load = e.Scenes.LoadAsync("Broken")!;
        // Stops as soon as the load reports done; a failed load counts as done too, with the
        // reason in Error.
        for (int i = 0; i < 30 && !load.IsDone; i++) e.Step();
        Assert.True(load.IsDone);
        Assert.Contains("no spawn points", load.Error);
        Assert.Equal("Menu", e.Scenes.Active.Name);
        Assert.NotNull(SceneObject.Find("MenuRoot"));
        Assert.Null(SceneObject.Find("Half"));
        // Taking the failed load also clears it: the first call returns the same handle, the
        // second null, so a caller handles a failure only once.
        Assert.Same(load, e.Scenes.TakeFailedLoad());
        Assert.Null(e.Scenes.TakeFailedLoad());
        Assert.Equal(1, e.Log.ErrorCount);
        // A last frame shows that the restored scene can still be stepped after the failure.
        e.Step();
    }

    [Fact]
    public void A_listener_deep_in_a_hierarchy_hears_every_move_of_an_ancestor_and_follows_a_new_parent()
    {
        using var e = TestEngine.Create();
        var root = new SceneObject("Root");
        var mid = new SceneObject("Mid", root.Transform);
        var leaf = new SceneObject("Leaf", mid.Transform);
        var other = new SceneObject("Other");
        int heard = 0;
        leaf.Transform.Watch(() => heard++);
        // No pose is read between the moves, so a notification that stopped at a parent already
        // marked out of date would leave the count at 1 on the second pass.
        for (int i = 1; i <= 3; i++)
        {
            root.Transform.Position = new System.Numerics.Vector3(i, 0, 0); // the parts in between stay out of date
            Assert.Equal(i, heard);
        }
        Assert.Equal(3f, leaf.Transform.Position.X);

        // With keepWorld false the local pose is kept, so Mid and Leaf jump to where Other carries
        // them. The count is cleared afterwards, so only later moves are measured.
        mid.Transform.SetParent(other.Transform, keepWorld: false);
        heard = 0;
        // The old root is no longer an ancestor, so moving it must not reach the listener.
        root.Transform.Position = System.Numerics.Vector3.Zero;
        Assert.Equal(0, heard);
        other.Transform.Position = new System.Numerics.Vector3(0, 5, 0);
        other.Transform.Position = new System.Numerics.Vector3(0, 6, 0);
        Assert.Equal(2, heard);
        Assert.Equal(6f, leaf.Transform.Position.Y);

        // Placed and turned at once: heard once, and the world pose is the one asked for under a turned parent.
        other.Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, 1f);
        // Cleared again because turning Other may already have been heard; only the combined
        // placement should count.
        heard = 0;
        var turn = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, 0.3f);
        mid.Transform.SetPositionAndRotation(new System.Numerics.Vector3(2, 6, 1), turn);
        Assert.Equal(1, heard);
        Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(2, 6, 1), mid.Transform.Position) < 1e-4f);
        Assert.True(MathUtil.Angle(turn, mid.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Children_placed_in_world_space_follow_every_change_of_their_parents_pose()
    {
        using var e = TestEngine.Create();
        var root = new SceneObject("Root");
        var group = new SceneObject("Group", root.Transform);
        var walker = new SceneObject("Walker", group.Transform);
        var target = new System.Numerics.Vector3(3, 1, -2);
        // Writing a world position has to go through the parents' inverse pose to find the local
        // one. If a remembered parent pose were out of date, the position read back would miss the
        // target. Running this after each change also leaves freshly read poses for the next
        // change to invalidate.
        void Check(string after)
        {
            walker.Transform.Position = target;
            Assert.True(System.Numerics.Vector3.Distance(target, walker.Transform.Position) < 1e-4f, $"after {after}: {walker.Transform.Position}");
        }
        Check("nothing");
        group.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        Check("the group moved");
        root.Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, 0.7f);
        Check("the root turned");
        root.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        // Scale and position change with no read in between, so the second change meets poses that
        // are already out of date.
        root.Transform.Position = new System.Numerics.Vector3(0, 4, 0);
        Check("the root grew and moved twice");
        var other = new SceneObject("Other");
        other.Transform.Position = new System.Numerics.Vector3(-5, 0, 5);
        // Other stands at (-5, 0, 5), so the walker's local position must now be worked out
        // against a different chain of parents.
        group.Transform.SetParent(other.Transform, keepWorld: false);
        Check("the group changed parent");
    }

    [Theory]
    [InlineData(0f, 1f)]     // only placed within its parent
    [InlineData(0.4f, 1f)]   // turned as well
    [InlineData(0f, 1.5f)]   // grown as well
    public void A_childs_world_pose_is_its_local_pose_carried_by_its_parents(float turn, float scale)
    {
        using var e = TestEngine.Create();
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        parent.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(0.8f, -0.3f, 0.2f);
        // Uneven scale, together with the parent's turn, makes a wrong order of scale, rotation
        // and translation show up in the result.
        parent.Transform.LocalScale = new System.Numerics.Vector3(1.5f, 0.5f, 2f);
        var child = new SceneObject("Child", parent.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(0.2f, 1.7f, -0.4f);
        child.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, turn);
        child.Transform.LocalScale = new System.Numerics.Vector3(scale);
        // The first round reads freshly set poses; the second repeats the comparison after the
        // parent has moved, when poses read earlier must have been renewed.
        for (int round = 0; round < 2; round++)
        {
            // Matrices here act on row vectors, so the leftmost is applied first: scale, turn,
            // move, then the parent. In the first round the child's offset (0.2, 1.7, -0.4) is
            // scaled to (0.3, 0.85, -0.8) before the parent turns it and adds (1, 2, 3).
            var local = System.Numerics.Matrix4x4.CreateScale(scale) * System.Numerics.Matrix4x4.CreateFromQuaternion(child.Transform.LocalRotation)
                * System.Numerics.Matrix4x4.CreateTranslation(child.Transform.LocalPosition);
            var want = local * parent.Transform.LocalToWorld;
            var got = child.Transform.LocalToWorld;
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    Assert.True(MathF.Abs(want[r, c] - got[r, c]) < 1e-5f, $"round {round}: [{r},{c}] {got[r, c]} vs {want[r, c]}");
            Assert.True(System.Numerics.Vector3.Distance(want.Translation, child.Transform.Position) < 1e-5f);
            var wantTurn = System.Numerics.Quaternion.Concatenate(child.Transform.LocalRotation, parent.Transform.Rotation);
            // A quaternion and its negative describe the same turn, so the sign of the dot product
            // is ignored; an absolute value near 1 means equal rotations.
            Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(wantTurn, child.Transform.Rotation)) > 0.99999f);
            // The parent moves and turns: the child follows.
            parent.Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, 1.1f);
            parent.Transform.Position = new System.Numerics.Vector3(-4, 0, 2);
        }
    }
}
