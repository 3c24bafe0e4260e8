/*
 * Builds the object trees for enemy soldiers and their guns' short-lived effects, and hands the
 * builders to the engine's template library under fixed paths. Register enters them up front,
 * while Rifleman, Assaulter and EnsureEffects go through Of, which reuses an existing entry and
 * registers one if there is none. Build takes the class's graph from SoldierGraphSet, completes
 * its missing effects and sounds, then adds parts in an order that lets later components receive
 * references to earlier ones. The materials and meshes are static, so the same instances go into
 * each object built.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// The soldier templates, built in code on the humanoid parts: a rifleman in green camouflage and an assaulter
/// in a darker kit with a red band, each with a rifle, muzzle flash, gun voice, animator, navigation agent,
/// body and head hit zones, health and floating health bar, and the state controller running its graph.
/// </summary>
public static class SoldierTemplates
{
    public const string RiflemanPath = "Enemies/Rifleman";
    public const string AssaulterPath = "Enemies/Assaulter";
    public const string TracerPath = "Effects/SoldierTracer";
    public const string BulletHolePath = "Effects/BulletHole";
    public const string SparksPath = "Effects/Sparks";

    static readonly Material s_flash = new(new Color(1f, 0.85f, 0.45f), null, "SoldierFlash") { Unlit = true, Emission = new Color(1f, 0.7f, 0.25f) };
    static readonly Material s_tracer = new(new Color(1f, 0.9f, 0.5f), null, "SoldierTracer") { Unlit = true, Emission = new Color(1f, 0.85f, 0.4f) };
    static readonly Material s_hole = new(new Color(0.05f, 0.05f, 0.05f), null, "BulletHole");
    static readonly Material s_barBack = new(new Color(0.1f, 0.1f, 0.1f, 0.8f), null, "BarBack");

    /// <summary>
    /// Two crossed plates and a small ball. The plates are 0.22 long and moved 0.1 along Z, so with
    /// a box centred on its origin they run from -0.01 to 0.21, almost wholly in front of the
    /// muzzle. Lazy puts off the mesh work until a first build reads Value, then keeps the result.
    /// </summary>
    static readonly Lazy<Mesh> s_flashMesh = new(() => Mesh.Combine(
        new Mesh.Part(Mesh.Box(new Vector3(0.02f, 0.16f, 0.22f)), Matrix4x4.CreateTranslation(0, 0, 0.1f)),
        new Mesh.Part(Mesh.Box(new Vector3(0.16f, 0.02f, 0.22f)), Matrix4x4.CreateTranslation(0, 0, 0.1f)),
        Mesh.Part.At(Mesh.Sphere(0.06f, 8), Vector3.Zero)));
    static readonly Lazy<Mesh> s_tracerMesh = new(() => Mesh.Box(new Vector3(0.025f, 0.025f, 1.2f)));
    static readonly Lazy<Mesh> s_holeMesh = new(() => Mesh.Box(new Vector3(0.08f, 0.005f, 0.08f)));

    public static void Register(TemplateLibrary templates)
    {
        templates.Register(RiflemanPath, () => Build(false));
        templates.Register(AssaulterPath, () => Build(true));
        templates.Register(TracerPath, BuildTracer);
        templates.Register(BulletHolePath, BuildBulletHole);
        templates.Register(SparksPath, BuildSparks);
    }

    static Template Of(string path, Func<SceneObject> build)
    {
        // The library is asked for on each call instead of being kept in a static, so the template
        // belongs to whichever engine is current now.
        var lib = GameEngine.Current.Templates;
        return lib.Contains(path) ? lib.Load(path)! : lib.Register(path, build);
    }

    public static Template Rifleman => Of(RiflemanPath, () => Build(false));
    public static Template Assaulter => Of(AssaulterPath, () => Build(true));

    /// <summary>A template path if this engine has it (the pickups come with the world objects).</summary>
    static Template[] Existing(params string[] paths)
    {
        var lib = GameEngine.Current.Templates;
        var list = new List<Template>();
        // Paths that load as null are skipped, so the array may be shorter than the argument list,
        // or empty. Order and repeats are kept.
        foreach (var p in paths) if (lib.Load(p) is { } t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>One soldier, standing at its feet, facing +Z.</summary>
    public static SceneObject Build(bool assaulter)
    {
        var graphs = SoldierGraphSet.Current;
        var graph = assaulter ? graphs.Assaulter : graphs.Rifleman;
        // Building a soldier also writes to its graph's stats here, so the class has its effects
        // and sounds once the first soldier exists.
        EnsureEffects(graph.classStats);
        // The assaulter's darker kit and red armband are part of its body.
        var root = Characters.Soldier(assaulter ? "Assaulter" : "Rifleman", assaulter);
        root.Tag = "Enemy";
        root.Layer = Layers.Npc;

        // The centre is half the height, 0.875 of 1.75, which puts the capsule's bottom at the
        // root's origin, where the feet are. Change both together or the soldier floats or sinks.
        var capsule = root.Add<CapsuleCollider>(c => { c.Radius = 0.32f; c.Height = 1.75f; c.Center = new Vector3(0f, 0.875f, 0f); });
        root.Add<RigidBody>(b => { b.IsKinematic = true; b.Mass = 80f; });
        // The head, rifle and muzzle nodes must exist in the body that Characters.Soldier returns;
        // renaming one there makes the build fail here with a null reference.
        var head = root.Transform.Find(Characters.Head)!.SceneObject;
        head.Tag = HitZone.HeadTag;
        head.Layer = Layers.Ragdoll;
        head.Add<SphereCollider>(c => { c.Radius = 0.17f; c.Center = new Vector3(0f, 0.14f, 0.01f); });
        // The head and the root each get a DamagePoint, and only the head's is given a headShot
        // sound. With its own tag, layer and collider, the head can be told apart from the body
        // capsule.
        head.Add<DamagePoint>(d => d.headShot = Sounds.Shot(GunClass.Pistol));
        root.Add<DamagePoint>();

        var rifle = root.Transform.Find("Rifle")!;
        var muzzle = rifle.Find("Muzzle")!;
        var flash = new SceneObject("MuzzleFlash", muzzle) { Layer = Layers.IgnoreRaycast };
        flash.Add<MeshRenderer>(r => { r.Mesh = s_flashMesh.Value; r.Material = s_flash; });
        flash.Add<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.75f, 0.4f); l.Range = 7f; l.Intensity = 2.5f; });
        // A shooter 40 m off shows a flash a player sees, not a speck.
        flash.Add<ReadableAtRange>(r => { r.width = 0.18f; r.minPixels = 14f; });
        // The flash starts hidden; SoldierAnimation receives it below as muzzleFlash.
        flash.SetActive(false);
        var voice = muzzle.SceneObject.Add<AudioSource>(a => { a.SpatialBlend = 1f; a.MinDistance = 4f; a.MaxDistance = 70f; a.Volume = 1f; });

        var anim = root.Add<Animator>(a => a.Controller = SoldierRig.Controller);
        root.Add<NavAgent>(n =>
        {
            n.Radius = 0.35f;
            n.Speed = graph.generalStats.patrolSpeed;
            n.Acceleration = 12f;
            n.AngularSpeed = 360f;
            n.SnapDistance = 3f;
        });
        var cs = graph.classStats;
        root.Add<SoldierHealth>(h =>
        {
            h.health = h.totalHealth = cs.health;
            h.weapon = rifle.SceneObject;
            // Health is listed twice on purpose of weight: when all the paths exist, it fills two
            // of the three slots and the grenade one.
            h.pickupTemplates = Existing("Pickups/Health", "Pickups/Grenade", "Pickups/Health");
            h.gunPickupTemplates = Existing("Pickups/Gun1", "Pickups/Gun2", "Pickups/Gun3", "Pickups/Gun4");
        });
        root.Add<SoldierAnimation>(s =>
        {
            s.animator = anim;
            s.gunMuzzle = muzzle;
            s.muzzleFlash = flash;
            s.voice = voice;
            s.body = capsule;
            s.spine = root.Transform.Find(Characters.Spine);
            // The reload time is read from the animation state's own length, so a retimed clip
            // carries over by itself. First throws if the controller has no state of that name.
            s.reloadTime = SoldierRig.Controller.Base.AllStates.First(x => x.Name == SoldierRig.Reload).Length;
        });
        root.Add<StateController>(c => c.graph = graph);
        root.Add<CharacterRagdoll>();
        var feet = new SceneObject("JumpCheck", root.Transform);
        feet.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        // The check point sits 0.1 above the feet with a radius of 0.3, so it reaches 0.2 below
        // them. The mask names World and Default but not Npc, the layer of the soldier's own root.
        root.Add<JumpBehaviour>(j => { j._jumpCheck = feet.Transform; j._radius = 0.3f; j._jumpMask = Layers.Mask(Layers.World, Layers.Default); });

        // The floating bar over the helmet.
        var barObj = new SceneObject("HealthBar", root.Transform);
        barObj.Transform.LocalPosition = new Vector3(0f, 2.15f, 0f);
        // The two sizes keep nearly the same scale on both axes, 0.7 / 200 = 0.0035 and 0.085 / 24
        // = 0.00354 per unit. Changing one size alone would stretch the bar.
        var canvas = barObj.Add<Canvas>(c => { c.Mode = CanvasMode.World; c.ReferenceSize = new Vector2(200f, 24f); c.WorldSize = new Vector2(0.7f, 0.085f); c.ScaleWithScreen = false; });
        var back = new SceneObject("Back", barObj.Transform);
        back.Add<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 24f));
        back.Add<Image>(i => { i.Color = s_barBack.Color; i.RaycastTarget = false; });
        var fillObj = new SceneObject("Fill", barObj.Transform);
        // Smaller than the 200 by 24 back by 8 each way, which leaves a rim of 4 units around the
        // fill.
        fillObj.Add<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(192f, 16f));
        var fill = fillObj.Add<Image>(i => { i.Color = assaulter ? new Color(0.95f, 0.45f, 0.1f) : new Color(0.85f, 0.12f, 0.1f); i.FillMethod = FillMethod.Horizontal; i.FillAmount = 1f; i.RaycastTarget = false; });
        root.Add<AIHealthSystem>(a => { a._healthBarfill = fill; a._healthBarCanvas = canvas; });
        // SoldierHealth was added before the bar existed, so its reference can be set only now.
        root.Get<SoldierHealth>()!.healthDisplay = barObj;
        return root;
    }

    /// <summary>The class's tracer, hole and sparks templates and its gun's voice, from this engine's library.</summary>
    static void EnsureEffects(ClassStats cs)
    {
        // Each assignment fills a field only while it is null, so an effect or sound already set
        // on the class stats wins over these defaults.
        cs.shot ??= Of(TracerPath, BuildTracer);
        cs.bulletHole ??= Of(BulletHolePath, BuildBulletHole);
        cs.sparks ??= Of(SparksPath, BuildSparks);
        cs.shotSound ??= SoldierSounds.Shot;
        cs.reloadSound ??= Sounds.Reload;
    }

    public static SceneObject BuildTracer()
    {
        var o = new SceneObject("Tracer") { Layer = Layers.IgnoreRaycast };
        var streak = new SceneObject("Streak", o.Transform) { Layer = Layers.IgnoreRaycast };
        // Half the streak's length of 1.2, so the box starts at the tracer's origin and extends
        // ahead of it instead of sticking out behind.
        streak.Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
        streak.Add<MeshRenderer>(r => { r.Mesh = s_tracerMesh.Value; r.Material = s_tracer; });
        streak.Add<ReadableAtRange>(r => { r.width = 0.025f; r.minPixels = 3f; r.keepLength = true; });
        o.Add<ShotTracer>();
        return o;
    }

    public static SceneObject BuildBulletHole()
    {
        var o = new SceneObject("BulletHole") { Layer = Layers.IgnoreRaycast };
        o.Add<MeshRenderer>(r => { r.Mesh = s_holeMesh.Value; r.Material = s_hole; });
        // The hole carries its own timed removal, set to 8 against 1 for the sparks.
        o.Add<TimedRemoval>(t => t.after = 8f);
        return o;
    }

    public static SceneObject BuildSparks()
    {
        var o = new SceneObject("Sparks") { Layer = Layers.IgnoreRaycast };
        o.Add<ParticleEmitter>(p => { p.Kind = ParticleKind.Sparks; p.PlayOnStart = true; });
        o.Add<TimedRemoval>(t => t.after = 1f);
        return o;
    }
}
