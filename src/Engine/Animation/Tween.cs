using System.Numerics;

namespace Deadwave.Engine;

/// <summary>Anything with an opacity a tween can fade; UI widgets implement it.</summary>
public interface IFadeable
{
    /// <summary>0 transparent .. 1 opaque.</summary>
    float Alpha { get; set; }
}

public enum TweenKind { ScalePop, Fade, Slide, Rotate, Custom }

public enum Ease { Linear, OutBack, OutQuad, InOutSine }

public enum TweenLoop { None, Loop, PingPong }

/// <summary>
/// A short configured animation of a widget or model: pop its scale in from a start factor with overshoot,
/// fade it, slide it from an offset to where it rests, turn it from an angle offset to its rest rotation, or
/// feed a custom action the eased progress 0..1. It plays when its object becomes active
/// (<see cref="PlayOnActivate"/>) or on <see cref="Play"/>, and runs on real time by default so menus animate
/// while the game is frozen (set <see cref="UseRealTime"/> false for models in play). The rest pose is what the
/// object had when the tween first played; the tween ends on it.
/// </summary>
public sealed class Tween : Behaviour
{
    float _elapsed;
    bool _playing;
    bool _haveRest;
    Vector3 _restScale, _restPos;
    Quaternion _restRot;
    bool _reportedTarget;
    internal bool _registered;

    public TweenKind Kind { get; set; } = TweenKind.ScalePop;
    public float Duration { get; set; } = 0.35f;
    public float Delay { get; set; }
    public Ease Ease { get; set; } = Ease.OutBack;
    public TweenLoop Loop { get; set; }
    public bool PlayOnActivate { get; set; } = true;
    public bool UseRealTime { get; set; } = true;

    /// <summary>ScalePop: the scale factor it starts from (0 pops in from nothing).</summary>
    public float StartScale { get; set; }

    /// <summary>Fade: the alpha it goes from and to.</summary>
    public float FromAlpha { get; set; }
    public float ToAlpha { get; set; } = 1f;

    /// <summary>Fade: what is faded; the first <see cref="IFadeable"/> component on the object when null.</summary>
    public IFadeable? FadeTarget { get; set; }

    /// <summary>Slide: local offset from the rest position that it starts at.</summary>
    public Vector3 SlideOffset { get; set; }

    /// <summary>Rotate: Euler degrees from the rest rotation that it starts at; (0, 0, 360) with Loop spins.</summary>
    public Vector3 RotateFrom { get; set; }

    /// <summary>Custom: receives the eased progress.</summary>
    public Action<float>? Custom { get; set; }

    public bool IsPlaying => _playing;

    /// <summary>Raised once each time a non-looping play reaches its end.</summary>
    public event Action? Completed;

    /// <summary>Plays from the start (after <see cref="Delay"/>), showing the start value at once.</summary>
    public void Play()
    {
        CaptureRest();
        _elapsed = 0f;
        _playing = true;
        ApplyAt(0f);
    }

    /// <summary>Stops and goes back to the start value.</summary>
    public void Rewind()
    {
        CaptureRest();
        _playing = false;
        _elapsed = 0f;
        ApplyAt(0f);
    }

    /// <summary>Stops where it is.</summary>
    public void Stop() => _playing = false;

    /// <summary>Takes the object's current local pose as the rest pose the tween ends on.</summary>
    public void CaptureRest(bool force = false)
    {
        if (_haveRest && !force) return;
        _restScale = Transform.LocalScale;
        _restPos = Transform.LocalPosition;
        _restRot = Transform.LocalRotation;
        _haveRest = true;
    }

    internal void Advance(float dt, float realDt)
    {
        if (!_playing) return;
        _elapsed += UseRealTime ? realDt : dt;
        float active = _elapsed - Delay;
        if (active < 0f) return;
        float p = Duration > 0f ? active / Duration : 1f;
        switch (Loop)
        {
            case TweenLoop.Loop:
                ApplyAt(p - MathF.Floor(p));
                return;
            case TweenLoop.PingPong:
                float q = p % 2f;
                ApplyAt(q > 1f ? 2f - q : q);
                return;
        }
        if (p < 1f) { ApplyAt(p); return; }
        ApplyAt(1f);
        _playing = false;
        try { Completed?.Invoke(); }
        catch (Exception e) { Engine.ReportHookError(this, "Tween.Completed", e); }
    }

    public static float Evaluate(Ease ease, float t)
    {
        t = MathUtil.Clamp01(t);
        switch (ease)
        {
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            default: return t;
        }
    }

    void ApplyAt(float p)
    {
        float e = Evaluate(Ease, p);
        switch (Kind)
        {
            case TweenKind.ScalePop:
                Transform.LocalScale = _restScale * (StartScale + (1f - StartScale) * e);
                break;
            case TweenKind.Slide:
                Transform.LocalPosition = _restPos + SlideOffset * (1f - e);
                break;
            case TweenKind.Rotate:
                Transform.LocalRotation = Quaternion.Concatenate(MathUtil.FromEuler(RotateFrom * (1f - e)), _restRot);
                break;
            case TweenKind.Fade:
                var target = FadeTarget ?? SceneObject.Get<IFadeable>();
                if (target == null) { ReportTarget("fades, but its object has no fadeable widget"); break; }
                target.Alpha = MathUtil.Clamp01(FromAlpha + (ToAlpha - FromAlpha) * e);
                break;
            case TweenKind.Custom:
                if (Custom == null) { ReportTarget("is a custom tween without an action"); break; }
                try { Custom(e); }
                catch (Exception ex) { Engine.ReportHookError(this, "Tween.Custom", ex); }
                break;
        }
    }

    void ReportTarget(string what)
    {
        if (_reportedTarget) return;
        _reportedTarget = true;
        Log.Error($"tween on '{Transform.Path}' {what}");
    }

    protected internal override void OnActivate()
    {
        Engine.Animation.Register(this);
        if (PlayOnActivate) Play();
    }

    protected internal override void OnDeactivate() => Engine.Animation.Unregister(this);

    protected internal override void OnCopied()
    {
        _registered = false;
        _playing = false;
        Completed = null;
        _reportedTarget = false;
    }
}
