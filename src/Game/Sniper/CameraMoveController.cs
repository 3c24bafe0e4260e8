using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// The scoped rifle view: looks with the pointer, walks with the keys, scopes in and out with the secondary
/// button, fires one bullet at a time with the primary button, drops the clip ("t"), cycles the bolt ("r") and
/// restarts the scene ("q"). It reads the keyboard and pointer directly. Sits on the "Player" object.
/// </summary>
public class CameraMoveController : Behaviour
{
    public const string SceneName = "SniperView";
    public const string BulletTemplatePath = "Bullet/Bullet";
    public const string BulletName = "Bullet";
    public const string ClipName = "Bullets";
    public const string DroppedClipName = "Bullets (dropped)";

    public SceneObject? spawner;
    public float speedH = 2f, speedV = 2f;
    public float speed = 6f;
    public SceneObject? RightShoulder;
    public SceneObject? RechargeTube;
    public SceneObject? bulletsFake, bulletsPoint;
    public float auxSpeed, auxSpeedH, auxSpeedV;
    public float yaw;
    public float pitch;
    public float zvar, jumpSpeed = 8f;
    public float gravity = 20f;
    public Vector3 moveDirection, moveDirection2, aux;
    public bool stop = true;
    public Text? text_;
    public float latestyaw;
    public bool point;
    public Animator? gun_anim;
    public Animator? uppL, uppR, forL, forR;

    /// <summary>Bullets fired since the scene started.</summary>
    public int bulletsFired;

    /// <summary>The shot, the bolt and the dropped clip, played on this object's audio source when there is one.</summary>
    public AudioClip? shotSound, boltSound, dropSound;

    AudioSource? _audio;

    Animator? _shoulder, _tube;
    CharacterMover? _mover;
    Template? _bullet;
    int _bulletSlot;
    bool _restartArmed;
    bool _restarting;
    float _savedStep, _savedMaxFrame;
    readonly Queue<SceneObject> _dropped = new();

    /// <summary>The rifle of the scene, switched off or not (the summary reads it after a level's end).</summary>
    public static CameraMoveController? Current { get => EngineRegistry.Get<CameraMoveController>(); private set => EngineRegistry.Set(value); }

    protected override void OnStart()
    {
        Current = this;
        Engine.Input.PointerLocked = true;
        Engine.Input.PointerVisible = false;
        var cam = Camera.Main;
        yaw = cam != null ? Wrap(cam.Transform.EulerAngles.X) : 0f;
        pitch = Transform.EulerAngles.Y;
        latestyaw = yaw;
        auxSpeed = speed;
        auxSpeedH = speedH;
        auxSpeedV = speedV;
        gun_anim = SceneObject.Find("Rif")?.Get<Animator>();
        if (gun_anim == null) Log.Error($"scene requirement: CameraMoveController on '{SceneObject.Transform.Path}' finds no animator on an object named \"Rif\"");
        _shoulder = RightShoulder?.Get<Animator>();
        _tube = RechargeTube?.Get<Animator>();
        SceneChecks.Require(this, spawner, nameof(spawner));
        SceneChecks.Require(this, _shoulder, nameof(RightShoulder));
        SceneChecks.Require(this, _tube, nameof(RechargeTube));
        var player = SceneObject.Find("Player");
        _mover = player?.Get<CharacterMover>();
        if (_mover == null) Log.Error($"scene requirement: CameraMoveController on '{SceneObject.Transform.Path}' finds no object \"Player\" with a character mover");
        _audio = SceneObject.Get<AudioSource>();
        _bullet = Engine.Templates.Load(BulletTemplatePath);
        if (_bullet == null) Log.Error($"scene requirement: no template \"{BulletTemplatePath}\" for CameraMoveController on '{SceneObject.Transform.Path}' to fire");
        if (ObjectPool.Instance is { } pool)
        {
            Bullet.PrewarmEffects(pool, Engine.Templates);
            // One bullet flies at a time: the same one is fired again and again.
            if (_bullet != null) _bulletSlot = pool.SlotFor(_bullet, 1);
        }

        // The sniper view runs its own clock; the scene that follows gets the engine's back.
        _savedStep = Time.PhysicsStep;
        _savedMaxFrame = Time.MaxFrameStep;
        Time.Scale = 1f;
        Time.PhysicsStep = 0.03f * Time.Scale;
        Time.MaxFrameStep = 0.03f;
        // A "q" still held from the restart that built this scene must not restart it again.
        _restartArmed = !Engine.Input.GetKey(Key.Q);
    }

    // A level's end switches the player off behind its result panel: the pointer goes back to the panel's
    // buttons, and comes back to the rifle with the player.
    protected override void OnDeactivate()
    {
        Engine.Input.PointerLocked = false;
        Engine.Input.PointerVisible = true;
    }

    protected override void OnActivate()
    {
        if (_savedStep <= 0f) return; // not started yet: the start locks it
        Engine.Input.PointerLocked = true;
        Engine.Input.PointerVisible = false;
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
        if (_savedStep <= 0f) return;
        Engine.Input.PointerLocked = false;
        Engine.Input.PointerVisible = true;
        Time.PhysicsStep = _savedStep;
        Time.MaxFrameStep = _savedMaxFrame;
    }

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    protected override void OnFrame()
    {
        var input = Engine.Input;

        // A frozen game shows a panel (pause, result): the pointer goes back to its buttons and the rifle rests.
        bool frozen = Time.Scale == 0f;
        if (frozen == input.PointerLocked)
        {
            input.PointerLocked = !frozen;
            input.PointerVisible = frozen;
        }
        if (frozen) return;
        // A level pauses by its pause key; the free range goes back to the menu.
        if (GamePlayUI.Instance == null && input.GetKeyDown(Key.Escape))
        {
            Engine.Scenes.Load(0);
            return;
        }

        // 1. The rifle holds its pose while Left Shift is down.
        if (gun_anim != null)
        {
            if (input.GetKeyDown(Key.LeftShift)) gun_anim.Enabled = false;
            if (input.GetKeyUp(Key.LeftShift)) gun_anim.Enabled = true;
        }

        // 2. Bolt.
        if (input.GetKeyUp(Key.R)) CreateRecharge();

        // 3. Restart.
        if (!input.GetKey(Key.Q)) _restartArmed = true;
        else if (_restartArmed && !_restarting)
        {
            _restarting = true;
            // A sniper level restarts itself; the free range is the sniper view.
            if (GamePlayUI.Instance != null) GamePlayUI.Instance.Restart();
            else Engine.Scenes.Load(SceneName);
        }

        // 4. Drop the clip.
        if (input.GetKeyUp(Key.T)) DropClip();

        // 5. Fire: one bullet in the air at a time.
        if (input.GetPointerButtonDown(0) && SceneObject.Find(BulletName) == null) Fire();

        // 6. Scope.
        if (input.GetPointerButtonDown(1)) ToggleScope();

        // 7. Look, once the pointer has moved.
        float mx = input.GetAxis("Mouse X"), my = input.GetAxis("Mouse Y");
        if (mx != 0f || my != 0f) stop = false;
        if (!stop)
        {
            pitch += speedH * mx;
            yaw -= speedV * my;
            if (yaw > -70f && yaw < 70f) latestyaw = yaw;
            else yaw = latestyaw;
            Transform.EulerAngles = new Vector3(yaw, pitch, 0f);
        }

        // 8. Walk. Only the heading turns the keys: a look up or down must not lift the walker off the roof.
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, pitch * MathF.PI / 180f);
        moveDirection = Vector3.Transform(new Vector3(input.GetAxis("Horizontal"), 0f, input.GetAxis("Vertical")), heading) * speed;
        moveDirection.Y -= gravity * Time.Delta;
        if (_mover != null && _mover.IsActiveAndEnabled) _mover.Move(moveDirection * Time.Delta);
    }

    void Fire()
    {
        if (_bullet == null || spawner == null) return;
        var pool = ObjectPool.Instance;
        SceneObject b;
        if (_bulletSlot != 0 && pool != null)
        {
            b = pool.Spawn(_bulletSlot, spawner.Transform.Position, spawner.Transform.Rotation);
            if (b.Get<Bullet>() is { } bullet) bullet.poolIndex = _bulletSlot;
        }
        else b = _bullet.Spawn(spawner.Transform.Position, spawner.Transform.Rotation);
        b.Name = BulletName;
        bulletsFired++;
        ShotTally.Count(SceneObject.Get<PlayerController>(), HitKind.None, true);
        _audio?.PlayOneShot(shotSound);
    }

    void ToggleScope()
    {
        point = !point;
        // A quick in-and-out must not leave the blur of the earlier toggle behind.
        CancelCalls(nameof(Blur));
        CancelCalls(nameof(NoBlur));
        if (point)
        {
            gun_anim?.SetBool("point", true);
            CallLater(nameof(Blur), 0.7f);
            speed /= 7f;
            speedH /= 13f;
            speedV /= 13f;
        }
        else
        {
            gun_anim?.SetBool("point", false);
            speed = auxSpeed;
            speedH = auxSpeedH;
            speedV = auxSpeedV;
            CallLater(nameof(NoBlur), 0.5f);
        }
    }

    void DropClip()
    {
        var clip = LoadedClip();
        if (clip == null)
        {
            Log.Info("no clip in the rifle to drop");
            return;
        }
        var env = SceneObject.Find("Environment");
        if (env == null) Log.Error($"scene requirement: CameraMoveController on '{SceneObject.Transform.Path}' finds no \"Environment\" to drop the clip into");
        clip.Transform.SetParent(env?.Transform, keepWorld: true);
        clip.Name = DroppedClipName;
        var body = clip.Get<RigidBody>();
        if (body != null) body.IsKinematic = false;
        _shoulder?.SetBool("bullets", true);
        _audio?.PlayOneShot(dropSound);
        CallLater(nameof(DisbleRechargeBullets), 0.1f);
        _dropped.Enqueue(clip);
        CallLater(nameof(DestroyBullets), 3f);
    }

    /// <summary>The clip in the rifle, if any: a clip already on the ground is not picked up again.</summary>
    SceneObject? LoadedClip()
    {
        var rifle = SceneObject.Find("Rif");
        var inRifle = rifle?.Transform.Find(ClipName);
        if (inRifle != null && inRifle.SceneObject.ActiveInHierarchy && !inRifle.SceneObject.IsDestroyed) return inRifle.SceneObject;
        return SceneObject.Find(ClipName);
    }

    /// <summary>A dropped clip lies on the ground for three seconds.</summary>
    public void DestroyBullets()
    {
        if (_dropped.Count > 0) SceneObject.Destroy(_dropped.Dequeue());
    }

    public void CreateRecharge()
    {
        gun_anim?.SetBool("play", true);
        _tube?.SetBool("play", true);
        _shoulder?.SetBool("play", true);
        _audio?.PlayOneShot(boltSound);
        CallLater(nameof(DisbleRechargeTube), 0.1f);
    }

    public void DisbleRechargeTube()
    {
        gun_anim?.SetBool("play", false);
        _tube?.SetBool("play", false);
        _shoulder?.SetBool("play", false);
    }

    public void DisbleRechargeBullets() => _shoulder?.SetBool("bullets", false);

    public void Blur() => SetDepthOfField(true);

    public void NoBlur() => SetDepthOfField(false);

    static void SetDepthOfField(bool on)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var comps = cam.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.GetType().Name == "DepthOfField") b.Enabled = on;
    }

    /// <summary>The last direct child of <paramref name="go"/> with that name, or null.</summary>
    public static SceneObject? getChild(SceneObject? go, string name)
    {
        if (go == null) return null;
        SceneObject? found = null;
        foreach (var c in go.Transform.Children)
            if (c.SceneObject.Name == name) found = c.SceneObject;
        return found;
    }

    /// <summary>Whether the blur is on (the summary and the scope overlay read it).</summary>
    public static bool Blurred
    {
        get
        {
            var cam = Camera.Main;
            var dof = cam?.SceneObject.Get<DepthOfField>();
            return dof != null && dof.Enabled;
        }
    }
}
