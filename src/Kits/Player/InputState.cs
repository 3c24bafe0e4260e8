using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// What the player asks for this frame, read from the named controls (keyboard and mouse, a gamepad, the
/// on-screen controls and the bot all feed the same names). Fire counts as held by the trigger axis, the fire
/// button or auto-fire on target.
/// </summary>
public class InputState : Behaviour
{
    /// <summary>When false (pause, cut scene, console) every query reads as released.</summary>
    public bool inputEnabled = true;

    public float moveX, moveY, lookX, lookY, scroll;
    public bool fireHeld, firePressed, aimHeld, jumpPressed, crouchPressed, crouchHeld, pronePressed, sprintHeld;
    public bool reloadPressed, grenadeHeld, grenadePressed, meleePressed, useHeld, usePressed;
    public bool viewTogglePressed, viewToggleHeld, leanLeft, leanRight, healPressed, nextWeaponPressed, knifePressed;

    /// <summary>Auto-fire holds the trigger: semi-automatic guns keep firing at their rate while it does.</summary>
    public bool autoFireHeld;

    /// <summary>Slot asked for this frame by a number key (1..9), or 0.</summary>
    public int slotPressed;

    bool _fireBefore, _grenadeBefore;
    long _frame = -1;

    /// <summary>The fire rule: trigger axis above 0.1, the fire button held, or auto-fire on target.</summary>
    public static bool FireRule(float triggerAxis, bool fireButton, bool autoFireOnTarget) =>
        triggerAxis > 0.1f || fireButton || autoFireOnTarget;

    protected override void OnFrame() => Refresh();

    /// <summary>Reads the controls once per frame; components that run before this one call it themselves.</summary>
    public void Refresh()
    {
        long frame = Time.FrameCount;
        if (frame == _frame) return;
        _frame = frame;
        var input = Engine.Input;
        bool on = inputEnabled && !Engine.Ui.InputSuspended;
        moveX = on ? Clamp1(input.GetAxis("Horizontal")) : 0f;
        moveY = on ? Clamp1(input.GetAxis("Vertical")) : 0f;
        lookX = on ? input.GetAxis("Mouse X") : 0f;
        lookY = on ? input.GetAxis("Mouse Y") : 0f;
        scroll = on ? input.GetAxis("Mouse Scroll Wheel") : 0f;
        bool auto = on && PlayerHooks.Of(Engine).AutoFireOnTarget?.Invoke() == true;
        // "Fire" and "Fire1" are one trigger with two names; a script may press either.
        bool fire = on && FireRule(input.GetAxisRaw("Xbox R Trigger"), input.GetButton("Fire") || input.GetButton("Fire1"), auto);
        autoFireHeld = auto;
        firePressed = fire && !_fireBefore;
        fireHeld = fire;
        _fireBefore = fire;
        aimHeld = on && (input.GetButton("Aim") || input.GetAxis("Aim") > 0.1f);
        jumpPressed = on && input.GetButtonDown("Jump");
        crouchPressed = on && input.GetButtonDown("Crouch");
        crouchHeld = on && input.GetButton("Crouch");
        pronePressed = on && input.GetButtonDown("Prone");
        sprintHeld = on && input.GetButton("Sprint");
        reloadPressed = on && input.GetButtonDown("Reload");
        bool grenade = on && input.GetButton("ThrowGrenade");
        grenadePressed = grenade && !_grenadeBefore;
        grenadeHeld = grenade;
        _grenadeBefore = grenade;
        meleePressed = on && input.GetButtonDown("Melee");
        useHeld = on && input.GetButton("Use");
        usePressed = on && input.GetButtonDown("Use");
        viewTogglePressed = on && input.GetButtonDown("View");
        viewToggleHeld = on && input.GetButton("View");
        leanLeft = on && input.GetButton("LeanLeft");
        leanRight = on && input.GetButton("LeanRight");
        healPressed = on && input.GetButtonDown("Heal");
        nextWeaponPressed = on && input.GetButtonDown("NextWeapon");
        knifePressed = on && input.GetButtonDown("Knife");
        slotPressed = 0;
        if (on)
        {
            for (int i = 1; i <= 9; i++)
            {
                if (!input.GetButtonDown(SlotNames[i])) continue;
                slotPressed = i;
                break;
            }
        }
    }

    static readonly string[] SlotNames = { "", "Slot1", "Slot2", "Slot3", "Slot4", "Slot5", "Slot6", "Slot7", "Slot8", "Slot9" };

    static float Clamp1(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}
