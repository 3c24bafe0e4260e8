using System.Globalization;

namespace Deadwave.Content;

/// <summary>How a gun is shaped when its model is built in code.</summary>
public enum GunModel { Pistol, Smg, Rifle, Shotgun, Marksman, Lmg }

/// <summary>
/// One gun of the table: what the store shows (name, description, price, six ratings from 0 to 100) and how
/// the weapon behaves in play. Gun number = index + 1 = the weapon slot.
/// </summary>
public sealed record GunEntry
{
    public required string Name { get; init; }
    public required string Description { get; init; }
    public required int Price { get; init; }
    public required GunModel Model { get; init; }

    /// <summary>Damage of one pellet (one bullet for everything but shotguns).</summary>
    public required float Damage { get; init; }
    public int Pellets { get; init; } = 1;
    /// <summary>Shots a second.</summary>
    public required float FireRate { get; init; }
    public required int Magazine { get; init; }
    public required int Reserve { get; init; }
    public required float ReloadSeconds { get; init; }
    /// <summary>Spread of a shot from the hip, in degrees; aiming shrinks it.</summary>
    public required float Spread { get; init; }
    public required float AimSpread { get; init; }
    /// <summary>Vertical kick of one shot, in degrees.</summary>
    public required float Recoil { get; init; }
    /// <summary>Field of view while aiming, in degrees.</summary>
    public required float AimFov { get; init; }
    public float Range { get; init; } = 150f;
    /// <summary>Holding the trigger keeps firing.</summary>
    public required bool Automatic { get; init; }

    // The store's six bars; ratings of the gun's own figures so the bars never disagree with play.
    public float _magazine => Math.Clamp(Magazine / 100f * 100f, 5f, 100f);
    public float _damage => Math.Clamp(Damage * Pellets / 120f * 100f, 5f, 100f);
    public float _danger => Math.Clamp(Damage * Pellets * FireRate / 500f * 100f, 5f, 100f);
    public float _fireRate => Math.Clamp(FireRate / 14f * 100f, 5f, 100f);
    public float _accuracy => Math.Clamp(100f - Spread * 12f, 5f, 100f);
    public float _aimAccuracy => Math.Clamp(100f - AimSpread * 25f, 5f, 100f);
}

/// <summary>The gun table, in store order; checked when the game starts.</summary>
public static class GunTable
{
    public static readonly IReadOnlyList<GunEntry> Guns = new GunEntry[]
    {
        new() { Name = "M9 Sidearm", Description = "A reliable pistol. Always yours, never out of reserve for long.", Price = 0, Model = GunModel.Pistol,
                Damage = 34f, FireRate = 4f, Magazine = 12, Reserve = 96, ReloadSeconds = 1.3f, Spread = 1.6f, AimSpread = 0.4f, Recoil = 1.6f, AimFov = 55f, Automatic = false },
        new() { Name = "Vector SMG", Description = "Fast and light. Sprays a corridor clean, loses bite at range.", Price = 600, Model = GunModel.Smg,
                Damage = 22f, FireRate = 12f, Magazine = 30, Reserve = 180, ReloadSeconds = 1.6f, Spread = 2.6f, AimSpread = 1.0f, Recoil = 0.9f, AimFov = 55f, Range = 90f, Automatic = true },
        new() { Name = "AK Rifle", Description = "Hits hard, kicks hard. The horde's least favourite sound.", Price = 1200, Model = GunModel.Rifle,
                Damage = 38f, FireRate = 9f, Magazine = 30, Reserve = 150, ReloadSeconds = 2.0f, Spread = 2.0f, AimSpread = 0.5f, Recoil = 1.4f, AimFov = 45f, Automatic = true },
        new() { Name = "Breacher 12", Description = "Pump shotgun. Eight pellets that end arguments up close.", Price = 1500, Model = GunModel.Shotgun,
                Damage = 18f, Pellets = 8, FireRate = 1.2f, Magazine = 6, Reserve = 36, ReloadSeconds = 2.6f, Spread = 5.5f, AimSpread = 4.0f, Recoil = 4.5f, AimFov = 60f, Range = 40f, Automatic = false },
        new() { Name = "DMR-7", Description = "Marksman rifle with a scope. One head, one shot.", Price = 2200, Model = GunModel.Marksman,
                Damage = 95f, FireRate = 2f, Magazine = 10, Reserve = 50, ReloadSeconds = 2.4f, Spread = 2.2f, AimSpread = 0.1f, Recoil = 3.2f, AimFov = 25f, Range = 300f, Automatic = false },
        new() { Name = "Saw LMG", Description = "A hundred rounds between reloads. Hold the line.", Price = 3000, Model = GunModel.Lmg,
                Damage = 30f, FireRate = 11f, Magazine = 100, Reserve = 200, ReloadSeconds = 4.0f, Spread = 3.0f, AimSpread = 1.2f, Recoil = 1.1f, AimFov = 50f, Automatic = true },
    };

    /// <summary>The gun of a 1-based gun number (= weapon slot).</summary>
    public static GunEntry ByNumber(int gun) => Guns[gun - 1];

    /// <summary>Stops the game with a message naming the gun when an entry cannot work.</summary>
    public static void Check(IReadOnlyList<GunEntry> guns)
    {
        if (guns.Count == 0) throw new InvalidDataException("gun table: no guns");
        for (int i = 0; i < guns.Count; i++)
        {
            var g = guns[i];
            string Where() => $"gun {(i + 1).ToString(CultureInfo.InvariantCulture)} \"{g.Name}\"";
            if (!(g.FireRate > 0f)) throw new InvalidDataException($"gun table: {Where()}: fire rate {g.FireRate} must be above 0");
            if (g.Magazine <= 0) throw new InvalidDataException($"gun table: {Where()}: magazine {g.Magazine} must be above 0");
            if (!(g.Damage > 0f)) throw new InvalidDataException($"gun table: {Where()}: damage {g.Damage} must be above 0");
            if (g.Pellets <= 0) throw new InvalidDataException($"gun table: {Where()}: pellets {g.Pellets} must be above 0");
            if (g.Reserve < 0 || g.Price < 0) throw new InvalidDataException($"gun table: {Where()}: reserve and price must not be negative");
            if (!(g.ReloadSeconds > 0f) || !(g.AimFov > 0f && g.AimFov < 180f)) throw new InvalidDataException($"gun table: {Where()}: reload time and aim field of view must be positive (field of view below 180)");
        }
    }
}
