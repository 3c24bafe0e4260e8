namespace Deadwave.Engine;

/// <summary>How much of an image is shown as its fill amount drops.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture (a sprite, tinted by the colour) or a flat coloured panel when it has no sprite.
/// A partial fill shows the part <see cref="FillAmount"/> names, from <see cref="FillOrigin"/>:
/// horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public sealed class Image : Widget
{
    float _fill = 1f;
    bool _warnedMissing;

    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public int FillOrigin { get; set; }

    /// <summary>Radial fills run clockwise from the origin.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Whether it draws a texture; a sprite without a texture draws the flat colour (warned once).</summary>
    public bool HasPicture
    {
        get
        {
            if (Sprite == null) return false;
            if (Sprite.Texture != null) return true;
            if (!_warnedMissing)
            {
                _warnedMissing = true;
                Log.Warning($"image '{PathForLog}' has sprite '{Sprite.Name}' with no texture: drawing its flat colour");
            }
            return false;
        }
    }

    /// <summary>The rectangle the picture fills: the screen rectangle, narrowed when the aspect is kept.</summary>
    public Rect PictureRect
    {
        get
        {
            var r = ScreenRect;
            if (!PreserveAspect || Sprite == null || r.IsEmpty) return r;
            float a = Sprite.AspectRatio;
            if (r.Width / r.Height > a)
            {
                float w = r.Height * a;
                return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
            }
            float h = r.Width / a;
            return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
        }
    }

    protected internal override void OnCopied()
    {
        base.OnCopied();
        _warnedMissing = false;
    }
}
