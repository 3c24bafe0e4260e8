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

    /// <summary>How far (centre to centre, along x and z) a placed object keeps from the level's own props.</summary>
    public const float Clearance = 1.2f;

    /// <summary>Puts one level's world objects into its group, clear of the props already standing in it.</summary>
    public static void Furnish(SceneObject group, int chapter, int level, ChapterMode mode)
    {
        if (mode == ChapterMode.Sniper) return;
        var taken = new List<Vector3>();
        foreach (var c in group.Transform.Children) taken.Add(c.Position);
        Vector3 Free(Vector3 wanted)
        {
            var p = Clear(wanted, taken);
            taken.Add(p);
            return p;
        }

        int row = level % s_barrelPairs.Length;
        var a = Free(s_barrelPairs[row][0]);
        var b = Free(s_barrelPairs[row][1]);
        Placement.PlaceBarrel(group, a, yaw: 20f * level).SceneObject.Name = "ExplosiveBarrel1";
        Placement.PlaceBarrel(group, b, yaw: -35f * level).SceneObject.Name = "ExplosiveBarrel2";
        // A second barrel beside the first turns one shot into a bigger blast where the crowd is thickest;
        // it stands close to its twin on purpose, so only the level's props are kept clear of.
        var twin = a + new Vector3(0.75f, 0f, 0.35f);
        if (!IsClear(twin, taken.GetRange(0, taken.Count - 2))) twin = Free(a - new Vector3(0.75f, 0f, 0.35f));
        // Each has its own name, so a script or the console can aim at one by its path.
        Placement.PlaceBarrel(group, twin, yaw: 50f).SceneObject.Name = "ExplosiveBarrel3";
        Placement.PlaceGasTank(group, Free(s_gasTanks[row]));
        // From the second level on, fuel cans link the pair, so one shot can set off both.
        if (level >= 1)
        {
            var step = (b - a) / 3f;
            Placement.PlaceFuelCan(group, a + step, yaw: 15f).SceneObject.Name = "FuelCan1";
            Placement.PlaceFuelCan(group, a + 2f * step, yaw: -25f).SceneObject.Name = "FuelCan2";
        }

        if (mode == ChapterMode.Zombies)
        {
            float side = level % 2 == 0 ? 1f : -1f;
            Placement.PlaceHealthPickup(group, Free(new Vector3(6f * side, 0f, -5f)), PickUpType.Health);
            Placement.PlaceHealthPickup(group, Free(new Vector3(-5f * side, 0f, -3f)), PickUpType.Gernade);
        }

        if (chapter == WaterChapter)
            Placement.PlaceWater(group, new Vector3(13f, 0f, -13f), new Vector2(8f, 6f));
    }

    static bool IsClear(Vector3 p, List<Vector3> taken)
    {
        foreach (var t in taken)
            if (MathF.Abs(t.X - p.X) < Clearance && MathF.Abs(t.Z - p.Z) < Clearance) return false;
        return true;
    }

    /// <summary>The wanted spot, or the nearest free one on rings around it, half a metre apart.</summary>
    static Vector3 Clear(Vector3 wanted, List<Vector3> taken)
    {
        if (IsClear(wanted, taken)) return wanted;
        for (int ring = 1; ring <= 12; ring++)
            for (int k = 0; k < 8; k++)
            {
                float angle = k * MathF.PI / 4f;
                var p = wanted + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (0.5f * ring);
                if (IsClear(p, taken)) return p;
            }
        throw new InvalidOperationException($"no free ground within 6 m of {wanted} for a world object");
    }
}
