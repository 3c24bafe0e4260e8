using System.Collections;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The NPC kit's spawner: creates NPCs from a template at its own position, a few at a time, and sets each up to
/// run its route from the group's first waypoint (or to hunt the player) before starting its spawn routine.
/// </summary>
public sealed class NpcSpawner : Behaviour
{
    public Template? npcTemplate;
    public int spawnAmount = 1;
    public float spawnDelay = 1f;
    public bool huntPlayer;
    public WaypointGroup? waypointGroup;
    public int firstWaypoint = 1;
    public bool spawnOnStart = true;

    public readonly List<SceneObject> spawned = new();

    protected override void OnStart()
    {
        if (npcTemplate == null) { Log.Error($"NPC spawner '{Transform.Path}' has no NPC template"); return; }
        if (spawnOnStart) StartRoutine(SpawnAll(), "SpawnAll");
    }

    IEnumerator SpawnAll()
    {
        for (int i = 0; i < spawnAmount; i++)
        {
            SpawnOne();
            if (i + 1 < spawnAmount) yield return Wait.Seconds(spawnDelay);
        }
    }

    /// <summary>Creates one NPC here; null (and one error) when the template has no NPC behaviour.</summary>
    public SceneObject? SpawnOne()
    {
        if (npcTemplate == null) return null;
        var npc = npcTemplate.Spawn(Transform.Position, Transform.Rotation);
        var mind = npc.Get<NpcMind>();
        if (mind == null)
        {
            Log.Error($"NPC spawner '{Transform.Path}': template '{npcTemplate.Name}' has no NPC behaviour");
            return npc;
        }
        spawned.Add(npc);
        mind.SpawnedBy(this);
        return npc;
    }
}
