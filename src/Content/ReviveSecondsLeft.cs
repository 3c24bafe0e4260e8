using System.Globalization;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>Writes the revive offer's seconds left into its label (the countdown runs on real time).</summary>
public sealed class ReviveSecondsLeft : Behaviour
{
    public Text? label;

    protected override void OnFrame()
    {
        var ui = GamePlayUI.Instance;
        if (label == null || ui == null) return;
        // The offer's value drops 0.07 each tenth of a second: 0.7 a second.
        int seconds = (int)MathF.Ceiling(MathF.Max(0f, ui._reviveTimer) / 0.7f);
        label.Value = seconds.ToString(CultureInfo.InvariantCulture);
    }
}
