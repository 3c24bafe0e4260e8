/*
 * Builds level pieces, vehicles and hand-held models in code: boxes, lathed profiles and extruded
 * outlines are placed, tinted and merged into meshes. The public methods ending in Mesh hand back
 * bare geometry built anew at each call. Those that return a scene object take their meshes
 * through Cached and wrap them with With, so objects of one kind and size share a mesh, and
 * changing it for one changes it for all. Irregular shapes draw from a Rand seeded by their size
 * or piece counts, so the order of the draws is part of the shape.
 */
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>
/// Level props and weapon models as detached objects with renderers only; scenes add colliders and bodies.
/// Each stands on its origin (y = 0 at the bottom) unless said otherwise.
/// </summary>
public static class Props
{
    /// <summary>
    /// Entries are not removed, so each new size asked for keeps its mesh for the life of the
    /// program.
    /// </summary>
    static readonly Dictionary<(string, float, float, float), Mesh> s_cache = new();

    /// <summary>
    /// The first make for a key decides the mesh and later ones are not called, so whatever alters
    /// the shape must show in the kind or the size. Leafy and bare trees of one height differ only
    /// by their kind, for example.
    /// </summary>
    static Mesh Cached(string kind, Vector3 size, Func<Mesh> make)
    {
        // The mesh is built inside the lock, so two threads asking for the same key get one mesh,
        // and others wait while it is made.
        lock (s_cache)
        {
            var key = (kind, size.X, size.Y, size.Z);
            if (!s_cache.TryGetValue(key, out var m)) s_cache[key] = m = make();
            return m;
        }
    }

    static SceneObject With(string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name);
        o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return o;
    }

    /// <summary>The props' shared materials: white or near white, their textures in metres, so tints give the colours and pieces merge.</summary>
    public static class Materials
    {
        public static readonly Material Planks = new(Color.White, ArtTextures.Planks, "Planks");
        public static readonly Material Painted = new(Color.White, ArtTextures.Paint, "PaintedMetal");
        public static readonly Material Sheet = new(Color.White, ArtTextures.Corrugated, "SheetMetal");
        public static readonly Material Stone = new(Color.White, ArtTextures.Stone, "Stone");
        public static readonly Material Concrete = new(Color.White, ArtTextures.CastConcrete, "CastConcrete");
        public static readonly Material Blocks = new(Color.White, ArtTextures.Blocks, "Blocks");
        public static readonly Material Straw = new(new Color(0.95f, 0.82f, 0.52f), ArtTextures.Planks, "Straw");
        public static readonly Material Foliage = new(Color.White, ArtTextures.Paint, "Foliage");
        public static readonly Material Glass = new(new Color(0.10f, 0.13f, 0.16f), null, "Glass");
    }

    static readonly Color s_batten = new(0.62f, 0.52f, 0.42f);

    /// <summary>A wooden crate centred on its origin (it is a physics box, so centred suits its body): planked sides in a frame of battens.</summary>
    public static SceneObject Crate(float size = 1f, string name = "Crate") =>
        With(name, Cached("crate", new Vector3(size), () => CrateMesh(new Vector3(size))), Materials.Planks);

    /// <summary>A crate's mesh of the given size, centred: an inner planked box and twelve bevelled battens on its edges.</summary>
    public static Mesh CrateMesh(Vector3 size)
    {
        // Battens are 9% of the shortest side thick. For a 1 m crate that is 0.09, and the planked
        // box shrinks to 0.946, so its faces lie 2.7 cm behind the frame.
        float t = MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.09f;
        var parts = new List<Mesh.Part> { Shapes.Place(Shapes.BevelBox(size - new Vector3(t * 0.6f), 0.01f), Vector3.Zero, new Color(0.92f, 0.86f, 0.78f)) };
        // Batten centres sit half a thickness in from the box, which brings their outer faces
        // flush with the given size and the physics box.
        var h = size * 0.5f - new Vector3(t * 0.5f);
        for (int i = -1; i <= 1; i += 2)
            for (int j = -1; j <= 1; j += 2)
            {
                // Each of the four sign pairs adds one batten along each axis, which makes the
                // twelve edges.
                parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(size.X, t, t), t * 0.25f), new Vector3(0, h.Y * i, h.Z * j), s_batten));
                parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(t, size.Y, t), t * 0.25f), new Vector3(h.X * i, 0, h.Z * j), s_batten));
                parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(t, t, size.Z), t * 0.25f), new Vector3(h.X * i, h.Y * j, 0), s_batten));
            }
        // A diagonal brace across the two broad faces.
        float diag = MathF.Sqrt(size.X * size.X + size.Y * size.Y) * 0.84f;
        // The slope follows the face's own proportions, 45 degrees on a cube. There the brace is
        // 1.19 m long and its ends reach 0.42 from the middle each way, just into the battens,
        // whose inner edges are at 0.41. Its outer face stays slightly behind theirs, so the two
        // do not share a plane and flicker.
        float ang = MathF.Atan2(size.Y, size.X) * 180f / MathF.PI;
        for (int j = -1; j <= 1; j += 2)
            parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(diag, t * 0.9f, t * 0.5f), t * 0.2f), new Vector3(0, 0, h.Z * j + j * t * 0.2f), s_batten, new Vector3(0, 0, ang)));
        return Mesh.Combine(parts.ToArray().AsSpan(), "Crate");
    }

    /// <summary>A 200-litre steel drum on its origin: rolling hoops, rims, a hazard band and a lid with its bung, in one mesh.</summary>
    public static Mesh DrumMesh()
    {
        // Points are radius and height, running from the axis under the base up the side and back
        // to the axis on the lid, so the profile closes itself and needs no caps. The steps out to
        // 0.318 are the hoops, and the lid at 0.888 lies below the rim at 0.905.
        Vector2[] profile =
        {
            new(0f, 0.005f), new(0.27f, 0.005f), new(0.29f, 0f), new(0.30f, 0.025f), new(0.30f, 0.2f), new(0.318f, 0.215f), new(0.318f, 0.235f),
            new(0.30f, 0.25f), new(0.30f, 0.65f), new(0.318f, 0.665f), new(0.318f, 0.685f), new(0.30f, 0.70f), new(0.30f, 0.875f),
            new(0.308f, 0.9f), new(0.29f, 0.905f), new(0.282f, 0.888f), new(0f, 0.888f),
        };
        // The hazard band is a separate sleeve 1.5 mm outside the 0.30 wall, and the bung starts 2
        // mm under the lid; surfaces at equal depth would flicker.
        return Mesh.Combine(
            Shapes.Place(Shapes.Lathe(profile, 20, 1f, capEnds: false), Vector3.Zero, new Color(0.72f, 0.12f, 0.09f)),
            Shapes.Place(Shapes.Lathe(stackalloc Vector2[] { new(0.3015f, 0.42f), new(0.3015f, 0.52f) }, 20, capEnds: false), Vector3.Zero, new Color(0.9f, 0.72f, 0.12f)),
            Shapes.Place(Shapes.Lathe(stackalloc Vector2[] { new(0.035f, 0.886f), new(0.035f, 0.905f), new(0f, 0.905f) }, 8), new Vector3(0.16f, 0f, 0.05f), new Color(0.35f, 0.33f, 0.3f)));
    }

    /// <summary>A red explosive drum.</summary>
    public static SceneObject Barrel(string name = "Barrel") => With(name, Cached("drum", Vector3.One, DrumMesh), Materials.Painted);

    /// <summary>A concrete wall block standing on its origin.</summary>
    public static SceneObject Wall(float width, float height, float depth = 0.3f, string name = "Wall") =>
        With(name, Cached("wall", new Vector3(width, height, depth), () => Mesh.Combine(Shapes.Place(Shapes.BevelBox(new Vector3(width, height, depth), 0.03f), new Vector3(0, height / 2, 0)))), Materials.Concrete);

    /// <summary>A square floor tile, top face at y = 0.</summary>
    public static SceneObject FloorTile(float size = 2f, string name = "Tile") =>
        With(name, Cached("tile", new Vector3(size), () => Mesh.Combine(Mesh.Part.At(Mesh.Box(new Vector3(size, 0.1f, size)), new Vector3(0, -0.05f, 0)))), ArtMaterials.FloorTiles);

    /// <summary>A ground plane of <paramref name="size"/> metres, its texture repeating every 4 m.</summary>
    public static SceneObject Ground(float size, string name = "Ground", Material? material = null)
    {
        // The material is not part of the key because the mesh does not depend on it: two grounds
        // of one size share geometry whatever they are painted with.
        var mesh = Cached("ground", new Vector3(size), () => Mesh.Plane(size, size, 8, uvPerUnit: true));
        return With(name, mesh, material ?? ArtMaterials.Ground);
    }

    /// <summary>A leafy tree: a tapering trunk and a crown of overlapping clumps, darker underneath, in one mesh.</summary>
    public static SceneObject Tree(string name = "Tree", float height = 4f) =>
        With(name, Cached("tree", new Vector3(height), () => TreeMesh(height, leafy: true)), Materials.Foliage);

    /// <summary>A bare dead tree: a crooked trunk and a few forking branches.</summary>
    public static SceneObject DeadTree(string name = "DeadTree", float height = 4f) =>
        With(name, Cached("deadtree", new Vector3(height), () => TreeMesh(height, leafy: false)), Materials.Foliage);

    /// <summary>
    /// Lays down the trunk, then branches, then for a leafy tree the crown, all drawing from one
    /// random sequence. A draw added or removed early on reshapes everything after it.
    /// </summary>
    static Mesh TreeMesh(float height, bool leafy)
    {
        var bark = new Color(0.36f, 0.27f, 0.19f);
        var parts = new List<Mesh.Part>();
        float trunkH = height * (leafy ? 0.6f : 0.7f);
        // The radii and the 0.35 m height of the second ring do not scale with the tree. The rings
        // rise in order only while trunkH * 0.6 is above 0.35, which needs a leafy tree taller
        // than about 0.97 m or a bare one taller than about 0.83 m.
        parts.Add(Shapes.Place(Shapes.Lathe(stackalloc Vector2[] { new(0.26f, 0f), new(0.17f, 0.35f), new(0.14f, trunkH * 0.6f), new(0.08f, trunkH), new(0f, trunkH + 0.05f) }, 9, 1f), Vector3.Zero, bark));
        // The seed is the height in whole centimetres, 400 for a 4 m tree, so equal heights give
        // equal trees.
        var rand = new Rand((int)(height * 100f));
        int branches = leafy ? 4 : 6;
        for (int i = 0; i < branches; i++)
        {
            // Steps of 137.5 degrees, the golden angle, keep branches from lining up: the first
            // four point near 0, 137.5, 275 and 52.5 degrees before the random offset.
            float a = i * 137.5f + rand.Range(-20f, 20f);
            float y = trunkH * rand.Range(0.45f, 0.9f);
            float len = height * rand.Range(0.22f, 0.35f);
            var limb = Shapes.Lathe(new Vector2[] { new(0.06f, 0f), new(0.03f, len * 0.7f), new(0f, len) }, 6, 1f);
            // The limb is modelled upright from its base at the origin, so the turn swings it
            // about the point where it leaves the trunk.
            parts.Add(Shapes.Place(limb, new Vector3(0, y, 0), bark, new Vector3(rand.Range(35f, 60f), a, 0)));
        }
        if (leafy)
        {
            // Few clumps, so the crown is not drawn over itself many times.
            var clump = Mesh.Sphere(1f, 8);
            for (int i = 0; i < 5; i++)
            {
                // The first clump sits on the axis, higher and larger than the rest, which ring
                // it. For a 4 m tree it is centred at 3.12 m with radius 1.08, and the others
                // stand 0.64 out with radii from 0.68 to 0.88. The angle has no effect on the
                // first clump, but its draw still advances the sequence.
                float a = i * MathF.Tau / 5f + rand.Range(-0.3f, 0.3f);
                float r = i == 0 ? 0f : height * 0.16f;
                float y = height * (i == 0 ? 0.78f : rand.Range(0.58f, 0.82f));
                float s = height * (i == 0 ? 0.27f : rand.Range(0.17f, 0.22f));
                // Lower clumps are in the crown's own shade.
                float k = 0.7f + 0.4f * (y / height - 0.55f) / 0.3f;
                // The shade rises with height: a clump at 0.58 of the tree gets k = 0.74 and one
                // at 0.82 gets 1.06.
                var green = new Color(0.24f * k, 0.38f * k, 0.15f * k);
                parts.Add(Shapes.Place(clump, new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), green, null, new Vector3(s, s * 0.8f, s)));
            }
        }
        return Mesh.Combine(parts.ToArray().AsSpan(), leafy ? "Tree" : "DeadTree");
    }

    /// <summary>
    /// Two squashed spheres, scaled before they are moved so that the offsets stay unscaled. The
    /// larger has a half height of 0.35 of the size but is centred at 0.25, so the rock reaches
    /// about a tenth of its size below the origin and looks bedded in the ground.
    /// </summary>
    public static SceneObject Rock(string name = "Rock", float size = 1f)
    {
        var mesh = Cached("rock", new Vector3(size), () => Mesh.Combine(
            new Mesh.Part(Mesh.Sphere(size * 0.5f, 7), Matrix4x4.CreateScale(1.2f, 0.7f, 1f) * Matrix4x4.CreateTranslation(0, size * 0.25f, 0)),
            new Mesh.Part(Mesh.Sphere(size * 0.35f, 6), Matrix4x4.CreateScale(1f, 0.8f, 1.1f) * Matrix4x4.CreateTranslation(size * 0.35f, size * 0.2f, size * 0.1f))));
        return With(name, mesh, ArtMaterials.Rock);
    }

    /// <summary>
    /// A headstone centred on its box (as a level piece is), facing ±Z: a slab with a rounded top on a plinth,
    /// with a cross and lines cut into its face.
    /// </summary>
    public static Mesh HeadstoneMesh(Vector3 size, int style)
    {
        float w = size.X, h = size.Y, d = size.Z;
        // The plinth is 15% of the height up to 0.14: a 0.8 m stone gets 0.12 and a 1 m stone the
        // full 0.14. Outline heights below start from the plinth's top, not from the box's bottom.
        float plinth = MathF.Min(0.14f, h * 0.15f);
        var outline = new List<Vector2>();
        float slabW = w * 0.86f, top = h - plinth;
        // The remainder picks the shape: 0 a round arch, 1 a shallow one, 2 a cross. C# keeps the
        // sign of a negative number's remainder, so a negative style gives an arch and never a
        // cross.
        if (style % 3 == 2)
        {
            // A cross.
            float arm = slabW * 0.32f, bar = top * 0.62f;
            // Twelve corners, anticlockwise from the foot's left, the same way round as the arched
            // outline; keep both in step, as one Extrude call takes either. The arms stay below
            // the head only while arm is less than 0.38 of top.
            outline.AddRange(new Vector2[] { new(-arm * 0.5f, 0), new(arm * 0.5f, 0), new(arm * 0.5f, bar), new(slabW * 0.5f, bar), new(slabW * 0.5f, bar + arm), new(arm * 0.5f, bar + arm), new(arm * 0.5f, top), new(-arm * 0.5f, top), new(-arm * 0.5f, bar + arm), new(-slabW * 0.5f, bar + arm), new(-slabW * 0.5f, bar), new(-arm * 0.5f, bar) });
        }
        else
        {
            // With a rise of half the slab's width the arch is a true half circle. A stone 0.6
            // wide and 1 m high has a slab 0.516 wide and 0.86 high, so its shoulder is at 0.602;
            // the shallow arch puts it at about 0.767. The slab must be taller than the rise, or
            // the shoulder falls below its foot.
            float shoulder = top - slabW * (style % 3 == 0 ? 0.5f : 0.18f);
            outline.Add(new Vector2(slabW * 0.5f, 0));
            outline.Add(new Vector2(slabW * 0.5f, shoulder));
            // Only the inner points, at 30 to 150 degrees, are made here; the ends of the arc are
            // the two shoulder points added before and after, and repeating them would give edges
            // of no length.
            for (int i = 1; i < 6; i++)
            {
                float t = i / 6f * MathF.PI;
                outline.Add(new Vector2(MathF.Cos(t) * slabW * 0.5f, shoulder + MathF.Sin(t) * (top - shoulder)));
            }
            outline.Add(new Vector2(-slabW * 0.5f, shoulder));
            outline.Add(new Vector2(-slabW * 0.5f, 0));
        }
        var stone = new Color(0.9f, 0.9f, 0.92f);
        var slab = Shapes.Extrude(outline.ToArray(), d * 0.7f, 0.015f, 1f);
        var parts = new List<Mesh.Part>
        {
            // The outline is drawn in (z, y) and pushed along X: a quarter turn puts its face towards ±Z.
            Shapes.Place(slab, new Vector3(0, -h * 0.5f + plinth, 0), stone, new Vector3(0, 90f, 0)),
            Shapes.Place(Shapes.BevelBox(new Vector3(w, plinth, d), 0.02f), new Vector3(0, -h * 0.5f + plinth * 0.5f, 0), stone * 0.82f),
        };
        if (style % 3 != 2)
        {
            // The marks are thin dark boxes laid on the face, not hollows: each is 4 mm thick and
            // centred 2 mm out, so its back touches the slab, and the darker tint makes it read as
            // a groove.
            var cut = stone * 0.45f;
            // Cut into the face towards -Z only, where the graves are read from: the backs are plain stone.
            float face = -(d * 0.35f + 0.002f);
            // The cross is centred at 70% of the slab's height and the lines lie 0.16, 0.23 and
            // 0.30 m under it. Those drops are fixed, so the slab must be over about 0.44 m high
            // for the last line to clear the plinth.
            float cy = -h * 0.5f + plinth + top * 0.7f;
            parts.Add(Shapes.Place(Mesh.Box(new Vector3(0.03f, 0.16f, 0.004f)), new Vector3(0, cy, face), cut));
            parts.Add(Shapes.Place(Mesh.Box(new Vector3(0.11f, 0.03f, 0.004f)), new Vector3(0, cy + 0.03f, face), cut));
            for (int l = 0; l < 3; l++)
                parts.Add(Shapes.Place(Mesh.Box(new Vector3(slabW * (0.6f - l * 0.12f), 0.014f, 0.004f)), new Vector3(0, cy - 0.16f - l * 0.07f, face), cut));
        }
        return Mesh.Combine(parts.ToArray().AsSpan(), "Headstone");
    }

    /// <summary>
    /// A shipping container centred on its box, long along Z: corrugated walls, a frame of corner posts and
    /// rails, corner castings, and double doors with locking bars at the +Z end, in the given paint.
    /// </summary>
    public static Mesh ContainerMesh(Vector3 size, Color paint)
    {
        var h = size * 0.5f;
        float post = 0.14f;
        var frame = paint * 0.8f;
        // The body is smaller than the box by 3 cm at each side and end and 4 cm at top and
        // bottom, so the frame stands proud of it.
        var parts = new List<Mesh.Part> { Shapes.Place(Shapes.BevelBox(size - new Vector3(0.06f, 0.08f, 0.06f), 0.02f), Vector3.Zero, paint) };
        for (int i = -1; i <= 1; i += 2)
            for (int j = -1; j <= 1; j += 2)
            {
                // The signs change meaning from piece to piece. A post uses i for the side and j
                // for the end, the long rail uses j for top or bottom, and the cross rail uses j
                // for top or bottom and i for the end. Four passes thus give four of each.
                parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(post, size.Y, post), 0.015f), new Vector3((h.X - post * 0.5f) * i, 0, (h.Z - post * 0.5f) * j), frame));
                parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(post, post, size.Z), 0.015f), new Vector3((h.X - post * 0.5f) * i, (h.Y - post * 0.5f) * j, 0), frame));
                parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(size.X, post, post), 0.015f), new Vector3(0, (h.Y - post * 0.5f) * j, (h.Z - post * 0.5f) * i), frame));
                // Corner castings on top, where the eye sees them.
                parts.Add(Shapes.Place(Mesh.Box(new Vector3(0.18f, 0.12f, 0.18f)), new Vector3((h.X - 0.08f) * i, h.Y - 0.05f, (h.Z - 0.08f) * j), new Color(0.25f, 0.24f, 0.23f)));
            }
        // The doors: a seam down the middle and two locking bars on each leaf, with their handles.
        float doorZ = h.Z + 0.005f;
        parts.Add(Shapes.Place(Mesh.Box(new Vector3(0.025f, size.Y - 0.3f, 0.02f)), new Vector3(0, 0, doorZ), paint * 0.4f));
        var steel = new Color(0.55f, 0.55f, 0.53f);
        // Two bars for each leaf, placed evenly about the seam: on a 2.4 m wide container, at
        // 0.336 and 0.864 m either side. The handles reach 7 cm past the +Z end, so a box of the
        // given size does not enclose them.
        foreach (float x in new[] { -h.X * 0.72f, -h.X * 0.28f, h.X * 0.28f, h.X * 0.72f })
        {
            parts.Add(Shapes.Place(Shapes.Tube(0.02f, size.Y - 0.3f, 6), new Vector3(x, -h.Y + 0.15f, doorZ + 0.03f), steel));
            parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(0.05f, 0.3f, 0.03f), 0.008f), new Vector3(x + 0.05f, -0.1f, doorZ + 0.05f), steel));
        }
        return Mesh.Combine(parts.ToArray().AsSpan(), "Container");
    }

    /// <summary>A run of wooden fence centred on its box, long along X: posts every 2.4 m and three rails each side.</summary>
    public static Mesh FenceMesh(Vector3 size)
    {
        var parts = new List<Mesh.Part>();
        var wood = new Color(0.80f, 0.70f, 0.58f);
        // Rounding makes the spacing only near 2.4 m: a 10 m run gets 5 posts 2.5 m apart. The
        // minimum of two also keeps the division by posts - 1 below from dividing by zero.
        int posts = Math.Max(2, (int)MathF.Round(size.X / 2.4f) + 1);
        // Only the length feeds the seed, so runs of equal length have the same tilts and shades.
        var rand = new Rand((int)(size.X * 13f));
        for (int i = 0; i < posts; i++)
        {
            // The end posts are centred on the box's ends and so stick out 8 cm beyond them.
            float x = -size.X * 0.5f + size.X * i / (posts - 1);
            // Raising the centre by half of the extra 0.1 m keeps the foot at the box's bottom and
            // lets the top stand 10 cm above it.
            parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(0.16f, size.Y + 0.1f, 0.16f), 0.025f), new Vector3(x, 0.05f, 0), wood * rand.Range(0.8f, 1f), new Vector3(0, rand.Range(-8f, 8f), rand.Range(-2f, 2f))));
        }
        for (int r = 0; r < 3; r++)
        {
            // Rails lie at 25, 55 and 85% of the height. Being 4 cm thick and set 0.1 off the
            // middle, they start where the 16 cm posts' faces are. Their tilt acts over the whole
            // length: 0.6 degrees moves the ends of a 10 m rail by about 5 cm.
            float y = -size.Y * 0.5f + size.Y * (0.25f + r * 0.3f);
            for (int side = -1; side <= 1; side += 2)
                parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(size.X, 0.14f, 0.04f), 0.012f), new Vector3(0, y, side * 0.1f), wood * rand.Range(0.75f, 1f), new Vector3(0, 0, rand.Range(-0.6f, 0.6f))));
        }
        return Mesh.Combine(parts.ToArray().AsSpan(), "Fence");
    }

    /// <summary>
    /// Turns a tyre and hub profile given as radius and distance along the axle. The tread's
    /// shoulder is a fixed 4 cm in from the radius while the rim is 62% of it, so the profile keeps
    /// its order only for radii above about 0.105 m.
    /// </summary>
    static Mesh Wheel(float radius, float width, int segments = 16)
    {
        float rim = radius * 0.62f;
        Vector2[] tyre =
        {
            new(rim * 0.4f, -width * 0.3f), new(rim, -width * 0.35f), new(rim, -width * 0.5f), new(radius - 0.04f, -width * 0.5f), new(radius, -width * 0.38f),
            new(radius, width * 0.38f), new(radius - 0.04f, width * 0.5f), new(rim, width * 0.5f), new(rim, width * 0.35f), new(rim * 0.4f, width * 0.3f), new(rim * 0.25f, width * 0.42f), new(0f, width * 0.42f),
        };
        var t = Shapes.Lathe(tyre, segments, 1f, capEnds: false);
        // Axle along X.
        return Mesh.Combine(new Mesh.Part(t, Matrix4x4.CreateRotationZ(MathF.PI / 2f)));
    }

    static readonly Color s_rubber = new(0.12f, 0.12f, 0.12f);
    static readonly Color s_hub = new(0.62f, 0.60f, 0.55f);

    /// <summary>A farm tractor centred on its box, facing +Z: bonnet, cab with glass, big rear and small front wheels, an exhaust.</summary>
    public static Mesh TractorMesh(Vector3 size, Color paint)
    {
        var h = size * 0.5f;
        // These are wheel radii, 0.85 and 0.5 m for a tractor 2.5 m high. Wheels are set one
        // radius above the box's bottom so that both sizes touch the ground, and the bonnet and
        // deck heights follow from them.
        float rear = size.Y * 0.34f, front = size.Y * 0.2f;
        var parts = new List<Mesh.Part>
        {
            Shapes.Place(Shapes.BevelBox(new Vector3(size.X * 0.5f, size.Y * 0.3f, size.Z * 0.55f), 0.06f), new Vector3(0, -h.Y + front * 1.6f, h.Z * 0.35f), paint),
            Shapes.Place(Shapes.BevelBox(new Vector3(size.X * 0.62f, size.Y * 0.1f, size.Z * 0.45f), 0.03f), new Vector3(0, -h.Y + rear * 1.05f, -h.Z * 0.3f), paint * 0.7f),
            Shapes.Place(Shapes.BevelBox(new Vector3(size.X * 0.6f, size.Y * 0.05f, size.Z * 0.4f), 0.02f), new Vector3(0, h.Y - size.Y * 0.025f, -h.Z * 0.32f), paint),
        };
        // The cab: four posts and dark glass.
        for (int i = -1; i <= 1; i += 2)
            for (int j = -1; j <= 1; j += 2)
                parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(0.06f, size.Y * 0.44f, 0.06f), 0.01f), new Vector3(size.X * 0.28f * i, h.Y - size.Y * 0.27f, -h.Z * 0.32f + size.Z * 0.18f * j), new Color(0.15f, 0.15f, 0.15f)));
        // The glass is one dark block a little narrower and shorter than the spread of the posts,
        // which therefore show outside it. It is only a tint, so it can share the mesh and
        // material of the rest.
        parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(size.X * 0.5f, size.Y * 0.38f, size.Z * 0.32f), 0.01f), new Vector3(0, h.Y - size.Y * 0.27f, -h.Z * 0.32f), new Color(0.12f, 0.15f, 0.18f)));
        parts.Add(Shapes.Place(Shapes.Tube(0.045f, size.Y * 0.45f, 8), new Vector3(size.X * 0.15f, -h.Y + front * 1.6f + size.Y * 0.12f, h.Z * 0.55f), new Color(0.2f, 0.2f, 0.2f)));
        // The grille's centre is just past the bonnet's front: at 4 m long the bonnet ends at 1.8
        // and the plate reaches 1.829.
        parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(size.X * 0.46f, size.Y * 0.18f, 0.05f), 0.01f), new Vector3(0, -h.Y + front * 1.6f, h.Z * 0.35f + size.Z * 0.276f), new Color(0.3f, 0.3f, 0.28f)));
        for (int side = -1; side <= 1; side += 2)
        {
            // The rear tyre's outer face is flush with the box's side, while the narrower front
            // tyre below ends at 0.37 of the width from the middle.
            parts.Add(Shapes.Place(Wheel(rear, size.X * 0.2f), new Vector3((h.X - size.X * 0.1f) * side, -h.Y + rear, -h.Z * 0.35f), s_rubber));
            // The disc is modelled facing +Y; turning it by -90 * side makes it face outwards on
            // either side. It ends 1 cm outside the box.
            parts.Add(Shapes.Place(Shapes.Lathe(new Vector2[] { new(rear * 0.55f, 0f), new(rear * 0.55f, 0.02f), new(0f, 0.03f) }, 12), new Vector3((h.X - 0.02f) * side, -h.Y + rear, -h.Z * 0.35f), s_hub, new Vector3(0, 0, -90f * side)));
            parts.Add(Shapes.Place(Wheel(front, size.X * 0.14f), new Vector3((h.X - size.X * 0.2f) * side, -h.Y + front, h.Z * 0.62f), s_rubber));
        }
        return Mesh.Combine(parts.ToArray().AsSpan(), "Tractor");
    }

    /// <summary>A car or a truck centred on its box, facing +Z: a bevelled body, a glass cabin, lights and four wheels.</summary>
    public static Mesh VehicleMesh(Vector3 size, Color paint, bool truck)
    {
        var h = size * 0.5f;
        // The cap holds big trucks' wheels down: 3 m of height would give 0.66 and gets 0.55,
        // while a 1.5 m car keeps 0.42.
        float wheel = MathF.Min(size.Y * (truck ? 0.22f : 0.28f), 0.55f);
        var parts = new List<Mesh.Part>();
        // The body starts at 0.7 of the wheel's radius, below the axle, so the wheels overlap it
        // and no gap shows above them.
        float bodyBottom = -h.Y + wheel * 0.7f;
        if (truck)
        {
            // The cab fills 0.69 to 0.99 of the length from the rear and the bed 0.01 to 0.67,
            // which leaves a gap of 2% between them, 14 cm on a 7 m truck.
            float cabZ = h.Z - size.Z * 0.16f;
            parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(size.X, size.Y * 0.62f, size.Z * 0.3f), 0.08f), new Vector3(0, bodyBottom + size.Y * 0.31f, cabZ), paint));
            parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(size.X * 0.9f, size.Y * 0.26f, 0.05f), 0.01f), new Vector3(0, bodyBottom + size.Y * 0.45f, cabZ + size.Z * 0.15f), new Color(0.12f, 0.15f, 0.18f)));
            // The covered bed: a canvas tilt over the load.
            parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(size.X, size.Y * 0.12f, size.Z * 0.66f), 0.03f), new Vector3(0, bodyBottom + size.Y * 0.06f, -h.Z + size.Z * 0.34f), paint * 0.7f));
            // The tilt's underside falls at 0.12 of the height above the body's bottom, exactly
            // the top of the bed; move one and the other must follow.
            parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(size.X * 0.98f, size.Y * 0.62f, size.Z * 0.64f), 0.15f), new Vector3(0, bodyBottom + size.Y * 0.43f, -h.Z + size.Z * 0.34f), paint * 1.15f));
        }
        else
        {
            parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(size.X, size.Y * 0.42f, size.Z), 0.12f), new Vector3(0, bodyBottom + size.Y * 0.21f, 0), paint));
            // The cabin starts at 0.40 of the height and the body ends at 0.42, so they overlap
            // and no slit opens between them.
            parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(size.X * 0.86f, size.Y * 0.36f, size.Z * 0.5f), 0.14f), new Vector3(0, bodyBottom + size.Y * 0.58f, -size.Z * 0.06f), new Color(0.12f, 0.15f, 0.18f)));
            parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(size.X * 0.88f, 0.05f, size.Z * 0.4f), 0.02f), new Vector3(0, bodyBottom + size.Y * 0.77f, -size.Z * 0.06f), paint));
        }
        for (int side = -1; side <= 1; side += 2)
        {
            // Lamps are 4 cm thick and centred 1 cm past the box's ends, so they reach 3 cm beyond
            // it.
            parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(0.18f, 0.1f, 0.04f), 0.01f), new Vector3(h.X * 0.7f * side, bodyBottom + size.Y * 0.22f, h.Z + 0.01f), new Color(1f, 0.95f, 0.8f)));
            parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(0.16f, 0.08f, 0.04f), 0.01f), new Vector3(h.X * 0.7f * side, bodyBottom + size.Y * 0.22f, -h.Z - 0.01f), new Color(0.7f, 0.08f, 0.06f)));
            for (int axle = -1; axle <= 1; axle += 2)
                parts.Add(Shapes.Place(Wheel(wheel, 0.26f), new Vector3((h.X - 0.12f) * side, -h.Y + wheel, h.Z * 0.62f * axle), s_rubber));
        }
        return Mesh.Combine(parts.ToArray().AsSpan(), truck ? "Truck" : "Car");
    }

    /// <summary>A square straw bale centred on its box, with two bands of twine.</summary>
    public static Mesh BaleMesh(Vector3 size)
    {
        var twine = new Color(0.55f, 0.42f, 0.22f);
        // The bands are 1 cm larger than the bale in height and depth, so 5 mm of twine shows on
        // each face they cross.
        return Mesh.Combine(
            Shapes.Place(Shapes.BevelBox(size, MathF.Min(size.Y, size.Z) * 0.12f), Vector3.Zero),
            Shapes.Place(Shapes.BevelBox(new Vector3(0.03f, size.Y + 0.01f, size.Z + 0.01f), 0.01f), new Vector3(-size.X * 0.25f, 0, 0), twine),
            Shapes.Place(Shapes.BevelBox(new Vector3(0.03f, size.Y + 0.01f, size.Z + 0.01f), 0.01f), new Vector3(size.X * 0.25f, 0, 0), twine));
    }

    /// <summary>A wall of stacked sandbags centred on its box, long along X.</summary>
    public static Mesh SandbagsMesh(Vector3 size)
    {
        var parts = new List<Mesh.Part>();
        // One bag mesh serves the whole wall; each placing below stretches it to fit.
        var bag = Shapes.BevelBox(new Vector3(0.56f, 0.18f, MathF.Min(size.Z, 0.5f)), 0.07f);
        // The row count is rounded and the bags then stretched to fill the height: 1 m gives 6
        // rows of 16.7 cm. At least one row and one bag are made, so the divisions below are never
        // by zero.
        int rows = Math.Max(1, (int)MathF.Round(size.Y / 0.18f));
        int across = Math.Max(1, (int)MathF.Round(size.X / 0.55f));
        var rand = new Rand(rows * 31 + across);
        for (int r = 0; r < rows; r++)
            for (int i = 0; i < across; i++)
            {
                // Odd rows shift by half a step, as in brickwork, and the extra half in the
                // divisor makes room for it. In a 3 m wall with 5 bags a row the step is 0.545;
                // even rows run from -1.227 and odd rows end at 1.227, so each leaves half a step
                // free at one end.
                float x = -size.X * 0.5f + (i + 0.5f + (r % 2) * 0.5f) * size.X / (across + 0.5f);
                float y = -size.Y * 0.5f + (r + 0.5f) * size.Y / rows;
                float k = rand.Range(0.85f, 1.05f);
                // The height scale turns the nominal 0.18 into the real row height, 0.93 for a 1 m
                // wall. The depth scale stays 1 up to 0.5 m and grows beyond, to 2 for a wall 1 m
                // deep.
                parts.Add(Shapes.Place(bag, new Vector3(x, y, rand.Range(-0.02f, 0.02f)), new Color(0.62f * k, 0.56f * k, 0.42f * k), new Vector3(0, rand.Range(-6f, 6f), rand.Range(-3f, 3f)), new Vector3(1f, rows > 0 ? size.Y / rows / 0.18f : 1f, size.Z / MathF.Min(size.Z, 0.5f))));
            }
        return Mesh.Combine(parts.ToArray().AsSpan(), "Sandbags");
    }

    /// <summary>An assault rifle along +Z (muzzle forward), grip at the origin.</summary>
    public static SceneObject Rifle(string name = "Rifle")
    {
        // The dimensions are fixed, so the key's size is a constant. The barrel is turned to lie
        // along Z before it is moved; the other order would swing its offset round as well.
        var mesh = Cached("rifle", Vector3.One, () => Mesh.Combine(
            Mesh.Part.At(Mesh.Box(new Vector3(0.06f, 0.09f, 0.45f)), new Vector3(0, 0.04f, 0.1f)),
            new Mesh.Part(Mesh.Cylinder(0.015f, 0.4f, 8), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.06f, 0.52f)),
            Mesh.Part.At(Mesh.Box(new Vector3(0.05f, 0.14f, 0.05f)), new Vector3(0, -0.05f, 0)),
            Mesh.Part.At(Mesh.Box(new Vector3(0.04f, 0.16f, 0.07f)), new Vector3(0, -0.06f, 0.18f)),
            Mesh.Part.At(Mesh.Box(new Vector3(0.05f, 0.1f, 0.25f)), new Vector3(0, 0.0f, -0.22f))));
        var o = With(name, mesh, ArtMaterials.DarkMetal);
        // An empty child marks where shots leave: the barrel ends at 0.72 and the mark is 1 cm
        // ahead at the same height. Change the barrel and this must move too.
        var muzzle = new SceneObject("Muzzle", o.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0.06f, 0.73f);
        return o;
    }

    /// <summary>
    /// Points along +Z with the grip leaning 12 degrees at the origin. The slide ends at 0.16 and
    /// the muzzle mark stands 1 cm ahead of it.
    /// </summary>
    public static SceneObject Pistol(string name = "Pistol")
    {
        var mesh = Cached("pistol", Vector3.One, () => Mesh.Combine(
            Mesh.Part.At(Mesh.Box(new Vector3(0.035f, 0.04f, 0.2f)), new Vector3(0, 0.04f, 0.06f)),
            Mesh.Part.At(Mesh.Box(new Vector3(0.03f, 0.12f, 0.045f)), new Vector3(0, -0.03f, 0), new Vector3(-12, 0, 0))));
        var o = With(name, mesh, ArtMaterials.DarkMetal);
        var muzzle = new SceneObject("Muzzle", o.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0.04f, 0.17f);
        return o;
    }

    /// <summary>
    /// The handle is the root and the blade its child, because each has its own material and a
    /// renderer here takes one. The blade starts at 0.03 and the handle ends at 0.05, so they
    /// overlap by 2 cm and no gap shows.
    /// </summary>
    public static SceneObject Knife(string name = "Knife")
    {
        var blade = Cached("blade", Vector3.One, () => Mesh.Combine(Mesh.Part.At(Mesh.Box(new Vector3(0.008f, 0.03f, 0.18f)), new Vector3(0, 0, 0.12f))));
        var handle = Cached("handle", Vector3.One, () => Mesh.Box(new Vector3(0.025f, 0.032f, 0.1f)));
        var o = With(name, handle, ArtMaterials.Boots);
        var b = new SceneObject("Blade", o.Transform);
        b.Add<MeshRenderer>(r => { r.Mesh = blade; r.Material = ArtMaterials.Metal; });
        return o;
    }

    /// <summary>A rifle scope tube along +Z with a tinted lens at each end.</summary>
    public static SceneObject Scope(string name = "Scope")
    {
        var tube = Cached("scope", Vector3.One, () => Mesh.Combine(
            new Mesh.Part(Mesh.Cylinder(0.022f, 0.3f, 12), Matrix4x4.CreateRotationX(MathF.PI / 2)),
            new Mesh.Part(Mesh.Cylinder(0.032f, 0.06f, 12), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.15f)),
            new Mesh.Part(Mesh.Cylinder(0.028f, 0.05f, 12), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, -0.15f))));
        // The lens overlaps the front bell, which ends at 0.18, by half a millimetre and stands
        // 4.5 mm out of it, so the metal does not hide it. It is a child object so that it can
        // have the glass material.
        var lens = Cached("lens", Vector3.One, () => Mesh.Combine(new Mesh.Part(Mesh.Cylinder(0.03f, 0.005f, 12), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.182f))));
        var o = With(name, tube, ArtMaterials.DarkMetal);
        var l = new SceneObject("Lens", o.Transform);
        l.Add<MeshRenderer>(r => { r.Mesh = lens; r.Material = ArtMaterials.ScopeGlass; });
        return o;
    }
}
