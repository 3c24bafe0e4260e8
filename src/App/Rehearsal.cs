using Deadwave.Content;
using Deadwave.Engine;

namespace Deadwave.App;

/// <summary>
/// A few seconds of play on a throwaway headless engine, run by the code warm-up while the menu is up: the sandbox
/// (physics, walkers, the gate, the gun), the first zombie level with a crowd, and a moment in each other chapter. The methods that a frame of play
/// calls most are then hot, and the runtime has compiled them in their final form before the player's first level
/// starts. Nothing of it is kept: its engine, preferences and log live in a folder of its own, removed at the end.
/// </summary>
internal static class Rehearsal
{
    const int Seed = 1;
    const int Zombies = 24;

    const string FolderPrefix = "deadwave-rehearsal-";

    public static void Run() => Run(Path.GetTempPath());

    /// <summary>Rehearses in a folder of its own under <paramref name="root"/>, clearing abandoned ones there first.</summary>
    public static void Run(string root)
    {
        RemoveStale(root);
        var dir = Path.Combine(root, FolderPrefix + Guid.NewGuid().ToString("N"));
        try
        {
            using var e = new GameEngine(new EngineSettings
            {
                Seed = Seed,
                ProgramName = GameContent.ProgramName,
                DataDirectory = dir,
                LogDirectory = dir,
                EchoLog = false,
                Headless = true,
            });
            e.Host.UrlOpener = _ => { };
            // Its log stays in its folder; what went wrong comes back to the game's log through the warm-up.
            string? firstError = null;
            e.Log.AddListener(l => { if (l.Level == LogLevel.Error) firstError ??= l.Text; });
            GameContent.Register(e);
            e.Scenes.LoadImmediately(0);
            e.StepSeconds(0.3f);
            Command(e, "scene Sandbox");
            e.StepSeconds(4f);
            Command(e, "scene Menu");
            e.StepSeconds(0.3f);
            Command(e, "level 0 0");
            e.StepSeconds(1f);
            Command(e, "skip");
            e.StepSeconds(0.5f);
            Command(e, "spawn " + Zombies.ToString(System.Globalization.CultureInfo.InvariantCulture));
            e.StepSeconds(4f);
            // A moment in each other chapter: its arena's navigation is baked into the process's cache and its
            // code is compiled, so the player's first load of it shows its first frame soon after the bar fills.
            for (int c = 1; c < GameContent.ChapterCount; c++)
            {
                Command(e, "scene Menu");
                e.StepSeconds(0.1f);
                Command(e, "level " + c.ToString(System.Globalization.CultureInfo.InvariantCulture) + " 0");
                e.StepSeconds(0.3f);
            }
            if (firstError != null) throw new InvalidOperationException($"rehearsal: {e.Log.ErrorCount} errors, the first: {firstError}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
        }
    }

    // A game closed while it rehearsed leaves its folder behind; one untouched for an hour is nobody's any more
    // (another copy of the game may be rehearsing in its own right now).
    static void RemoveStale(string root)
    {
        try
        {
            foreach (var d in Directory.EnumerateDirectories(root, FolderPrefix + "*"))
            {
                if (DateTime.UtcNow - Directory.GetLastWriteTimeUtc(d) < TimeSpan.FromHours(1)) continue;
                try { Directory.Delete(d, recursive: true); }
                catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
    }

    static void Command(GameEngine e, string line)
    {
        if (!e.Console.Execute(line)) throw new InvalidOperationException($"rehearsal: \"{line}\" failed");
    }
}
