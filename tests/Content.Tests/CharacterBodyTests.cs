/*
 * Checks the sculpted character bodies and the disk cache that spares making them again.
 * CharacterBodyTests covers the meshes at three levels of detail, the bone weights tied to their
 * vertices, and the SkinnedMesh that joins a body's pieces into one. BodyCacheTests follows a
 * single cache file through a first load, a sound reload, damage and a version change, each step
 * starting from the file the last one left. In both, a binding stores weights by bone number and
 * the names are looked up through its bone list.
 */
using System.Numerics;
using Deadwave.Content;
using Deadwave.Content.Sculpting;
using Deadwave.Engine;
using Xunit.Abstractions;

namespace Deadwave.Content.Tests;

public class CharacterBodyTests(ITestOutputHelper output)
{
    /// <summary>
    /// Taken from the plans themselves, so a body added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Kinds => new(CharacterBodies.Plans.Keys);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_body_is_skinned_in_shares_of_one_and_its_coarse_meshes_keep_their_budget(string kind)
    {
        var model = CharacterBodies.Of(kind);
        output.WriteLine($"{kind}: near {model.Near.TriangleCount}, far {model.Far.TriangleCount}, distant {model.Distant.TriangleCount} triangles");
        Assert.InRange(model.Far.TriangleCount, 100, CharacterBodies.FarBudget);
        Assert.InRange(model.Distant.TriangleCount, 50, CharacterBodies.DistantBudget);
        // The near mesh must have more than twice the far one's triangles, or switching between
        // them would save little.
        Assert.True(model.Near.TriangleCount > 2 * model.Far.TriangleCount, $"{kind}'s near mesh ({model.Near.TriangleCount}) is hardly finer than its far one");
        foreach (var level in new[] { model.Near, model.Far, model.Distant })
            foreach (var piece in level.Pieces)
            {
                // A level's piece list can hold null entries, which carry no binding to check.
                if (piece == null) continue;
                var binding = piece.Binding!;
                foreach (var w in binding.Weights)
                {
                    // Shares that do not add up to 1 would pull a vertex towards the origin or
                    // push it away from it as the bones move. The 3 is the number of decimals
                    // compared.
                    Assert.Equal(1f, w.Sum, 3);
                    // A vertex moves with its own bone or a neighbour of it, never a limb across the body.
                    for (int slot = 0; slot < 4; slot++)
                    {
                        var (bone, weight) = w[slot];
                        // An unused slot has weight 0 and its bone number means nothing, so it is
                        // not looked up.
                        if (weight <= 0) continue;
                        string a = binding.Bones[bone];
                        Assert.True(a == binding.Bone || Neighbours(model.Bones, a, binding.Bone, w), $"{kind}: a {binding.Bone} vertex takes {a}");
                    }
                }
            }
    }

    /// <summary>
    /// Accepts a bone that is the parent, a child or a sibling of the vertex's strongest bone, or
    /// that is the piece's own bone. Slot 0 is read as the strongest, and its number indexes the
    /// model's bones directly, so the binding must number bones as the model does. The name a must
    /// be among the bones: FindIndex gives -1 for an unknown name and the lookup then throws.
    /// </summary>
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
        // More than one vertex in twenty must have two or more shares; a body of rigid parts would
        // pass the sum check above with none.
        Assert.True(blended > skin.Mesh.VertexCount / 20, $"only {blended} of {skin.Mesh.VertexCount} vertices blend two bones");
        // Drawn without its parent, the forearm's vertices follow the forearm alone.
        var fore = pieces.First(p => p.Binding!.Bone == Characters.LeftForeArm);
        // The forearm is the only part here, so shares naming bones that are not present must all
        // end up on part 0.
        var alone = new SkinnedMesh(new[] { fore });
        for (int v = 0; v < alone.Mesh.VertexCount; v++) Assert.All(alone.WeightsOf(v), s => Assert.Equal(0, s.Part));
        // Vertices land where the sculpt put them (the arm held out), and the bone's offset takes them back.
        var bind = fore.Binding!.Bind;
        // With an identity rotation the round trip below would only test the offset, so a turned
        // bone is required first.
        Assert.NotEqual(Quaternion.Identity, fore.Binding.Rotation);
        var placed = alone.Mesh.Vertices[0];
        // Bind carries the piece's own vertex to its sculpted place, and BoneOffset must undo
        // exactly that. A mismatch would shift the limb even in its resting pose.
        Assert.True(Vector3.Distance(Vector3.Transform(fore.Vertices[0], bind), placed) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.Transform(placed, alone.BoneOffset(0)), fore.Vertices[0]) < 1e-5f);
    }

    [Fact]
    public void Bad_weights_are_refused()
    {
        string[] bones = { "A", "B" };
        // The shares add up to 1.4.
        Assert.Throws<ArgumentException>(() => new SkinBinding("A", Vector3.Zero, bones, new[] { new BoneWeights(0, 1, 0, 0, 0.7f, 0.7f, 0, 0) }));
        // The shares add up to 1, but bone 2 is out of range in a list of two.
        Assert.Throws<ArgumentException>(() => new SkinBinding("A", Vector3.Zero, bones, new[] { new BoneWeights(0, 2, 0, 0, 0.5f, 0.5f, 0, 0) }));
        var mesh = Engine.Mesh.Box(1f);
        // One weight for a box's many vertices: each half is valid alone, so the mismatch only
        // shows when the binding is set on the mesh.
        Assert.Throws<ArgumentException>(() => new Mesh(mesh.Vertices.ToArray(), mesh.Normals.ToArray(), mesh.Uvs.ToArray(), mesh.Indices.ToArray())
        {
            Binding = new SkinBinding("A", Vector3.Zero, bones, new[] { BoneWeights.One(0) }),
        });
    }
}

public class BodyCacheTests
{
    [Fact]
    public void The_cache_is_read_when_sound_and_made_again_when_damaged_or_of_another_version()
    {
        var dir = Directory.CreateTempSubdirectory("dw-bodies").FullName;
        try
        {
            var said = new List<(LogLevel Level, string Text)>();
            // Keeps messages of Info and above; anything lower is dropped, so the Empty checks
            // mean nothing worth reporting was said.
            void Say(LogLevel l, string t) { if (l >= LogLevel.Info) said.Add((l, t)); }
            string path = CharacterBodies.CachePath(dir);

            // The directory is empty, so this load makes the bodies and writes the file, and
            // having no cache yet is not reported.
            var made = CharacterBodies.Load(dir, Say);
            Assert.Empty(said);
            Assert.Equal(BodyCache.Outcome.Read, BodyCache.TryRead(path, CharacterBodies.Version, out _));

            // A sound file is read, not made again: it is left as it was, and gives the same bodies.
            var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            // An old, known write time gives a rewrite away even if the new file held the same
            // bytes.
            File.SetLastWriteTimeUtc(path, stamp);
            var read = CharacterBodies.Load(dir, Say);
            Assert.Empty(said);
            Assert.Equal(stamp, File.GetLastWriteTimeUtc(path));
            foreach (var (name, model) in made)
            {
                Assert.Equal(model.Near.TriangleCount, read[name].Near.TriangleCount);
                Assert.Equal(model.Distant.TriangleCount, read[name].Distant.TriangleCount);
                var a = model.Far.Pieces.First(p => p != null)!;
                var b = read[name].Far.Pieces.First(p => p != null)!;
                Assert.Equal(a.Vertices.ToArray(), b.Vertices.ToArray());
                Assert.Equal(a.Binding!.Weights.ToArray(), b.Binding!.Weights.ToArray());
            }

            // One byte changed, or the file cut short: reported, made again, and sound afterwards.
            var bytes = File.ReadAllBytes(path);
            // Three kinds of damage: a changed byte in the middle, only the first third of the
            // file, and four bytes that were never a cache.
            foreach (var damaged in new[] { Flip(bytes, bytes.Length / 2), bytes[..(bytes.Length / 3)], "junk"u8.ToArray() })
            {
                File.WriteAllBytes(path, damaged);
                said.Clear();
                var again = CharacterBodies.Load(dir, Say);
                Assert.Contains(said, s => s.Level == LogLevel.Warning && s.Text.Contains("damaged", StringComparison.Ordinal));
                Assert.Equal(made.Count, again.Count);
                Assert.Equal(BodyCache.Outcome.Read, BodyCache.TryRead(path, CharacterBodies.Version, out _));
            }

            // A cache of another build of the code is not used.
            Assert.Equal(BodyCache.Outcome.OtherVersion, BodyCache.TryRead(path, "another build", out _));
            // A well-formed file with one body under a foreign version. If it were accepted, the
            // count at the end would be 1 rather than the number of plans.
            BodyCache.Write(path, "another build", new[] { (CharacterBodies.Walker, new[] { made[CharacterBodies.Walker].Near }) });
            said.Clear();
            CharacterBodies.Load(dir, Say);
            Assert.Contains(said, s => s.Level == LogLevel.Info && s.Text.Contains("another build", StringComparison.Ordinal));
            Assert.Equal(BodyCache.Outcome.Read, BodyCache.TryRead(path, CharacterBodies.Version, out var fresh));
            Assert.Equal(CharacterBodies.Plans.Count, fresh.Count);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// XOR with a value other than zero is sure to change the byte. Working on a copy leaves the
    /// sound bytes intact for the shortened version cut from the same array.
    /// </summary>
    static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }
}
