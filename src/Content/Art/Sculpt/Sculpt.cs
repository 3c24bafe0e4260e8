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

    /// <summary>Lists in <paramref name="into"/> the shapes (paint included) that reach within <paramref name="reach"/> of <paramref name="p"/>; returns how many.</summary>
    public int Gather(Vector3 p, float reach, int[] into)
    {
        int count = 0;
        for (int i = 0; i < _shapes.Length; i++)
            if (Vector3.Distance(p, _shapes[i].BoundCentre) - _shapes[i].BoundRadius < reach) into[count++] = i;
        return count;
    }

    /// <summary>The field near one point, from the shapes gathered for it.</summary>
    public readonly struct Local(Sculpt sculpt, int[] shapes, int count)
    {
        public float Distance(Vector3 p) => count == 0 ? 1e3f : Evaluate(p, sculpt._shapes, shapes, count);
    }

    /// <summary>The colour region and bone at a surface point, looking only at the gathered shapes.</summary>
    public (byte Material, byte Bone) Region(Vector3 p, int[] shapes, int count)
    {
        float best = float.MaxValue;
        byte mat = 0, bone = 0;
        for (int k = 0; k < count; k++)
        {
            ref readonly var s = ref _shapes[shapes[k]];
            if (s.Op != ShapeOp.Add) continue;
            float d = MathF.Abs(s.Distance(p));
            if (d < best) { best = d; mat = s.Material; bone = s.Bone; }
        }
        for (int k = 0; k < count; k++)
        {
            ref readonly var s = ref _shapes[shapes[k]];
            if (s.Op == ShapeOp.Paint && s.Distance(p) < 0) mat = s.Material;
        }
        return (mat, bone);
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
    public float[] Sample(Vector3 origin, float cell, int nx, int ny, int nz) => new BlockField(this, origin, cell, nx, ny, nz).Sample();

    /// <summary>
    /// The field over a grid, each block of cells knowing the few shapes that can reach it: the mesher's samples
    /// and its refining steps near the surface cost a handful of shapes a point, not the whole body.
    /// </summary>
    public sealed class BlockField
    {
        readonly Sculpt _sculpt;
        readonly Vector3 _origin;
        readonly float _cell, _band;
        readonly int _nx, _ny, _nz, _bx, _by, _bz;
        readonly int[][] _lists;

        public BlockField(Sculpt sculpt, Vector3 origin, float cell, int nx, int ny, int nz)
        {
            _sculpt = sculpt; _origin = origin; _cell = cell; _nx = nx; _ny = ny; _nz = nz;
            _band = 3f * cell;
            _bx = (nx + Block - 1) / Block; _by = (ny + Block - 1) / Block; _bz = (nz + Block - 1) / Block;
            _lists = new int[_bx * _by * _bz][];
            float half = Block * cell * 0.5f * MathF.Sqrt(3f);
            var shapes = sculpt._shapes;
            var scratch = new List<int>();
            for (int bz = 0; bz < _bz; bz++)
                for (int by = 0; by < _by; by++)
                    for (int bx = 0; bx < _bx; bx++)
                    {
                        var centre = origin + new Vector3(bx * Block + Block * 0.5f, by * Block + Block * 0.5f, bz * Block + Block * 0.5f) * cell;
                        scratch.Clear();
                        for (int i = 0; i < shapes.Length; i++)
                        {
                            ref readonly var s = ref shapes[i];
                            if (s.Op == ShapeOp.Paint) continue;
                            if (Vector3.Distance(centre, s.BoundCentre) - s.BoundRadius - half < _band) scratch.Add(i);
                        }
                        _lists[bx + _bx * (by + _by * bz)] = scratch.ToArray();
                    }
        }

        public float Distance(Vector3 p)
        {
            var g = (p - _origin) / (_cell * Block);
            int bx = Math.Clamp((int)MathF.Floor(g.X), 0, _bx - 1), by = Math.Clamp((int)MathF.Floor(g.Y), 0, _by - 1), bz = Math.Clamp((int)MathF.Floor(g.Z), 0, _bz - 1);
            var list = _lists[bx + _bx * (by + _by * bz)];
            return list.Length == 0 ? _band : MathF.Min(Evaluate(p, _sculpt._shapes, list, list.Length), _band);
        }

        public float[] Sample()
        {
            var values = new float[_nx * _ny * _nz];
            for (int z = 0; z < _nz; z++)
                for (int y = 0; y < _ny; y++)
                    for (int x = 0; x < _nx; x++)
                    {
                        var list = _lists[x / Block + _bx * (y / Block + _by * (z / Block))];
                        values[x + _nx * (y + _ny * z)] = list.Length == 0 ? _band
                            : MathF.Min(Evaluate(_origin + new Vector3(x, y, z) * _cell, _sculpt._shapes, list, list.Length), _band);
                    }
            return values;
        }
    }
}
