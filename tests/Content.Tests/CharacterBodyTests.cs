using System.Numerics;
using Deadwave.Content;
using Deadwave.Content.Sculpting;
using Deadwave.Engine;
using Xunit.Abstractions;

namespace Deadwave.Content.Tests;

public class CharacterBodyTests(ITestOutputHelper output)
{
    public static TheoryData<string> Kinds => new(CharacterBodies.Plans.Keys);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_body_is_skinned_in_shares_of_one_and_its_coarse_meshes_keep_their_budget(string kind)
    {
        var model = CharacterBodies.Of(kind);
        output.WriteLine($"{kind}: near {model.Near.TriangleCount}, far {model.Far.TriangleCount}, distant {model.Distant.TriangleCount} triangles");
        Assert.InRange(model.Far.TriangleCount, 100, CharacterBodies.FarBudget);
        Assert.InRange(model.Distant.TriangleCount, 50, CharacterBodies.DistantBudget);
        Assert.True(model.Near.TriangleCount > 2 * model.Far.TriangleCount, $"{kind}'s near mesh ({model.Near.TriangleCount}) is hardly finer than its far one");
        foreach (var level in new[] { model.Near, model.Far, model.Distant })
            foreach (var piece in level.Pieces)
            {
                if (piece == null) continue;
                var binding = piece.Binding!;
                foreach (var w in binding.Weights)
                {
                    Assert.Equal(1f, w.Sum, 3);
                    // A vertex moves with its own bone or a neighbour of it, never a limb across the body.
                    for (int slot = 0; slot < 4; slot++)
                    {
                        var (bone, weight) = w[slot];
                        if (weight <= 0) continue;
                        string a = binding.Bones[bone];
                        Assert.True(a == binding.Bone || Neighbours(model.Bones, a, binding.Bone, w), $"{kind}: a {binding.Bone} vertex takes {a}");
                    }
                }
            }
    }

    static bool Neighbours(Bone[] bones, string a, string own, BoneWeights w)
    {
        int ia = Array.FindIndex(bones, b => b.Name == a), io = Array.FindIndex(bones, b => b.Name == own);
        // The piece belongs to the vertex's strongest bone; the others are that bone's parent, children or siblings through it.
        int strongest = w.I0;
        return bones[ia].Parent == strongest || bones[strongest].Parent == ia || bones[ia].Parent == bones[strongest].Parent || ia == io;
    }

    [Fact]
    public void A_skinned_body_blends_its_joints_and_a_bone_it_lacks_falls_back_to_the_own_part()
    {
        var model = CharacterBodies.Of(CharacterBodies.Walker);
        var pieces = model.Near.Pieces.Where(p => p != null).Cast<Mesh>().ToArray();
        var skin = new SkinnedMesh(pieces);
        int blended = 0;
        for (int v = 0; v < skin.Mesh.VertexCount; v++)
        {
            var shares = skin.WeightsOf(v).ToArray();
            Assert.InRange(shares.Sum(s => s.Weight), 0.99f, 1.01f);
            if (shares.Length > 1) blended++;
        }
        Assert.True(blended > skin.Mesh.VertexCount / 20, $"only {blended} of {skin.Mesh.VertexCount} vertices blend two bones");
        // Drawn without its parent, the forearm's vertices follow the forearm alone.
        var fore = pieces.First(p => p.Binding!.Bone == Characters.LeftForeArm);
        var alone = new SkinnedMesh(new[] { fore });
        for (int v = 0; v < alone.Mesh.VertexCount; v++) Assert.All(alone.WeightsOf(v), s => Assert.Equal(0, s.Part));
        // Vertices land where the sculpt put them: part space plus the joint.
        var joint = fore.Binding!.Origin;
        Assert.Equal(fore.Vertices[0] + joint, alone.Mesh.Vertices[0]);
        Assert.Equal(Matrix4x4.CreateTranslation(-joint), alone.BoneOffset(0));
    }

    [Fact]
    public void Bad_weights_are_refused()
    {
        string[] bones = { "A", "B" };
        Assert.Throws<ArgumentException>(() => new SkinBinding("A", Vector3.Zero, bones, new[] { new BoneWeights(0, 1, 0, 0, 0.7f, 0.7f, 0, 0) }));
        Assert.Throws<ArgumentException>(() => new SkinBinding("A", Vector3.Zero, bones, new[] { new BoneWeights(0, 2, 0, 0, 0.5f, 0.5f, 0, 0) }));
        var mesh = Engine.Mesh.Box(1f);
        Assert.Throws<ArgumentException>(() => new Mesh(mesh.Vertices.ToArray(), mesh.Normals.ToArray(), mesh.Uvs.ToArray(), mesh.Indices.ToArray())
        {
            Binding = new SkinBinding("A", Vector3.Zero, bones, new[] { BoneWeights.One(0) }),
        });
    }
}
