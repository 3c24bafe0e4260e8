using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Content;

/// <summary>Console commands for the world objects: scripts and tests set off explosives without aiming.</summary>
public static class WorldCommands
{
    public static void Register(GameEngine e)
    {
        e.Console.Register("explode", "explode TEXT", "sets off the nearest intact explosive whose name contains TEXT, as a fatal hit does", a =>
        {
            if (a.Length != 1) throw new ConsoleError("expects part of an explosive's name");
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
            best.ApplyDamage(Math.Max(best.hitPoints, 1f));
        });
    }
}
