using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// Ties the soldier framework to the level: the wave spawner's wiring of each new soldier (drop marks, aim
/// target, patrol points) and the drops a soldier leaves at death.
/// </summary>
public static class SoldierBindings
{
    /// <summary>Subscribes the drops to the soldiers of <paramref name="engine"/>; installing twice changes nothing.</summary>
    public static void Install(GameEngine engine)
    {
        var events = GameEvents.Of(engine);
        events.SoldierDown -= Drop;
        events.SoldierDown += Drop;
    }

    static Log Log => GameEngine.Current.Log;

    /// <summary>A freshly spawned soldier, the <paramref name="i"/>th of its wave, with <paramref name="k"/> kills made.</summary>
    public static void WireSoldier(EnemySpawner spawner, SceneObject enemy, int i, int k)
    {
        var health = enemy.Get<SoldierHealth>();
        var controller = enemy.Get<StateController>();
        if (health == null || controller == null)
        {
            Log.Error($"scene requirement: soldier template '{enemy.Name}' lacks a soldier health or state controller");
            return;
        }
        if (i % 2 == 0 && k != 0 && k % 5 != 0)
        {
            health.dropPickup = true;
            health.dropGun = false;
        }
        if (EnemySpawner.once && k == 0)
        {
            Log.Debug("Done Gun ");
            if (EnemySpawner.gunPickIndex >= 4) EnemySpawner.gunPickIndex = 0;
            health.dropGun = true;
            health.dropPickup = false;
            EnemySpawner.once = false;
        }
        if (spawner._player != null) controller.aimTarget = spawner._player.Transform;
        else Log.Error($"scene requirement: EnemySpawner on '{spawner.Transform.Path}' has no _player for its soldiers to aim at");
        if (controller.patrolWayPoints.Length < 3) controller.patrolWayPoints = new Transform?[3];
        for (int slot = 0; slot < 3; slot++) controller.patrolWayPoints[slot] = spawner.NextPatrolPoint();
    }

    /// <summary>What a soldier leaves where it fell, by the kill count before its own kill is counted.</summary>
    public static void Drop(SoldierHealth soldier)
    {
        int k = GameController.Instance?._killedEnemies ?? 0;
        var rand = GameEngine.Current.Random;
        var at = soldier.Transform.Position + new Vector3(0f, 1.1f, 0f);
        if (soldier.dropPickup && k % 4 != 0 && soldier.pickupTemplates.Length > 0)
            soldier.pickupTemplates[AllButLast(rand, soldier.pickupTemplates.Length)].Spawn(at, Quaternion.Identity);
        var guns = soldier.gunPickupTemplates;
        bool gunDropped = false;
        if (k == 0)
        {
            if (guns.Length > 0) guns[AllButLast(rand, guns.Length)].Spawn(at, Quaternion.Identity);
            gunDropped = true;
        }
        else if (k % 4 == 0)
        {
            int g = EnemySpawner.gunPickIndex;
            // A soldier given fewer gun pickups than the four in turn drops none rather than failing its death.
            if (g < guns.Length) guns[g].Spawn(at, Quaternion.Identity);
            else Log.Error($"soldier '{soldier.Name}' has {guns.Length} gun pickups, none for number {g}");
            gunDropped = true;
        }
        if (gunDropped)
        {
            EnemySpawner.gunPickIndex++;
            Log.Debug("Done Gun ");
            if (EnemySpawner.gunPickIndex >= 4) EnemySpawner.gunPickIndex = 0;
        }
        if (k % 2 == 0 && soldier.pickupObjects.Length > 0)
            soldier.pickupObjects[AllButLast(rand, soldier.pickupObjects.Length)].SetActive(true);
    }

    /// <summary>A pick among all but the last of a list (the one entry of a single-entry list).</summary>
    static int AllButLast(Rand rand, int count) => count <= 1 ? 0 : rand.Range(0, count - 1);
}
