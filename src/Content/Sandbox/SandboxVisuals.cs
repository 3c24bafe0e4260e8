using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// The look of the sandbox: a sun-lit, fogged arena. It dresses what the physics build made (boxes get meshes,
/// walking agents get characters with a walk cycle, trigger volumes a faint glass) and adds the first-person
/// player with a gun. Call it last in the scene's build. P toggles depth of field on the player's camera.
/// </summary>
public static class SandboxVisuals
{
    /// <summary>The player's weapon is drawn on this layer by the weapon camera, over the world.</summary>
    public const int WeaponLayer = 8;

    public static void Build(Scene scene)
    {
        Lighting();
        var existing = scene.AllObjects().ToList();
        DressBoxes(existing);
        DressAgents(existing);
        StaticBatch.Combine(Scenery(scene));
        Player(scene);
    }

    static void Lighting()
    {
        var s = RenderSettings.Current;
        s.AmbientColor = new Color(0.36f, 0.38f, 0.44f);
        s.SkyTopColor = new Color(0.30f, 0.44f, 0.66f);
        s.SkyHorizonColor = new Color(0.74f, 0.76f, 0.78f);
        s.SetFog(new Color(0.70f, 0.72f, 0.75f), 25f, 110f);
    }

    static readonly Material s_triggerGlass = new(new Color(0.3f, 0.8f, 1f, 0.18f), null, "TriggerGlass") { Transparent = true, Unlit = true, DoubleSided = true };

    /// <summary>Every box collider without a renderer gets a box mesh of its size: crates in wood, the rest in concrete.</summary>
    static void DressBoxes(List<SceneObject> objects)
    {
        foreach (var o in objects)
        {
            if (o.Get<MeshRenderer>() != null) continue;
            var box = o.Get<BoxCollider>();
            if (box == null) continue;
            Material mat;
            if (box.IsTrigger) mat = s_triggerGlass;
            else if (o.Get<RigidBody>() is { IsKinematic: false }) mat = ArtMaterials.Wood;
            else if (box.Size.Y < 0.5f && box.Size.X > 8f) mat = ArtMaterials.FloorTiles;
            else mat = ArtMaterials.Concrete;
            var size = box.Size;
            var mesh = Mesh.Combine(Mesh.Part.At(Mesh.Box(size), box.Center));
            // Big static slabs repeat their texture every 2 m instead of stretching it.
            if (mat == ArtMaterials.FloorTiles || (mat == ArtMaterials.Concrete && MathF.Max(size.X, size.Z) > 3f))
                mat = Tiled(mat, MathF.Max(1f, MathF.Round(MathF.Max(size.X, size.Z) / 2f)));
            o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = mat; });
        }
    }

    static readonly Dictionary<(Material, float), Material> s_tiled = new();

    static Material Tiled(Material m, float tiles)
    {
        lock (s_tiled)
        {
            if (!s_tiled.TryGetValue((m, tiles), out var t))
                s_tiled[(m, tiles)] = t = new Material(m.Color, m.Texture, m.Name + " x" + tiles) { Tiling = new Vector2(tiles, tiles) };
            return t;
        }
    }

    static AnimatorController? s_walker;

    static AnimatorController WalkerController()
    {
        if (s_walker != null) return s_walker;
        var c = new AnimatorController("SandboxWalker");
        c.Base.AddState(HumanoidClips.Walk, HumanoidClips.BuildWalk());
        c.Base.DefaultState = HumanoidClips.Walk;
        return s_walker = c;
    }

    /// <summary>Each walking agent carries a character whose feet sit at the bottom of its collider.</summary>
    static void DressAgents(List<SceneObject> objects)
    {
        int n = 0;
        foreach (var o in objects)
        {
            if (o.Get<NavAgent>() == null || o.Transform.Find(Characters.Hips) != null) continue;
            float feet = 0f;
            if (o.Get<CapsuleCollider>() is { } cap) feet = cap.Center.Y - cap.Height * 0.5f;
            foreach (var r in o.GetAll<MeshRenderer>()) r.Enabled = false;
            var body = (n % 5) switch
            {
                3 => Characters.Soldier("Body"),
                4 => Characters.Survivor("Body"),
                _ => Characters.Zombie("Body", n),
            };
            body.Transform.SetParent(o.Transform, keepWorld: false);
            body.Transform.LocalPosition = new Vector3(0, feet, 0);
            int phase = n;
            body.Add<Animator>(a => a.Controller = WalkerController());
            body.Add<WalkPhase>(w => w.Offset = (phase * 0.37f) % 1f);
            n++;
        }
    }

    /// <summary>Trees, rocks and barrels around the arena, merged into a few meshes.</summary>
    static SceneObject Scenery(Scene scene)
    {
        var root = scene.Create("Scenery");
        var rand = new Rand(7);
        for (int i = 0; i < 18; i++)
        {
            float a = i / 18f * MathF.PI * 2f + rand.Range(-0.1f, 0.1f);
            float d = rand.Range(34f, 44f);
            var tree = Props.Tree("Tree" + i, rand.Range(4f, 6.5f));
            tree.Transform.SetParent(root.Transform, keepWorld: false);
            tree.Transform.Position = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
        }
        for (int i = 0; i < 10; i++)
        {
            float a = rand.Range(0f, MathF.PI * 2f), d = rand.Range(26f, 32f);
            var rock = Props.Rock("Rock" + i, rand.Range(0.8f, 2f));
            rock.Transform.SetParent(root.Transform, keepWorld: false);
            rock.Transform.Position = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            rock.Transform.EulerAngles = new Vector3(0, rand.Range(0f, 360f), 0);
        }
        var ground = Props.Ground(140f, "Outer Ground");
        ground.Transform.SetParent(root.Transform, keepWorld: false);
        ground.Transform.Position = new Vector3(0, -0.02f, 0);
        for (int i = 0; i < 4; i++)
        {
            var barrel = Props.Barrel("Barrel" + i);
            barrel.Transform.SetParent(root.Transform, keepWorld: false);
            barrel.Transform.Position = new Vector3(-14f + i * 0.7f, 0, 14f - (i % 2) * 0.7f);
        }

        var sun = scene.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(48f, 35f, 0f);
        sun.Add<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(1f, 0.95f, 0.85f); l.Intensity = 1.05f; });
        return root;
    }

    /// <summary>The first-person player: a capsule mover with the main camera at eye height and the gun on its own camera.</summary>
    static void Player(Scene scene)
    {
        var player = scene.Create("Player");
        player.Tag = "Player";
        player.Layer = Layers.Player;
        player.Transform.Position = new Vector3(0, 1f, -12f);
        player.Add<CharacterMover>(m => { m.Height = 1.8f; m.Radius = 0.35f; });

        var camObj = scene.Create("Main Camera", player.Transform);
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        camObj.Add<Camera>(c => { c.FieldOfView = 65f; c.Near = 0.05f; c.Far = 400f; c.CullingMask = ~(1 << WeaponLayer); });
        camObj.Add<DepthOfField>(d => { d.FocusDistance = 8f; d.Aperture = 0.15f; d.BlurAmount = 5f; d.Enabled = false; });
        camObj.Add<AudioListener>();

        var weaponCam = scene.Create("Weapon Camera", camObj.Transform);
        weaponCam.Add<Camera>(c => { c.FieldOfView = 50f; c.Near = 0.01f; c.Far = 5f; c.Depth = 1f; c.ClearMode = CameraClearMode.DepthOnly; c.CullingMask = 1 << WeaponLayer; });

        var rifle = Props.Rifle("Rifle");
        rifle.Transform.SetParent(weaponCam.Transform, keepWorld: false);
        rifle.Transform.LocalPosition = new Vector3(0.13f, -0.14f, 0.16f);
        rifle.Transform.LocalEulerAngles = new Vector3(0, -3f, 0);
        rifle.Transform.LocalScale = new Vector3(0.55f);
        SetLayer(rifle, WeaponLayer);
        // The player's hands on the grip and the fore-grip, drawn by the weapon camera like the rifle.
        var arms = Characters.FirstPersonArms(new Vector3(0.14f, -0.15f, 0.17f), new Vector3(0.12f, -0.12f, 0.36f));
        arms.Transform.SetParent(weaponCam.Transform, keepWorld: false);
        SetLayer(arms, WeaponLayer);
        var muzzle = rifle.Transform.Find("Muzzle")!.SceneObject;
        muzzle.Add<ParticleEmitter>(p => p.Kind = ParticleKind.MuzzleFlash);
        muzzle.Add<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.75f, 0.4f); l.Range = 6f; l.Intensity = 0f; });

        var impact = scene.Create("Impact");
        impact.Add<ParticleEmitter>(p => p.Kind = ParticleKind.Sparks);
        var blood = scene.Create("Blood Hit");
        blood.Add<ParticleEmitter>(p => p.Kind = ParticleKind.Blood);

        player.Add<AudioSource>(a => { a.Clip = Sounds.Shot(GunClass.Rifle); a.Volume = 0.6f; });
        player.Add<SandboxPlayer>(p =>
        {
            p.View = camObj.Transform;
            p.Muzzle = muzzle.Transform;
            p.Impact = impact.Get<ParticleEmitter>()!;
            p.BloodHit = blood.Get<ParticleEmitter>()!;
        });
    }

    static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var c in o.Transform.Children) SetLayer(c.SceneObject, layer);
    }
}

/// <summary>Starts a walker's cycle part-way through, so a crowd does not step in lock-step.</summary>
public sealed class WalkPhase : Behaviour
{
    public float Offset { get; set; }

    protected override void OnStart() => Get<Animator>()?.Play(HumanoidClips.Walk, 0, Offset);
}

/// <summary>
/// The sandbox's first-person controller: mouse look, WASD through the character mover, and a ray-cast gun on
/// "Fire1" with muzzle flash, tracer, bullet hole, sparks or blood, a push on what it hits and a shot sound.
/// P toggles depth of field on the view.
/// </summary>
public sealed class SandboxPlayer : Behaviour
{
    public Transform View { get; set; } = null!;
    public Transform Muzzle { get; set; } = null!;
    public ParticleEmitter Impact { get; set; } = null!;
    public ParticleEmitter BloodHit { get; set; } = null!;
    public float Speed { get; set; } = 4.5f;
    public float LookSensitivity { get; set; } = 2f;
    public float FireInterval { get; set; } = 0.12f;
    public float Range { get; set; } = 200f;

    public int ShotsFired { get; private set; }
    public int ShotsHit { get; private set; }

    CharacterMover _mover = null!;
    AudioSource? _audio;
    Light? _flash;
    ParticleEmitter? _flashParticles;
    float _yaw, _pitch, _fall, _nextShot, _flashLeft;

    protected override void OnStart()
    {
        _mover = Get<CharacterMover>() ?? throw new InvalidOperationException($"'{Name}' needs a character mover to walk");
        _audio = Get<AudioSource>();
        _flash = Muzzle.SceneObject.Get<Light>();
        _flashParticles = Muzzle.SceneObject.Get<ParticleEmitter>();
        _yaw = Transform.EulerAngles.Y;
        Engine.Input.PointerLocked = true;
    }

    protected override void OnDeactivate()
    {
        if (GameEngine.HasCurrent) Engine.Input.PointerLocked = false;
    }

    protected override void OnFrame()
    {
        var input = Engine.Input;
        float dt = Time.Delta;
        if (input.GetKeyDown(Key.P))
        {
            var dof = View.SceneObject.GetByTypeName("DepthOfField");
            if (dof != null) dof.Enabled = !dof.Enabled;
        }

        _yaw += input.GetAxis("Mouse X") * LookSensitivity;
        _pitch = Math.Clamp(_pitch - input.GetAxis("Mouse Y") * LookSensitivity, -85f, 85f);
        Transform.Rotation = MathUtil.FromEuler(0, _yaw, 0);
        View.LocalRotation = MathUtil.FromEuler(_pitch, 0, 0);

        var move = new Vector3(input.GetAxis("Horizontal"), 0, input.GetAxis("Vertical"));
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        var world = Vector3.Transform(move, Transform.Rotation) * Speed;
        _fall = _mover.IsGrounded ? -1f : _fall - 9.81f * dt;
        _mover.Move(new Vector3(world.X, _fall, world.Z) * dt);

        if (_flashLeft > 0)
        {
            _flashLeft -= dt;
            if (_flashLeft <= 0 && _flash != null) _flash.Intensity = 0;
        }
        _nextShot -= dt;
        if (input.GetButton("Fire1") && _nextShot <= 0)
        {
            _nextShot = FireInterval;
            Fire();
        }
    }

    void Fire()
    {
        ShotsFired++;
        var origin = View.Position;
        var dir = View.Forward;
        _flashParticles?.Play();
        if (_flash != null) { _flash.Intensity = 2.5f; _flashLeft = 0.05f; }
        _audio?.PlayOneShot(_audio.Clip);
        int mask = Layers.DefaultRaycast & ~(1 << Layers.Player);
        Vector3 end;
        if (Engine.Physics.Raycast(origin, dir, out var hit, Range, mask))
        {
            ShotsHit++;
            end = hit.Point;
            bool flesh = hit.SceneObject.Get<NavAgent>() != null || hit.SceneObject.GetInParent<NavAgent>() != null;
            var fx = flesh ? BloodHit : Impact;
            fx.Transform.Position = hit.Point;
            fx.Transform.Rotation = MathUtil.LookRotation(hit.Normal.LengthSquared() > 0 ? hit.Normal : -dir, MathF.Abs(hit.Normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
            fx.Play();
            if (!flesh) Decals.Add(hit.Point, hit.Normal, 0.12f, new Color(0.05f, 0.05f, 0.05f, 0.9f));
            hit.RigidBody?.AddForce(dir * 4f, ForceMode.Impulse);
        }
        else end = origin + dir * Range;
        // The streak starts at the gun drawn on screen: the muzzle's point seen by the weapon camera, put in the world at the same view spot.
        var muzzleWorld = View.Position + View.Right * 0.13f - View.Up * 0.08f + dir * 0.55f;
        Tracers.Add(muzzleWorld, end, new Color(1f, 0.85f, 0.5f, 0.9f), 0.06f, 0.02f);
    }
}
