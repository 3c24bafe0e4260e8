using System.Numerics;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>
/// The movers' live boxes side by side, so a query finds the few a ray, sweep or box can meet by testing eight at a
/// time instead of one mover after another: a crowd's sight lines each passed every character in the level.
/// </summary>
internal sealed class MoverBoxes
{
    static readonly int W = Vector<float>.Count;
    float[] _minX = new float[128], _minY = new float[128], _minZ = new float[128];
    float[] _maxX = new float[128], _maxY = new float[128], _maxZ = new float[128];
    int[] _found = new int[128];
    float[] _enter = new float[128];
    int _count;

    /// <summary>Takes the movers' boxes as they are now.</summary>
    internal void Fill(List<Collider> movers)
    {
        int n = movers.Count;
        int room = (n + W - 1) / W * W;
        if (_minX.Length < room)
        {
            int size = Math.Max(room, _minX.Length * 2);
            _minX = new float[size]; _minY = new float[size]; _minZ = new float[size];
            _maxX = new float[size]; _maxY = new float[size]; _maxZ = new float[size];
            _found = new int[size];
            _enter = new float[size];
        }
        for (int i = 0; i < n; i++) Set(i, movers[i]._liveBox);
        _count = n;
    }

    /// <summary>Mover <paramref name="i"/> (already taken in by <see cref="Fill"/>) moved to <paramref name="b"/>.</summary>
    internal void Set(int i, in JBoundingBox b)
    {
        _minX[i] = b.Min.X; _minY[i] = b.Min.Y; _minZ[i] = b.Min.Z;
        _maxX[i] = b.Max.X; _maxY[i] = b.Max.Y; _maxZ[i] = b.Max.Z;
    }

    /// <summary>
    /// Movers whose box, grown by <paramref name="grow"/> on each side, the path from <paramref name="o"/> along
    /// <paramref name="d"/> meets within <paramref name="max"/>; their indices are the returned span.
    /// </summary>
    internal ReadOnlySpan<int> Along(JVector o, JVector d, float max, JVector grow)
    {
        int found = 0;
        if (_count == 0) return default;
        // Per axis: the stretch of the path inside the slab, or (for a path along the slab) whether it lies in it.
        bool flatX = MathF.Abs(d.X) < 1e-12f, flatY = MathF.Abs(d.Y) < 1e-12f, flatZ = MathF.Abs(d.Z) < 1e-12f;
        var ix = new Vector<float>(flatX ? 0f : 1f / d.X);
        var iy = new Vector<float>(flatY ? 0f : 1f / d.Y);
        var iz = new Vector<float>(flatZ ? 0f : 1f / d.Z);
        var ox = new Vector<float>(o.X); var oy = new Vector<float>(o.Y); var oz = new Vector<float>(o.Z);
        var gx = new Vector<float>(grow.X); var gy = new Vector<float>(grow.Y); var gz = new Vector<float>(grow.Z);
        var limit = new Vector<float>(max);
        for (int j = 0; j < _count; j += W)
        {
            var tMin = Vector<float>.Zero;
            var tMax = limit;
            var inside = Vector<int>.AllBitsSet;
            Axis(new Vector<float>(_minX, j) - gx, new Vector<float>(_maxX, j) + gx, ox, ix, flatX, ref tMin, ref tMax, ref inside);
            Axis(new Vector<float>(_minY, j) - gy, new Vector<float>(_maxY, j) + gy, oy, iy, flatY, ref tMin, ref tMax, ref inside);
            Axis(new Vector<float>(_minZ, j) - gz, new Vector<float>(_maxZ, j) + gz, oz, iz, flatZ, ref tMin, ref tMax, ref inside);
            var hit = Vector.BitwiseAnd(Vector.LessThanOrEqual(tMin, tMax), inside);
            if (Vector.EqualsAll(hit, Vector<int>.Zero)) continue;
            int end = Math.Min(W, _count - j);
            for (int k = 0; k < end; k++)
                if (hit[k] != 0)
                {
                    _enter[found] = tMin[k];
                    _found[found++] = j + k;
                }
        }
        return _found.AsSpan(0, found);
    }

    /// <summary>
    /// <see cref="Along"/> for a nearest-hit ray: the movers in the order the path enters their boxes, with where it
    /// does, so the ray can stop once the nearest hit so far comes before the next box.
    /// </summary>
    internal ReadOnlySpan<int> AlongInOrder(JVector o, JVector d, float max, out ReadOnlySpan<float> enter)
    {
        var found = Along(o, d, max, default);
        // A handful at most: insertion sort.
        for (int i = 1; i < found.Length; i++)
        {
            float t = _enter[i];
            int m = _found[i], k = i - 1;
            for (; k >= 0 && _enter[k] > t; k--)
            {
                _enter[k + 1] = _enter[k];
                _found[k + 1] = _found[k];
            }
            _enter[k + 1] = t;
            _found[k + 1] = m;
        }
        enter = _enter.AsSpan(0, found.Length);
        return found;
    }

    static void Axis(Vector<float> min, Vector<float> max, Vector<float> o, Vector<float> inv, bool flat,
        ref Vector<float> tMin, ref Vector<float> tMax, ref Vector<int> inside)
    {
        if (flat)
        {
            inside = Vector.BitwiseAnd(inside, Vector.BitwiseAnd(Vector.LessThanOrEqual(min, o), Vector.LessThanOrEqual(o, max)));
            return;
        }
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        tMin = Vector.Max(tMin, Vector.Min(t1, t2));
        tMax = Vector.Min(tMax, Vector.Max(t1, t2));
    }

    /// <summary>Movers whose box overlaps <paramref name="box"/> (touching counts).</summary>
    internal ReadOnlySpan<int> Overlapping(in JBoundingBox box)
    {
        int found = 0;
        var loX = new Vector<float>(box.Min.X); var loY = new Vector<float>(box.Min.Y); var loZ = new Vector<float>(box.Min.Z);
        var hiX = new Vector<float>(box.Max.X); var hiY = new Vector<float>(box.Max.Y); var hiZ = new Vector<float>(box.Max.Z);
        for (int j = 0; j < _count; j += W)
        {
            var hit = Vector.BitwiseAnd(
                Vector.BitwiseAnd(Vector.LessThanOrEqual(new Vector<float>(_minX, j), hiX), Vector.GreaterThanOrEqual(new Vector<float>(_maxX, j), loX)),
                Vector.BitwiseAnd(
                    Vector.BitwiseAnd(Vector.LessThanOrEqual(new Vector<float>(_minY, j), hiY), Vector.GreaterThanOrEqual(new Vector<float>(_maxY, j), loY)),
                    Vector.BitwiseAnd(Vector.LessThanOrEqual(new Vector<float>(_minZ, j), hiZ), Vector.GreaterThanOrEqual(new Vector<float>(_maxZ, j), loZ))));
            if (Vector.EqualsAll(hit, Vector<int>.Zero)) continue;
            int end = Math.Min(W, _count - j);
            for (int k = 0; k < end; k++) if (hit[k] != 0) _found[found++] = j + k;
        }
        return _found.AsSpan(0, found);
    }
}
