/*
 * Checks Tween components by stepping a GameEngine through set amounts of time and reading back
 * the transforms, alpha and log entries they leave. xUnit makes a new instance of the class for
 * each test case, so the engine in _e, its scene and its captured log belong to one case and end
 * with Dispose. A test configures its tweens first and then adds the root object to the active
 * scene; StepSeconds moves the tweens on from there.
 */
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Engine.Tests;

public sealed class TweenTests : IDisposable
{
    readonly GameEngine _e = new(new EngineSettings { EchoLog = false, ThrowOnHookError = true });

    public TweenTests() => _e.Log.Capture();

    public void Dispose() => _e.Dispose();

    /// <summary>
    /// Alpha starts at 1, which makes 1 the rest value that a fade has to come back to.
    /// </summary>
    sealed class FadeWidget : Component, IFadeable
    {
        public float Alpha { get; set; } = 1f;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Frozen_game_runs_real_time_tweens_and_holds_scaled_ones(bool realTime, bool expectDone)
    {
        var panel = new SceneObject("StorePanel");
        panel.SetActive(false);
        var child = new SceneObject("Window", panel.Transform);
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        int completed = 0;
        child.Add<Tween>(t => { t.Duration = 0.3f; t.UseRealTime = realTime; t.Completed += () => completed++; });
        _e.Scenes.Active.Add(panel);
        // Time is stopped before the panel is shown, so a scaled tween gets no time at all from
        // its first frame.
        _e.Time.Scale = 0f;

        panel.SetActive(true);
        var tween = panel.GetInChildren<Tween>()!;
        tween.Play();
        // No step has run since Play, so the start pose must be in place at once or the window
        // would show at full size for a frame.
        Assert.Equal(Vector3.Zero, child.Transform.LocalScale);
        _e.StepSeconds(0.15f);
        if (realTime) Assert.True(child.Transform.LocalScale.X > 1f); // OutBack is past half way by then
        // The total is now 0.45 s against a duration of 0.3 s, so a tween that receives time must
        // have ended.
        _e.StepSeconds(0.3f);
        Assert.Equal(expectDone, !tween.IsPlaying);
        Assert.Equal(expectDone ? 1 : 0, completed);
        Assert.Equal(expectDone ? new Vector3(2, 2, 2) : Vector3.Zero, child.Transform.LocalScale);
        // Running on past the end shows that Completed is raised once and not again on later
        // frames.
        _e.StepSeconds(0.5f);
        Assert.Equal(expectDone ? 1 : 0, completed);
    }

    [Fact]
    public void Fade_slide_and_rotate_start_offset_and_end_at_rest()
    {
        var root = new SceneObject("Root");
        var fade = new SceneObject("Text", root.Transform);
        var widget = fade.Add<FadeWidget>();
        fade.Add<Tween>(t => { t.Kind = TweenKind.Fade; t.Ease = Ease.Linear; t.Duration = 1f; });
        var slide = new SceneObject("Button", root.Transform);
        slide.Transform.LocalPosition = new Vector3(5, 0, 0);
        slide.Add<Tween>(t => { t.Kind = TweenKind.Slide; t.SlideOffset = new Vector3(0, -3, 0); t.Ease = Ease.OutQuad; t.Delay = 0.5f; });
        var spin = new SceneObject("Spinner", root.Transform);
        var spinner = spin.Add<Tween>(t => { t.Kind = TweenKind.Rotate; t.RotateFrom = new Vector3(0, 0, 360); t.Loop = TweenLoop.Loop; t.Ease = Ease.Linear; t.Duration = 1f; });
        _e.Scenes.Active.Add(root);

        // Read before any step: adding the root to the scene is enough to put the tweens in their
        // start poses.
        Assert.Equal(0f, widget.Alpha);
        Assert.Equal(new Vector3(5, -3, 0), slide.Transform.LocalPosition);
        _e.StepSeconds(0.5f);
        // Linear over 1 s gives 0.5 at 0.5 s; the range leaves room for a frame either way.
        Assert.InRange(widget.Alpha, 0.45f, 0.55f);
        Assert.Equal(-3f, slide.Transform.LocalPosition.Y, 2); // its delay is just over
        // Half of the turn from 360 to 0 is 180 degrees. The angle between two rotations peaks
        // there, so a frame early or late both read a little below 180.
        Assert.InRange(MathUtil.Angle(Quaternion.Identity, spin.Transform.LocalRotation), 170f, 180f);
        _e.StepSeconds(1f);
        Assert.Equal(1f, widget.Alpha);
        Assert.Equal(new Vector3(5, 0, 0), slide.Transform.LocalPosition);
        Assert.True(spinner.IsPlaying);
    }

    [Fact]
    public void Rewind_returns_to_the_start_and_replay_keeps_the_original_rest()
    {
        var obj = new SceneObject("Gun");
        obj.Transform.LocalScale = Vector3.One * 3;
        var t = obj.Add<Tween>(t => { t.StartScale = 0.5f; t.Duration = 0.2f; });
        _e.Scenes.Active.Add(obj);
        _e.StepSeconds(0.1f);
        t.Play(); // restarted mid-play: the rest stays the first one, not the half-grown scale
        _e.StepSeconds(0.3f);
        Assert.Equal(Vector3.One * 3, obj.Transform.LocalScale);
        t.Rewind();
        Assert.False(t.IsPlaying);
        // StartScale is a factor on the rest scale, not a scale of its own: 3 × 0.5 = 1.5.
        Assert.Equal(Vector3.One * 1.5f, obj.Transform.LocalScale);
    }

    [Fact]
    public void Fade_without_a_fadeable_logs_one_error()
    {
        var obj = new SceneObject("Plain");
        obj.Add<Tween>(t => t.Kind = TweenKind.Fade);
        _e.Scenes.Active.Add(obj);
        // The fade gets many frames to fail in, yet the missing target may be reported only once.
        _e.StepSeconds(0.5f);
        Assert.Single(_e.Log.Captured!, l => l.Level == LogLevel.Error && l.Text.Contains("Plain"));
    }
}
