using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Deadwave.Content;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Bench;

/// <summary>
/// Twenty soldiers (the game's riflemen and assaulters, built from their templates) fighting a player who
/// stands in the open across a yard of low walls with cover spots: they see him, pick cover, run to it, fire
/// bursts and reload. Measured per frame, once the fight is under way: the whole frame, the same frame with
/// the soldiers' state controllers switched off (bodies, animators and agents still running), and their
/// difference, which is what the state machines, cover lookups and ray casts cost together with the path
/// searches and walking they cause; and the bytes allocated.
/// Tracers, bullet holes and sparks are left out unless "--effects" is given (spawning objects is the templates'
/// cost, not the squad's), and so are the shot sounds unless "--sound" is given.
/// </summary>
public static class SquadBench
{
    const int Soldiers = 20, WarmFrames = 600, Frames = 1200;

    public static void Run(string[] args)
    {
        var withAi = Measure(args, thinking: true, out long bytes, out int allocFrames, out int shots, out int inCover);
        var without = Measure(args, thinking: false, out long idleBytes, out int idleAllocFrames, out int idleShots, out _);
        string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        Console.WriteLine($"{Soldiers} soldiers against one player, {Frames} frames measured after {WarmFrames} warm-up frames (1/60 s each)");
        Console.WriteLine($"frame with the soldiers thinking: median {F(Median(withAi))} ms, p95 {F(P95(withAi))} ms");
        Console.WriteLine($"frame with their state controllers off: median {F(Median(without))} ms, p95 {F(P95(without))} ms");
        Console.WriteLine($"state machines, cover lookups and ray casts, with the paths and walking they cause: median {F(Median(withAi) - Median(without))} ms a frame (goal 0.5)");
        Console.WriteLine($"bytes allocated per frame with the soldiers thinking: mean {F(bytes / (double)Frames)}, frames allocating {allocFrames} of {Frames} (goal 0)");
        Console.WriteLine($"bytes allocated per frame with their state controllers off: mean {F(idleBytes / (double)Frames)}, frames allocating {idleAllocFrames} of {Frames}");
        Console.WriteLine($"during the measured frames: {shots} shots fired, {inCover} soldiers holding cover at the end ({idleShots} shots with the controllers off)");
    }

    static double Median(List<double> v) => v[v.Count / 2];
    static double P95(List<double> v) => v[(int)(v.Count * 0.95)];

    static List<double> Measure(string[] args, bool thinking, out long bytes, out int allocFrames, out int shots, out int inCover)
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, Seed = 11 });
        Layers.Register(e.Physics.Layers);
        e.Log.MinimumLevel = LogLevel.Info;
        var scene = e.Scenes.Active;
        var floor = scene.Create("Floor");
        floor.Layer = Layers.World;
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Add<BoxCollider>(b => b.Size = new Vector3(80f, 1f, 80f));
        // Three rows of low walls, each with spots on both faces.
        for (int row = 0; row < 3; row++)
            for (int k = 0; k < 6; k++)
            {
                var w = scene.Create("Wall");
                w.Layer = Layers.World;
                w.Transform.Position = new Vector3(-15f + k * 6f, 0.55f, row * 6f);
                w.Add<BoxCollider>(b => b.Size = new Vector3(3f, 1.1f, 0.6f));
                foreach (float side in new[] { -1f, 1f })
                    foreach (float dx in new[] { -0.8f, 0.8f })
                    {
                        var p = new SceneObject("Spot", w.Transform);
                        p.Transform.Position = new Vector3(w.Transform.Position.X + dx, 0f, w.Transform.Position.Z + side * 1.05f);
                        p.Add<CoverPoint>();
                    }
            }
        e.Navigation.Bake(new NavBakeSettings { LayerMask = Layers.Mask(Layers.World) }, new Aabb(new Vector3(-30f, -1f, -30f), new Vector3(30f, 4f, 30f)));
        var graphs = SoldierGraphSet.Current;
        scene.Create("CoverLookup").Add<CoverLookup>(c => c.graphs = graphs.All);

        // As in a level, where the player's rig brings one: the shots' effects come from it.
        scene.Create("ObjectPool").Add<ObjectPool>();
        var player = scene.Create("Player");
        player.Layer = Layers.Player;
        player.Transform.Position = new Vector3(0f, 0f, -14f);
        player.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        player.Add<SimplePlayerHealth>(h => h.health = 1e12f);

        var soldiers = new List<StateController>();
        for (int i = 0; i < Soldiers; i++)
        {
            var t = i % 3 == 1 ? SoldierTemplates.Assaulter : SoldierTemplates.Rifleman;
            var s = t.Spawn(new Vector3(-16f + (i % 10) * 3.5f, 0f, 16f + (i / 10) * 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
            var c = s.Get<StateController>()!;
            c.aimTarget = player.Transform;
            for (int k = 0; k < 3; k++) c.patrolWayPoints[k] = player.Transform;
            c.Enabled = thinking;
            soldiers.Add(c);
        }
        foreach (var g in graphs.All)
        {
            if (!args.Contains("--effects"))
            {
                g.classStats.shot = null;
                g.classStats.bulletHole = null;
                g.classStats.sparks = null;
            }
            // Silent: each sound played writes the engine's played-sound log (a path text), which is not the squad's cost.
            if (!args.Contains("--sound")) { g.classStats.shotSound = null; g.classStats.reloadSound = null; }
        }
        e.Step();
        e.Step();
        // Disabling a controller is not enough: a grounded soldier's health switches it back on every frame, and
        // it starts in its first state. A halted one (once started) has no state, so it neither senses nor acts.
        if (!thinking) foreach (var c in soldiers) c.Halt();
        for (int i = 2; i < WarmFrames; i++) e.Step();

        var ms = new List<double>(Frames);
        bytes = 0;
        allocFrames = 0;
        var last = soldiers.Select(c => c.bullets).ToArray();
        shots = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            e.Step();
            ms.Add(sw.Elapsed.TotalMilliseconds);
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += b;
            if (b > 0) allocFrames++;
            for (int k = 0; k < soldiers.Count; k++)
            {
                if (soldiers[k].bullets < last[k]) shots += last[k] - soldiers[k].bullets;
                last[k] = soldiers[k].bullets;
            }
        }
        ms.Sort();
        inCover = soldiers.Count(c => c.HasCover && c.currentState?.name == "Cover");
        return ms;
    }
}
