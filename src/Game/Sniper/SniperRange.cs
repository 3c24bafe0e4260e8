using System.Globalization;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The sniper view's own score keeper: keeps a few targets standing at its spawn points, counts the kills that
/// the NPC damage routine reports when no level controller is in the scene, and brings a new target out a few
/// seconds after each kill.
/// </summary>
public class SniperRange : Behaviour
{
    public static SniperRange? Instance { get => EngineRegistry.Get<SniperRange>(); set => EngineRegistry.Set(value); }

    public Template? target;
    public SceneObject? spawnPoints;
    public int standing = 4;
    public float respawnSeconds = 3f;
    public Text? killsText;
    public Text? shotsText;

    public int kills;

    CameraMoveController? _rifle;
    int _lastShots = -1;

    protected override void OnStart()
    {
        Instance = this;
        SceneChecks.Require(this, target, nameof(target));
        if (SceneChecks.Require(this, spawnPoints, nameof(spawnPoints)) && spawnPoints!.Transform.ChildCount == 0)
            Log.Error($"scene requirement: SniperRange on '{SceneObject.Transform.Path}' has no spawn points under '{spawnPoints.Transform.Path}'");
        _rifle = SceneObject.FindComponent<CameraMoveController>();
        int points = spawnPoints?.Transform.ChildCount ?? 0;
        for (int i = 0; i < Math.Min(standing, points); i++) SpawnAt(i);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void CountKill()
    {
        kills++;
        Refresh();
        CallLater(nameof(SpawnOne), respawnSeconds);
    }

    /// <summary>A new target at a spawn point drawn at random.</summary>
    public void SpawnOne()
    {
        int points = spawnPoints?.Transform.ChildCount ?? 0;
        if (points > 0) SpawnAt(Random.Range(0, points));
    }

    void SpawnAt(int index)
    {
        if (target == null || spawnPoints == null) return;
        var p = spawnPoints.Transform.GetChild(index);
        target.Spawn(p.Position, p.Rotation);
    }

    protected override void OnFrame()
    {
        int shots = _rifle?.bulletsFired ?? 0;
        if (shots != _lastShots) Refresh();
    }

    void Refresh()
    {
        _lastShots = _rifle?.bulletsFired ?? 0;
        if (killsText != null) killsText.Value = "KILLS " + kills.ToString(CultureInfo.InvariantCulture);
        if (shotsText != null) shotsText.Value = "SHOTS " + _lastShots.ToString(CultureInfo.InvariantCulture);
    }
}
