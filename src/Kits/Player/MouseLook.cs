using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// Turns the view with the look axes: yaw turns the player, pitch the camera pivot this sits on. Sensitivity and
/// inversion come from the player's settings at start; aiming scales the look by the weapon's zoom sensitivity.
/// Recoil kicks the view and settles back.
/// </summary>
public class MouseLook : Behaviour
{
    /// <summary>Degrees per look unit (the settings' sensitivity replaces it at start).</summary>
    public float sensitivity = 3f;
    public bool invert;
    public float minimumPitch = -85f, maximumPitch = 85f;

    /// <summary>The player's own scales of the look: sideways, up and down, and while aiming; and a vertical flip of its own.</summary>
    public float scaleX = 1f, scaleY = 1f, aimScale = 1f;
    public bool invertY;

    /// <summary>Share (0..1) of a pad stick's turn held back while an enemy sits under the crosshair.</summary>
    public float aimAssist;

    /// <summary>The most of a stick's turn that full aim assist holds back.</summary>
    public const float AimAssistMost = 0.6f;

    /// <summary>Moving the look up turns the view down.</summary>
    public bool Inverted => invert || invertY;

    /// <summary>Look scale while aiming (the current weapon's zoom sensitivity).</summary>
    public float zoomSensitivity = 1f;

    /// <summary>Yaw and pitch in degrees; pitch grows looking up.</summary>
    public float rotationX, rotationY;

    /// <summary>This frame's yaw change, degrees.</summary>
    public float horizontalDelta;

    /// <summary>This frame's pitch change, degrees.</summary>
    public float lookYDelta;

    /// <summary>Recoil kick still applied (x sideways, y up), degrees; settles back at <see cref="recoilRecovery"/>.</summary>
    public float recoilX, recoilY;
    public float recoilRecovery = 9f;

    /// <summary>Stored rotations the kit keeps for its own smoothing; the camera resets them on a view switch.</summary>
    public Quaternion originalRotation = Quaternion.Identity, xQuaternion = Quaternion.Identity, yQuaternion = Quaternion.Identity;

    /// <summary>Game time the look last moved.</summary>
    public float lastMovedTime;

    /// <summary>Third person: the camera places the pivot; idle rotate: the player keeps its own facing.</summary>
    public bool thirdPerson, idleRotate;

    /// <summary>The player transform turned by the yaw (the pivot's parent when unset).</summary>
    public Transform? playerBody;

    InputState? _input;
    PlayerController? _controller;

    protected override void OnStart()
    {
        var hooks = PlayerHooks.Of(Engine);
        if (hooks.LookSensitivity != null)
        {
            float s = hooks.LookSensitivity();
            if (float.IsFinite(s) && s > 0f) sensitivity = s;
        }
        // The player's setting goes to the player's flag, which a settings change later rewrites; the kit's own
        // flag stays as the scene set it.
        if (hooks.InvertLook != null) invertY = hooks.InvertLook();
        playerBody ??= Transform.Parent;
        _input = GetInParent<InputState>();
        _controller = GetInParent<PlayerController>();
        if (playerBody != null) rotationX = playerBody.EulerAngles.Y;
    }

    /// <summary>Kicks the view: up by <paramref name="up"/> degrees and sideways by <paramref name="side"/>.</summary>
    public void AddRecoil(float up, float side)
    {
        recoilY += up;
        recoilX += side;
    }

    protected override void OnFrame()
    {
        if (Time.Delta <= 0f) return;
        _input?.Refresh();
        float scale = sensitivity * (_controller != null && _controller.zoomed ? zoomSensitivity * aimScale : 1f);
        float dx = (_input?.lookX ?? 0f) * scale * scaleX;
        float dy = (_input?.lookY ?? 0f) * scale * scaleY * (Inverted ? -1f : 1f);
        // A stick cannot make the small corrections a mouse can, so its turn slows over a target; a moving mouse
        // is never slowed, and without a pad nothing changes.
        if (aimAssist > 0f && (dx != 0f || dy != 0f) && Engine.Input.GamepadPresent && Engine.Input.PointerDelta == Vector2.Zero
            && PlayerHooks.Of(Engine).EnemyUnderCrosshair?.Invoke() == true)
        {
            float keep = 1f - AimAssistMost * Math.Clamp(aimAssist, 0f, 1f);
            dx *= keep;
            dy *= keep;
        }
        horizontalDelta = dx;
        lookYDelta = dy;
        if (dx != 0f || dy != 0f) lastMovedTime = (float)Time.GameTime;
        rotationX = MathUtil.WrapSigned(rotationX + dx);
        rotationY = Math.Clamp(rotationY + dy, minimumPitch, maximumPitch);
        // Recoil settles back by a fixed share each second, so a burst climbs and a pause recovers.
        float settle = MathF.Min(1f, recoilRecovery * Time.Delta);
        recoilY -= recoilY * settle;
        recoilX -= recoilX * settle;
        if (thirdPerson) return; // the camera orbits with these angles itself
        float pitch = Math.Clamp(rotationY + recoilY, minimumPitch, maximumPitch);
        if (playerBody != null && !idleRotate) playerBody.Rotation = MathUtil.FromEuler(0f, rotationX, 0f);
        Transform.Rotation = MathUtil.FromEuler(-pitch, rotationX + recoilX, 0f);
    }

    /// <summary>Points the view along a world direction at once (the console's aim, a respawn).</summary>
    public void LookAlong(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-10f) return;
        direction = Vector3.Normalize(direction);
        rotationX = MathF.Atan2(direction.X, direction.Z) * MathUtil.Rad2Deg;
        rotationY = Math.Clamp(MathF.Asin(Math.Clamp(direction.Y, -1f, 1f)) * MathUtil.Rad2Deg, minimumPitch, maximumPitch);
        recoilX = recoilY = 0f;
        if (playerBody != null) playerBody.Rotation = MathUtil.FromEuler(0f, rotationX, 0f);
        Transform.Rotation = MathUtil.FromEuler(-rotationY, rotationX, 0f);
    }
}
