using System.Numerics;

namespace Deadwave.Engine;

/// <summary>One canvas's run of the draw list.</summary>
public readonly record struct CanvasSpan(Canvas Canvas, int Start, int Count);

/// <summary>
/// Lays out every active canvas for the current screen size, keeps the draw order (canvas sort order, then
/// hierarchy order, later siblings on top), and routes the pointer and keys to widgets in the GUI pass.
/// The pointer goes to the top-most interactable control under it; disabled controls and graphics that are
/// not raycast targets let it through; other graphics block it. Headless runs lay out and route the same way.
/// </summary>
[EngineSystem(400)]
public sealed class UiSystem : EngineSystem
{
    const float DragThreshold = 6f;
    const float RepeatDelay = 0.45f, RepeatInterval = 0.05f;

    // Room for a full screen of widgets: markers and pop-ups that appear in a fight must not grow the lists then.
    readonly List<Canvas> _canvases = new(16);
    readonly List<Canvas> _sorted = new(16);
    readonly List<Widget> _draw = new(512);
    readonly List<CanvasSpan> _spans = new(16);
    int _registrations;
    int _layoutStamp;

    Selectable? _pressed;
    Vector2 _pressAt, _lastDrag;
    ScrollArea? _dragScroll;
    bool _dragging;
    Key _repeatKey;
    double _repeatAt;

    internal UiSystem(GameEngine engine) : base(engine)
    {
        engine.Console.Register("click", "click PATH", "clicks the widget at that scene path, as the pointer would", a =>
        {
            if (a.Length != 1) throw new ConsoleError("expects one scene path (quote it when it has spaces)");
            var obj = engine.Scenes.FindByPath(a[0]) ?? throw new ConsoleError($"no object at path \"{a[0]}\"");
            if (!TryClick(obj, out var error)) throw new ConsoleError(error!);
            engine.Log.Info($"clicked '{obj.Transform.Path}'");
        });
        engine.Console.Register("ui", "ui [PATH-PREFIX]", "lists the visible widgets with their screen rectangles", a =>
        {
            Layout();
            string prefix = a.Length > 0 ? a[0] : "";
            foreach (var span in _spans)
            {
                engine.Log.Info($"canvas '{span.Canvas.Transform.Path}' ({span.Canvas.Mode}, order {span.Canvas.SortOrder}, scale {span.Canvas.PixelScale:0.###}): {span.Count} widgets");
                for (int i = span.Start; i < span.Start + span.Count; i++)
                {
                    var w = _draw[i];
                    var path = w.SceneObject.Transform.Path;
                    if (path.StartsWith(prefix, StringComparison.Ordinal))
                        engine.Log.Info($"  {path} {w.GetType().Name} {w.ScreenRect}{(w is Text t ? " \"" + t.Value + "\"" : "")}");
                }
            }
        });
    }

    /// <summary>The screen in pixels: the engine's screen size, which the window host sets each frame (1280×720 headless).</summary>
    public Vector2 ScreenSize
    {
        get => new(Engine.ScreenSize.Width, Engine.ScreenSize.Height);
        set => Engine.ScreenSize = ((int)MathF.Round(value.X), (int)MathF.Round(value.Y));
    }

    /// <summary>Text measure for wrapping; the window host puts in the real font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>While true (the console is open) the widgets get no pointer or keys.</summary>
    public bool InputSuspended { get; set; }

    /// <summary>Every visible widget, back to front, after the last layout.</summary>
    public IReadOnlyList<Widget> DrawList { get { LayOutIfDue(); return _draw; } }

    /// <summary>The canvases of the last layout, in drawing order, with their runs of <see cref="DrawList"/>.</summary>
    public IReadOnlyList<CanvasSpan> CanvasSpans { get { LayOutIfDue(); return _spans; } }

    /// <summary>The control under the pointer this frame.</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>Where keys go: a text field being edited, or a control reached with Tab.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>True when the pointer is over a widget that takes or blocks it (the game should not fire on it).</summary>
    public bool PointerOverUi { get; private set; }

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationOrder = _registrations++;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    protected internal override void GuiPass()
    {
        var input = Engine.Input;
        // While mouse look owns the pointer and no control has the keys, nothing here needs this frame's rectangles:
        // the layout waits for whoever reads them (the renderer, a hit test, a script), so a headless fight pays none.
        bool routes = !InputSuspended && (!input.PointerLocked || Focused != null || input.GetKeyDown(Key.Tab));
        if (!routes)
        {
            ReleasePointer();
            _layoutDue = true;
            return;
        }
        Layout();
        RoutePointer();
        RouteKeys();
        UpdateLooks();
    }

    bool _layoutDue;

    /// <summary>Lays out now if the last GUI pass left the layout for later; readers of rectangles call it.</summary>
    internal void LayOutIfDue()
    {
        if (_layoutDue) Layout();
    }

    protected internal override void SceneUnloaded()
    {
        _pressed = null;
        _dragScroll = null;
        _dragging = false;
        Hovered = null;
        Focused = null;
        _draw.Clear();
        _spans.Clear();
    }

    // ---------------- layout ----------------

    /// <summary>Lays out every active canvas for <see cref="ScreenSize"/> now.</summary>
    public void Layout()
    {
        bool looksDue = _layoutDue;
        _layoutDue = false;
        _layoutStamp++;
        _draw.Clear();
        _spans.Clear();
        var screen = ScreenSize;
        _sorted.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            PlaceCanvas(c, screen);
            if (c.OnScreen) _sorted.Add(c);
        }
        // Stable insertion sort: sort order, then far world canvases before near ones, then age.
        for (int i = 1; i < _sorted.Count; i++)
        {
            var x = _sorted[i];
            int j = i - 1;
            while (j >= 0 && Before(x, _sorted[j])) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = x;
        }
        foreach (var c in _sorted)
        {
            // A canvas inside another canvas's tree is laid out by that canvas.
            if (c.SceneObject.Transform.Parent?.SceneObject.GetInParent<Canvas>() is { IsActiveAndEnabled: true }) continue;
            int start = _draw.Count;
            var s = new Vector2(c.PixelScale, c.PixelScale);
            LayoutObject(c.SceneObject, c.ScreenRect, s, c, default, false);
            _spans.Add(new CanvasSpan(c, start, _draw.Count - start));
        }
        // A GUI pass that left the layout for later left the controls' looks too (the pointer was let go).
        if (looksDue) UpdateLooks();
    }

    static bool Before(Canvas a, Canvas b)
    {
        if (a.SortOrder != b.SortOrder) return a.SortOrder < b.SortOrder;
        bool aw = a.Mode == CanvasMode.World, bw = b.Mode == CanvasMode.World;
        if (aw != bw) return aw; // world panels sit under screen panels of the same order
        if (aw && a.Depth != b.Depth) return a.Depth > b.Depth;
        return a.RegistrationOrder < b.RegistrationOrder;
    }

    void PlaceCanvas(Canvas c, Vector2 screen)
    {
        if (c.Mode != CanvasMode.World)
        {
            c.OnScreen = true;
            c.PixelScale = c.ScaleFor(screen);
            c.ScreenRect = new Rect(0, 0, screen.X, screen.Y);
            c.Depth = 0;
            return;
        }
        var cam = c.Camera is { IsActiveAndEnabled: true } own ? own : Camera.Main;
        if (cam == null) { c.OnScreen = false; return; }
        var p = cam.WorldToScreenPoint(c.Transform.Position, screen);
        if (p.Z <= cam.Near) { c.OnScreen = false; return; }
        // Pixels per metre at that depth, from the vertical field of view over the camera's viewport.
        float viewH = screen.Y * cam.Viewport.Height;
        float pxPerMetre = viewH / (2f * p.Z * MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad));
        var world = c.WorldSize * new Vector2(MathF.Abs(c.Transform.LossyScale.X), MathF.Abs(c.Transform.LossyScale.Y));
        float scale = c.ReferenceSize.X > 0 ? pxPerMetre * world.X / c.ReferenceSize.X : 0f;
        float w = world.X * pxPerMetre, h = world.Y * pxPerMetre;
        c.OnScreen = w > 0 && h > 0;
        c.PixelScale = scale;
        c.Depth = p.Z;
        c.ScreenRect = new Rect(p.X - w * 0.5f, p.Y - h * 0.5f, w, h);
    }

    void LayoutObject(SceneObject obj, Rect rect, Vector2 scale, Canvas canvas, Rect clip, bool hasClip)
    {
        UiRect? ur = null;
        ScrollArea? scroll = null;
        LayoutGroup? group = null;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed) continue;
            if (comp is UiRect r) { ur ??= r; continue; }
            if (comp is LayoutGroup g) { if (g.Enabled) group ??= g; continue; }
            if (comp is not Widget w || !w.IsActiveAndEnabled) continue;
            w.Canvas = canvas;
            w.ClipRect = clip;
            w.HasClip = hasClip;
            _draw.Add(w);
            if (w is ScrollArea sa) scroll ??= sa;
            else if (w is Text t) t.LayoutLines(scale.X > 0 ? rect.Width / scale.X : 0f, scale.Y > 0 ? rect.Height / scale.Y : 0f, TextMeasurer);
        }
        if (ur != null)
        {
            ur.ScreenRect = rect;
            ur.Canvas = canvas;
            ur.LayoutStamp = _layoutStamp;
        }

        var children = obj.Transform.Children;
        if (children.Count == 0) return;
        Rect childClip = clip;
        bool childHasClip = hasClip;
        if (scroll != null)
        {
            childClip = hasClip ? clip.Intersect(rect) : rect;
            childHasClip = true;
        }
        if (group != null) PlaceGroup(group, rect, scale, canvas, childClip, childHasClip, scroll);

        for (int i = 0; i < children.Count; i++)
        {
            var ct = children[i];
            var co = ct.SceneObject;
            if (!co.ActiveSelf || co.IsDestroyed) continue;
            // The scroll content comes first: a group on the view places the view's other children only.
            if (scroll != null && scroll.Content == ct)
            {
                LayoutContent(scroll, co, rect, scale, canvas, childClip, childHasClip);
                continue;
            }
            if (group != null) continue; // placed above
            var ls = ct.LocalScale;
            var childScale = scale * new Vector2(MathF.Abs(ls.X), MathF.Abs(ls.Y));
            var cr = RectOf(co);
            var r = cr != null ? cr.Resolve(rect, scale, ct.LocalPosition, ls) : rect;
            LayoutObject(co, r, childScale, canvas, childClip, childHasClip);
        }
    }

    /// <summary>Scroll content: pinned to the view's top-left, sized to hold its children, moved by the offset.</summary>
    void LayoutContent(ScrollArea sa, SceneObject content, Rect view, Vector2 scale, Canvas canvas, Rect clip, bool hasClip)
    {
        var viewUnits = new Vector2(scale.X > 0 ? view.Width / scale.X : 0f, scale.Y > 0 ? view.Height / scale.Y : 0f);
        var size = RectOf(content)?.SizeDelta ?? viewUnits;
        var g = content.Get<LayoutGroup>();
        if (g != null && g.Enabled) size = GroupPreferred(g, content, sa.Horizontal ? size.X : viewUnits.X);
        if (!sa.Horizontal) size.X = viewUnits.X;
        if (!sa.Vertical) size.Y = viewUnits.Y;
        size = Vector2.Max(size, Vector2.Zero);
        sa.ViewSize = viewUnits;
        sa.ContentSize = size;
        sa.ClampOffset();
        var off = sa.ScrollOffset;
        var r = new Rect(view.X - off.X * scale.X, view.Y - off.Y * scale.Y, size.X * scale.X, size.Y * scale.Y);
        LayoutObject(content, r, scale, canvas, clip, hasClip);
    }

    static Vector2 ChildSize(SceneObject co, LayoutGroup g) =>
        g.Kind == LayoutKind.Grid ? g.CellSize : RectOf(co)?.SizeDelta ?? Vector2.Zero;

    // The layout asks every object for its rectangle every frame: a plain test for the one sealed type is several
    // times cheaper than the generic lookup.
    static UiRect? RectOf(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiRect r && !r.IsDestroyed) return r;
        return null;
    }

    /// <summary>The room a group's active children need, in canvas units, for a given width.</summary>
    static Vector2 GroupPreferred(LayoutGroup g, SceneObject owner, float widthUnits)
    {
        var pad = g.Padding;
        var ch = owner.Transform.Children;
        int n = 0;
        float along = 0f, across = 0f;
        for (int i = 0; i < ch.Count; i++)
        {
            var co = ch[i].SceneObject;
            if (!co.ActiveSelf || co.IsDestroyed) continue;
            var s = ChildSize(co, g);
            if (g.Kind == LayoutKind.Vertical) { along += s.Y; across = MathF.Max(across, s.X); }
            else if (g.Kind == LayoutKind.Horizontal) { along += s.X; across = MathF.Max(across, s.Y); }
            n++;
        }
        Vector2 result;
        if (g.Kind == LayoutKind.Grid)
        {
            int cols = g.ColumnsFor(widthUnits);
            int rows = (n + cols - 1) / cols;
            result = new Vector2(
                pad.X + pad.Z + cols * g.CellSize.X + Math.Max(0, cols - 1) * g.Spacing.X,
                pad.Y + pad.W + rows * g.CellSize.Y + Math.Max(0, rows - 1) * g.Spacing.Y);
        }
        else if (g.Kind == LayoutKind.Vertical)
            result = new Vector2(pad.X + pad.Z + across, pad.Y + pad.W + along + Math.Max(0, n - 1) * g.Spacing.Y);
        else
            result = new Vector2(pad.X + pad.Z + along + Math.Max(0, n - 1) * g.Spacing.X, pad.Y + pad.W + across);
        g.PreferredSize = result;
        return result;
    }

    void PlaceGroup(LayoutGroup g, Rect rect, Vector2 scale, Canvas canvas, Rect clip, bool hasClip, ScrollArea? scroll)
    {
        var owner = g.SceneObject;
        float widthUnits = scale.X > 0 ? rect.Width / scale.X : 0f;
        GroupPreferred(g, owner, widthUnits);
        var pad = g.Padding;
        int cols = g.Kind == LayoutKind.Grid ? g.ColumnsFor(widthUnits) : 1;
        float cursor = g.Kind == LayoutKind.Horizontal ? pad.X : pad.Y;
        int k = 0;
        var ch = owner.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var ct = ch[i];
            var co = ct.SceneObject;
            if (!co.ActiveSelf || co.IsDestroyed) continue;
            if (scroll != null && scroll.Content == ct) continue;
            var s = ChildSize(co, g);
            float x, y, w, h;
            switch (g.Kind)
            {
                case LayoutKind.Vertical:
                    x = pad.X; y = cursor; h = s.Y;
                    w = g.StretchAcross ? MathF.Max(0f, widthUnits - pad.X - pad.Z) : s.X;
                    cursor += h + g.Spacing.Y;
                    break;
                case LayoutKind.Horizontal:
                    x = cursor; y = pad.Y; w = s.X;
                    h = g.StretchAcross ? MathF.Max(0f, (scale.Y > 0 ? rect.Height / scale.Y : 0f) - pad.Y - pad.W) : s.Y;
                    cursor += w + g.Spacing.X;
                    break;
                default:
                    int col = k % cols, row = k / cols;
                    x = pad.X + col * (g.CellSize.X + g.Spacing.X);
                    y = pad.Y + row * (g.CellSize.Y + g.Spacing.Y);
                    w = g.CellSize.X; h = g.CellSize.Y;
                    break;
            }
            k++;
            var ls = ct.LocalScale;
            var r = new Rect(rect.X + x * scale.X, rect.Y + y * scale.Y, w * scale.X, h * scale.Y);
            if (ls.X != 1f || ls.Y != 1f)
            {
                var c = r.Center;
                float sw = r.Width * MathF.Abs(ls.X), sh = r.Height * MathF.Abs(ls.Y);
                r = new Rect(c.X - sw * 0.5f, c.Y - sh * 0.5f, sw, sh);
            }
            LayoutObject(co, r, scale * new Vector2(MathF.Abs(ls.X), MathF.Abs(ls.Y)), canvas, clip, hasClip);
        }
    }

    // ---------------- hits ----------------

    /// <summary>
    /// The control that takes the pointer at a screen point, or null. <paramref name="top"/> is the top-most
    /// widget that stopped the search (the control itself, or a graphic covering everything below).
    /// </summary>
    public Selectable? HitTest(Vector2 point, out Widget? top)
    {
        LayOutIfDue();
        for (int i = _draw.Count - 1; i >= 0; i--)
        {
            var w = _draw[i];
            if (!w.RaycastTarget || !w.VisibleRect.Contains(point)) continue;
            var control = ControlOf(w);
            if (control != null)
            {
                if (!control.Interactable) continue; // disabled controls let the pointer through
                top = w;
                return control;
            }
            top = w;
            return null;
        }
        top = null;
        return null;
    }

    /// <summary>The control a widget belongs to: a control on its object, else on the nearest parent up to its canvas.</summary>
    static Selectable? ControlOf(Widget w)
    {
        if (w is Selectable s0) return s0;
        var canvasObj = w.Canvas?.SceneObject;
        for (var t = w.SceneObject.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && s.IsActiveAndEnabled) return s;
            if (t.SceneObject == canvasObj) break;
        }
        return null;
    }

    static ScrollArea? ScrollAreaOf(Widget? w)
    {
        if (w == null) return null;
        if (w is ScrollArea sa0) return sa0;
        var canvasObj = w.Canvas?.SceneObject;
        for (var t = w.SceneObject.Transform.Parent; t != null; t = t.Parent)
        {
            var sa = t.SceneObject.Get<ScrollArea>();
            if (sa != null && sa.IsActiveAndEnabled) return sa;
            if (t.SceneObject == canvasObj) break;
        }
        return null;
    }

    // ---------------- clicks from scripts ----------------

    /// <summary>
    /// Clicks the control on <paramref name="obj"/> at the middle of its visible rectangle, routed as a pointer
    /// click: it must be active, interactable and not covered. Otherwise one error names the reason (and the
    /// cover), and nothing is clicked.
    /// </summary>
    public bool Click(SceneObject obj)
    {
        if (TryClick(obj, out var error)) return true;
        Engine.Log.Error("click: " + error);
        return false;
    }

    /// <summary>Clicks the widget at a scene path ("Canvas/Panel/Button"); an unknown path is one error naming it.</summary>
    public bool ClickPath(string path)
    {
        var obj = Engine.Scenes.FindByPath(path);
        if (obj == null)
        {
            Engine.Log.Error($"click: no object at path \"{path}\"");
            return false;
        }
        return Click(obj);
    }

    internal bool TryClick(SceneObject obj, out string? error)
    {
        string path = obj.Transform.Path;
        error = null;
        if (obj.IsDestroyed || !obj.IsLive) { error = $"'{path}' is not in the live scene"; return false; }
        if (!obj.ActiveInHierarchy) { error = $"'{path}' is inactive"; return false; }
        Selectable? sel = null;
        foreach (var c in obj.Components) if (c is Selectable s && !s.IsDestroyed) { sel = s; break; }
        if (sel == null) { error = $"'{path}' has no button, toggle, slider, text input or scroll area"; return false; }
        if (!sel.Enabled) { error = $"the {sel.GetType().Name.ToLowerInvariant()} on '{path}' is disabled"; return false; }
        if (!sel.Interactable) { error = $"the {sel.GetType().Name.ToLowerInvariant()} on '{path}' is not interactable"; return false; }
        Layout();
        if (!_draw.Contains(sel)) { error = $"'{path}' is not under an active canvas on screen"; return false; }
        var vr = sel.VisibleRect.Intersect(new Rect(0, 0, ScreenSize.X, ScreenSize.Y));
        if (vr.IsEmpty) { error = $"'{path}' has no visible area on screen (its rectangle is {sel.ScreenRect})"; return false; }
        var at = vr.Center;
        var hit = HitTest(at, out var top);
        if (hit != sel)
        {
            var cover = (Widget?)hit ?? top;
            error = cover != null
                ? $"'{path}' is covered by '{cover.SceneObject.Transform.Path}' at {at.X:0},{at.Y:0}"
                : $"'{path}' does not take the pointer (it is not a raycast target)";
            return false;
        }
        if (sel.TakesTextFocus) SetFocus(sel);
        sel.PointerDown(at);
        if (sel is not Slider) sel.Click(at);
        sel.PointerUp();
        return true;
    }

    // ---------------- pointer ----------------

    void ReleasePointer()
    {
        _pressed?.PointerUp();
        _pressed = null;
        _dragging = false;
        _dragScroll = null;
        Hovered = null;
        PointerOverUi = false;
    }

    void RoutePointer()
    {
        var input = Engine.Input;
        if (input.PointerLocked)
        {
            // Mouse look owns the pointer; its position means nothing here.
            ReleasePointer();
            return;
        }
        var p = input.PointerPosition;
        var hit = HitTest(p, out var top);
        Hovered = hit;
        PointerOverUi = top != null;

        if (input.GetPointerButtonDown(0))
        {
            _pressed = hit;
            _pressAt = p;
            _lastDrag = p;
            _dragging = false;
            _dragScroll = null;
            if (hit == null || !hit.TakesTextFocus) SetFocus(null);
            else SetFocus(hit);
            hit?.PointerDown(p);
            if (hit == null && top != null) _dragScroll = ScrollAreaOf(top);
        }
        else if (input.GetPointerButton(0))
        {
            if (_pressed is Slider sl && sl.IsUsable) sl.PointerDrag(p);
            else
            {
                if (!_dragging && Vector2.Distance(p, _pressAt) > DragThreshold)
                {
                    var sa = _pressed != null ? ScrollAreaOf(_pressed) : _dragScroll;
                    if (sa != null) { _dragging = true; _dragScroll = sa; }
                }
                if (_dragging && _dragScroll != null)
                {
                    float s = _dragScroll.Canvas?.PixelScale ?? 1f;
                    if (s <= 0) s = 1f;
                    var d = (p - _lastDrag) / s;
                    _dragScroll.ScrollBy(new Vector2(_dragScroll.Horizontal ? -d.X : 0f, _dragScroll.Vertical ? -d.Y : 0f));
                }
            }
            _lastDrag = p;
        }
        if (input.GetPointerButtonUp(0))
        {
            var pressed = _pressed;
            bool wasDrag = _dragging;
            _pressed = null;
            _dragging = false;
            _dragScroll = null;
            if (pressed != null)
            {
                if (!wasDrag && hit == pressed && pressed is not Slider && pressed.IsUsable) pressed.Click(p);
                pressed.PointerUp();
            }
        }

        float wheel = input.ScrollDelta;
        if (wheel != 0f)
        {
            var sa = ScrollAreaOf((Widget?)hit ?? top);
            if (sa != null && sa.IsUsable)
            {
                float amount = -wheel * sa.ScrollSensitivity;
                sa.ScrollBy(sa.Vertical ? new Vector2(0f, amount) : new Vector2(amount, 0f));
            }
        }
    }

    // ---------------- keys and focus ----------------

    void SetFocus(Selectable? s)
    {
        if (Focused == s) return;
        var old = Focused;
        Focused = s;
        old?.FocusLost();
        if (s is TextInput ti)
        {
            ti.IsFocused = true;
            ti.CaretPosition = ti.Value.Length;
        }
    }

    bool KeyDownOrRepeat(Key key)
    {
        var input = Engine.Input;
        double now = Engine.Time.RealTime;
        if (input.GetKeyDown(key)) { _repeatKey = key; _repeatAt = now + RepeatDelay; return true; }
        if (_repeatKey == key && input.GetKey(key) && now >= _repeatAt) { _repeatAt = now + RepeatInterval; return true; }
        return false;
    }

    void RouteKeys()
    {
        var input = Engine.Input;
        if (Focused != null && (!Focused.IsUsable || Focused.IsDestroyed || !_draw.Contains(Focused))) SetFocus(null);

        if (Focused is TextInput ti)
        {
            if (input.TypedText.Length > 0) ti.Type(new System.Text.StringBuilder(input.TypedText));
            if (KeyDownOrRepeat(Key.Backspace)) ti.Backspace();
            if (KeyDownOrRepeat(Key.Delete)) ti.Delete();
            if (KeyDownOrRepeat(Key.Left)) ti.CaretPosition--;
            if (KeyDownOrRepeat(Key.Right)) ti.CaretPosition++;
            if (input.GetKeyDown(Key.Home)) ti.CaretPosition = 0;
            if (input.GetKeyDown(Key.End)) ti.CaretPosition = ti.Value.Length;
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Escape)) { SetFocus(null); return; }
            if (input.GetKeyDown(Key.Tab)) MoveFocus(Shift(input) ? -1 : 1);
            return;
        }
        if (input.GetKeyDown(Key.Tab)) { MoveFocus(Shift(input) ? -1 : 1); return; }
        if (Focused == null) return;
        if (input.GetKeyDown(Key.Escape)) { SetFocus(null); return; }
        if (Focused is Slider sl)
        {
            if (KeyDownOrRepeat(Key.Left) || KeyDownOrRepeat(Key.Down)) sl.Nudge(-1);
            if (KeyDownOrRepeat(Key.Right) || KeyDownOrRepeat(Key.Up)) sl.Nudge(1);
            return;
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space))
            Focused.Click(Focused.VisibleRect.Center);
    }

    static bool Shift(Input input) => input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);

    /// <summary>Tab order is drawing order over usable controls (scroll views are skipped).</summary>
    void MoveFocus(int dir)
    {
        int n = _draw.Count, start = -1;
        if (Focused != null) start = _draw.IndexOf(Focused);
        if (start < 0) start = dir > 0 ? -1 : n;
        for (int step = 1; step <= n; step++)
        {
            int i = ((start + dir * step) % n + n) % n;
            if (_draw[i] is Selectable s && s is not ScrollArea && s.IsUsable) { SetFocus(s); return; }
        }
    }

    void UpdateLooks()
    {
        for (int i = 0; i < _draw.Count; i++)
        {
            if (_draw[i] is not Selectable s) continue;
            s.State = !s.Interactable ? SelectionState.Disabled
                : s == _pressed && (Hovered == s || s is Slider) ? SelectionState.Pressed
                : s == Hovered || s == Focused ? SelectionState.Highlighted
                : SelectionState.Normal;
            s.LookGraphic.Tint = s.StateTint;
        }
    }
}

public static class UiSystemAccess
{
    extension(GameEngine engine)
    {
        /// <summary>The engine's interface: canvases, widgets, focus and pointer.</summary>
        public UiSystem Ui => engine.GetSystem<UiSystem>();
    }
}
