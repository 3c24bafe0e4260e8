using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>The gun description fades back in after paging (paging makes it transparent).</summary>
public sealed class DescriptionFade : Behaviour
{
    public Text? text;

    protected override void OnFrame()
    {
        if (text == null || text.Color.A >= 1f) return;
        text.Color = text.Color.WithAlpha(Math.Min(1f, text.Color.A + Time.RealDelta * 3f));
    }
}
