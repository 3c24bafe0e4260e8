using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// A zombie arena's content checks at scene start, each a single error naming the object at fault: a spawn
/// point off the walkable area, a waypoint group with no points, a zombie template that cannot be hurt.
/// </summary>
public sealed class ArenaChecks : Behaviour
{
    public SceneObject? spawnPoints;
    public SceneObject[] levelGroups = Array.Empty<SceneObject>();

    /// <summary>Problems found, for tests.</summary>
    public int problems;

    protected override void OnStart()
    {
        if (!Engine.Navigation.IsBaked)
        {
            Log.Error($"scene requirement: '{Engine.Scenes.Active.Name}' has no baked walkable area for its zombies");
            problems++;
        }
        else if (spawnPoints != null)
        {
            foreach (var p in spawnPoints.Transform.Children)
                if (!Engine.Navigation.IsOnArea(p.Position))
                {
                    var at = p.Position;
                    Log.Error($"spawn point '{p.Path}' at ({at.X:0.##}, {at.Y:0.##}, {at.Z:0.##}) is off the walkable area: zombies spawned there could not move");
                    problems++;
                }
        }
        foreach (var g in levelGroups)
            foreach (var wg in g.GetAllInChildren<WaypointGroup>(includeInactive: true))
                if (wg.wayPoints.Count == 0 && wg.Transform.ChildCount == 0)
                {
                    Log.Error($"waypoint group '{wg.Transform.Path}' has no waypoints");
                    problems++;
                }
        var seen = new HashSet<Template>();
        void Check(Template? t)
        {
            if (t != null && seen.Add(t) && !ZombieTemplates.Check(t, Log)) problems++;
        }
        var spawner = SceneObject.FindComponent<EnemySpawner>();
        if (spawner != null) foreach (var t in spawner.EnemyTemplates) Check(t);
        foreach (var g in levelGroups)
        {
            foreach (var le in g.GetAllInChildren<LevelEnemies>(includeInactive: true)) foreach (var t in le.enemyTemplates) Check(t);
            foreach (var b in g.GetAllInChildren<BossArrival>(includeInactive: true)) Check(b.bossTemplate);
        }
    }
}
