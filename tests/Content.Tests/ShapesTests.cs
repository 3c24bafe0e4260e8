using System.Numerics;
using Deadwave.Content;
using Deadwave.Engine;
using Xunit;

namespace Deadwave.Content.Tests;

public class ShapesTests
{
    /// <summary>Signed volume by the divergence theorem: right only if every facet winds outward and none is missing.</summary>
    static float Volume(Mesh m)
    {
        var v = m.Vertices;
        var idx = m.Indices;
        float sum = 0f;
        for (int i = 0; i < idx.Length; i += 3) sum += Vector3.Dot(v[idx[i]], Vector3.Cross(v[idx[i + 1]], v[idx[i + 2]]));
        return sum / 6f;
    }

    /// <summary>Every facet's stored normal agrees with its winding.</summary>
    static void NormalsMatchWinding(Mesh m)
    {
        var v = m.Vertices;
        var n = m.Normals;
        var idx = m.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var face = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            if (face.LengthSquared() < 1e-14f) continue;
            Assert.True(Vector3.Dot(face, n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]]) > 0f, $"facet {i / 3} of {m.Name} winds against its normal");
        }
    }

    [Theory]
    [InlineData(1f, 2f, 3f, 0f)]
    [InlineData(1f, 2f, 3f, 0.1f)]
    [InlineData(0.2f, 0.2f, 0.2f, 0.03f)]
    public void A_bevelled_box_is_closed_and_outward_with_only_its_edges_taken_off(float x, float y, float z, float bevel)
    {
        var m = Shapes.BevelBox(new Vector3(x, y, z), bevel);
        NormalsMatchWinding(m);
        float b = MathF.Min(bevel, MathF.Min(x, MathF.Min(y, z)) * 0.45f);
        // A chamfer of b takes a prism of b²/2 along each edge and a little more at the corners.
        float full = x * y * z, edges = 2f * b * b * (x + y + z);
        Assert.InRange(Volume(m), full - edges - 1e-4f, full - edges * 0.7f + 1e-4f);
    }

    [Fact]
    public void A_bevel_wider_than_the_box_is_held_inside_it()
    {
        var m = Shapes.BevelBox(new Vector3(0.2f), 5f);
        NormalsMatchWinding(m);
        Assert.InRange(Volume(m), 0.002f, 0.008f);
    }

    [Fact]
    public void A_lathed_cylinder_holds_its_volume()
    {
        var m = Shapes.Lathe(new Vector2[] { new(0.5f, 0f), new(0.5f, 2f) }, 32);
        NormalsMatchWinding(m);
        float expected = MathF.PI * 0.25f * 2f;
        Assert.InRange(Volume(m), expected * 0.97f, expected * 1.001f);
    }

    [Fact]
    public void An_extruded_outline_with_a_notch_holds_its_area_times_its_thickness()
    {
        // An L: the ear clipper must not fill the notch. Given clockwise, so the winding is put right too.
        var l = new Vector2[] { new(0f, 0f), new(0f, 2f), new(1f, 2f), new(1f, 1f), new(2f, 1f), new(2f, 0f) };
        var m = Shapes.Extrude(l, 0.5f);
        NormalsMatchWinding(m);
        Assert.Equal(3f * 0.5f, Volume(m), 3);
    }
}
