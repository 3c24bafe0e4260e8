using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// What NPCs can sense of the player besides where the player stands: the last shot and whether the gun is
/// silent, posture, lean and the last time a held object was dropped. Each frame it reads them off the player
/// kit's body walker and current weapon on the same object; NPC perception only reads it.
/// </summary>
public sealed class PlayerSenses : Behaviour
{
    BodyWalker? _walker;
    PlayerController? _controller;
    WeaponSet? _weapons;
    bool _wasShooting;

    protected override void OnStart()
    {
        _walker = SceneObject.Get<BodyWalker>();
        _controller = SceneObject.Get<PlayerController>();
    }

    protected override void OnFrame()
    {
        if (_walker != null)
        {
            crouching = _walker.crouched;
            prone = _walker.prone;
            sprinting = _walker.sprinting;
            leanAmount = _walker.leanAmt;
        }
        _weapons ??= _controller?.weaponObj?.GetInChildren<WeaponSet>();
        var w = _weapons?.CurrentWeapon;
        bool shooting = w != null && w.shooting;
        // The moment the trigger starts a burst is when it is heard; a blade makes no report.
        if (shooting && !_wasShooting) Shot(w!.silent || w.melee);
        _wasShooting = shooting;
    }

    /// <summary>Game time at which the current weapon last started shooting.</summary>
    public float lastShotTime = -100f;
    public bool silentWeapon;
    public bool crouching;
    public bool prone;
    public bool sprinting;
    /// <summary>Sideways lean, -1..1.</summary>
    public float leanAmount;
    /// <summary>The child that moves sideways while the player leans, with its own capsule.</summary>
    public Transform? leanPoint;
    /// <summary>Game time at which the player last dropped a held object.</summary>
    public float lastDropTime = -100f;

    /// <summary>The weapon kit calls this when the current weapon starts shooting.</summary>
    public void Shot(bool silent)
    {
        lastShotTime = (float)Time.GameTime;
        silentWeapon = silent;
    }

    public const float DefaultCapsuleHeight = 1.8f;

    /// <summary>Height of the player's capsule (a character mover or a capsule collider), 1.8 without one.</summary>
    public static float CapsuleHeight(Collider? capsule) => capsule switch
    {
        CharacterMover m => m.Height,
        CapsuleCollider c => c.Height,
        _ => DefaultCapsuleHeight,
    };

    /// <summary>The player's capsule collider (character mover or capsule), if it has one.</summary>
    public static Collider? Capsule(SceneObject? player) =>
        player == null ? null : (Collider?)player.Get<CharacterMover>() ?? player.Get<CapsuleCollider>();
}
