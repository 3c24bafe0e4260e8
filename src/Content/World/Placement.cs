using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// Puts world objects into an arena under a parent (a level group, an arena root): one call per object, at a
/// point on the ground. Heights are taken care of here, so arena code names only where things stand.
/// </summary>
public static class Placement
{
    /// <summary>
    /// The blast effects and the object pool a scene's explosives and grenades draw on, once per scene; the
    /// player's grenades burst as the game's grenade blast.
    /// </summary>
    public static void PlaceBlastSupport(SceneObject player, Scene scene)
    {
        if (!scene.AllObjects().Any(o => o.Get<ObjectPool>() != null))
            scene.Create("ObjectPool").Add<ObjectPool>();
        if (player.Get<BlastEffects>() == null)
            player.Add<BlastEffects>(b => b.explosionTemplate = WorldTemplates.Get(WorldTemplates.ExplosionPath));
        foreach (var thrower in player.GetAllInChildren<GrenadeThrower>(includeInactive: true))
            thrower.blastTemplate ??= WorldTemplates.Get(WorldTemplates.GrenadeBlastPath);
    }

    static SceneObject At(string path, Transform parent, Vector3 ground, float lift, float yaw)
    {
        var obj = WorldTemplates.Get(path).Build();
        obj.Transform.SetParent(parent, keepWorld: false);
        obj.Transform.Position = ground + new Vector3(0f, lift, 0f);
        obj.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        return obj;
    }

    /// <summary>A red explosive barrel standing at <paramref name="position"/> (on the ground).</summary>
    public static ExplosiveProp PlaceBarrel(SceneObject parent, Vector3 position, float yaw = 0f) =>
        At(WorldTemplates.BarrelPath, parent.Transform, position, 0.45f, yaw).Get<ExplosiveProp>()!;

    public static ExplosiveProp PlaceGasTank(SceneObject parent, Vector3 position, float yaw = 0f) =>
        At(WorldTemplates.GasTankPath, parent.Transform, position, 0.5f, yaw).Get<ExplosiveProp>()!;

    /// <summary>A fuel can: carries a chain reaction from one explosive to the next.</summary>
    public static ExplosiveObject PlaceFuelCan(SceneObject parent, Vector3 position, float yaw = 0f) =>
        At(WorldTemplates.FuelCanPath, parent.Transform, position, 0.23f, yaw).Get<ExplosiveObject>()!;

    /// <summary>A pickup floating at chest height; <paramref name="lifetime"/> in seconds (0 keeps it until taken).</summary>
    public static HealthPickup PlaceHealthPickup(SceneObject parent, Vector3 position, PickUpType type = PickUpType.Health, int weaponSlot = 1, int lifetime = 0)
    {
        string path = type switch
        {
            PickUpType.Health => WorldTemplates.HealthPickupPath,
            PickUpType.Gernade => WorldTemplates.GrenadePickupPath,
            _ => WorldTemplates.GunPickupPathPrefix + Math.Clamp(weaponSlot, 1, WorldTemplates.GunPickupCount).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        var pickup = At(path, parent.Transform, position, 0.8f, 0f).Get<HealthPickup>()!;
        // Placed pickups wait for the player; dropped ones keep their few seconds.
        pickup.TimeToDestroy = lifetime;
        return pickup;
    }

    static readonly Material s_water = new(new Color(0.1f, 0.3f, 0.42f, 0.72f), null, "Water") { Transparent = true, Emission = new Color(0.01f, 0.04f, 0.06f) };

    /// <summary>
    /// A pool of deep water <paramref name="size"/> metres across (x, z) with its surface just above the ground:
    /// a player who walks in dies. Characters' navigation treats it as open ground, as zombies do not drown.
    /// </summary>
    public static OceanDeath PlaceWater(SceneObject parent, Vector3 centre, Vector2 size)
    {
        var root = new SceneObject("Ocean", parent.Transform);
        root.Transform.Position = centre;
        root.Add<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(size.X, 1.2f, size.Y);
            c.Center = new Vector3(0f, 0.3f, 0f);
        });
        var hazard = root.Add<OceanDeath>();
        var surface = new SceneObject("Surface", root.Transform);
        surface.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        surface.Add<MeshRenderer>(r => { r.Mesh = Mesh.Plane(size.X, size.Y, 4); r.Material = s_water; r.CastShadows = false; });
        return hazard;
    }
}
