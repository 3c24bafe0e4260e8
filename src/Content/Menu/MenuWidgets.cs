/*
 * Builds the small pieces from which the menu's screens are put together, as SceneObjects with
 * their visual and input components already attached. Node is the base: it makes a child with a
 * placed UiRect, and the cards, rows, bars and icons start from it. Overlay and Button go through
 * UiBuild first and then add the menu's card, title, sounds or colour. Methods hand back the part
 * the caller must keep hold of, such as the Toggle, the Slider or the fill Image, rather than the
 * row around it. No state is kept here, so the caller owns what it gets.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Content;

/// <summary>The menu's widget pieces: cards, buttons that click, labelled toggles, sliders and rating bars.</summary>
internal static class MenuWidgets
{
    /// <summary>
    /// The object joins its parent at creation, before the rect is placed, so anchor and position
    /// are read against that parent's area. The shorter overload passes the anchor (0.5, 0.5),
    /// which makes position an offset from the parent's middle.
    /// </summary>
    public static SceneObject Node(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Add<UiRect>().Place(anchor, position, size);
        return o;
    }

    public static SceneObject Node(string name, SceneObject parent, Vector2 position, Vector2 size) =>
        Node(name, parent, new Vector2(0.5f, 0.5f), position, size);

    /// <summary>A rounded-looking card: a dark panel with an accent strip on top.</summary>
    public static SceneObject Card(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Node(name, parent, anchor, position, size);
        o.Add<Image>(i => i.Color = MenuArt.Card);
        var strip = new SceneObject("Strip", o.Transform);
        // The strip's anchors run along the card's top edge, which alone gives it no height;
        // lowering the bottom edge by 5 makes it 5 units tall at whatever width the card has.
        strip.Add<UiRect>().Span(new Vector2(0f, 1f), new Vector2(1f, 1f)).OffsetMin = new Vector2(0f, -5f);
        strip.Add<Image>(i => { i.Color = MenuArt.Accent; i.RaycastTarget = false; });
        return o;
    }

    public static SceneObject Card(string name, SceneObject parent, Vector2 position, Vector2 size) =>
        Card(name, parent, new Vector2(0.5f, 0.5f), position, size);

    /// <summary>A full-screen overlay: a dim cover that takes the pointer, with a card in the middle.</summary>
    public static (SceneObject Panel, SceneObject Card) Overlay(string name, SceneObject parent, string title, Vector2 cardSize)
    {
        // The panel is built inactive, and because the card's tween has PlayOnActivate off,
        // activating the panel doesn't start the pop. The opener must do both steps, as
        // ProfileOpener.Open does with SetActive(true) and then Play.
        var panel = UiBuild.Panel(name, parent, active: false, color: new Color(0f, 0f, 0f, 0.72f));
        var card = Card("Card", panel, Vector2.Zero, cardSize);
        // The card pops in when its panel opens.
        card.Add<Tween>(t => { t.Kind = TweenKind.ScalePop; t.Duration = 0.3f; t.PlayOnActivate = false; });
        var head = UiBuild.Label("Title", card, title, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(cardSize.X - 40f, 56f), 40f, bold: true);
        head.Color = MenuArt.AccentBright;
        return (panel, card);
    }

    /// <summary>A button that plays the positive click and then does its work.</summary>
    public static SceneObject Button(string name, SceneObject parent, string label, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, Color? color = null, bool negative = false)
    {
        // The sound call comes before onClick, and a missing SoundHandler just means silence: the
        // null-conditional call is skipped and the work still runs.
        var b = UiBuild.Button(name, parent, label, anchor, position, size, () =>
        {
            if (negative) SoundHandler.Instance?.OnButtonClickNegative();
            else SoundHandler.Instance?.OnButtonClickPositive();
            onClick();
        });
        // A null colour leaves the button as UiBuild made it; a given one replaces the colour of
        // the button's own Image.
        if (color is { } c) b.Get<Image>()!.Color = c;
        return b;
    }

    public static SceneObject Button(string name, SceneObject parent, string label, Vector2 position, Vector2 size, Action onClick, Color? color = null, bool negative = false) =>
        Button(name, parent, label, new Vector2(0.5f, 0.5f), position, size, onClick, color, negative);

    /// <summary>A toggle with its label on the left and the box on the right.</summary>
    public static Toggle ToggleRow(string name, SceneObject parent, string label, float y, Action changed)
    {
        // y is measured from the parent's top edge, so rows further down take more negative
        // values. SettingsPanel steps by 55 (-110, -165, ...), which leaves 11 units between rows
        // 44 high.
        var row = Node(name, parent, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(440f, 44f));
        var text = UiBuild.Label("Label", row, label, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(330f, 40f), 26f);
        text.Alignment = TextAlignment.Left;
        var boxObj = Node("Box", row, new Vector2(1f, 0.5f), new Vector2(-26f, 0f), new Vector2(40f, 40f));
        boxObj.Add<Image>(i => i.Color = new Color(0.85f, 0.86f, 0.88f));
        var check = Node("Check", boxObj, Vector2.Zero, new Vector2(26f, 26f));
        var mark = check.Add<Image>(i => { i.Color = MenuArt.Accent; i.RaycastTarget = false; });
        var toggle = boxObj.Add<Toggle>(t => t.Checkmark = mark);
        // The new value is dropped, so changed has to read the returned Toggle if it needs the
        // state.
        toggle.OnValueChanged.AddListener(_ => { SoundHandler.Instance?.OnButtonClickPositive(); changed(); });
        return toggle;
    }

    /// <summary>
    /// The slider object gets the bare name and its row the name plus "Row": "Sensitivity" gives
    /// "SensitivityRow" with "Sensitivity" inside. Unlike ToggleRow, a change plays no sound.
    /// </summary>
    public static Slider SliderRow(string name, SceneObject parent, string label, float y, float min, float max, Action changed)
    {
        var row = Node(name + "Row", parent, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(440f, 44f));
        var text = UiBuild.Label("Label", row, label, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(180f, 40f), 26f);
        text.Alignment = TextAlignment.Left;
        var sliderObj = Node(name, row, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(230f, 24f));
        sliderObj.Add<Image>(i => i.Color = new Color(0.25f, 0.26f, 0.29f));
        var slider = sliderObj.Add<Slider>(s => { s.MinValue = min; s.MaxValue = max; s.FillColor = MenuArt.Accent; s.Color = new Color(0.25f, 0.26f, 0.29f); });
        slider.OnValueChanged.AddListener(_ => changed());
        return slider;
    }

    /// <summary>A rating bar: its name, a dark track and a fill image the gun screen moves.</summary>
    public static Image Bar(string name, SceneObject parent, string label, float y)
    {
        var row = Node(name, parent, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(400f, 34f));
        var text = UiBuild.Label("Label", row, label, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(150f, 30f), 20f);
        text.Alignment = TextAlignment.Left;
        text.Color = MenuArt.Muted;
        var track = Node("Track", row, new Vector2(1f, 0.5f), new Vector2(0f, 0f), new Vector2(240f, 16f));
        track.Add<Image>(i => { i.Color = new Color(0.22f, 0.23f, 0.26f); i.RaycastTarget = false; });
        var fill = new SceneObject("Fill", track.Transform);
        fill.Add<UiRect>().Stretch();
        // The fill covers the whole track and is cut by FillAmount, so a caller sets a rating by
        // giving this Image a fraction: 0.5 shows 120 of the 240 units. It starts empty.
        return fill.Add<Image>(i => { i.Color = MenuArt.AccentBright; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0f; i.RaycastTarget = false; });
    }

    public static Image Icon(string name, SceneObject parent, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Node(name, parent, anchor, position, size);
        // With PreserveAspect on, size is a box to fit the sprite in, not the exact drawn size.
        // The icon lets the pointer through to whatever it decorates.
        return o.Add<Image>(i => { i.Sprite = sprite; i.PreserveAspect = true; i.RaycastTarget = false; });
    }
}
