using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// Walks the player's capsule on the character mover: walk, sprint, crouch, prone, jump, lean and swim, with
/// gravity, the smoothed eye height the camera follows (mid position), the distance fallen and the landing.
/// Movement is relative to the player's facing, which the mouse look turns.
/// </summary>
public class BodyWalker : Behaviour
{
    public float walkSpeed = 4.2f, sprintSpeed = 6.6f, crouchSpeed = 2.2f, proneSpeed = 1.1f, swimSpeed = 2.5f;
    public float jumpSpeed = 4.6f, gravity = 18f;
    public float acceleration = 40f;

    /// <summary>Eye heights above the feet, metres.</summary>
    public float standEyeHeight = 1.62f, crouchEyeHeight = 1.05f, proneEyeHeight = 0.45f;
    public float standCapsuleHeight = 1.8f, crouchCapsuleHeight = 1.2f, proneCapsuleHeight = 0.6f;

    /// <summary>How far a lean moves the eye sideways, metres, and how fast.</summary>
    public float leanDistance = 0.35f, leanSpeed = 4f;

    /// <summary>Water surface height: below it the player swims (no water in these arenas: -infinity).</summary>
    public float waterLevel = float.NegativeInfinity;

    /// <summary>Stance and motion flags the camera, crosshair and weapons read.</summary>
    /// <summary>The player's choice: crouch only while the key is held, instead of a press to go down and another to rise.</summary>
    public bool holdCrouch;
    public bool crouched, prone, swimming, moving, sprinting, jumping, grounded = true;

    /// <summary>Lean -1 (left) .. 1 (right) eased, and the eye's sideways offset from it.</summary>
    public float leanAmt, leanPos;

    /// <summary>The eye height the camera eases toward, and the easing time.</summary>
    public float midPos = 1.62f, camDampTime = 0.1f;

    /// <summary>Height of the feet above the ground below while airborne (0 on the ground).</summary>
    public float fallingDistance;

    /// <summary>Height of the last fall, set on landing, and the game time of that landing.</summary>
    public float lastFallHeight, landTime = -10f;

    /// <summary>Raw move input (x strafe, y forward) this frame.</summary>
    public Vector2 inputXY;

    /// <summary>The body's current velocity.</summary>
    public Vector3 velocity;

    /// <summary>The object the player stands in normally (its parent); null when the player is a root.</summary>
    public SceneObject? mainObj;

    /// <summary>Fall damage: per metre above <see cref="safeFallHeight"/>.</summary>
    public float safeFallHeight = 4f, fallDamagePerMetre = 12f;

    /// <summary>Turning off walking (cut scenes, the console's aim) holds the body still.</summary>
    public bool canMove = true;

    public float CapsuleHeight => _mover?.Height ?? standCapsuleHeight;

    CharacterMover? _mover;
    InputState? _input;
    PlayerController? _controller;
    float _fallStartY;
    bool _wasGrounded = true;

    protected override void OnStart()
    {
        _mover = Get<CharacterMover>();
        if (_mover == null) Log.Error($"scene requirement: BodyWalker on '{SceneObject.Transform.Path}' needs a CharacterMover on its object");
        _input = Get<InputState>();
        _controller = Get<PlayerController>();
        mainObj = Transform.Parent?.SceneObject;
        midPos = standEyeHeight;
        _fallStartY = Transform.Position.Y;
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f || _mover == null) return;
        _input?.Refresh();
        var i = _input;
        bool alive = _controller == null || _controller.hitPoints > 0f;
        bool control = canMove && alive && i != null;
        inputXY = control ? new Vector2(i!.moveX, i.moveY) : Vector2.Zero;
        if (inputXY.LengthSquared() > 1f) inputXY = Vector2.Normalize(inputXY);

        swimming = Transform.Position.Y + standEyeHeight * 0.7f < waterLevel;
        if (control)
        {
            if (i!.pronePressed) { prone = !prone; if (prone) crouched = false; }
            if (i.crouchPressed) { if (prone) prone = false; else if (!holdCrouch) crouched = !crouched; }
            // Held crouch: down while the key is; standing up still waits for head room below.
            if (holdCrouch && !prone) crouched = i.crouchHeld;
        }
        if (swimming) { crouched = false; prone = false; }
        // Standing up needs head room.
        if (!crouched && !prone && _mover.Height < standCapsuleHeight - 0.01f && Blocked(standCapsuleHeight)) crouched = true;

        moving = inputXY.LengthSquared() > 0.01f;
        sprinting = control && moving && i!.sprintHeld && inputXY.Y > 0.2f && !crouched && !prone && !swimming
            && !(_controller?.zoomed ?? false);
        if (_controller != null) _controller.running = sprinting;
        float speed = swimming ? swimSpeed : prone ? proneSpeed : crouched ? crouchSpeed : sprinting ? sprintSpeed : walkSpeed;

        var wish = Vector3.Transform(new Vector3(inputXY.X, 0f, inputXY.Y), Transform.Rotation) * speed;
        var horiz = new Vector3(velocity.X, 0f, velocity.Z);
        float accel = (grounded || swimming ? acceleration : acceleration * 0.25f) * dt;
        horiz = MathUtil.MoveTowards(horiz, wish, accel);

        grounded = _mover.IsGrounded;
        float vy = velocity.Y;
        if (swimming)
        {
            vy = MathUtil.MoveTowards(vy, control && i!.jumpPressed ? 2f : 0f, 6f * dt);
            jumping = false;
        }
        else if (grounded)
        {
            vy = -1f; // stay pressed to the floor and down slopes
            jumping = false;
            if (control && i!.jumpPressed && !prone)
            {
                if (crouched) crouched = false;
                else { vy = jumpSpeed; jumping = true; grounded = false; }
            }
        }
        else
        {
            vy -= gravity * dt;
            if (vy <= 0f) jumping = false;
        }

        float targetHeight = prone ? proneCapsuleHeight : crouched ? crouchCapsuleHeight : standCapsuleHeight;
        if (MathF.Abs(_mover.Height - targetHeight) > 0.01f)
        {
            float h = MathUtil.MoveTowards(_mover.Height, targetHeight, 4f * dt);
            _mover.Height = h;
            _mover.Center = new Vector3(0f, h * 0.5f, 0f);
        }

        _mover.Move(new Vector3(horiz.X, vy, horiz.Z) * dt);
        var real = _mover.Velocity;
        velocity = new Vector3(real.X, (_mover.Flags & CollisionFlags.Above) != 0 && vy > 0f ? 0f : vy, real.Z);
        grounded = _mover.IsGrounded;
        UpdateFall();

        float leanTarget = control && i!.leanLeft && !sprinting ? -1f : control && i!.leanRight && !sprinting ? 1f : 0f;
        leanAmt = MathUtil.MoveTowards(leanAmt, leanTarget, leanSpeed * dt);
        leanPos = leanAmt * leanDistance;
        midPos = swimming ? standEyeHeight * 0.8f : prone ? proneEyeHeight : crouched ? crouchEyeHeight : standEyeHeight;
    }

    void UpdateFall()
    {
        float y = Transform.Position.Y;
        if (grounded)
        {
            fallingDistance = 0f;
            if (!_wasGrounded)
            {
                lastFallHeight = MathF.Max(0f, _fallStartY - y);
                landTime = (float)Time.GameTime;
                float over = lastFallHeight - safeFallHeight;
                if (over > 0f && !swimming) _controller?.TakeHit(new Hit(over * fallDamagePerMetre, Transform.Position, -Vector3.UnitY, null, DamageKind.Fall));
            }
            _fallStartY = y;
        }
        else
        {
            _fallStartY = MathF.Max(_fallStartY, y);
            // How high above whatever is below: the camera's landing dip starts near the ground.
            fallingDistance = Engine.Physics.Raycast(Transform.Position + new Vector3(0f, 0.1f, 0f), -Vector3.UnitY, out var hit, 50f,
                Layers.DefaultRaycast & ~(1 << Layers.Player)) ? MathF.Max(0f, hit.Distance - 0.1f) : 50f;
        }
        _wasGrounded = grounded;
    }

    bool Blocked(float height)
    {
        var from = Transform.Position + new Vector3(0f, _mover!.Height - 0.05f, 0f);
        return Engine.Physics.SphereCast(from, _mover.Radius * 0.9f, Vector3.UnitY, out _, height - _mover.Height + 0.05f,
            Layers.DefaultRaycast & ~(1 << Layers.Player));
    }

    /// <summary>Puts the body somewhere at once (start points, respawns), with no fall or landing.</summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        velocity = Vector3.Zero;
        _fallStartY = position.Y;
        fallingDistance = 0f;
    }
}
