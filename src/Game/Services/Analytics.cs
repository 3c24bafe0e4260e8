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

/// <summary>
/// The online ranking's login state and its two one-shot events. Nothing in the game raises them; there is
/// no online service behind them.
/// </summary>
public class PlayFabHandler : Behaviour
{
    public static PlayFabHandler? Instance { get => EngineRegistry.Get<PlayFabHandler>(); set => EngineRegistry.Set(value); }

    sealed class Events { public Action<bool>? login, friend; }
    static Events E => EngineRegistry.GetOrCreate<Events>();

    /// <summary>Informed once of the next login outcome; subscribing is safe from any thread.</summary>
    public static event Action<bool>? LoginEvent
    {
        add { var e = E; Swap(ref e.login, value, add: true); }
        remove { var e = E; Swap(ref e.login, value, add: false); }
    }

    public static event Action<bool>? FriendEvent
    {
        add { var e = E; Swap(ref e.friend, value, add: true); }
        remove { var e = E; Swap(ref e.friend, value, add: false); }
    }

    public bool IsLogedIn;
    public int loginTry;

    public sealed class PlayerData
    {
        public string Name = "";
        public string PlayFabId = "";
        public int Value;
        public string ValueName = "";
        public bool IsOnline;
        public string CountryCode = "";
    }

    protected override void OnCreate()
    {
        if (Instance == null) Instance = this;
    }

    public void OnLoginEvent(bool action)
    {
        Raise(ref E.login, action);
        IsLogedIn = action;
    }

    public void OnFriendEvent(bool action) => Raise(ref E.friend, action);

    // Take the subscribers and empty the list in one step, so each is informed once.
    static void Raise(ref Action<bool>? field, bool value) => Interlocked.Exchange(ref field, null)?.Invoke(value);

    static void Swap(ref Action<bool>? field, Action<bool>? value, bool add)
    {
        Action<bool>? seen, next;
        do
        {
            seen = Volatile.Read(ref field);
            next = add ? (Action<bool>?)Delegate.Combine(seen, value) : (Action<bool>?)Delegate.Remove(seen, value);
        }
        while (Interlocked.CompareExchange(ref field, next, seen) != seen);
    }
}

/// <summary>One row of the ranking: rank, name, score, flag and avatar.</summary>
public class PlayerRecord : Behaviour
{
    public Text? rankText, nameText, scoreText;
    public Image? falg, avatar;
}

/// <summary>The player's own row.</summary>
public class CurrentPlayerData : PlayerRecord
{
    public PlayFabHandler? playFabHandler;
}

/// <summary>
/// The player's own row on the board: shows the stored name at once and again after 2 s, with the player's
/// lifetime kills, or head shots while the head-shot tab is chosen.
/// </summary>
public class PlayerDataKills : PlayerRecord
{
    public PlayFabHandler? playFabHandler;

    protected override void OnActivate()
    {
        playFabHandler = PlayFabHandler.Instance;
        KillsData();
        CallLater(nameof(KillsData), 2f);
    }

    /// <summary>Set by the ranking's tabs: the row shows head shots instead of kills.</summary>
    public bool showHeadShots;

    public void KillsData()
    {
        var prefs = Engine.Prefs;
        if (nameText != null) nameText.Value = prefs.GetString(StartSelection.NameKey, "");
        if (scoreText != null)
        {
            int score = showHeadShots ? LifetimeTotals.HeadShots(prefs) : LifetimeTotals.Kills(prefs);
            scoreText.Value = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>The ranking list: its two tabs clear the rows; no online service fills them.</summary>
public class RankHandler : Behaviour
{
    public List<PlayerRecord> playerRecords = new();
    public PlayerRecord? playerProfileData;
    public SceneObject? rowTemplate;
    public Transform? viewContainer;
    public bool IsHeadshot, IsheadshotAvatr, istotalKillsAvatar;
    public Sprite? nullSprite;

    protected override void OnStart() => StartRoutine(Settle());

    static System.Collections.IEnumerator Settle()
    {
        yield return Wait.Seconds(1f);
    }

    public void ShowPlayerData1() => ShowTab(headShots: true);
    public void ShowPlayerData2() => ShowTab(headShots: false);

    void ShowTab(bool headShots)
    {
        ClearRows();
        IsHeadshot = headShots;
        if (playerProfileData is PlayerDataKills own)
        {
            own.showHeadShots = headShots;
            own.KillsData();
        }
    }

    void ClearRows()
    {
        if (viewContainer != null && viewContainer.Children.Count > 0)
            foreach (var c in viewContainer.Children.ToArray()) SceneObject.Destroy(c.SceneObject);
        playerRecords = new List<PlayerRecord>();
    }
}

/// <summary>The ranking's loading overlay: a turning icon that hides itself after 2 to 3.5 s.</summary>
public class LoadingRanks : Behaviour
{
    public Transform? loadingIcon;

    protected override void OnActivate() => CallLater(nameof(Hide), Random.Range(2f, 3.5f));

    protected override void OnFrame()
    {
        if (loadingIcon == null) return;
        loadingIcon.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, -70f * MathUtil.Deg2Rad * Time.Delta);
    }

    public void Hide() => SceneObject.SetActive(false);
}
