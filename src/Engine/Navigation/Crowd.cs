using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Deadwave.Engine;

/// <summary>
/// Where the agents stand this frame, read once, for keeping them apart. Each pair is met once, four at a time: the
/// push one agent gets from another is the other's push turned round, so a pair's share goes to both. The width is
/// fixed (not the machine's widest), so the sums come out the same on every machine. Agents off the walkable area
/// stand nowhere (infinitely far), so nobody keeps away from them.
/// </summary>
internal sealed class Crowd
{
    const int W = 4;
    float[] _x = new float[64], _z = new float[64], _r = new float[64];
    float[] _pushX = new float[64], _pushZ = new float[64];
    int[] _tie = new int[64];
    int _count;

    internal void Clear(int capacity)
    {
        int room = (capacity + W - 1) / W * W;
        if (_x.Length < room)
        {
            int size = Math.Max(room, _x.Length * 2);
            _x = new float[size];
            _z = new float[size];
            _r = new float[size];
            _pushX = new float[size];
            _pushZ = new float[size];
            _tie = new int[size];
        }
        _count = 0;
        // Slots past the last agent stand nowhere, so the last block of a test needs no care.
        Array.Fill(_x, float.PositiveInfinity, 0, room);
        Array.Fill(_z, float.PositiveInfinity, 0, room);
        Array.Clear(_r, 0, room);
        Array.Clear(_pushX, 0, room);
        Array.Clear(_pushZ, 0, room);
    }

    /// <summary>
    /// An agent at (x, z); <paramref name="tieBreak"/> picks the direction it parts along from one standing on the
    /// very same spot.
    /// </summary>
    internal void Add(float x, float z, float radius, bool onArea, int tieBreak)
    {
        _x[_count] = onArea ? x : float.PositiveInfinity;
        _z[_count] = onArea ? z : float.PositiveInfinity;
        _r[_count] = radius;
        _tie[_count] = tieBreak;
        _count++;
    }

    /// <summary>
    /// Works out every agent's push away from everyone closer than both radii: each overlap adds the direction away
    /// from the other, weighted by how deep it is.
    /// </summary>
    internal void Solve()
    {
        int padded = (_count + W - 1) / W * W;
        // Clear sizes the arrays to whole blocks past the last agent, so every block's loads and stores stay inside them.
        ref float xs = ref MemoryMarshal.GetArrayDataReference(_x);
        ref float zs = ref MemoryMarshal.GetArrayDataReference(_z);
        ref float rs = ref MemoryMarshal.GetArrayDataReference(_r);
        ref float pxs = ref MemoryMarshal.GetArrayDataReference(_pushX);
        ref float pzs = ref MemoryMarshal.GetArrayDataReference(_pushZ);
        var lanes = Vector128.Create(0, 1, 2, 3);
        var apart = Vector128.Create(1e-4f);
        for (int i = 0; i < _count; i++)
        {
            float px = _x[i], pz = _z[i];
            if (float.IsPositiveInfinity(px)) continue;
            var vx = Vector128.Create(px);
            var vz = Vector128.Create(pz);
            var vr = Vector128.Create(_r[i]);
            var me = Vector128.Create(i);
            var sumX = Vector128<float>.Zero;
            var sumZ = Vector128<float>.Zero;
            // Only the others after this one: the ones before have given this one its share already.
            for (int j = (i + 1) / W * W; j < padded; j += W)
            {
                var dx = vx - Vector128.LoadUnsafe(ref xs, (nuint)j);
                var dz = vz - Vector128.LoadUnsafe(ref zs, (nuint)j);
                var min = vr + Vector128.LoadUnsafe(ref rs, (nuint)j);
                var len2 = dx * dx + dz * dz;
                var near = Vector128.LessThan(len2, min * min) & Vector128.GreaterThan(min, Vector128<float>.Zero)
                    & Vector128.GreaterThan(lanes + Vector128.Create(j), me).AsSingle();
                if (near == Vector128<float>.Zero) continue;
                var len = Vector128.Sqrt(len2);
                var onTop = near & Vector128.LessThanOrEqual(len, apart);
                if (onTop != Vector128<float>.Zero)
                {
                    // Standing on the same spot: no direction to part along but each one's own.
                    for (int k = 0; k < W; k++)
                    {
                        if (onTop.GetElement(k) == 0f) continue;
                        float depth = (min.GetElement(k) - len.GetElement(k)) / min.GetElement(k);
                        Part(i, depth);
                        Part(j + k, depth);
                    }
                    near = Vector128.AndNot(near, onTop);
                }
                // Away from the other (d / len), as much as the overlap is deep ((min - len) / min); the other the
                // opposite way.
                var weight = (min - len) / (min * len);
                var shareX = Vector128.ConditionalSelect(near, dx * weight, Vector128<float>.Zero);
                var shareZ = Vector128.ConditionalSelect(near, dz * weight, Vector128<float>.Zero);
                sumX += shareX;
                sumZ += shareZ;
                (Vector128.LoadUnsafe(ref pxs, (nuint)j) - shareX).StoreUnsafe(ref pxs, (nuint)j);
                (Vector128.LoadUnsafe(ref pzs, (nuint)j) - shareZ).StoreUnsafe(ref pzs, (nuint)j);
            }
            _pushX[i] += Vector128.Sum(sumX);
            _pushZ[i] += Vector128.Sum(sumZ);
        }
    }

    void Part(int agent, float depth)
    {
        int tie = _tie[agent];
        _pushX[agent] += MathF.Cos(tie) * depth;
        _pushZ[agent] += MathF.Sin(tie) * depth;
    }

    /// <summary>The push <see cref="Solve"/> worked out for the agent added <paramref name="index"/>th.</summary>
    internal Vector3 PushOf(int index) => new(_pushX[index], 0f, _pushZ[index]);
}
