using System.Globalization;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>The sandbox's figures, printed by the "sandbox-stats" console command.</summary>
public sealed class SandboxStats : Component
{
    public int ShotsFired;
    public int ShotsHit;
    public int GateEnters;
    public int GateExits;

    /// <summary>One line of figures: crates at rest, agents that reached a point, gate counts, shots.</summary>
    public string Report()
    {
        int crates = 0, resting = 0, agents = 0, arrived = 0;
        foreach (var rb in SceneObject.FindComponents<RigidBody>())
        {
            if (!rb.SceneObject.Name.StartsWith("Crate", StringComparison.Ordinal)) continue;
            crates++;
            if (rb.IsSleeping || rb.Velocity.Length() < 0.05f) resting++;
        }
        foreach (var w in SceneObject.FindComponents<Wanderer>())
        {
            agents++;
            if (w.Reached > 0) arrived++;
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"sandbox: crates at rest {resting}/{crates}, agents arrived {arrived}/{agents}, gate enter {GateEnters} exit {GateExits}, shots fired {ShotsFired} hit {ShotsHit}");
    }
}
