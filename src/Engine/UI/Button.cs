using System.Numerics;

namespace Deadwave.Engine;

/// <summary>A push button: a click (pointer down and up on it, or Enter/Space while focused) raises <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable
{
    public Button() => OnClick = new UiEvent();

    public UiEvent OnClick { get; private set; }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        OnClick.OwnerButton = this;
    }

    protected internal override void OnCopied()
    {
        base.OnCopied();
        OnClick = OnClick.Copy();
    }

    internal override void Click(Vector2 at)
    {
        if (!IsUsable) return;
        OnClick.Invoke();
    }
}
