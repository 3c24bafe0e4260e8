using System.Numerics;

namespace Deadwave.Engine;

/// <summary>Whether a path reaches its goal.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the goal.</summary>
    Complete,
    /// <summary>The goal cannot be reached: the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: the start is off the walkable area or nothing is baked.</summary>
    Invalid,
}

/// <summary>A path: its corners from start to end and whether it reaches the goal.</summary>
public sealed class NavPath
{
    // Room for a long path from the start: paths are filled again and again, and growing one mid-fight is garbage.
    public List<Vector3> Corners { get; } = new(32);
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    public float Length
    {
        get
        {
            float l = 0f;
            for (int i = 1; i < Corners.Count; i++) l += Vector3.Distance(Corners[i - 1], Corners[i]);
            return l;
        }
    }

    public void Clear()
    {
        Corners.Clear();
        Status = NavPathStatus.Invalid;
    }
}
