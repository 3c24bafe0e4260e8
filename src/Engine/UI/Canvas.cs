using System.Numerics;

namespace Deadwave.Engine;

/// <summary>How a canvas is placed.</summary>
public enum CanvasMode
{
    /// <summary>Over the whole screen, drawn after the 3D view.</summary>
    ScreenOverlay,
    /// <summary>Over the whole screen for a given camera; drawn like an overlay (with no camera it is one).</summary>
    Camera,
    /// <summary>A panel placed in the world (health bars): it sits at its object's position and faces the camera.</summary>
    World,
}

/// <summary>
/// The root of a widget tree. Widgets are the objects below it that carry a <see cref="UiRect"/>.
/// Sizes are written in canvas units for a 1280×720 reference screen and scaled to the real screen so that
/// the whole reference area stays on it, so a panel laid out for the reference fits any window shape.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode { get; set; } = CanvasMode.ScreenOverlay;

    /// <summary>Canvases are drawn and hit in this order; higher is on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>The view a Camera or World canvas is seen through; a World canvas without one uses the first active camera.</summary>
    public Camera? Camera { get; set; }

    /// <summary>The screen size the layout is written for.</summary>
    public Vector2 ReferenceSize { get; set; } = new(1280f, 720f);

    /// <summary>When false, one canvas unit is one pixel whatever the screen size.</summary>
    public bool ScaleWithScreen { get; set; } = true;

    /// <summary>
    /// True (the default): the scale is the smaller of width and height over the reference, so nothing laid
    /// out inside the reference is ever off screen. False: <see cref="MatchWidthOrHeight"/> blends the two,
    /// which keeps sizes steadier across shapes but cuts off panels on a wide, short or tall window.
    /// </summary>
    public bool FitReference { get; set; } = true;

    /// <summary>When <see cref="FitReference"/> is off: 0 matches the reference width, 1 the height; the default blends both.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>World canvases: the size in metres that <see cref="ReferenceSize"/> covers.</summary>
    public Vector2 WorldSize { get; set; } = new(1f, 0.1f);

    /// <summary>Pixels per canvas unit after the last layout.</summary>
    public float PixelScale
    {
        get { GameEngine.CurrentOrNull?.Ui.LayOutIfDue(); return _pixelScale; }
        internal set => _pixelScale = value;
    }
    float _pixelScale = 1f;

    /// <summary>The canvas area on screen after the last layout (pixels, top-left origin).</summary>
    public Rect ScreenRect
    {
        get { GameEngine.CurrentOrNull?.Ui.LayOutIfDue(); return _screenRect; }
        internal set => _screenRect = value;
    }
    Rect _screenRect;

    /// <summary>World canvases: false while behind the camera or without a camera.</summary>
    public bool OnScreen { get; internal set; } = true;

    /// <summary>World canvases: depth of the canvas in front of the camera, for drawing far ones first.</summary>
    public float Depth { get; internal set; }

    internal int RegistrationOrder;

    /// <summary>The pixel scale for a screen size: fitting the reference, or blending width and height by <see cref="MatchWidthOrHeight"/>.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (!ScaleWithScreen || ReferenceSize.X <= 0 || ReferenceSize.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        if (FitReference) return MathF.Min(screen.X / ReferenceSize.X, screen.Y / ReferenceSize.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float lw = MathF.Log2(screen.X / ReferenceSize.X), lh = MathF.Log2(screen.Y / ReferenceSize.Y);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    protected internal override void OnActivate() => Engine.Ui.AddCanvas(this);
    protected internal override void OnDeactivate() => Engine.Ui.RemoveCanvas(this);
}
