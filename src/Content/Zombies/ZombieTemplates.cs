using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// The zombie templates, built in code from the humanoid parts every character shares: shambling walkers,
/// fast runners, slow brutes that take many hits, and each chapter's boss. Each is a hunter with a navigation
/// agent, an animator on the zombie rig, a body and a head hit zone, a melee attack, blood on hits and a fall
/// and a burst of gore at death.
/// </summary>
public static class ZombieTemplates
{
    public const string WalkerPath = "Enemies/Walker";
    public const string RunnerPath = "Enemies/Runner";
    public const string BrutePath = "Enemies/Brute";
    public const string BossPath = "Enemies/Boss";

    static Material M(string name, Color c, Texture? t = null) => new(c, t, name);

    static readonly Material s_runnerSkin = M("RunnerSkin", new Color(0.62f, 0.60f, 0.50f), ArtTextures.Skin);
    static readonly Material s_runnerShirt = M("RunnerShirt", new Color(0.55f, 0.12f, 0.10f), ArtTextures.Skin);
    static readonly Material s_runnerEyes = new(new Color(1f, 0.9f, 0.2f), null, "RunnerEyes") { Unlit = true, Emission = new Color(0.9f, 0.8f, 0.1f) };
    static readonly Material s_bruteSkin = M("BruteSkin", new Color(0.38f, 0.45f, 0.36f), ArtTextures.Skin);
    static readonly Material s_bruteShirt = M("BruteShirt", new Color(0.28f, 0.24f, 0.18f), ArtTextures.Camo);
    static readonly Material s_brutePants = M("BrutePants", new Color(0.16f, 0.17f, 0.14f), ArtTextures.Skin);
    static readonly Material s_bossSkin = M("BossSkin", new Color(0.45f, 0.22f, 0.22f), ArtTextures.Skin);
    static readonly Material s_bossShirt = M("BossShirt", new Color(0.10f, 0.09f, 0.10f), ArtTextures.Skin);
    static readonly Material s_bossEyes = new(new Color(0.3f, 1f, 0.3f), null, "BossEyes") { Unlit = true, Emission = new Color(0.2f, 1f, 0.2f) };

    public static readonly ZombieKind Walker = new()
    {
        Name = "Walker",
        HitPoints = 100f,
        WalkSpeed = 1f,
        RunSpeed = 2.6f,
        Damage = 7f,
        Skin = ArtMaterials.ZombieSkin,
        Shirt = ArtMaterials.ZombieShirts[0],
        Pants = ArtMaterials.ZombiePants,
    };

    public static readonly ZombieKind Runner = new()
    {
        Name = "Runner",
        HitPoints = 70f,
        WalkSpeed = 1.4f,
        RunSpeed = 4.6f,
        Damage = 5f,
        Scale = 0.94f,
        Recovery = 0.3f,
        WindUp = 0.28f,
        AnimationSpeed = 1.15f,
        Skin = s_runnerSkin,
        Shirt = s_runnerShirt,
        Pants = ArtMaterials.Jeans,
        Eyes = s_runnerEyes,
        Voice = ZombieSounds.RunnerShrieks,
    };

    public static readonly ZombieKind Brute = new()
    {
        Name = "Brute",
        HitPoints = 380f,
        WalkSpeed = 0.8f,
        RunSpeed = 1.9f,
        Damage = 14f,
        Scale = 1.28f,
        HeadMultiplier = 0.5f,
        Recovery = 0.8f,
        WindUp = 0.45f,
        AnimationSpeed = 0.8f,
        SlowMotionChance = 0.3f,
        Skin = s_bruteSkin,
        Shirt = s_bruteShirt,
        Pants = s_brutePants,
        Voice = ZombieSounds.BruteGrunts,
    };

    public static readonly ZombieKind Boss = new()
    {
        Name = "Boss",
        HitPoints = 1600f,
        WalkSpeed = 1f,
        RunSpeed = 2.4f,
        Damage = 20f,
        Scale = 1.7f,
        HeadMultiplier = 0.3f,
        Recovery = 0.7f,
        WindUp = 0.5f,
        AnimationSpeed = 0.7f,
        SlowMotionChance = 1f,
        Skin = s_bossSkin,
        Shirt = s_bossShirt,
        Pants = s_brutePants,
        Eyes = s_bossEyes,
        Voice = ZombieSounds.BossRoars,
    };

    public static readonly ZombieKind[] Kinds = { Walker, Runner, Brute, Boss };

    public static void Register(TemplateLibrary templates)
    {
        templates.Register(WalkerPath, () => Build(Walker));
        templates.Register(RunnerPath, () => Build(Runner));
        templates.Register(BrutePath, () => Build(Brute));
        templates.Register(BossPath, () => Build(Boss));
    }

    /// <summary>The registered template of a kind (registering the kinds first if the engine has not).</summary>
    public static Template Of(ZombieKind kind)
    {
        var lib = GameEngine.Current.Templates;
        string path = "Enemies/" + kind.Name;
        return lib.Contains(path) ? lib.Load(path)! : lib.Register(path, () => Build(kind));
    }

    /// <summary>One zombie of a kind, standing at its feet, facing +Z.</summary>
    public static SceneObject Build(ZombieKind kind)
    {
        var root = Characters.Zombie(kind.Name, kind.Name, kind.Eyes);
        root.Tag = "Enemy";
        root.Layer = Layers.Npc;
        root.Transform.LocalScale = new Vector3(kind.Scale);

        // The body's capsule stops short of the floor and of the head's sphere: a moving collider that touches
        // no other costs the physics far less to move every frame, and a horde moves dozens.
        root.Add<CapsuleCollider>(c => { c.Radius = 0.32f; c.Height = 1.4f; c.Center = new Vector3(0f, 0.82f, 0f); });
        root.Add<HitZone>(z => z.damageMultiplier = 1f);
        // The head's hit zone rides on the body, not on the animated head: a zombie standing to strike then
        // moves no collider at all, and a crowd of them costs the physics nothing.
        var head = new SceneObject("HeadZone", root.Transform) { Tag = HitZone.HeadTag, Layer = Layers.Ragdoll };
        // Where the head is as the kind walks, leaning into its stride.
        head.Transform.LocalPosition = CharacterBodies.HeadCentre(kind.Name, ZombieRig.WalkLean(kind.Name));
        head.Add<SphereCollider>(c => c.Radius = 0.18f);
        head.Add<HitZone>(z => z.damageMultiplier = kind.HeadMultiplier);

        var blood = new SceneObject("Blood", root.Transform);
        blood.Transform.LocalPosition = new Vector3(0f, 1.35f, 0f);
        blood.Add<ParticleEmitter>(p => { p.Kind = ParticleKind.Blood; p.Capacity = 48; });
        var gore = new SceneObject("Gore", root.Transform);
        gore.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        gore.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        gore.Add<ParticleEmitter>(p =>
        {
            p.Kind = ParticleKind.Blood; p.Capacity = 96; p.Spread = 160f; p.StartSpeed = 3.5f; p.StartSize = 0.14f; p.EndSize = 0.05f;
            p.StartLifetime = 1.1f; p.Gravity = 9f; p.StartColor = new Color(0.45f, 0.02f, 0.02f); p.EndColor = new Color(0.25f, 0f, 0f, 0f);
        });

        // Its hit zones ride on the body, not on animated parts: off screen the pose can wait.
        root.Add<Animator>(a => { a.Controller = ZombieRig.For(kind.Name); a.Speed = kind.AnimationSpeed; a.CullWhenUnseen = true; });
        root.Add<NavAgent>(n => { n.Speed = kind.RunSpeed; n.Acceleration = 20f; n.AngularSpeed = 420f; n.Radius = 0.4f * kind.Scale; n.StoppingDistance = 0.9f + 0.3f * kind.Scale; });
        root.Add<NpcDamage>(d =>
        {
            d.hitPoints = kind.HitPoints;
            d.slowMotionChance = kind.SlowMotionChance;
            d.bloodEffect = blood.Get<ParticleEmitter>();
            d.deathEffect = gore.Get<ParticleEmitter>();
            d.removeDelay = 4f;
        });
        root.Add<NpcAttack>(a =>
        {
            a.melee = true;
            a.muzzleFlash = false;
            a.range = 1.6f + 0.5f * kind.Scale;
            a.damage = kind.Damage;
            a.fireInterval = 0.5f;
            a.originHeight = 1.3f * kind.Scale;
            a.hitSounds = ZombieSounds.Blows;
            a.missSounds = ZombieSounds.Swishes;
        });
        root.Add<AI>(ai =>
        {
            ai.factionNum = 2;
            ai.huntPlayer = true;
            ai.runSpeed = kind.RunSpeed;
            ai.walkSpeed = kind.WalkSpeed;
            ai.shootRange = 1.3f + 0.5f * kind.Scale;
            ai.shootAngle = 25f;
            ai.attackRange = 30f;
            ai.listenRange = 30f;
            ai.eyeHeight = 1.55f * kind.Scale;
            ai.delayShootTime = kind.WindUp;
            ai.shotDuration = kind.Recovery;
            ai.cancelAttackTaunt = false;
            ai.pickNextDestDist = 1.5f;
            ai.footSteps = Sounds.Footsteps;
            ai.footStepVol = 0.35f;
            ai.walkStepTime = 0.7f / kind.AnimationSpeed;
            ai.runStepTime = 0.32f / kind.AnimationSpeed;
            ai.tauntSnds = kind.Voice ?? Sounds.ZombieGroans;
            ai.tauntChance = 0.35f;
            ai.tauntDelay = 3f;
            ai.alertSnds = Sounds.ZombieAttacks;
        });
        root.Add<ZombieFlinch>();
        root.Add<CharacterRagdoll>();
        return root;
    }

    /// <summary>
    /// A zombie template that cannot be hurt is a content error: one message naming it, at scene start.
    /// Returns whether the template is sound.
    /// </summary>
    public static bool Check(Template template, Log log)
    {
        // A detached build runs no hooks: it is only looked at.
        var probe = template.Build();
        {
            var zones = probe.GetAllInChildren<HitZone>(includeInactive: true);
            bool anyOnCollider = zones.Any(z => z.SceneObject.Get<Collider>() != null);
            if (!anyOnCollider)
            {
                log.Error($"zombie template '{template.Name}' has no hit zone on a collider: shots could never hurt it");
                return false;
            }
            if (probe.Get<NpcDamage>() == null || probe.Get<AI>() == null)
            {
                log.Error($"zombie template '{template.Name}' lacks its NPC damage routine or its behaviour");
                return false;
            }
            return true;
        }
    }
}
