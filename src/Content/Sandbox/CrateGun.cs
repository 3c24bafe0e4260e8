/*
 * Gathers the rigid bodies whose names start with "Crate" once at start, then on a repeating timer
 * aims a ray at the next one, pushes the body it hits and tallies shots in Stats, which must be
 * set before the first shot.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>A fixed gun: every interval it fires a ray at the next crate and knocks the crate it hits.</summary>
public sealed class CrateGun : Behaviour
{
    public SandboxStats Stats = null!;
    public float Interval = 1.5f;
    public float Impulse = 120f;
    readonly List<RigidBody> _targets = new();
    int _next;

    protected override void OnStart()
    {
        foreach (var rb in SceneObject.FindComponents<RigidBody>())
            if (rb.SceneObject.Name.StartsWith("Crate", StringComparison.Ordinal)) _targets.Add(rb);
        CallRepeating(nameof(Fire), Interval, Interval);
    }

    void Fire()
    {
        if (_targets.Count == 0) return;
        var target = _targets[_next++ % _targets.Count];
        // The index has already moved on, so a destroyed crate uses up its turn without counting
        // as a shot.
        if (target.IsDestroyed) return;
        var from = Transform.Position;
        var dir = target.Position - from;
        Stats.ShotsFired++;
        if (!Engine.Physics.Raycast(from, dir, out var hit, 100f, Layers.DefaultRaycast)) return;
        // The body hit need not be the target: one standing in the way takes the push and counts
        // as the hit.
        if (hit.RigidBody is not { } body || body.IsKinematic) return;
        Stats.ShotsHit++;
        body.AddForce(Vector3.Normalize(dir) * Impulse, ForceMode.Impulse);
    }
}
