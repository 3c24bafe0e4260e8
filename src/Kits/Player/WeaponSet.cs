using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The player's weapons by slot (1..n; gun n of the store is slot n), the switch between them with holster and
/// draw, pick-ups, the HUD's ammunition counter and the grenades. It starts on the stored selected gun; a
/// switch stores the slot as the selected gun, and a gun below slot 9 that is not owned falls back to slot 1.
/// </summary>
public class WeaponSet : Behaviour
{
    /// <summary>Weapon objects by slot - 1; an empty entry is an empty slot.</summary>
    public SceneObject?[] weapons = Array.Empty<SceneObject?>();

    /// <summary>Slots the player carries (all of the kit's weapons unless a scene says otherwise).</summary>
    public bool[] carried = Array.Empty<bool>();

    /// <summary>The kit's own first weapon.</summary>
    public int firstWeapon = 1;

    /// <summary>Slots whose switch is not stored as the selected gun: weapons beyond the store's guns.</summary>
    public int storedSlotLimit = int.MaxValue;

    public int currentSlot;
    public Weapon? CurrentWeapon { get; private set; }
    public float switchTime = -10f;
    public int pendingSlot;
    public bool switching;

    /// <summary>The HUD's ammunition counter (-1: the weapon shows none).</summary>
    public int currentAmmo;
    public bool aimMarkerVisible = true;

    public int grenadeCount = 3;
    public float lastGrenadeTime = -10f;
    public bool offhandThrowActive;

    /// <summary>Throws a grenade from the view (set by the scene: the grenade builder).</summary>
    public Action<WeaponSet>? throwGrenade;

    InputState? _input;
    float _holsterDone;
    float _offhandUntil;

    public bool Ready => !switching && CurrentWeapon != null && Time.GameTime >= switchTime + CurrentWeapon.readyTime;

    protected override void OnStart()
    {
        _input = GetInParent<InputState>();
        if (carried.Length < weapons.Length)
        {
            var c = new bool[weapons.Length];
            for (int i = 0; i < c.Length; i++) c[i] = i < carried.Length ? carried[i] : weapons[i] != null;
            carried = c;
        }
        foreach (var w in weapons) w?.SetActive(false);
        // The store's grenades go with every player into a level; they stay bought until thrown (below).
        if (PlayerController.GernadeAmountAmmo > 0)
            grenadeCount = (int)Math.Min(int.MaxValue, (long)grenadeCount + PlayerController.GernadeAmountAmmo);
        int stored = PlayerHooks.Of(Engine).GetSelectedGun?.Invoke() ?? firstWeapon;
        SelectWeapon(Has(firstWeapon) ? firstWeapon : 1, instant: true);
        SelectWeapon(stored, instant: true);
    }

    // Before the start the carried slots are not filled in yet: nothing is carried.
    public bool Has(int slot) => slot >= 1 && slot <= weapons.Length && slot <= carried.Length && weapons[slot - 1] != null && carried[slot - 1];

    /// <summary>
    /// Switches to a slot. The slot is stored as the selected gun first; a gun below slot 9 that is not owned
    /// switches to slot 1 instead. An empty or uncarried slot keeps the current weapon.
    /// </summary>
    public void SelectWeapon(int slot, bool instant = false)
    {
        if (!Has(slot))
        {
            Log.Debug($"weapon slot {slot} holds no weapon");
            return;
        }
        if (slot <= storedSlotLimit) PlayerHooks.Of(Engine).SetSelectedGun?.Invoke(slot);
        // Slot 1 is the fallback itself: it switches without the test, or an unowned first gun would loop.
        var owned = PlayerHooks.Of(Engine).SelectedGunOwned;
        if (slot < 9 && slot != 1 && owned != null && owned() != 1)
        {
            SelectWeapon(1, instant);
            return;
        }
        if (slot == currentSlot && !switching) return;
        PlayerHooks.Of(Engine).ShowGunPicture?.Invoke(slot);
        pendingSlot = slot;
        if (instant || CurrentWeapon == null)
        {
            Equip(slot);
            return;
        }
        // Holster the current weapon, then draw the new one.
        switching = true;
        Callbacks.On<IHolstered>(CurrentWeapon.SceneObject, static h => h.Retract());
        _holsterDone = (float)Time.GameTime + CurrentWeapon.holsterTime;
    }

    void Equip(int slot)
    {
        if (CurrentWeapon != null) CurrentWeapon.SceneObject.SetActive(false);
        currentSlot = slot;
        var obj = weapons[slot - 1]!;
        CurrentWeapon = obj.Get<Weapon>();
        if (CurrentWeapon == null) Log.Error($"scene requirement: weapon slot {slot} ('{obj.Name}') has no Weapon component");
        obj.SetActive(true);
        Callbacks.On<IHolstered>(obj, static h => h.Ready());
        switching = false;
        switchTime = (float)Time.GameTime;
        aimMarkerVisible = CurrentWeapon == null || !CurrentWeapon.melee;
        if (CurrentWeapon?.drawSound != null) CurrentWeapon.audioSource?.PlayOneShot(CurrentWeapon.drawSound, 0.6f);
    }

    /// <summary>Picks up the weapon of a slot: a new one is carried and drawn, one already held gives its ammunition.</summary>
    public bool PickUp(int slot)
    {
        if (slot < 1 || slot > weapons.Length || weapons[slot - 1] == null)
        {
            Log.Error($"pick-up of weapon slot {slot}: the weapon set has no such weapon");
            return false;
        }
        if (carried[slot - 1])
        {
            weapons[slot - 1]!.Get<Weapon>()?.AddAmmo(weapons[slot - 1]!.Get<Weapon>()!.magazine);
            return true;
        }
        carried[slot - 1] = true;
        SelectWeapon(slot);
        return true;
    }

    /// <summary>Sets the HUD's counter for the current weapon (-1 when it has none to show).</summary>
    public void InitAmmo(int amount) => currentAmmo = amount;

    public void ShowAimMarker(bool show) => aimMarkerVisible = show;

    /// <summary>The next carried slot after the current one, wrapping.</summary>
    public int NextSlot(int step = 1)
    {
        int n = weapons.Length;
        var ownedFor = PlayerHooks.Of(Engine).SelectedGunOwnedFor;
        for (int k = 1; k <= n; k++)
        {
            int s = ((currentSlot - 1 + k * step) % n + n) % n + 1;
            if (Has(s) && (ownedFor == null || s >= 9 || s == 1 || ownedFor(s))) return s;
        }
        return currentSlot;
    }

    /// <summary>Throws a grenade when one is left and the last throw is more than a second ago.</summary>
    public bool TryThrowGrenade()
    {
        float now = (float)Time.SceneTime;
        if (grenadeCount <= 0 || now <= lastGrenadeTime + 1f || throwGrenade == null) return false;
        lastGrenadeTime = now;
        grenadeCount--;
        // The free grenades go first: a bought one is spent only once fewer are left than were bought.
        if (PlayerController.GernadeAmountAmmo > grenadeCount) PlayerController.GernadeAmountAmmo = grenadeCount;
        offhandThrowActive = true;
        _offhandUntil = (float)Time.GameTime + 0.6f;
        throwGrenade(this);
        return true;
    }

    protected override void OnFrame()
    {
        if (Time.Delta <= 0f) return;
        float now = (float)Time.GameTime;
        if (switching && now >= _holsterDone) Equip(pendingSlot);
        if (offhandThrowActive && now >= _offhandUntil) offhandThrowActive = false;
        _input?.Refresh();
        var i = _input;
        if (i == null) return;
        if (i.slotPressed > 0) SelectWeapon(i.slotPressed);
        else if (i.knifePressed) SelectWeapon(currentSlot == KnifeSlot ? LastGunSlot : KnifeSlot);
        else if (i.nextWeaponPressed || i.scroll != 0f && !i.viewToggleHeld && !_scrollSpent)
        {
            int step = i.scroll < 0f ? -1 : 1;
            SelectWeapon(NextSlot(step));
            _scrollSpent = i.scroll != 0f;
        }
        if (i.scroll == 0f) _scrollSpent = false;
        if (currentSlot != KnifeSlot && currentSlot > 0) LastGunSlot = currentSlot;
        // Guns throw off-hand; the knife throws through its own routine.
        if (i.grenadeHeld && CurrentWeapon is { melee: false }) TryThrowGrenade();
        // The off-hand strike of a gun.
        if (i.meleePressed && CurrentWeapon is { melee: false }) Callbacks.On<IOffHandMelee>(SceneObject, static m => m.Swing());
    }

    bool _scrollSpent;

    /// <summary>The knife's slot (9: beyond the store's guns, so it switches without an ownership test).</summary>
    public int KnifeSlot = 9;
    public int LastGunSlot = 1;
}
