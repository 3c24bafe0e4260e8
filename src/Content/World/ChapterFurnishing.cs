using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Content;

/// <summary>
/// The world objects of each chapter's levels, laid out from the level's own start point and the arena's spawn
/// points, so any arena gets them where the fight happens: a barrel pair ten metres out on the enemies' way to
/// the player, out of the player's own blast, the first with a twin and a fuel can between them, a gas tank
/// further out to one side, fuel cans linking the pair from the second level on, pickups beside the start in zombie chapters, and in one
/// chapter a pool of deep water off to the side. Every spot keeps clear of what already stands there (walls,
/// cover, props, characters) and of the arena's edge. Soldier chapters get no lying pickups: their soldiers
/// drop them.
/// </summary>
public static class ChapterFurnishing
{
    /// <summary>The chapter whose arena has the water hazard.</summary>
    public const int WaterChapter = 1;

    /// <summary>Gap kept between a placed object and anything solid, on top of both their sizes.</summary>
    public const float Margin = 0.35f;

    /// <summary>How far out from the start the barrels stand: beyond their blast radius, inside a gun's reach.</summary>
    public const float BarrelDistance = 10f;

    /// <summary>A spot on the ground already taken, as a box seen from above.</summary>
    readonly record struct Footprint(float MinX, float MinZ, float MaxX, float MaxZ);

    /// <summary>
    /// Puts one level's world objects into its group. <paramref name="solids"/> are the roots whose colliders
    /// are to be kept clear of (the arena, the level's group); <paramref name="halfSize"/> is the arena's
    /// half width, its walls at the edge.
    /// </summary>
    public static void Furnish(SceneObject group, int chapter, int level, ChapterMode mode, Vector3 start,
        IReadOnlyList<Vector3> spawnPoints, float halfSize, IEnumerable<SceneObject> solids)
    {
        if (mode == ChapterMode.Sniper) return;
        var taken = new List<Footprint>();
        foreach (var root in solids) Collect(root, taken);

        start = start with { Y = 0f };
        var centre = Vector3.Zero;
        foreach (var p in spawnPoints) centre += p with { Y = 0f };
        if (spawnPoints.Count > 0) centre /= spawnPoints.Count;
        var ahead = centre - start;
        var d = ahead.LengthSquared() > 1f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        var side = new Vector3(d.Z, 0f, -d.X);
        float s = level % 2 == 0 ? 1f : -1f;
        float edge = halfSize - 1.5f;

        Vector3 Free(Vector3 wanted, float radius)
        {
            var p = Clear(wanted, radius, taken, edge);
            taken.Add(Box(p, radius));
            return p;
        }

        // The pair shifts a little from level to level, so a replayed chapter does not feel stamped out.
        float shift = level % 3 - 1f;
        var a = Free(start + d * (BarrelDistance + shift) - side * (3f * s), 0.3f);
        var b = Free(start + d * (BarrelDistance + 1f - shift) + side * (3.5f * s), 0.3f);
        Placement.PlaceBarrel(group, a, yaw: 20f * level).SceneObject.Name = "ExplosiveBarrel1";
        Placement.PlaceBarrel(group, b, yaw: -35f * level).SceneObject.Name = "ExplosiveBarrel2";
        // A twin stands a step from the first barrel with a fuel can between them: a neighbour's blast only
        // pushes a barrel, the can is what sets the twin off, so one shot gives a bigger blast where the crowd is.
        var twinWanted = a + side * (1.5f * s) + d * 0.4f;
        var twin = Clear(twinWanted, 0.3f, taken, edge);
        taken.Add(Box(twin, 0.3f));
        Placement.PlaceBarrel(group, twin, yaw: 50f).SceneObject.Name = "ExplosiveBarrel3";
        // The can goes between them only while they stand far enough apart for it; the barrels themselves are
        // left out of its check, as it stands close to both on purpose.
        var fuse = Vector3.Lerp(a, twin, 0.5f);
        var others = taken.Where(f => f != Box(a, 0.3f) && f != Box(twin, 0.3f)).ToList();
        if (Vector3.Distance(a, twin) >= 1.3f && IsClear(fuse, 0.2f, others, edge))
        {
            taken.Add(Box(fuse, 0.2f));
            Placement.PlaceFuelCan(group, fuse, yaw: 70f).SceneObject.Name = "FuelCan0";
        }
        Placement.PlaceGasTank(group, Free(start + d * (BarrelDistance + 5f) + side * (7f * s), 0.25f)).SceneObject.Name = "GasTank1";

        // From the second level on, fuel cans link the pair, so one shot can set off both; a can whose spot is
        // taken is left out rather than moved off the line.
        if (level >= 1)
        {
            for (int i = 1; i <= 2; i++)
            {
                var at = Vector3.Lerp(a, b, i / 3f);
                if (!IsClear(at, 0.25f, taken, edge)) continue;
                taken.Add(Box(at, 0.25f));
                Placement.PlaceFuelCan(group, at, yaw: 15f * i).SceneObject.Name = "FuelCan" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        if (mode == ChapterMode.Zombies)
        {
            Placement.PlaceHealthPickup(group, Free(start + side * (4f * s) + d, 0.5f), PickUpType.Health);
            Placement.PlaceHealthPickup(group, Free(start - side * (4f * s) + d * 3f, 0.5f), PickUpType.Gernade);
        }

        if (chapter == WaterChapter)
        {
            var size = new Vector2(6f, 4f);
            var at = Clear(start - side * (11f * s) + d * 4f, 3.2f, taken, edge);
            taken.Add(Box(at, 3.2f));
            var water = Placement.PlaceWater(group, at, size);
            water.Transform.Rotation = MathUtil.LookRotation(d, Vector3.UnitY);
        }
    }

    static Footprint Box(Vector3 p, float r) => new(p.X - r, p.Z - r, p.X + r, p.Z + r);

    /// <summary>Room kept around a soldier's cover point, where a soldier will crouch.</summary>
    const float CoverPointRoom = 0.5f;

    /// <summary>
    /// The ground footprints of the solid colliders under <paramref name="root"/> that reach down to standing
    /// height, and the soldiers' cover points, which must stay free to crouch at.
    /// </summary>
    static void Collect(SceneObject root, List<Footprint> into)
    {
        foreach (var p in root.GetAllInChildren<Kits.CoverPoint>(includeInactive: true))
            into.Add(Box(p.Transform.Position, CoverPointRoom));
        foreach (var c in root.GetAllInChildren<Collider>(includeInactive: true))
        {
            if (c.IsTrigger) continue;
            var t = c.Transform;
            Vector3 centre, half;
            switch (c)
            {
                case BoxCollider box: centre = box.Center; half = box.Size * 0.5f; break;
                case SphereCollider sphere: centre = sphere.Center; half = new Vector3(sphere.Radius); break;
                case CapsuleCollider cap: centre = cap.Center; half = new Vector3(cap.Radius, cap.Height * 0.5f, cap.Radius); break;
                default: continue;
            }
            var m = t.LocalToWorld;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int k = 0; k < 8; k++)
            {
                var corner = centre + new Vector3((k & 1) != 0 ? half.X : -half.X, (k & 2) != 0 ? half.Y : -half.Y, (k & 4) != 0 ? half.Z : -half.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            // The floor under everything, and roofs and beams overhead, leave the ground free.
            if (max.Y <= 0.1f || min.Y >= 1.8f) continue;
            into.Add(new Footprint(min.X, min.Z, max.X, max.Z));
        }
    }

    static bool IsClear(Vector3 p, float radius, List<Footprint> taken, float edge)
    {
        if (MathF.Abs(p.X) + radius > edge || MathF.Abs(p.Z) + radius > edge) return false;
        float r = radius + Margin;
        foreach (var f in taken)
            if (p.X + r > f.MinX && p.X - r < f.MaxX && p.Z + r > f.MinZ && p.Z - r < f.MaxZ) return false;
        return true;
    }

    /// <summary>The wanted spot, or the nearest free one on rings around it, half a metre apart.</summary>
    static Vector3 Clear(Vector3 wanted, float radius, List<Footprint> taken, float edge)
    {
        if (IsClear(wanted, radius, taken, edge)) return wanted;
        for (int ring = 1; ring <= 24; ring++)
            for (int k = 0; k < 12; k++)
            {
                float angle = k * MathF.Tau / 12f;
                var p = wanted + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (0.5f * ring);
                if (IsClear(p, radius, taken, edge)) return p;
            }
        throw new InvalidOperationException($"no free ground within 12 m of {wanted} for a world object of radius {radius}");
    }
}
