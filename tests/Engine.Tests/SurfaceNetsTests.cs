/*
 * Checks the surface mesher against shapes whose area is known. A helper samples a signed distance
 * field, negative inside, onto a cubic grid and hands the samples to the mesher together with the
 * field. The resulting triangles are then tested for closed edges, outward facing and total area,
 * and bad or surfaceless grids are tried separately.
 */
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Engine.Tests;

public class SurfaceNetsTests
{
    /// <summary>
    /// Rounding up makes the grid cover the full width: extent 0.7 with cell 0.11 gives 13 cells
    /// and 14 samples a side. Samples are stored with x running fastest, then y, then z.
    /// </summary>
    static SurfaceNets.Surface Mesh(Func<Vector3, float> field, float extent, float cell)
    {
        var origin = new Vector3(-extent);
        int n = (int)MathF.Ceiling(2f * extent / cell) + 1;
        var values = new float[n * n * n];
        for (int z = 0; z < n; z++)
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                    values[x + n * (y + n * z)] = field(origin + new Vector3(x, y, z) * cell);
        return SurfaceNets.Build(values, n, n, n, origin, cell, field);
    }

    static float Sphere(Vector3 p) => p.Length() - 0.5f;

    /// <summary>
    /// Distance to a box of half sizes 0.4, 0.25 and 0.3: the first term measures outside points,
    /// the second is negative inside and zero elsewhere.
    /// </summary>
    static float Box(Vector3 p)
    {
        var q = Vector3.Abs(p) - new Vector3(0.4f, 0.25f, 0.3f);
        return Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
    }

    public static TheoryData<string, float, float> Shapes => new()
    {
        // name, cell, true area
        { "sphere", 0.04f, 4f * MathF.PI * 0.25f },
        { "sphere", 0.11f, 4f * MathF.PI * 0.25f },
        { "box", 0.03f, 2f * (0.8f * 0.5f + 0.8f * 0.6f + 0.5f * 0.6f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_closed_shape_meshes_watertight_facing_out_with_its_area(string shape, float cell, float area)
    {
        Func<Vector3, float> field = shape == "sphere" ? Sphere : Box;
        var s = Mesh(field, 0.7f, cell);
        Assert.True(s.TriangleCount > 20, $"{shape}: only {s.TriangleCount} triangles");

        // Every edge is met once in each direction: no holes, no flaps, consistent winding.
        var edges = new Dictionary<(int, int), int>();
        var idx = s.Indices;
        for (int t = 0; t < idx.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                var e = (idx[t + k], idx[t + (k + 1) % 3]);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        foreach (var ((a, b), count) in edges)
        {
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((b, a)), $"{shape}: edge {a}-{b} has no twin");
        }

        float total = 0f;
        int inward = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = s.Positions[idx[t]];
            var cross = Vector3.Cross(s.Positions[idx[t + 1]] - a, s.Positions[idx[t + 2]] - a);
            total += cross.Length() * 0.5f;
            var centre = (a + s.Positions[idx[t + 1]] + s.Positions[idx[t + 2]]) / 3f;
            // The winding and the field's own gradient both point away from the inside.
            if (Vector3.Dot(cross, centre) <= 0) inward++;
        }
        // Both shapes are centred on the origin, so a vertex position itself points outwards and
        // serves as the reference direction.
        for (int i = 0; i < s.Normals.Length; i++)
            Assert.True(Vector3.Dot(s.Normals[i], s.Positions[i]) > 0, $"{shape}: normal {i} points in");
        Assert.Equal(0, inward);
        Assert.InRange(total / area, 0.96f, 1.03f);
    }

    [Fact]
    public void A_grid_all_inside_gives_no_surface_and_a_bad_grid_is_an_error()
    {
        // A 2 by 2 by 2 grid needs 8 values, so 7 must be refused; the next line has the right
        // count but a zero cell size.
        Assert.Throws<ArgumentException>(() => SurfaceNets.Build(new float[7], 2, 2, 2, Vector3.Zero, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => SurfaceNets.Build(new float[8], 2, 2, 2, Vector3.Zero, 0f));
        // The farthest corner lies about 0.87 from the centre, well inside radius 5, so the field
        // never changes sign.
        var empty = Mesh(p => p.Length() - 5f, 0.5f, 0.1f);
        Assert.Empty(empty.Indices);
    }
}
