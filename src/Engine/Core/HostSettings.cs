using System.Diagnostics;

namespace Deadwave.Engine;

/// <summary>
/// What the game hands the host beside its scenes: its identifier with the platform, the bot that --autoplay
/// starts, and how addresses are opened. The engine fills in nothing of its own; the game registers its values.
/// </summary>
public sealed class HostSettings
{
    readonly Log _log;

    internal HostSettings(Log log) => _log = log;

    /// <summary>The game's identifier with the platform (store pages); empty until the game registers it.</summary>
    public string ApplicationId { get; set; } = "";

    /// <summary>The window's title; the game registers its name.</summary>
    public string WindowTitle { get; set; } = "";

    /// <summary>The window's icon as RGBA bytes, row by row from the top, and its side in pixels; null for none.</summary>
    public (int Size, byte[] Rgba)? Icon { get; set; }

    /// <summary>The player's display wishes (frame counter, frame cap, vertical sync) for the window host.</summary>
    public DisplayPreferences Display { get; } = new();

    /// <summary>Starts the game's bot for --autoplay; null when the game has none.</summary>
    public Action<GameEngine>? Autoplay { get; set; }

    /// <summary>The skill the run asked of the bot (--bot-skill): "perfect" or "human".</summary>
    public string BotSkill { get; set; } = "perfect";

    /// <summary>Told of every line typed into the window's console before it runs (a journal keeps them).</summary>
    public Action<string>? ConsoleLineTyped { get; set; }

    /// <summary>Hands an http(s) address to the system's opener. Replaced in tests and headless runs.</summary>
    public Action<Uri> UrlOpener { get; set; } = SystemOpener;

    /// <summary>Opens an address; only absolute http and https addresses are passed on.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Error($"refused to open \"{url}\": only http and https addresses are opened");
            return false;
        }
        _log.Info($"opening {uri.AbsoluteUri}");
        try { UrlOpener(uri); }
        catch (Exception e) { _log.Warning($"could not open {uri.AbsoluteUri}: {e.Message}"); }
        return true;
    }

    static void SystemOpener(Uri uri)
    {
        // The address goes to the opener as one argument; no shell sees it.
        var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        using var p = Process.Start(psi);
    }
}
