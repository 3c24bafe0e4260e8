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
    /// <summary>A point, for distance tests.</summary>
    internal struct PointShape : ISupportMappable
    {
        public readonly void SupportMap(in JVector direction, out JVector result) => result = JVector.Zero;
        public readonly void GetCenter(out JVector point) => point = JVector.Zero;
    }

    /// <summary>
    /// An upright capsule at <paramref name="centre"/> against a round mover: signed penetration (negative when apart)
    /// and the normal from the capsule toward the mover, as Jitter's collision test gives them.
    /// </summary>
    internal static void CapsuleRound(float radius, float halfLength, Vector3 centre, Collider c, out Vector3 normal, out float penetration)
    {
        var up = new Vector3(0f, halfLength, 0f);
        Nearest(centre - up, centre + up, c._segA, c._segB, out var p, out var q);
        var between = q - p;
        float dist = between.Length();
        if (dist > 1e-6f) normal = between / dist;
        else
        {
            // Axes crossing: push apart sideways, away from the mover's middle.
            var side = (c._segA + c._segB) * 0.5f - centre;
            side.Y = 0f;
            normal = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
        }
        penetration = radius + c._roundRadius - dist;
    }

    /// <summary>Notes whether the mover is a single sphere or capsule, which the closed-form tests below handle.</summary>
    internal static void Describe(Collider c)
    {
        c._round = false;
        if (c._shapes.Count != 1) return;
        RigidBodyShape s = c._shapes[0];
        var offset = Vector3.Zero;
        if (s is TransformedShape t)
        {
            if (t.OriginalShape is not RigidBodyShape inner || !IsIdentity(t.Transformation)) return;
            offset = JConv.V(t.Translation);
            s = inner;
        }
        switch (s)
        {
            case SphereShape sphere: c._roundRadius = sphere.Radius; c._roundHalf = 0f; break;
            case CapsuleShape capsule: c._roundRadius = capsule.Radius; c._roundHalf = capsule.Length * 0.5f; break;
            default: return;
        }
        c._roundOffset = offset;
        c._round = true;
    }

    internal static bool IsIdentity(in JMatrix m) =>
        m.M11 == 1f && m.M22 == 1f && m.M33 == 1f && m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f;

    /// <summary>The point of segment a–b nearest to p.</summary>
    internal static Vector3 Nearest(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
    }

    /// <summary>The nearest points of segments p1–q1 and p2–q2.</summary>
    internal static void Nearest(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-12f && e < 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a < 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e < 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// A ray against a round mover in closed form. As Jitter's ray casts do, a ray that starts inside hits at
    /// distance 0 with a zero normal.
    /// </summary>
    static bool RayRound(Collider c, Vector3 o, Vector3 d, out Vector3 normal, out float lambda) =>
        RaySegment(c._segA, c._segB, c._roundRadius, o, d, out normal, out lambda);

    /// <summary>
    /// A ray from <paramref name="o"/> along <paramref name="d"/> (any length: the hit is o + d × lambda) against the
    /// points within <paramref name="r"/> of segment a–b, in closed form. A ray that starts inside hits at 0 with a
    /// zero normal, as Jitter's ray casts do.
    /// </summary>
    internal static bool RaySegment(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 d, out Vector3 normal, out float lambda)
    {
        normal = Vector3.Zero;
        lambda = 0f;
        if (Vector3.DistanceSquared(Nearest(a, b, o), o) <= r * r) return true;
        float dd = Vector3.Dot(d, d);
        if (dd < 1e-24f) return false;
        var ba = b - a;
        var oa = o - a;
        float baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12f)
        {
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
            float qa = baba * dd - bard * bard, qb = baba * rdoa - baoa * bard, qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (qa > 1e-12f * dd && h >= 0f)
            {
                float t = (-qb - MathF.Sqrt(h)) / qa;
                float y = baoa + t * bard;
                if (t >= 0f && y > 0f && y < baba)
                {
                    lambda = t;
                    var p = o + d * t;
                    normal = Vector3.Normalize(p - (a + ba * (y / baba)));
                    return true;
                }
            }
        }
        // The end spheres (a sphere is a capsule whose ends meet).
        bool any = false;
        float best = float.MaxValue;
        for (int end = 0; end < 2; end++)
        {
            var centre = end == 0 ? a : b;
            var oc = o - centre;
            float hb = Vector3.Dot(d, oc), hc = Vector3.Dot(oc, oc) - r * r;
            float h = hb * hb - dd * hc;
            if (h < 0f) continue;
            float t = (-hb - MathF.Sqrt(h)) / dd;
            if (t < 0f || t >= best) continue;
            best = t;
            normal = Vector3.Normalize(o + d * t - centre);
            any = true;
        }
        if (any) lambda = best;
        return any;
    }

    /// <summary>The nearest hit of a ray on the mover's shapes: distance along unit <paramref name="d"/> and world normal.</summary>
    internal static bool RayCast(Collider c, in JVector o, in JVector d, out JVector normal, out float lambda)
    {
        if (c._round)
        {
            bool hit = RayRound(c, JConv.V(o), JConv.V(d), out var n, out lambda);
            normal = JConv.J(n);
            return hit;
        }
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

    /// <summary>Which movers a query or sweep may meet (a struct, so a sweep over the movers makes no delegate).</summary>
    internal interface IFilter
    {
        bool Accept(Collider c);
    }

    /// <summary>
    /// An upright shape swept from <paramref name="pos"/> along unit <paramref name="dir"/> against the movers: where
    /// one is met before <paramref name="lambda"/> (and before <paramref name="nearest"/>, when one is already
    /// known), it becomes the nearest. <paramref name="near"/> are the movers whose boxes, widened by the shape's
    /// half size, the sweep passes through.
    /// </summary>
    internal static void SweepMovers<TShape, TFilter>(List<Collider> movers, ReadOnlySpan<int> near, in TShape shape, float radius, float halfLength, in JVector pos, in JVector dir, TFilter filter,
        ref Collider? nearest, ref float lambda, ref JVector point, ref JVector normal)
        where TShape : struct, ISupportMappable where TFilter : struct, IFilter
    {
        var q = JQuaternion.Identity;
        foreach (int i in near)
        {
            var m = movers[i];
            if (!filter.Accept(m)) continue;
            JVector mp, mn;
            float ml;
            if (m._round && UprightCore(m, out var low, out var high))
            {
                if (!SweepUpright(radius, halfLength, JConv.V(pos), JConv.V(dir), lambda, low, high, m._roundRadius, out var p, out var n, out ml)) continue;
                (mp, mn) = (JConv.J(p), JConv.J(n));
            }
            else if (!Sweep(shape, q, pos, dir, lambda, m, out mp, out mn, out ml)) continue;
            if (nearest != null && ml >= lambda) continue;
            nearest = m;
            lambda = ml;
            point = mp;
            normal = mn;
        }
    }

    /// <summary>The ends of a round mover's core, lower first, when it stands upright (a sphere's core is a point).</summary>
    static bool UprightCore(Collider c, out Vector3 low, out Vector3 high)
    {
        var a = c._segA;
        var b = c._segB;
        (low, high) = a.Y <= b.Y ? (a, b) : (b, a);
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return dx * dx + dz * dz <= 1e-10f;
    }

    /// <summary>
    /// An upright capsule swept along unit <paramref name="d"/> against an upright round shape, in closed form: two
    /// upright cores touch within the sum of the radii exactly when the moving centre comes that near the still core
    /// lengthened by the moving one's half core. As Jitter's sweeps: the normal points from the moving shape to the
    /// still one, and a sweep that starts overlapping hits at 0 with a zero normal.
    /// </summary>
    internal static bool SweepUpright(float radius, float halfLength, Vector3 o, Vector3 d, float max, Vector3 low, Vector3 high, float otherRadius,
        out Vector3 pointOnOther, out Vector3 normal, out float lambda)
    {
        var reach = new Vector3(0f, halfLength, 0f);
        pointOnOther = o;
        if (!RaySegment(low - reach, high + reach, radius + otherRadius, o, d, out var outward, out lambda) || lambda > max)
        {
            normal = Vector3.Zero;
            return false;
        }
        normal = -outward;
        if (lambda > 0f)
        {
            var at = o + d * lambda;
            var onCore = Nearest(low, high, at);
            pointOnOther = onCore + outward * otherRadius;
        }
        return true;
    }

    /// <summary>Whether the point <paramref name="pos"/> is within <paramref name="reach"/> of the mover (touching or inside counts).</summary>
    internal static bool Within(in JVector pos, Collider c, float reach)
    {
        if (c._round)
        {
            var p = JConv.V(pos);
            return Vector3.Distance(Nearest(c._segA, c._segB, p), p) - c._roundRadius <= reach;
        }
        var point = default(PointShape);
        var rel = c._livePos - pos;
        var shapes = c._shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            bool separated = NarrowPhase.Distance(point, shapes[i], c._liveRot, rel, out _, out _, out _, out float dist);
            if (!separated || dist <= reach) return true;
        }
        return false;
    }
}
