namespace Deadwave.Engine;

/// <summary>
/// Something drawn on a canvas. It lives on an object with a <see cref="UiRect"/> (added when missing) and
/// is drawn in hierarchy order: later siblings over earlier ones, children over their parent.
/// </summary>
public abstract class Widget : Behaviour, IFadeable
{
    UiRect? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha, so tweens can fade any widget.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Whether the pointer can hit this widget; a hit widget with no control above it blocks what is under it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The widget's rectangle (added on first use when the object has none).</summary>
    public UiRect Rect
    {
        get
        {
            if (_rect != null && !_rect.IsDestroyed && _rect.SceneObject == SceneObject) return _rect;
            _rect = SceneObject.Get<UiRect>() ?? SceneObject.Add<UiRect>();
            return _rect;
        }
    }

    /// <summary>Pixels, top-left origin, after the last layout.</summary>
    public Rect ScreenRect => Rect.ScreenRect;

    /// <summary>Tint set by a control that uses this widget as its look (button states).</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour it is drawn with: its colour times the control tint.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>Where drawing and hits are cut off (a scroll area's view); <see cref="HasClip"/> says whether there is one.</summary>
    public Rect ClipRect { get; internal set; }
    public bool HasClip { get; internal set; }

    /// <summary>The canvas it was last laid out in.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The rectangle that can be seen and hit: the screen rectangle cut by the clip.</summary>
    public Rect VisibleRect => HasClip ? ScreenRect.Intersect(ClipRect) : ScreenRect;

    /// <summary>Controls (buttons, toggles, sliders, inputs, scroll areas) take the pointer; plain graphics only block it.</summary>
    internal virtual bool IsControl => false;

    protected internal override void OnCreate() => _ = Rect;

    protected internal override void OnStart()
    {
        // A widget outside every canvas is never laid out or drawn; say so once instead of leaving it invisible.
        if (SceneObject.GetInParent<Canvas>() == null)
            Log.Warning($"widget {GetType().Name} on '{PathForLog}' has no canvas above it and is not drawn");
    }

    protected internal override void OnCopied()
    {
        _rect = null;
        Tint = Color.White;
        Canvas = null;
        HasClip = false;
    }

    internal string PathForLog => SceneObject?.Transform.Path ?? "(detached)";
}
