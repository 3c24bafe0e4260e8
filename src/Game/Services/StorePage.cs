using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>The app's store page: a configured prefix followed by the application identifier.</summary>
public static class StorePage
{
    /// <summary>The store's app-page address prefix (a build setting).</summary>
    public static string Prefix { get; set; } = "https://store.deadwave.example/app?id=";

    /// <summary>The game's identifier with the store.</summary>
    public const string ApplicationId = "com.deadwave.game";

    public const string WindowTitle = "Deadwave";

    /// <summary>Hands the game's identifier and title to the host.</summary>
    public static void Register(GameEngine engine)
    {
        engine.Host.ApplicationId = ApplicationId;
        engine.Host.WindowTitle = WindowTitle;
    }

    /// <summary>The page's address; null (and one error) when the host was never given an identifier.</summary>
    public static string? Address(GameEngine engine)
    {
        if (string.IsNullOrEmpty(engine.Host.ApplicationId))
        {
            engine.Log.Error("the store page needs the application id, and none was registered with the host");
            return null;
        }
        return Prefix + Uri.EscapeDataString(engine.Host.ApplicationId);
    }
}
