using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// Triangle geometry made in code. Immutable once built, so a renderer can upload it once and keep the copy
/// for as long as the mesh lives (keyed by <see cref="Id"/>). Winding: for every triangle (a, b, c) the cross
/// product (b − a) × (c − a) points out of the surface, along the vertex normals.
/// </summary>
public sealed class Mesh
{
    /// <summary>The drawing side indexes vertices with 16 bits.</summary>
    public const int MaxVertices = 65535;

    static int s_nextId;

    readonly Vector3[] _vertices;
    readonly Vector3[] _normals;
    readonly Vector2[] _uvs;
    readonly Color[]? _colors;
    readonly int[] _indices;

    public Mesh(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null, string name = "Mesh")
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(indices);
        if (vertices.Length == 0) throw new ArgumentException($"mesh \"{name}\" has no vertices", nameof(vertices));
        if (vertices.Length > MaxVertices) throw new ArgumentException($"mesh \"{name}\" has {vertices.Length} vertices; at most {MaxVertices} can be drawn in one mesh", nameof(vertices));
        if (normals.Length != vertices.Length) throw new ArgumentException($"mesh \"{name}\": {normals.Length} normals for {vertices.Length} vertices", nameof(normals));
        if (uvs.Length != vertices.Length) throw new ArgumentException($"mesh \"{name}\": {uvs.Length} uvs for {vertices.Length} vertices", nameof(uvs));
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException($"mesh \"{name}\": {colors.Length} colours for {vertices.Length} vertices", nameof(colors));
        if (indices.Length == 0 || indices.Length % 3 != 0) throw new ArgumentException($"mesh \"{name}\": {indices.Length} indices is not a whole number of triangles", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"mesh \"{name}\": index {i} is outside its {vertices.Length} vertices", nameof(indices));
        _vertices = (Vector3[])vertices.Clone();
        _normals = (Vector3[])normals.Clone();
        _uvs = (Vector2[])uvs.Clone();
        _colors = (Color[]?)colors?.Clone();
        _indices = (int[])indices.Clone();
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min;
        BoundsMax = max;
        BoundsCenter = (min + max) * 0.5f;
        float r2 = 0;
        foreach (var v in _vertices) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, BoundsCenter));
        BoundsRadius = MathF.Sqrt(r2);
    }

    /// <summary>Unique per mesh built in this process; the renderer's cache key.</summary>
    public int Id { get; }
    public string Name { get; }
    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Vector2> Uvs => _uvs;
    public ReadOnlySpan<int> Indices => _indices;
    public bool HasColors => _colors != null;
    public ReadOnlySpan<Color> Colors => _colors;
    public int VertexCount => _vertices.Length;
    public int TriangleCount => _indices.Length / 3;
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public Vector3 BoundsCenter { get; }
    public float BoundsRadius { get; }

    /// <summary>
    /// How the vertices follow a skeleton when a <see cref="SkinnedRenderer"/> draws this mesh as one of its parts
    /// (null: rigidly with the part). Combining meshes drops it.
    /// </summary>
    public SkinBinding? Binding
    {
        get => _binding;
        init
        {
            if (value != null && value.Weights.Length != _vertices.Length)
                throw new ArgumentException($"mesh \"{Name}\": {value.Weights.Length} bone weights for {_vertices.Length} vertices", nameof(Binding));
            _binding = value;
        }
    }

    readonly SkinBinding? _binding;

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";

    // ---- factories ----

    public static Mesh Box(float size) => Box(new Vector3(size));

    /// <summary>An axis-aligned box centred on the origin; uvs span each face once.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder("Box");
        var h = size * 0.5f;
        // Each face: normal, and two in-plane axes u, v with u × v = normal so the quad winds outward.
        Face(b, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        return b.Build();

        static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v, Vector3 h)
        {
            // u × v must equal n for outward winding; flip v when it does not.
            if (Vector3.Dot(Vector3.Cross(u, v), n) < 0) v = -v;
            var c = n * h;
            var hu = u * Vector3.Dot(Vector3.Abs(u), h);
            var hv = v * Vector3.Dot(Vector3.Abs(v), h);
            int i0 = b.Vertex(c - hu - hv, n, new Vector2(0, 1));
            int i1 = b.Vertex(c + hu - hv, n, new Vector2(1, 1));
            int i2 = b.Vertex(c + hu + hv, n, new Vector2(1, 0));
            int i3 = b.Vertex(c - hu + hv, n, new Vector2(0, 0));
            b.Quad(i0, i1, i2, i3);
        }
    }

    public static Mesh Sphere(float radius, int segments = 16) => Capsule(radius, 2f * radius, segments, "Sphere");

    /// <summary>
    /// A sphere of <paramref name="rings"/> bands from pole to pole (at least 2): few rings with few segments make
    /// a round enough outline for something a few pixels across.
    /// </summary>
    public static Mesh Sphere(float radius, int segments, int rings)
    {
        if (rings < 2) throw new ArgumentOutOfRangeException(nameof(rings), $"Sphere needs at least 2 rings, got {rings}");
        return Capsule(radius, 2f * radius, segments, "Sphere", rings);
    }

    /// <summary>A capsule along Y of total <paramref name="height"/> (caps included), centred on the origin.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16) => Capsule(radius, height, segments, "Capsule");

    static Mesh Capsule(float radius, float height, int segments, string name, int rings = 0)
    {
        if (radius <= 0) throw new ArgumentOutOfRangeException(nameof(radius), $"{name} radius {radius} must be above 0");
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), $"{name} needs at least 3 segments, got {segments}");
        float half = MathF.Max(0f, height * 0.5f - radius);
        if (rings == 0)
        {
            rings = Math.Max(2, segments / 2);
            if (rings % 2 == 1) rings++;
        }
        var b = new Builder(name);
        int cols = segments + 1;
        // Rows from the top pole to the bottom pole; with a body the equator row appears twice (top and bottom of the body).
        var rowStart = new List<int>();
        var rowPole = new List<bool>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            bool topHalf = r <= rings / 2;
            int repeats = (r == rings / 2 && half > 0) ? 2 : 1;
            for (int rep = 0; rep < repeats; rep++)
            {
                float yOff = (repeats == 2 ? rep == 0 : topHalf) ? half : -half;
                rowStart.Add(b.Count);
                rowPole.Add(r == 0 || r == rings);
                for (int c = 0; c < cols; c++)
                {
                    float theta = 2f * MathF.PI * c / segments;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    if (r == 0) n = Vector3.UnitY;
                    if (r == rings) n = -Vector3.UnitY;
                    var p = n * radius + new Vector3(0, yOff, 0);
                    float v = 0.5f - p.Y / MathF.Max(height, 1e-6f);
                    b.Vertex(p, n, new Vector2((float)c / segments, v));
                }
            }
        }
        for (int row = 0; row + 1 < rowStart.Count; row++)
        {
            int a0 = rowStart[row], b0 = rowStart[row + 1];
            for (int c = 0; c < segments; c++)
            {
                int a = a0 + c, a1 = a0 + c + 1, d = b0 + c, d1 = b0 + c + 1;
                // Looking from outside, theta grows toward +Z from +X; this order winds outward.
                if (!rowPole[row]) b.Triangle(a, a1, d);
                if (!rowPole[row + 1]) b.Triangle(a1, d1, d);
            }
        }
        return b.Build();
    }

    /// <summary>A closed cylinder along Y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16)
    {
        if (radius <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(radius), $"cylinder {radius}×{height} must have a size above 0");
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), $"cylinder needs at least 3 segments, got {segments}");
        var b = new Builder("Cylinder");
        float h = height * 0.5f;
        int side = b.Count;
        for (int c = 0; c <= segments; c++)
        {
            float t = 2f * MathF.PI * c / segments;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            b.Vertex(n * radius + new Vector3(0, h, 0), n, new Vector2((float)c / segments, 0));
            b.Vertex(n * radius - new Vector3(0, h, 0), n, new Vector2((float)c / segments, 1));
        }
        for (int c = 0; c < segments; c++)
        {
            int top = side + 2 * c, bot = top + 1, top1 = top + 2, bot1 = top + 3;
            b.Triangle(top, top1, bot);
            b.Triangle(top1, bot1, bot);
        }
        for (int cap = 0; cap < 2; cap++)
        {
            float y = cap == 0 ? h : -h;
            var n = cap == 0 ? Vector3.UnitY : -Vector3.UnitY;
            int ring = b.Count;
            for (int c = 0; c < segments; c++)
            {
                float t = 2f * MathF.PI * c / segments;
                b.Vertex(new Vector3(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius), n, new Vector2(0.5f + 0.5f * MathF.Cos(t), 0.5f + 0.5f * MathF.Sin(t)));
            }
            // A fan from the ring's first corner: the cap is flat and its uvs planar, so no centre vertex is
            // needed, and a three-sided one (a far limb) is a single triangle.
            for (int c = 1; c + 1 < segments; c++)
            {
                int p = ring + c, q = ring + c + 1;
                if (cap == 0) b.Triangle(ring, q, p); else b.Triangle(ring, p, q);
            }
        }
        return b.Build();
    }

    /// <summary>A flat rectangle in XZ facing +Y, centred on the origin; uvs repeat once per unit when <paramref name="uvPerUnit"/>.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1, bool uvPerUnit = false)
    {
        if (width <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"plane {width}×{depth} must have a size above 0");
        subdivisions = Math.Max(1, subdivisions);
        var b = new Builder("Plane");
        int n = subdivisions + 1;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float fx = (float)x / subdivisions, fz = (float)z / subdivisions;
                var p = new Vector3((fx - 0.5f) * width, 0, (fz - 0.5f) * depth);
                var uv = uvPerUnit ? new Vector2(p.X, p.Z) : new Vector2(fx, 1 - fz);
                b.Vertex(p, Vector3.UnitY, uv);
            }
        for (int z = 0; z < subdivisions; z++)
            for (int x = 0; x < subdivisions; x++)
            {
                int i0 = z * n + x, i1 = i0 + 1, i2 = i0 + n + 1, i3 = i0 + n;
                // (+X) × (+Z) is −Y numerically, so the outward (up) winding runs x+ then z−.
                b.Triangle(i0, i3, i2);
                b.Triangle(i0, i2, i1);
            }
        return b.Build();
    }

    /// <summary>One part of a <see cref="Combine(ReadOnlySpan{Part}, string)"/>: a mesh placed by a transform, optionally tinted.</summary>
    public readonly record struct Part(Mesh Mesh, Matrix4x4 Transform, Color? Tint = null)
    {
        public static Part At(Mesh mesh, Vector3 position) => new(mesh, Matrix4x4.CreateTranslation(position));
        public static Part At(Mesh mesh, Vector3 position, Vector3 eulerDegrees, Vector3? scale = null) =>
            new(mesh, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(eulerDegrees)) * Matrix4x4.CreateTranslation(position));
    }

    public static Mesh Combine(params Part[] parts) => Combine((ReadOnlySpan<Part>)parts, "Combined");

    /// <summary>
    /// Bakes the parts into one mesh. Vertex colours are kept when any part has colours or a tint (white elsewhere);
    /// a mirroring transform reverses that part's winding so it still faces out.
    /// </summary>
    public static Mesh Combine(ReadOnlySpan<Part> parts, string name)
    {
        if (parts.Length == 0) throw new ArgumentException($"nothing to combine into \"{name}\"", nameof(parts));
        bool colours = false;
        int total = 0;
        foreach (var p in parts)
        {
            ArgumentNullException.ThrowIfNull(p.Mesh, nameof(parts));
            colours |= p.Mesh.HasColors || p.Tint.HasValue;
            total += p.Mesh.VertexCount;
        }
        if (total > MaxVertices) throw new ArgumentException($"combining into \"{name}\" gives {total} vertices; at most {MaxVertices} fit one mesh", nameof(parts));
        var b = new Builder(name, colours);
        foreach (var p in parts)
        {
            var m = p.Mesh;
            Matrix4x4.Invert(p.Transform, out var inv);
            var normalM = Matrix4x4.Transpose(inv);
            bool flip = p.Transform.GetDeterminant() < 0;
            int baseIndex = b.Count;
            var tint = p.Tint ?? Color.White;
            for (int i = 0; i < m.VertexCount; i++)
            {
                var n = Vector3.TransformNormal(m._normals[i], normalM);
                n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                var c = (m._colors != null ? m._colors[i] : Color.White) * tint;
                b.Vertex(Vector3.Transform(m._vertices[i], p.Transform), n, m._uvs[i], c);
            }
            var idx = m._indices;
            for (int i = 0; i < idx.Length; i += 3)
            {
                if (flip) b.Triangle(baseIndex + idx[i], baseIndex + idx[i + 2], baseIndex + idx[i + 1]);
                else b.Triangle(baseIndex + idx[i], baseIndex + idx[i + 1], baseIndex + idx[i + 2]);
            }
        }
        return b.Build();
    }

    /// <summary>Collects vertices and triangles for the factories and for content code that shapes its own meshes.</summary>
    public sealed class Builder(string name, bool withColors = false)
    {
        readonly List<Vector3> _v = new();
        readonly List<Vector3> _n = new();
        readonly List<Vector2> _uv = new();
        readonly List<Color> _c = new();
        readonly List<int> _i = new();

        public int Count => _v.Count;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
        {
            _v.Add(position);
            _n.Add(normal);
            _uv.Add(uv);
            if (withColors) _c.Add(color ?? Color.White);
            return _v.Count - 1;
        }

        public void Triangle(int a, int b, int c) { _i.Add(a); _i.Add(b); _i.Add(c); }

        /// <summary>A quad a-b-c-d, wound as the factories wind (counter-clockwise seen from its front in a right-handed view).</summary>
        public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

        public Mesh Build() => new(_v.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray(), withColors ? _c.ToArray() : null, name);
    }
}
