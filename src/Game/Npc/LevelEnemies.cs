using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// Sits on a level's object group: when the level is shown, the wave spawner takes this level's mix of enemy
/// templates, so each level of a chapter can bring its own kinds.
/// </summary>
public class LevelEnemies : Behaviour
{
    public Template[] enemyTemplates = Array.Empty<Template>();

    protected override void OnActivate()
    {
        if (enemyTemplates.Length == 0) return;
        var spawner = SceneObject.FindComponent<EnemySpawner>();
        if (spawner == null)
        {
            Log.Error($"scene requirement: level group '{Transform.Path}' has enemy templates but the scene has no EnemySpawner");
            return;
        }
        spawner.EnemyTemplates = enemyTemplates;
        spawner.PreparePool();
    }
}
