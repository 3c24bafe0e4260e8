/*
 * Turns its object about its own Y axis, timed by Time.RealDelta rather than Time.Delta; at 40
 * degrees a second a full turn takes 9 seconds.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>Turns the gun on its stand.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 40f;

    protected override void OnFrame() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathUtil.Deg2Rad * Time.RealDelta);
}
