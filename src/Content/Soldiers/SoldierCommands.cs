/*
 * Reports on the living soldiers and can kill a number of them. Each entry point asks
 * SoldierHealth.Living() afresh, so no list is kept between calls. The console command prints one
 * Describe line per soldier and then a total, while Kill and AddFigures are called straight from
 * code.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>The soldiers' console command and summary figure.</summary>
public static class SoldierCommands
{
    public static void Register(GameEngine e)
    {
        e.Console.Register("soldiers", "soldiers", "lists each living soldier: its state, what it aims at and its cover", _ =>
        {
            var living = SoldierHealth.Living();
            if (living.Count == 0) { e.Log.Info("no soldiers alive"); return; }
            foreach (var s in living) e.Log.Info(Describe(s));
            e.Log.Info($"{living.Count} soldiers alive");
        });
    }

    /// <summary>
    /// The invariant culture keeps the decimal point, so commas only part the coordinates, as in
    /// (1.5, 0.0, -3.0).
    /// </summary>
    static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})");

    public static string Describe(SoldierHealth s)
    {
        var c = s.SceneObject.Get<StateController>();
        var b = new StringBuilder();
        b.Append(s.Name).Append(" at ").Append(V(s.Transform.Position));
        b.Append(" health ").Append(MathF.Round(s.health).ToString(CultureInfo.InvariantCulture));
        // Everything after this reads the controller, so a soldier without one gets a line that
        // ends at its health.
        if (c == null) return b.Append(" (no state controller)").ToString();
        b.Append(" state ").Append(c.currentState?.name ?? "none");
        // The position is personalTarget, not the aim target's own, so it is printed even after
        // "none".
        b.Append(" target ").Append(c.aimTarget != null ? c.aimTarget.SceneObject.Name : "none").Append(' ').Append(V(c.personalTarget));
        b.Append(c.targetInSight ? " in sight" : " unseen");
        b.Append(" cover ").Append(c.HasCover ? V(c.CoverSpot) : "none");
        b.Append(" bullets ").Append(c.bullets.ToString(CultureInfo.InvariantCulture));
        if (c.reloading) b.Append(" reloading");
        return b.ToString();
    }

    /// <summary>Kills up to <paramref name="n"/> living soldiers through their own damage routine; the number killed.</summary>
    public static int Kill(int n, bool head)
    {
        int killed = 0;
        foreach (var s in SoldierHealth.Living())
        {
            if (killed >= n) break;
            if (head)
            {
                s.headShot = true;
                GameEvents.Of(GameEngine.Current).ReportHeadShot();
            }
            // The damage covers all remaining health: 120 health takes 120 to the body or 500 to
            // the head.
            s.TakeDamage(s.Transform.Position, Vector3.Zero, 0f, head ? Math.Max(500f, s.health) : s.health, null, null);
            killed++;
        }
        return killed;
    }

    public static void AddFigures(Dictionary<string, object?> d)
    {
        // With no game controller the key is left out, which differs from a count of 0.
        if (GameController.Instance == null) return;
        int soldiers = SoldierHealth.Living().Count;
        d["soldiers"] = soldiers;
    }
}
