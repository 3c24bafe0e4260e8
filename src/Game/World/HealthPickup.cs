using System.Collections;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>What a pickup gives.</summary>
public enum PickUpType { Gun = 0, Health = 1, Gernade = 2 }

/// <summary>
/// A short-lived pickup the player walks into: a health pack, a grenade or a gun. Dead soldiers drop them and
/// they vanish after a few seconds when nobody takes them.
/// </summary>
public class HealthPickup : Behaviour, ITriggerHandler, IUsable
{
    public const string PlayerTag = "Player";
    public const float FullHealth = 100f;
    public const float TopUp = 25f;

    public Transform? myTransform;
    public PlayerController? playerComponent;
    public PickUpType pickUpType;
    public int _weaponPickIndex;
    public int TimeToDestroy = 5;
    public float healthToAdd = 25f;
    public bool removeOnUse = true;
    public AudioClip?[] pickupSound = Array.Empty<AudioClip?>();
    public AudioClip? fullSound;
    public Texture? healthPickupReticle;
    public bool notpick = true;

    /// <summary>Taken: it lingers for its sound, but gives nothing more.</summary>
    public bool taken;

    protected override void OnStart() => StartRoutine(nameof(DistroyTimer));

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != PlayerTag || taken) return;
        var player = other.SceneObject.GetInParent<PlayerController>();
        if (player == null)
        {
            Log.Error($"pickup '{Transform.Path}' was entered by '{other.Transform.Path}', tagged \"{PlayerTag}\" but with no player controller");
            return;
        }
        if (pickUpType == PickUpType.Health && player.hitPoints < FullHealth)
        {
            PlaySound(0);
            player.HealPlayer(Math.Clamp(FullHealth - player.hitPoints, 0f, TopUp));
            var health = player.SceneObject.Get<SimplePlayerHealth>();
            if (health != null) health.health += Math.Clamp(FullHealth - health.health, 0f, TopUp);
            Log.Debug("Healing Done" + player.hitPoints.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Take();
        }
        if (pickUpType == PickUpType.Gernade)
        {
            PlaySound(1);
            var set = Weapons(player);
            if (set != null) set.grenadeCount++;
            Log.Debug("Healing Done" + player.hitPoints.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Take();
        }
        if (pickUpType == PickUpType.Gun && notpick)
        {
            PlaySound(2);
            // The weapon set names a slot it does not have in its own error.
            Weapons(player)?.PickUp(_weaponPickIndex);
            Take();
            notpick = false;
        }
    }

    /// <summary>
    /// Gone in 1.5 s, time for its sound; until then a second touch must not give the health or grenade again,
    /// so it is marked taken and hidden now.
    /// </summary>
    void Take()
    {
        taken = true;
        foreach (var r in SceneObject.GetAllInChildren<MeshRenderer>()) r.Enabled = false;
        SceneObject.Destroy(SceneObject, 1.5f);
    }

    WeaponSet? Weapons(PlayerController player)
    {
        var set = player.weaponObj?.Get<WeaponSet>() ?? player.SceneObject.GetInChildren<WeaponSet>(includeInactive: true);
        if (set == null) Log.Error($"pickup '{Transform.Path}': the player '{player.Transform.Path}' has no weapon set to take a {pickUpType}");
        return set;
    }

    void PlaySound(int index)
    {
        var source = Get<AudioSource>();
        var clip = index < pickupSound.Length ? pickupSound[index] : null;
        if (source != null && clip != null) source.PlayOneShot(clip);
    }

    /// <summary>The kit's use action: the player aims at the pickup and uses it.</summary>
    public void PickUpItem(SceneObject user)
    {
        var player = user.GetInParent<PlayerController>() ?? user.GetInChildren<PlayerController>();
        playerComponent = player;
        if (player == null || player.hitPoints >= player.maximumHitPoints) return;
        player.HealPlayer(healthToAdd);
        // The soldier-fire health overwrites the kit's hit points every frame: raise it too, or the heal is undone.
        var health = player.SceneObject.Get<SimplePlayerHealth>();
        if (health != null) health.health = Math.Min(player.maximumHitPoints, health.health + healthToAdd);
        if (!removeOnUse) return;
        FreePooledObjects();
        SceneObject.Destroy(SceneObject);
    }

    public void FreePooledObjects() => StuckThings.Free(SceneObject);

    public IEnumerator DistroyTimer()
    {
        while (true)
        {
            if (TimeToDestroy <= 0) yield break;
            TimeToDestroy--;
            Log.Debug("Going TO Destroy");
            if (TimeToDestroy == 0) SceneObject.Destroy(SceneObject);
            yield return Wait.Seconds(1f);
        }
    }
}
