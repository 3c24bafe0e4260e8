using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// World recenter: when the player walks far from the origin the whole scene shifts back so that positions
/// stay precise. The camera stops smoothing for a moment after a shift.
/// </summary>
public class WorldRecenter : Behaviour
{
    public float threshold = 2000f;
    /// <summary>Game time of the last shift.</summary>
    public float recenterTime = -10f;

    protected override void OnLateFrame()
    {
        var p = Transform.Position;
        if (new Vector2(p.X, p.Z).Length() < threshold) return;
        var shift = new Vector3(-p.X, 0f, -p.Z);
        foreach (var root in SceneObject.Scene!.Roots) root.Transform.Position += shift;
        recenterTime = (float)Time.GameTime;
    }
}
