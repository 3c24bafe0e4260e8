using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>One action's row on the controls section: its key on a button that, clicked, waits for a new one.</summary>
public sealed class BindRow
{
    public required BindableAction action;
    public Text? keyText;
}
