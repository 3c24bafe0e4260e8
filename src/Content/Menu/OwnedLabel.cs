using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>"OWNED" under a gun the player has, where the buy button would be.</summary>
public sealed class OwnedLabel : Behaviour
{
    public GunSelection? screen;
    public Text? label;

    protected override void OnFrame()
    {
        if (screen == null || label == null || screen._gunSpecs.Length == 0) return;
        bool owned = screen.ShownIsOwned;
        string v = owned ? (GameControlData.GunSelected == screen._gunIndex + 1 ? "OWNED · SELECTED" : "OWNED") : "";
        if (label.Value != v) label.Value = v;
    }
}
