using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>One setting's widgets on the settings screen: a slider with its value, a toggle, or a choice with its name.</summary>
public sealed class SettingRow
{
    public required Setting setting;
    public Slider? slider;
    public Toggle? toggle;
    public Text? valueText;
}
