namespace Deadwave.Kits;

/// <summary>How a shown advertisement ended: skipped, watched to the end, or anything else.</summary>
public enum AdCompletion { Skipped, Completed, Failed }

public enum AdShowError { Unknown, NotInitialized, NotReady, AlreadyShowing, InvalidPlacement }

public interface IAdShowListener
{
    void OnShowFailure(string placementId, AdShowError error, string message);
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, AdCompletion completion);
}
