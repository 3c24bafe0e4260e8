using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// Sights and bob, on the player: how much the walk moves and turns the view and the gun, the roll of strafing
/// and looking, and the gun's dip on landing (its jump amount, written by the camera).
/// </summary>
public class SightsAndBob : Behaviour
{
    /// <summary>How strongly the walk cycle moves the camera (x sideways, y up) and turns it (x yaw, y pitch, z roll).</summary>
    public Vector2 camPositionBobAmt = new(0.035f, 0.045f);
    public Vector3 camAngleBobAmt = new(0.25f, 0.3f, 0.2f);
    public float sprintStrafeRoll = 1.2f, walkStrafeRoll = 0.8f;
    public float lookRoll = 0.015f, bulletTimeLookRoll = 0.02f, swimLookRoll = 0.02f;
    public float rollReturnSpeed = 4f, rollReturnSpeedSwim = 2f;

    /// <summary>The look's sideways and upward motion this frame, feeding the roll and the gun sway.</summary>
    public float side, raise;

    /// <summary>The landing dip handed down to the gun.</summary>
    public float jumpAmt;

    /// <summary>The gun's bob strength when walking and when aiming.</summary>
    public float gunBobAmt = 0.012f, gunBobAimedAmt = 0.002f;

    MouseLook? _look;
    PlayerController? _controller;
    CameraAnimation? _anim;

    protected override void OnStart()
    {
        _look = SceneObject.GetInChildren<MouseLook>();
        _controller = Get<PlayerController>();
        _anim = SceneObject.GetInChildren<CameraAnimation>();
    }

    protected override void OnFrame()
    {
        if (Time.Delta <= 0f || _look == null) return;
        float k = MathUtil.Clamp01(8f * Time.Delta);
        side += (Math.Clamp(_look.horizontalDelta, -6f, 6f) - side) * k;
        raise += (Math.Clamp(_look.lookYDelta, -6f, 6f) - raise) * k;
    }

    /// <summary>Where the walk puts the gun this frame, relative to its rest place.</summary>
    public Vector3 GunOffset()
    {
        if (_anim == null) return new Vector3(0f, jumpAmt, 0f);
        float amt = _controller != null && _controller.zoomed ? gunBobAimedAmt : gunBobAmt;
        return new Vector3(_anim.camPosAnim.X * amt, -MathF.Abs(_anim.camPosAnim.Y) * amt + jumpAmt * 0.3f, 0f);
    }
}

/// <summary>
/// Camera and weapon animation, on the camera pivot: the walk cycle as curves the camera multiplies by the bob
/// amounts (position x and y, angles x, y and z), faster when sprinting, still when standing or airborne.
/// </summary>
public class CameraAnimation : Behaviour
{
    public Vector2 camPosAnim;
    public Vector3 camAngleAnim;
    public float walkCycle = 1.9f, sprintCycle = 2.6f, crouchCycle = 1.3f;

    float _phase, _weight;
    BodyWalker? _walker;
    AudioSource? _steps;
    int _lastStep;

    /// <summary>Footstep sounds played on each step of the cycle.</summary>
    public AudioClip[] footsteps = Array.Empty<AudioClip>();

    protected override void OnStart()
    {
        _walker = GetInParent<BodyWalker>();
        _steps = GetInParent<AudioSource>();
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f || _walker == null) return;
        bool walking = _walker.moving && _walker.grounded;
        float speed = new Vector2(_walker.velocity.X, _walker.velocity.Z).Length();
        _weight = MathUtil.MoveTowards(_weight, walking ? Math.Clamp(speed / _walker.walkSpeed, 0f, 1.4f) : 0f, 4f * dt);
        float cycle = _walker.sprinting ? sprintCycle : _walker.crouched || _walker.prone ? crouchCycle : walkCycle;
        if (walking) _phase += dt * cycle * MathF.Tau * 0.5f;
        float s = MathF.Sin(_phase), c = MathF.Cos(_phase);
        camPosAnim = new Vector2(s, MathF.Sin(_phase * 2f)) * _weight;
        camAngleAnim = new Vector3(s * 0.5f, MathF.Abs(c) - 0.5f, s) * _weight;
        int step = (int)MathF.Floor(_phase / MathF.PI);
        if (walking && step != _lastStep && footsteps.Length > 0 && _steps != null)
            _steps.PlayOneShot(footsteps[(step & int.MaxValue) % footsteps.Length], _walker.sprinting ? 0.5f : 0.3f);
        _lastStep = step;
    }
}

/// <summary>
/// Gun sway, on the weapons' root: the gun lags behind the look and follows the walk, and dips on landing.
/// </summary>
public class GunSway : Behaviour
{
    public float swayAmount = 0.9f, swaySmooth = 8f;
    /// <summary>The sway's sideways and upward share, eased; zeroed by the camera on view switches.</summary>
    public float side, raise;
    public Vector3 restPosition;

    SightsAndBob? _bob;

    protected override void OnStart()
    {
        _bob = GetInParent<SightsAndBob>();
        restPosition = Transform.LocalPosition;
    }

    protected override void OnLateFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f || _bob == null) return;
        float k = MathUtil.Clamp01(swaySmooth * dt);
        side += (_bob.side - side) * k;
        raise += (_bob.raise - raise) * k;
        Transform.LocalPosition = restPosition + _bob.GunOffset() + new Vector3(-side * 0.002f, -raise * 0.002f, 0f);
        Transform.LocalRotation = MathUtil.FromEuler(raise * swayAmount * 0.5f, -side * swayAmount, side * swayAmount * 0.6f);
    }
}

/// <summary>
/// World recenter: when the player walks far from the origin the whole scene shifts back so that positions
/// stay precise. The camera stops smoothing for a moment after a shift.
/// </summary>
public class WorldRecenter : Behaviour
{
    public float threshold = 2000f;
    /// <summary>Game time of the last shift.</summary>
    public float recenterTime = -10f;

    protected override void OnLateFrame()
    {
        var p = Transform.Position;
        if (new Vector2(p.X, p.Z).Length() < threshold) return;
        var shift = new Vector3(-p.X, 0f, -p.Z);
        foreach (var root in SceneObject.Scene!.Roots) root.Transform.Position += shift;
        recenterTime = (float)Time.GameTime;
    }
}

/// <summary>
/// The body seen in third person: shown while the camera is behind the player, hidden in first person, facing
/// where the player faces. The camera stamps its switch time when it returns to first person.
/// </summary>
public class ThirdPersonBody : Behaviour
{
    public SceneObject? body;
    /// <summary>The first-person gun and arms' camera object, which stops drawing while the body is seen.</summary>
    public SceneObject? firstPersonView;
    public float switchTime = -10f;
    public bool visible;
    /// <summary>The guns the body holds, by slot - 1 (the current weapon's shows).</summary>
    public SceneObject?[] heldGuns = Array.Empty<SceneObject?>();

    WeaponSet? _set;
    int _shownSlot = -1;

    protected override void OnLateFrame()
    {
        if (!visible) return;
        _set ??= SceneObject.GetInChildren<WeaponSet>(true);
        int slot = _set?.currentSlot ?? 0;
        if (slot == _shownSlot) return;
        _shownSlot = slot;
        for (int i = 0; i < heldGuns.Length; i++) heldGuns[i]?.SetActive(i == slot - 1);
    }

    public void Show(bool show)
    {
        visible = show;
        body?.SetActive(show);
        // The gun keeps working behind the body: only its camera stops drawing it.
        var cam = firstPersonView?.Get<Camera>();
        if (cam != null) cam.Enabled = !show;
    }

    protected override void OnStart() => Show(false);
}
