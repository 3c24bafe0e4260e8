using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The soldier's body language: raises and lowers the aim pose (blending the spine and arms toward the target
/// over <see cref="aimBlendTime"/>), crouches in cover, drives the walk and run from the agent's speed, keeps the
/// gap between aim and target, and ends a reload once its motion has played.
/// Animator parameters: float "Speed", bool "Aim", bool "Crouch", bool "Cover", triggers "Shooting", "Reload", "Hit", bool "Jump".
/// </summary>
public sealed class SoldierAnimation : Behaviour
{
    public Animator? animator;
    public Transform? gunMuzzle;
    public SceneObject? muzzleFlash;
    /// <summary>The gun's sound source (shots, reloads).</summary>
    public AudioSource? voice;
    /// <summary>The spine the aim blending turns toward the target.</summary>
    public Transform? spine;
    public float aimBlendTime = 0.25f;
    public float reloadTime = 1.5f;
    /// <summary>Angle between where the gun points and the target, degrees.</summary>
    public float currentAimAngleGap = 180f;
    /// <summary>Degrees a second the body turned last frame.</summary>
    public float angularSpeed;
    /// <summary>0 lowered, 1 fully raised.</summary>
    public float aimWeight;
    /// <summary>The body's collider and its heights standing and crouched.</summary>
    public CapsuleCollider? body;
    public float standHeight = 1.75f, crouchHeight = 1.15f;

    bool _pendingAim;
    float _reloadElapsed;
    bool _wasReloading;
    StateController? _controller;

    public bool PendingAim => _pendingAim;

    /// <summary>Crouched: in cover with the gun down.</summary>
    public bool Crouching => animator != null && animator.GetBool("Crouch");

    protected override void OnCreate()
    {
        animator ??= SceneObject.Get<Animator>();
        _controller = SceneObject.Get<StateController>();
    }

    /// <summary>Switches the aim pose on or off; it blends there (at once with <paramref name="immediate"/> for the aim flag).</summary>
    public void SetPendingAim(bool on, bool immediate = false)
    {
        _pendingAim = on;
        if (_controller != null && (!on || immediate)) _controller.aiming = on;
        if (on) animator?.SetBool("Crouch", false);
    }

    protected override void OnFrame()
    {
        var c = _controller;
        if (c == null) return;
        float dt = Time.Delta;
        if (c.health != null && c.health.dead) return;

        float step = aimBlendTime > 0f ? dt / aimBlendTime : 1f;
        aimWeight = MathUtil.MoveTowards(aimWeight, _pendingAim ? 1f : 0f, step);
        if (_pendingAim && aimWeight >= 1f) c.aiming = true;

        if (animator != null)
        {
            float speed = c.nav != null ? new Vector3(c.nav.Velocity.X, 0f, c.nav.Velocity.Z).Length() : 0f;
            animator.SetFloat("Speed", speed);
            animator.SetBool("Aim", _pendingAim);
            // Down behind cover while the gun is lowered and the soldier is at its spot.
            bool atCover = c.HasCover && Vector3.DistanceSquared(Transform.Position, c.CoverSpot) < 0.36f && speed < 0.2f;
            bool crouch = atCover && !_pendingAim && aimWeight <= 0f;
            // At its spot the soldier aims leaning out of cover, not standing clear of it.
            animator.SetBool("Cover", atCover);
            if (animator.GetBool("Crouch") != crouch)
            {
                animator.SetBool("Crouch", crouch);
                // The body's collider ducks with it, so shots over the cover pass over a crouched soldier.
                if (body != null)
                {
                    body.Height = crouch ? crouchHeight : standHeight;
                    body.Center = new Vector3(0f, body.Height / 2f, 0f);
                }
            }
        }

        // Reload completion: the motion takes reloadTime, then the magazine is full again.
        if (c.reloading)
        {
            if (!_wasReloading) _reloadElapsed = 0f;
            _reloadElapsed += dt;
            if (_reloadElapsed >= reloadTime)
            {
                c.bullets = c.classStats.maxBullets;
                c.reloading = false;
            }
        }
        _wasReloading = c.reloading;
        angularSpeed = c.AngularSpeed;

        var muzzle = gunMuzzle ?? Transform;
        var toTarget = c.personalTarget - muzzle.Position;
        var aimDir = Vector3.Lerp(Transform.Forward, Vector3.Normalize(toTarget + new Vector3(0f, 1e-6f, 0f)), aimWeight);
        currentAimAngleGap = toTarget.LengthSquared() < 1e-8f ? 0f : MathUtil.Angle(aimDir, toTarget);
    }

    protected override void OnLateFrame()
    {
        // Aim blending on top of the clip: the spine leans toward the target's height as the aim comes up.
        var c = _controller;
        if (spine == null || c == null || aimWeight <= 0f || (c.health != null && c.health.dead)) return;
        var from = spine.Position;
        var d = c.personalTarget - from;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (flat < 0.5f) return;
        float pitch = -MathF.Atan2(d.Y, flat) * MathUtil.Rad2Deg;
        pitch = Math.Clamp(pitch, -45f, 45f) * aimWeight;
        spine.LocalRotation = Quaternion.Concatenate(spine.LocalRotation, MathUtil.FromEuler(pitch, 0f, 0f));
    }
}
