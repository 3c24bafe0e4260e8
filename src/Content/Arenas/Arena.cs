using System.Globalization;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Content;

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
