/*
 * Computes the player camera's position and rotation in the late frame from state that the walker,
 * mouse look, input, weapon set and bob components hold. OnStart collects those components, and
 * nothing moves until it has succeeded. Step picks the view, smooths the eye point into camPos,
 * then hands over to ThirdPerson or FirstPerson, while Landing follows even when Step is skipped.
 * thirdPersonActive is the view wanted and tpState the view last set up; where they differ, the
 * chosen method first runs its one-time handover. Both views write to the pivot as well as the
 * camera, so the parent must be set before the child.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// Places and turns the player's main camera every frame. First person: the smoothed eye point with stance,
/// bob, animation angles, strafe and lean roll and a landing dip. Third person: an orbit behind the player at a
/// zoom that walls pull in, a wheel zoom while orbiting, and a smooth switch back to first person.
/// Sits on the main camera, below the camera pivot (which carries the mouse look), below the player.
/// </summary>
public class CameraControl : Behaviour
{
    public SceneObject? gun;
    public SceneObject? playerObj;
    public SceneObject? weaponObj;
    public Transform? myTransform;
    public ClipPlayer? AnimationComponent;
    public Animator? AnimatorComponent;
    public bool constantLooking;
    public Vector3 CameraAnglesAnim;
    public Vector3 bobAngles;
    public Quaternion tempCamAngles = Quaternion.Identity;
    public float deltaAmt;
    public float returnSpeedAmt = 4f;
    public bool landState;
    public float landStartTime;
    public float landTime = 0.35f;
    public float landAmt = 1f;
    public float landValue, gunDown;
    public bool allowThirdPerson = true;
    public bool allowFirstPerson = true;
    public bool thirdPersonActive;
    public Vector3 dampVel;
    public float camSmoothSpeed = 0.075f;
    public float lerpSpeedAmt;
    public Transform? playerObjTransform, mainCameraTransform;
    public float movingTime;
    public Vector3 targetPos = Vector3.One, targetPos2, camPos, tempLerpPos = Vector3.One;
    public float rollAmt, lookRollAmt;
    public float horizontalRotateSpeed = 5f, verticalRotateSpeed = 5f;
    public Vector2 offset = new(0.45f, 0.35f);
    public Vector2 offsetAmt;
    public float minZoom = 1.45f, maxZoom = 10f;
    public float vertical, horizontal;
    public float verticalMin = -25f, verticalMax = 85f;
    /// <summary>
    /// tpPressState is true once the current press of the view key has been dealt with. angleState
    /// is true while the third-person view is carried by the pivot, and false while the camera
    /// turns on its own.
    /// </summary>
    public bool angleState, tpState, tpPressState = true, rotating, idleRotating, rotated;
    public float tpPressTime;
    public float zoomDistance, previousZoomDist;
    public bool zoomState;
    public float sphereSizeTpCol = 0.3f;
    public float rayTestPadding = -0.5f;
    /// <summary>
    /// The orbit distance is smoothedDistance + currentDistance: the first is the eased zoom, the
    /// second the eased pull-in, which chases targetDistance and is 0 when nothing blocks the view.
    /// </summary>
    public float smoothedDistance, targetDistance, currentDistance;
    public RayHit hit;
    public Vector3 direction;
    public Quaternion camRotation = Quaternion.Identity;
    public bool tpSwitching, tpScopeState;
    public float fpZoomHeadHeight = 1.27f;
    public float tpModeSwitchZoomDist = 0.65f;
    public float distanceVelocity, dampVelocity;
    public float dampOrg;
    public float stancePos, stancePosAmt;
    public bool viewUnderwater;
    /// <summary>
    /// The player's own layer is left out, or the sweep, which starts at the player, could hit the
    /// player's capsule and pull the camera in.
    /// </summary>
    public int clipMask = Layers.DefaultRaycast & ~(1 << Layers.Player);

    // The kit's parts, found at start.
    PlayerController? _controller;
    BodyWalker? _walker;
    MouseLook? _look;
    InputState? _input;
    WeaponSet? _set;
    SightsAndBob? _bob;
    CameraAnimation? _anim;
    GunSway? _sway;
    WorldRecenter? _recenter;
    ThirdPersonBody? _tpBody;
    Transform? _pivot;
    /// <summary>
    /// Stays false when playerObj is missing, which keeps OnLateFrame from doing anything.
    /// </summary>
    bool _started;

    /// <summary>Reduces an angle by whole turns (keeping its sign) and clamps it.</summary>
    public static float ClampAngle(float angle, float min, float max) => Math.Clamp(angle % 360f, min, max);

    protected override void OnStart()
    {
        myTransform = Transform;
        playerObjTransform = playerObj?.Transform;
        mainCameraTransform = Transform;
        if (playerObj == null)
        {
            Log.Error($"scene requirement: CameraControl on '{SceneObject.Transform.Path}' has no playerObj");
            return;
        }
        _controller = playerObj.Get<PlayerController>();
        weaponObj = _controller?.weaponObj;
        _pivot = Transform.Parent;
        _look = _pivot?.SceneObject.Get<MouseLook>();
        _anim = _pivot?.SceneObject.Get<CameraAnimation>();
        _sway = weaponObj?.Get<GunSway>();
        _set = weaponObj?.Get<WeaponSet>();
        _walker = playerObj.Get<BodyWalker>();
        _bob = playerObj.Get<SightsAndBob>();
        _input = playerObj.Get<InputState>();
        _recenter = playerObj.Get<WorldRecenter>();
        _tpBody = playerObj.Get<ThirdPersonBody>();
        AnimatorComponent = SceneObject.Get<Animator>();
        if (_look == null || _walker == null || _input == null)
            Log.Error($"scene requirement: CameraControl on '{SceneObject.Transform.Path}' needs a MouseLook on its parent and a BodyWalker and InputState on the player");
        offsetAmt = offset;
        currentDistance = 0f;
        zoomDistance = 0f;
        // Starts the smoothing at the player, so that the camera does not sweep in from the
        // field's default of (1, 1, 1).
        tempLerpPos = playerObj.Transform.Position;
        dampOrg = _walker?.midPos ?? 1.6f;
        _started = true;
    }

    /// <summary>The third-person pull-in: negative when something in <see cref="clipMask"/> is closer than the zoom.</summary>
    public float AdjustLineOfSight(Vector3 target, Vector3 dir)
    {
        // A zero direction cannot be normalized and a zero zoom leaves nothing to sweep, so both
        // count as an open view.
        if (dir.LengthSquared() < 1e-10f || zoomDistance <= 0f) return 0f;
        if (!Engine.Physics.SphereCast(target, sphereSizeTpCol, Vector3.Normalize(dir), out hit, zoomDistance, clipMask)) return 0f;
        var tag = hit.SceneObject.Tag;
        if (tag == "Usable" || tag == "NoHitMark") return 0f;
        // With a zoom of 6.5 and a wall at 3, this gives 3 - 6.5 - 0.5 = -4, which puts the camera
        // at 2.5, half a unit in front of the wall.
        return hit.Distance - zoomDistance + rayTestPadding;
    }

    protected override void OnLateFrame()
    {
        if (!_started || _walker == null || _look == null || _input == null || _pivot == null || playerObjTransform == null) return;
        float dt = Time.Delta, sdt = Time.SmoothDelta;
        float now = (float)Time.GameTime;
        // Step needs time to be running: ThirdPerson divides by Time.Scale, and the smoothing
        // works on the frame's delta.
        if (Time.Scale > 0f && dt > 0f && sdt > 0f && now > 0f) Step(dt, sdt, now);
        Landing(dt, now);
    }

    void Step(float dt, float sdt, float now)
    {
        var walker = _walker!;
        var look = _look!;
        var input = _input!;
        var weapon = _set?.CurrentWeapon;
        bool aiming = _controller?.zoomed ?? false;
        var player = playerObjTransform!;

        // 1. view toggle
        if (allowThirdPerson)
        {
            if (input.viewTogglePressed)
            {
                tpPressTime = now;
                tpPressState = false;
                // Going to third person happens on the press itself. Marking the press as dealt
                // with stops its release from switching straight back.
                if (!thirdPersonActive) { thirdPersonActive = true; tpPressState = true; }
            }
            if (!input.viewToggleHeld)
            {
                // A tap is a release within 30 frame times of the press, about 0.5 s at 60 frames
                // a second. From third person it only starts the move back; ThirdPerson ends it
                // once the camera is close enough.
                if (now < tpPressTime + 30f * dt && !tpPressState)
                {
                    if (!thirdPersonActive) thirdPersonActive = true;
                    else if (allowFirstPerson && !tpSwitching) tpSwitching = true;
                    rotating = false;
                    if (idleRotating) rotated = false;
                    tpPressState = true;
                }
            }
            else if (now > tpPressTime + 0.2f && !aiming) rotating = true;
        }

        // 2. scoped aiming in third person
        if (weapon != null)
        {
            if (weapon.firstPersonWhileAiming)
            {
                if (aiming && thirdPersonActive && now > (_set?.switchTime ?? 0f) + weapon.readyTime)
                {
                    // Remembers that aiming forced first person, so the end of aiming restores
                    // third person only for a player who came from there. The switch waits until
                    // the weapon's readyTime has passed since switchTime.
                    tpScopeState = true;
                    thirdPersonActive = false;
                }
                if (tpScopeState && !aiming)
                {
                    thirdPersonActive = true;
                    tpScopeState = false;
                }
            }
            else tpScopeState = false;
        }

        // 3. the camera animation ended
        if (AnimatorComponent != null && AnimatorComponent.NormalizedTime(0) > 0.99f) CameraAnglesAnim = Vector3.Zero;

        // 4. eye target
        targetPos = player.Position;
        if (!thirdPersonActive) targetPos += player.Right * walker.leanPos;

        // 5. eye smoothing time
        if (_recenter != null && now < _recenter.recenterTime + 0.1f * Time.Scale)
        {
            // After a recentring the player's coordinates have jumped, so the smoothed point is
            // put on the player instead of gliding across the gap.
            tempLerpPos = player.Position;
        }
        else if (now < movingTime + 0.75f) lerpSpeedAmt = 0f;
        else
        {
            // The normal smoothing time applies while the player hangs under its usual parent, or
            // under none if the prefab root was removed. Under another parent the time drops to
            // 0.01, so the eye follows almost rigidly. MoveTowards changes it by dt per frame, so
            // going from 0 to 0.075 takes 0.075 s.
            bool standard = _controller != null && _controller.removePrefabRoot
                ? player.Parent == null
                : player.Parent?.SceneObject == walker.mainObj;
            float target = standard ? camSmoothSpeed : 0.01f;
            lerpSpeedAmt = MathUtil.MoveTowards(lerpSpeedAmt, target, dt);
        }

        // 6. smoothing
        tempLerpPos = SmoothDamp(tempLerpPos, targetPos, ref dampVel, lerpSpeedAmt, sdt);
        // Eye height is damped apart from position, with the walker's own camDampTime. It also
        // runs in third person, where it is not used, so the height is current on the return to
        // first person.
        dampOrg = MathUtil.SmoothDamp(dampOrg, walker.midPos, ref dampVelocity, walker.camDampTime, sdt);

        // 7. stance
        if (walker.crouched && walker.moving) stancePos = offsetAmt.Y * 0.5f;
        else if (walker.prone) stancePos = offsetAmt.Y * -0.7f;
        else if (walker.swimming && aiming) stancePos = offsetAmt.Y * -0.3f;
        else stancePos = 0f;
        stancePosAmt += (stancePos - stancePosAmt) * Math.Clamp(4f * dt, 0f, 1f);

        // 8. eye point
        var posAnim = _anim?.camPosAnim ?? Vector2.Zero;
        var posBob = _bob?.camPositionBobAmt ?? Vector2.Zero;
        if (thirdPersonActive) camPos = tempLerpPos + player.Up * stancePosAmt;
        else
        {
            camPos = tempLerpPos + player.Right * (posAnim.X * posBob.X);
            camPos.Y += dampOrg + posAnim.Y * posBob.Y;
        }

        if (thirdPersonActive) ThirdPerson(dt, sdt, now, aiming, weapon);
        else FirstPerson(dt, now);
    }

    void ThirdPerson(float dt, float sdt, float now, bool aiming, Weapon? weapon)
    {
        var walker = _walker!;
        var look = _look!;
        var input = _input!;
        var player = playerObjTransform!;
        var pivot = _pivot!;
        // One-time entry from first person: yaw and rotation are taken from the pivot, so the
        // orbit starts along the current view. The distance starts at 0.45, or 0.3 when sprinting,
        // and eases out towards a zoom of 6.5.
        if (!tpState)
        {
            look.lastMovedTime = now;
            look.rotationX = MathUtil.ToEuler(pivot.Rotation).Y;
            camRotation = pivot.Rotation;
            currentDistance = 0f;
            smoothedDistance = tpModeSwitchZoomDist - (walker.sprinting ? 0.35f : 0.2f);
            zoomDistance = 0.65f * maxZoom;
            if (_sway != null) _sway.Enabled = false;
            _tpBody?.Show(true);
            tpState = true;
        }
        if (weaponObj != null) weaponObj.Transform.Rotation = Transform.Rotation;
        look.thirdPerson = true;
        horizontal = look.rotationX;
        vertical = ClampAngle(look.rotationY + look.recoilY, verticalMin, verticalMax);
        // Whole turns are dropped here, so 725 becomes 5; after that the clamp at 360 has nothing
        // left to cut.
        horizontal = ClampAngle(horizontal, -360f, 360f);

        smoothedDistance += (zoomDistance - smoothedDistance) * Math.Clamp(9f * sdt, 0f, 1f);
        targetPos2 = camPos + player.Up * (offsetAmt.Y * 1.25f);

        // At a scale of 1 and 60 frames a second this covers 0.35 of the remaining turn each
        // frame. Dividing by Time.Scale raises the share in slow motion, where the same sdt at
        // half speed gives 0.7.
        camRotation = Quaternion.Slerp(camRotation, MathUtil.FromEuler(-vertical, horizontal, 0f), MathUtil.Clamp01(sdt * 0.35f * 60f / Time.Scale));
        // Dividing the side offset by the distance cancels the later multiplication by it, so with
        // no pull-in the camera stays 0.45 to the side at any zoom. The z of -1 points backwards,
        // behind the player.
        if (smoothedDistance != 0f) direction = Vector3.Transform(new Vector3(-offsetAmt.X / smoothedDistance, 0f, -1f), camRotation);

        // The way back to first person: the side offset shrinks to 0, the height rises towards the
        // head and the zoom closes to 0.65. Below a distance of 0.85 the rest is cut to 0 and
        // thirdPersonActive is cleared, so FirstPerson takes over on the next Step.
        if (tpSwitching)
        {
            float k = Math.Clamp(6f * sdt, 0f, 1f);
            offsetAmt.X += (0f - offsetAmt.X) * k;
            offsetAmt.Y += (fpZoomHeadHeight - offsetAmt.Y) * k;
            zoomDistance = tpModeSwitchZoomDist;
            currentDistance = MathUtil.SmoothDamp(currentDistance, 0f, ref distanceVelocity, 0.075f, dt);
            if (smoothedDistance < tpModeSwitchZoomDist + 0.2f)
            {
                currentDistance = smoothedDistance = targetDistance = zoomDistance = 0f;
                if (_tpBody != null) _tpBody.switchTime = now;
                targetPos2 = camPos + player.Up * (offsetAmt.Y * walker.CapsuleHeight * 0.5f);
                thirdPersonActive = false;
                tpSwitching = false;
            }
        }
        else
        {
            targetDistance = AdjustLineOfSight(targetPos2, direction);
            currentDistance = MathUtil.SmoothDamp(currentDistance, targetDistance, ref distanceVelocity, 0.15f, dt);
            // Limits how far the easing may trail a sudden obstacle. In the example of a wall at 3
            // and a settled zoom of 6.5, the target is -4 and the value at most -3.5, so the
            // camera gets no further than 3, the wall itself.
            currentDistance = MathF.Min(currentDistance, targetDistance + 0.5f);
            float k = Math.Clamp(6f * sdt, 0f, 1f);
            offsetAmt += (offset - offsetAmt) * k;
            if (aiming)
            {
                // The zoom is saved once per aim, before minZoom overwrites it, and put back when
                // aiming ends.
                if (!zoomState) { previousZoomDist = zoomDistance; zoomState = true; }
                if (weapon != null && now > (_set?.switchTime ?? 0f) + weapon.readyTime && weapon.meleeSwingDelay == 0f) zoomDistance = minZoom;
            }
            else
            {
                if (zoomState) { zoomDistance = previousZoomDist; zoomState = false; }
                if (rotating) zoomDistance = Math.Clamp(zoomDistance + input.scroll * -5f, minZoom, maxZoom);
            }
        }

        // 7. facing
        bool idle = rotating || (input.moveX == 0f && input.moveY == 0f && !input.fireHeld && !input.grenadeHeld && !input.meleePressed
            && now >= (weapon?.releaseTimer ?? -10f) + 0.1f && !(_set?.offhandThrowActive ?? false) && !constantLooking && !aiming);
        Transform placed;
        if (!idle)
        {
            if (!angleState)
            {
                if (rotated) { look.rotationX = MathUtil.ToEuler(pivot.Rotation).Y; rotated = false; }
                Transform.Position = pivot.Position;
                Transform.Rotation = pivot.Rotation;
                angleState = true;
            }
            idleRotating = false;
            look.idleRotate = false;
            // While the player acts, the pivot carries the view, the camera rests at zero below it
            // and the body takes the yaw only, so it stays upright.
            pivot.Rotation = camRotation;
            if (!look.idleRotate) player.Rotation = MathUtil.FromEuler(0f, horizontal, 0f);
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalRotation = Quaternion.Identity;
            placed = pivot;
        }
        else
        {
            if (angleState)
            {
                pivot.Rotation = Transform.Rotation;
                angleState = false;
            }
            idleRotating = true;
            if (rotating && (input.moveX != 0f || input.moveY != 0f)) { idleRotating = false; rotated = true; }
            look.idleRotate = true;
            // While idle only the camera turns, and the player's rotation is left alone.
            Transform.Rotation = camRotation;
            placed = Transform;
        }

        // 8. place it
        placed.Position = camPos + direction * (currentDistance + smoothedDistance) + player.Up * offsetAmt.Y;
        if (!walker.moving && _bob != null) { _bob.side = 0f; _bob.raise = 0f; }
    }

    void FirstPerson(float dt, float now)
    {
        var look = _look!;
        var walker = _walker!;
        var pivot = _pivot!;
        // One-time return from third person. The mouse look is off while its pivot is turned, then
        // takes over the orbit's angles so the view direction is kept. Recoil is cleared because
        // vertical already includes recoilY.
        if (tpState)
        {
            look.lastMovedTime = now;
            look.Enabled = false;
            pivot.Rotation = MathUtil.FromEuler(-vertical, horizontal, 0f);
            Transform.Rotation = pivot.Rotation;
            look.Enabled = true;
            look.rotationX = horizontal;
            look.rotationY = vertical;
            look.horizontalDelta = 0f;
            look.recoilX = look.recoilY = 0f;
            look.originalRotation = look.xQuaternion = look.yQuaternion = Quaternion.Identity;
            look.idleRotate = false;
            if (_sway != null) { _sway.Enabled = true; _sway.side = 0f; _sway.raise = 0f; }
            _tpBody?.Show(false);
            tpState = false;
            angleState = false;
        }
        // The pivot goes first: it is the camera's parent, and moving it afterwards would carry
        // the camera off the eye point.
        pivot.Position = camPos;
        Transform.Position = camPos;
        look.thirdPerson = false;

        var bob = _bob;
        returnSpeedAmt = Time.SceneTime < 1f ? 32f : bob == null ? 4f : viewUnderwater ? bob.rollReturnSpeedSwim : bob.rollReturnSpeed;
        if (bob != null)
        {
            if (walker.sprinting)
            {
                rollAmt = bob.sprintStrafeRoll;
                // Slow motion adds look roll in proportion to the slowdown: at normal speed the
                // sprint value is 0, at half speed it is -500 times bulletTimeLookRoll.
                lookRollAmt = (1f - Time.Scale) * -1000f * bob.bulletTimeLookRoll;
            }
            else
            {
                rollAmt = bob.walkStrafeRoll;
                if (viewUnderwater) lookRollAmt = bob.swimLookRoll * -100f;
                else if (Time.Scale < 1f) lookRollAmt = (1f - Time.Scale) * -500f * bob.bulletTimeLookRoll;
                else lookRollAmt = bob.lookRoll * -100f;
            }
        }

        // Pulls last frame's tilt back towards level before this frame's angles are added, so the
        // tilts below do not pile up.
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, Quaternion.Identity, MathUtil.Clamp01(dt * returnSpeedAmt));
        deltaAmt = Math.Clamp(dt, 0f, 1f) * 75f;
        var e = MathUtil.ToEuler(Transform.LocalRotation);
        float ex = MathUtil.WrapSigned(e.X), ey = MathUtil.WrapSigned(e.Y), ez = MathUtil.WrapSigned(e.Z);
        var angAnim = _anim?.camAngleAnim ?? Vector3.Zero;
        var angBob = bob?.camAngleBobAmt ?? Vector3.Zero;
        float side = bob?.side ?? 0f;
        // The axes are crossed on purpose of the data layout used here: the Y parts of the
        // animation and bob angles drive pitch, the X parts drive yaw.
        float pitch = ex - angAnim.Y * angBob.Y * deltaAmt + deltaAmt * CameraAnglesAnim.X;
        float yaw = ey - angAnim.X * angBob.X * deltaAmt + deltaAmt * CameraAnglesAnim.Y;
        // Lean, strafe and look roll carry the same dt * returnSpeedAmt factor as the pull back to
        // level, so they settle at a fixed angle whatever the return speed. A leanAmt of 1 settles
        // at a roll of -3.
        float roll = ez - angAnim.Z * angBob.Z * deltaAmt + deltaAmt * CameraAnglesAnim.Z
            - 3f * walker.leanAmt * dt * returnSpeedAmt
            - walker.inputXY.X * rollAmt * dt * returnSpeedAmt
            - side * lookRollAmt * dt * returnSpeedAmt;
        tempCamAngles = MathUtil.FromEuler(pitch, yaw, roll);
        Transform.LocalRotation = tempCamAngles;
    }

    /// <summary>The landing dip: runs every frame, paused or not.</summary>
    void Landing(float dt, float now)
    {
        var walker = _walker!;
        bool airborne = !walker.grounded;
        if (walker.fallingDistance < 1.25f && !walker.jumping)
        {
            // landState lets the timer start once per landing; without it a standing player would
            // restart the dip every frame.
            if (!landState) { landStartTime = now; landState = true; }
        }
        if (airborne && landState && now > landStartTime + landTime) landState = false;
        if (now < landStartTime + landTime)
        {
            float step = landAmt * MathF.Min(dt, 0.1f);
            // Down for the first half of landTime and up for the second. With the defaults the low
            // point is about -0.175, which gives a gunDown of about -0.05, or a third of that when
            // zoomed. Frame steps rarely cancel exactly, hence the reset to 0 afterwards.
            if (now < landStartTime + landTime * 0.5f) landValue -= step; else landValue += step;
        }
        else landValue = 0f;
        gunDown = landValue * ((_controller?.zoomed ?? false) ? 0.1f : 0.3f);
        if (_bob != null) _bob.jumpAmt = now < movingTime + 0.75f ? 0f : gunDown;
    }

    static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float time, float dt)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            MathUtil.SmoothDamp(current.X, target.X, ref vx, time, dt),
            MathUtil.SmoothDamp(current.Y, target.Y, ref vy, time, dt),
            MathUtil.SmoothDamp(current.Z, target.Z, ref vz, time, dt));
        // The velocity is written back because the next frame continues from it, so each smoothed
        // vector needs a velocity of its own.
        velocity = new Vector3(vx, vy, vz);
        return r;
    }
}
