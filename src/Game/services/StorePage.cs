using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>The app's store page: a configured prefix followed by the application identifier.</summary>
public static class StorePage
{
    /// <summary>The store's app-page address prefix (a build setting).</summary>
    public static string Prefix = "https://store.deadwave.example/app?id=";

    public static string Address(GameEngine engine) => Prefix + Uri.EscapeDataString(engine.ApplicationId);
}
