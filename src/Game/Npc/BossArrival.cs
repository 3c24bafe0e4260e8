using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// The boss that closes a chapter's last level: when one kill short of the target, it comes in out of the
/// player's sight, and the zombies still about sink back into the ground, so the last kill is the boss.
/// </summary>
public class BossArrival : Behaviour
{
    public Template? bossTemplate;
    /// <summary>Kills short of the level's target at which the boss comes (1: the boss is the last kill).</summary>
    public int killsShort = 1;
    public SceneObject? banner;
    public float bannerSeconds = 2.5f;

    public SceneObject? boss;
    public bool arrived;

    protected override void OnStart()
    {
        if (bossTemplate == null) Log.Error($"scene requirement: BossArrival on '{Transform.Path}' has no boss template");
    }

    protected override void OnFrame()
    {
        if (arrived || bossTemplate == null) return;
        var gc = GameController.Instance;
        if (gc == null || gc.totalEnemies <= 0 || gc._killedEnemies < gc.totalEnemies - killsShort) return;
        Arrive();
    }

    /// <summary>Brings the boss in now and sends the other zombies away.</summary>
    public void Arrive()
    {
        if (arrived || bossTemplate == null) return;
        arrived = true;
        // No wave comes after the boss, not even one its last kills had already called up.
        if (EnemySpawner.Instance is { } spawner)
        {
            spawner.waveNo = int.MaxValue;
            spawner.ClearPool();
        }
        var registry = NpcRegistry.Find();
        if (registry != null)
        {
            var npcs = registry.Npcs;
            for (int i = npcs.Count - 1; i >= 0; i--)
                if (npcs[i] is AI ai && !ai.IsDestroyed && ai.Enabled && ai.factionNum != 1) ai.Burrow();
        }
        var points = EnemySpawner.Instance?._spawnPoints;
        var at = points != null && points.Transform.ChildCount > 0 ? points.Transform.GetChild(0).Position : Transform.Position;
        boss = bossTemplate.Spawn(at, Quaternion.Identity);
        if (banner != null)
        {
            banner.SetActive(true);
            CallLater(nameof(HideBanner), bannerSeconds);
        }
        Log.Info("The boss is coming");
    }

    public void HideBanner() => banner?.SetActive(false);
}
