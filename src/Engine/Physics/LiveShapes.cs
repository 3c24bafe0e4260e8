using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>
/// Exact tests against a mover's shapes at its live pose (its body waits parked, so Jitter's own pose for them is
/// not the one to use). The answers follow the same conventions as Jitter's tree queries, so a query cannot tell a
/// mover from a collider standing in the tree.
/// </summary>
internal static class LiveShapes
{
    /// <summary>Whether the ray from <paramref name="o"/> along unit <paramref name="d"/> meets the box within <paramref name="max"/>.</summary>
    internal static bool RayMeetsBox(in JBoundingBox box, in JVector o, in JVector d, float max)
    {
        float tMin = 0f, tMax = max;
        if (!Slab(o.X, d.X, box.Min.X, box.Max.X, ref tMin, ref tMax)) return false;
        if (!Slab(o.Y, d.Y, box.Min.Y, box.Max.Y, ref tMin, ref tMax)) return false;
        return Slab(o.Z, d.Z, box.Min.Z, box.Max.Z, ref tMin, ref tMax);
    }

    static bool Slab(float o, float d, float min, float max, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float inv = 1f / d;
        float t1 = (min - o) * inv, t2 = (max - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }

    internal static bool Overlaps(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>The nearest hit of a ray on the mover's shapes: distance along unit <paramref name="d"/> and world normal.</summary>
    internal static bool RayCast(Collider c, in JVector o, in JVector d, out JVector normal, out float lambda)
    {
        var inv = Quaternion.Conjugate(JConv.Q(c._liveRot));
        var lo = JConv.J(Vector3.Transform(JConv.V(o - c._livePos), inv));
        var ld = JConv.J(Vector3.Transform(JConv.V(d), inv));
        bool any = false;
        lambda = float.MaxValue;
        normal = default;
        var shapes = c._shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (!shapes[i].LocalRayCast(lo, ld, out var n, out float l) || l >= lambda) continue;
            lambda = l;
            normal = n;
            any = true;
        }
        if (any) normal = JConv.J(Vector3.Transform(JConv.V(normal), JConv.Q(c._liveRot)));
        return any;
    }

    /// <summary>
    /// The first contact of a shape moving from <paramref name="pos"/> along unit <paramref name="dir"/> with the
    /// mover, within <paramref name="max"/>: distance, the point on the mover and the normal as the tree's sweeps give it.
    /// </summary>
    internal static bool Sweep<T>(in T shape, in JQuaternion rot, in JVector pos, in JVector dir, float max, Collider c,
        out JVector pointOnMover, out JVector normal, out float lambda) where T : struct, ISupportMappable
    {
        bool any = false;
        lambda = float.MaxValue;
        pointOnMover = default;
        normal = default;
        var zero = JVector.Zero;
        var shapes = c._shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!NarrowPhase.Sweep(shape, s, rot, c._liveRot, pos, c._livePos, dir, zero, out _, out var pB, out var n, out float l)) continue;
            if (l < 0f || l > max || l >= lambda) continue;
            lambda = l;
            pointOnMover = pB;
            normal = n;
            any = true;
        }
        return any;
    }

    /// <summary>Whether a shape at <paramref name="pos"/> and the mover are within <paramref name="reach"/> of each other.</summary>
    internal static bool Within<T>(in T shape, in JVector pos, Collider c, float reach) where T : struct, ISupportMappable
    {
        var shapes = c._shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var rel = c._livePos - pos;
            bool separated = NarrowPhase.Distance(shape, shapes[i], c._liveRot, rel, out _, out _, out _, out float dist);
            if (!separated || dist <= reach) return true;
        }
        return false;
    }
}
