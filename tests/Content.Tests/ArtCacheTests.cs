using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content.Tests;

/// <summary>
/// The shared box meshes and tiled materials: equal pieces must come back as one instance (so they merge into one
/// draw), and the arenas' rule leaves untextured materials and small pieces on the material itself.
/// </summary>
public sealed class ArtCacheTests
{
    static readonly Material s_plain = new(new Color(0.4f, 0.5f, 0.6f), null, "Plain");

    public static TheoryData<string, float, float> Pieces => new()
    {
        // material, piece length in metres, the repeat count it gets (0: the material itself)
        { "plain", 12f, 0f },
        { "concrete", 2.9f, 0f },
        { "concrete", 3f, 2f },
        { "concrete", 8f, 4f },
        { "tiles", 20f, 10f },
    };

    static Material Of(string name) => name switch
    {
        "plain" => s_plain,
        "concrete" => ArtMaterials.Concrete,
        _ => ArtMaterials.FloorTiles,
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_piece_repeats_its_texture_about_every_two_metres(string material, float metres, float tiles)
    {
        var m = Of(material);
        var got = TiledMaterials.Every2Metres(m, metres);
        if (tiles == 0f)
        {
            Assert.Same(m, got);
            return;
        }
        Assert.NotSame(m, got);
        Assert.Equal(new Vector2(tiles, tiles), got.Tiling);
        Assert.Same(got, TiledMaterials.Repeat(m, tiles));
    }

    [Fact]
    public void A_repeated_material_keeps_its_look_and_is_shared_per_count()
    {
        var glow = new Material(new Color(0.9f, 0.8f, 0.7f), ArtMaterials.Concrete.Texture, "Glow") { Emission = new Color(0.5f, 0.1f, 0f) };
        var four = TiledMaterials.Repeat(glow, 4f);
        Assert.Equal(glow.Color, four.Color);
        Assert.Same(glow.Texture, four.Texture);
        Assert.Equal(glow.Emission, four.Emission);
        Assert.Same(four, TiledMaterials.Repeat(glow, 4f));
        Assert.NotSame(four, TiledMaterials.Repeat(glow, 5f));
    }

    [Fact]
    public void Boxes_of_one_size_share_a_mesh()
    {
        var a = BoxMeshes.Of(new Vector3(2f, 3f, 0.5f));
        Assert.Same(a, BoxMeshes.Of(new Vector3(2f, 3f, 0.5f)));
        Assert.NotSame(a, BoxMeshes.Of(new Vector3(3f, 2f, 0.5f)));
    }
}
