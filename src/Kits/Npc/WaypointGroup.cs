using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>An ordered list of waypoints that NPCs patrol; its children, in order, unless set in code.</summary>
public sealed class WaypointGroup : Behaviour
{
    public List<Transform> wayPoints = new();

    protected override void OnCreate()
    {
        if (wayPoints.Count == 0)
            foreach (var c in Transform.Children) wayPoints.Add(c);
    }

    protected override void OnStart()
    {
        if (wayPoints.Count == 0) Log.Error($"waypoint group '{Transform.Path}' has no waypoints");
    }

    protected override void OnCopied() => wayPoints = new List<Transform>(wayPoints);

    public int IndexOf(Transform? point) => point == null ? -1 : wayPoints.IndexOf(point);
}
