using System.Globalization;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// The soldier chapter's yard, built for fights from cover: concrete barriers and crates across the middle, a
/// truck and a car, a crate stack, a tall wall on the player's flank and a raised loading dock with a parapet
/// and steps at the back, so soldiers fight from two heights. Every piece gets its cover spots on each side;
/// the cover lookup keeps those that hide from wherever the player stands. Soldiers come in at the back and
/// the sides and walk the spawn points as their patrol.
/// </summary>
public static class SoldierChapter
{
    /// <summary>A solid piece: centre of its bottom face, size, material, and whether soldiers take cover at it.</summary>
    public readonly record struct Piece(string Name, Vector3 Bottom, Vector3 Size, Material Material, bool Cover = true);

    static readonly Material s_barrier = new(new Color(0.62f, 0.62f, 0.6f), ArtTextures.Concrete, "Barrier");
    static readonly Material s_truck = new(new Color(0.28f, 0.33f, 0.22f), null, "TruckGreen");
    static readonly Material s_car = new(new Color(0.55f, 0.12f, 0.1f), null, "CarRed");
    static readonly Material s_glass = new(new Color(0.15f, 0.2f, 0.25f), null, "CarGlass");
    static readonly Material s_dock = new(new Color(0.5f, 0.48f, 0.44f), ArtTextures.Concrete, "Dock");

    public const float DockHeight = 1.2f;

    public static readonly Piece[] Pieces =
    {
        // The player's side: somewhere to duck behind at the start.
        new("CrateLeft", new Vector3(-6f, 0f, -11f), new Vector3(1.2f, 1.2f, 1.2f), ArtMaterials.Wood),
        new("CrateRight", new Vector3(5f, 0f, -11.5f), new Vector3(1.2f, 1.2f, 1.2f), ArtMaterials.Wood),
        new("BarrierNear", new Vector3(0f, 0f, -9f), new Vector3(3f, 1.1f, 0.6f), s_barrier),
        new("FlankWall", new Vector3(-14f, 0f, -6f), new Vector3(0.6f, 2.6f, 4f), s_barrier),
        // The middle.
        new("BarrierWest", new Vector3(-10f, 0f, -2f), new Vector3(4f, 1.1f, 0.6f), s_barrier),
        new("BarrierMid", new Vector3(2f, 0f, -3f), new Vector3(4f, 1.1f, 0.6f), s_barrier),
        new("BarrierEast", new Vector3(12f, 0f, 0f), new Vector3(3f, 1.1f, 0.6f), s_barrier),
        new("BarrierCentre", new Vector3(-3f, 0f, 4f), new Vector3(3.5f, 1.1f, 0.6f), s_barrier),
        new("Truck", new Vector3(-12f, 0f, 8f), new Vector3(2.4f, 2.3f, 5f), s_truck),
        new("Car", new Vector3(7f, 0f, 6f), new Vector3(4.2f, 1.3f, 1.9f), s_car),
        new("CarCabin", new Vector3(6.8f, 1.3f, 6f), new Vector3(2.2f, 0.6f, 1.7f), s_glass, Cover: false),
        new("CrateStackA", new Vector3(-2f, 0f, 10.5f), new Vector3(1.2f, 1.2f, 1.2f), ArtMaterials.Wood),
        new("CrateStackB", new Vector3(-0.8f, 0f, 10.5f), new Vector3(1.2f, 1.2f, 1.2f), ArtMaterials.Wood),
        new("CrateStackTop", new Vector3(-1.4f, 1.2f, 10.5f), new Vector3(1.2f, 1.2f, 1.2f), ArtMaterials.Wood, Cover: false),
        new("CrateEast", new Vector3(15f, 0f, 8f), new Vector3(1.2f, 1.2f, 1.2f), ArtMaterials.Wood),
        // The loading dock at the back: a raised floor, a parapet along its front and steps up at its west end.
        new("Dock", new Vector3(13f, 0f, 16.5f), new Vector3(10f, DockHeight, 6.5f), s_dock, Cover: false),
        new("DockParapet", new Vector3(14.5f, DockHeight, 13.6f), new Vector3(5f, 0.9f, 0.4f), s_barrier),
        new("DockStep1", new Vector3(7.4f, 0f, 14.5f), new Vector3(1.2f, 0.3f, 2.5f), s_dock, Cover: false),
        new("DockStep2", new Vector3(7.6f, 0f, 14.5f), new Vector3(0.8f, 0.6f, 2.5f), s_dock, Cover: false),
        new("DockStep3", new Vector3(7.8f, 0f, 14.5f), new Vector3(0.4f, 0.9f, 2.5f), s_dock, Cover: false),
    };

    /// <summary>Where soldiers come in (and walk between): the back, the dock and the sides.</summary>
    public static readonly Vector3[] SpawnPoints =
    {
        new(-13f, 0f, 15f), new(0f, 0f, 16f), new(13f, DockHeight, 16.5f),
        new(-16f, 0f, 2f), new(16f, 0f, 2.5f), new(4f, 0f, 13f),
    };

    /// <summary>The player's start point for each level.</summary>
    public static readonly Vector3[] Starts =
    {
        new(0f, 0f, -15f), new(-5f, 0f, -16f), new(5f, 0f, -16f), new(-2f, 0f, -17f), new(2f, 0f, -14f),
    };

    /// <summary>
    /// Turns a built chapter scene into the soldier yard: the pieces, their cover spots, the walkable area, the
    /// cover lookup, the spawn and start points, and the spawner set to bring riflemen and assaulters.
    /// </summary>
    public static void Furnish(Scene scene, EnemySpawner spawner, SceneObject spawnPoints, SceneObject startPoints, SceneObject[] levelGroups)
    {
        var yard = scene.Create("Yard");
        foreach (var p in Pieces) Solid(yard, p);
        var spots = new SceneObject("CoverPoints", yard.Transform);
        int n = 0;
        foreach (var p in Pieces)
        {
            if (!p.Cover) continue;
            foreach (var at in SpotsAround(p))
            {
                var o = new SceneObject("Cover" + (++n).ToString(CultureInfo.InvariantCulture), spots.Transform);
                o.Transform.Position = at;
                var piece = yard.Transform.FindDirect(p.Name)!.SceneObject;
                o.Add<CoverPoint>(c => c.cover = piece);
            }
        }
        var nav = scene.Create("NavArea");
        nav.Add<NavArea>(a =>
        {
            a.Settings = new NavBakeSettings { CellSize = 0.25f, AgentRadius = 0.4f, AgentHeight = 1.8f, MaxStep = 0.4f, MaxSlope = 40f, LayerMask = Layers.Mask(Layers.World) };
            a.Bounds = new Aabb(new Vector3(-20f, -1f, -20f), new Vector3(20f, 5f, 20f));
        });
        scene.Create("CoverLookup").Add<CoverLookup>(c => c.graphs = SoldierGraphSet.Current.All);

        // Spawn points become the yard's; start points each level's.
        var points = spawnPoints.Transform;
        for (int i = 0; i < SpawnPoints.Length; i++)
        {
            var t = i < points.ChildCount ? points.GetChild(i) : new SceneObject("Point" + (i + 1).ToString(CultureInfo.InvariantCulture), points).Transform;
            t.Position = SpawnPoints[i];
        }
        if (points.ChildCount != SpawnPoints.Length)
            throw new InvalidOperationException($"the soldier yard has {SpawnPoints.Length} spawn points but the chapter scene made {points.ChildCount}");
        var starts = startPoints.Transform;
        for (int i = 0; i < starts.ChildCount; i++) starts.GetChild(i).Position = Starts[i % Starts.Length];

        // The levels' loose crates belong to the open yard; this one has its own cover. Their other objects
        // (explosives) stay, moved clear of the yard's pieces.
        foreach (var g in levelGroups)
            foreach (var child in g.Transform.Children)
            {
                if (child.SceneObject.Name.StartsWith("Crate", StringComparison.Ordinal)) child.SceneObject.SetActive(false);
                else child.Position = ClearOfPieces(child.Position);
            }

        // The spawner never picks its list's last entry: riflemen twice as often as assaulters.
        // The yard's pieces draw as a few merged meshes; their colliders and cover stay where they are.
        StaticBatch.Combine(yard, "Yard");
        spawner.EnemyTemplates = new[] { SoldierTemplates.Rifleman, SoldierTemplates.Assaulter, SoldierTemplates.Rifleman, SoldierTemplates.Rifleman };
        spawner.zombie = false;
    }

    /// <summary>The nearest point outside every piece (with a margin), pushed out along the shorter way.</summary>
    public static Vector3 ClearOfPieces(Vector3 at)
    {
        // Beyond the ring of cover spots around each piece, so nothing stands where a soldier crouches.
        const float Margin = 1.4f;
        for (int pass = 0; pass < 4; pass++)
        {
            bool moved = false;
            foreach (var q in Pieces)
            {
                if (q.Bottom.Y > at.Y + 0.5f) continue;
                float hx = q.Size.X / 2f + Margin, hz = q.Size.Z / 2f + Margin;
                float dx = at.X - q.Bottom.X, dz = at.Z - q.Bottom.Z;
                if (MathF.Abs(dx) >= hx || MathF.Abs(dz) >= hz) continue;
                if (hx - MathF.Abs(dx) < hz - MathF.Abs(dz)) at.X = q.Bottom.X + (dx < 0f ? -hx : hx);
                else at.Z = q.Bottom.Z + (dz < 0f ? -hz : hz);
                moved = true;
            }
            if (!moved) break;
        }
        return at;
    }

    static readonly Dictionary<string, Mesh> s_looks = new();

    static void Solid(SceneObject parent, Piece p)
    {
        var o = new SceneObject(p.Name, parent.Transform) { Layer = Layers.World };
        o.Transform.Position = p.Bottom + new Vector3(0f, p.Size.Y / 2f, 0f);
        o.Add<BoxCollider>(b => b.Size = p.Size);
        var (mesh, material) = Look(p);
        if (mesh != null) o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        if (p.Material == ArtMaterials.Wood) o.Tag = "Wood";
    }

    /// <summary>What a piece looks like: crates, jersey barriers, the truck and car, the dock in concrete. The car's cabin is in the car's look.</summary>
    static (Mesh? Mesh, Material Material) Look(Piece p)
    {
        string kind = p.Material == ArtMaterials.Wood ? "crate" : p.Material == s_truck ? "truck" : p.Material == s_car ? "car"
            : p.Material == s_glass ? "cabin" : p.Material == s_barrier ? "barrier" : "block";
        if (kind == "cabin") return (null, p.Material);
        var key = kind + p.Size.ToString();
        Mesh mesh;
        lock (s_looks)
        {
            if (!s_looks.TryGetValue(key, out mesh!))
                s_looks[key] = mesh = kind switch
                {
                    "crate" => Props.CrateMesh(p.Size),
                    // The car's box is the body; its look adds the cabin the old cabin piece stood for.
                    "car" => Mesh.Combine(Shapes.Place(Props.VehicleMesh(new Vector3(p.Size.Z, p.Size.Y + 0.6f, p.Size.X), new Color(0.62f, 0.14f, 0.11f), truck: false), new Vector3(0f, 0.3f, 0f), null, new Vector3(0f, 90f, 0f))),
                    "truck" => Props.VehicleMesh(p.Size, new Color(0.32f, 0.37f, 0.25f), truck: true),
                    "barrier" => Barrier(p.Size),
                    _ => Shapes.BevelBox(p.Size, 0.04f),
                };
        }
        var material = kind switch
        {
            "crate" => Props.Materials.Planks,
            "car" or "truck" => Props.Materials.Painted,
            _ => Props.Materials.Concrete,
        };
        return (mesh, material);
    }

    /// <summary>A concrete jersey barrier centred on its box, long along its longer side: a wide foot, sloped faces, a narrow top.</summary>
    static Mesh Barrier(Vector3 size)
    {
        bool alongX = size.X >= size.Z;
        float len = alongX ? size.X : size.Z, w = alongX ? size.Z : size.X, h = size.Y;
        var outline = new Vector2[] { new(-w / 2f, 0f), new(w / 2f, 0f), new(w / 2f, h * 0.12f), new(w * 0.22f, h * 0.3f), new(w * 0.14f, h), new(-w * 0.14f, h), new(-w * 0.22f, h * 0.3f), new(-w / 2f, h * 0.12f) };
        // Drawn in (z, y) and pushed along X: already long along X when the piece is.
        var body = Shapes.Extrude(outline, len, 0.03f, 0.5f);
        var tint = new Color(0.92f, 0.9f, 0.86f);
        return Mesh.Combine(Shapes.Place(body, new Vector3(0f, -h / 2f, 0f), tint, new Vector3(0f, alongX ? 0f : 90f, 0f)));
    }

    /// <summary>Spots 0.75 m out from each side of a piece, every 1.5 m along it, kept only where nothing else stands.</summary>
    public static IEnumerable<Vector3> SpotsAround(Piece p)
    {
        const float Off = 0.75f, Step = 1.5f;
        var c = p.Bottom;
        float hx = p.Size.X / 2f, hz = p.Size.Z / 2f;
        foreach (float sz in new[] { -1f, 1f })
            foreach (float x in Along(hx, Step))
                if (Free(new Vector3(c.X + x, c.Y, c.Z + sz * (hz + Off)))) yield return new Vector3(c.X + x, c.Y, c.Z + sz * (hz + Off));
        foreach (float sx in new[] { -1f, 1f })
            foreach (float z in Along(hz, Step))
                if (Free(new Vector3(c.X + sx * (hx + Off), c.Y, c.Z + z))) yield return new Vector3(c.X + sx * (hx + Off), c.Y, c.Z + z);
    }

    static IEnumerable<float> Along(float half, float step)
    {
        int count = Math.Max(1, (int)MathF.Floor(2f * half / step));
        for (int i = 0; i < count; i++) yield return count == 1 ? 0f : -half + step / 2f + i * (2f * half - step) / (count - 1);
    }

    static bool OnTopOfSomething(Vector3 at)
    {
        foreach (var q in Pieces)
            if (MathF.Abs(q.Bottom.Y + q.Size.Y - at.Y) < 0.05f
                && MathF.Abs(at.X - q.Bottom.X) < q.Size.X / 2f - 0.4f && MathF.Abs(at.Z - q.Bottom.Z) < q.Size.Z / 2f - 0.4f) return true;
        return false;
    }

    /// <summary>Inside the yard, clear of every piece at the spot's height, and on a floor (not beside the dock's edge at its foot).</summary>
    static bool Free(Vector3 at)
    {
        if (MathF.Abs(at.X) > 19f || MathF.Abs(at.Z) > 19f) return false;
        if (at.Y > 0.01f && !OnTopOfSomething(at)) return false;
        foreach (var q in Pieces)
        {
            float bottom = q.Bottom.Y, top = q.Bottom.Y + q.Size.Y;
            if (at.Y + 0.05f < bottom || at.Y + 0.05f >= top) continue;
            if (MathF.Abs(at.X - q.Bottom.X) < q.Size.X / 2f + 0.5f && MathF.Abs(at.Z - q.Bottom.Z) < q.Size.Z / 2f + 0.5f) return false;
        }
        return true;
    }
}
