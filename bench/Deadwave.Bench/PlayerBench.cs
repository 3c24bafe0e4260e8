/*
 * Builds the test chapter in one seeded engine, sets dummies in an arc before the player and times
 * engine steps under four switch settings, so that differences between their medians give the cost
 * of each added part. Run prepares the scene once; its local functions Drive and Measure then
 * share that engine, gun and frame counter, with Drive setting aim and ammunition before each
 * step. Unrecorded passes come first, because a measurement taken cold would charge start-up work
 * to whichever setting ran first. Hitscan runs last, on the scene and player pose the measurements
 * leave behind.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Deadwave.Content;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Bench;

/// <summary>
/// The test chapter in play with the player firing continuously at 20 targets: the frame's cost with the
/// player's parts switched on one after another (kit, gun firing with its hits and effects, crosshair and HUD),
/// the bytes allocated per frame, and one hitscan shot against a bare engine ray cast on the same colliders.
/// </summary>
public static class PlayerBench
{
    const int Frames = 1800, Targets = 20;

    /// <summary>
    /// Formats with the invariant culture, so the decimal separator is a point on whichever machine
    /// runs it.
    /// </summary>
    static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);

    public static void Run(string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("deadwave-bench-player-").FullName;
        try
        {
            // Declared inside the try block, so the engine is disposed before the finally block
            // deletes the directory it was given.
            using var e = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = dir, Seed = 1 });
            e.Host.UrlOpener = _ => { };
            GameContent.Register(e);
            e.Scenes.LoadImmediately(0);
            e.StepSeconds(0.2f);
            // A refused command stops the run here, since the steps below would otherwise time
            // whatever scene was loaded before.
            if (!e.Console.Execute("level 0 0")) throw new InvalidOperationException("the test chapter did not load");
            e.StepSeconds(0.5f);
            e.Console.Execute("skip");
            e.StepSeconds(1f);

            var kit = PlayerKit.Find() ?? throw new InvalidOperationException("no player in the test chapter");
            // Twenty targets in an arc ahead that never fall, so every frame fires at something living.
            var root = e.Scenes.Active.Create("BenchTargets");
            var p0 = kit.Controller.Transform.Position;
            for (int i = 0; i < Targets; i++)
            {
                var t = ChapterScene.BuildDummy();
                t.Transform.SetParent(root.Transform, keepWorld: false);
                // Spaces the dummies 0.035 rad apart on a circle of radius 12 around the player: i
                // = 0 stands at -0.35 rad and i = 19 at 0.315 rad.
                float a = (i - Targets / 2f) * 0.035f;
                t.Transform.Position = p0 + new Vector3(MathF.Sin(a) * 12f, 0f, MathF.Cos(a) * 12f);
                t.Get<NpcDamage>()!.hitPoints = float.MaxValue;
            }
            e.Step();
            var gun = kit.Weapons.CurrentWeapon!;
            var hud = e.Scenes.FindComponents<PlayerHud>()[0].SceneObject;
            var crosshair = e.Scenes.FindByPath("ControlsCanvas/Controls/PlayerHud/CrossHair")!;

            // Aim sweeps across the arc; the trigger stays down with a gun that never runs dry.
            int frame = 0;
            // Must run before each step, as it refills the gun and moves the aim. The sweep's
            // amplitude is 20 * 0.0175 = 0.35 rad, the arc's half-width, so a change to the
            // dummies' spacing needs a matching change here. One sweep takes about 314 frames (2π
            // / 0.02), and the counter runs on from one Measure call to the next.
            void Drive(bool fire)
            {
                gun.ammo = gun.magazine;
                gun.reserve = gun.reserveMax;
                gun.automatic = true;
                float a = MathF.Sin(frame++ * 0.02f) * Targets * 0.0175f;
                kit.LookAt(p0 + new Vector3(MathF.Sin(a) * 12f, 1.2f, MathF.Cos(a) * 12f), 3f);
                if (fire) e.Input.Script.Hold("Fire", 0f);
            }

            (double Median, double P90, double Bytes) Measure(bool player, bool fire, bool crosshairOn)
            {
                // All three switches are set on every call, so a configuration does not depend on
                // which one ran before it.
                kit.Controller.SceneObject.SetActive(player);
                hud.SetActive(crosshairOn);
                crosshair.SetActive(crosshairOn);
                // These 120 frames are driven like the measured ones but not recorded, which keeps
                // the cost of switching parts on or off out of the figures.
                for (int i = 0; i < 120; i++) { Drive(fire); e.Step(); }
                var times = new double[Frames];
                long bytes = 0;
                for (int i = 0; i < Frames; i++)
                {
                    Drive(fire);
                    // Drive stays outside both readings, so only the step is charged. The counter
                    // covers this thread alone; allocations made on other threads do not show.
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    e.Step();
                    times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                }
                Array.Sort(times);
                // With 1800 sorted times the median is index 900 and p90 is index 1620. Bytes is a
                // mean, and dividing by a double keeps a rare allocation visible: 900 bytes over
                // the run reads as 0.5.
                return (times[Frames / 2], times[Frames * 9 / 10], bytes / (double)Frames);
            }

            // A first pass warms every path up (the JIT, the caches, the pools); the second is reported.
            for (int pass = 0; pass < 2; pass++)
            {
                Measure(player: false, fire: false, crosshairOn: false);
                Measure(player: true, fire: true, crosshairOn: true);
            }
            // Read after the warm-up passes, so their shots are left out; the difference does
            // include the 120 settling frames of each measurement.
            int shotsBefore = ShotTally.Current.shots;
            var bare = Measure(player: false, fire: false, crosshairOn: false);
            var walking = Measure(player: true, fire: false, crosshairOn: false);
            var firing = Measure(player: true, fire: true, crosshairOn: false);
            var all = Measure(player: true, fire: true, crosshairOn: true);
            int shots = ShotTally.Current.shots - shotsBefore;

            Console.WriteLine($"test chapter, {Targets} targets, {Frames} frames per configuration, median (p90) ms per frame, bytes allocated per frame:");
            Console.WriteLine($"  level without the player:        {F(bare.Median)} ({F(bare.P90)}), {bare.Bytes:0.0} B");
            Console.WriteLine($"  + player kit (look, walk, view): {F(walking.Median)} ({F(walking.P90)}), {walking.Bytes:0.0} B");
            Console.WriteLine($"  + gun firing, hits and effects:  {F(firing.Median)} ({F(firing.P90)}), {firing.Bytes:0.0} B");
            Console.WriteLine($"  + crosshair and HUD:             {F(all.Median)} ({F(all.P90)}), {all.Bytes:0.0} B");
            // Each cost is one median minus the median of the setting before it, so noise can turn
            // a very small cost negative.
            Console.WriteLine($"  cost: player {F(walking.Median - bare.Median)} ms, weapon and effects {F(firing.Median - walking.Median)} ms, crosshair and HUD {F(all.Median - firing.Median)} ms; {shots} shots fired");
            Console.WriteLine($"  bytes allocated per frame while firing with the HUD: {all.Bytes:0.0} (goal 0)");

            Hitscan(e, kit, gun);
        }
        finally
        {
            // A file still held open must not turn a finished run into a failure or hide an
            // exception already on its way out.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The gun's hitscan (spread direction and masked ray) against a plain engine ray cast from the same view.</summary>
    static void Hitscan(GameEngine e, PlayerKit kit, Weapon gun)
    {
        const int rays = 50_000;
        var view = kit.View;
        // The view is read once and the engine is not stepped below, so both loops cast from one
        // fixed pose against unmoving colliders.
        var origin = view.Position;
        var fwd = view.Forward;
        var right = view.Right;
        var up = view.Up;
        var rand = new Rand(5);
        float spread = gun.spread;
        var physics = e.Physics;
        var dirs = new Vector3[rays];
        // Scattering ahead of time keeps that work out of the bare loop's time. The same generator
        // then carries on into Shots, so the two loops use different directions drawn with the
        // same spread.
        for (int i = 0; i < rays; i++) dirs[i] = WeaponHits.Scatter(fwd, right, up, spread, rand);
        int Shots()
        {
            int hits = 0;
            for (int i = 0; i < rays; i++) if (WeaponHits.Hitscan(physics, origin, fwd, right, up, spread, gun.range, rand, out _, out _)) hits++;
            return hits;
        }
        int Bare()
        {
            int hits = 0;
            for (int i = 0; i < rays; i++) if (physics.Raycast(origin, dirs[i], out _, gun.range, WeaponHits.ShotMask)) hits++;
            return hits;
        }
        // An untimed call of each, so that first-call compilation does not land in round one.
        Shots(); Bare();
        double bestShot = double.MaxValue, bestBare = double.MaxValue;
        for (int round = 0; round < 9; round++)
        {
            var sw = Stopwatch.StartNew();
            Bare();
            // The fastest round is kept because interference from the rest of the machine can only
            // lengthen a round. Alternating the two loops exposes both to the same conditions.
            bestBare = Math.Min(bestBare, sw.Elapsed.TotalSeconds);
            sw.Restart();
            Shots();
            bestShot = Math.Min(bestShot, sw.Elapsed.TotalSeconds);
        }
        // Seconds per round become nanoseconds per ray: a round of 0.005 s over 50,000 rays is 100
        // ns.
        Console.WriteLine($"hitscan shot: {F(bestShot * 1e9 / rays)} ns, bare engine ray cast: {F(bestBare * 1e9 / rays)} ns; ratio {bestShot / bestBare:0.00} (goal at most 1.2), best of 9 rounds of {rays}");
    }
}

