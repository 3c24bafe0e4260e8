/*
 * Sends its agent to a random point, waits until it is close or has no path, then picks another;
 * SandboxStats reads Reached to tell which agents have arrived.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>Walks its agent from point to point, picking a new one on arrival.</summary>
public sealed class Wanderer : Behaviour
{
    public Vector3[] Points = Array.Empty<Vector3>();
    public int Reached;
    NavAgent _agent = null!;
    int _current = -1;

    protected override void OnStart()
    {
        _agent = Get<NavAgent>() ?? throw new InvalidOperationException($"'{Name}' needs a navigation agent to wander");
        if (Points.Length < 2) throw new InvalidOperationException($"'{Name}' needs at least two points to wander between");
        PickNext();
    }

    protected override void OnFrame()
    {
        if (_agent.PathPending) return;
        if (_agent.HasPath && _agent.RemainingDistance > _agent.StoppingDistance + 0.2f) return;
        // A destination that gave no valid path is replaced without counting as reached.
        if (_agent.HasPath || _agent.PathStatus != NavPathStatus.Invalid) Reached++;
        PickNext();
    }

    void PickNext()
    {
        int next;
        // Redraws until the point differs from the current one, which would never end with a
        // single point; OnStart's check rules that out.
        do next = Random.Range(0, Points.Length); while (next == _current);
        _current = next;
        _agent.SetDestination(Points[next]);
    }
}
