using Deadwave.Engine;

namespace Deadwave.Game;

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
        if (nameText != null) nameText.Value = GameControlData.PlayerName;
        if (scoreText != null)
        {
            int score = showHeadShots ? LifetimeTotals.HeadShots(prefs) : LifetimeTotals.Kills(prefs);
            scoreText.Value = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
