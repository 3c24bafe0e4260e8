using System.Globalization;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>Where a chapter's cut scenes look: the opening sweep, the celebration and the end-of-chapter shot.</summary>
public sealed record CutSceneShots
{
    /// <summary>Opening camera keys: (seconds, position, point looked at).</summary>
    public (float T, Vector3 At, Vector3 Look)[] Opening { get; init; } =
    {
        (0f, new Vector3(-16f, 9f, -16f), new Vector3(0f, 0f, 4f)),
        (3f, new Vector3(0f, 6f, -14f), new Vector3(0f, 1f, 4f)),
        (6f, new Vector3(0f, 1.8f, -10f), new Vector3(0f, 1.5f, 2f)),
    };
    public Vector3[] ActorSpots { get; init; } = { new(0f, 0f, 2f), new(-3f, 0f, 5f), new(3f, 0f, 5f), new(0f, 0f, 8f) };
    public (Vector3 From, Vector3 To, Vector3 Look) Celebration { get; init; } = (new Vector3(-4f, 2f, -2f), new Vector3(4f, 2.5f, -1f), new Vector3(0f, 1.2f, 4f));
    public (Vector3 From, Vector3 To, Vector3 LookFrom, Vector3 LookTo) ChapterEnd { get; init; } =
        (new Vector3(0f, 2f, -12f), new Vector3(0f, 18f, -18f), new Vector3(0f, 1f, 6f), new Vector3(0f, 0f, 4f));
    public Vector3 PropSpot { get; init; } = new(0f, 0.3f, 6f);
}

/// <summary>A patrol route and the zombies that walk it in one level.</summary>
public sealed record Patrol(Vector3[] Points, int Walkers, bool Once = false);

/// <summary>What one level of an arena adds: its start point, props and the zombies already on watch or patrol.</summary>
public sealed record ArenaLevel
{
    public required Vector3 Start { get; init; }
    public float StartYaw { get; init; }
    public Patrol[] Patrols { get; init; } = Array.Empty<Patrol>();
    /// <summary>Zombies standing watch where they are placed.</summary>
    public Vector3[] Watchers { get; init; } = Array.Empty<Vector3>();
    /// <summary>Extra cover for this level: (centre of the bottom face, size).</summary>
    public (Vector3 At, Vector3 Size)[] Cover { get; init; } = Array.Empty<(Vector3, Vector3)>();
    /// <summary>Wave zombies: each kind with its weight of the mix.</summary>
    public (ZombieKind Kind, int Weight)[] Mix { get; init; } = { (ZombieTemplates.Walker, 1) };
}

/// <summary>One chapter's arena: everything a zombie chapter's scene places besides the level flow.</summary>
public sealed class ArenaPlan
{
    public required string Name { get; init; }
    public required ArenaLevel[] Levels { get; init; }
    /// <summary>Where waves come in, out at the edges; the early levels of some chapters use only the first four.</summary>
    public required Vector3[] SpawnPoints { get; init; }
    public CutSceneShots Shots { get; init; } = new();
    public required Action<Scene, SceneObject> BuildGeometry { get; init; }
    public required float HalfSize { get; init; }
    public required Material Floor { get; init; }
}

/// <summary>
/// Building blocks of the arenas: solid level pieces (collider and mesh on the world layer, so they block
/// sight, shots and walking), the floor, the walkable-area marker and the light. The static meshes are merged
/// into a few draws once the arena stands.
/// </summary>
public static class Arena
{
    public const float WallHeight = 3f;

    public static string N(string prefix, int i) => prefix + i.ToString(CultureInfo.InvariantCulture);

    static readonly Dictionary<(float, float, float), Mesh> s_boxes = new();

    static Mesh BoxMesh(Vector3 size)
    {
        lock (s_boxes)
        {
            var k = (size.X, size.Y, size.Z);
            // Chamfered edges catch a line of light, so walls and blocks read as made rather than as boxes.
            if (!s_boxes.TryGetValue(k, out var m)) s_boxes[k] = m = Shapes.BevelBox(size, MathF.Min(0.05f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.1f));
            return m;
        }
    }

    static readonly Dictionary<(Material, float), Material> s_tiled = new();

    /// <summary>A material whose texture repeats about every 2 m over a piece of that size.</summary>
    public static Material Tiled(Material m, float metres)
    {
        if (m.Texture == null) return m;
        float tiles = MathF.Max(1f, MathF.Round(metres / 2f));
        if (tiles <= 1f) return m;
        lock (s_tiled)
        {
            if (!s_tiled.TryGetValue((m, tiles), out var t))
                s_tiled[(m, tiles)] = t = new Material(m.Color, m.Texture, m.Name + " x" + tiles) { Tiling = new Vector2(tiles, tiles), Emission = m.Emission };
            return t;
        }
    }

    /// <summary>
    /// A solid box standing on <paramref name="bottom"/> (the centre of its bottom face), turned by <paramref name="yaw"/> degrees;
    /// drawn as <paramref name="look"/> (a mesh centred on the box) when given, else as the box with bevelled edges.
    /// </summary>
    public static SceneObject Solid(SceneObject parent, string name, Vector3 bottom, Vector3 size, Material material, float yaw = 0f, Mesh? look = null)
    {
        var o = new SceneObject(name, parent.Transform) { Layer = Layers.World };
        o.Transform.Position = bottom + new Vector3(0f, size.Y / 2f, 0f);
        if (yaw != 0f) o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        o.Add<BoxCollider>(b => b.Size = size);
        // The meshes' uvs run in metres (a texture every 2 m), so the material needs no tiling of its own.
        o.Add<MeshRenderer>(r => { r.Mesh = look ?? BoxMesh(size); r.Material = material; });
        return o;
    }

    /// <summary>A prop of renderers only (a tree, a rock) with a box collider of the given size around its foot.</summary>
    public static SceneObject Prop(SceneObject parent, SceneObject prop, Vector3 at, float yaw, Vector3? blocker = null)
    {
        prop.Transform.SetParent(parent.Transform, keepWorld: false);
        prop.Transform.Position = at;
        prop.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        if (blocker is { } size)
        {
            prop.Layer = Layers.World;
            prop.Add<BoxCollider>(b => { b.Size = size; b.Center = new Vector3(0f, size.Y / 2f, 0f); });
        }
        return prop;
    }

    /// <summary>The floor slab and four walls closing a square of <paramref name="half"/> metres either way;
    /// <paramref name="wallLook"/>, when given, makes the look of a wall of a size (long along X; the east and west walls are turned).</summary>
    public static void Enclosure(SceneObject parent, float half, Material floor, Material wall, float wallHeight = WallHeight, Func<Vector3, Mesh>? wallLook = null)
    {
        Solid(parent, "Floor", new Vector3(0f, -1f, 0f), new Vector3(2f * half + 4f, 1f, 2f * half + 4f), floor);
        float len = 2f * half + 2f;
        var along = new Vector3(len, wallHeight, 1f);
        var look = wallLook?.Invoke(along);
        Solid(parent, "WallNorth", new Vector3(0f, 0f, half + 0.5f), along, wall, look: look);
        Solid(parent, "WallSouth", new Vector3(0f, 0f, -half - 0.5f), along, wall, look: look);
        if (look == null)
        {
            Solid(parent, "WallEast", new Vector3(half + 0.5f, 0f, 0f), new Vector3(1f, wallHeight, len), wall);
            Solid(parent, "WallWest", new Vector3(-half - 0.5f, 0f, 0f), new Vector3(1f, wallHeight, len), wall);
        }
        else
        {
            // The same wall turned a quarter: its box is then the long way along Z, as the collider is.
            Solid(parent, "WallEast", new Vector3(half + 0.5f, 0f, 0f), along, wall, 90f, look);
            Solid(parent, "WallWest", new Vector3(-half - 0.5f, 0f, 0f), along, wall, 90f, look);
        }
    }

    /// <summary>Marks the arena's walkable area for baking when the scene loads.</summary>
    public static void WalkableArea(Scene scene, float half)
    {
        var o = scene.Create("NavArea");
        o.Add<NavArea>(a =>
        {
            a.Settings = new NavBakeSettings { CellSize = 0.25f, AgentRadius = 0.4f, AgentHeight = 1.8f, MaxStep = 0.4f, MaxSlope = 40f, LayerMask = 1 << Layers.World };
            a.Bounds = new Aabb(new Vector3(-half - 1f, -1.5f, -half - 1f), new Vector3(half + 1f, WallHeight + 2f, half + 1f));
        });
    }

    /// <summary>A directional light and the sky, ambient and fog of the arena's hour.</summary>
    public static void Light(Scene scene, Vector3 sunEuler, Color sun, float intensity, Color ambient, Color skyTop, Color horizon, Color fog, float fogStart, float fogEnd, Color? rim = null)
    {
        var s = RenderSettings.Current;
        // The light along characters' edges, tuned per place so they stand off its ground and fog.
        if (rim is { } r) s.RimColor = r;
        s.AmbientColor = ambient;
        s.SkyTopColor = skyTop;
        s.SkyHorizonColor = horizon;
        s.SetFog(fog, fogStart, fogEnd);
        var o = scene.Create("Sun");
        o.Transform.EulerAngles = sunEuler;
        o.Add<Light>(l => { l.Kind = LightKind.Directional; l.Color = sun; l.Intensity = intensity; });
    }

    /// <summary>A warm point light over a spot (a lamp, a fire).</summary>
    public static void Lamp(SceneObject parent, string name, Vector3 at, Color color, float range, float intensity)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.Position = at;
        o.Add<Light>(l => { l.Kind = LightKind.Point; l.Color = color; l.Range = range; l.Intensity = intensity; });
    }
}
