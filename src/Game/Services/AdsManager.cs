using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// The bridge to the advertising network: initialises it once per run, preloads a banner and an interstitial,
/// shows interstitials when the screens ask, and turns a fully watched rewarded video into a reward: cash in
/// the menu, a revive in a gameplay scene. Its object survives scene loads; the first one made is the one used.
/// </summary>
public class AdsManager : Behaviour, IAdInitListener, IAdLoadListener, IAdShowListener
{
    public static AdsManager? s_Instance { get => EngineRegistry.Get<AdsManager>(); set => EngineRegistry.Set(value); }
    public BannerPosition _bannerPosition = BannerPosition.TopCenter;
    public string m_GameID = "deadwave-desktop";
    public string m_BannerAdUnitId = "bannerAds";
    public string m_InterAdUnitId = "Android_Interstitial";
    public string m_RewardedAdUnitId = "Android_Rewarded";
    public bool m_TestMode;
    public int Reward_CashValue = 100;

    static AdNetwork Network => AdNetwork.Current;

    protected override void OnCreate()
    {
        if (s_Instance == null) s_Instance = this;
        Engine.Scenes.KeepAcrossLoads(SceneObject);
        // The network fills no interstitial for a new player: it learns from the game whether a level was won.
        var prefs = Engine.Prefs;
        Network.PlayerHasWon ??= () => HasWonALevel(prefs);
        InitializeAds();
    }

    /// <summary>Whether any chapter has a level opened beyond its first, that is, the player has won a level.</summary>
    public static bool HasWonALevel(Prefs prefs)
    {
        string prefix = GameControlData.Keys.UnlockedChapter;
        foreach (var (key, _, _) in prefs.Entries())
        {
            if (key.Length <= prefix.Length || !key.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var chapter = key.AsSpan(prefix.Length);
            bool digits = true;
            foreach (char c in chapter) digits &= char.IsAsciiDigit(c);
            if (digits && prefs.GetInt(key, 0) > 0) return true;
        }
        return false;
    }

    protected override void OnStart() => Network.SetBannerPosition(_bannerPosition);

    protected override void OnDestroy()
    {
        if (s_Instance == this) s_Instance = null;
    }

    public void InitializeAds()
    {
        if (!Network.IsInitialized && Network.IsSupported) Network.Initialize(m_GameID, m_TestMode, this);
    }

    public void OnInitializationComplete()
    {
        Log.Info("Ads initialization complete.");
        LoadBanner();
        LoadInterstitial();
    }

    public void OnInitializationFailed(AdInitError error, string message) { }

    public void LoadBanner() =>
        Network.Load(m_BannerAdUnitId, _ => Log.Info("Banner loaded"), (_, _, message) => Log.Info("Banner Error: " + message));

    public void ShowBannerAd() => Network.ShowBanner(m_BannerAdUnitId);

    public void HideBannerAd() => Network.HideBanner();

    public void LoadInterstitial() => Network.Load(m_InterAdUnitId, this);

    public void ShowInterstitialAd() => Network.Show(m_InterAdUnitId, this);

    public void LoadRewarded() => Network.Load(m_RewardedAdUnitId, this);

    public void ShowRewardedAd() => Network.Show(m_RewardedAdUnitId, this);

    public void OnShowComplete(string placementId, AdCompletion completion)
    {
        if (placementId == m_RewardedAdUnitId && completion == AdCompletion.Completed)
        {
            Video_Success();
            LoadRewarded();
        }
        if (placementId == m_InterAdUnitId && completion == AdCompletion.Completed) LoadInterstitial();
        if (placementId == m_InterAdUnitId && completion == AdCompletion.Skipped) LoadInterstitial();
    }

    public void Video_Success()
    {
        if (Engine.Scenes.Active.BuildIndex <= 0)
        {
            GameControlData.AddCash(Reward_CashValue);
            return;
        }
        SimplePlayerHealth.Instance?.Revived();
        Time.Scale = 1f;
        GamePlayUI.Instance?.OnRewardComplete();
        Log.Info("Revive Done !");
    }

    public void OnShowStart(string placementId) { }
    public void OnShowClick(string placementId) { }
    public void OnShowFailure(string placementId, AdShowError error, string message) { }
    public void OnAdLoaded(string placementId) { }
    public void OnAdFailedToLoad(string placementId, AdLoadError error, string message) { }
}
