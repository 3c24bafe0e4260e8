using System.Runtime.CompilerServices;

namespace Deadwave.Kits;

/// <summary>One advertisement on screen.</summary>
public sealed class AdShowing
{
    internal AdShowing(AdPlacement placement, IAdShowListener? listener)
    {
        Placement = placement;
        Listener = listener;
    }

    public AdPlacement Placement { get; }
    internal IAdShowListener? Listener { get; }

    /// <summary>Real seconds on screen (the game is usually frozen meanwhile).</summary>
    public float Elapsed { get; internal set; }

    public float Remaining => Math.Max(0f, Placement.Seconds - Elapsed);

    public bool SkipAvailable => Placement.CanSkip && Elapsed >= Placement.SkippableAfter;
}
