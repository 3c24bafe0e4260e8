/*
 * Checks that copying a SceneObject gives a hierarchy with data of its own. The first test fills
 * Holder with many kinds of reference, copies the root, changes the copy and confirms that the
 * original is untouched. It then follows the copy's references, which must lead to the copied
 * children where the target was inside the hierarchy and to the same object where it was outside.
 * The second test copies a copy and checks that clearing the last one reaches neither of the
 * others.
 */
using System.Numerics;

namespace Deadwave.Engine.Tests;

public class CopyTests
{
    /// <summary>
    /// A struct in an array is copied by value with its Anchor still pointing at the old transform,
    /// so the copy has to look inside structs too.
    /// </summary>
    struct Waypoint
    {
        public Vector3 At;
        public Transform? Anchor;
    }

    sealed class Note
    {
        public string Text = "";
        public Transform? About;
        public Note? Next;
    }

    sealed class Holder : Behaviour
    {
        public List<string> Names = new();
        public Waypoint[] Route = [];
        public Dictionary<string, int> Scores = new();
        public List<Transform> Siblings = new();
        public Dictionary<Component, Note> NotesBy = new();
        public Note? First;
        public List<string>? SameNames;
        public object? Boxed;
        public Mesh? SharedMesh;
    }

    [Fact]
    public void A_copy_owns_its_collections_and_data_and_points_them_at_its_own_siblings()
    {
        using var e = TestEngine.Create();
        var root = e.Scenes.Active.Create("Squad");
        var a = new SceneObject("A", root.Transform);
        var b = new SceneObject("B", root.Transform);
        var outside = e.Scenes.Active.Create("Outside");
        var mesh = Mesh.Box(Vector3.One);
        var h = root.Add<Holder>();
        var marker = b.Add<Holder>();
        var note = new Note { Text = "first", About = a.Transform };
        // The note points at itself, so a copy that didn't remember which objects it had already
        // met would never end.
        note.Next = note;
        h.Names.Add("alpha");
        // Two fields now hold one list; the copy must also have one list in both, but not this
        // one.
        h.SameNames = h.Names;
        h.Route = [new Waypoint { At = Vector3.UnitX, Anchor = a.Transform }, new Waypoint { At = Vector3.UnitY, Anchor = outside.Transform }];
        h.Scores["kills"] = 3;
        h.Siblings.AddRange([a.Transform, b.Transform, outside.Transform]);
        h.NotesBy[marker] = note;
        h.First = note;
        // The field is declared as object, so the copy has to go by the type of the value to find
        // the list within.
        h.Boxed = new List<Transform> { b.Transform };
        h.SharedMesh = mesh;

        var copy = root.Copy();
        var ch = copy.Get<Holder>()!;
        var ca = copy.Transform.Find("A")!;
        var cb = copy.Transform.Find("B")!;

        // Changing the copy leaves the original alone.
        ch.Names.Add("beta");
        ch.Scores["kills"] = 9;
        // Writes into the array element itself, which would show in the original if both shared
        // the array.
        ch.Route[0].At = Vector3.UnitZ;
        ch.First!.Text = "changed";
        Assert.Equal(["alpha"], h.Names);
        Assert.Equal(3, h.Scores["kills"]);
        Assert.Equal(Vector3.UnitX, h.Route[0].At);
        Assert.Equal("first", note.Text);

        // References into the copied hierarchy follow it, also inside collections, structs and data objects.
        Assert.Equal([ca, cb, outside.Transform], ch.Siblings);
        Assert.Same(ca, ch.Route[0].Anchor);
        Assert.Same(outside.Transform, ch.Route[1].Anchor);
        var (key, copiedNote) = Assert.Single(ch.NotesBy);
        Assert.Same(cb.SceneObject.Get<Holder>(), key);
        Assert.Same(ca, copiedNote.About);
        Assert.Equal([cb], Assert.IsType<List<Transform>>(ch.Boxed));

        // Sharing within the copy is kept: one note, one list, a cycle stays a cycle.
        Assert.Same(ch.First, copiedNote);
        Assert.Same(copiedNote, copiedNote.Next);
        Assert.Same(ch.Names, ch.SameNames);

        // Assets stay shared.
        Assert.Same(mesh, ch.SharedMesh);
    }

    [Fact]
    public void Copies_of_a_copy_stay_apart()
    {
        using var e = TestEngine.Create();
        var root = e.Scenes.Active.Create("Crate");
        root.Add<Holder>().Names.Add("x");
        var first = root.Copy();
        var second = first.Copy();
        second.Get<Holder>()!.Names.Clear();
        Assert.Equal(["x"], first.Get<Holder>()!.Names);
        Assert.Equal(["x"], root.Get<Holder>()!.Names);
    }
}
