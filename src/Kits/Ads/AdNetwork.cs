using System.Runtime.CompilerServices;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The advertising network client, as an offline stand-in: it is initialised once per run with a game id and
/// a test flag, loads and shows banner, interstitial and rewarded placements, and shows an advertisement as a
/// full-screen panel of its own with a countdown, a skip button where the placement allows it, and a close.
/// Listener calls arrive on the game's thread, from the next frame on, as a real client delivers them.
/// Like a real network it decides what it fills: no interstitial for a player who has not yet won a level, and
/// at most one interstitial in any <see cref="InterstitialCapSeconds"/>; a request it does not fill ends at once
/// as skipped. An advertisement on screen owns the input (see <see cref="AdInputHold"/>): Esc, the pad's B and
/// its close button end it, early as skipped. Headless runs complete an advertisement after its duration; the
/// "ad" console command ends one otherwise.
/// </summary>
[SharedWhenCopied]
public sealed class AdNetwork
{
    static readonly ConditionalWeakTable<GameEngine, AdNetwork> s_networks = new();

    readonly GameEngine _engine;
    readonly Queue<Action> _pending = new();
    readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    readonly Dictionary<string, AdPlacement> _placements = new(StringComparer.Ordinal);
    AdNetworkDriver? _driver;
    AdInputHold? _hold;
    double _lastInterstitialAt = double.NegativeInfinity;

    AdNetwork(GameEngine engine)
    {
        _engine = engine;
        AddPlacement(new AdPlacement("bannerAds", AdKind.Banner, 0f, -1f));
        AddPlacement(new AdPlacement("Android_Interstitial", AdKind.Interstitial, 5f, 2f));
        AddPlacement(new AdPlacement("Android_Rewarded", AdKind.Rewarded, 15f, -1f));
    }

    /// <summary>The network client of the running engine.</summary>
    public static AdNetwork Current => s_networks.GetValue(GameEngine.Current, static e => new AdNetwork(e));

    public bool IsInitialized { get; private set; }
    public bool IsInitializing { get; private set; }
    public bool IsSupported => true;
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }

    /// <summary>The advertisement on screen, or null.</summary>
    public AdShowing? Showing { get; private set; }

    public BannerPosition BannerPosition { get; private set; } = BannerPosition.TopCenter;
    public bool BannerVisible { get; private set; }
    public string? BannerPlacement { get; private set; }

    /// <summary>Every show request this run, by placement id (tests and summaries read it).</summary>
    public List<string> ShowRequests { get; } = new();

    /// <summary>Every advertisement that went on screen this run, by placement id.</summary>
    public List<string> Shown { get; } = new();

    /// <summary>
    /// What the game tells the network of its player: whether they have won a level yet. A new player is shown
    /// no interstitial. Unset, every player counts as known.
    /// </summary>
    public Func<bool>? PlayerHasWon { get; set; }

    /// <summary>Real seconds after an interstitial in which the network fills no other.</summary>
    public float InterstitialCapSeconds { get; set; } = 180f;

    public IReadOnlyDictionary<string, AdPlacement> Placements => _placements;

    /// <summary>Consent records the game has sent this run, in order: (category, entry, value).</summary>
    public List<(string Category, string Key, string Value)> ConsentRecords { get; } = new();

    /// <summary>Records the player's consent under a category ("gdpr", "privacy"); kept in memory, sent nowhere.</summary>
    public void SetConsent(string category, string key, string value)
    {
        ConsentRecords.Add((category, key, value));
        _engine.Log.Info($"ad network: consent {category}.{key} = {value}");
    }

    public void AddPlacement(AdPlacement placement) => _placements[placement.Id] = placement;

    public bool IsLoaded(string placementId) => _loaded.Contains(placementId);

    public void Initialize(string gameId, bool testMode, IAdInitListener? listener)
    {
        if (IsInitialized || IsInitializing)
        {
            _engine.Log.Warning("ad network: already initialised; the second request is refused");
            return;
        }
        if (string.IsNullOrWhiteSpace(gameId))
        {
            Post(() => listener?.OnInitializationFailed(AdInitError.InvalidArgument, "the game id is empty"));
            return;
        }
        IsInitializing = true;
        GameId = gameId;
        TestMode = testMode;
        EnsureDriver();
        Post(() =>
        {
            IsInitializing = false;
            IsInitialized = true;
            // The network keeps the first rewarded video ready by itself; the game loads each one after that.
            foreach (var p in _placements.Values)
                if (p.Kind == AdKind.Rewarded) _loaded.Add(p.Id);
            _engine.Log.Info($"ad network: initialised for game {gameId}{(testMode ? " (test mode)" : "")}");
            listener?.OnInitializationComplete();
        });
    }

    public void Load(string placementId, IAdLoadListener? listener) =>
        Load(placementId, id => listener?.OnAdLoaded(id), (id, err, msg) => listener?.OnAdFailedToLoad(id, err, msg));

    public void Load(string placementId, Action<string>? loaded, Action<string, AdLoadError, string>? failed)
    {
        Post(() =>
        {
            if (!IsInitialized) { failed?.Invoke(placementId, AdLoadError.NotInitialized, "the ad network is not initialised"); return; }
            if (!_placements.ContainsKey(placementId)) { failed?.Invoke(placementId, AdLoadError.InvalidPlacement, $"no placement \"{placementId}\""); return; }
            _loaded.Add(placementId);
            loaded?.Invoke(placementId);
        });
    }

    /// <summary>Shows a loaded interstitial or rewarded placement; one that is not ready fails quietly to the listener.</summary>
    public void Show(string placementId, IAdShowListener? listener)
    {
        ShowRequests.Add(placementId);
        AdShowError? error = null;
        string message = "";
        if (!IsInitialized) { error = AdShowError.NotInitialized; message = "the ad network is not initialised"; }
        else if (!_placements.TryGetValue(placementId, out var p) || p.Kind == AdKind.Banner) { error = AdShowError.InvalidPlacement; message = $"\"{placementId}\" is not a full-screen placement"; }
        else if (!_loaded.Contains(placementId)) { error = AdShowError.NotReady; message = $"\"{placementId}\" is not loaded"; }
        else if (Showing != null) { error = AdShowError.AlreadyShowing; message = $"\"{Showing.Placement.Id}\" is showing"; }
        if (error != null)
        {
            var e = error.Value;
            Post(() => listener?.OnShowFailure(placementId, e, message));
            return;
        }
        var placement = _placements[placementId];
        if (placement.Kind == AdKind.Interstitial && NoFill() is { } reason)
        {
            // Not filled: nothing shows and the request ends as skipped, which a game answers by loading the next.
            _engine.Log.Info($"ad network: \"{placementId}\" not filled ({reason}); ends as skipped");
            Post(() => listener?.OnShowComplete(placementId, AdCompletion.Skipped));
            return;
        }
        // A shown advertisement is used up; the game loads the next one.
        _loaded.Remove(placementId);
        if (placement.Kind == AdKind.Interstitial) _lastInterstitialAt = _engine.Time.RealTime;
        Showing = new AdShowing(placement, listener);
        Shown.Add(placementId);
        EnsureDriver();
        _hold ??= new AdInputHold(_engine.Input);
        _engine.Input.Filter = _hold;
        _driver!.Open(Showing);
        listener?.OnShowStart(placementId);
    }

    string? NoFill()
    {
        if (PlayerHasWon != null && !PlayerHasWon()) return "a new player: none before a first won level";
        double since = _engine.Time.RealTime - _lastInterstitialAt;
        if (since < InterstitialCapSeconds)
            return $"one interstitial in {InterstitialCapSeconds:0} s, the last {since:0} s ago";
        return null;
    }

    /// <summary>Ends the advertisement on screen as completed, skipped or failed; false when none shows.</summary>
    public bool End(AdCompletion completion)
    {
        var s = Showing;
        if (s == null) return false;
        Showing = null;
        _driver?.Close();
        _engine.Log.Info($"ad network: \"{s.Placement.Id}\" {completion.ToString().ToLowerInvariant()}");
        s.Listener?.OnShowComplete(s.Placement.Id, completion);
        return true;
    }

    /// <summary>The skip button: only placements that allow it, and only once the skip point has passed.</summary>
    public bool Skip()
    {
        var s = Showing;
        if (s == null || !s.Placement.CanSkip || s.Elapsed < s.Placement.SkippableAfter) return false;
        return End(AdCompletion.Skipped);
    }

    /// <summary>
    /// The close button, Esc and the pad's B: an advertisement closed before its end ends as skipped (a rewarded
    /// video then pays nothing), one that has run out as completed. False when none shows.
    /// </summary>
    public bool CloseButton()
    {
        var s = Showing;
        if (s == null) return false;
        return End(s.Remaining > 0f ? AdCompletion.Skipped : AdCompletion.Completed);
    }

    /// <summary>The input hold of the advertisement on screen (or of one just gone, until its keys are let go).</summary>
    internal AdInputHold? Hold => _hold;

    /// <summary>Gives the input back once no advertisement shows and nothing that was held under it still is.</summary>
    internal void ReleaseHoldIfDone()
    {
        if (_hold == null || Showing != null || _hold.AnythingHeld) return;
        if (_engine.Input.Filter == _hold) _engine.Input.Filter = null;
        _hold = null;
    }

    public void SetBannerPosition(BannerPosition position) => BannerPosition = position;

    public void ShowBanner(string placementId)
    {
        if (!_loaded.Contains(placementId)) return;
        BannerPlacement = placementId;
        BannerVisible = true;
        _driver?.RefreshBanner();
    }

    public void HideBanner()
    {
        BannerVisible = false;
        _driver?.RefreshBanner();
    }

    void Post(Action a)
    {
        EnsureDriver();
        _pending.Enqueue(a);
    }

    void EnsureDriver()
    {
        if (_driver != null && !_driver.IsDestroyed) return;
        var obj = new SceneObject("AdNetwork");
        _driver = obj.Add<AdNetworkDriver>(d => d.Network = this);
        _engine.Scenes.Survivors.Add(obj);
    }

    internal void DriverGone(AdNetworkDriver d)
    {
        if (_driver == d) _driver = null;
    }

    /// <summary>Frame work: deliver listener calls and run the countdown on real time.</summary>
    internal void Pump(float realDelta)
    {
        int n = _pending.Count;
        for (int i = 0; i < n; i++) _pending.Dequeue()();
        var s = Showing;
        if (s == null) return;
        s.Elapsed += realDelta;
        if (s.Remaining <= 0f && _engine.Headless) End(AdCompletion.Completed);
    }
}
