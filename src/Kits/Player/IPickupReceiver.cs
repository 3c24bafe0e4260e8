namespace Deadwave.Kits;

/// <summary>
/// What the player's weapon set offers pickups: one more grenade, and a weapon picked up off the ground.
/// It sits on the player's object (or one of its children).
/// </summary>
public interface IPickupReceiver
{
    /// <summary>Adds grenades to the player's count.</summary>
    void AddGrenades(int count);

    /// <summary>Gives the weapon of that slot (1 = the first gun) as if picked up; false when the slot has no weapon.</summary>
    bool PickUpWeapon(int slot);
}
