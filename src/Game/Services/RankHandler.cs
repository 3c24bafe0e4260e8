/*
 * Both tab handlers run through ShowTab, which empties the list, records the chosen tab and has
 * the player's own row redraw itself from the stored lifetime totals.
 */
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>The ranking list: its two tabs clear the rows (no online service fills them) and set what the player's own row shows.</summary>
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
        // Null or another kind of record fails this match, leaving that row as it was.
        if (playerProfileData is PlayerDataKills own)
        {
            // Set before the refresh, because KillsData reads this flag to pick the score.
            own.showHeadShots = headShots;
            own.KillsData();
        }
    }

    void ClearRows()
    {
        // Looping over an array copy keeps the walk valid even if destroying a row changes
        // Children.
        if (viewContainer != null && viewContainer.Children.Count > 0)
            foreach (var c in viewContainer.Children.ToArray()) SceneObject.Destroy(c.SceneObject);
        playerRecords = new List<PlayerRecord>();
    }
}
