/*
 * Keeps its object on a level circle around center, looking just above that point; at 4 degrees a
 * second a lap takes 90 seconds.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>The backdrop camera's slow circle around the horde.</summary>
public sealed class OrbitCamera : Behaviour
{
    public Vector3 center;
    public float radius = 9f, height = 2.4f, degreesPerSecond = 4f;
    float _angle = 200f;

    /// <summary>
    /// Puts the camera on the circle at once, without waiting for OnLateFrame.
    /// </summary>
    protected override void OnStart() => Place();

    protected override void OnLateFrame()
    {
        _angle += degreesPerSecond * Time.Delta;
        Place();
    }

    void Place()
    {
        float a = _angle * MathUtil.Deg2Rad;
        Transform.Position = center + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        Transform.LookAt(center + new Vector3(0f, 0.4f, 0f));
    }
}
