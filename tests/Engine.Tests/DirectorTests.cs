/*
 * Checks how CutSceneDirector plays a CutSceneAsset: when Stopped is raised and to whom, what the
 * tracks do to objects, camera, animator and sound, and what is put back at the end. Most tests
 * build an asset with its tracks, hang it on a director through the Director helper, call Play and
 * move time on with StepSeconds. Play applies time 0 at once, before any step, so several
 * assertions follow it directly. Playback ends by an explicit Stop or by time passing the asset's
 * length.
 */
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Engine.Tests;

public sealed class DirectorTests : IDisposable
{
    readonly GameEngine _e = new(new EngineSettings { EchoLog = false, ThrowOnHookError = true });

    public DirectorTests() => _e.Log.Capture();

    public void Dispose() => _e.Dispose();

    /// <summary>
    /// The asset is set in the callback of Add and the object joins the scene afterwards, so the
    /// director already has its asset when it enters.
    /// </summary>
    CutSceneDirector Director(CutSceneAsset asset)
    {
        var obj = new SceneObject("CutSceneHandler");
        var d = obj.Add<CutSceneDirector>(d => d.Asset = asset);
        _e.Scenes.Active.Add(obj);
        return d;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_attached_handler_runs_exactly_once_whether_skipped_or_ended(bool skip)
    {
        var d = Director(new CutSceneAsset("Opening", 2f));
        int startGame = 0, endChapter = 0;
        void StartGame(CutSceneDirector _) => startGame++;
        void EndChapter(CutSceneDirector _) => endChapter++;
        d.Stopped += EndChapter;
        d.Stopped -= EndChapter;
        d.Play();
        // Attached after Play, while EndChapter was attached and removed before it: the handlers
        // that count are those present at the stop.
        d.Stopped += StartGame;
        _e.StepSeconds(1f);
        Assert.Equal(0, startGame);
        if (skip) d.Stop();
        _e.StepSeconds(1.5f);
        // By now playback is over in both cases, skipped at 1 s or run out at 2 s during the step
        // to 2.5, so this Stop must not raise the event again.
        d.Stop();
        Assert.False(d.IsPlaying);
        Assert.Equal(1, startGame);
        Assert.Equal(0, endChapter);
        Assert.Equal(skip ? 1f : 2f, d.Time, 2);
    }

    [Fact]
    public void Handlers_may_detach_themselves_and_others_during_the_raise()
    {
        var d = Director(new CutSceneAsset("Complete", 1f));
        var ran = new List<string>();
        Action<CutSceneDirector>? first = null, second = null, late = null;
        late = _ => ran.Add("late");
        // During the first raise this removes second before its turn, so it must not run, and adds
        // late, which must wait for the next raise. That gives "first" after one stop and "first",
        // "late" after two.
        first = x => { ran.Add("first"); x.Stopped -= first; x.Stopped -= second; x.Stopped += late; };
        second = _ => ran.Add("second");
        d.Stopped += first;
        d.Stopped += second;
        d.Play();
        d.Stop();
        Assert.Equal(new[] { "first" }, ran);
        d.Play();
        d.Stop();
        Assert.Equal(new[] { "first", "late" }, ran);
    }

    [Fact]
    public void A_handler_can_start_the_next_cut_scene_which_raises_its_own_stop_once()
    {
        var end = new CutSceneAsset("End", 1f);
        var d = Director(new CutSceneAsset("Opening", 0.5f));
        int ended = 0;
        void EndChapter(CutSceneDirector _) => ended++;
        // Runs inside the raise for the opening. EndChapter joins during that raise and must not
        // be called by it, so ended stays at 0 until the second scene has run its 1 s.
        void StartGame(CutSceneDirector x) { x.Stopped -= StartGame; x.Asset = end; x.Play(); x.Stopped += EndChapter; }
        d.Stopped += StartGame;
        d.Play();
        _e.StepSeconds(0.6f);
        Assert.True(d.IsPlaying);
        Assert.Same(end, d.Asset);
        _e.StepSeconds(1.2f);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Activation_tracks_switch_objects_during_play_and_restore_them_on_stop()
    {
        var prop = new SceneObject("Prop");
        prop.SetActive(false);
        var actor = new SceneObject("Actor");
        _e.Scenes.Active.Add(prop);
        _e.Scenes.Active.Add(actor);
        var asset = new CutSceneAsset("Scene", 3f);
        asset.AddActivation(prop, 0.5f, 2f);
        asset.AddActivation(actor, 1f, 3f);
        var d = Director(asset);
        d.Play();
        Assert.False(prop.ActiveSelf);
        Assert.False(actor.ActiveSelf); // before its interval
        _e.StepSeconds(1.2f);
        Assert.True(prop.ActiveSelf);
        Assert.True(actor.ActiveSelf);
        _e.StepSeconds(1f);
        Assert.False(prop.ActiveSelf);
        // At 2.2 s the actor is inside its interval and the prop past its own. Stop goes back to
        // the states from before Play: prop off, actor on.
        d.Stop();
        Assert.False(prop.ActiveSelf);
        Assert.True(actor.ActiveSelf);

        // This time the stop comes at 1 s, with the prop switched on by its track, so the restore
        // has something to undo.
        d.Play();
        _e.StepSeconds(1f);
        Assert.True(prop.ActiveSelf);
        d.Stop();
        Assert.False(prop.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Camera_follows_the_path_through_its_keys_and_returns_unless_held(bool hold)
    {
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(9, 9, 9);
        _e.Scenes.Active.Add(cam);
        float fov = 60f;
        var asset = new CutSceneAsset("Fly", 2f) { HoldCamera = hold };
        var path = asset.AddCameraPath(cam.Transform);
        // The path reads and writes the field of view through these two delegates, so a local
        // variable is enough and no camera component is needed.
        path.SetFieldOfView = v => fov = v;
        path.GetFieldOfView = () => fov;
        path.AddLookAtKey(0f, new Vector3(0, 2, -10), Vector3.Zero, 40f)
            .AddLookAtKey(1f, new Vector3(10, 2, 0), Vector3.Zero, 50f)
            .AddLookAtKey(2f, new Vector3(0, 2, 10), Vector3.Zero, 40f);
        var d = Director(asset);
        d.Play();
        Assert.Equal(new Vector3(0, 2, -10), cam.Transform.Position);
        _e.StepSeconds(1f);
        Assert.True(Vector3.Distance(new Vector3(10, 2, 0), cam.Transform.Position) < 0.05f);
        Assert.Equal(50f, fov, 1);
        var toTarget = Vector3.Normalize(Vector3.Zero - cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toTarget) > 0.99f);
        // Time 1.5 lies halfway between the keys at (10, 2, 0) and (0, 2, 10). The straight line
        // would pass (5, 2, 5), while a circle round the target would keep a horizontal distance
        // of 10.
        _e.StepSeconds(0.5f);
        var mid = cam.Transform.Position;
        // Rounds the corner around the target instead of cutting the chord (whose midpoint is 7.07 away).
        Assert.True(new Vector2(mid.X, mid.Z).Length() > 7.5f, $"camera cut the corner: {mid}");
        _e.StepSeconds(0.6f);
        Assert.False(d.IsPlaying);
        Assert.Equal(hold ? new Vector3(0, 2, 10) : new Vector3(9, 9, 9), cam.Transform.Position);
        Assert.Equal(hold ? 40f : 60f, fov);
    }

    [Fact]
    public void Cues_fire_once_on_scaled_time_and_those_after_a_skip_never_do()
    {
        var actor = new SceneObject("Actor");
        var c = new AnimatorController("Actor").AddTrigger("Wave");
        c.AddState("Idle", 1f);
        c.AddState("Dance1", 2f);
        var anim = actor.Add<Animator>(a => a.Controller = c);
        _e.Scenes.Active.Add(actor);
        var calls = new List<string>();
        var asset = new CutSceneAsset("Complete", 4f);
        asset.AddAnimator(anim).Play(0f, "Dance1");
        asset.AddSound().Add(0.5f, () => calls.Add("music"), () => calls.Add("music off"));
        asset.AddEvents().Add(1f, () => calls.Add("one")).Add(3f, () => calls.Add("three"));
        var d = Director(asset);
        d.Play();
        Assert.Equal("Dance1", anim.CurrentStateName());
        _e.Time.Scale = 0f;
        _e.StepSeconds(2f);
        Assert.Equal(0f, d.Time);
        _e.Time.Scale = 1f;
        _e.StepSeconds(1.5f);
        Assert.Equal(new[] { "music", "one" }, calls);
        d.Stop();
        // These 3 s would carry playback to 4.5, past the cue at 3, so its absence shows that Stop
        // dropped it. The "music off" call comes from the stop itself.
        _e.StepSeconds(3f);
        Assert.Equal(new[] { "music", "one", "music off" }, calls);
    }

    [Fact]
    public void A_cue_that_skips_the_scene_ends_its_frame_and_still_stops_its_own_sound()
    {
        var calls = new List<string>();
        var asset = new CutSceneAsset("Intro", 4f);
        // The event track is added first, yet its cue at 0.505 must not run ahead of the sound cue
        // at 0.500: cues within a frame go by time across tracks, and a stop in one drops those
        // after it.
        var events = asset.AddEvents();
        var sound = asset.AddSound();
        CutSceneDirector? d = null;
        // Both cues and the late event fall inside one frame.
        sound.Add(0.500f, () => { calls.Add("music"); d!.Stop(); }, () => calls.Add("music off"));
        events.Add(0.505f, () => calls.Add("late"));
        d = Director(asset);
        d.Play();
        _e.StepSeconds(2f);
        Assert.Equal(new[] { "music", "music off" }, calls);
        Assert.False(d.IsPlaying);
    }

    [Fact]
    public void Playing_without_an_asset_is_one_clear_error()
    {
        var obj = new SceneObject("Director");
        var d = obj.Add<CutSceneDirector>();
        _e.Scenes.Active.Add(obj);
        int stopped = 0;
        d.Stopped += _ => stopped++;
        d.Play();
        Assert.False(d.IsPlaying);
        // Playback never started, so there is no stop to raise the event for.
        Assert.Equal(0, stopped);
        Assert.Single(_e.Log.Captured!, l => l.Level == LogLevel.Error && l.Text.Contains("no asset"));
    }
}
