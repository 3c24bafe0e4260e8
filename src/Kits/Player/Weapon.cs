using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// A gun of the weapon set (the current weapon while its object is active): hitscan from the camera with a
/// spread that grows while firing and moving, magazine and reserve, reload, aiming with its own field of view
/// and look scale, recoil, muzzle flash, shells, tracers and impacts from the pool. A melee weapon (the knife)
/// carries one too, for the values the view reads, and is driven by its own component.
/// </summary>
public class Weapon : Behaviour
{
    public string gunName = "";
    public int slot;
    public float damage = 25f;
    public int pellets = 1;
    /// <summary>Shots a second.</summary>
    public float fireRate = 8f;
    public int magazine = 30;
    public int reserveMax = 120;
    public float reloadSeconds = 2f;
    /// <summary>Hip and aimed spread, degrees; <see cref="currentSpread"/> grows from these.</summary>
    public float spread = 2f, aimSpread = 0.5f;
    /// <summary>Vertical kick of a shot, degrees.</summary>
    public float recoil = 1f;
    public float aimFov = 50f, normalFov = 65f;
    public float range = 150f;
    /// <summary>Push on rigid bodies and rag-dolls.</summary>
    public float force = 60f;
    public bool automatic;
    /// <summary>No muzzle flash light and a quiet report.</summary>
    public bool silent;
    /// <summary>Aiming a scoped gun in third person goes to first person.</summary>
    public bool firstPersonWhileAiming;
    public bool melee;

    /// <summary>Seconds to bring the gun up after a switch; seconds to put it away.</summary>
    public float readyTime = 0.45f, holsterTime = 0.25f;
    /// <summary>Delay of a melee swing still to land (0 when none is under way).</summary>
    public float meleeSwingDelay;
    /// <summary>Game time of the last release of the trigger.</summary>
    public float releaseTimer = -10f;

    public int ammo;
    public int reserve;
    public bool reloading;
    /// <summary>True while the weapon fires (the crosshair spreads).</summary>
    public bool shooting;
    public float currentSpread;

    /// <summary>Aimed look scale: the field of view narrows, so the look slows in step.</summary>
    public float zoomSensitivity => normalFov > 0f ? Math.Clamp(aimFov / normalFov, 0.1f, 1f) : 1f;

    public Transform? aimOrigin;
    public Camera? viewCamera;
    public Transform? muzzle;
    public Transform? shellPort;
    public ParticleEmitter? muzzleFlash;
    public Light? muzzleLight;
    public AudioSource? audioSource;
    public AudioClip? fireSound, reloadSound, emptySound, drawSound;

    /// <summary>Local rest and aimed positions of the gun model under the weapon camera.</summary>
    public Vector3 hipPosition, aimPosition;
    public Vector3 hipEuler;

    /// <summary>Tracer every shot (pistols, rifles) and its colour.</summary>
    public Color tracerColor = new(1f, 0.86f, 0.55f, 0.9f);

    float _nextShot;
    float _reloadDone;
    float _flashLeft;
    float _kick;
    float _aimBlend;
    float _reloadBlend;
    bool _triggerBefore;
    bool _emptyClicked;
    WeaponSet? _set;
    PlayerController? _controller;
    BodyWalker? _walker;
    InputState? _input;
    MouseLook? _look;

    public bool Ready => _set == null || _set.Ready;

    protected override void OnCreate()
    {
        ammo = magazine;
        reserve = reserveMax;
    }

    protected override void OnStart()
    {
        _set = GetInParent<WeaponSet>();
        _controller = GetInParent<PlayerController>();
        _walker = _controller?.Get<BodyWalker>();
        _input = _controller?.Get<InputState>();
        _look = _controller?.SceneObject.GetInChildren<MouseLook>();
        if (!melee && aimOrigin == null) Log.Error($"scene requirement: Weapon '{gunName}' on '{SceneObject.Transform.Path}' has no aimOrigin to fire from");
        currentSpread = spread;
    }

    protected override void OnActivate()
    {
        reloading = false;
        shooting = false;
        _kick = 0f;
        _triggerBefore = true; // a held trigger from the last gun does not fire the new one
        if (_flashLeft > 0f && muzzleLight != null) muzzleLight.Intensity = 0f;
        _flashLeft = 0f;
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f) return;
        float now = (float)Time.GameTime;
        if (_flashLeft > 0f)
        {
            _flashLeft -= dt;
            if (_flashLeft <= 0f && muzzleLight != null) muzzleLight.Intensity = 0f;
        }
        if (melee) { UpdateFov(false, dt); return; }
        _input?.Refresh();
        bool trigger = _input?.fireHeld ?? false;
        if (!trigger && _triggerBefore) releaseTimer = now;

        bool sprinting = _walker?.sprinting ?? false;
        bool aiming = (_input?.aimHeld ?? false) && !reloading && !sprinting && Ready && !(_set?.offhandThrowActive ?? false);
        if (_controller != null) _controller.zoomed = aiming;
        // The look slows with the narrower view while this gun aims.
        if (_look != null) _look.zoomSensitivity = zoomSensitivity;

        if (reloading && now >= _reloadDone) FinishReload();
        if ((_input?.reloadPressed ?? false) && !reloading && ammo < magazine && reserve > 0 && Ready) StartReload();

        bool wantShot = trigger && (automatic || !_triggerBefore || (_input?.autoFireHeld ?? false));
        if (trigger && Ready && !sprinting && !reloading && !(_set?.offhandThrowActive ?? false) && now >= _nextShot)
        {
            if (ammo > 0)
            {
                if (wantShot) Fire(now, aiming);
            }
            else if (!_triggerBefore || !_emptyClicked)
            {
                _emptyClicked = true;
                if (emptySound != null) audioSource?.PlayOneShot(emptySound, 0.8f);
                if (reserve > 0) StartReload();
            }
        }
        if (!trigger) _emptyClicked = false;
        _triggerBefore = trigger;
        shooting = trigger && now < _nextShot + 0.05f && ammo >= 0 && !reloading;

        UpdateSpread(dt, aiming);
        UpdateFov(aiming, dt);
        UpdatePose(dt, aiming);
        if (_set != null) _set.currentAmmo = ammo;
    }

    /// <summary>The spread a shot would have now, from the stance and motion; firing blooms on top of it.</summary>
    public float BaseSpread(bool aiming)
    {
        float s = aiming ? aimSpread : spread;
        if (_walker != null)
        {
            if (_walker.moving) s *= _walker.sprinting ? 2.2f : 1.6f;
            if (!_walker.grounded) s *= 2f;
            if (_walker.crouched || _walker.prone) s *= 0.7f;
        }
        return s;
    }

    void UpdateSpread(float dt, bool aiming)
    {
        float rest = BaseSpread(aiming);
        // Bloom eases back to rest a little faster than it grew, so bursts beat holding the trigger down.
        currentSpread = currentSpread < rest ? MathUtil.MoveTowards(currentSpread, rest, 20f * dt)
            : MathUtil.MoveTowards(currentSpread, rest, (2f + currentSpread) * 2.5f * dt);
    }

    void UpdateFov(bool aiming, float dt)
    {
        if (viewCamera == null || melee) return;
        float target = aiming ? aimFov : normalFov;
        viewCamera.FieldOfView += (target - viewCamera.FieldOfView) * MathUtil.Clamp01(12f * dt);
    }

    void UpdatePose(float dt, bool aiming)
    {
        _aimBlend = MathUtil.MoveTowards(_aimBlend, aiming ? 1f : 0f, 6f * dt);
        _reloadBlend = MathUtil.MoveTowards(_reloadBlend, reloading ? 1f : 0f, 5f * dt);
        _kick = MathUtil.MoveTowards(_kick, 0f, 9f * dt);
        var pos = Vector3.Lerp(hipPosition, aimPosition, Smooth(_aimBlend));
        pos += new Vector3(0f, -0.08f * _reloadBlend, -0.05f * _kick);
        var euler = hipEuler * (1f - _aimBlend) + new Vector3(-8f * _kick + 25f * _reloadBlend, 0f, 35f * _reloadBlend);
        Transform.LocalPosition = pos;
        Transform.LocalRotation = MathUtil.FromEuler(euler);
    }

    static float Smooth(float t) => t * t * (3f - 2f * t);

    void StartReload()
    {
        reloading = true;
        _reloadDone = (float)Time.GameTime + reloadSeconds;
        if (reloadSound != null) audioSource?.PlayOneShot(reloadSound, 0.7f);
    }

    void FinishReload()
    {
        reloading = false;
        int take = Math.Min(magazine - ammo, reserve);
        if (take <= 0) return;
        ammo += take;
        reserve -= take;
    }

    /// <summary>Gives ammunition into the reserve (pick-ups), up to twice the reserve the gun starts with.</summary>
    public void AddAmmo(int rounds)
    {
        if (rounds <= 0) return;
        reserve = (int)Math.Min((long)reserve + rounds, Math.Max(reserveMax * 2L, magazine));
    }

    /// <summary>Fires one shot now, if any round is in the magazine; returns what the strongest pellet did.</summary>
    public HitKind Fire(float now, bool aiming)
    {
        if (ammo <= 0 || aimOrigin == null) return HitKind.None;
        ammo--;
        _nextShot = now + 1f / fireRate;
        _kick = 1f;
        var origin = aimOrigin.Position;
        var fwd = aimOrigin.Forward;
        var right = aimOrigin.Right;
        var up = aimOrigin.Up;
        var rand = Random;
        var strongest = HitKind.None;
        var pool = ObjectPool.Instance;
        var muzzlePoint = muzzle != null ? MuzzleInWorld() : origin + fwd * 0.5f;
        for (int p = 0; p < pellets; p++)
        {
            Vector3 end;
            if (WeaponHits.Hitscan(Engine.Physics, origin, fwd, right, up, currentSpread, range, rand, out var hit, out var dir))
            {
                end = hit.Point;
                var kind = WeaponHits.Deliver(hit, dir, damage, force, _controller?.Transform, _controller, melee);
                if (kind > strongest) strongest = kind;
                bool living = kind != HitKind.None;
                var impact = ObjectPool.KindFor(hit.SceneObject.Tag, living);
                pool?.PlayImpact(impact, hit.Point, hit.Normal);
                if (!living && impact != ImpactKind.Blood) Decals.Add(hit.Point, hit.Normal, 0.1f, new Color(0.04f, 0.04f, 0.04f, 0.9f));
            }
            else end = origin + dir * range;
            if (p == 0 || p % 3 == 0) Tracers.Add(muzzlePoint, end, tracerColor, 0.05f, pellets > 1 ? 0.012f : 0.018f);
        }
        // Bloom and kick: aimed shots climb less.
        currentSpread = MathF.Min(currentSpread + recoil * (aiming ? 0.25f : 0.5f), spread * 3f + 2f);
        _look?.AddRecoil(recoil * (aiming ? 0.55f : 1f), (rand.Value - 0.5f) * recoil * 0.5f);
        muzzleFlash?.Play();
        if (muzzleLight != null && !silent) { muzzleLight.Intensity = 2.5f; _flashLeft = 0.05f; }
        if (fireSound != null) audioSource?.PlayOneShot(fireSound, silent ? 0.3f : 1f);
        if (shellPort != null && pool != null)
            pool.EjectShell(ShellPortInWorld(), aimOrigin.Rotation, (right * 1.8f + up * 1.4f + fwd * 0.2f) * (0.8f + 0.4f * rand.Value));
        ShotTally.Count(_controller, strongest, fired: true);
        if (_controller != null) _controller.bulletInFlightUntil = now + 0.05f;
        return strongest;
    }

    /// <summary>
    /// The ray-fire component's melee hit: <see cref="pellets"/> rays of <see cref="range"/> from the view within
    /// <see cref="spread"/> degrees (the knife's inaccuracy), each delivering <see cref="damage"/> and <see cref="force"/>.
    /// </summary>
    public HitKind MeleeHit()
    {
        if (aimOrigin == null) return HitKind.None;
        var origin = aimOrigin.Position;
        var strongest = HitKind.None;
        for (int p = 0; p < Math.Max(1, pellets); p++)
        {
            var dir = WeaponHits.Scatter(aimOrigin.Forward, aimOrigin.Right, aimOrigin.Up, spread, Random);
            if (!Engine.Physics.Raycast(origin, dir, out var hit, range, WeaponHits.ShotMask)) continue;
            var kind = WeaponHits.Deliver(hit, dir, damage, force, _controller?.Transform, _controller, melee: true);
            if (kind > strongest) strongest = kind;
            ObjectPool.Instance?.PlayImpact(ObjectPool.KindFor(hit.SceneObject.Tag, kind != HitKind.None), hit.Point, hit.Normal);
        }
        ShotTally.Count(_controller, strongest, fired: false);
        return strongest;
    }

    // The gun is drawn by the weapon camera, close to the eye; its muzzle seen from the main camera sits at the
    // same spot of the view, so the streak starts where the player sees the barrel.
    Vector3 MuzzleInWorld() => ViewToWorld(muzzle!.Position);
    Vector3 ShellPortInWorld() => ViewToWorld(shellPort!.Position);

    Vector3 ViewToWorld(Vector3 weaponSpace)
    {
        var camT = viewCamera?.Transform ?? aimOrigin!;
        var weaponCam = muzzle!.SceneObject.GetInParent<Camera>();
        if (weaponCam == null || weaponCam == viewCamera) return weaponSpace;
        var local = Vector3.Transform(weaponSpace - weaponCam.Transform.Position, Quaternion.Inverse(weaponCam.Transform.Rotation));
        return camT.Position + Vector3.Transform(local, camT.Rotation);
    }
}
