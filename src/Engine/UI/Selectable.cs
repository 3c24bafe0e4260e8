namespace Deadwave.Engine;

/// <summary>Which look a control shows.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>A widget the player operates: interactable or not, with a tinted look per state.</summary>
public abstract class Selectable : Widget
{
    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.9f, 0.9f, 0.9f);
    public Color PressedColor { get; set; } = new(0.7f, 0.7f, 0.7f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>The graphic that shows the state tint; by default an image on the same object, else this control itself.</summary>
    public Widget? TargetGraphic { get; set; }

    public SelectionState State { get; internal set; }

    internal override bool IsControl => true;

    /// <summary>Interactable and on an active, enabled object.</summary>
    public bool IsUsable => Interactable && IsActiveAndEnabled;

    internal Widget LookGraphic
    {
        get
        {
            if (TargetGraphic != null) return TargetGraphic;
            var img = SceneObject.Get<Image>();
            return img != null ? img : this;
        }
    }

    internal Color StateTint => State switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>A pointer click (down and up on this control), or Enter/Space while focused.</summary>
    internal virtual void Click(System.Numerics.Vector2 at) { }

    internal virtual void PointerDown(System.Numerics.Vector2 at) { }
    internal virtual void PointerDrag(System.Numerics.Vector2 at) { }
    internal virtual void PointerUp() { }
    internal virtual bool TakesTextFocus => false;
    internal virtual void FocusLost() { }
}
