using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>A shape moved off its object's origin; a ray is moved into the inner shape's frame and asked there.</summary>
internal sealed class OffsetShape : TransformedShape
{
    public OffsetShape(RigidBodyShape inner, JVector translation) : base(inner, translation) { }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (OriginalShape is not RigidBodyShape inner) return base.LocalRayCast(origin, direction, out normal, out lambda);
        var m = Transformation;
        // The inner frame: rotate back by the transpose (the offsets here are rigid turns, never scales).
        JVector.TransposedTransform(origin - Translation, m, out var o);
        JVector.TransposedTransform(direction, m, out var d);
        bool hit = inner.LocalRayCast(o, d, out var n, out lambda);
        JVector.Transform(n, m, out normal);
        return hit;
    }
}
