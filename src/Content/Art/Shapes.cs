using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>
/// Mesh shapes the props and guns are modelled from: boxes with chamfered edges, surfaces of revolution
/// (barrels, wheels, gun barrels) and side profiles pushed out to a thickness (gun frames, stocks, headstones).
/// Faces are flat-shaded so a chamfer catches the light as a thin highlight; uvs run in metres times
/// <c>uvScale</c>, so one tiled material serves every size and the pieces merge into one draw.
/// </summary>
public static class Shapes
{
    /// <summary>Adds facets, winding each so its front faces the normal it is given.</summary>
    sealed class Facets(string name)
    {
        readonly Mesh.Builder _b = new(name);

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 n, Vector2 ua, Vector2 ub, Vector2 uc)
        {
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0f) { (b, c) = (c, b); (ub, uc) = (uc, ub); }
            int i = _b.Vertex(a, n, ua), j = _b.Vertex(b, n, ub), k = _b.Vertex(c, n, uc);
            _b.Triangle(i, j, k);
        }

        /// <summary>A flat facet with box-projected uvs (the two axes the normal points least along).</summary>
        public void Flat(Vector3 a, Vector3 b, Vector3 c, Vector3 n, float uvScale) =>
            Tri(a, b, c, n, Project(a, n, uvScale), Project(b, n, uvScale), Project(c, n, uvScale));

        public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, float uvScale)
        {
            Flat(a, b, c, n, uvScale);
            Flat(a, c, d, n, uvScale);
        }

        public void Smooth(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector2 ua, Vector2 ub, Vector2 uc)
        {
            var n = na + nb + nc;
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0f) { (b, c) = (c, b); (nb, nc) = (nc, nb); (ub, uc) = (uc, ub); }
            int i = _b.Vertex(a, na, ua), j = _b.Vertex(b, nb, ub), k = _b.Vertex(c, nc, uc);
            _b.Triangle(i, j, k);
        }

        public int Count => _b.Count;
        public Mesh Build() => _b.Build();
    }

    static Vector2 Project(Vector3 p, Vector3 n, float s)
    {
        var a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z) return new Vector2(p.Z, p.Y) * s;
        if (a.Y >= a.Z) return new Vector2(p.X, p.Z) * s;
        return new Vector2(p.X, p.Y) * s;
    }

    /// <summary>A box centred on the origin with its twelve edges chamfered by <paramref name="bevel"/>.</summary>
    public static Mesh BevelBox(Vector3 size, float bevel, float uvScale = 0.5f, string name = "BevelBox")
    {
        var h = size * 0.5f;
        float b = MathF.Max(0f, MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.9f));
        var f = new Facets(name);
        var inner = h - new Vector3(b);
        // The corner point of face `axis` nearest the corner with signs s.
        Vector3 Corner(int axis, Vector3 s)
        {
            var p = inner * s;
            if (axis == 0) p.X = h.X * s.X; else if (axis == 1) p.Y = h.Y * s.Y; else p.Z = h.Z * s.Z;
            return p;
        }
        static Vector3 Axis(int i, float s) => i == 0 ? new Vector3(s, 0, 0) : i == 1 ? new Vector3(0, s, 0) : new Vector3(0, 0, s);
        static Vector3 Set(Vector3 v, int i, float x) { if (i == 0) v.X = x; else if (i == 1) v.Y = x; else v.Z = x; return v; }
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                var s = Axis(axis, sign) + Axis(u, 1) + Axis(v, 1);
                var c00 = Corner(axis, Set(Set(s, u, -1), v, -1));
                var c10 = Corner(axis, Set(Set(s, u, 1), v, -1));
                var c11 = Corner(axis, Set(Set(s, u, 1), v, 1));
                var c01 = Corner(axis, Set(Set(s, u, -1), v, 1));
                f.FlatQuad(c00, c10, c11, c01, Axis(axis, sign), uvScale);
            }
        if (b <= 0f) return f.Build();
        // Edges: along axis e, between the faces of the other two axes.
        for (int e = 0; e < 3; e++)
        {
            int a1 = (e + 1) % 3, a2 = (e + 2) % 3;
            for (int s1 = -1; s1 <= 1; s1 += 2)
                for (int s2 = -1; s2 <= 1; s2 += 2)
                {
                    var lo = Set(Set(Set(Vector3.Zero, e, -1), a1, s1), a2, s2);
                    var hi = Set(lo, e, 1);
                    var n = Vector3.Normalize(Axis(a1, s1) + Axis(a2, s2));
                    f.FlatQuad(Corner(a1, lo), Corner(a1, hi), Corner(a2, hi), Corner(a2, lo), n, uvScale);
                }
        }
        for (int x = -1; x <= 1; x += 2)
            for (int y = -1; y <= 1; y += 2)
                for (int z = -1; z <= 1; z += 2)
                {
                    var s = new Vector3(x, y, z);
                    f.Flat(Corner(0, s), Corner(1, s), Corner(2, s), Vector3.Normalize(s), uvScale);
                }
        return f.Build();
    }

    /// <summary>
    /// A surface of revolution about Y from a profile of (radius, height) points, bottom to top. Each profile
    /// segment is shaded on its own (so ribs and rims read), smooth around. An end with a radius above zero is
    /// closed with a flat disc.
    /// </summary>
    public static Mesh Lathe(ReadOnlySpan<Vector2> profile, int segments = 16, float uvScale = 1f, bool capEnds = true, string name = "Lathe")
    {
        if (profile.Length < 2) throw new ArgumentException($"lathe \"{name}\" needs at least two profile points", nameof(profile));
        var f = new Facets(name);
        float run = 0f;
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            var p = profile[i];
            var q = profile[i + 1];
            var d = q - p;
            float len = d.Length();
            if (len < 1e-6f) continue;
            // Outward normal of the profile segment in (radius, height).
            var pn = new Vector2(d.Y, -d.X) / len;
            for (int c = 0; c < segments; c++)
            {
                float t0 = MathF.Tau * c / segments, t1 = MathF.Tau * (c + 1) / segments;
                var r0 = new Vector3(MathF.Cos(t0), 0f, MathF.Sin(t0));
                var r1 = new Vector3(MathF.Cos(t1), 0f, MathF.Sin(t1));
                var a = r0 * p.X + new Vector3(0, p.Y, 0);
                var b = r1 * p.X + new Vector3(0, p.Y, 0);
                var cc = r1 * q.X + new Vector3(0, q.Y, 0);
                var dd = r0 * q.X + new Vector3(0, q.Y, 0);
                var n0 = Vector3.Normalize(r0 * pn.X + new Vector3(0, pn.Y, 0));
                var n1 = Vector3.Normalize(r1 * pn.X + new Vector3(0, pn.Y, 0));
                float circ = MathF.Tau * MathF.Max(p.X, q.X) * uvScale;
                var ua = new Vector2(circ * c / segments, run * uvScale);
                var ub = new Vector2(circ * (c + 1) / segments, run * uvScale);
                var uc = new Vector2(circ * (c + 1) / segments, (run + len) * uvScale);
                var ud = new Vector2(circ * c / segments, (run + len) * uvScale);
                if (p.X > 1e-6f) f.Smooth(a, b, cc, n0, n1, n1, ua, ub, uc);
                if (q.X > 1e-6f) f.Smooth(a, cc, dd, n0, n1, n0, ua, uc, ud);
            }
            run += len;
        }
        if (capEnds)
        {
            Cap(f, profile[0], -Vector3.UnitY, segments, uvScale);
            Cap(f, profile[^1], Vector3.UnitY, segments, uvScale);
        }
        return f.Build();
    }

    static void Cap(Facets f, Vector2 at, Vector3 n, int segments, float uvScale)
    {
        if (at.X <= 1e-6f) return;
        var centre = new Vector3(0, at.Y, 0);
        for (int c = 0; c < segments; c++)
        {
            float t0 = MathF.Tau * c / segments, t1 = MathF.Tau * (c + 1) / segments;
            var a = new Vector3(MathF.Cos(t0) * at.X, at.Y, MathF.Sin(t0) * at.X);
            var b = new Vector3(MathF.Cos(t1) * at.X, at.Y, MathF.Sin(t1) * at.X);
            f.Flat(centre, a, b, n, uvScale);
        }
    }

    /// <summary>
    /// A side profile (points in (z, y), any winding, a simple polygon) pushed out to <paramref name="thickness"/>
    /// along X, centred on x = 0, its rim chamfered by <paramref name="bevel"/>.
    /// </summary>
    public static Mesh Extrude(ReadOnlySpan<Vector2> outline, float thickness, float bevel = 0f, float uvScale = 1f, string name = "Extrusion")
    {
        if (outline.Length < 3) throw new ArgumentException($"extrusion \"{name}\" needs at least three outline points", nameof(outline));
        var pts = outline.ToArray();
        float area = 0f;
        for (int i = 0; i < pts.Length; i++) { var a = pts[i]; var b = pts[(i + 1) % pts.Length]; area += a.X * b.Y - b.X * a.Y; }
        if (area < 0f) Array.Reverse(pts);
        int n = pts.Length;
        float half = thickness * 0.5f;
        float b0 = MathF.Max(0f, MathF.Min(bevel, half * 0.8f));
        // The inset outline of the two faces: each corner moved in along its mitre, at most three bevels.
        var inset = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = pts[(i + n - 1) % n];
            var cur = pts[i];
            var next = pts[(i + 1) % n];
            var e1 = Vector2.Normalize(cur - prev);
            var e2 = Vector2.Normalize(next - cur);
            var n1 = new Vector2(e1.Y, -e1.X);
            var n2 = new Vector2(e2.Y, -e2.X);
            var m = (n1 + n2) / MathF.Max(1f + Vector2.Dot(n1, n2), 0.12f);
            if (m.Length() > 3f) m = Vector2.Normalize(m) * 3f;
            inset[i] = cur - m * b0;
        }
        var f = new Facets(name);
        static Vector3 P(Vector2 p, float x) => new(x, p.Y, p.X);
        var tris = Triangulate(inset);
        for (int side = -1; side <= 1; side += 2)
        {
            var nrm = new Vector3(side, 0, 0);
            for (int t = 0; t < tris.Count; t += 3)
                f.Flat(P(inset[tris[t]], half * side), P(inset[tris[t + 1]], half * side), P(inset[tris[t + 2]], half * side), nrm, uvScale);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var e = pts[j] - pts[i];
            if (e.LengthSquared() < 1e-12f) continue;
            e = Vector2.Normalize(e);
            var en = new Vector3(0, -e.X, e.Y);
            float wall = half - b0;
            f.FlatQuad(P(pts[i], -wall), P(pts[j], -wall), P(pts[j], wall), P(pts[i], wall), en, uvScale);
            if (b0 > 0f)
                for (int side = -1; side <= 1; side += 2)
                {
                    var cn = Vector3.Normalize(en + new Vector3(side, 0, 0));
                    f.FlatQuad(P(pts[i], wall * side), P(pts[j], wall * side), P(inset[j], half * side), P(inset[i], half * side), cn, uvScale);
                }
        }
        return f.Build();
    }

    /// <summary>Ear clipping of a counter-clockwise simple polygon; returns index triples.</summary>
    static List<int> Triangulate(Vector2[] p)
    {
        var idx = new List<int>(p.Length);
        for (int i = 0; i < p.Length; i++) idx.Add(i);
        var tris = new List<int>((p.Length - 2) * 3);
        int guard = p.Length * p.Length;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int a = idx[(i + idx.Count - 1) % idx.Count], b = idx[i], c = idx[(i + 1) % idx.Count];
                if (Cross(p[b] - p[a], p[c] - p[b]) <= 0f) continue;
                bool inside = false;
                foreach (int k in idx)
                {
                    if (k == a || k == b || k == c) continue;
                    if (InTriangle(p[k], p[a], p[b], p[c])) { inside = true; break; }
                }
                if (inside) continue;
                tris.Add(a); tris.Add(b); tris.Add(c);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        if (idx.Count == 3) { tris.Add(idx[0]); tris.Add(idx[1]); tris.Add(idx[2]); }
        else
            // A polygon the clipper could not finish (it touches itself) is fanned, so no hole is left.
            for (int i = 1; i + 1 < idx.Count; i++) { tris.Add(idx[0]); tris.Add(idx[i]); tris.Add(idx[i + 1]); }
        return tris;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;

    /// <summary>A lathe profile turned to lie along +Z (a barrel, a tube), its first point at z = 0.</summary>
    public static Mesh.Part AlongZ(Mesh lathe, Vector3 at, Color? tint = null) =>
        new(lathe, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at), tint);

    /// <summary>A part placed and turned (degrees), optionally tinted.</summary>
    public static Mesh.Part Place(Mesh mesh, Vector3 at, Color? tint = null, Vector3? euler = null, Vector3? scale = null) =>
        new(mesh, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(euler ?? Vector3.Zero)) * Matrix4x4.CreateTranslation(at), tint);

    /// <summary>A plain tube: a cylinder profile of <paramref name="radius"/> and <paramref name="length"/>.</summary>
    public static Mesh Tube(float radius, float length, int segments = 12, float uvScale = 1f) =>
        Lathe(stackalloc Vector2[] { new(radius, 0f), new(radius, length) }, segments, uvScale, name: "Tube");
}
