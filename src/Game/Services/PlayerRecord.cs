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

/// <summary>The player's own row on the kills board: shows the stored name at once and again after 2 s.</summary>
public class PlayerDataKills : PlayerRecord
{
    public PlayFabHandler? playFabHandler;

    protected override void OnActivate()
    {
        playFabHandler = PlayFabHandler.Instance;
        KillsData();
        CallLater(nameof(KillsData), 2f);
    }

    public void KillsData()
    {
        if (nameText != null) nameText.Value = Engine.Prefs.GetString(StartSelection.NameKey, "");
    }
}
