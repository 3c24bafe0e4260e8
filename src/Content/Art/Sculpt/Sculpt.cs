using System.Numerics;

namespace Deadwave.Content.Sculpting;

/// <summary>What a shape does to the surface made so far.</summary>
public enum ShapeOp : byte
{
    /// <summary>Joined on with a smooth blend of its <see cref="Shape.Blend"/>.</summary>
    Add,
    /// <summary>Carved out of everything before it (sockets, tears, a helmet's underside).</summary>
    Cut,
    /// <summary>Changes no surface, only the colour of what lies inside it (blood, an armband, straps).</summary>
    Paint,
}

public enum ShapeKind : byte { Sphere, Cone, Ellipsoid, Dome, Box, Torus }

/// <summary>
/// One signed-distance shape of a sculpt. A cone is a capsule whose radius runs from <see cref="RadiusA"/>
/// at <see cref="A"/> to <see cref="RadiusB"/> at <see cref="B"/>; an ellipsoid or box is centred on
/// <see cref="A"/> with half sizes <see cref="Size"/>, turned by <see cref="Turn"/> (a cone with a
/// <see cref="Size"/>.Z above zero is squashed front to back by that factor); a dome is the ellipsoid's upper
/// half in its turned frame (helmets, caps, a coat's skirt turned over); a torus lies in its
/// turned XZ plane around <see cref="A"/>, ring radius <see cref="RadiusA"/>, tube <see cref="RadiusB"/>.
/// </summary>
public struct Shape
{
    public ShapeKind Kind;
    public ShapeOp Op;
    public Vector3 A, B, Size;
    public float RadiusA, RadiusB;
    public Quaternion Turn;
    public float Blend;
    /// <summary>The colour region (an index into the body's palette) and the bone the shape belongs to.</summary>
    public byte Material, Bone;
    /// <summary>Which meshing regions draw this shape (bit per region).</summary>
    public byte Regions;
    /// <summary>The smallest size the shape adds; a coarse mesh whose cells are larger leaves it out.</summary>
    public float Detail;

    // Bounding sphere, filled in by the sculpt.
    internal Vector3 BoundCentre;
    internal float BoundRadius;

    public readonly float Distance(Vector3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return Vector3.Distance(p, A) - RadiusA;
            case ShapeKind.Cone:
                {
                    var ab = B - A;
                    var ap = p - A;
                    float squash = Size.Z > 0 ? Size.Z : 1f;
                    ab.Z /= squash;
                    ap.Z /= squash;
                    float t = Math.Clamp(Vector3.Dot(ap, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
                    float d = Vector3.Distance(ap, ab * t) - (RadiusA + (RadiusB - RadiusA) * t);
                    return d * MathF.Min(squash, 1f);
                }
            case ShapeKind.Dome:
                {
                    var q = Vector3.Transform(p - A, Quaternion.Conjugate(Turn));
                    float k0 = (q / Size).Length();
                    float k1 = (q / (Size * Size)).Length();
                    float e = k1 < 1e-9f ? -MathF.Min(Size.X, MathF.Min(Size.Y, Size.Z)) : k0 * (k0 - 1f) / k1;
                    return MathF.Max(e, -q.Y);
                }
            case ShapeKind.Ellipsoid:
                {
                    var q = Vector3.Transform(p - A, Quaternion.Conjugate(Turn));
                    float k0 = (q / Size).Length();
                    float k1 = (q / (Size * Size)).Length();
                    return k1 < 1e-9f ? -MathF.Min(Size.X, MathF.Min(Size.Y, Size.Z)) : k0 * (k0 - 1f) / k1;
                }
            case ShapeKind.Box:
                {
                    var q = Vector3.Abs(Vector3.Transform(p - A, Quaternion.Conjugate(Turn))) - (Size - new Vector3(RadiusA));
                    var outside = Vector3.Max(q, Vector3.Zero).Length();
                    return outside + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f) - RadiusA;
                }
            default:
                {
                    var q = Vector3.Transform(p - A, Quaternion.Conjugate(Turn));
                    float ring = new Vector2(q.X, q.Z).Length() - RadiusA;
                    return new Vector2(ring, q.Y).Length() - RadiusB;
                }
        }
    }

    internal void ComputeBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere: BoundCentre = A; BoundRadius = RadiusA; break;
            case ShapeKind.Cone: BoundCentre = (A + B) * 0.5f; BoundRadius = Vector3.Distance(A, B) * 0.5f + MathF.Max(RadiusA, RadiusB); break;
            case ShapeKind.Ellipsoid or ShapeKind.Dome: BoundCentre = A; BoundRadius = MathF.Max(Size.X, MathF.Max(Size.Y, Size.Z)); break;
            case ShapeKind.Box: BoundCentre = A; BoundRadius = Size.Length(); break;
            default: BoundCentre = A; BoundRadius = RadiusA + RadiusB; break;
        }
        BoundRadius += Blend;
    }

    /// <summary>This shape with every size at least <paramref name="minRadius"/>, so a coarse mesh keeps thin limbs.</summary>
    internal readonly Shape Thickened(float minRadius)
    {
        var s = this;
        if (Op != ShapeOp.Add) return s;
        switch (Kind)
        {
            case ShapeKind.Sphere: s.RadiusA = MathF.Max(RadiusA, minRadius); break;
            case ShapeKind.Cone: s.RadiusA = MathF.Max(RadiusA, minRadius); s.RadiusB = MathF.Max(RadiusB, minRadius); break;
            case ShapeKind.Ellipsoid or ShapeKind.Dome: s.Size = Vector3.Max(Size, new Vector3(minRadius)); break;
            case ShapeKind.Box: s.Size = Vector3.Max(Size, new Vector3(minRadius)); break;
            default: s.RadiusB = MathF.Max(RadiusB, minRadius); break;
        }
        return s;
    }
}

/// <summary>
/// A body as an ordered list of signed-distance shapes, each blended onto or carved out of what came before.
/// Evaluated on a grid in blocks, each block looking only at the shapes that can reach it.
/// </summary>
public sealed class Sculpt
{
    readonly Shape[] _shapes;

    public Sculpt(IEnumerable<Shape> shapes)
    {
        _shapes = shapes.ToArray();
        if (_shapes.Length == 0) throw new ArgumentException("a sculpt needs at least one shape", nameof(shapes));
        for (int i = 0; i < _shapes.Length; i++) _shapes[i].ComputeBounds();
    }

    public ReadOnlySpan<Shape> Shapes => _shapes;

    /// <summary>The shapes a mesh of <paramref name="regions"/> at cells of <paramref name="cell"/> draws, thin ones thickened.</summary>
    public Sculpt Select(byte regions, float cell, float minRadius)
    {
        var list = new List<Shape>();
        foreach (var s in _shapes)
        {
            if ((s.Regions & regions) == 0 || s.Detail > 0 && s.Detail < cell) continue;
            list.Add(minRadius > 0 ? s.Thickened(minRadius) : s);
        }
        return new Sculpt(list);
    }

    /// <summary>Smooth union of a and b over a blend of k (the polynomial smooth minimum).</summary>
    public static float SmoothMin(float a, float b, float k)
    {
        if (k <= 0) return MathF.Min(a, b);
        float h = MathF.Max(k - MathF.Abs(a - b), 0f) / k;
        return MathF.Min(a, b) - h * h * k * 0.25f;
    }

    public static float SmoothMax(float a, float b, float k) => -SmoothMin(-a, -b, k);

    /// <summary>The field at <paramref name="p"/> (negative inside).</summary>
    public float Distance(Vector3 p) => Evaluate(p, _shapes, null);

    static float Evaluate(Vector3 p, Shape[] shapes, int[]? only, int count = -1)
    {
        float d = 1e3f;
        int n = only == null ? shapes.Length : count;
        for (int i = 0; i < n; i++)
        {
            ref readonly var s = ref shapes[only == null ? i : only[i]];
            if (s.Op == ShapeOp.Paint) continue;
            float ds = s.Distance(p);
            d = s.Op == ShapeOp.Add ? SmoothMin(d, ds, s.Blend) : SmoothMax(d, -ds, s.Blend);
        }
        return d;
    }

    /// <summary>
    /// The colour region and bone at a surface point: of the shapes it was made of, the one whose surface is
    /// nearest, then any paint it lies in.
    /// </summary>
    public (byte Material, byte Bone) Region(Vector3 p)
    {
        float best = float.MaxValue;
        byte mat = 0, bone = 0;
        foreach (ref readonly var s in _shapes.AsSpan())
        {
            if (s.Op != ShapeOp.Add) continue;
            float d = MathF.Abs(s.Distance(p));
            if (d < best) { best = d; mat = s.Material; bone = s.Bone; }
        }
        foreach (ref readonly var s in _shapes.AsSpan())
            if (s.Op == ShapeOp.Paint && s.Distance(p) < 0) mat = s.Material;
        return (mat, bone);
    }

    /// <summary>The smallest box holding every added shape, grown by <paramref name="margin"/>.</summary>
    public (Vector3 Min, Vector3 Max) Bounds(float margin)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in _shapes)
        {
            if (s.Op != ShapeOp.Add) continue;
            min = Vector3.Min(min, s.BoundCentre - new Vector3(s.BoundRadius));
            max = Vector3.Max(max, s.BoundCentre + new Vector3(s.BoundRadius));
        }
        return (min - new Vector3(margin), max + new Vector3(margin));
    }

    const int Block = 8;

    /// <summary>
    /// Samples the field on a grid from <paramref name="origin"/>, x fastest. Points further than a few cells
    /// from every shape read as plainly outside, which is all the mesher needs of them.
    /// </summary>
    public float[] Sample(Vector3 origin, float cell, int nx, int ny, int nz)
    {
        var values = new float[nx * ny * nz];
        float band = 3f * cell;
        var active = new int[_shapes.Length];
        float half = Block * cell * 0.5f * MathF.Sqrt(3f);
        for (int bz = 0; bz < nz; bz += Block)
            for (int by = 0; by < ny; by += Block)
                for (int bx = 0; bx < nx; bx += Block)
                {
                    var centre = origin + new Vector3(bx + Block * 0.5f, by + Block * 0.5f, bz + Block * 0.5f) * cell;
                    int count = 0;
                    for (int i = 0; i < _shapes.Length; i++)
                    {
                        ref readonly var s = ref _shapes[i];
                        if (s.Op == ShapeOp.Paint) continue;
                        if (Vector3.Distance(centre, s.BoundCentre) - s.BoundRadius - half < band) active[count++] = i;
                    }
                    for (int z = bz; z < Math.Min(bz + Block, nz); z++)
                        for (int y = by; y < Math.Min(by + Block, ny); y++)
                            for (int x = bx; x < Math.Min(bx + Block, nx); x++)
                            {
                                int at = x + nx * (y + ny * z);
                                if (count == 0) { values[at] = band; continue; }
                                float v = Evaluate(origin + new Vector3(x, y, z) * cell, _shapes, active, count);
                                values[at] = MathF.Min(v, band);
                            }
                }
        return values;
    }
}
