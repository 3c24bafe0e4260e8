namespace Deadwave.Kits;

/// <summary>Where the banner sits on the screen.</summary>
public enum BannerPosition { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }

/// <summary>How a shown advertisement ended: skipped, watched to the end, or anything else.</summary>
public enum AdCompletion { Skipped, Completed, Failed }

public enum AdInitError { Unknown, InvalidArgument, AlreadyInitialized }

public enum AdLoadError { Unknown, NotInitialized, NoFill, InvalidPlacement }

public enum AdShowError { Unknown, NotInitialized, NotReady, AlreadyShowing, InvalidPlacement }

public interface IAdInitListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(AdInitError error, string message);
}

public interface IAdLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, AdLoadError error, string message);
}

public interface IAdShowListener
{
    void OnShowFailure(string placementId, AdShowError error, string message);
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, AdCompletion completion);
}

/// <summary>A placement the network serves: its kind, how long it runs and when it may be skipped.</summary>
public sealed record AdPlacement(string Id, AdKind Kind, float Seconds, float SkippableAfter)
{
    public bool CanSkip => SkippableAfter >= 0f;
}

public enum AdKind { Banner, Interstitial, Rewarded }
