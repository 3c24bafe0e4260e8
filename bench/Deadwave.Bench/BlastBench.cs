using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Deadwave.Content;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Bench;

/// <summary>
/// Ten barrels in a row, a fuel can between each pair to carry the chain, set off from one end inside a crowd
/// of 40 zombies: the frames of the chain reaction (blasts, effects, pushes, physics) and the bytes they
/// allocate once the pools are warm. Barrels, cans and effects all come from the object pool.
/// </summary>
public static class BlastBench
{
    const int Barrels = 10, Zombies = 40;

    /// <summary>Arguments: [rounds, default 6, the first two unmeasured].</summary>
    public static void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int r) && r > 2 ? r : 6;
        using var e = new GameEngine(new EngineSettings { EchoLog = false, Seed = 7 });
        Layers.Register(e.Physics.Layers);
        var scene = e.Scenes.Active;
        var floor = scene.Create("Floor");
        floor.Layer = Layers.World;
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Add<BoxCollider>(b => b.Size = new Vector3(80f, 1f, 80f));
        var pool = scene.Create("ObjectPool").Add<ObjectPool>();
        var effects = scene.Create("Effects").Add<BlastEffects>(b => { b.explosionTemplate = new Template("Explosion", WorldTemplates.BuildExplosion); b.prewarm = 24; });
        var zombies = new List<NpcDamage>();
        var rand = new Random(7);
        for (int i = 0; i < Zombies; i++)
        {
            var z = scene.Create("Zombie" + i.ToString(CultureInfo.InvariantCulture));
            z.Layer = Layers.Npc;
            z.Add<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
            // Tough enough to stand through every round: the bench measures the blasts, not the bodies leaving.
            zombies.Add(z.Add<NpcDamage>(n => n.hitPoints = 1e9f));
        }
        int barrelSlot = pool.AddSlot(new Template("Barrel", WorldTemplates.BuildBarrel), Barrels);
        int canSlot = pool.AddSlot(new Template("FuelCan", WorldTemplates.BuildFuelCan), Barrels - 1);
        e.Step();

        var frameMs = new List<double>();
        var frameBytes = new List<long>();
        var chainMs = new List<double>();
        long spawnBytes = 0;
        int warmRounds = 2;
        var sw = new Stopwatch();
        for (int round = 0; round < rounds; round++)
        {
            // The crowd stands around the row, within reach of one barrel or two.
            for (int i = 0; i < Zombies; i++)
                zombies[i].Transform.Position = new Vector3(-1f + (i % 20) * 1.6f, 0f, i < 20 ? -2.2f - rand.NextSingle() : 2.2f + rand.NextSingle());
            ExplosiveProp? first = null;
            long spawnBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int b = 0; b < Barrels; b++)
            {
                var barrel = pool.Spawn(barrelSlot, new Vector3(b * 3f, 0.45f, 0f), Quaternion.Identity);
                var body = barrel.Get<RigidBody>()!;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                var x = barrel.Get<ExplosiveProp>()!;
                x.objectPoolIndex = barrelSlot;
                first ??= x;
                if (b == Barrels - 1) continue;
                var can = pool.Spawn(canSlot, new Vector3(b * 3f + 1.5f, 0.23f, 0f), Quaternion.Identity);
                can.Get<ExplosiveObject>()!.poolIndex = canSlot;
            }
            // Not part of the chain's figure: taking props out of the pool still gives each its physics body anew.
            if (round >= warmRounds) spawnBytes += GC.GetAllocatedBytesForCurrentThread() - spawnBefore;
            for (int i = 0; i < 30; i++) e.Step(); // settle

            first!.ApplyDamage(first.hitPoints);
            var chain = Stopwatch.StartNew();
            // Until every barrel and can is back in the pool and the last effect has cleared.
            int frames = 0;
            while (frames < 60 * 12 && (pool.FreeCount(barrelSlot) < Barrels || pool.FreeCount(canSlot) < Barrels - 1 || AnyEffectPlaying()))
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                e.Step();
                double ms = sw.Elapsed.TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
                if (round < warmRounds) continue;
                frameMs.Add(ms);
                frameBytes.Add(bytes);
            }
            chain.Stop();
            if (round >= warmRounds) chainMs.Add(chain.Elapsed.TotalMilliseconds);
            if (frames >= 60 * 12) Console.WriteLine($"round {round}: the chain did not finish in 12 s of game time");
        }

        int hurt = zombies.Count(z => z.hitPoints < 1e9f);
        frameMs.Sort();
        var bytesSorted = frameBytes.OrderBy(b => b).ToList();
        string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        Console.WriteLine($"chain of {Barrels} barrels and {Barrels - 1} fuel cans among {Zombies} zombies ({hurt} hurt), {rounds - warmRounds} measured rounds after {warmRounds} warm-up rounds, {frameMs.Count} frames");
        Console.WriteLine($"frame during the chain: median {F(frameMs[frameMs.Count / 2])} ms, p95 {F(frameMs[(int)(frameMs.Count * 0.95)])} ms, max {F(frameMs[^1])} ms");
        Console.WriteLine($"whole chain, set-off to last effect cleared: median {F(chainMs.Order().ElementAt(chainMs.Count / 2))} ms wall for {F(frameMs.Count / (double)chainMs.Count / 60.0)} s of game time");
        Console.WriteLine($"bytes allocated per frame: mean {F(frameBytes.Average())}, max {bytesSorted[^1]}, frames allocating {frameBytes.Count(b => b > 0)} of {frameBytes.Count} (goal 0)");
        Console.WriteLine($"bytes allocated taking the {2 * Barrels - 1} props out of the pool for a round: {spawnBytes / (rounds - warmRounds)}");
        int effectSlot = pool.SlotFor(effects.explosionTemplate!);
        Console.WriteLine($"pool: {pool.MadeCount(barrelSlot)} barrels, {pool.MadeCount(canSlot)} cans, {pool.MadeCount(effectSlot)} explosion effects made in all rounds");
    }

    static bool AnyEffectPlaying()
    {
        foreach (var fx in SceneObject.FindComponents<ExplosionEffect>()) if (fx.IsPlaying) return true;
        return false;
    }
}
