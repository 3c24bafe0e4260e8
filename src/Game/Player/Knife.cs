/*
 * Runs a melee weapon from draw to holster. OnStart, later activations and doNormal all lead to
 * onstart, which resets the knife to grip A and hands its figures to weaponfirer. OnFrame then
 * polls the controls: fire starts a slash clip and schedules MeleeHit, which passes the blow on to
 * weaponfirer. A playing clip acts as the lock, since slashes, grip switches and grenade throws
 * are refused until it ends. ThrowRoutine raises retract, and OnFrame reads that flag to slide the
 * knife out of the way.
 */
using System.Collections;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

#pragma warning disable CS8981 // the kit names these two components in lower case

namespace Deadwave.Game;

/// <summary>
/// The knife: slashes with fire, switches between grips A and B with aim, eases both cameras' fields of view to
/// its own, sways to a run pose, and throws a grenade. The blow lands part-way through the slash, through the
/// ray-fire component (the knife's <see cref="Weapon"/>).
/// </summary>
public class Knife : Behaviour, IHolstered
{
    public Vector3 normalposition;
    public float speed = 2f;
    public Transform? player;
    public AudioSource? myAudioSource, fireAudioSource;
    public AudioClip[] fireSounds = Array.Empty<AudioClip>();
    public AudioClip? readySound;
    /// <summary>
    /// These names, and the ones below, are looked up in myanimation, so a changed name needs a
    /// clip registered under it. AddClips registers the defaults.
    /// </summary>
    public string[] fireAnimsA = { "slashA1", "slashA2" };
    public string[] fireAnimsB = { "slashB1", "slashB2" };
    public string hideA = "hideA", hideB = "hideB", readytoA = "readytoA", readytoB = "readytoB", switchA = "switchA", switchB = "switchB";
    public float normalFOV = 65f;
    public float weaponnormalFOV = 32f;
    public bool isA = true;
    public float fireAnimSpeed = 1.1f;
    public float inaccuracy = 0.02f;
    public float force = 500f;
    public float damage = 50f;
    public float range = 2f;
    public Vector3 retractPos;
    /// <summary>
    /// While true, OnFrame pulls the knife toward retractPos, ahead of the run and rest positions.
    /// ThrowRoutine sets it; onstart and doNormal also clear it, so a fresh draw never begins
    /// pulled aside.
    /// </summary>
    public bool retract;
    public Transform? rayfirer;
    public Transform? grenadethrower;
    public Vector3 wantedrotation;
    public float runXrotation = 20f, runYrotation;
    public Vector3 runposition;
    public Weapon? weaponfirer;
    public WeaponSet? inventory;
    public PlayerController? playercontrol;
    public ClipPlayer? myanimation;
    public Camera? weaponcamera;

    /// <summary>Delay from the start of a slash to its blow.</summary>
    public const float HitDelay = 0.3f;

    /// <summary>
    /// Set by OnStart, so that an activation before it does not run onstart early and play the draw
    /// twice.
    /// </summary>
    bool _started;

    protected override void OnCreate()
    {
        myanimation = Get<ClipPlayer>() ?? SceneObject.Add<ClipPlayer>();
        // Built-in clips are added only to an empty player; one that already has clips keeps its
        // own set.
        if (myanimation.Clips.Count == 0) AddClips(myanimation);
    }

    /// <summary>The slash, holster, draw and grip-switch moves, as poses of the blade.</summary>
    static void AddClips(ClipPlayer p)
    {
        // Clips pose the "Model" part, while OnFrame moves this object's own transform, so sway
        // and slash are driven separately. Grip A rests at zero rotation and grip B at 180 degrees
        // about X. Each clip must end at the rest pose of its grip, or the blade jumps when the
        // next clip starts.
        const string part = "Model";
        // The slashes have a key at 0.3 s, the same moment as HitDelay, so the blow meets the far
        // point of the swing. Move both together.
        p.AddClip("slashA1", new Pose("slashA1", 0.45f).Rotate(part, (0f, Vector3.Zero), (0.12f, new Vector3(-25f, 40f, 30f)), (0.3f, new Vector3(20f, -45f, -20f)), (0.45f, Vector3.Zero))
            .Move(part, (0f, Vector3.Zero), (0.3f, new Vector3(-0.12f, 0.02f, 0.12f)), (0.45f, Vector3.Zero)));
        p.AddClip("slashA2", new Pose("slashA2", 0.45f).Rotate(part, (0f, Vector3.Zero), (0.12f, new Vector3(-35f, -30f, -20f)), (0.3f, new Vector3(25f, 40f, 15f)), (0.45f, Vector3.Zero))
            .Move(part, (0f, Vector3.Zero), (0.3f, new Vector3(0.06f, -0.02f, 0.14f)), (0.45f, Vector3.Zero)));
        p.AddClip("slashB1", new Pose("slashB1", 0.5f).Rotate(part, (0f, new Vector3(180f, 0f, 0f)), (0.15f, new Vector3(140f, 20f, 0f)), (0.3f, new Vector3(230f, -10f, 0f)), (0.5f, new Vector3(180f, 0f, 0f)))
            .Move(part, (0f, Vector3.Zero), (0.3f, new Vector3(-0.04f, -0.05f, 0.16f)), (0.5f, Vector3.Zero)));
        p.AddClip("slashB2", new Pose("slashB2", 0.5f).Rotate(part, (0f, new Vector3(180f, 0f, 0f)), (0.15f, new Vector3(200f, -30f, 20f)), (0.3f, new Vector3(160f, 30f, -20f)), (0.5f, new Vector3(180f, 0f, 0f)))
            .Move(part, (0f, Vector3.Zero), (0.3f, new Vector3(0.05f, -0.03f, 0.15f)), (0.5f, Vector3.Zero)));
        p.AddClip("hideA", new Pose("hideA", 0.25f).Move(part, (0f, Vector3.Zero), (0.25f, new Vector3(0f, -0.3f, 0f))));
        p.AddClip("hideB", new Pose("hideB", 0.25f).Move(part, (0f, Vector3.Zero), (0.25f, new Vector3(0f, -0.3f, 0f))).Rotate(part, (0f, new Vector3(180f, 0f, 0f)), (0.25f, new Vector3(180f, 0f, 0f))));
        p.AddClip("readytoA", new Pose("readytoA", 0.35f).Move(part, (0f, new Vector3(0f, -0.3f, 0f)), (0.35f, Vector3.Zero)).Rotate(part, (0f, new Vector3(40f, 0f, 0f)), (0.35f, Vector3.Zero)));
        p.AddClip("readytoB", new Pose("readytoB", 0.35f).Move(part, (0f, new Vector3(0f, -0.3f, 0f)), (0.35f, Vector3.Zero)).Rotate(part, (0f, new Vector3(220f, 0f, 0f)), (0.35f, new Vector3(180f, 0f, 0f))));
        // The switch clips join the two rests: switchA turns from 180 degrees back to zero,
        // switchB from zero to 180, both by way of a sideways pose at 0.2 s.
        p.AddClip("switchA", new Pose("switchA", 0.4f).Rotate(part, (0f, new Vector3(180f, 0f, 0f)), (0.2f, new Vector3(90f, 0f, 90f)), (0.4f, Vector3.Zero)));
        p.AddClip("switchB", new Pose("switchB", 0.4f).Rotate(part, (0f, Vector3.Zero), (0.2f, new Vector3(90f, 0f, 90f)), (0.4f, new Vector3(180f, 0f, 0f))));
    }

    protected override void OnActivate()
    {
        if (_started) onstart();
    }

    protected override void OnStart()
    {
        _started = true;
        onstart();
    }

    /// <summary>The weapon selector's holster message.</summary>
    void IHolstered.Retract() => doRetract();

    void IHolstered.Ready() => doNormal();

    /// <summary>
    /// Only plays the hide clip of the current grip; it leaves retract alone, which belongs to the
    /// grenade throw.
    /// </summary>
    public void doRetract() => myanimation?.Play(isA ? hideA : hideB);

    /// <summary>The weapon selector's draw message.</summary>
    public void doNormal()
    {
        retract = false;
        onstart();
    }

    /// <summary>
    /// Stops sounds and clips left from the last use before starting the draw, and can be run again
    /// at each draw. Missing components are looked up once and then kept.
    /// </summary>
    public void onstart()
    {
        myAudioSource?.Stop();
        fireAudioSource?.Stop();
        retract = false;
        myanimation?.Stop();
        // The Weapon on rayfirer's object is preferred, then one on the knife itself. With
        // neither, slashes still play but MeleeHit does nothing.
        weaponfirer ??= (rayfirer != null ? rayfirer.SceneObject.Get<Weapon>() : null) ?? Get<Weapon>();
        if (weaponfirer != null)
        {
            // Copied at every draw, so a change to the knife's public figures reaches the Weapon
            // at the next one.
            weaponfirer.spread = inaccuracy;
            weaponfirer.range = range;
            weaponfirer.pellets = 1;
            weaponfirer.force = force;
            weaponfirer.damage = damage;
        }
        playercontrol ??= GetInParent<PlayerController>();
        if (inventory == null)
        {
            // InitAmmo runs only when the set is found here; an inventory assigned beforehand
            // skips it.
            inventory = player != null ? player.SceneObject.GetInChildren<WeaponSet>() : GetInParent<WeaponSet>();
            inventory?.InitAmmo(-1);
        }
        inventory?.ShowAimMarker(false);
        if (readySound != null) myAudioSource?.PlayOneShot(readySound);
        myanimation?.Play(readytoA);
        // Matches the readytoA clip just started: a knife put away in grip B comes back in grip A.
        isA = true;
    }

    bool Animating => myanimation != null && myanimation.IsPlaying();

    public void doswitch()
    {
        if (Animating) return;
        // The grip flips as the clip starts, not as it ends. Nothing reads it too soon, because
        // fire waits for the clip.
        if (isA) { myanimation?.Play(switchB); isA = false; }
        else { myanimation?.Play(switchA); isA = true; }
        if (readySound != null) myAudioSource?.PlayOneShot(readySound, 1f);
    }

    public void fire()
    {
        if (Animating) return;
        if (fireSounds.Length > 0 && fireAudioSource != null)
        {
            // Varies the pitch from about 0.98 to 1.08, so repeated slashes do not sound
            // identical.
            fireAudioSource.Pitch = 0.98f + 0.1f * Random.Value;
            fireAudioSource.PlayOneShot(fireSounds[Random.Range(0, fireSounds.Length)]);
        }
        var list = isA ? fireAnimsA : fireAnimsB;
        if (list.Length > 0) myanimation?.Play(list[Random.Range(0, list.Length)]);
        if (weaponfirer != null) weaponfirer.meleeSwingDelay = HitDelay;
        // Scheduled by name, which lets OnDeactivate cancel it. The built-in slashes last 0.45 s
        // or 0.5 s, so the blow at 0.3 s lands before another slash can start.
        CallLater(nameof(MeleeHit), HitDelay);
    }

    /// <summary>The blow of a slash, part-way through it.</summary>
    public void MeleeHit()
    {
        if (weaponfirer == null) return;
        // The delay set by fire has now passed, so it is cleared before the Weapon deals the blow.
        weaponfirer.meleeSwingDelay = 0f;
        weaponfirer.MeleeHit();
    }

    protected override void OnDeactivate()
    {
        // A holstered knife lands no blow.
        CancelCalls(nameof(MeleeHit));
        // The cancelled MeleeHit would have cleared this delay, so it has to be done here.
        if (weaponfirer != null) weaponfirer.meleeSwingDelay = 0f;
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (inventory != null) inventory.currentAmmo = 0;
        var main = Camera.Main;
        // Closes a share of the remaining gap each frame: at 0.02 s the share is 0.04, so a view
        // of 80 moves to 79.4 on its way to 65. The clamp stops a long frame from overshooting.
        if (main != null) main.FieldOfView += (normalFOV - main.FieldOfView) * MathUtil.Clamp01(2f * dt);
        if (weaponcamera != null) weaponcamera.FieldOfView += (weaponnormalFOV - weaponcamera.FieldOfView) * MathUtil.Clamp01(2f * dt);
        // With no time passing, input is not read either, so nothing can be started while time
        // stands still.
        if (dt <= 0f) return;

        var input = Engine.Input;
        var state = playercontrol?.Get<InputState>();
        // Without a player or an InputState the controls count as enabled.
        bool on = state == null || state.inputEnabled;
        if (on && input.GetButton("ThrowGrenade") && !Animating && inventory != null && inventory.grenadeCount > 0
            && Time.SceneTime > inventory.lastGrenadeTime + 1f)
        {
            // Stamped before the routine starts, so a held button does not start a second throw
            // within the second.
            inventory.lastGrenadeTime = (float)Time.SceneTime;
            StartRoutine(ThrowRoutine(), "ThrowRoutine");
        }

        float step = speed * dt;
        // With speed 2 and a 0.02 s frame, step is 0.04: the knife retracts by 0.08 but runs or
        // rests by 0.04. Retracting leaves wantedrotation as it was.
        if (retract) Transform.LocalPosition = MathUtil.MoveTowards(Transform.LocalPosition, retractPos, 2f * step);
        else if (playercontrol != null && playercontrol.running)
        {
            Transform.LocalPosition = MathUtil.MoveTowards(Transform.LocalPosition, runposition, step);
            wantedrotation = new Vector3(runXrotation, runYrotation, 0f);
        }
        else
        {
            wantedrotation = Vector3.Zero;
            Transform.LocalPosition = MathUtil.MoveTowards(Transform.LocalPosition, normalposition, step);
        }
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, MathUtil.FromEuler(wantedrotation), MathUtil.Clamp01(3f * step));

        // Disabled input stops only the actions; the sway above goes on.
        if (!on) return;
        // Held controls are read every frame, and the clip lock sets the pace. Aim comes first, so
        // when both are held the switch's clip makes fire wait.
        if (input.GetButton("Aim") || input.GetAxis("Aim") > 0.1f) doswitch();
        if (input.GetButton("Fire1") || input.GetAxis("Fire1") > 0.1f) fire();
    }

    /// <summary>
    /// Runs beside OnFrame: it raises retract, throws, waits for the throwing arm's clip, then lets
    /// the knife return.
    /// </summary>
    IEnumerator ThrowRoutine()
    {
        retract = true;
        // Used when grenadethrower is missing or has no "throwAnim" clip; otherwise the clip's own
        // length replaces it.
        float length = 0.6f;
        if (inventory != null)
        {
            // The weapon set throws (and counts) the grenade; the knife only steps aside for it.
            inventory.lastGrenadeTime = -10f;
            inventory.TryThrowGrenade();
            // Stamped again after the throw, so OnFrame's one-second wait counts from here and not
            // from the -10 set above.
            inventory.lastGrenadeTime = (float)Time.SceneTime;
        }
        if (grenadethrower != null)
        {
            grenadethrower.SceneObject.SetActive(true);
            var clips = grenadethrower.SceneObject.Get<ClipPlayer>();
            if (clips != null && clips.HasClip("throwAnim")) length = clips.Length("throwAnim");
        }
        yield return Wait.Seconds(length);
        retract = false;
        grenadethrower?.SceneObject.SetActive(false);
    }
}
