using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

// Jitter answers a ray on a capsule or on an offset shape with its general iterative test; sight lines and shots
// cross the player's capsule and offset level pieces many times a frame, so these two answer in closed form and
// leave everything else (contacts, sweeps, bounds) to Jitter.
/// <summary>A capsule along its local Y axis whose ray casts are solved in closed form.</summary>
internal sealed class RayCapsuleShape : CapsuleShape
{
    public RayCapsuleShape(float radius, float length) : base(radius, length) { }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var half = new Vector3(0f, Length * 0.5f, 0f);
        bool hit = LiveShapes.RaySegment(-half, half, Radius, JConv.V(origin), JConv.V(direction), out var n, out lambda);
        normal = JConv.J(n);
        return hit;
    }
}
