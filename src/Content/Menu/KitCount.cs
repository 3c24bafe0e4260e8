using System.Globalization;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>How many of a kit the player holds, on its store card.</summary>
public sealed class KitCount : Behaviour
{
    public Text? text;
    public Func<int>? count;
    int _shown = -1;

    protected override void OnFrame()
    {
        if (text == null || count == null) return;
        int n = count();
        if (n == _shown) return;
        _shown = n;
        text.Value = "YOU HAVE " + n.ToString(CultureInfo.InvariantCulture);
    }
}
