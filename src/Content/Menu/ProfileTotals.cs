using System.Globalization;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>The player's stored totals on the profile: lifetime kills and head shots of every enemy, and levels won.</summary>
public sealed class ProfileTotals : Behaviour
{
    public Text? text;

    protected override void OnFrame()
    {
        if (text == null) return;
        var p = Engine.Prefs;
        string v = "KILLS " + LifetimeTotals.Kills(p).ToString(CultureInfo.InvariantCulture)
            + "   HEADSHOTS " + LifetimeTotals.HeadShots(p).ToString(CultureInfo.InvariantCulture)
            + "   LEVELS WON " + LevelsWon(p).ToString(CultureInfo.InvariantCulture);
        if (text.Value != v) text.Value = v;
    }

    /// <summary>Levels opened beyond each chapter's first, which is what winning levels does.</summary>
    public static int LevelsWon(Prefs p)
    {
        int won = 0;
        for (int c = 0; c < GameContent.ChapterCount; c++)
            won += Math.Max(0, p.GetInt(MenuScene.UnlockedChapterKey + c.ToString(CultureInfo.InvariantCulture), 0));
        return won;
    }
}
