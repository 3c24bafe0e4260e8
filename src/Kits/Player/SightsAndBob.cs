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
