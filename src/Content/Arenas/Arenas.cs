/*
 * Holds the plans of three zombie arenas and the code that turns each into a scene, picked by
 * chapter number. A plan's levels, spawn points and shots are plain data, made when its property
 * is first read; scene objects appear only when a caller runs the plan's BuildGeometry with a
 * scene and a root. That step lays the enclosure and light first, then places solids, trim, props
 * and lamps, taking several looks from the mesh helpers at the end. Layout and level data share
 * one set of hand-written coordinates, so a moved solid has to be checked against starts, routes,
 * watchers and spawn points. ArenaChecks reports a spawn point off the walkable area, but does not
 * test the other positions.
 */
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>
/// The three zombie arenas: a farmyard at dusk (chapter 0), a cemetery at night (chapter 1) and a container
/// yard under smog (chapter 3). Each has its own layout, props, light and fog, its spawn points out at the
/// edges, a start point and patrols per level, and its own cut-scene shots.
/// </summary>
public static class Arenas
{
    /// <summary>The arena of a zombie chapter; null for a chapter that has none (soldiers, sniper).</summary>
    public static ArenaPlan? For(int chapter) => chapter switch
    {
        0 => Farm,
        1 => Cemetery,
        3 => Yard,
        _ => null,
    };

    static Material M(string name, Color c, Texture? t = null) => new(c, t, name);

    /// <summary>
    /// Short names for the Mix tables. The numbers beside them are relative weights, not counts:
    /// (W, 3), (R, 1) makes three parts of four walkers.
    /// </summary>
    static readonly ZombieKind W = ZombieTemplates.Walker, R = ZombieTemplates.Runner, B = ZombieTemplates.Brute;

    // ---------------------------------------------------------------- chapter 0: the farm at dusk

    static readonly Material s_fence = Props.Materials.Planks;
    static readonly Material s_barn = M("BarnRed", new Color(0.62f, 0.20f, 0.14f), ArtTextures.Planks);
    static readonly Material s_roof = M("Roof", new Color(0.42f, 0.40f, 0.40f), ArtTextures.Corrugated);
    static readonly Material s_hay = Props.Materials.Straw;
    static readonly Material s_house = M("HouseWhite", new Color(0.86f, 0.84f, 0.78f), ArtTextures.Planks);
    static readonly Material s_dirt = M("Dirt", new Color(1f, 1f, 1f), ArtTextures.Dirt);
    static readonly Material s_fields = M("Fields", new Color(0.95f, 0.9f, 0.85f), ArtTextures.Grass);

    /// <summary>
    /// Each stays null until its property is first read, then keeps that one plan for later reads.
    /// The arrays inside are shared by everyone who holds the plan, so changing an element changes
    /// the arena for all of them.
    /// </summary>
    static ArenaPlan? s_farm, s_cemetery, s_yard;

    /// <summary>
    /// The first read fills s_farm, and BuildGeometry can be run again for each new scene. Its
    /// lambda is static and cannot read the plan it belongs to, so the half-size and floor are
    /// written a second time inside it.
    /// </summary>
    public static ArenaPlan Farm => s_farm ??= new ArenaPlan
    {
        Name = "Farm",
        HalfSize = 28f,
        Floor = s_dirt,
        SpawnPoints = new[]
        {
            // The first two are behind the hay stack and the farmhouse as seen from the start: the first wave comes
            // out from cover ahead, by ways clear of where the levels' barrels stand.
            new Vector3(-13.5f, 0f, 4.5f), new Vector3(22f, 0f, 14f), new Vector3(0f, 0f, 26f), new Vector3(-25f, 0f, 2f),
            new Vector3(25f, 0f, -4f), new Vector3(-22f, 0f, -20f), new Vector3(23f, 0f, -22f), new Vector3(-24f, 0f, 24f),
        },
        Levels = new[]
        {
            new ArenaLevel { Start = new Vector3(0f, 0f, -9f), Mix = new[] { (W, 1) } },
            new ArenaLevel { Start = new Vector3(-3f, 0f, -10f), Mix = new[] { (W, 3), (R, 1) }, Watchers = new[] { new Vector3(16f, 0f, 18f) } },
            new ArenaLevel
            {
                Start = new Vector3(4f, 0f, -9f), Mix = new[] { (W, 2), (R, 1) },
                Patrols = new[] { new Patrol(new[] { new Vector3(-10f, 0f, 8f), new Vector3(-10f, 0f, 18f), new Vector3(4f, 0f, 18f) }, 2) },
                Cover = new[] { (new Vector3(1f, 0f, -6f), new Vector3(3f, 1.1f, 1.2f)) },
            },
            new ArenaLevel
            {
                Start = new Vector3(0f, 0f, -11f), Mix = new[] { (W, 2), (R, 2), (B, 1) },
                Patrols = new[] { new Patrol(new[] { new Vector3(14f, 0f, -6f), new Vector3(14f, 0f, 14f) }, 2) },
                Watchers = new[] { new Vector3(-14f, 0f, 12f) },
            },
            new ArenaLevel
            {
                Start = new Vector3(-2f, 0f, -8f), Mix = new[] { (W, 2), (R, 2), (B, 1) },
                Patrols = new[]
                {
                    new Patrol(new[] { new Vector3(-16f, 0f, -6f), new Vector3(-16f, 0f, 16f), new Vector3(16f, 0f, 16f), new Vector3(16f, 0f, -6f) }, 3),
                },
                Cover = new[] { (new Vector3(-9f, 0f, -2f), new Vector3(1.2f, 1.1f, 3f)), (new Vector3(9.5f, 0f, 1f), new Vector3(1.2f, 1.1f, 3f)) },
            },
        },
        Shots = new CutSceneShots
        {
            Opening = new[] { (0f, new Vector3(-24f, 12f, -24f), new Vector3(0f, 0f, 6f)), (3f, new Vector3(4f, 7f, -22f), new Vector3(-6f, 2f, 12f)), (6f, new Vector3(0f, 1.8f, -18f), new Vector3(0f, 1.5f, -6f)) },
            ActorSpots = new[] { new Vector3(0f, 0f, -8f), new Vector3(-4f, 0f, -6f), new Vector3(4f, 0f, -6f), new Vector3(0f, 0f, -2f) },
            Celebration = (new Vector3(-4f, 2f, -13f), new Vector3(4f, 2.5f, -12f), new Vector3(0f, 1.2f, -6f)),
            ChapterEnd = (new Vector3(0f, 2f, -20f), new Vector3(0f, 22f, -30f), new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 6f)),
            PropSpot = new Vector3(0f, 0.3f, -6f),
        },
        BuildGeometry = static (scene, root) =>
        {
            // Repeats HalfSize and Floor from the plan above; change both places together, or the
            // built walls and the plan's stated size part ways.
            Arena.Enclosure(root, 28f, s_dirt, s_fence, 2f, Props.FenceMesh);
            Arena.Light(scene, new Vector3(18f, -60f, 0f), new Color(1f, 0.70f, 0.45f), 1.0f,
                new Color(0.32f, 0.26f, 0.26f), new Color(0.26f, 0.22f, 0.40f), new Color(0.95f, 0.55f, 0.35f),
                new Color(0.62f, 0.44f, 0.36f), 18f, 75f, new Color(1f, 0.78f, 0.55f, 0.2f));
            // The barn with its roof, north-west; the farmhouse, east.
            Arena.Solid(root, "Barn", new Vector3(-15f, 0f, 15f), new Vector3(10f, 5f, 8f), s_barn);
            // Positions are the centre of the bottom face, so y 5 is the top of the 5-high barn.
            // The roof box is one unit wider and longer than the barn, which gives eaves of 0.5 on
            // each side. The same size goes to Gable so that the drawn roof fits the box it is
            // centred on.
            Arena.Solid(root, "BarnRoof", new Vector3(-15f, 5f, 15f), new Vector3(11f, 0.6f, 9f), s_roof, 0f, Gable(new Vector3(11f, 0.6f, 9f), 2.6f));
            Arena.Solid(root, "House", new Vector3(18f, 0f, 6f), new Vector3(7f, 4f, 9f), s_house);
            Arena.Solid(root, "HouseRoof", new Vector3(18f, 4f, 6f), new Vector3(8f, 0.5f, 10f), s_roof, 0f, Gable(new Vector3(8f, 0.5f, 10f), 1.8f));
            // Barn doors and the house's windows and door, as trim on their walls.
            Trim(root, "BarnDoors", new Vector3(-15f, 0f, 10.96f), new Vector3(4f, 3.6f, 0.08f), new Color(0.85f, 0.82f, 0.76f));
            // The house is 7 wide around x 18, so its west wall is at 14.5. A panel 0.08 thick
            // centred at 14.46 runs from 14.42 to 14.5 and its back meets the wall; move the house
            // and these x values must follow.
            Trim(root, "HouseDoor", new Vector3(14.46f, 0f, 6f), new Vector3(0.08f, 2.2f, 1.1f), new Color(0.35f, 0.22f, 0.14f));
            // Gives z 3 and z 9, one window on either side of the door at z 6.
            for (int w = 0; w < 2; w++)
                Trim(root, Arena.N("HouseWindow", w), new Vector3(14.46f, 1.4f, 3f + w * 6f), new Vector3(0.08f, 1.1f, 1.2f), new Color(0.16f, 0.18f, 0.22f));
            // Hay bales, a tractor and a water trough to fight around.
            var hay = new Vector3(1.4f, 1f, 1f);
            // One mesh serves all five bales, so it is built once here and only the position and
            // turn differ.
            var bale = Props.BaleMesh(hay);
            Arena.Solid(root, "Hay1", new Vector3(-12f, 0f, 2f), hay, s_hay, 15f, bale);
            Arena.Solid(root, "Hay2", new Vector3(-10.4f, 0f, 2.6f), hay, s_hay, -10f, bale);
            // Lies on top of the first two: y 1 is the height of a bale, and x -11.2 is midway
            // between -12 and -10.4.
            Arena.Solid(root, "Hay3", new Vector3(-11.2f, 1f, 2.2f), hay, s_hay, 5f, bale);
            Arena.Solid(root, "Hay4", new Vector3(7f, 0f, 12f), hay, s_hay, 40f, bale);
            Arena.Solid(root, "Hay5", new Vector3(-12f, 0f, -8f), hay, s_hay, 70f, bale);
            // The tractor's collider is its body and cab as before; its look is the whole machine over both.
            Arena.Solid(root, "TractorBody", new Vector3(11f, 0f, -4f), new Vector3(1.8f, 1.4f, 3.2f), Props.Materials.Painted, 25f,
                Mesh.Combine(Shapes.Place(Props.TractorMesh(new Vector3(2.1f, 2.6f, 3.4f), new Color(0.22f, 0.48f, 0.2f)), new Vector3(0f, 0.6f, 0f))));
            // Stands on the body at y 1.4 and reaches 2.6, the height given to the tractor mesh.
            // That mesh is raised 0.6 from the body's centre at 0.7, so its own centre is at 1.3
            // and its 2.6 of height starts at the ground.
            var cab = Arena.Solid(root, "TractorCab", new Vector3(10.8f, 1.4f, -4.4f), new Vector3(1.4f, 1.2f, 1.4f), ArtMaterials.DarkMetal, 25f);
            // The body's mesh already draws the cab, so this box must not be drawn as well. Only
            // the renderer is switched off; the object stays in the scene for its collider.
            cab.Get<MeshRenderer>()!.Enabled = false;
            // The size is given twice, once for the box and once for the mesh. Keep the two equal,
            // or the trough will be drawn larger or smaller than what blocks movement; the wood
            // pile below follows the same rule.
            Arena.Solid(root, "Trough", new Vector3(-2f, 0f, 12f), new Vector3(3f, 0.7f, 0.9f), Props.Materials.Painted, 0f, TroughMesh(new Vector3(3f, 0.7f, 0.9f)));
            Arena.Solid(root, "WoodPile", new Vector3(12f, 0f, -14f), new Vector3(2.5f, 0.9f, 1.2f), Props.Materials.Foliage, -20f, LogPile(new Vector3(2.5f, 0.9f, 1.2f)));
            // Steps along x by 0.75 and shifts every second barrel 0.7 in z, which makes a zigzag:
            // (-20, -4), (-19.25, -3.3), (-18.5, -4), (-17.75, -3.3).
            for (int i = 0; i < 4; i++)
                Arena.Prop(root, Props.Barrel(Arena.N("Barrel", i)), new Vector3(-20f + i * 0.75f, 0f, -4f + (i % 2) * 0.7f), i * 30f, new Vector3(0.6f, 0.9f, 0.6f));
            // A constant seed, with the draws taken in a fixed order for each tree: angle,
            // distance, height, turn. Adding or moving a draw changes the trees that come after
            // it.
            var rand = new Rand(11);
            for (int i = 0; i < 22; i++)
            {
                // Trees are 360 / 22, about 16.4 degrees apart, and the shift of 0.1 radian is
                // about 5.7 degrees either way. Two neighbours therefore keep at least some 4.9
                // degrees between them and the order round the ring holds.
                float a = i / 22f * MathF.Tau + rand.Range(-0.1f, 0.1f);
                float d = rand.Range(33f, 46f);
                Arena.Prop(root, Props.Tree(Arena.N("Tree", i), rand.Range(5f, 8f)), new Vector3(MathF.Cos(a) * d, 0f, MathF.Sin(a) * d), rand.Range(0f, 360f));
            }
            // Sits 0.03 below zero so that it does not share a plane with ground drawn at zero,
            // where two surfaces would flicker. At 150 across it runs far beyond the walls, which
            // are 56 apart.
            Arena.Prop(root, Props.Ground(150f, "Fields", s_fields), new Vector3(0f, -0.03f, 0f), 0f);
            // Hangs half a unit out from the west wall at x 14.5, above the door, which is 2.2
            // high.
            Arena.Lamp(root, "PorchLamp", new Vector3(14f, 3f, 6f), new Color(1f, 0.75f, 0.4f), 12f, 1.4f);
        },
    };

    // ---------------------------------------------------------------- chapter 1: the cemetery at night

    static readonly Material s_stone = M("StoneWall", new Color(0.72f, 0.72f, 0.76f), ArtTextures.Blocks);
    static readonly Material s_grave = Props.Materials.Stone;
    static readonly Material s_moss = M("MossGround", new Color(0.42f, 0.5f, 0.44f), ArtTextures.Grass);
    static readonly Material s_iron = M("Iron", new Color(0.16f, 0.16f, 0.18f), ArtTextures.Paint);

    /// <summary>
    /// Built and kept in the same way as Farm, with its half-size of 26 and mossy floor repeated
    /// inside BuildGeometry. The fourth level's route is the only one in the three arenas that sets
    /// Once.
    /// </summary>
    public static ArenaPlan Cemetery => s_cemetery ??= new ArenaPlan
    {
        Name = "Cemetery",
        HalfSize = 26f,
        Floor = s_moss,
        SpawnPoints = new[]
        {
            new Vector3(-22f, 0f, 22f), new Vector3(22f, 0f, 22f), new Vector3(-23f, 0f, -6f), new Vector3(23f, 0f, -4f),
            new Vector3(0f, 0f, 24f), new Vector3(-20f, 0f, -22f), new Vector3(21f, 0f, -21f), new Vector3(-10f, 0f, 24f),
        },
        Levels = new[]
        {
            new ArenaLevel { Start = new Vector3(0f, 0f, -11f), Mix = new[] { (W, 3), (R, 1) } },
            new ArenaLevel
            {
                Start = new Vector3(-3f, 0f, -12f), Mix = new[] { (W, 2), (R, 1) },
                Patrols = new[] { new Patrol(new[] { new Vector3(-12f, 0f, 0f), new Vector3(12f, 0f, 0f) }, 2) },
            },
            new ArenaLevel { Start = new Vector3(3f, 0f, -12f), Mix = new[] { (W, 2), (R, 2), (B, 1) }, Watchers = new[] { new Vector3(0f, 0f, 10f), new Vector3(-3f, 0f, 11f) } },
            new ArenaLevel
            {
                Start = new Vector3(0f, 0f, -13f), Mix = new[] { (W, 1), (R, 2), (B, 1) },
                Patrols = new[] { new Patrol(new[] { new Vector3(-16f, 0f, -10f), new Vector3(-16f, 0f, 14f), new Vector3(16f, 0f, 14f) }, 2, Once: true) },
            },
            new ArenaLevel
            {
                Start = new Vector3(0f, 0f, -10f), Mix = new[] { (W, 1), (R, 2), (B, 2) },
                Patrols = new[] { new Patrol(new[] { new Vector3(-14f, 0f, 4f), new Vector3(0f, 0f, 16f), new Vector3(14f, 0f, 4f) }, 3) },
                Watchers = new[] { new Vector3(-18f, 0f, 18f), new Vector3(18f, 0f, 18f) },
            },
        },
        Shots = new CutSceneShots
        {
            Opening = new[] { (0f, new Vector3(0f, 14f, 24f), new Vector3(0f, 0f, 0f)), (3f, new Vector3(-14f, 5f, 4f), new Vector3(0f, 2f, 14f)), (6f, new Vector3(0f, 1.8f, -18f), new Vector3(0f, 1.5f, -6f)) },
            ActorSpots = new[] { new Vector3(0f, 0f, -8f), new Vector3(-3f, 0f, -6f), new Vector3(3f, 0f, -6f), new Vector3(0f, 0f, -3f) },
            Celebration = (new Vector3(-4f, 2f, -13f), new Vector3(4f, 2.5f, -12f), new Vector3(0f, 1.2f, -6f)),
            ChapterEnd = (new Vector3(0f, 2f, -20f), new Vector3(0f, 20f, -28f), new Vector3(0f, 2f, 10f), new Vector3(0f, 0f, 8f)),
            PropSpot = new Vector3(0f, 0.3f, -6f),
        },
        BuildGeometry = static (scene, root) =>
        {
            Arena.Enclosure(root, 26f, s_moss, s_stone, 2.6f);
            // Cold moonlight, a dark mossy ground and a pale green-grey fog low down, so the dead show dark against
            // the fog and their edges catch the moon.
            Arena.Light(scene, new Vector3(35f, 140f, 0f), new Color(0.55f, 0.65f, 0.95f), 0.95f,
                new Color(0.16f, 0.18f, 0.26f), new Color(0.04f, 0.05f, 0.12f), new Color(0.22f, 0.28f, 0.34f),
                new Color(0.22f, 0.28f, 0.28f), 5f, 40f, new Color(0.65f, 0.8f, 1f, 0.45f));
            // The crypt at the north end, with pillars before its door.
            Arena.Solid(root, "Crypt", new Vector3(0f, 0f, 18f), new Vector3(8f, 4.5f, 6f), s_stone);
            // Rests on the crypt's 4.5-high walls with 0.5 of overhang on each side. The tint
            // darkens the mesh's own colour, while Gable leaves it white when no tint is given.
            Arena.Solid(root, "CryptRoof", new Vector3(0f, 4.5f, 18f), new Vector3(9f, 0.7f, 7f), s_grave, 0f, Gable(new Vector3(9f, 0.7f, 7f), 1.6f, Color.White * 0.8f));
            // The crypt is 6 deep around z 18, so its south wall is at 15 and this panel fills
            // 14.92 to 15.
            Trim(root, "CryptDoor", new Vector3(0f, 0f, 14.96f), new Vector3(2.2f, 3f, 0.08f), new Color(0.12f, 0.11f, 0.10f));
            // The pair stands at x -2.5 and 2.5, each 0.7 wide, so their inner faces are 4.3 apart
            // and leave the 2.2-wide door clear.
            Arena.Solid(root, "PillarWest", new Vector3(-2.5f, 0f, 14.2f), new Vector3(0.7f, 3.5f, 0.7f), s_stone);
            Arena.Solid(root, "PillarEast", new Vector3(2.5f, 0f, 14.2f), new Vector3(0.7f, 3.5f, 0.7f), s_stone);
            // Rows of graves, with a path down the middle.
            int n = 0;
            // Five rows of eight columns with two columns left out make 30 headstones.
            for (int row = 0; row < 5; row++)
                for (int col = 0; col < 8; col++)
                {
                    // These columns would stand at x -2.5 and 2.5. Without them the nearest stones
                    // are at -7.5 and 7.5, which keeps a lane 15 wide from the start points to the
                    // crypt.
                    if (col == 3 || col == 4) continue;
                    float x = -17.5f + col * 5f, z = -8f + row * 4.6f;
                    // The remainder is 0 to 4, so the result is -8 to 8 degrees in steps of 4. Row
                    // 1, column 2 gives 13 % 5 = 3, then 1, then 4 degrees. It goes into the same
                    // argument as the 90 of RailEast, so it turns the stone about the vertical
                    // rather than leaning it.
                    float tilt = ((row * 7 + col * 3) % 5 - 2) * 4f;
                    // Heights repeat across the columns as 1.1, 1.3 and 1.5.
                    var size = new Vector3(0.8f, 1.1f + (col % 3) * 0.2f, 0.22f);
                    // n goes up only when a stone is placed, so the names run from 0 to 29 without
                    // gaps for the skipped columns.
                    Arena.Solid(root, Arena.N("Grave", n++), new Vector3(x, 0f, z), size, s_grave, tilt, Props.HeadstoneMesh(size, row + col));
                }
            // Iron railings around a family plot, west; a mausoleum, east.
            Arena.Solid(root, "RailNorth", new Vector3(-18f, 0f, -12f), new Vector3(8f, 1.2f, 0.1f), s_iron, 0f, Railing(new Vector3(8f, 1.2f, 0.1f)));
            // Turned a quarter, so the railing's long way runs along Z as the collider does.
            Arena.Solid(root, "RailEast", new Vector3(-14f, 0f, -15f), new Vector3(6f, 1.2f, 0.1f), s_iron, 90f, Railing(new Vector3(6f, 1.2f, 0.1f)));
            // Covers x -20.5 to -15.5 and z 13 to 17. The last level's watcher at (-18, 18) stands
            // one unit beyond its north wall, so a deeper building would swallow it.
            Arena.Solid(root, "Mausoleum", new Vector3(-18f, 0f, 15f), new Vector3(5f, 3.2f, 4f), s_stone);
            // Shared by the dead trees and then the ring of large trees. Adding a dead tree uses
            // two more draws and so changes the height of each tree in the ring.
            var rand = new Rand(23);
            var deadTrees = new[] { new Vector3(-21f, 0f, -16f), new Vector3(-20f, 0f, 6f), new Vector3(21f, 0f, 9f), new Vector3(20f, 0f, 19f), new Vector3(-9f, 0f, 20f), new Vector3(9f, 0f, 21f), new Vector3(-22f, 0f, -2f), new Vector3(22f, 0f, -4f), new Vector3(4f, 0f, -20f) };
            for (int i = 0; i < deadTrees.Length; i++)
            {
                var at = deadTrees[i];
                // The box passed last is slim and always 3 high, whatever height between 4 and 6
                // was drawn for the tree. The ring trees beyond the wall are placed without one.
                Arena.Prop(root, Props.DeadTree(Arena.N("DeadTree", i), rand.Range(4f, 6f)), at, rand.Range(0f, 360f), new Vector3(0.5f, 3f, 0.5f));
            }
            // The ring of trees beyond the wall is mostly fog at night: a few, large.
            for (int i = 0; i < 10; i++)
            {
                // Ten even steps of 36 degrees, with no random shift. The trees closest to a wall
                // are at x 36 * cos 36°, about 29.1, outside the half-size of 26. Eight trees
                // would put some at 45 degrees, where both coordinates are about 25.5 and inside
                // it.
                float a = i / 10f * MathF.Tau;
                Arena.Prop(root, Props.Tree(Arena.N("Tree", i), rand.Range(7f, 10f)), new Vector3(MathF.Cos(a) * 36f, 0f, MathF.Sin(a) * 36f), 0f);
            }
            Arena.Prop(root, Props.Ground(130f, "Moor", s_moss), new Vector3(0f, -0.03f, 0f), 0f);
            Arena.Lamp(root, "CryptCandles", new Vector3(0f, 1.5f, 14f), new Color(1f, 0.55f, 0.25f), 9f, 1.6f);
            Arena.Lamp(root, "GateLantern", new Vector3(0f, 2.5f, -22f), new Color(1f, 0.7f, 0.35f), 10f, 1.2f);
        },
    };

    // ---------------------------------------------------------------- chapter 3: the container yard

    // One material for every container: the paint is in the mesh's colours, so all of them are one draw.
    static readonly Color[] s_containers =
    {
        new(0.20f, 0.36f, 0.62f), new(0.66f, 0.32f, 0.16f), new(0.26f, 0.48f, 0.30f), new(0.62f, 0.62f, 0.58f),
    };
    static readonly Material s_asphalt = M("Asphalt", Color.White, ArtTextures.Asphalt);
    static readonly Material s_warehouse = M("Warehouse", new Color(0.62f, 0.64f, 0.60f), ArtTextures.Corrugated);

    /// <summary>
    /// Built and kept in the same way as Farm, with the half-size of 30 and asphalt floor repeated
    /// inside BuildGeometry.
    /// </summary>
    public static ArenaPlan Yard => s_yard ??= new ArenaPlan
    {
        Name = "Yard",
        HalfSize = 30f,
        Floor = s_asphalt,
        // The early levels use only the first four: the north end.
        SpawnPoints = new[]
        {
            new Vector3(-26f, 0f, 26f), new Vector3(26f, 0f, 26f), new Vector3(0f, 0f, 27f), new Vector3(-12f, 0f, 27f),
            new Vector3(-27f, 0f, -4f), new Vector3(27f, 0f, -2f), new Vector3(-25f, 0f, -25f), new Vector3(25f, 0f, -26f),
        },
        Levels = new[]
        {
            new ArenaLevel { Start = new Vector3(0f, 0f, -10f), Mix = new[] { (W, 2), (R, 1) } },
            new ArenaLevel { Start = new Vector3(-3f, 0f, -11f), Mix = new[] { (W, 2), (R, 2) }, Watchers = new[] { new Vector3(-12f, 0f, 14f) } },
            new ArenaLevel
            {
                Start = new Vector3(3f, 0f, -11f), Mix = new[] { (W, 1), (R, 2), (B, 1) },
                Patrols = new[] { new Patrol(new[] { new Vector3(-18f, 0f, 0f), new Vector3(18f, 0f, 0f) }, 2) },
            },
            new ArenaLevel
            {
                Start = new Vector3(0f, 0f, -12f), Mix = new[] { (W, 1), (R, 2), (B, 2) },
                Patrols = new[] { new Patrol(new[] { new Vector3(-20f, 0f, -12f), new Vector3(-20f, 0f, 12f), new Vector3(20f, 0f, 12f), new Vector3(20f, 0f, -12f) }, 3) },
            },
            new ArenaLevel
            {
                Start = new Vector3(0f, 0f, -10f), Mix = new[] { (W, 1), (R, 3), (B, 2) },
                Patrols = new[] { new Patrol(new[] { new Vector3(-10f, 0f, 6f), new Vector3(10f, 0f, 6f) }, 3) },
                Watchers = new[] { new Vector3(-22f, 0f, 20f), new Vector3(22f, 0f, 20f) },
                Cover = new[] { (new Vector3(-3.5f, 0f, -6f), new Vector3(2.4f, 1.2f, 1.2f)), (new Vector3(3.5f, 0f, -6.5f), new Vector3(2.4f, 1.2f, 1.2f)) },
            },
        },
        Shots = new CutSceneShots
        {
            Opening = new[] { (0f, new Vector3(28f, 16f, 28f), new Vector3(0f, 0f, 0f)), (3f, new Vector3(-6f, 4f, 10f), new Vector3(10f, 2f, -10f)), (6f, new Vector3(0f, 1.8f, -20f), new Vector3(0f, 1.5f, -8f)) },
            ActorSpots = new[] { new Vector3(0f, 0f, -10f), new Vector3(-3f, 0f, -8f), new Vector3(3f, 0f, -8f), new Vector3(0f, 0f, -5f) },
            Celebration = (new Vector3(-4f, 2f, -15f), new Vector3(4f, 2.5f, -14f), new Vector3(0f, 1.2f, -8f)),
            ChapterEnd = (new Vector3(0f, 2f, -22f), new Vector3(0f, 24f, -32f), new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 6f)),
            PropSpot = new Vector3(0f, 0.3f, -8f),
        },
        BuildGeometry = static (scene, root) =>
        {
            Arena.Enclosure(root, 30f, s_asphalt, s_warehouse, 4f);
            Arena.Light(scene, new Vector3(55f, 30f, 0f), new Color(0.85f, 0.90f, 0.78f), 0.85f,
                new Color(0.30f, 0.32f, 0.30f), new Color(0.42f, 0.46f, 0.40f), new Color(0.62f, 0.66f, 0.56f),
                new Color(0.50f, 0.54f, 0.46f), 12f, 60f, new Color(1f, 0.9f, 0.6f, 0.25f));
            // The 2.6 height is written again as the y of the upper containers below. Change both,
            // or the upper ones will float or sink into those beneath.
            var box = new Vector3(2.5f, 2.6f, 6.1f);
            // Rows of containers with lanes between them, some stacked two high.
            var spots = new (float X, float Z, float Yaw, bool Stack)[]
            {
                (-18f, 18f, 0f, true), (-14.5f, 18f, 0f, false), (14.5f, 18f, 0f, true), (18f, 18f, 0f, false),
                (-20f, 6f, 90f, false), (20f, 6f, 90f, true), (-8f, 11f, 90f, false), (9f, 14f, 90f, false),
                (-20f, -8f, 0f, true), (20f, -10f, 0f, false), (-10f, -4f, 0f, false), (10f, -2f, 0f, true),
                (-4f, 20f, 90f, false), (24f, -20f, 90f, false), (-24f, -20f, 90f, true),
            };
            for (int i = 0; i < spots.Length; i++)
            {
                var s = spots[i];
                // The index picks the paint as well as the name, so inserting a spot in the middle
                // of the list recolours the containers after it.
                Arena.Solid(root, Arena.N("Container", i), new Vector3(s.X, 0f, s.Z), box, Props.Materials.Sheet, s.Yaw, Container(box, i));
                // Turned 4 degrees from the one below so that the stack looks set down by hand.
                // Using i + 1 always gives the next of the four paints, so the two differ: spot 11
                // has paint 3 below and, wrapping round, paint 0 on top.
                if (s.Stack) Arena.Solid(root, Arena.N("ContainerTop", i), new Vector3(s.X, 2.6f, s.Z), box, Props.Materials.Sheet, s.Yaw + 4f, Container(box, i + 1));
            }
            // Pillars stand at x -15, -9, -3, 3, 9 and 15. The spawn points at x 0 and -12 share
            // their z of 27 and fall midway between two pillars, 3 units from each, so a new
            // spacing must keep those gaps open.
            for (int i = 0; i < 6; i++)
                Arena.Solid(root, Arena.N("Pillar", i), new Vector3(-15f + i * 6f, 0f, 27f), new Vector3(0.8f, 4f, 0.8f), ArtMaterials.Concrete);
            // Two rows of three: the remainder gives the column and the whole-number division
            // gives the row. Barrel 4 is in column 1, row 1, at (14.7, -15.3).
            for (int i = 0; i < 6; i++)
                Arena.Prop(root, Props.Barrel(Arena.N("Barrel", i)), new Vector3(14f + (i % 3) * 0.7f, 0f, -16f + (i / 3) * 0.7f), i * 25f, new Vector3(0.6f, 0.9f, 0.6f));
            Arena.Solid(root, "Forklift", new Vector3(-15f, 0f, -14f), new Vector3(1.2f, 1.8f, 2.2f), Props.Materials.Painted, 30f, Props.TractorMesh(new Vector3(1.2f, 1.8f, 2.2f), new Color(0.92f, 0.72f, 0.12f)));
            Arena.Prop(root, Props.Ground(150f, "Lot", s_asphalt), new Vector3(0f, -0.03f, 0f), 0f);
            for (int i = 0; i < 2; i++)
            {
                // Gives (-14, -14) and then (14, 12), the same spots that the two lamps below
                // write out by hand. Move a post and its lamp has to be moved too.
                var lamp = new Vector3(i == 0 ? -14f : 14f, 0f, i == 0 ? -14f : 12f);
                // The post stands 0.6 aside in x and z because its arm reaches back along -Z. The
                // head, 0.85 along that arm, ends up at z -0.25 from the light rather than the
                // pole standing right under it.
                Arena.Solid(root, Arena.N("LampPost", i), lamp + new Vector3(0.6f, 0f, 0.6f), new Vector3(0.25f, 6.2f, 0.25f), Props.Materials.Painted, 0f, LampPost(6.2f));
            }
            Arena.Lamp(root, "YardLampWest", new Vector3(-14f, 6f, -14f), new Color(1f, 0.82f, 0.45f), 18f, 1.2f);
            Arena.Lamp(root, "YardLampEast", new Vector3(14f, 6f, 12f), new Color(1f, 0.82f, 0.45f), 18f, 1.2f);
        },
    };

    // ---------------------------------------------------------------- shared pieces

    static readonly Dictionary<int, Mesh> s_containerLooks = new();

    /// <summary>
    /// Returns the shared mesh for a paint, making it on first use. The key is the paint alone, so
    /// size counts only on the first call for that paint; callers here pass the same box each time.
    /// The mesh outlives the scene and is used by several containers, so it must not be altered by
    /// one of them.
    /// </summary>
    static Mesh Container(Vector3 size, int paint)
    {
        // A Dictionary cannot take a write alongside other access, so the lookup and the insert
        // are held under one lock. This also keeps a paint's mesh from being built twice.
        lock (s_containerLooks)
        {
            // Wraps any index from zero up onto the paint list: 15 % 4 is 3. A negative paint
            // would give a negative index and throw.
            int k = paint % s_containers.Length;
            if (!s_containerLooks.TryGetValue(k, out var m)) s_containerLooks[k] = m = Props.ContainerMesh(size, s_containers[k]);
            return m;
        }
    }

    /// <summary>A pitched roof over a box of <paramref name="size"/> (centred on it): eaves at its bottom, the ridge <paramref name="rise"/> above, gables closed.</summary>
    static Mesh Gable(Vector3 size, float rise, Color? tint = null)
    {
        var h = size * 0.5f;
        // Five points, counter-clockwise from the lower left. For the barn, with size (11, 0.6, 9)
        // and rise 2.6, the eaves run from y -0.3 to 0 at x -5.5 and 5.5, and the ridge is at (0,
        // 2.3). The rise counts from the bottom of the box and must be more than half its height,
        // or there is no slope up to the ridge.
        Vector2[] outline = { new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, -h.Y + size.Y * 0.5f), new(0f, -h.Y + rise), new(-h.X, -h.Y + size.Y * 0.5f) };
        // Drawn in (z, y) and pushed along X, then turned so the ridge runs along Z.
        var roof = Shapes.Extrude(outline, size.Z, 0.06f, 0.5f);
        // The quarter turn brings the extruded length onto Z, which is why size.Z was given as the
        // length and size.X as the outline's width.
        return Mesh.Combine(Shapes.Place(roof, Vector3.Zero, tint ?? Color.White, new Vector3(0f, 90f, 0f)));
    }

    /// <summary>A flat panel on a wall (a door, a window) that draws but does not collide.</summary>
    static void Trim(SceneObject root, string name, Vector3 bottom, Vector3 size, Color tint)
    {
        var o = new SceneObject(name, root.Transform);
        // Callers give the centre of the bottom edge while the mesh is centred on its object, so
        // it is raised by half its height. A door 2.2 high placed at y 0 has its centre at 1.1.
        o.Transform.Position = bottom + new Vector3(0f, size.Y * 0.5f, 0f);
        var frame = tint * 0.7f;
        o.Add<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Combine(Shapes.Place(Shapes.BevelBox(size, 0.02f), Vector3.Zero, tint),
                Shapes.Place(Shapes.BevelBox(size * new Vector3(size.X < 0.2f ? 1.3f : 1.06f, 1.05f, size.Z < 0.2f ? 1.3f : 1.06f) - new Vector3(0f, 0f, 0f), 0.02f), new Vector3(0f, -size.Y * 0.01f, 0f), frame));
            r.Material = Props.Materials.Painted;
        });
    }

    /// <summary>An iron railing centred on its box, long along X: bars with spear tips between two rails.</summary>
    static Mesh Railing(Vector3 size)
    {
        var parts = new List<Mesh.Part>();
        var h = size * 0.5f;
        // Rounds down to whole gaps of at least 0.16: a length of 6 gives 37 gaps of about 0.162.
        // The length must be at least 0.16, or there are no gaps and the division in the loop
        // yields NaN.
        int bars = (int)(size.X / 0.16f);
        var bar = Shapes.Tube(0.012f, size.Y * 0.92f, 5);
        var tip = Shapes.Lathe(new Vector2[] { new(0.025f, 0f), new(0f, 0.08f) }, 4);
        // Runs up to and including bars, since 37 gaps need 38 bars. The first and last then stand
        // exactly on the two ends of the box.
        for (int i = 0; i <= bars; i++)
        {
            float x = -h.X + size.X * i / bars;
            parts.Add(Shapes.Place(bar, new Vector3(x, -h.Y, 0f)));
            // The spear tip starts where the bar ends, at 0.92 of the height, and is always 0.08
            // tall. At a height of 1.2 it ends at 1.184, inside the box; below a height of 1 it
            // would stick out at the top.
            parts.Add(Shapes.Place(tip, new Vector3(x, -h.Y + size.Y * 0.92f, 0f)));
        }
        // The lower rail is a fixed 0.15 above the ground and the upper one 0.2 below the top. On
        // a railing 1.2 high they are at 0.15 and 1.0, joining the bars near both ends.
        parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(size.X, 0.04f, 0.04f), 0.008f), new Vector3(0f, -h.Y + 0.15f, 0f)));
        parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(size.X, 0.04f, 0.04f), 0.008f), new Vector3(0f, h.Y - 0.2f, 0f)));
        return Mesh.Combine(parts.ToArray().AsSpan(), "Railing");
    }

    /// <summary>A steel water trough centred on its box: a rolled rim and short legs.</summary>
    static Mesh TroughMesh(Vector3 size)
    {
        var steel = new Color(0.52f, 0.54f, 0.56f);
        var h = size * 0.5f;
        // The body takes 0.78 of the height and is raised by 0.11 of it, so its top meets the top
        // of the box and 0.22 is left open below for the legs.
        var parts = new List<Mesh.Part>
        {
            Shapes.Place(Shapes.BevelBox(new Vector3(size.X, size.Y * 0.78f, size.Z), 0.08f), new Vector3(0f, size.Y * 0.11f, 0f), steel),
            Shapes.Place(Shapes.BevelBox(new Vector3(size.X - 0.12f, 0.02f, size.Z - 0.12f), 0.005f), new Vector3(0f, h.Y - 0.06f, 0f), new Color(0.16f, 0.22f, 0.26f)),
        };
        // Steps from -1 to 1 in each direction for the four corners. Legs are 0.3 of the height,
        // more than the 0.22 gap under the body, so they run into it and no slit shows.
        for (int i = -1; i <= 1; i += 2)
            for (int j = -1; j <= 1; j += 2)
                parts.Add(Shapes.Place(Shapes.BevelBox(new Vector3(0.08f, size.Y * 0.3f, 0.08f), 0.01f), new Vector3((h.X - 0.2f) * i, -h.Y + size.Y * 0.15f, (h.Z - 0.12f) * j), steel * 0.7f));
        return Mesh.Combine(parts.ToArray().AsSpan(), "Trough");
    }

    /// <summary>A stack of sawn logs centred on its box, long along X.</summary>
    static Mesh LogPile(Vector3 size)
    {
        var parts = new List<Mesh.Part>();
        // A fifth of the height suits three nested rows. At a height of 0.9 the radius is 0.18,
        // and the rows' centres are 0.18, 0.495 and 0.81 above the ground.
        float r = size.Y / 5f;
        // The profile is (radius, distance along the log). Both ends narrow to 0.7 of the radius
        // within 0.002, which gives the sawn edge, and the length is the box's X size.
        var log = Shapes.Lathe(new Vector2[] { new(r * 0.7f, 0f), new(r, 0.002f), new(r, size.X - 0.002f), new(r * 0.7f, size.X) }, 9, 1f);
        var rand = new Rand(5);
        int rowsUp = 3;
        for (int row = 0; row < rowsUp; row++)
        {
            // One log fewer in each higher row: 1.2 / 0.36 rounds down to 3, so the rows hold 3, 2
            // and 1. On a narrow box the count can reach zero or less, and that row is then left
            // out.
            int n = (int)(size.Z / (2f * r)) - row;
            for (int i = 0; i < n; i++)
            {
                // Logs are one diameter apart, and each row is shifted by one more radius so that
                // its logs lie over the gaps below.
                float z = -size.Z * 0.5f + r + i * 2f * r + row * r;
                // Rows rise by 1.75 radii instead of 2 because a log sinks into the groove between
                // two others; exact contact would be the square root of 3, about 1.73.
                float y = -size.Y * 0.5f + r + row * r * 1.75f;
                // One factor scales red, green and blue alike, so logs vary in brightness but keep
                // the same hue.
                float k = rand.Range(0.8f, 1.05f);
                // The log is modelled upright from its base, so the turn of -90 about Z lays it
                // along +X from the left end of the box. The small random shift keeps the sawn
                // ends from lining up.
                parts.Add(Shapes.Place(log, new Vector3(-size.X * 0.5f + rand.Range(-0.05f, 0.05f), y, z), new Color(0.55f * k, 0.40f * k, 0.26f * k), new Vector3(0f, 0f, -90f)));
            }
        }
        return Mesh.Combine(parts.ToArray().AsSpan(), "LogPile");
    }

    /// <summary>A yard lamp post centred on its box: a pole, an arm and a lamp head with its glowing glass.</summary>
    static Mesh LampPost(float height)
    {
        var pole = new Color(0.36f, 0.37f, 0.38f);
        // The parts are placed from the centre of the box, so the foot is at -h and the arm and
        // head are measured down from h. The arm runs from the pole to z -0.9, and the head
        // overlaps its end from -0.6 to -1.1. The height must be well above 0.45, or the pole's
        // profile would turn back on itself. The pane is only a pale colour; the light itself
        // comes from the Arena.Lamp calls in Yard.
        float h = height * 0.5f;
        return Mesh.Combine(
            Shapes.Place(Shapes.Lathe(new Vector2[] { new(0.12f, 0f), new(0.12f, 0.3f), new(0.07f, 0.35f), new(0.05f, height - 0.1f), new(0f, height) }, 8), new Vector3(0f, -h, 0f), pole),
            Shapes.Place(Shapes.BevelBox(new Vector3(0.06f, 0.06f, 0.9f), 0.01f), new Vector3(0f, h - 0.2f, -0.45f), pole),
            Shapes.Place(Shapes.BevelBox(new Vector3(0.3f, 0.12f, 0.5f), 0.03f), new Vector3(0f, h - 0.25f, -0.85f), pole),
            Shapes.Place(Shapes.BevelBox(new Vector3(0.24f, 0.03f, 0.42f), 0.005f), new Vector3(0f, h - 0.32f, -0.85f), new Color(1f, 0.9f, 0.6f)));
    }
}
