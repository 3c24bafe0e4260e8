/*
 * Declares how the outcome of initializing the ad network is reported.
 */
namespace Deadwave.Kits;

public enum AdInitError { Unknown, InvalidArgument, AlreadyInitialized }

public interface IAdInitListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(AdInitError error, string message);
}
