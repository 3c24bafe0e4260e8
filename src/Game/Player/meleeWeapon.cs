using Deadwave.Engine;
using Deadwave.Kits;

#pragma warning disable CS8981 // the kit names these two components in lower case

namespace Deadwave.Game;

/// <summary>
/// The off-hand strike the melee button throws while a gun is in hand: a swing, and its blow after
/// <see cref="firedelay"/> seconds through the ray-fire component.
/// </summary>
public class meleeWeapon : Behaviour, IOffHandMelee
{
    public AudioClip? attackSound;
    public AudioSource? myAudioSource;
    public string[] attackAnims = Array.Empty<string>();
    public Transform? rayfirer;
    public Weapon? weaponfirer;
    public ClipPlayer? myanimation;
    public float firedelay = 0.2f;

    float _busyUntil = -10f;

    protected override void OnCreate()
    {
        weaponfirer ??= rayfirer?.SceneObject.Get<Weapon>();
        myanimation ??= Get<ClipPlayer>();
    }

    bool Animating => (myanimation != null && myanimation.IsPlaying()) || Time.GameTime < _busyUntil;

    void IOffHandMelee.Swing() => melee();

    public void melee()
    {
        if (Animating) return;
        if (attackSound != null && myAudioSource != null)
        {
            myAudioSource.Pitch = 0.9f + 0.1f * Random.Value;
            myAudioSource.PlayOneShot(attackSound);
        }
        if (attackAnims.Length > 0) myanimation?.Play(attackAnims[Random.Range(0, attackAnims.Length)]);
        // Without clips the swing still takes its time, so a held key does not strike every frame.
        _busyUntil = (float)Time.GameTime + firedelay + 0.3f;
        weaponfirer ??= rayfirer?.SceneObject.Get<Weapon>();
        if (weaponfirer != null) weaponfirer.meleeSwingDelay = firedelay;
        CallLater(nameof(Strike), firedelay);
    }

    public void Strike()
    {
        if (weaponfirer == null) return;
        weaponfirer.meleeSwingDelay = 0f;
        weaponfirer.MeleeHit();
    }
}
