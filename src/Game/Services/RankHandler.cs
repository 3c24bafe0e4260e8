using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>The ranking list: its two tabs clear the rows; no online service fills them.</summary>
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

    public void ShowPlayerData1() => ClearRows();
    public void ShowPlayerData2() => ClearRows();

    void ClearRows()
    {
        if (viewContainer != null && viewContainer.Children.Count > 0)
            foreach (var c in viewContainer.Children.ToArray()) SceneObject.Destroy(c.SceneObject);
        playerRecords = new List<PlayerRecord>();
    }
}
