/*
 * Builds the explosion effects, explosive props and pickups as object trees, and registers their
 * builders by path in an engine's template library. Callers go through Get, which fills the
 * current engine's library when a path is missing and then loads the template. The builders create
 * new objects and components, but share materials and lazily made meshes through static fields.
 * Explosive gives the barrel and the gas tank their blast settings, and Visual adds the drawn
 * parts. Offsets are measured from the root, and Placement's lift heights rely on them to stand
 * things on the ground.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// The world objects as templates: the explosion effect, the grenade blast, barrels, gas tanks, fuel cans and
/// the pickups. Every one is built from primitives; each root stands at the object's middle so blasts and
/// their line-of-sight rays start from the body, not from the floor.
/// </summary>
public static class WorldTemplates
{
    public const string ExplosionPath = "Effects/Explosion";
    public const string GrenadeBlastPath = "Effects/GrenadeBlast";
    public const string BarrelPath = "Props/ExplosiveBarrel";
    public const string GasTankPath = "Props/GasTank";
    public const string FuelCanPath = "Props/FuelCan";
    public const string HealthPickupPath = "Pickups/Health";
    public const string GrenadePickupPath = "Pickups/Grenade";
    /// <summary>Gun pickups by weapon slot: "Pickups/Gun1" to "Pickups/Gun4".</summary>
    public const string GunPickupPathPrefix = "Pickups/Gun";
    /// <summary>
    /// Slots run from 1 to this count: Register loops up to it, and Placement clamps the requested
    /// slot to it.
    /// </summary>
    public const int GunPickupCount = 4;

    /// <summary>What blasts look for: props, the player, characters and their rag-doll bones.</summary>
    public static readonly int BlastMask = Layers.Mask(Layers.Default, Layers.Player, Layers.Npc, Layers.Ragdoll);

    public static void Register(GameEngine engine)
    {
        var t = engine.Templates;
        t.Register(ExplosionPath, BuildExplosion);
        t.Register(GrenadeBlastPath, BuildGrenadeBlast);
        t.Register(BarrelPath, BuildBarrel);
        t.Register(GasTankPath, BuildGasTank);
        t.Register(FuelCanPath, BuildFuelCan);
        t.Register(HealthPickupPath, () => BuildPickup(PickUpType.Health, 0));
        t.Register(GrenadePickupPath, () => BuildPickup(PickUpType.Gernade, 0));
        for (int slot = 1; slot <= GunPickupCount; slot++)
        {
            // The lambda needs its own copy, because a for loop has one variable shared by its
            // closures. Capturing slot itself would make the four gun templates build with 5, its
            // value after the loop.
            int s = slot;
            t.Register(GunPickupPathPrefix + s.ToString(System.Globalization.CultureInfo.InvariantCulture), () => BuildPickup(PickUpType.Gun, s));
        }
    }

    /// <summary>The template at a path, registering the world's templates first when this engine lacks them.</summary>
    public static Template Get(string path)
    {
        var lib = GameEngine.Current.Templates;
        // Register adds the whole set, not just the missing path. A path outside the set is still
        // unknown afterwards, and a null from Load then becomes the exception.
        if (!lib.Contains(path)) Register(GameEngine.Current);
        return lib.Load(path) ?? throw new InvalidOperationException($"no world template \"{path}\"");
    }

    // ---------------------------------------------------------------- effects

    public static SceneObject BuildExplosion()
    {
        var root = new SceneObject("Explosion") { Layer = Layers.IgnoreRaycast };
        root.Add<ExplosionEffect>();

        // Smoke first: blended puffs draw in order, so the fire covers the smoke until it burns out.
        var smoke = new SceneObject("Smoke", root.Transform);
        smoke.Transform.LocalRotation = MathUtil.FromEuler(-90f, 0f, 0f); // rises
        smoke.Add<ParticleEmitter>(p =>
        {
            p.Kind = ParticleKind.Smoke;
            p.Looping = false;
            p.Capacity = 48;
            // The burst of 14 plus 30 a second for 0.8 s comes to about 38 puffs, within the
            // capacity of 48. Raise the capacity along with either figure.
            p.Burst = 14;
            p.EmissionRate = 30f;
            p.Duration = 0.8f;
            p.Spread = 80f;
            p.StartSpeed = 2.2f;
            p.StartSize = 1f;
            p.EndSize = 3.5f;
            // Smoke outlasts the fire: a puff released at 0.8 s lives until about 3.6 s, while the
            // fireball's particles last 0.9 s.
            p.StartLifetime = 2.8f;
            p.StartColor = new Color(0.16f, 0.15f, 0.14f, 0.75f);
            p.EndColor = new Color(0.35f, 0.34f, 0.33f, 0f);
        });
        // The fireball is blended, not added: sixty added orange puffs pile up to a flat white dome.
        var fire = new SceneObject("Fireball", root.Transform);
        fire.Add<ParticleEmitter>(p =>
        {
            p.Kind = ParticleKind.Explosion;
            p.Additive = false;
            p.Capacity = 48;
            p.Burst = 40;
            p.StartSize = 1.0f;
            p.EndSize = 3.0f;
            p.StartSpeed = 5.5f;
            p.StartLifetime = 0.9f;
            p.StartColor = new Color(1f, 0.58f, 0.14f, 0.95f);
            p.EndColor = new Color(0.32f, 0.1f, 0.04f, 0f);
        });
        // A short added glow at the heart keeps the middle hot without whitening the rest.
        var core = new SceneObject("Core", root.Transform);
        core.Add<ParticleEmitter>(p =>
        {
            p.Kind = ParticleKind.Explosion;
            p.Capacity = 8;
            p.Burst = 6;
            // These particles shrink, unlike the smoke and the fireball, and are gone after 0.3 s.
            p.StartSize = 2.2f;
            p.EndSize = 1.0f;
            p.StartSpeed = 0.8f;
            p.StartLifetime = 0.3f;
            p.StartColor = new Color(1f, 0.82f, 0.45f, 0.55f);
            p.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        });
        var debris = new SceneObject("Debris", root.Transform);
        debris.Transform.LocalRotation = MathUtil.FromEuler(-90f, 0f, 0f); // thrown upwards and out
        debris.Add<ParticleEmitter>(p =>
        {
            p.Capacity = 40;
            p.Burst = 36;
            p.Duration = 0.05f;
            p.Spread = 110f;
            p.StartSpeed = 10f;
            p.StartLifetime = 1.6f;
            p.StartSize = 0.2f;
            p.EndSize = 0.14f;
            p.Gravity = 1.4f;
            p.Drag = 0.3f;
            p.StartColor = new Color(0.16f, 0.12f, 0.09f);
            // Debris ends at alpha 0.6 and not at 0 as the smoke and fire do, so the pieces are
            // still visible when their 1.6 s run out.
            p.EndColor = new Color(0.1f, 0.08f, 0.06f, 0.6f);
        });
        var sparks = new SceneObject("Sparks", root.Transform);
        sparks.Transform.LocalRotation = MathUtil.FromEuler(-90f, 0f, 0f);
        sparks.Add<ParticleEmitter>(p =>
        {
            p.Kind = ParticleKind.Sparks;
            p.Burst = 28;
            p.StartSpeed = 12f;
            p.Spread = 150f;
            p.StartLifetime = 0.7f;
        });
        var flash = new SceneObject("Flash", root.Transform);
        flash.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        flash.Add<Light>(l =>
        {
            l.Kind = LightKind.Point;
            l.Color = new Color(1f, 0.62f, 0.25f);
            l.Range = 14f;
            // The light is built dark and shows only once its intensity is raised after the build.
            l.Intensity = 0f;
        });
        return root;
    }

    /// <summary>A grenade going off: sound, look, push and damage in one object that removes itself.</summary>
    public static SceneObject BuildGrenadeBlast()
    {
        var root = new SceneObject("GrenadeBlast") { Layer = Layers.IgnoreRaycast };
        root.Add<AudioSource>(a => { a.SpatialBlend = 1f; a.MinDistance = 4f; a.MaxDistance = 90f; });
        // The blast needs an array of its own, since it reorders it. Sharing the cached one would
        // also change which clip is at index 0, the one Explosive takes for barrels and gas tanks.
        root.Add<ExplosionForce>(e => e.explodeSounds = WorldSounds.ExplosionList());
        return root;
    }

    // ---------------------------------------------------------------- explosives

    static readonly Material s_tankPaint = new(new Color(0.85f, 0.72f, 0.12f), null, "GasTankPaint");
    /// <summary>
    /// These materials are single shared instances, so changing one at run time changes the look of
    /// the objects already built with it as well as later ones.
    /// </summary>
    static readonly Material s_canPaint = new(new Color(0.62f, 0.08f, 0.06f), null, "FuelCanPaint");
    static readonly Material s_packWhite = new(new Color(0.92f, 0.92f, 0.9f), null, "HealthPackWhite");
    static readonly Material s_packRed = new(new Color(0.8f, 0.06f, 0.06f), null, "HealthPackRed") { Emission = new Color(0.25f, 0f, 0f) };
    static readonly Material s_grenadeGreen = new(new Color(0.24f, 0.3f, 0.16f), null, "GrenadeGreen");
    static readonly Material s_glow = new(new Color(0.4f, 1f, 0.5f, 0.35f), null, "PickupGlow") { Transparent = true, Unlit = true };

    static Mesh? s_tank, s_tankValve, s_can, s_pack, s_cross, s_grenade, s_lever, s_ring;

    /// <summary>
    /// Fills the given static field on first use and returns the same mesh from then on. The
    /// factory runs once per slot, so it must not depend on arguments that vary between builds:
    /// later values would be ignored. If it throws, the slot stays null and the next call tries
    /// again.
    /// </summary>
    static Mesh Once(ref Mesh? slot, Func<Mesh> make)
    {
        lock (s_lock) return slot ??= make();
    }

    /// <summary>
    /// One lock serves all eight mesh slots, so threads building different meshes also wait for
    /// each other.
    /// </summary>
    static readonly object s_lock = new();

    /// <summary>
    /// Adds a renderer and no collider. What shots and bodies touch is the box on the root, so a
    /// change to a mesh's size must be matched there by hand.
    /// </summary>
    static SceneObject Visual(string name, Transform parent, Mesh mesh, Material material, Vector3 local)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return o;
    }

    /// <summary>
    /// Shared by the barrel and the gas tank; the fuel can carries ExplosiveObject instead and does
    /// not come through here. The audio source is added first, so it is already on the object when
    /// ExplosiveProp is created.
    /// </summary>
    static void Explosive(SceneObject root, float hitPoints, float damage, float radius, float force)
    {
        root.Add<AudioSource>(a => { a.Clip = WorldSounds.Explosions[0]; a.SpatialBlend = 1f; a.MinDistance = 5f; a.MaxDistance = 120f; });
        root.Add<ExplosiveProp>(x =>
        {
            x.hitPoints = hitPoints;
            x.explosionDamage = damage;
            x.radius = radius;
            x.blastForce = force;
            x.blastMask = BlastMask;
        });
    }

    /// <summary>The red oil barrel: 0.9 m tall, root at its middle, a dynamic body so blasts knock it about.</summary>
    public static SceneObject BuildBarrel()
    {
        var root = new SceneObject("ExplosiveBarrel");
        var look = Props.Barrel("Body");
        look.Transform.SetParent(root.Transform, keepWorld: false);
        // Half the 0.9 m height, which brings the model's foot to the bottom of the collider.
        // PlaceBarrel lifts the root by the same 0.45, so a change here alone would leave the
        // barrel sunk or floating.
        look.Transform.LocalPosition = new Vector3(0f, -0.45f, 0f);
        // A box, not a capsule: a rounded foot will not stand still on flat ground.
        root.Add<BoxCollider>(c => c.Size = new Vector3(0.6f, 0.9f, 0.6f));
        root.Add<RigidBody>(b => b.Mass = 25f);
        Explosive(root, hitPoints: 20f, damage: 200f, radius: 7f, force: 15f);
        return root;
    }

    /// <summary>A tall yellow gas bottle with a valve: quicker to go, smaller blast.</summary>
    public static SceneObject BuildGasTank()
    {
        var root = new SceneObject("GasTank");
        // The cylinder spans -0.5 to 0.5 and the sphere of radius 0.2 caps it with a dome that
        // reaches 0.7. The valve stem starts at 0.68, slightly inside the dome, so no gap shows.
        var body = Once(ref s_tank, () => Mesh.Combine(
            Mesh.Part.At(Mesh.Cylinder(0.2f, 1.0f, 14), Vector3.Zero),
            Mesh.Part.At(Mesh.Sphere(0.2f, 12), new Vector3(0f, 0.5f, 0f))));
        var valve = Once(ref s_tankValve, () => Mesh.Combine(
            Mesh.Part.At(Mesh.Cylinder(0.05f, 0.12f, 8), new Vector3(0f, 0.74f, 0f)),
            Mesh.Part.At(Mesh.Box(new Vector3(0.16f, 0.03f, 0.03f)), new Vector3(0f, 0.8f, 0f))));
        Visual("Body", root.Transform, body, s_tankPaint, Vector3.Zero);
        Visual("Valve", root.Transform, valve, ArtMaterials.DarkMetal, Vector3.Zero);
        // Centred at 0.1 with height 1.2, the box runs from -0.5 at the foot to 0.7 at the top of
        // the dome; the valve sticks out above it. The foot matches the 0.5 lift in PlaceGasTank.
        root.Add<BoxCollider>(c => { c.Size = new Vector3(0.4f, 1.2f, 0.4f); c.Center = new Vector3(0f, 0.1f, 0f); });
        root.Add<RigidBody>(b => b.Mass = 15f);
        Explosive(root, hitPoints: 10f, damage: 160f, radius: 5.5f, force: 12f);
        return root;
    }

    /// <summary>The kit's fuel can: it is set off by other blasts, so a row of them carries a chain along.</summary>
    public static SceneObject BuildFuelCan()
    {
        var root = new SceneObject("FuelCan");
        var can = Once(ref s_can, () => Mesh.Combine(
            Mesh.Part.At(Mesh.Box(new Vector3(0.36f, 0.46f, 0.18f)), Vector3.Zero),
            Mesh.Part.At(Mesh.Box(new Vector3(0.2f, 0.05f, 0.05f)), new Vector3(0f, 0.26f, 0f)),
            Mesh.Part.At(Mesh.Cylinder(0.03f, 0.08f, 8), new Vector3(0.13f, 0.27f, 0f))));
        Visual("Body", root.Transform, can, s_canPaint, Vector3.Zero);
        // Covers the can's body only, with the handle and spout left above it. Its half height of
        // 0.23 is the lift PlaceFuelCan uses. No RigidBody is added here, unlike on the barrel and
        // the gas tank.
        root.Add<BoxCollider>(c => c.Size = new Vector3(0.36f, 0.46f, 0.18f));
        root.Add<ExplosiveObject>(x => x.blastMask = BlastMask);
        return root;
    }

    // ---------------------------------------------------------------- pickups

    public static SceneObject BuildPickup(PickUpType type, int weaponSlot)
    {
        // Shots pass through it; the use ray takes it up by its tag.
        var root = new SceneObject(type switch { PickUpType.Health => "HealthPickup", PickUpType.Gernade => "GrenadePickup", _ => "GunPickup" })
        {
            Layer = Layers.IgnoreRaycast,
            Tag = PlayerController.UsableTag,
        };
        // Centred on the root, the trigger reaches 0.8 m down, which is the height
        // PlaceHealthPickup lifts it to, so it covers the space from the ground to 1.6 m.
        root.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(1f, 1.6f, 1f); });
        // A blend of 0 plays the chime without position, while the explosives use 1 and are heard
        // from where they stand.
        root.Add<AudioSource>(a => { a.SpatialBlend = 0f; });
        root.Add<HealthPickup>(p =>
        {
            p.pickUpType = type;
            // Register passes 0 for health and grenades, and 1 to 4 for guns.
            p._weaponPickIndex = weaponSlot;
            // The array holds all three clips in the order health, grenade, gun, whatever the
            // type, so building any pickup also makes the chimes not yet cached.
            p.pickupSound = new AudioClip?[] { WorldSounds.HealthPickup, WorldSounds.GrenadePickup, WorldSounds.GunPickup };
        });
        // PickupBob overwrites its own object's local position and rotation each frame. The model
        // therefore hangs on a separate child: on the root, the bobbing would pull the pickup to
        // its parent's origin. Offsets for single parts belong on the children of Look, where they
        // survive.
        var look = new SceneObject("Look", root.Transform);
        look.Add<PickupBob>();
        switch (type)
        {
            case PickUpType.Health:
                Visual("Pack", look.Transform, Once(ref s_pack, () => Mesh.Box(new Vector3(0.5f, 0.32f, 0.34f))), s_packWhite, Vector3.Zero);
                // The cross is 0.36 deep against the pack's 0.34, so it stands out about 0.01 at
                // front and back. With equal depths the faces would coincide and flicker.
                Visual("Cross", look.Transform, Once(ref s_cross, () => Mesh.Combine(
                    Mesh.Part.At(Mesh.Box(new Vector3(0.26f, 0.08f, 0.36f)), new Vector3(0f, 0f, 0f)),
                    Mesh.Part.At(Mesh.Box(new Vector3(0.08f, 0.26f, 0.36f)), new Vector3(0f, 0f, 0f)))), s_packRed, new Vector3(0f, 0f, 0.001f));
                break;
            case PickUpType.Gernade:
                Visual("Grenade", look.Transform, Once(ref s_grenade, () => Mesh.Sphere(0.14f, 12)), s_grenadeGreen, Vector3.Zero);
                Visual("Lever", look.Transform, Once(ref s_lever, () => Mesh.Box(new Vector3(0.04f, 0.16f, 0.05f))), ArtMaterials.Metal, new Vector3(0.1f, 0.08f, 0f));
                break;
            default:
                // Guns of every slot share this rifle model; only the stored slot number tells
                // them apart.
                var gun = Props.Rifle("Gun");
                gun.Transform.SetParent(look.Transform, keepWorld: false);
                gun.Transform.LocalScale = new Vector3(1.3f);
                break;
        }
        // Hung on the root and not on Look, so the disc stays still while the model turns and
        // bobs. At the usual lift of 0.8 it lies about 0.22 m above the ground.
        Visual("Glow", root.Transform, Once(ref s_ring, () => Mesh.Cylinder(0.45f, 0.02f, 20)), s_glow, new Vector3(0f, -0.58f, 0f));
        return root;
    }
}
