using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Content;

/// <summary>
/// The world objects of each chapter's levels: explosives where the enemies gather or come through, fuel cans
/// that carry a chain from one barrel to the next, pickups on the way in zombie chapters, and a pool of deep
/// water where one arena's corner should be kept clear of. Soldier chapters get no lying pickups: their
/// soldiers drop them.
/// </summary>
public static class ChapterFurnishing
{
    /// <summary>The chapter whose arena has the water hazard.</summary>
    public const int WaterChapter = 1;

    /// <summary>Where a level's explosives stand: a barrel pair on the enemies' way in, a gas tank off to a side.</summary>
    static readonly Vector3[][] s_barrelPairs =
    {
        new[] { new Vector3(-3f, 0f, 1.5f), new Vector3(3.5f, 0f, 2f) },
        new[] { new Vector3(-5f, 0f, 3f), new Vector3(2f, 0f, 0.5f) },
        new[] { new Vector3(-1.5f, 0f, 2.5f), new Vector3(5f, 0f, 4f) },
        new[] { new Vector3(-6f, 0f, 1f), new Vector3(0.5f, 0f, 3.5f) },
        new[] { new Vector3(-2.5f, 0f, 0f), new Vector3(4f, 0f, 1f) },
    };

    static readonly Vector3[] s_gasTanks =
    {
        new(7f, 0f, 6f), new(-7.5f, 0f, 7f), new(6.5f, 0f, 9f), new(-8f, 0f, 5f), new(8f, 0f, 8f),
    };

    /// <summary>Puts one level's world objects into its group.</summary>
    public static void Furnish(SceneObject group, int chapter, int level, ChapterMode mode)
    {
        if (mode == ChapterMode.Sniper) return;
        int row = level % s_barrelPairs.Length;
        var pair = s_barrelPairs[row];
        Placement.PlaceBarrel(group, pair[0], yaw: 20f * level);
        Placement.PlaceBarrel(group, pair[1], yaw: -35f * level);
        // A second barrel beside the first turns one shot into a bigger blast where the crowd is thickest.
        Placement.PlaceBarrel(group, pair[0] + new Vector3(0.75f, 0f, 0.35f), yaw: 50f);
        Placement.PlaceGasTank(group, s_gasTanks[row]);
        // From the second level on, fuel cans link the pair, so one shot can set off both.
        if (level >= 1)
        {
            var step = (pair[1] - pair[0]) / 3f;
            Placement.PlaceFuelCan(group, pair[0] + step, yaw: 15f);
            Placement.PlaceFuelCan(group, pair[0] + 2f * step, yaw: -25f);
        }

        if (mode == ChapterMode.Zombies)
        {
            float side = level % 2 == 0 ? 1f : -1f;
            Placement.PlaceHealthPickup(group, new Vector3(6f * side, 0f, -5f), PickUpType.Health);
            Placement.PlaceHealthPickup(group, new Vector3(-5f * side, 0f, -3f), PickUpType.Gernade);
        }

        if (chapter == WaterChapter)
            Placement.PlaceWater(group, new Vector3(13f, 0f, -13f), new Vector2(8f, 6f));
    }
}
