using Deadwave.Engine;

namespace Deadwave.Game;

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
