namespace Deadwave.Kits;

/// <summary>A placement the network serves: its kind, how long it runs and when it may be skipped.</summary>
public sealed record AdPlacement(string Id, AdKind Kind, float Seconds, float SkippableAfter)
{
    public bool CanSkip => SkippableAfter >= 0f;
}

public enum AdKind { Banner, Interstitial, Rewarded }
