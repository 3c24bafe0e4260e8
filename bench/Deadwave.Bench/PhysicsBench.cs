/*
 * Measures two separate things, each in its own engine. RayCasts fills an engine scene and a plain
 * Jitter2 world with matching colliders, sends the same rays through both and prints the cost per
 * ray and their ratio. Step drops a grid of crates on a floor and compares the frame times of the
 * early, falling phase with those of the late, settled one. Both use fixed input, so runs can be
 * compared with each other.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Deadwave.Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using RigidBody = Deadwave.Engine.RigidBody;

namespace Deadwave.Bench;

/// <summary>
/// Engine ray casts against a bare Jitter2 ray cast on the same world of 2,000 colliders (goal: at most 1.5x),
/// and one physics step with 200 bodies settling on a floor.
/// </summary>
public static class PhysicsBench
{
    const int Colliders = 2000;
    /// <summary>
    /// Each timed pass casts this many rays, and the printed nanoseconds per ray divide by it.
    /// </summary>
    const int Rays = 20_000;

    public static void Run(string[] args)
    {
        RayCasts();
        Step();
    }

    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static void RayCasts()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false });
        var rand = new Random(7);
        var scene = e.Scenes.Active;
        // The same 2,000 colliders go into the engine's scene and into a bare Jitter2 world.
        using var bare = new World();
        for (int i = 0; i < Colliders; i++)
        {
            // Every third collider goes on the Npc layer, 667 of the 2,000, so the masked pass has
            // 1,333 it can hit.
            var o = new SceneObject("C" + i) { Layer = i % 3 == 0 ? Layers.Npc : Layers.World };
            o.Transform.Position = new Vector3(rand.NextSingle() * 200 - 100, rand.NextSingle() * 10, rand.NextSingle() * 200 - 100);
            o.Transform.EulerAngles = new Vector3(0, rand.NextSingle() * 360, 0);
            var body = bare.CreateRigidBody();
            if (i % 2 == 0)
            {
                // The size is drawn once and given to both worlds; a second draw would make them
                // differ and shift all later numbers.
                float size = 0.5f + rand.NextSingle() * 3;
                o.Add<BoxCollider>(b => b.Size = new Vector3(size));
                // Preserve leaves mass and inertia as they are, which is enough for a body that is
                // made static below.
                body.AddShape(new BoxShape(size), MassInertiaUpdateMode.Preserve);
            }
            else
            {
                float r = 0.3f + rand.NextSingle() * 1.5f;
                o.Add<SphereCollider>(s => s.Radius = r);
                body.AddShape(new SphereShape(r), MassInertiaUpdateMode.Preserve);
            }
            body.MotionType = MotionType.Static;
            // Position and rotation are read back from the engine's transform, so the bare body
            // gets the same pose without repeating the Euler conversion.
            var q = o.Transform.Rotation;
            body.Position = new JVector(o.Transform.Position.X, o.Transform.Position.Y, o.Transform.Position.Z);
            body.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
            scene.Add(o);
        }
        e.Step();
        // The false keeps this step on the calling thread.
        bare.Step(1f / 60f, false);
        var origins = new Vector3[Rays];
        var dirs = new Vector3[Rays];
        for (int i = 0; i < Rays; i++)
        {
            origins[i] = new Vector3(rand.NextSingle() * 200 - 100, rand.NextSingle() * 10, rand.NextSingle() * 200 - 100);
            // Scaling y by 0.2 keeps most rays fairly level, so they run through the 10 m high
            // field instead of leaving it early. Unit length makes the range of 60 mean metres in
            // both worlds.
            dirs[i] = Vector3.Normalize(new Vector3(rand.NextSingle() * 2 - 1, (rand.NextSingle() * 2 - 1) * 0.2f, rand.NextSingle() * 2 - 1));
        }
        var tree = bare.DynamicTree;
        // Converting the rays beforehand keeps that cost out of the bare timing.
        var jo = origins.Select(v => new JVector(v.X, v.Y, v.Z)).ToArray();
        var jd = dirs.Select(v => new JVector(v.X, v.Y, v.Z)).ToArray();
        const float range = 60f;

        int EngineAll()
        {
            int hits = 0;
            for (int i = 0; i < Rays; i++) if (e.Physics.Raycast(origins[i], dirs[i], out _, range)) hits++;
            return hits;
        }
        int EngineMasked()
        {
            int hits = 0;
            // A mask with a single bit set, the one at the World layer's index.
            int mask = 1 << Layers.World;
            for (int i = 0; i < Rays; i++) if (e.Physics.Raycast(origins[i], dirs[i], out _, range, mask)) hits++;
            return hits;
        }
        int Bare()
        {
            int hits = 0;
            for (int i = 0; i < Rays; i++) if (tree.RayCast(jo[i], jd[i], range, null, null, out _, out _, out _)) hits++;
            return hits;
        }

        // This untimed pass warms up all three loops and gives the hit counts. The engine and bare
        // counts show whether both worlds answer alike, without which the ratio would mean little.
        int hEngine = EngineAll(), hBare = Bare(), hMasked = EngineMasked();
        double bestEngine = double.MaxValue, bestBare = double.MaxValue, bestMasked = double.MaxValue;
        long allocated = 0;
        // The best of seven rounds is kept, as outside disturbance only adds time. Running all
        // three in each round exposes them to the same conditions.
        for (int round = 0; round < 7; round++)
        {
            bestBare = Math.Min(bestBare, Time(Bare));
            long before = GC.GetAllocatedBytesForCurrentThread();
            bestEngine = Math.Min(bestEngine, Time(EngineAll));
            // Overwritten each round, so the last one is printed. It includes the delegate and
            // Stopwatch made for the timing call, so a small total need not come from the rays.
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            bestMasked = Math.Min(bestMasked, Time(EngineMasked));
        }
        Console.WriteLine($"ray casts: {Colliders} colliders, {Rays} rays of {range} m; hits engine {hEngine}, bare {hBare}, engine with a layer mask {hMasked}");
        Console.WriteLine($"bare Jitter2 ray cast: {F(bestBare * 1e9 / Rays)} ns per ray");
        Console.WriteLine($"engine ray cast (all layers): {F(bestEngine * 1e9 / Rays)} ns per ray");
        Console.WriteLine($"engine ray cast (one layer): {F(bestMasked * 1e9 / Rays)} ns per ray");
        Console.WriteLine($"ratio engine / bare: {F(bestEngine / bestBare)} (goal at most 1.5)");
        Console.WriteLine($"engine ray cast allocation: {allocated} bytes for {Rays} rays");
    }

    /// <summary>
    /// Returns seconds, which the callers' output turns into nanoseconds: 0.002 s for 20,000 rays
    /// is 100 ns each. The hit count is dropped here.
    /// </summary>
    static double Time(Func<int> f)
    {
        var sw = Stopwatch.StartNew();
        f();
        return sw.Elapsed.TotalSeconds;
    }

    static void Step()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false });
        var scene = e.Scenes.Active;
        var floor = new SceneObject("Floor") { Layer = Layers.World };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>(b => b.Size = new Vector3(60, 1, 60));
        scene.Add(floor);
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("Crate" + i);
            // Two layers of ten by ten crates. Crate 137 sits at x = 2.4, y = 1.9, z = -2.4. With
            // edges of 0.8 m they start 0.4 m apart sideways, 0.4 m above the floor and 0.3 m
            // between layers, so none touch at first.
            o.Transform.Position = new Vector3((i % 10) * 1.2f - 6, 0.5f + (i / 100) * 1.1f + 0.3f, ((i / 10) % 10) * 1.2f - 6);
            o.Add<BoxCollider>(b => b.Size = new Vector3(0.8f));
            o.Add<RigidBody>(r => r.Mass = 10f);
            scene.Add(o);
        }
        float dt = 1f / 60f;
        var times = new List<double>();
        var sw = new Stopwatch();
        // One frame of 1/60 s takes exactly one physics step; nothing else in this scene has work to do.
        for (int i = 0; i < 600; i++)
        {
            sw.Restart();
            e.Step(dt);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        // times stays in frame order, as Order builds a new sequence. The first 120 frames are
        // seconds 0 to 2, and skipping 480 leaves the last two of the ten.
        var falling = times.Take(120).Order().ToList();
        var settled = times.Skip(480).Order().ToList();
        int awake = 0;
        // Read after the last step, so it tells how many bodies still cost time in the settled
        // phase.
        foreach (var rb in SceneObject.FindComponents<RigidBody>()) if (!rb.IsSleeping) awake++;
        Console.WriteLine($"physics frame (one step), 200 bodies, first 2 s (falling, touching): median {F(falling[falling.Count / 2])} ms, max {F(falling[^1])} ms");
        Console.WriteLine($"physics frame (one step), 200 bodies, after 8 s: median {F(settled[settled.Count / 2])} ms; {awake} bodies still awake");
    }
}
