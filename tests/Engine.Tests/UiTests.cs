/*
 * Tests the UI by building small widget trees in a GameEngine, stepping frames and checking screen
 * rectangles, clicks, values and logged lines. Each test owns its engine through NewEngine and a
 * using declaration; NewCanvas, Child and NewButton build the tree, and PointerClick plays
 * scripted input through it. Most tests step once after building, so that the widgets are laid out
 * before anything is read or clicked. Where a test sets no ScreenSize, its numbers rest on a
 * 1280×720 screen with its centre at (640, 360). Screen y grows downwards, while widget offsets
 * grow upwards.
 */
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Engine.Tests;

public sealed class UiTests
{
    /// <summary>
    /// Capture is turned on before anything is built, because Lines reads Log.Captured without a
    /// null check and the tests count warnings and errors from the start.
    /// </summary>
    static GameEngine NewEngine()
    {
        var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true });
        e.Log.Capture();
        return e;
    }

    static SceneObject NewCanvas(GameEngine e, int sortOrder = 0)
    {
        var c = new SceneObject("Canvas");
        c.Add<Canvas>(x => x.SortOrder = sortOrder);
        e.Scenes.Active.Add(c);
        return c;
    }

    /// <summary>
    /// The rectangle is added and placed while the object still has no parent, so it joins a live
    /// canvas with its layout already set. With keepWorld false, its local transform is read
    /// relative to the new parent. Children made later sit above earlier ones.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, Action<UiRect> place)
    {
        var o = new SceneObject(name);
        place(o.Add<UiRect>());
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    /// <summary>
    /// Pass the same list to several buttons to record the order of clicks between them; without
    /// one, the button gets a list of its own. Each click adds the button's name. A position of
    /// zero puts the button at the centre of its parent.
    /// </summary>
    static (SceneObject Obj, Button Button, List<string> Clicks) NewButton(SceneObject parent, string name, Vector2 pos, Vector2 size, List<string>? log = null)
    {
        var o = Child(parent, name, r => r.Place(pos, size));
        var b = o.Add<Button>();
        log ??= new List<string>();
        var l = log;
        b.OnClick.AddListener(() => l.Add(name));
        return (o, b, l);
    }

    /// <summary>
    /// The press arrives in the first step and the release in a later one, so it takes three steps
    /// for the click to run to its end. Stepping less could leave the button held when the next
    /// action starts.
    /// </summary>
    static void PointerClick(GameEngine e, Vector2 at)
    {
        e.Input.Script.MovePointer(at);
        e.Input.Script.ClickPointer(0);
        e.Step();
        e.Step();
        e.Step();
    }

    static List<string> Lines(GameEngine e, LogLevel level) =>
        e.Log.Captured!.Where(l => l.Level == level).Select(l => l.Text).ToList();

    /// <summary>
    /// The expected scale is the smaller of w / 1280 and h / 720, so the whole reference area fits.
    /// For 1920×200 that is min(1.5, 0.2778) = 0.2778, and for 1280×1024 it is min(1, 1.42) = 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(1920, 720, 1f)] // wider than the reference: the height decides
    [InlineData(640, 360, 0.5f)]
    [InlineData(1920, 200, 0.2777778f)] // short and wide: the reference's height still fits
    [InlineData(1280, 1024, 1f)] // taller: the width decides
    public void Anchored_rectangles_follow_the_screen_size(int w, int h, float scale)
    {
        using var e = NewEngine();
        e.Ui.ScreenSize = new Vector2(w, h);
        var canvas = NewCanvas(e);
        // 200×100 box pinned 20 units in from the top-right corner.
        var corner = Child(canvas, "Corner", r => r.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100)));
        // Bottom strip across the screen, 10 units in on the sides, 50 high.
        var strip = Child(canvas, "Strip", r => { r.AnchorMin = new(0, 0); r.AnchorMax = new(1, 0); r.Pivot = new(0.5f, 0); r.OffsetMin = new(10, 0); r.OffsetMax = new(-10, 50); });
        // A child of the strip stretched over its right half.
        var half = Child(strip, "Half", r => r.Span(new Vector2(0.5f, 0), new Vector2(1, 1)));
        e.Step();

        Assert.Equal(scale, canvas.Get<Canvas>()!.PixelScale, 3);
        // At 2560×1440 the scale is 2, so the box is 400×200 pixels with its left edge at 2560 −
        // 440 = 2120 and its top at 40.
        AssertRect(new Rect(w - (20 + 200) * scale, 20 * scale, 200 * scale, 100 * scale), corner.Get<UiRect>()!.ScreenRect);
        // The strip is anchored to the bottom, so its top edge is the screen height less 50 scaled
        // units. At 1280×720 this gives (10, 670, 1260, 50), and its right half starts at x 640
        // and is 630 wide.
        var stripRect = new Rect(10 * scale, h - 50 * scale, w - 20 * scale, 50 * scale);
        AssertRect(stripRect, strip.Get<UiRect>()!.ScreenRect);
        AssertRect(new Rect(stripRect.X + stripRect.Width / 2, stripRect.Y, stripRect.Width / 2, stripRect.Height), half.Get<UiRect>()!.ScreenRect);
    }

    /// <summary>
    /// Compares to within 0.05 of a pixel, since scales such as 0.2777778 don't give exact float
    /// results.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.05f && MathF.Abs(expected.Y - actual.Y) < 0.05f
            && MathF.Abs(expected.Width - actual.Width) < 0.05f && MathF.Abs(expected.Height - actual.Height) < 0.05f,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Rectangles_read_while_mouse_look_owns_the_pointer_are_this_frames()
    {
        using var e = NewEngine();
        var canvas = NewCanvas(e);
        var (obj, button, clicks) = NewButton(canvas, "Go", new Vector2(100, 100), new Vector2(80, 40));
        // Locking the pointer stands for mouse look: the GUI pass then does no layout, so whatever
        // reads a rectangle must bring it up to date itself.
        e.Input.PointerLocked = true;
        e.Step();
        var rect = obj.Get<UiRect>()!;
        var first = rect.ScreenRect;

        // Moved and a new widget shown during play: the next reads see both, though the GUI pass laid nothing out.
        rect.AnchoredPosition += new Vector2(50, 0);
        var (late, _, _) = NewButton(canvas, "Late", new Vector2(-200, 0), new Vector2(80, 40));
        e.Step();
        // The scale is 1 here, so 50 units of movement are exactly 50 pixels.
        AssertRect(new Rect(first.X + 50, first.Y, first.Width, first.Height), rect.ScreenRect);
        Assert.Contains(late.Get<Button>()!, e.Ui.DrawList);
        // HitTest must use the moved rectangle too, or the button would be drawn in one place and
        // clicked in another.
        Assert.Same(button, e.Ui.HitTest(rect.ScreenRect.Center, out _));

        // The pointer let go again: hover and clicks route to where the button is now.
        e.Input.PointerLocked = false;
        PointerClick(e, rect.ScreenRect.Center);
        Assert.Equal(new[] { "Go" }, clicks);
    }

    [Fact]
    public void Transform_position_and_scale_move_a_widget_in_canvas_units()
    {
        using var e = NewEngine();
        e.Ui.ScreenSize = new Vector2(2560, 1440);
        var canvas = NewCanvas(e);
        var bar = Child(canvas, "Bar", r => r.Place(Vector2.Zero, new Vector2(10, 40)));
        bar.Transform.LocalPosition = new Vector3(0, 100, 0); // 100 units up
        bar.Transform.LocalScale = new Vector3(2, 1, 1);
        e.Step();
        // The screen scale is 2. The width is 10 × 2 (local scale) × 2 = 40, centred on x 1280;
        // the height is 40 × 2 = 80. Moving up 100 units is 200 pixels, so the centre is at y 520
        // and the top at 480.
        AssertRect(new Rect(1280 - 20, 720 - 200 - 40, 40, 80), bar.Get<UiRect>()!.ScreenRect);
    }

    [Fact]
    public void The_pointer_goes_to_the_top_most_interactable_control()
    {
        using var e = NewEngine();
        var canvas = NewCanvas(e);
        var clicks = new List<string>();
        // Both buttons cover the same area and write to the same list, so the list shows which of
        // them took each click.
        var below = NewButton(canvas, "Below", Vector2.Zero, new Vector2(200, 100), clicks);
        var above = NewButton(canvas, "Above", Vector2.Zero, new Vector2(200, 100), clicks); // later sibling: on top
        var centre = new Vector2(640, 360);
        e.Step();

        PointerClick(e, centre);
        Assert.Equal(new[] { "Above" }, clicks);

        above.Button.Interactable = false; // disabled controls let the pointer through
        PointerClick(e, centre);
        Assert.Equal(new[] { "Above", "Below" }, clicks);

        // The object is hidden before the button is made interactable again, so from here only its
        // inactive state can keep clicks away from it.
        above.Obj.SetActive(false);
        above.Button.Interactable = true; // inactive objects never receive
        PointerClick(e, centre);
        Assert.Equal(new[] { "Above", "Below", "Below" }, clicks);

        // A panel over everything blocks the pointer unless it is not a raycast target.
        var cover = Child(canvas, "Cover", r => r.Stretch());
        var img = cover.Add<Image>();
        PointerClick(e, centre);
        // The cover's image takes the pointer although it has no click handler, so the count stays
        // at 3.
        Assert.Equal(3, clicks.Count);
        Assert.True(e.Ui.PointerOverUi);
        img.RaycastTarget = false;
        PointerClick(e, centre);
        Assert.Equal(4, clicks.Count);

        // A higher sort order draws on top of a later canvas with a lower one.
        var top = NewCanvas(e, sortOrder: -1);
        // This button is newer and larger than the others and lies under the pointer, so only its
        // canvas's lower sort order keeps it from taking the click.
        NewButton(top, "Underneath", Vector2.Zero, new Vector2(400, 400), clicks);
        PointerClick(e, centre);
        Assert.Equal("Below", clicks[^1]);
    }

    [Fact]
    public void A_click_needs_down_and_up_on_the_same_control()
    {
        using var e = NewEngine();
        var canvas = NewCanvas(e);
        var clicks = new List<string>();
        // On screen A spans x 390 to 490 and B spans 790 to 890, so the pointer positions 440 and
        // 840 are their centres.
        NewButton(canvas, "A", new Vector2(-200, 0), new Vector2(100, 100), clicks);
        NewButton(canvas, "B", new Vector2(200, 0), new Vector2(100, 100), clicks);
        e.Input.Script.MovePointer(new Vector2(440, 360));
        e.Step();
        // Press on A, move to B, release on B.
        e.Input.Script.ClickPointer(0);
        e.Step();
        e.Input.Script.MovePointer(new Vector2(840, 360));
        e.Step();
        e.Step();
        // Neither button may count the click: A saw only the press and B only the release.
        Assert.Empty(clicks);
    }

    [Fact]
    public void Scripted_clicks_are_routed_like_the_pointer()
    {
        using var e = NewEngine();
        var canvas = NewCanvas(e);
        var panel = Child(canvas, "Panel", r => r.Stretch());
        var clicks = new List<string>();
        var ok = NewButton(panel, "Ok", Vector2.Zero, new Vector2(100, 50), clicks);
        e.Step();

        Assert.True(e.Console.Execute("click Canvas/Panel/Ok"));
        Assert.Equal(new[] { "Ok" }, clicks);

        var cover = Child(canvas, "Popup", r => r.Place(Vector2.Zero, new Vector2(300, 300)));
        cover.Add<Image>();
        // The popup is 300×300 over a 100×50 button, so it hides the button's centre. A scripted
        // click must fail where a real pointer could not reach, and the error has to name both
        // widgets.
        Assert.False(e.Ui.ClickPath("Canvas/Panel/Ok"));
        Assert.Single(clicks);
        Assert.Contains(Lines(e, LogLevel.Error), l => l.Contains("'Canvas/Panel/Ok' is covered by 'Canvas/Popup'"));
        cover.SetActive(false);

        ok.Button.Interactable = false;
        Assert.False(e.Console.Execute("click Canvas/Panel/Ok"));
        ok.Button.Interactable = true;
        // The button itself is enabled again, so this refusal comes from its inactive parent
        // alone.
        panel.SetActive(false);
        Assert.False(e.Console.Execute("click Canvas/Panel/Ok"));
        // The refusals above have logged errors already, so the count is taken here to measure
        // just the unknown path.
        int errors = e.Log.ErrorCount;
        Assert.False(e.Console.Execute("click Canvas/Nope"));
        Assert.Equal(errors + 1, e.Log.ErrorCount);
        Assert.Contains("Canvas/Nope", Lines(e, LogLevel.Error)[^1]);
        Assert.Single(clicks);
    }

    /// <summary>
    /// Values are clamped to the range and then rounded if whole numbers are asked for; NaN falls
    /// back to the minimum. The row with 3.5 gives 4 under both rounding to even and rounding away
    /// from zero, so it does not settle which of the two is used.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10f, false, 3.4f, 3.4f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(1f, 5f, true, -3f, 1f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    public void Slider_values_are_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        using var e = NewEngine();
        var o = Child(NewCanvas(e), "S", r => r.Place(Vector2.Zero, new Vector2(200, 20)));
        // The slider starts at its minimum without raising the event, so a set that ends at the
        // minimum is no change.
        var s = o.Add<Slider>(x => { x.MinValue = min; x.MaxValue = max; x.WholeNumbers = whole; x.SetValueWithoutNotify(min); });
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        s.Value = set;
        Assert.Equal(expected, s.Value);
        // Setting −3 in the range 1 to 5 gives 1, the value it already had, so no event is
        // expected; 12 in the range 0 to 10 raises one event carrying the clamped 10, not the 12.
        Assert.Equal(expected == min ? Array.Empty<float>() : new[] { expected }, seen);
        s.SetValueWithoutNotify(max);
        Assert.Equal(expected == min ? 0 : 1, seen.Count);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer()
    {
        using var e = NewEngine();
        var o = Child(NewCanvas(e), "S", r => r.Place(Vector2.Zero, new Vector2(200, 20))); // x 540..740
        var s = o.Add<Slider>(x => { x.MaxValue = 4; x.WholeNumbers = true; });
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        e.Input.Script.MovePointer(new Vector2(560, 360));
        e.Step();
        e.Input.Script.ClickPointer(0);
        e.Input.Script.MovePointer(new Vector2(560, 360));
        // (560 − 540) / 200 = 0.1 of the track, and 0.1 × 4 = 0.4, which rounds to 0. The value
        // does not change, so no event is raised.
        e.Step(); // down at 10%: 0
        Assert.Equal(0f, s.Value);
        Assert.Empty(seen);
        PointerClick(e, new Vector2(690, 360)); // 75% of 4 = 3
        Assert.Equal(3f, s.Value);
        // The button is held over more than one frame, but the value changes once and so the event
        // comes once.
        Assert.Equal(new[] { 3f }, seen);
    }

    [Fact]
    public void Toggles_raise_their_event_and_keep_one_on_in_a_group()
    {
        using var e = NewEngine();
        var canvas = NewCanvas(e);
        var group = canvas.Add<ToggleGroup>();
        var a = Child(canvas, "A", r => r.Place(new Vector2(-100, 0), new Vector2(40, 40))).Add<Toggle>();
        var b = Child(canvas, "B", r => r.Place(new Vector2(100, 0), new Vector2(40, 40))).Add<Toggle>();
        var seen = new List<string>();
        a.OnValueChanged.AddListener(v => seen.Add($"A{v}"));
        b.OnValueChanged.AddListener(v => seen.Add($"B{v}"));
        a.IsOn = true;
        // Switching off silently leaves the next assignment a real change, which is why ATrue is
        // seen twice with no AFalse between.
        a.SetIsOnWithoutNotify(false);
        a.IsOn = true;
        Assert.Equal(new[] { "ATrue", "ATrue" }, seen);

        // A is already on when it joins, so the group starts with one active toggle.
        a.Group = group;
        b.Group = group;
        seen.Clear();
        e.Step();
        Assert.True(e.Ui.Click(b.SceneObject));
        // The old toggle goes off before the new one's event arrives, so a listener for B never
        // runs while A still counts as on.
        Assert.Equal(new[] { "AFalse", "BTrue" }, seen);
        Assert.True(e.Ui.Click(b.SceneObject)); // the one that is on stays on
        Assert.True(b.IsOn);
        Assert.Same(b, group.ActiveToggle);
    }

    [Fact]
    public void Text_too_long_for_its_rectangle_is_wrapped_then_clipped_with_one_warning()
    {
        using var e = NewEngine();
        var canvas = NewCanvas(e);
        var t = Child(canvas, "Label", r => r.Place(Vector2.Zero, new Vector2(120, 60))).Add<Text>(x =>
        {
            x.FontSize = 20;
            x.Value = "Area Cleared ! " + string.Concat(Enumerable.Repeat("Supercalifragilistic ", 6));
        });
        // Two frames of the same overflowing text must give one warning, not one per frame.
        e.Step();
        e.Step();
        Assert.True(t.Lines.Count > 2);
        // Wrapping is checked against the rectangle's 120 units, with half a unit allowed for
        // measuring error.
        Assert.All(t.Lines, l => Assert.True(l.Width <= 120.5f, $"line \"{l.Text}\" is {l.Width} wide"));
        Assert.True(t.Clipped);
        var warnings = Lines(e, LogLevel.Warning);
        Assert.Single(warnings);
        Assert.Contains("Canvas/Label", warnings[0]);

        // A text that fits must clear the clipped state and drop the old lines, so neither may
        // stick from the earlier layout.
        t.Value = "Ok";
        e.Step();
        Assert.False(t.Clipped);
        Assert.Equal("Ok", Assert.Single(t.Lines).Text);
    }

    [Fact]
    public void Text_changing_every_frame_between_kept_values_is_laid_out_without_allocating()
    {
        using var e = NewEngine();
        var canvas = NewCanvas(e);
        var t = Child(canvas, "Ammo", r => r.Place(Vector2.Zero, new Vector2(120, 60))).Add<Text>(x => x.FontSize = 20);
        // A long wrapped value and short ones: buffers refilled with shorter text must still end where the text does.
        string[] values = { "Reloading the rifle", "30 / 90", "9", "" };
        // The text in Utf8 ends at the first zero byte, and the buffer may be longer than that. If
        // the zero were missing, IndexOf would give −1 and GetString would throw, failing the
        // test.
        static string Decoded(TextLine l) => System.Text.Encoding.UTF8.GetString(l.Utf8, 0, Array.IndexOf(l.Utf8, (byte)0));
        // These 40 frames show each value ten times, so one-time work such as filling caches and
        // growing buffers is over before memory is measured. The checks here allocate, which is
        // why they stay out of the measured loop.
        for (int i = 0; i < 40; i++)
        {
            t.Value = values[i % values.Length];
            e.Step();
            // Only the 19-character value wraps, into two lines; the empty string still counts as
            // one line.
            Assert.True(t.Lines.Count == (t.Value.Length > 10 ? 2 : 1), $"frame {i}: \"{t.Value}\" in {t.Lines.Count} lines");
            // The line break takes the place of a space, so joining the lines with spaces must
            // give back the value.
            Assert.Equal(t.Value, string.Join(" ", t.Lines.Select(Decoded)));
        }
        // Keeps the smallest of three windows of 200 frames. A stray one-time allocation spoils
        // one window only, while a layout that allocates each frame shows up in all three.
        long quietest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                t.Value = values[i % values.Length];
                e.Step();
            }
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        using var e = NewEngine();
        var (obj, button, clicks) = NewButton(NewCanvas(e), "B", Vector2.Zero, new Vector2(100, 100));
        var ran = new List<int>();
        // Drops the listener that NewButton added, leaving just the three whose order is tested.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => ran.Add(1));
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => ran.Add(3));
        e.Step();
        // Click still reports success: an exception in a listener neither escapes nor stops the
        // click, even in an engine made with ThrowOnHookError.
        Assert.True(e.Ui.Click(obj));
        Assert.Equal(new[] { 1, 3 }, ran);
        Assert.Contains(Lines(e, LogLevel.Error), l => l.Contains("boom") && l.Contains("Canvas/B"));
    }

    [Fact]
    public void A_copied_button_has_its_own_listeners()
    {
        using var e = NewEngine();
        var (obj, button, clicks) = NewButton(NewCanvas(e), "B", Vector2.Zero, new Vector2(100, 100));
        var copy = obj.Copy(parent: obj.Transform.Parent);
        var copyButton = copy.Get<Button>()!;
        int extra = 0;
        copyButton.OnClick.AddListener(() => extra++);
        // Invoked directly on the original, this adds the first entry to clicks and must leave
        // extra alone. The copy's Invoke below then adds the second entry and raises extra to 1.
        button.OnClick.Invoke();
        Assert.Equal(0, extra);
        copyButton.OnClick.Invoke();
        Assert.Equal(1, extra);
        Assert.Equal(2, clicks.Count); // the copy kept the original's listener
    }

    [Fact]
    public void Text_input_takes_typing_up_to_its_limit_and_ends_on_enter()
    {
        using var e = NewEngine();
        var o = Child(NewCanvas(e), "Name", r => r.Place(Vector2.Zero, new Vector2(300, 40)));
        var ti = o.Add<TextInput>(x => x.CharacterLimit = 5);
        var ended = new List<string>();
        ti.OnEndEdit.AddListener(ended.Add);
        e.Step();
        // The field is centred on the screen, so this click lands in it and gives it the focus
        // that typing needs.
        PointerClick(e, new Vector2(640, 360));
        Assert.Same(ti, e.Ui.Focused);
        // The control character is dropped and does not use up the limit of 5: Z, e, d, space and
        // K are kept and the rest is cut off.
        e.Input.Script.Type("Zed\u0001 Kill3r");
        e.Step();
        Assert.Equal("Zed K", ti.Value);
        e.Input.Script.PressKey(Key.Backspace, 0);
        e.Step();
        e.Step();
        Assert.Equal("Zed ", ti.Value);
        e.Input.Script.PressKey(Key.Enter, 0);
        e.Step();
        Assert.Equal(new[] { "Zed " }, ended);
        Assert.Null(e.Ui.Focused);
        // With the focus gone, typed text must not reach the field any more.
        e.Input.Script.Type("x");
        e.Step();
        Assert.Equal("Zed ", ti.Value);
    }

    [Fact]
    public void Scroll_content_moves_and_hides_what_is_outside_the_view()
    {
        using var e = NewEngine();
        var canvas = NewCanvas(e);
        var view = Child(canvas, "View", r => r.Place(Vector2.Zero, new Vector2(200, 100))); // y 310..410
        var content = Child(view, "Content", r => r.Stretch());
        // The group stacks the buttons, which is why they can all be made at position zero.
        // Padding is set to zero so that the content size comes from the items and spacing alone.
        content.Add<LayoutGroup>(g => { g.Spacing = new Vector2(0, 10); g.Padding = Vector4.Zero; });
        var sa = view.Add<ScrollArea>(s => s.Content = content.Transform);
        var clicks = new List<string>();
        for (int i = 0; i < 5; i++) NewButton(content, "Item" + i, Vector2.Zero, new Vector2(200, 40), clicks);
        e.Step();
        Assert.Equal(new Vector2(200, 5 * 40 + 4 * 10), sa.ContentSize);
        // Item4 starts 4 × (40 + 10) = 200 units down a view that is 100 high, so it is out of
        // reach until the content scrolls.
        Assert.False(e.Ui.ClickPath("Canvas/View/Content/Item4")); // below the view

        sa.ScrollOffset = new Vector2(0, 1000);
        e.Step();
        // The offset is limited during the step, not rejected: 1000 becomes 140, which puts Item4
        // at 60 to 100 in the view, fully visible.
        Assert.Equal(140f, sa.ScrollOffset.Y); // kept inside the content: 240 − 100
        Assert.True(e.Ui.ClickPath("Canvas/View/Content/Item4"));
        Assert.Equal(new[] { "Item4" }, clicks);
    }

    [Fact]
    public void Scroll_content_is_laid_out_when_the_view_also_has_a_layout_group()
    {
        using var e = NewEngine();
        var canvas = NewCanvas(e);
        var view = Child(canvas, "View", r => r.Place(Vector2.Zero, new Vector2(200, 100)));
        // Content is now both a child of this group and the scroll area's content. Being handled
        // by the one must not keep its own children from being laid out, drawn and clicked.
        view.Add<LayoutGroup>();
        var content = Child(view, "Content", r => r.Stretch());
        view.Add<ScrollArea>(s => s.Content = content.Transform);
        var (item, _, clicks) = NewButton(content, "Item", Vector2.Zero, new Vector2(100, 40));
        e.Step();
        Assert.Contains(item.Get<Button>()!, e.Ui.DrawList);
        Assert.True(e.Ui.ClickPath("Canvas/View/Content/Item"));
        Assert.Equal(new[] { "Item" }, clicks);
    }

    [Fact]
    public void World_canvases_sit_at_their_object_facing_the_camera_and_vanish_behind_it()
    {
        using var e = NewEngine();
        var camObj = new SceneObject("Camera");
        var cam = camObj.Add<Camera>();
        e.Scenes.Active.Add(camObj);
        var bar = new SceneObject("HealthBar");
        bar.Transform.Position = new Vector3(0, 0, 10);
        // The canvas is 100×10 units inside but 1×0.1 metres in the world, so its size on screen
        // depends on its distance from the camera.
        bar.Add<Canvas>(c => { c.Mode = CanvasMode.World; c.ReferenceSize = new Vector2(100, 10); c.WorldSize = new Vector2(1, 0.1f); });
        e.Scenes.Active.Add(bar);
        var fill = Child(bar, "Fill", r => r.Stretch()).Add<Image>(i => i.FillMethod = FillMethod.Horizontal);
        e.Step();

        // At 10 metres the view is 2 × 10 × tan(half the field of view) metres high and fills 720
        // pixels. With a 60 degree field, for example, that is about 11.55 metres, or 62 pixels
        // per metre.
        float pxPerMetre = 720f / (2f * 10f * MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f));
        // The image stretches over the whole canvas, so it is 1 metre wide and 0.1 high around the
        // screen's centre; 0.05 is half its height.
        AssertRect(new Rect(640 - pxPerMetre / 2, 360 - pxPerMetre * 0.05f, pxPerMetre, pxPerMetre * 0.1f), fill.ScreenRect);
        Assert.Contains(fill, e.Ui.DrawList);

        // The camera stays at its default place, so the same distance on the negative z side is
        // behind it.
        bar.Transform.Position = new Vector3(0, 0, -10);
        e.Step();
        Assert.DoesNotContain(fill, e.Ui.DrawList);
    }

    [Fact]
    public void A_widget_outside_every_canvas_warns_once_naming_it()
    {
        using var e = NewEngine();
        var o = new SceneObject("Stray");
        o.Add<Text>(t => t.Value = "lost");
        e.Scenes.Active.Add(o);
        // Two frames are run because the stray widget is met again in the second, which must not
        // repeat the warning.
        e.Step(); e.Step();
        Assert.Single(e.Log.Captured!, l => l.Level == LogLevel.Warning && l.Text.Contains("'Stray'"));
    }
}
