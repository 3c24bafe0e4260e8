/*
 * Adds two console commands to the engine passed to Register. One deals damage to an explosive
 * prop chosen by name and by distance from the main camera; the other projects living zombies and
 * soldiers into window pixels and logs them. Both search the scene at the moment they are run, so
 * no state is kept between calls, and both turn down wrong arguments by throwing ConsoleError.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>Console commands for the world objects: scripts and tests set off explosives without aiming.</summary>
public static class WorldCommands
{
    public static void Register(GameEngine e)
    {
        e.Console.Register("explode", "explode TEXT", "sets off the nearest intact explosive whose name contains TEXT, as a fatal hit does", a =>
        {
            if (a.Length != 1) throw new ConsoleError("expects part of an explosive's name");
            // Without a main camera, distances are measured from the world origin, so the command
            // still picks something.
            var from = Camera.Main?.Transform.Position ?? Vector3.Zero;
            ExplosiveProp? best = null;
            float bestDistance = float.MaxValue;
            foreach (var x in SceneObject.FindComponents<ExplosiveProp>())
            {
                if (x.detonated || !x.Name.Contains(a[0], StringComparison.OrdinalIgnoreCase)) continue;
                float d = Vector3.Distance(from, x.Transform.Position);
                if (d < bestDistance) { best = x; bestDistance = d; }
            }
            if (best == null) throw new ConsoleError($"no intact explosive in play is named like \"{a[0]}\"");
            e.Log.Info($"setting off '{best.Transform.Path}'");
            // Damage equal to the remaining hit points uses them up; the floor of 1 keeps the
            // amount positive for a prop whose hitPoints are 0 or less.
            best.ApplyDamage(Math.Max(best.hitPoints, 1f));
        });
        e.Console.Register("silhouettes", "silhouettes", "lists each living enemy in view: its distance and its feet and head in window pixels (for measuring how it stands out)", a =>
        {
            if (a.Length != 0) throw new ConsoleError("takes no arguments");
            var cam = Camera.Main ?? throw new ConsoleError("no main camera");
            float w = e.ScreenSize.Width, h = e.ScreenSize.Height;
            var vp = CameraMath.ViewProjection(cam, w / h);
            int shown = 0;
            void One(string kind, Transform t)
            {
                var feet = t.Position;
                // The head is taken as 1.8 m above the feet, whatever the enemy's scale or pose.
                var head = feet + new Vector3(0f, 1.8f, 0f);
                if (!CameraMath.WorldToViewport(vp, feet, 0, 0, w, h, out var f) || !CameraMath.WorldToViewport(vp, head, 0, 0, w, h, out var top)) return;
                // The feet must lie within the width, the head not above row 0 and the feet not
                // below the last row; the head's X is not tested.
                if (f.X < 0 || f.X >= w || top.Y < 0 || f.Y >= h) return;
                float d = Vector3.Distance(cam.Transform.Position, feet);
                e.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"silhouette {kind} {d:F1} m: feet {f.X:F0} {f.Y:F0} head {top.X:F0} {top.Y:F0}"));
                shown++;
            }
            foreach (var n in NpcDamage.Living()) One("zombie", n.Transform);
            foreach (var s in SoldierHealth.Living()) One("soldier", s.Transform);
            e.Log.Info($"{shown} enemies in view");
        });
    }
}
