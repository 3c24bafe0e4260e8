/*
 * Creates the pieces of a user interface as scene objects with their layout and drawing components
 * already set. Canvas makes a root in a scene, and the other helpers hang nodes, panels, labels
 * and buttons under a given parent, so a tree is built from the top down. Label and Button each
 * have a shorter overload that anchors to the parent's centre.
 */
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>Small helpers that build the game's widget trees in code.</summary>
internal static class UiBuild
{
    public static readonly Color PanelColor = new(0.06f, 0.07f, 0.09f, 0.88f);
    public static readonly Color ButtonColor = new(0.78f, 0.16f, 0.12f);
    public static readonly Color TextColor = new(0.95f, 0.95f, 0.92f);

    public static SceneObject Canvas(Scene scene, string name, int sortOrder)
    {
        var o = scene.Create(name);
        o.Add<Canvas>(c => c.SortOrder = sortOrder);
        // Unlike the other helpers, this one needs the scene, since a root has no parent to attach
        // to.
        o.Add<UiRect>().Stretch();
        return o;
    }

    public static SceneObject Node(string name, SceneObject parent)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Add<UiRect>().Stretch();
        return o;
    }

    /// <summary>A full-screen (or inset) panel, hidden unless <paramref name="active"/>.</summary>
    public static SceneObject Panel(string name, SceneObject parent, bool active = false, Color? color = null, float inset = 0f)
    {
        // A panel starts hidden by default, so the caller has to activate it or pass active.
        var o = new SceneObject(name, parent.Transform);
        o.Add<UiRect>().Stretch(inset, inset, inset, inset);
        // A Color cannot be a constant default for a parameter, so null stands for PanelColor.
        o.Add<Image>(i => i.Color = color ?? PanelColor);
        o.SetActive(active);
        return o;
    }

    public static Text Label(string name, SceneObject parent, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 28f, bool bold = false)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Add<UiRect>().Place(anchor, position, size);
        // Returns the Text component, not the object, so the caller can keep it and change the
        // value later.
        return o.Add<Text>(t => { t.Value = value; t.FontSize = fontSize; t.Bold = bold; t.Color = TextColor; });
    }

    public static Text Label(string name, SceneObject parent, string value, Vector2 position, Vector2 size, float fontSize = 28f, bool bold = false) =>
        Label(name, parent, value, new Vector2(0.5f, 0.5f), position, size, fontSize, bold);

    public static SceneObject Button(string name, SceneObject parent, string label, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Add<UiRect>().Place(anchor, position, size);
        o.Add<Image>(i => i.Color = ButtonColor);
        o.Add<Button>(b => b.OnClick.AddListener(onClick));
        var t = new SceneObject("Text", o.Transform);
        t.Add<UiRect>().Stretch();
        // The caption follows the button's height, not its width: a height of 60 gives a font size
        // of 25.2. A long label therefore needs a wider button.
        t.Add<Text>(x => { x.Value = label; x.FontSize = size.Y * 0.42f; x.Bold = true; x.Color = TextColor; });
        return o;
    }

    public static SceneObject Button(string name, SceneObject parent, string label, Vector2 position, Vector2 size, Action onClick) =>
        Button(name, parent, label, new Vector2(0.5f, 0.5f), position, size, onClick);
}
