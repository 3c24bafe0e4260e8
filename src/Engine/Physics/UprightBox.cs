using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>
/// The character mover's upright capsule against a box that stands upright in the tree (turned about the vertical
/// only: floors, walls, steps and most props), answered in closed form. In the box's own frame the capsule's axis
/// stays vertical, so the two are a pair of axis-aligned boxes (the capsule's core is a vertical segment) rounded
/// by the capsule's radius. Answers follow Jitter's conventions: the normal points from the capsule toward the
/// box, a penetration is negative when apart, and a sweep that starts overlapping hits at 0 with a zero normal.
/// Anything else (a tilted ramp, a mesh, a hull) is left to Jitter's general tests.
/// </summary>
internal static class UprightBox
{
    internal readonly struct Box(Vector3 centre, Quaternion turn, Vector3 half)
    {
        public readonly Vector3 Centre = centre;
        public readonly Quaternion Turn = turn;
        public readonly Vector3 Half = half;

        public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Centre, Quaternion.Conjugate(Turn));
        public Vector3 DirToLocal(Vector3 dir) => Vector3.Transform(dir, Quaternion.Conjugate(Turn));
        public Vector3 ToWorld(Vector3 local) => Centre + Vector3.Transform(local, Turn);
        public Vector3 DirToWorld(Vector3 dir) => Vector3.Transform(dir, Turn);
    }

    /// <summary>The shape as an upright box at its body's pose; false for any other shape or a tilted box.</summary>
    internal static bool Of(RigidBodyShape shape, out Box box)
    {
        box = default;
        var body = shape.RigidBody;
        if (body == null) return false;
        var offset = Vector3.Zero;
        RigidBodyShape inner = shape;
        if (shape is OffsetShape o)
        {
            if (o.OriginalShape is not BoxShape b || !LiveShapes.IsIdentity(o.Transformation)) return false;
            offset = JConv.V(o.Translation);
            inner = b;
        }
        if (inner is not BoxShape boxShape) return false;
        var q = JConv.Q(body.Orientation);
        // A turn about Y alone has no X or Z part; 1e-6 tilts a 50 m floor's edge by well under a millimetre.
        if (MathF.Abs(q.X) > 1e-6f || MathF.Abs(q.Z) > 1e-6f) return false;
        box = new Box(JConv.V(body.Position) + Vector3.Transform(offset, q), q, JConv.V(boxShape.Size) * 0.5f);
        return true;
    }

    /// <summary>
    /// Penetration of the capsule (centre, radius, half its core's length) into the box and the normal from the
    /// capsule toward the box; negative penetration is the gap between them.
    /// </summary>
    internal static void Collide(in Box box, Vector3 centre, float radius, float halfLength, out Vector3 normal, out float penetration)
    {
        var p = box.ToLocal(centre);
        var h = box.Half;
        float gx = MathF.Abs(p.X) - h.X, gy = MathF.Abs(p.Y) - h.Y - halfLength, gz = MathF.Abs(p.Z) - h.Z;
        if (gx > 0f || gy > 0f || gz > 0f)
        {
            // The core is outside: the nearest points of the core and the box decide.
            var gap = new Vector3(gx > 0f ? MathF.CopySign(gx, p.X) : 0f, gy > 0f ? MathF.CopySign(gy, p.Y) : 0f, gz > 0f ? MathF.CopySign(gz, p.Z) : 0f);
            float d = gap.Length();
            penetration = radius - d;
            normal = box.DirToWorld(-gap / d);
            return;
        }
        // The core reaches into the box: out through the nearest face.
        float px = h.X + radius - MathF.Abs(p.X), py = h.Y + halfLength + radius - MathF.Abs(p.Y), pz = h.Z + radius - MathF.Abs(p.Z);
        Vector3 local;
        if (px <= py && px <= pz) { penetration = px; local = new Vector3(-MathF.CopySign(1f, p.X), 0f, 0f); }
        else if (py <= pz) { penetration = py; local = new Vector3(0f, -MathF.CopySign(1f, p.Y), 0f); }
        else { penetration = pz; local = new Vector3(0f, 0f, -MathF.CopySign(1f, p.Z)); }
        normal = box.DirToWorld(local);
    }

    /// <summary>
    /// The capsule moved from <paramref name="centre"/> along unit <paramref name="dir"/>: the distance at which it
    /// first touches the box (within <paramref name="maxDistance"/>), the normal from the capsule toward the box, and
    /// the touched point on the box.
    /// </summary>
    internal static bool Sweep(in Box box, Vector3 centre, float radius, float halfLength, Vector3 dir, float maxDistance,
        out float distance, out Vector3 normal, out Vector3 point)
    {
        var p = box.ToLocal(centre);
        var d = box.DirToLocal(dir);
        // The box grown by the core: the capsule's centre meets it within the radius exactly when the capsule meets the box.
        var g = box.Half + new Vector3(0f, halfLength, 0f);
        normal = Vector3.Zero;
        point = centre;
        distance = 0f;
        var nearest = Vector3.Clamp(p, -g, g);
        if (Vector3.DistanceSquared(nearest, p) <= radius * radius) return true;

        // The grown box rounded by the radius is three boxes, each thickened along one axis, and the capsules
        // around its twelve edges: the centre's path enters it where it first enters one of those.
        float best = maxDistance;
        bool hit = false;
        Vector3 outward = default;
        for (int axis = 0; axis < 3; axis++)
        {
            var ext = g;
            ext[axis] += radius;
            if (EnterBox(p, d, ext, best, out float t, out var n)) { best = t; outward = n; hit = true; }
        }
        for (int axis = 0; axis < 3; axis++)
        {
            int i = (axis + 1) % 3, j = (axis + 2) % 3;
            for (int corner = 0; corner < 4; corner++)
            {
                var a = Vector3.Zero;
                a[i] = (corner & 1) == 0 ? g[i] : -g[i];
                a[j] = (corner & 2) == 0 ? g[j] : -g[j];
                var b = a;
                a[axis] = -g[axis];
                b[axis] = g[axis];
                if (LiveShapes.RaySegment(a, b, radius, p, d, out var n, out float t) && t <= best && t > 0f)
                {
                    best = t;
                    outward = n;
                    hit = true;
                }
            }
        }
        if (!hit) return false;
        distance = best;
        normal = box.DirToWorld(-outward);
        // The touched point: nearest the centre on the grown box, then back onto the box itself; a side touches
        // along the stretch where the core and the box overlap in height, so its middle is taken.
        var c = p + d * best;
        var at = Vector3.Clamp(c, -g, g);
        float lo = MathF.Max(c.Y - halfLength, -box.Half.Y), hi = MathF.Min(c.Y + halfLength, box.Half.Y);
        at.Y = lo <= hi ? (lo + hi) * 0.5f : Math.Clamp(at.Y, -box.Half.Y, box.Half.Y);
        point = box.ToWorld(at);
        return true;
    }

    /// <summary>Where a path from outside first enters an axis-aligned box of half size <paramref name="ext"/> about the origin, and the face's outward normal.</summary>
    static bool EnterBox(Vector3 o, Vector3 d, Vector3 ext, float max, out float t, out Vector3 normal)
    {
        float tMin = 0f, tMax = max;
        int face = -1;
        t = 0f;
        normal = Vector3.Zero;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], e = ext[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -e || oa > e) return false;
                continue;
            }
            float inv = 1f / da;
            float t1 = (-e - oa) * inv, t2 = (e - oa) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) { tMin = t1; face = axis; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // Starting inside this piece means starting inside the rounded box, which the caller has ruled out.
        if (face < 0) return false;
        t = tMin;
        normal[face] = d[face] > 0f ? -1f : 1f;
        return true;
    }
}
