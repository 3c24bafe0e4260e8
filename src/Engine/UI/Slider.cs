using System.Numerics;

namespace Deadwave.Engine;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by dragging along it. The value is
/// always clamped to the range (and rounded with <see cref="WholeNumbers"/>); a change raises the event.
/// </summary>
public sealed class Slider : Selectable
{
    float _min, _max = 1f, _value;
    bool _whole;

    public Slider() => OnValueChanged = new UiEvent<float>();

    public UiEvent<float> OnValueChanged { get; private set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public Color FillColor { get; set; } = new(0.85f, 0.25f, 0.2f);
    public Color HandleColor { get; set; } = Color.White;

    /// <summary>When false, only the track and fill are drawn (progress bars).</summary>
    public bool ShowHandle { get; set; } = true;

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); }
    }

    public bool WholeNumbers
    {
        get => _whole;
        set { _whole = value; Set(_value, true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = Math.Clamp(MathF.Round(v, MidpointRounding.AwayFromZero), MathF.Ceiling(lo), MathF.Floor(hi));
        return v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (v == _value) return;
        _value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        OnValueChanged.Owner = $"slider '{PathForLog}'";
    }

    protected internal override void OnCopied()
    {
        base.OnCopied();
        OnValueChanged = OnValueChanged.Copy();
    }

    /// <summary>The fraction of the track under a screen point.</summary>
    internal float FractionAt(Vector2 p)
    {
        var r = ScreenRect;
        float f = Direction switch
        {
            SliderDirection.LeftToRight => r.Width > 0 ? (p.X - r.X) / r.Width : 0f,
            SliderDirection.RightToLeft => r.Width > 0 ? (r.Right - p.X) / r.Width : 0f,
            SliderDirection.BottomToTop => r.Height > 0 ? (r.Bottom - p.Y) / r.Height : 0f,
            _ => r.Height > 0 ? (p.Y - r.Y) / r.Height : 0f,
        };
        return Math.Clamp(f, 0f, 1f);
    }

    internal override void PointerDown(Vector2 at)
    {
        if (IsUsable) NormalizedValue = FractionAt(at);
    }

    internal override void PointerDrag(Vector2 at)
    {
        if (IsUsable) NormalizedValue = FractionAt(at);
    }

    internal override void Click(Vector2 at) => PointerDown(at);

    /// <summary>Arrow keys while focused move it a tenth of the range, or one step for whole numbers.</summary>
    internal void Nudge(int dir)
    {
        if (!IsUsable) return;
        float step = _whole ? 1f : (_max - _min) * 0.1f;
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) dir = -dir;
        Value = _value + dir * step;
    }
}
