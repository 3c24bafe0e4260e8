namespace Deadwave.Engine;

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    internal readonly List<Toggle> Members = new();
    internal bool Releasing;

    /// <summary>When false, clicking the toggle that is on leaves it on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => Members;

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in Members) if (t.IsOn) return t;
            return null;
        }
    }

    internal void TurnedOn(Toggle on)
    {
        Releasing = true;
        try
        {
            foreach (var t in Members.ToArray()) if (t != on && t.IsOn) t.IsOn = false;
        }
        finally { Releasing = false; }
    }
}
