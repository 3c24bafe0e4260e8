using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content.Sculpting;

/// <summary>One bone of a body: its joint, the end its segment runs to, its parent, how wide it blends.</summary>
public readonly record struct Bone(string Name, int Parent, Vector3 Joint, Vector3 End, float Blend, Quaternion Bind)
{
    public Bone(string name, int parent, Vector3 joint, Vector3 end, float blend) : this(name, parent, joint, end, blend, Quaternion.Identity) { }
}

/// <summary>Meshing regions: a near mesh takes the head and hands at finer cells than the rest.</summary>
public static class Regions
{
    public const byte Body = 1, Head = 2, LeftHand = 4, RightHand = 8, Hands = LeftHand | RightHand, All = 15;

    /// <summary>Shapes only a coarse mesh draws (a mitten in place of fingers).</summary>
    public const byte Coarse = 16;
}

/// <summary>One pass of meshing: the regions it takes, its cell size, and the least radius a shape keeps.</summary>
public readonly record struct MeshPass(byte Regions, float Cell, float MinRadius = 0f);

/// <summary>A sculpted body ready to mesh: its shapes, bones and the colour of each region.</summary>
public sealed record BodySculpt(string Name, Sculpt Sculpt, Bone[] Bones, Color[] Palette, float Grime = 0.15f, int Seed = 1)
{
    /// <summary>Shirt and trousers broken up into two colours by noise.</summary>
    public bool Camo { get; init; }
}

/// <summary>
/// A body's surface for one level of detail, as one mesh per bone (null where a bone drew nothing), with each
/// vertex's colour region and shade kept so the same surface can be dressed in another palette.
/// </summary>
public sealed record BodyMeshes(Mesh?[] Pieces, byte[]?[] Regions, float[]?[] Shades)
{
    public int TriangleCount => Pieces.Sum(p => p?.TriangleCount ?? 0);

    /// <summary>The same surface in another palette (indexed by <see cref="Paint"/>).</summary>
    public BodyMeshes Recolour(Color[] palette, string name)
    {
        var pieces = new Mesh?[Pieces.Length];
        for (int b = 0; b < pieces.Length; b++)
        {
            var m = Pieces[b];
            if (m == null) continue;
            var regions = Regions[b]!;
            var shades = Shades[b]!;
            var colours = new Color[m.VertexCount];
            for (int i = 0; i < colours.Length; i++) colours[i] = BodyMesher.Tint(palette[regions[i]], shades[i]);
            pieces[b] = new Mesh(m.Vertices.ToArray(), m.Normals.ToArray(), m.Uvs.ToArray(), m.Indices.ToArray(), colours, name + "." + m.Binding!.Bone) { Binding = m.Binding };
        }
        return this with { Pieces = pieces };
    }
}

/// <summary>
/// Meshes a body's sculpt, bakes colour, occlusion and wear into the vertex colours, and skins every vertex to
/// its nearest bones. The result is cut into one mesh per bone, vertices in that bone's space, each bound to
/// the whole skeleton, so the parts a character is built of draw as one bending surface.
/// </summary>
public static class BodyMesher
{
    public static BodyMeshes Build(BodySculpt body, ReadOnlySpan<MeshPass> passes)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        // The passes (body, head, each hand) are meshed side by side, then joined in order.
        var surfaces = new SurfaceNets.Surface[passes.Length];
        var list = passes.ToArray();
        Parallel.For(0, list.Length, i =>
        {
            var pass = list[i];
            var sculpt = body.Sculpt.Select(pass.Regions, pass.Cell, pass.MinRadius);
            var (min, max) = sculpt.Bounds(pass.Cell * 2f);
            var size = max - min;
            int nx = (int)MathF.Ceiling(size.X / pass.Cell) + 1, ny = (int)MathF.Ceiling(size.Y / pass.Cell) + 1, nz = (int)MathF.Ceiling(size.Z / pass.Cell) + 1;
            var field = new Sculpt.BlockField(sculpt, min, pass.Cell, nx, ny, nz);
            surfaces[i] = SurfaceNets.Build(field.Sample(), nx, ny, nz, min, pass.Cell, field.Distance);
        });
        foreach (var surface in surfaces)
        {
            int at = positions.Count;
            positions.AddRange(surface.Positions);
            normals.AddRange(surface.Normals);
            foreach (int i in surface.Indices) indices.Add(at + i);
        }
        if (indices.Count == 0) throw new InvalidOperationException($"body \"{body.Name}\" meshed to nothing");

        int n = positions.Count;
        var regions = new byte[n];
        var shades = new float[n];
        var weights = new BoneWeights[n];
        var positionsArray = positions.ToArray();
        var normalsArray = normals.ToArray();
        Parallel.For(0, (n + 255) / 256, chunk =>
        {
            var near = new int[body.Sculpt.Shapes.Length];
            for (int v = chunk * 256; v < Math.Min(n, chunk * 256 + 256); v++)
                Bake(body, positionsArray[v], normalsArray[v], near, out regions[v], out shades[v], out weights[v]);
        });
        return Split(body, positions, normals, regions, shades, weights, indices);
    }

    /// <summary>The probes reach this far from a vertex: only shapes within it are looked at.</summary>
    const float ProbeReach = 0.16f;

    static void Bake(BodySculpt body, Vector3 p, Vector3 normal, int[] near, out byte region, out float shade, out BoneWeights weights)
    {
        var full = body.Sculpt;
        int count = full.Gather(p, ProbeReach, near);
        Sculpt.Local field = new(full, near, count);
        {
            var (material, bone) = full.Region(p, near, count);
            if (body.Camo && material is (byte)Paint.Shirt or (byte)Paint.Pants && Noise(p * 14f, body.Seed + 11) > 0.55f) material = (byte)Paint.Camo;
            region = material;
            shade = Shade(body, field, p, normal);
            weights = Weigh(body.Bones, bone, p);
        }
    }

    /// <summary>
    /// The region's colour, varied by a little noise, darkened where the surface is closed in (sampling the
    /// field along the normal) and lightened on its ridges (a worn edge), kept in the middle range so light still
    /// shows the form.
    /// </summary>
    static float Shade(BodySculpt body, Sculpt.Local field, Vector3 p, Vector3 n)
    {
        float occlusion = 0f, weight = 0.5f;
        foreach (float d in s_aoSteps)
        {
            occlusion += weight * MathF.Max(0f, d - field.Distance(p + n * d)) / d;
            weight *= 0.5f;
        }
        float ao = Math.Clamp(1f - occlusion * 0.9f, 0.35f, 1f);
        // Convex where the field around the point averages outside, as on a knuckle or a seam's edge.
        const float e = 0.012f;
        float around = field.Distance(p + new Vector3(e, 0, 0)) + field.Distance(p - new Vector3(e, 0, 0))
            + field.Distance(p + new Vector3(0, e, 0)) + field.Distance(p - new Vector3(0, e, 0))
            + field.Distance(p + new Vector3(0, 0, e)) + field.Distance(p - new Vector3(0, 0, e));
        float ridge = Math.Clamp(around / (6f * e), -1f, 1f);
        float grain = Noise(p * 38f, body.Seed) * 0.5f + Noise(p * 9f, body.Seed + 7) * 0.5f;
        float grime = 1f - body.Grime * Math.Clamp(Noise(p * 5f, body.Seed + 3) * 1.4f - 0.2f, 0f, 1f) * (1f - n.Y * 0.5f);
        return ao * (0.9f + 0.2f * grain) * grime * (1f + 0.35f * MathF.Max(ridge, 0f));
    }

    /// <summary>A region's colour under a vertex's shade.</summary>
    public static Color Tint(Color c, float shade) => new(Mid(c.R * shade), Mid(c.G * shade), Mid(c.B * shade));

    static readonly float[] s_aoSteps = { 0.015f, 0.04f, 0.09f };

    static float Mid(float v) => Math.Clamp(v, 0.03f, 0.92f);

    /// <summary>Smooth value noise in 0..1.</summary>
    static float Noise(Vector3 p, int seed)
    {
        var i = new Vector3(MathF.Floor(p.X), MathF.Floor(p.Y), MathF.Floor(p.Z));
        var f = p - i;
        f = f * f * (new Vector3(3f) - 2f * f);
        int x = (int)i.X, y = (int)i.Y, z = (int)i.Z;
        float Lerp(float a, float b, float t) => a + (b - a) * t;
        float H(int dx, int dy, int dz) => Hash(x + dx, y + dy, z + dz, seed);
        return Lerp(
            Lerp(Lerp(H(0, 0, 0), H(1, 0, 0), f.X), Lerp(H(0, 1, 0), H(1, 1, 0), f.X), f.Y),
            Lerp(Lerp(H(0, 0, 1), H(1, 0, 1), f.X), Lerp(H(0, 1, 1), H(1, 1, 1), f.X), f.Y), f.Z);
    }

    static float Hash(int x, int y, int z, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + z * 2147483647 + seed * 144665);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>
    /// The bones moving a vertex: the one its shape belongs to, blended into its parent and children only around
    /// the joints it shares with them. Across a joint the share runs smoothly from one bone to the other along
    /// the child's length, and fades out away from the joint, so a raised arm does not drag the chest's side
    /// with it. Shares sum to one; a hand brushing a thigh never takes the leg, as the two are not neighbours.
    /// </summary>
    public static BoneWeights Weigh(Bone[] bones, int home, Vector3 p)
    {
        Span<int> bone = stackalloc int[8];
        Span<float> share = stackalloc float[8];
        int count = 0;
        float others = 0f;
        for (int b = 0; b < bones.Length && count < 7; b++)
        {
            bool child = bones[b].Parent == home, parent = bones[home].Parent == b;
            if (!child && !parent) continue;
            // The joint between the two and the direction from the parent's side to the child's.
            var lower = child ? bones[b] : bones[home];
            var axis = lower.End - lower.Joint;
            axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
            float along = Vector3.Dot(p - lower.Joint, axis);
            if (parent) along = -along;
            float width = MathF.Max(lower.Blend, 1e-3f);
            float reach = Smooth(1f - (Vector3.Distance(p, lower.Joint) - 1.7f * width) / (0.8f * width));
            float w = Smooth(0.5f + along / (2f * width)) * reach;
            if (w <= 1e-3f) continue;
            bone[count] = b;
            share[count] = w;
            count++;
            others += w;
        }
        if (count == 0) return BoneWeights.One((byte)home);
        // Past a joint a vertex belongs to the other side outright; where several joints meet, shares are scaled down.
        float scale = others > 1f ? 1f / others : 1f;
        float own = 1f - others * scale;
        bone[count] = home;
        share[count] = own;
        count++;
        for (int i = 0; i < count - 1; i++) share[i] *= scale;
        // The four largest shares, renormalised.
        Span<int> order = stackalloc int[count];
        for (int i = 0; i < count; i++) order[i] = i;
        for (int i = 1; i < count; i++)
            for (int j = i; j > 0 && share[order[j]] > share[order[j - 1]]; j--) (order[j], order[j - 1]) = (order[j - 1], order[j]);
        int keep = Math.Min(4, count);
        float sum = 0f;
        for (int i = 0; i < keep; i++) sum += share[order[i]];
        Span<byte> idx = stackalloc byte[4];
        Span<float> wt = stackalloc float[4];
        for (int i = 0; i < keep; i++) { idx[i] = (byte)bone[order[i]]; wt[i] = share[order[i]] / sum; }
        // Rounding left to the largest share, so the four sum to one exactly enough for any check.
        wt[0] = 1f - (wt[1] + wt[2] + wt[3]);
        return new BoneWeights(idx[0], idx[1], idx[2], idx[3], wt[0], wt[1], wt[2], wt[3]);
    }

    static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Each triangle goes to the bone moving its first vertex most; shared vertices are copied.</summary>
    static BodyMeshes Split(BodySculpt body, List<Vector3> positions, List<Vector3> normals, byte[] regions, float[] shades, BoneWeights[] weights, List<int> indices)
    {
        var bones = body.Bones;
        var names = bones.Select(b => b.Name).ToArray();
        var builders = new PieceBuilder?[bones.Length];
        for (int t = 0; t < indices.Count; t += 3)
        {
            int owner = weights[indices[t]].I0;
            var piece = builders[owner] ??= new PieceBuilder();
            for (int k = 0; k < 3; k++) piece.Add(indices[t + k]);
        }
        var result = new Mesh?[bones.Length];
        var pieceRegions = new byte[]?[bones.Length];
        var pieceShades = new float[]?[bones.Length];
        for (int b = 0; b < bones.Length; b++)
        {
            var piece = builders[b];
            if (piece == null) continue;
            var origin = bones[b].Joint;
            var unturn = Quaternion.Conjugate(bones[b].Bind);
            int count = piece.Vertices.Count;
            var v = new Vector3[count];
            var nn = new Vector3[count];
            var c = new Color[count];
            var w = new BoneWeights[count];
            var r = pieceRegions[b] = new byte[count];
            var sh = pieceShades[b] = new float[count];
            for (int i = 0; i < count; i++)
            {
                int src = piece.Vertices[i];
                v[i] = Vector3.Transform(positions[src] - origin, unturn);
                nn[i] = Vector3.Transform(normals[src], unturn);
                r[i] = regions[src];
                sh[i] = shades[src];
                c[i] = Tint(body.Palette[Math.Min((int)r[i], body.Palette.Length - 1)], sh[i]);
                w[i] = weights[src];
            }
            result[b] = new Mesh(v, nn, new Vector2[count], piece.Indices.ToArray(), c, body.Name + "." + names[b])
            {
                Binding = new SkinBinding(names[b], origin, names, w, bones[b].Bind),
            };
        }
        return new BodyMeshes(result, pieceRegions, pieceShades);
    }

    sealed class PieceBuilder
    {
        public readonly List<int> Vertices = new();
        public readonly List<int> Indices = new();
        readonly Dictionary<int, int> _map = new();

        public void Add(int source)
        {
            if (!_map.TryGetValue(source, out int local))
            {
                local = Vertices.Count;
                Vertices.Add(source);
                _map[source] = local;
            }
            Indices.Add(local);
        }
    }
}
