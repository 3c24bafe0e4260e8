using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>
/// A panel on the sandbox showing one of every widget kind. Its button counts its own clicks in its label, so a
/// scripted "click SandboxUi/Panel/ClickButton" shows up in the next screenshot. F2 hides and shows the panel;
/// showing it frees the pointer for the mouse.
/// </summary>
public static class SandboxUi
{
    public const string ButtonPath = "SandboxUi/Panel/ClickButton";

    static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f); // opaque: the view behind must not show through
    static readonly Color Accent = new(0.8f, 0.2f, 0.15f);

    public static SceneObject Build(Scene scene)
    {
        var root = scene.Create("SandboxUi");
        root.Add<Canvas>(c => c.SortOrder = 10);
        root.Add<UiRect>().Stretch();
        root.Add<PanelSwitch>();

        // Top right under the auto-fire switch, and a little smaller, so the HUD's gun name and ammunition below it stay in view.
        var panel = Node("Panel", root, r => r.Place(new Vector2(1, 1), new Vector2(-12, -85), new Vector2(300, 420)));
        panel.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1f);
        panel.Add<Image>(i => i.Color = PanelColor);
        root.Get<PanelSwitch>()!.Panel = panel;

        Label(panel, "Title", "Widgets", 0, 28, bold: true);

        var button = Node("ClickButton", panel, r => r.Place(new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(270, 44)));
        button.Add<Image>(i => i.Color = Accent);
        var label = Label(button, "Text", "Click me", 0, 24, stretch: true);
        int clicks = 0;
        button.Add<Button>(b => b.OnClick.AddListener(() => label.Value = $"Clicked {++clicks}"));

        var toggle = Node("Toggle", panel, r => r.Place(new Vector2(0, 1), new Vector2(15, -102), new Vector2(270, 30)));
        toggle.Add<Toggle>(t => t.SetIsOnWithoutNotify(true));
        var toggleLabel = Node("Label", toggle, r => r.Stretch(40, 0, 0, 0));
        toggleLabel.Add<Text>(t => { t.Value = "Auto fire"; t.FontSize = 20; t.Alignment = TextAlignment.Left; });

        var sliderText = Label(panel, "SliderValue", "Sensitivity 3", -132, 20);
        var slider = Node("Slider", panel, r => r.Place(new Vector2(0.5f, 1), new Vector2(0, -168), new Vector2(270, 24)));
        slider.Add<Slider>(s =>
        {
            s.MinValue = 1; s.MaxValue = 10; s.WholeNumbers = true; s.SetValueWithoutNotify(3);
            s.OnValueChanged.AddListener(v => sliderText.Value = $"Sensitivity {v:0}");
        });

        var input = Node("NameField", panel, r => r.Place(new Vector2(0.5f, 1), new Vector2(0, -204), new Vector2(270, 36)));
        input.Add<Image>(i => i.Color = new Color(0.92f, 0.92f, 0.9f));
        input.Add<TextInput>(t => { t.Placeholder = "Player name"; t.CharacterLimit = 16; t.FontSize = 22; t.Color = Color.Clear; });

        var ring = Node("ReviveRing", panel, r => r.Place(new Vector2(0, 1), new Vector2(15, -250), new Vector2(60, 60)));
        ring.Add<Image>(i => { i.Color = Accent; i.FillMethod = FillMethod.Radial360; i.FillAmount = 0.7f; });
        var bar = Node("HealthBar", panel, r => r.Place(new Vector2(0, 1), new Vector2(95, -268), new Vector2(190, 22)));
        bar.Add<Image>(i => i.Color = new Color(0.2f, 0.2f, 0.2f));
        var fill = Node("Fill", bar, r => r.Stretch());
        fill.Add<Image>(i => { i.Color = new Color(0.2f, 0.8f, 0.3f); i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.6f; });

        // Three whole rows (28 high, 6 apart, 6 of padding): a list that cuts a row in half looks broken.
        var view = Node("List", panel, r => r.Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(270, 108)));
        var content = Node("Content", view, r => r.Stretch());
        content.Add<LayoutGroup>(g => { g.Spacing = new Vector2(0, 6); g.Padding = new Vector4(6, 6, 6, 6); });
        view.Add<ScrollArea>(s => s.Content = content.Transform);
        for (int i = 1; i <= 8; i++)
        {
            var item = Node("Item" + i, content, r => r.SizeDelta = new Vector2(0, 28));
            item.Add<Image>(x => x.Color = new Color(0.25f, 0.27f, 0.32f));
            item.Add<Button>();
            Label(item, "Text", "Level " + i, 0, 20, stretch: true);
        }
        return root;
    }

    static SceneObject Node(string name, SceneObject parent, Action<UiRect> place)
    {
        var o = new SceneObject(name, parent.Transform);
        place(o.Add<UiRect>());
        return o;
    }

    static Text Label(SceneObject parent, string name, string value, float y, float size, bool bold = false, bool stretch = false)
    {
        var o = Node(name, parent, r =>
        {
            if (stretch) r.Stretch();
            else r.Place(new Vector2(0.5f, 1), new Vector2(0, y - 8), new Vector2(270, size * 1.4f));
        });
        return o.Add<Text>(t => { t.Value = value; t.FontSize = size; t.Bold = bold; });
    }

    /// <summary>F2 shows and hides the panel; showing it frees the pointer.</summary>
    sealed class PanelSwitch : Behaviour
    {
        public SceneObject? Panel;

        protected override void OnFrame()
        {
            if (Panel == null || !Engine.Input.GetKeyDown(Key.F2)) return;
            bool show = !Panel.ActiveSelf;
            Panel.SetActive(show);
            if (show) Engine.Input.PointerLocked = false;
        }
    }
}
