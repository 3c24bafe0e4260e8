/*
 * Turns the engine's laid-out UI widgets into raylib 2D draw calls, back to front in the order the
 * UI's draw list gives. Render refreshes the layout, walks each canvas's slice of that list and
 * hands every visible widget to the draw method for its type. The constructor also installs a text
 * measurer into the UI, which shares the font and letter spacing with the drawing methods, so line
 * breaks and caret positions agree with the glyphs. Raylib holds one scissor rectangle at a time
 * and does not nest them, so any method that clips must respect the clip Render has already
 * opened. Drawing needs an open window, and Dispose gives back the textures and the measurer.
 */
using System.Numerics;
using System.Text;
using Deadwave.Engine;
using Raylib_cs;
using EColor = Deadwave.Engine.Color;
using ERect = Deadwave.Engine.Rect;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Deadwave.Engine.Raylib;

/// <summary>
/// Draws every canvas after the 3D view, in the UI system's order: world panels (already placed on screen
/// facing the camera), then screen canvases. Text uses the built-in font, scaled; sprites become textures
/// cached per texture and uploaded again when their pixels change. Nothing is allocated per frame once the
/// textures are up.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>
    /// Edge steps for a full turn, one for every 5 degrees. A partial pie uses its share of them,
    /// and n steps need n + 1 edge points, so the buffer below covers the largest pie.
    /// </summary>
    const int FanSteps = 72;

    readonly GameEngine _engine;
    /// <summary>
    /// Keyed by the engine texture's Id; Version records which state of the pixels was last
    /// uploaded. The GPU textures belong to this class and are kept until Dispose unloads them.
    /// </summary>
    readonly Dictionary<int, (Texture2D Tex, int Version)> _textures = new(256); // room for a scene's sprites: a panel shown the first time adds without growing it
    /// <summary>
    /// Scratch edge points for DrawRadial, reused from one pie to the next so that drawing one
    /// allocates nothing.
    /// </summary>
    readonly Vector2[] _fan = new Vector2[FanSteps + 2];
    /// <summary>
    /// Raylib's own default font, borrowed: raylib frees it with the window, so Dispose leaves it
    /// alone.
    /// </summary>
    Font _font;
    bool _fontReady;

    public UiRenderer(GameEngine engine)
    {
        // The measurer reaches the font through this instance, which is why Dispose has to take it
        // out again.
        _engine = engine;
        engine.Ui.TextMeasurer = new FontMeasurer(this);
    }

    Font DefaultFont
    {
        get
        {
            // Fetched on first use because raylib loads its default font when the window opens,
            // and this object may be built earlier. The result is kept for good, so the first
            // request must come after the window is ready; the measurer checks for that.
            if (!_fontReady)
            {
                _font = RL.GetFontDefault();
                // The built-in font is tiny; scaled up it reads better smoothed than as blocks.
                RL.SetTextureFilter(_font.Texture, Raylib_cs.TextureFilter.Bilinear);
                _fontReady = true;
            }
            return _font;
        }
    }

    /// <summary>Text widths with the built-in font, so wrapping matches what is drawn.</summary>
    sealed class FontMeasurer(UiRenderer owner) : ITextMeasurer
    {
        public float Measure(ReadOnlySpan<char> text, float fontSize)
        {
            // Without a window there is no font to measure with, so layout done that early gets
            // the approximate widths.
            if (text.Length == 0 || !RL.IsWindowReady()) return ApproximateTextMeasurer.Instance.Measure(text, fontSize);
            // Worst-case UTF-8 size plus one byte for the terminating zero raylib expects. Ten
            // characters reserve (10 + 1) * 3 + 1 = 34 bytes; up to 340 characters fit the
            // 1024-byte stack limit, and longer text takes a heap array.
            int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
            Span<byte> buf = max <= 1024 ? stackalloc byte[max] : new byte[max];
            int n = Encoding.UTF8.GetBytes(text, buf);
            buf[n] = 0;
            fixed (byte* p = buf)
                return RL.MeasureTextEx(owner.DefaultFont, (sbyte*)p, fontSize, Spacing(fontSize)).X;
        }
    }

    /// <summary>
    /// Gap between letters: a tenth of the font size, at least one pixel, so 25 px text gets 2.5.
    /// Measuring and drawing both call this; a different gap in either would make widths disagree
    /// with the picture.
    /// </summary>
    static float Spacing(float fontPx) => MathF.Max(1f, fontPx / 10f);

    public void Render(int screenWidth, int screenHeight)
    {
        var ui = _engine.Ui;
        var size = new Vector2(screenWidth, screenHeight);
        // Must come before Layout, which then works with this frame's size.
        if (ui.ScreenSize != size) ui.ScreenSize = size;
        // Lay out now so what is drawn is this frame's state, whether or not the GUI pass has run yet.
        ui.Layout();
        var draw = ui.DrawList;
        var spans = ui.CanvasSpans;
        for (int s = 0; s < spans.Count; s++)
        {
            var span = spans[s];
            // Applied to font sizes and line widths only; the widgets' rectangles are used as they
            // come, already in screen pixels.
            float scale = span.Canvas.PixelScale;
            for (int i = span.Start; i < span.Start + span.Count; i++)
            {
                var w = draw[i];
                // The list can still hold widgets that were destroyed or switched off, so each is
                // checked again before drawing.
                if (w.IsDestroyed || !w.IsActiveAndEnabled) continue;
                var vis = w.VisibleRect;
                if (vis.IsEmpty) continue;
                bool scissor = w.HasClip;
                if (scissor) BeginClip(w.ClipRect);
                // A widget type not listed here draws nothing itself. Button and ScrollArea paint
                // a panel only when they are their own look graphic; otherwise another graphic
                // supplies the look.
                switch (w)
                {
                    case Image img: DrawImage(img); break;
                    case Text t: DrawText(t, scale); break;
                    case Button b: if (b.LookGraphic == b) DrawPanel(b.ScreenRect, b.DrawColor, 0.2f); break;
                    case Toggle tg: DrawToggle(tg); break;
                    case Slider sl: DrawSlider(sl); break;
                    case TextInput ti: DrawInput(ti, scale); break;
                    case ScrollArea sa: if (sa.LookGraphic == sa) DrawPanel(sa.ScreenRect, sa.DrawColor, 0f); break;
                }
                if (scissor) RL.EndScissorMode();
            }
        }
        // Flush the batched quads now, so a screenshot taken before the frame ends sees the widgets.
        Rlgl.DrawRenderBatchActive();
    }

    static RColor C(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    static Rectangle R(ERect r) => new(r.X, r.Y, r.Width, r.Height);

    static void BeginClip(ERect r) =>
        RL.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    static void DrawPanel(ERect r, EColor c, float roundness)
    {
        if (c.A <= 0f) return;
        // Rounding is used only when both sides exceed 8 pixels. A slider fill 6 pixels wide, for
        // example, is drawn with square corners.
        if (roundness > 0f && r.Width > 8 && r.Height > 8) RL.DrawRectangleRounded(R(r), roundness, 6, C(c));
        else RL.DrawRectangleRec(R(r), C(c));
    }

    // ---- images ----

    Texture2D? TextureOf(Texture t)
    {
        if (_textures.TryGetValue(t.Id, out var e))
        {
            // Same version means the pixels are unchanged and the GPU copy is reused as it is.
            if (e.Version == t.Version) return e.Tex;
            // Overwrites the existing GPU texture, reading as many bytes as its cached size calls
            // for. A texture that keeps its Id must therefore keep its width and height.
            fixed (byte* p = t.Pixels) RL.UpdateTexture(e.Tex, p);
            _textures[t.Id] = (e.Tex, t.Version);
            return e.Tex;
        }
        Texture2D tex;
        fixed (byte* p = t.Pixels)
        {
            // Only a view over the pinned managed pixels: the load copies them to the GPU before
            // the pin ends, and the image must not be unloaded through raylib, which does not own
            // that memory.
            var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img);
        }
        // A failed load is not cached, so the next draw tries again; meanwhile the caller paints a
        // plain coloured shape.
        if (tex.Id == 0) return null;
        RL.SetTextureFilter(tex, t.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        _textures[t.Id] = (tex, t.Version);
        return tex;
    }

    void DrawImage(Image img)
    {
        var col = img.DrawColor;
        if (col.A <= 0f) return;
        var dest = img.PictureRect;
        // With no picture or no usable texture this stays null, and the drawing below falls back
        // to a flat rectangle or pie in the image's colour.
        Texture2D? tex = img.HasPicture ? TextureOf(img.Sprite!.Texture!) : null;
        var src = img.Sprite?.Region ?? default;
        float fill = img.FillAmount;
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                {
                    if (fill <= 0f) return;
                    bool horiz = img.FillMethod == FillMethod.Horizontal;
                    bool fromFar = img.FillOrigin == 1; // right, or top
                    ERect d, s;
                    if (horiz)
                    {
                        // Screen and source rectangles are cut by the same share, so the picture
                        // is uncovered rather than squeezed. At fill 0.25 a 200-pixel image with a
                        // 64-texel source shows 16 texels over 50 pixels; from the far side both
                        // cuts start at their right edges less those widths.
                        float w = dest.Width * fill, sw = src.Width * fill;
                        d = fromFar ? new ERect(dest.Right - w, dest.Y, w, dest.Height) : new ERect(dest.X, dest.Y, w, dest.Height);
                        s = fromFar ? new ERect(src.Right - sw, src.Y, sw, src.Height) : new ERect(src.X, src.Y, sw, src.Height);
                    }
                    else
                    {
                        float h = dest.Height * fill, sh = src.Height * fill;
                        // Origin 0 is the bottom: the filled part grows upward.
                        d = fromFar ? new ERect(dest.X, dest.Y, dest.Width, h) : new ERect(dest.X, dest.Bottom - h, dest.Width, h);
                        s = fromFar ? new ERect(src.X, src.Y, src.Width, sh) : new ERect(src.X, src.Bottom - sh, src.Width, sh);
                    }
                    Blit(tex, s, d, col);
                    return;
                }
            case FillMethod.Radial360:
                if (fill <= 0f) return;
                // A full pie is the whole rectangle, so one quad does. This also keeps the fill
                // below 1 in DrawRadial, which bounds the points it writes to the fan buffer.
                if (fill >= 1f) { Blit(tex, src, dest, col); return; }
                DrawRadial(tex, src, dest, fill, img.FillOrigin, img.FillClockwise, col);
                return;
            // Any other method shows the whole image and ignores the fill amount.
            default:
                Blit(tex, src, dest, col);
                return;
        }
    }

    static void Blit(Texture2D? tex, ERect src, ERect dest, EColor col)
    {
        if (tex is { } t) RL.DrawTexturePro(t, R(src), R(dest), Vector2.Zero, 0f, C(col));
        else RL.DrawRectangleRec(R(dest), C(col));
    }

    /// <summary>A pie of the rectangle from the origin side's middle, clockwise or not, textured by position.</summary>
    void DrawRadial(Texture2D? tex, ERect src, ERect dest, float fill, int origin, bool clockwise, EColor col)
    {
        var c = dest.Center;
        float hw = dest.Width * 0.5f, hh = dest.Height * 0.5f;
        // Screen angles: 0 = right, growing clockwise (y down). Origin 0 bottom, 1 right, 2 top, 3 left.
        float start = (origin & 3) switch { 0 => MathF.PI * 0.5f, 1 => 0f, 2 => -MathF.PI * 0.5f, _ => MathF.PI };
        // With y pointing down, a growing angle turns clockwise, so the anticlockwise sweep is
        // negative.
        float sweep = fill * MathF.Tau * (clockwise ? 1f : -1f);
        // A quarter fill gives 18 steps, hence 19 edge points and 18 triangles. The minimum of 2
        // keeps a sliver of a pie drawable.
        int n = Math.Max(2, (int)MathF.Ceiling(FanSteps * fill));
        for (int i = 0; i <= n; i++)
        {
            float a = start + sweep * i / n;
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            // Distance from the centre to the first side the ray meets, so points lie on the
            // rectangle and not on a circle. For 100 by 50 at 45 degrees the sides are about 70.7
            // and 35.4 away; the smaller wins and the point lands 25 right and 25 down, on the
            // bottom edge. A ray nearly parallel to a side skips that division.
            float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
            _fan[i] = new Vector2(c.X + dx * t, c.Y + dy * t);
        }
        var (r, g, b, a8) = col.ToBytes();
        // Size 1 without a texture keeps the divisions in Vert defined; the default texture bound
        // next lets the plain colour through.
        float tw = tex?.Width ?? 1, th = tex?.Height ?? 1;
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(r, g, b, a8);
        for (int i = 0; i < n; i++)
        {
            // Counter-clockwise on screen for the default face culling.
            var p0 = c;
            // The edge points run the other way round for a clockwise pie, so swapping each pair
            // keeps the same winding in both cases; without it culling would drop one of them.
            var p1 = clockwise ? _fan[i + 1] : _fan[i];
            var p2 = clockwise ? _fan[i] : _fan[i + 1];
            Vert(p0, dest, src, tw, th);
            Vert(p1, dest, src, tw, th);
            Vert(p2, dest, src, tw, th);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vert(Vector2 p, ERect dest, ERect src, float tw, float th)
    {
        // The vertex's relative place in the destination picks the same place in the source
        // region, then dividing by the texture size gives 0 to 1 coordinates. A rectangle with no
        // width or height uses 0 instead of dividing by it.
        float u = dest.Width > 0 ? (p.X - dest.X) / dest.Width : 0f;
        float v = dest.Height > 0 ? (p.Y - dest.Y) / dest.Height : 0f;
        Rlgl.TexCoord2f((src.X + u * src.Width) / tw, (src.Y + v * src.Height) / th);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---- text ----

    void DrawText(Text t, float scale)
    {
        var col = t.DrawColor;
        if (col.A <= 0f || t.Lines.Count == 0) return;
        var r = t.ScreenRect;
        float px = t.FontSize * scale;
        if (px < 1f) return;
        float lineH = px * t.LineSpacing;
        var lines = t.Lines;
        // The last line counts its glyph height only, not its spacing. Three lines at 20 px with
        // spacing 1.2 take 20 + 2 * 24 = 68 pixels.
        float blockH = px + (lines.Count - 1) * lineH;
        int a = (int)t.Alignment;
        // Alignment is read as a 3 by 3 grid, row by row: value 5 gives column 2 and row 1, that
        // is right and middle. Reordering the enum would break this.
        int col3 = a % 3, row3 = a / 3;
        float y = row3 == 0 ? r.Y : row3 == 1 ? r.Y + (r.Height - blockH) * 0.5f : r.Bottom - blockH;
        // Clips to its own rectangle only when no outer clip is open, since ending this one would
        // also end the one Render started.
        bool clip = t.Clipped && !t.HasClip;
        if (clip) BeginClip(r);
        var rc = C(col);
        var font = DefaultFont;
        float spacing = Spacing(px);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float w = line.Width * scale;
            float x = col3 == 0 ? r.X : col3 == 1 ? r.X + (r.Width - w) * 0.5f : r.Right - w;
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + i * lineH));
            // The bytes go to raylib as a C string, so each line has to carry its terminating
            // zero.
            fixed (byte* p = line.Utf8)
            {
                RL.DrawTextEx(font, (sbyte*)p, pos, px, spacing, rc);
                // Bold is the same line drawn twice, the second shifted right by 1/24 of the size,
                // at least a pixel: 2 pixels at 48 px.
                if (t.Bold) RL.DrawTextEx(font, (sbyte*)p, pos + new Vector2(MathF.Max(1f, px / 24f), 0f), px, spacing, rc);
            }
        }
        if (clip) RL.EndScissorMode();
    }

    // ---- controls ----

    // Off reads as empty and on as filled, whatever colour the box's own image has: off is a dark well inside a
    // light rim, on is the lit box with its check (the toggle's own mark, or a tick drawn here).
    static void DrawToggle(Toggle tg)
    {
        var r = tg.ScreenRect;
        // The box is the largest square that fits, at the left edge and centred vertically; a 120
        // by 30 toggle gets a 30-pixel box.
        float side = MathF.Min(r.Height, r.Width);
        var box = new ERect(r.X, r.Y + (r.Height - side) * 0.5f, side, side);
        var look = tg.DrawColor;
        float rim = MathF.Max(2f, side / 12f);
        if (tg.IsOn)
        {
            DrawPanel(box, look, 0.2f);
            RL.DrawRectangleLinesEx(R(box), MathF.Max(1f, side / 14f), C(new EColor(0.1f, 0.1f, 0.1f, look.A)));
            if (tg.Checkmark == null)
            {
                var tick = C(tg.CheckColor * tg.Tint);
                float t = MathF.Max(2f, side / 8f);
                // Tick corners as shares of the box side. With y downward the middle point is the
                // lowest, so the two strokes form a check mark.
                var a = new Vector2(box.X + side * 0.22f, box.Y + side * 0.52f);
                var b = new Vector2(box.X + side * 0.43f, box.Y + side * 0.74f);
                var c = new Vector2(box.X + side * 0.80f, box.Y + side * 0.28f);
                RL.DrawLineEx(a, b, t, tick);
                RL.DrawLineEx(b, c, t, tick);
            }
        }
        else
        {
            // Alpha follows the toggle's own colour, so the dark well fades together with its rim.
            DrawPanel(box, new EColor(0.05f, 0.06f, 0.08f, 0.85f * look.A), 0f);
            RL.DrawRectangleLinesEx(R(box), rim, C(new EColor(look.R, look.G, look.B, look.A)));
        }
    }

    static void DrawSlider(Slider sl)
    {
        var r = sl.ScreenRect;
        bool vertical = sl.Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        // With a handle the track is 40% of the slider's thickness, leaving the round handle to
        // stand out: a 30-pixel slider has a 12-pixel track under a 30-pixel circle.
        float thick = sl.ShowHandle ? (vertical ? r.Width : r.Height) * 0.4f : (vertical ? r.Width : r.Height);
        var track = vertical
            ? new ERect(r.X + (r.Width - thick) * 0.5f, r.Y, thick, r.Height)
            : new ERect(r.X, r.Y + (r.Height - thick) * 0.5f, r.Width, thick);
        DrawPanel(track, sl.DrawColor, 0.5f);
        float f = Math.Clamp(sl.NormalizedValue, 0f, 1f);
        // Each direction anchors the fill at its starting end. Right-to-left and bottom-to-top
        // move the origin as well as the size, because rectangles are given by their top-left
        // corner.
        ERect fill = sl.Direction switch
        {
            SliderDirection.LeftToRight => new ERect(track.X, track.Y, track.Width * f, track.Height),
            SliderDirection.RightToLeft => new ERect(track.Right - track.Width * f, track.Y, track.Width * f, track.Height),
            SliderDirection.BottomToTop => new ERect(track.X, track.Bottom - track.Height * f, track.Width, track.Height * f),
            _ => new ERect(track.X, track.Y, track.Width, track.Height * f),
        };
        if (!fill.IsEmpty) DrawPanel(fill, sl.FillColor * sl.Tint, 0.5f);
        if (!sl.ShowHandle) return;
        float hs = vertical ? r.Width : r.Height;
        // The handle's centre sits on the moving end of the fill, so these cases must match the
        // fill's cases above.
        var hc = sl.Direction switch
        {
            SliderDirection.LeftToRight => new Vector2(track.X + track.Width * f, r.Center.Y),
            SliderDirection.RightToLeft => new Vector2(track.Right - track.Width * f, r.Center.Y),
            SliderDirection.BottomToTop => new Vector2(r.Center.X, track.Bottom - track.Height * f),
            _ => new Vector2(r.Center.X, track.Y + track.Height * f),
        };
        RL.DrawCircleV(hc, hs * 0.5f, C(sl.HandleColor * sl.Tint));
    }

    void DrawInput(TextInput ti, float scale)
    {
        var r = ti.ScreenRect;
        DrawPanel(r, ti.DrawColor, 0.15f);
        float px = ti.FontSize * scale;
        // Leaves before any clip is changed, so the one Render opened is still in force for it to
        // close.
        if (px < 1f) return;
        bool empty = ti.Value.Length == 0;
        var text = empty ? ti.Placeholder : ti.Value;
        float pad = MathF.Max(4f, px * 0.3f);
        var inner = new ERect(r.X + pad, r.Y, MathF.Max(0f, r.Width - 2 * pad), r.Height);
        var font = DefaultFont;
        float spacing = Spacing(px);
        float y = r.Y + (r.Height - px) * 0.5f;
        // Keep the caret in view: shift long text left.
        float caretX = 0f, shift = 0f;
        if (ti.IsFocused)
        {
            // Measured at the drawn pixel size, so the width needs no further scaling. The caret
            // position must lie within the value's length, or taking the span throws.
            caretX = ti.CaretPosition == 0 ? 0f : _engine.Ui.TextMeasurer.Measure(ti.Value.AsSpan(0, ti.CaretPosition), px);
            if (caretX > inner.Width) shift = caretX - inner.Width;
        }
        // This replaces the widget's own clip rather than adding to it, so the two are intersected
        // first; otherwise text could show outside a surrounding scroll area.
        BeginClip(ti.HasClip ? inner.Intersect(ti.ClipRect) : inner);
        if (text.Length > 0)
        {
            int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
            Span<byte> buf = max <= 1024 ? stackalloc byte[max] : new byte[max];
            int n = Encoding.UTF8.GetBytes(text, buf);
            buf[n] = 0;
            fixed (byte* p = buf)
                RL.DrawTextEx(font, (sbyte*)p, new Vector2(inner.X - shift, MathF.Round(y)), px, spacing, C(empty ? ti.PlaceholderColor : ti.TextColor));
        }
        // The caret blinks once a second: real time doubled and cut to an integer is even for the
        // first half second, when it shows, and odd for the second, when it is hidden.
        if (ti.IsFocused && ((int)(_engine.Time.RealTime * 2.0) & 1) == 0)
        {
            float cx = inner.X + caretX - shift;
            RL.DrawRectangleRec(new Rectangle(cx, y, MathF.Max(1f, px / 12f), px), C(ti.TextColor));
        }
        RL.EndScissorMode();
        if (ti.HasClip) BeginClip(ti.ClipRect); // the caller ends the widget's own clip
    }

    public void Dispose()
    {
        // Unloading needs the GL context, so this must run before the window closes. Clearing the
        // cache afterwards means a second call finds nothing to unload.
        foreach (var (tex, _) in _textures.Values) RL.UnloadTexture(tex);
        _textures.Clear();
        // A measurer of another type, installed since, stays in place. Falling back to the
        // approximate one lets the UI go on laying out text without this renderer.
        if (_engine.Ui.TextMeasurer is FontMeasurer) _engine.Ui.TextMeasurer = ApproximateTextMeasurer.Instance;
    }
}
