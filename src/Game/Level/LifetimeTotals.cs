using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The player's lifetime kills and head shots of every enemy kind, kept beside the soldiers' own score keys
/// ("Kills" and "HeadShots", which count soldier points only and keep that meaning).
/// </summary>
public static class LifetimeTotals
{
    public const string KillsKey = "LifetimeKills";
    public const string HeadShotsKey = "LifetimeHeadShots";

    public static int Kills(Prefs prefs) => Math.Max(0, prefs.GetInt(KillsKey, 0));

    public static int HeadShots(Prefs prefs) => Math.Max(0, prefs.GetInt(HeadShotsKey, 0));

    internal static void AddKill(Prefs prefs) => Add(prefs, KillsKey);

    internal static void AddHeadShot(Prefs prefs) => Add(prefs, HeadShotsKey);

    // A count at its ceiling stays there rather than wrapping to a negative total.
    static void Add(Prefs prefs, string key)
    {
        int v = prefs.GetInt(key, 0);
        if (v < int.MaxValue) prefs.SetInt(key, Math.Max(0, v) + 1);
    }
}
