using System.Collections;
using System.Globalization;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// The sniper's bullet: flies under script control with its own follow cameras while it drives the time scale,
/// damages the body parts it passes through, sprays blood, and at a target's "hips" slows time to a near freeze
/// under the kill-camera overlay before it removes itself and gives normal time back.
/// </summary>
public class Bullet : Behaviour, ITriggerHandler
{
    public const float Damage = 400f;
    public const string BloodPath = "Blood/Blood";
    public const string DebrisPath = "Sniper/Debris";
    public const string PuffPath = "Sniper/MissPuff";

    public int speed = 1000;
    public SceneObject? Camera1, Camera2;
    public SceneObject? Cam1_over, Cam2_over;
    public int aux;
    public bool stay;
    public SceneObject? auxgo;
    public ParticleEmitter[] particles = Array.Empty<ParticleEmitter>();

    /// <summary>A shot that has not reached a "hips" this many unscaled seconds after its last contact ends.</summary>
    public float missSeconds = 2f;

    /// <summary>A shot ends once it has flown this far.</summary>
    public float maxRange = 600f;

    /// <summary>The object pool slot this bullet came from; 0 when it was built on its own.</summary>
    public int poolIndex;

    PlayerController? _player;
    bool _outBefore;
    bool _ended;
    float _sinceContact;
    float _flown;
    NpcDamage? _counted;

    /// <summary>True from the hit on a "hips" until the bullet is removed.</summary>
    public bool KillCamShowing { get; private set; }

    protected override void OnActivate()
    {
        // A pooled bullet fired again starts as a new one would; its start ran on its first flight only.
        if (_outBefore) Arm();
        _player = SceneObject.FindComponent<PlayerController>();
        if (_player != null) _player.bulletInFlight = true;
        speed = 2;
        Time.Scale = PlayRules.Of(Engine).Slowed(0.8f);
        StartRoutine(startcouroutine(), nameof(startcouroutine));
    }

    protected override void OnStart()
    {
        Cam1_over ??= getChild(Camera1);
        Cam2_over ??= getChild(Camera2);
        if (Camera2?.Get<Camera>() == null) Log.Error($"scene requirement: Bullet on '{SceneObject.Transform.Path}' has no follow camera in Camera2");
        Arm();
    }

    void Arm()
    {
        _ended = false;
        KillCamShowing = false;
        _sinceContact = 0f;
        _flown = 0f;
        _counted = null;
        aux = 2;
        var cam = Camera2?.Get<Camera>();
        if (cam != null) cam.Enabled = true;
        Time.PhysicsStep = 0.01f;
        Time.MaxFrameStep = 0.01f;
        Random.Range(1, 3);
    }

    IEnumerator startcouroutine()
    {
        yield return Wait.Seconds(0f);
        foreach (var p in particles) p?.Play();
        yield return Wait.Seconds(0.5f);
        SetPost(Camera2, true);
        Time.Scale = 1f;
        speed = 100;
    }

    protected override void OnFrame()
    {
        float step = speed * Time.Delta;
        Transform.Position -= Transform.Forward * step;
        _flown += step;
        // Slow motion never outlives the shot: a bullet that misses every "hips" ends on its own. A frozen game
        // (a result or pause screen) does not count down, nor does the kill camera, which ends on its own call.
        if (Time.Scale > 0f && !KillCamShowing) _sinceContact += Time.RealDelta;
        if (!_ended && (_sinceContact >= missSeconds || _flown >= maxRange)) Destroy_();
    }

    public void OnTriggerEnter(Collider other)
    {
        _sinceContact = 0f;
        var obj = other.SceneObject;
        var zone = obj.Get<HitZone>();
        if (zone != null)
        {
            CreateBlood();
            Log.Info(obj.Name);
            var attacker = Camera.Main?.Transform.Position ?? Transform.Position;
            var owner = zone.Owner;
            bool wasAlive = owner != null && !owner.IsDead;
            zone.TakeHit(new Hit(Damage, Transform.Position, Vector3.Zero, SceneObject, DamageKind.Bullet) { From = attacker, ByPlayer = true });
            // The run's tally counts a shot's hit once per body it goes into.
            if (owner != null && owner != _counted && wasAlive)
            {
                _counted = owner;
                ShotTally.Count(_player, owner.IsDead ? HitKind.Kill : HitKind.Hit, false);
            }
            _player?.UpdateHitTime();
            speed = 30;
        }
        if (obj.Name == "Radius")
        {
            auxgo = other.Transform.Root.SceneObject;
            SlowMotionR(true);
        }
        if (obj.Name == "hips")
        {
            var over = aux == 2 ? Cam2_over : aux == 1 ? Cam1_over : null;
            SetOverlay(over, true);
            KillCamShowing = true;
            SetPost(Camera1, true);
            SlowMotion(true);
            CallLater(nameof(Destroy_), 0.06f);
        }
        else if (zone == null && !other.IsTrigger && other.Layer == Layers.World && !KillCamShowing)
        {
            // Scenery stops a bullet: no flight on through walls and hills. It knocks a few chips off and throws up
            // dust the scope can see, so a miss shows where it went.
            Chips();
            Puff();
            Destroy_();
        }
    }

    public void OnTriggerExit(Collider other)
    {
        _sinceContact = 0f;
        // The kill camera holds its near freeze until the shot is removed.
        if (KillCamShowing) return;
        Time.Scale = PlayRules.Of(Engine).Slowed(0.05f);
        Time.PhysicsStep = 0.01f * Time.Scale;
    }

    public void SlowMotionR(bool on)
    {
        Time.Scale = on ? PlayRules.Of(Engine).Slowed(0.1f) : 1f;
        Time.PhysicsStep = 0.02f * Time.Scale;
    }

    public void SlowMotion(bool on)
    {
        Time.Scale = on ? PlayRules.Of(Engine).Slowed(0.01f) : 1f;
        Time.PhysicsStep = 0.01f * Time.Scale;
    }

    public void CreateBlood() => StartRoutine(CreateBlood_(), nameof(CreateBlood_));

    // The spray runs for thirty frames of a hit: its two paths are made once.
    static readonly string[] s_bloodPaths = { BloodPath + "1", BloodPath + "2" };

    IEnumerator CreateBlood_()
    {
        for (int i = 0; i < 30; i++)
        {
            if (speed != 10 && speed != 667)
            {
                int n = Random.Range(1, 3);
                var template = Engine.Templates.Load(s_bloodPaths[n - 1]);
                if (template == null)
                {
                    Log.Error($"scene requirement: no template \"{BloodPath}{n}\" for the bullet's blood");
                    yield break;
                }
                var rot = MathUtil.FromEuler(new Vector3(Random.Range(0, 360), Random.Range(0, 360), Random.Range(0, 360)));
                SpawnEffect(template, Transform.Position, rot);
            }
            yield return Wait.Seconds(Random.Range(0f, 0.00009f));
        }
    }

    void Chips()
    {
        var template = Engine.Templates.Load(DebrisPath);
        if (template == null)
        {
            Log.Error($"scene requirement: no template \"{DebrisPath}\" for the chips a bullet knocks off");
            return;
        }
        // The chips fly back towards the shooter's side of the surface. They stay where they fall; the pool
        // only has them made while the level loads, and makes more as now when those run out.
        var back = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Random.Range(0f, MathF.Tau));
        var pool = ObjectPool.Instance;
        int slot = pool?.SlotFor(template) ?? 0;
        for (int i = 0; i < 3; i++)
        {
            var at = Transform.Position + Transform.Forward * 0.3f;
            var turn = Quaternion.Concatenate(back, Transform.Rotation);
            if (pool != null) pool.Spawn(slot, at, turn);
            else template.Spawn(at, turn);
        }
    }

    void Puff()
    {
        var template = Engine.Templates.Load(PuffPath);
        if (template == null)
        {
            Log.Error($"scene requirement: no template \"{PuffPath}\" for the dust of a shot that strikes the scenery");
            return;
        }
        // Just off the surface, on the shooter's side (the bullet flies along its back).
        SpawnEffect(template, Transform.Position + Transform.Forward * 0.3f, Quaternion.Identity);
    }

    /// <summary>
    /// Sprays and dust kept ready per kind: a hit through several body parts throws up about ninety sprays, and
    /// under the kill camera's slow time they come back late, so a few hits' worth are out at once.
    /// </summary>
    public const int BloodPrewarm = 120, PuffPrewarm = 3, DebrisPrewarm = 12;

    /// <summary>
    /// Makes the pool's objects for the shot's effects while the level loads, their particle buffers too, so a
    /// hit reuses objects and builds none.
    /// </summary>
    public static void PrewarmEffects(ObjectPool pool, TemplateLibrary templates)
    {
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(templates);
        // The kill camera's end is a delayed call: bound now, not at the first kill.
        PrepareCall(typeof(Bullet), nameof(Destroy_));
        foreach (var (path, count) in new[] { (BloodPath + "1", BloodPrewarm), (BloodPath + "2", BloodPrewarm), (PuffPath, PuffPrewarm), (DebrisPath, DebrisPrewarm) })
        {
            if (!templates.Contains(path)) continue;
            var template = templates.Load(path)!;
            int slot = pool.SlotFor(template);
            for (int i = pool.FreeCount(slot); i < count; i++)
            {
                var obj = template.Build();
                foreach (var p in obj.GetAllInChildren<IPreparable>(includeInactive: true)) p.PrepareAhead();
                if (obj.Get<ParticleEmitter>() is { } fx)
                {
                    // Playing once makes the emitter's buffer now rather than at the first hit.
                    fx.Play();
                    fx.Stop(clear: true);
                }
                pool.Recycle(slot, obj);
            }
        }
    }

    /// <summary>
    /// A timed effect from the scene's object pool when it has one: it goes back to the pool when its time is up
    /// instead of being destroyed. Without a pool it is built from the template as before.
    /// </summary>
    static void SpawnEffect(Template template, Vector3 position, Quaternion rotation)
    {
        var pool = ObjectPool.Instance;
        if (pool == null)
        {
            template.Spawn(position, rotation);
            return;
        }
        int slot = pool.SlotFor(template);
        var obj = pool.Spawn(slot, position, rotation);
        var timer = obj.Get<TimedRemoval>();
        if (timer == null) return;
        // One that has been out before (its timer knows the slot) has had its start and plays again here; a new
        // one plays on its start.
        bool again = timer.poolIndex == slot;
        timer.poolIndex = slot;
        if (again) obj.Get<ParticleEmitter>()?.Play();
    }

    /// <summary>Ends the shot: normal time and physics step back, the player's flag cleared, the bullet removed.</summary>
    public void Destroy_()
    {
        RestoreTime();
        var pool = ObjectPool.Instance;
        if (poolIndex == 0 || pool == null)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        // Back to the pool as it was built: cameras, grades and overlays off, no smoke left to show next time.
        CancelCalls(nameof(Destroy_));
        SetPost(Camera1, false);
        SetPost(Camera2, false);
        SetOverlay(Cam1_over, false);
        SetOverlay(Cam2_over, false);
        var cam = Camera2?.Get<Camera>();
        if (cam != null) cam.Enabled = false;
        foreach (var p in particles) p?.Stop(clear: true);
        _outBefore = true;
        pool.Recycle(poolIndex, SceneObject);
    }

    /// <summary>True once the shot has ended: removed, or back in the pool.</summary>
    public bool Spent => SceneObject.IsDestroyed || !SceneObject.ActiveInHierarchy;

    void RestoreTime()
    {
        if (_ended) return;
        _ended = true;
        KillCamShowing = false;
        Time.Scale = 1f;
        // The rifle's clock, while the rifle is there: once it has gone (the scene is being left) it has handed
        // the engine's own steps back, and those must stay.
        if (CameraMoveController.Current != null)
        {
            Time.PhysicsStep = 0.03f * Time.Scale;
            Time.MaxFrameStep = 0.03f;
        }
        if (_player != null) _player.bulletInFlight = false;
    }

    protected override void OnDestroy()
    {
        // A scene left mid-shot (restart, home) must not carry slow motion into the next one.
        RestoreTime();
    }

    /// <summary>The last direct child of <paramref name="cam"/> named "Over", or null.</summary>
    public static SceneObject? getChild(SceneObject? cam) => CameraMoveController.getChild(cam, "Over");

    static void SetPost(SceneObject? cam, bool on)
    {
        var post = cam?.Get<PostEffect>();
        if (post != null) post.Enabled = on;
    }

    static void SetOverlay(SceneObject? over, bool on)
    {
        if (over == null) return;
        var o = over.Get<OverlayRenderer>();
        if (o != null) o.Enabled = on;
        var r = over.Get<MeshRenderer>();
        if (r != null) r.Visible = on;
    }

    /// <summary>The bullet in the air in this scene, if any.</summary>
    public static Bullet? Current => SceneObject.Find(CameraMoveController.BulletName)?.Get<Bullet>();
}
