using System.Reflection;
using Jitter2;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Deadwave.Engine;

/// <summary>
/// Jitter bodies made ready for play. Jitter grows a body's contact set and connection list the first time the
/// body touches something, which in a level means an allocation whenever a walker first brushes a crate, minutes
/// into play. Sizing them when the body is made moves that to load time. The collections are not public, so they
/// are found by name once; a Jitter without them simply keeps its own growth.
/// </summary>
static class JitterBodies
{
    const int Contacts = 8, StaticContacts = 32, Connections = 4;

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, object> s_warmed = new();
    static readonly object s_warmedMark = new();

    static readonly FieldInfo? s_contacts = typeof(JBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
    static readonly FieldInfo? s_connections = typeof(JBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    /// <summary>A new body; level geometry (<paramref name="forStatic"/>) touches many bodies at once and gets more room.</summary>
    public static JBody Create(World world, bool forStatic = false)
    {
        // A world's first body warms it first; the menu a launch opens on has none and starts without paying.
        if (!s_warmed.TryGetValue(world, out _))
        {
            s_warmed.Add(world, s_warmedMark);
            Warm(world);
            FitPairTable(world);
        }
        var body = world.CreateRigidBody();
        if (s_contacts?.GetValue(body) is HashSet<Jitter2.Dynamics.Arbiter> contacts) contacts.EnsureCapacity(forStatic ? StaticContacts : Contacts);
        if (s_connections?.GetValue(body) is List<JBody> connections && connections.Capacity < Connections) connections.Capacity = Connections;
        return body;
    }

    /// <summary>
    /// Gives the world's own working collections (contact and island lists, the stack the sleep check fills,
    /// the arbiter table's shards) room for a busy level, so the first crowd to pile up does not grow them
    /// during play. Like the bodies' sets they are not public: every field of the world that can reserve
    /// capacity is asked to, and a Jitter that changes them simply keeps its own growth.
    /// </summary>
    public static void Reserve(World world, int capacity = WorldReserve)
    {
        foreach (var f in typeof(World).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var value = f.GetValue(world);
            if (value == null) continue;
            if (EnsureCapacity(value, capacity)) continue;
            // A sharded table: each shard takes its part.
            if (value.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(value) is Array shards)
                foreach (var shard in shards)
                    if (shard != null) EnsureCapacity(shard, Math.Max(16, capacity / shards.Length));
        }
    }

    const int WorldReserve = 1024;

    /// <summary>
    /// Jitter keeps its broadphase's candidate pairs in a table that it reads from end to end in every step, and
    /// starts that table at 16,384 slots (128 KB) however few pairs there are: reading it was over a quarter of a
    /// busy level's frame, for the few dozen pairs a level has. The table is rebuilt at <paramref name="slots"/>
    /// (a power of two) when its pairs fill under a quarter of that; Jitter grows it again by itself past half full.
    /// A Jitter without this table or its resize keeps its own size. Returns the table's size afterwards.
    /// </summary>
    public static int FitPairTable(World world, int slots = PairSlots)
    {
        var table = s_pairs?.GetValue(world.DynamicTree);
        var resize = table?.GetType().GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);
        var (size, count) = world.DynamicTree.HashSetInfo;
        if (resize == null || size == slots || count * 4 > slots || (slots & (slots - 1)) != 0) return size;
        resize.Invoke(table, [slots]);
        return world.DynamicTree.HashSetInfo.TotalSize;
    }

    // Room for 1,024 pairs before Jitter grows it: the busiest level here has a few hundred at most.
    const int PairSlots = 2048;

    static readonly FieldInfo? s_pairs = typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    static bool EnsureCapacity(object collection, int capacity)
    {
        var m = collection.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]);
        if (m == null) return false;
        m.Invoke(collection, [capacity]);
        return true;
    }

    /// <summary>
    /// Runs a throwaway pile of boxes in an empty world and takes it out again: Jitter keeps the contact objects
    /// and buffers it made for them, so a level's busiest moment reuses them instead of allocating, and the
    /// step's code is compiled before the first frame of play rather than during it.
    /// </summary>
    public static void Warm(World world, int boxes = 48)
    {
        if (world.RigidBodies.Count > 1) return; // only the world's own fixed body may be there
        var made = new List<JBody>(boxes + 1);
        var floor = Create(world, forStatic: true);
        floor.AddShape(new Jitter2.Collision.Shapes.BoxShape(20f, 1f, 20f));
        floor.Position = new Jitter2.LinearMath.JVector(0, -10000.5f, 0);
        floor.MotionType = Jitter2.Dynamics.MotionType.Static;
        made.Add(floor);
        for (int i = 0; i < boxes; i++)
        {
            var b = Create(world);
            b.AddShape(new Jitter2.Collision.Shapes.BoxShape(1f));
            // Columns of boxes resting on each other and on the floor: every box touches its neighbours.
            b.Position = new Jitter2.LinearMath.JVector(i % 4 * 0.98f, -9999.5f + i / 16 * 0.99f, i / 4 % 4 * 0.98f);
            made.Add(b);
        }
        for (int s = 0; s < 4; s++) world.Step(1f / 60f, false);
        foreach (var b in made) world.Remove(b);
    }
}
