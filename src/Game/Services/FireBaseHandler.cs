using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The analytics facade. No backend is connected and nothing leaves the machine: each hook only notes the
/// event in the debug log, so a run's log shows what a backend would have been sent.
/// </summary>
public class FireBaseHandler : Behaviour
{
    public static FireBaseHandler? Analytics { get => EngineRegistry.Get<FireBaseHandler>(); set => EngineRegistry.Set(value); }

    protected override void OnStart() => Analytics = this;

    public void EventComplete(int LevelNo) => Note("level_complete", LevelNo.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void EventFail(int LevelNo) => Note("level_fail", LevelNo.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void InterstetialEvent(string Network) => Note("interstitial", Network);
    public void BannerEvent(string Network) => Note("banner", Network);
    public void RewardedEvent(string Network) => Note("rewarded", Network);
    public void PurchaseDoneEvent() => Note("purchase_done", "");
    public void PurchaseIntractedEvent() => Note("purchase_interacted", "");

    void Note(string name, string argument) => Log.Debug($"analytics: {name} {argument}".TrimEnd());
}
