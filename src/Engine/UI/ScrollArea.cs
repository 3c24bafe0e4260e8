using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// A view onto a larger <see cref="Content"/>: the content's top-left corner is pinned to the view's and moved
/// by the scroll offset; what lies outside the view is cut off. The wheel scrolls it, and so does dragging.
/// </summary>
public sealed class ScrollArea : Selectable
{
    Vector2 _offset;

    public ScrollArea()
    {
        Color = new Color(0f, 0f, 0f, 0.25f);
        // The view itself has no pressed look.
        HighlightedColor = Color.White;
        PressedColor = Color.White;
    }

    /// <summary>The object whose children scroll; it should be a child of this view.</summary>
    public Transform? Content { get; set; }

    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>How far the content is scrolled, in canvas units (x right, y down), kept inside the content.</summary>
    public Vector2 ScrollOffset
    {
        get => _offset;
        set => _offset = value;
    }

    /// <summary>The content's size in canvas units after the last layout.</summary>
    public Vector2 ContentSize { get; internal set; }

    /// <summary>The view's size in canvas units after the last layout.</summary>
    public Vector2 ViewSize { get; internal set; }

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float VerticalPosition
    {
        get { float range = ContentSize.Y - ViewSize.Y; return range > 0 ? _offset.Y / range : 0f; }
        set { float range = MathF.Max(0f, ContentSize.Y - ViewSize.Y); _offset.Y = Math.Clamp(value, 0f, 1f) * range; }
    }

    internal void ClampOffset()
    {
        float mx = Horizontal ? MathF.Max(0f, ContentSize.X - ViewSize.X) : 0f;
        float my = Vertical ? MathF.Max(0f, ContentSize.Y - ViewSize.Y) : 0f;
        _offset = new Vector2(Math.Clamp(_offset.X, 0f, mx), Math.Clamp(_offset.Y, 0f, my));
    }

    internal void ScrollBy(Vector2 canvasUnits)
    {
        _offset += canvasUnits;
        ClampOffset();
    }
}
