using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// The rectangle of a widget, placed inside its parent's rectangle. Anchors are fractions of the parent
/// (0,0 bottom left, 1,1 top right); offsets are canvas units from the anchor corners, y up. Equal anchors
/// make a fixed-size box at a point (use <see cref="AnchoredPosition"/> and <see cref="SizeDelta"/>);
/// spread anchors stretch with the parent. The object's local position (x, y in canvas units, y up) moves
/// the rectangle and its local scale scales it about <see cref="Pivot"/>, so tweens can drive widgets
/// through the transform. <see cref="ScreenRect"/> is the result in pixels after layout.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 OffsetMin { get; set; } = new(-50f, -50f);
    public Vector2 OffsetMax { get; set; } = new(50f, 50f);

    /// <summary>Size beyond the anchors' span (the size itself when both anchors are equal).</summary>
    public Vector2 SizeDelta
    {
        get => OffsetMax - OffsetMin;
        set
        {
            var pos = AnchoredPosition;
            OffsetMin = pos - value * Pivot;
            OffsetMax = OffsetMin + value;
        }
    }

    /// <summary>Where the pivot sits, relative to the point between the anchors that the pivot names.</summary>
    public Vector2 AnchoredPosition
    {
        get => OffsetMin + (OffsetMax - OffsetMin) * Pivot;
        set
        {
            var d = value - AnchoredPosition;
            OffsetMin += d;
            OffsetMax += d;
        }
    }

    /// <summary>Pixels, top-left origin, after the last layout (zero until the widget was laid out).</summary>
    public Rect ScreenRect
    {
        get { GameEngine.CurrentOrNull?.Ui.LayOutIfDue(); return _screenRect; }
        internal set => _screenRect = value;
    }
    Rect _screenRect;

    /// <summary>The canvas this rectangle was last laid out in; null when not under an active canvas.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Layouts done while this rectangle was visible; lets followers skip stale rectangles.</summary>
    internal int LayoutStamp;

    /// <summary>Fixed size at a point of the parent: anchors and pivot at <paramref name="anchor"/>.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        OffsetMin = position - size * anchor;
        OffsetMax = OffsetMin + size;
        return this;
    }

    /// <summary>Centred on the parent's middle, <paramref name="position"/> from it.</summary>
    public UiRect Place(Vector2 position, Vector2 size) => Place(new Vector2(0.5f, 0.5f), position, size);

    /// <summary>Stretches over the parent, inset by the given margins (canvas units).</summary>
    public UiRect Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Stretches over an anchor span of the parent (fractions, y up), with no margins.</summary>
    public UiRect Span(Vector2 anchorMin, Vector2 anchorMax)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        OffsetMin = Vector2.Zero;
        OffsetMax = Vector2.Zero;
        return this;
    }

    /// <summary>The rectangle in <paramref name="parent"/> pixels for a scale of pixels per canvas unit.</summary>
    internal Rect Resolve(Rect parent, Vector2 scale, Vector3 localPosition, Vector3 localScale)
    {
        float parentBottom = parent.Bottom;
        float x0 = parent.X + AnchorMin.X * parent.Width + OffsetMin.X * scale.X;
        float x1 = parent.X + AnchorMax.X * parent.Width + OffsetMax.X * scale.X;
        float y0Up = AnchorMin.Y * parent.Height + OffsetMin.Y * scale.Y;
        float y1Up = AnchorMax.Y * parent.Height + OffsetMax.Y * scale.Y;
        float w = MathF.Max(0f, x1 - x0), h = MathF.Max(0f, y1Up - y0Up);
        // Pivot point in screen pixels, then moved by the transform.
        float px = x0 + w * Pivot.X + localPosition.X * scale.X;
        float py = parentBottom - (y0Up + h * Pivot.Y) - localPosition.Y * scale.Y;
        w *= MathF.Abs(localScale.X);
        h *= MathF.Abs(localScale.Y);
        return new Rect(px - w * Pivot.X, py - h * (1f - Pivot.Y), w, h);
    }
}
