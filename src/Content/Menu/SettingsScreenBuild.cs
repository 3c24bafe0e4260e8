/*
 * Builds the full settings screen and wires it to a SettingsScreen component, which receives the
 * tabs, sections, rows, message line and question bars made here. Build makes the overlay and one
 * tab and one section node for each entry of GameSettings.Sections. The first section is filled by
 * BuildControls with key bindings, the others by SettingRowOf with one row per setting. Each row
 * object holds its setting or action together with the widgets that show it, and the listeners
 * hand that same object back to the screen. The finished panel is returned inactive.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Content;

/// <summary>
/// The full settings screen: tabs for its sections, a row per setting, the controls in two columns, a line for
/// what just happened and a swap question, restore-defaults and back. Built beside the settings card, in the menu
/// and over the pause panel; the whole card stays inside the 1280×720 the canvas fits to any window.
/// </summary>
public static class SettingsScreenBuild
{
    public const string PanelName = "SettingsScreen";
    static readonly Vector2 CardSize = new(1200f, 680f);
    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    /// <summary>
    /// Runs parallel to GameSettings.Sections: the entry at an index is the caption of that
    /// section's tab, so adding or moving a section means changing this list too. A section without
    /// a caption would fail with an index error in Build.
    /// </summary>
    static readonly string[] TabLabels = ["CONTROLS", "MOUSE / PAD", "DISPLAY", "SOUND", "GAME"];

    /// <summary>
    /// card is the settings component behind the smaller card, and cardBox is that card's object;
    /// both go straight to the SettingsScreen and may be null.
    /// </summary>
    public static SceneObject Build(SceneObject parent, SettingsManager? card, SceneObject? cardBox)
    {
        var (panel, cardObj) = MenuWidgets.Overlay(PanelName, parent, "SETTINGS", CardSize);
        var screen = panel.Add<SettingsScreen>(s => { s.card = card; s.cardBox = cardBox; });

        var tabs = new Image[GameSettings.Sections.Length];
        var sections = new SceneObject[GameSettings.Sections.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            // A for loop has one shared i, so the click handler needs its own copy; otherwise a
            // tab would ask for index tabs.Length, the value i has after the loop.
            int index = i;
            // Subtracting 2 centres five tabs: x runs from -456 to 456 in steps of 228, and a
            // width of 216 leaves gaps of 12. Spaces are taken out of the section name for the
            // object's name.
            var tab = MenuWidgets.Button("Tab" + GameSettings.Sections[i].Replace(" ", ""), cardObj, TabLabels[i], Top,
                new Vector2((i - 2) * 228f, -84f), new Vector2(216f, 50f), () => screen.ShowSection(index));
            tabs[i] = tab.Get<Image>()!;
            // The section nodes share one position and size, so they lie on top of one another,
            // and their order matches the tab indexes given to ShowSection.
            sections[i] = MenuWidgets.Node("Section" + GameSettings.Sections[i].Replace(" ", ""), cardObj, Top, new Vector2(0f, -156f), new Vector2(CardSize.X - 40f, 400f));
        }
        screen.tabs = tabs;
        screen.sections = sections;

        // Section 0 holds key bindings instead of settings, which is why the loop below starts at
        // 1.
        BuildControls(screen, sections[0]);
        for (int i = 1; i < sections.Length; i++)
        {
            // The card's own switches stay on the card; its look speed is here too, with its range.
            var shown = GameSettings.All.Where(s => s.Section == GameSettings.Sections[i] && !(s.Read != null && s.Kind == SettingKind.Switch)).ToList();
            // Ten rows fill a section; a fuller one draws its rows smaller so that all of them stay on the card.
            float fit = Math.Min(1f, RowsPerSection / (float)Math.Max(1, shown.Count));
            // With 12 settings fit is 10 / 12, about 0.83; with ten or fewer, or none, it is 1 and
            // the rows keep their full size.
            for (int row = 0; row < shown.Count; row++) screen.rows.Add(SettingRowOf(screen, sections[i], shown[row], row, fit));
        }

        var message = UiBuild.Label("Message", cardObj, "", Bottom, new Vector2(-140f, 80f), new Vector2(880f, 36f), 22f);
        message.Color = MenuArt.AccentBright;
        screen.message = message;
        // The question's two buttons sit under one node so that they can be shown and hidden
        // together. This bar and the display bar below have the same place and size, so only one
        // of them can be read at a time.
        var confirm = MenuWidgets.Node("Confirm", cardObj, Bottom, new Vector2(440f, 76f), new Vector2(280f, 44f));
        MenuWidgets.Button("Swap", confirm, "SWAP", new Vector2(0.5f, 0.5f), new Vector2(-70f, 0f), new Vector2(130f, 44f), screen.ConfirmSwap);
        MenuWidgets.Button("Keep", confirm, "KEEP", new Vector2(0.5f, 0.5f), new Vector2(70f, 0f), new Vector2(130f, 44f), screen.CancelSwap, MenuArt.CardSolid, negative: true);
        confirm.SetActive(false);
        screen.confirmBar = confirm;
        var display = MenuWidgets.Node("DisplayConfirm", cardObj, Bottom, new Vector2(440f, 76f), new Vector2(280f, 44f));
        MenuWidgets.Button("KeepMode", display, "KEEP", new Vector2(0.5f, 0.5f), new Vector2(-70f, 0f), new Vector2(130f, 44f), screen.KeepDisplay);
        MenuWidgets.Button("UndoMode", display, "UNDO", new Vector2(0.5f, 0.5f), new Vector2(70f, 0f), new Vector2(130f, 44f), screen.UndoDisplay, MenuArt.CardSolid, negative: true);
        display.SetActive(false);
        screen.displayBar = display;

        MenuWidgets.Button("Defaults", cardObj, "DEFAULTS", Bottom, new Vector2(-150f, 16f), new Vector2(260f, 54f), screen.RestoreSection, MenuArt.CardSolid);
        MenuWidgets.Button("Back", cardObj, "BACK", Bottom, new Vector2(150f, 16f), new Vector2(260f, 54f), screen.Close, negative: true);
        return panel;
    }

    static void BuildControls(SettingsScreen screen, SceneObject section)
    {
        var actions = Rebinding.Actions;
        int perColumn = (actions.Count + 1) / 2;
        for (int i = 0; i < actions.Count; i++)
        {
            int col = i / perColumn, line = i % perColumn;
            var a = actions[i];
            var row = MenuWidgets.Node("Bind_" + a.Id, section, Top, new Vector2(col == 0 ? -290f : 290f, -10f - line * 39f), new Vector2(560f, 36f));
            var label = UiBuild.Label("Label", row, a.Label, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(300f, 36f), 22f);
            label.Alignment = TextAlignment.Left;
            // A new BindRow is made in each pass, so the click handler below captures this row's
            // own object and BeginCapture learns which action to rebind.
            var bind = new BindRow { action = a };
            var button = MenuWidgets.Button("Key", row, "-", new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(230f, 34f), () => screen.BeginCapture(bind), MenuArt.CardSolid);
            // The button's own caption doubles as the key display; it starts as "-" and is kept in
            // the row so that the screen can rewrite it.
            bind.keyText = button.GetInChildren<Text>(true);
            if (bind.keyText != null) bind.keyText.FontSize = 20f;
            screen.bindRows.Add(bind);
        }
    }

    const int RowsPerSection = 10;

    static SettingRow SettingRowOf(SettingsScreen screen, SceneObject section, Setting s, int index, float fit)
    {
        // Rows are 40 apart, shrunk by fit. A row 36 high that shrinks about its middle loses 18 *
        // (1 - fit) at the top, and the last term lifts it by that much. At a fit of 0.8 the first
        // row is placed at -0.4, so its visible top stays at -4.
        var row = MenuWidgets.Node("Row_" + s.Name, section, Top, new Vector2(0f, -4f - index * 40f * fit + 18f * (1f - fit)), new Vector2(1040f, 36f));
        row.Transform.LocalScale = new Vector3(fit, fit, 1f);
        var label = UiBuild.Label("Label", row, s.Label, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(330f, 36f), 24f);
        label.Alignment = TextAlignment.Left;
        // Created before the controls because their listeners capture it; its toggle or slider is
        // filled in by the case that applies.
        var r = new SettingRow { setting = s };
        var value = UiBuild.Label("Value", row, "", new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(140f, 36f), 24f, bold: true);
        r.valueText = value;
        switch (s.Kind)
        {
            case SettingKind.Switch:
                {
                    var box = MenuWidgets.Node("Box", row, new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(34f, 34f));
                    box.Add<Image>(i => i.Color = new Color(0.85f, 0.86f, 0.88f));
                    var check = MenuWidgets.Node("Check", box, Vector2.Zero, new Vector2(22f, 22f));
                    var mark = check.Add<Image>(i => { i.Color = MenuArt.Accent; i.RaycastTarget = false; });
                    r.toggle = box.Add<Toggle>(t => t.Checkmark = mark);
                    r.toggle.OnValueChanged.AddListener(_ => { SoundHandler.Instance?.OnButtonClickPositive(); screen.OnToggle(r); });
                    break;
                }
            case SettingKind.Choice:
                MenuWidgets.Button("Prev", row, "<", new Vector2(1f, 0.5f), new Vector2(-400f, 0f), new Vector2(60f, 36f), () => screen.OnCycle(r, -1), MenuArt.CardSolid);
                MenuWidgets.Button("Next", row, ">", new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(60f, 36f), () => screen.OnCycle(r, 1), MenuArt.CardSolid);
                // The value moves between the arrows. Counting leftwards from the row's right
                // edge, Next covers 170 to 230 and Prev 400 to 460, so a text from 234 to 396
                // leaves 4 units on either side.
                value.SceneObject.Get<UiRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-234f, 0f), new Vector2(162f, 36f));
                break;
            // Any kind other than Switch and Choice gets a slider over the setting's own Min and
            // Max. The range is set before the listener is added, so setting it up doesn't reach
            // OnSlider.
            default:
                {
                    var sliderObj = MenuWidgets.Node("Slider", row, new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(400f, 22f));
                    sliderObj.Add<Image>(i => i.Color = new Color(0.25f, 0.26f, 0.29f));
                    r.slider = sliderObj.Add<Slider>(x => { x.MinValue = s.Min; x.MaxValue = s.Max; x.FillColor = MenuArt.Accent; x.Color = new Color(0.25f, 0.26f, 0.29f); });
                    r.slider.OnValueChanged.AddListener(_ => screen.OnSlider(r));
                    // The range, shown under the label so the player knows where the ends are.
                    var range = UiBuild.Label("Range", row, s.RangeText, new Vector2(1f, 0.5f), new Vector2(-592f, 0f), new Vector2(120f, 24f), 16f);
                    range.Color = MenuArt.Muted;
                    range.Alignment = TextAlignment.Right;
                    break;
                }
        }
        return r;
    }
}
