/*
 * Declares how the outcome of loading one placement's advertisement is reported.
 */
namespace Deadwave.Kits;

public enum AdLoadError { Unknown, NotInitialized, NoFill, InvalidPlacement }

public interface IAdLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, AdLoadError error, string message);
}
