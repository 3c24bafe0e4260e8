using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Deadwave.Engine;

/// <summary>
/// Where the agents stand this frame, read once, for keeping them apart: every agent is tested against every
/// other, four at a time, and the pushes of a dense crowd are worked out four at a time too. The width is fixed
/// (not the machine's widest), so the sums come out the same on every machine. Agents off the walkable area stand
/// nowhere (infinitely far), so nobody keeps away from them.
/// </summary>
internal sealed class Crowd
{
    const int W = 4;
    float[] _x = new float[64], _z = new float[64], _r = new float[64];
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
        }
        _count = 0;
        // Slots past the last agent stand nowhere, so the last block of a test needs no care.
        Array.Fill(_x, float.PositiveInfinity, 0, room);
        Array.Fill(_z, float.PositiveInfinity, 0, room);
        Array.Clear(_r, 0, room);
    }

    internal void Add(float x, float z, float radius, bool onArea)
    {
        _x[_count] = onArea ? x : float.PositiveInfinity;
        _z[_count] = onArea ? z : float.PositiveInfinity;
        _r[_count] = radius;
        _count++;
    }

    /// <summary>
    /// The push away from everyone closer than both radii: each overlap adds the direction away from the other,
    /// weighted by how deep it is; two standing on the same spot part along a direction drawn from <paramref name="tieBreak"/>.
    /// </summary>
    internal Vector3 Push(int self, float px, float pz, float radius, int tieBreak)
    {
        int padded = (_count + W - 1) / W * W;
        var vx = Vector128.Create(px);
        var vz = Vector128.Create(pz);
        var vr = Vector128.Create(radius);
        var lanes = Vector128.Create(0, 1, 2, 3);
        var me = Vector128.Create(self);
        var apart = Vector128.Create(1e-4f);
        var sumX = Vector128<float>.Zero;
        var sumZ = Vector128<float>.Zero;
        var push = Vector3.Zero;
        // Clear sizes the arrays to whole blocks past the last agent, so every block's four loads stay inside them.
        ref float xs = ref MemoryMarshal.GetArrayDataReference(_x);
        ref float zs = ref MemoryMarshal.GetArrayDataReference(_z);
        ref float rs = ref MemoryMarshal.GetArrayDataReference(_r);
        for (int j = 0; j < padded; j += W)
        {
            var dx = vx - Vector128.LoadUnsafe(ref xs, (nuint)j);
            var dz = vz - Vector128.LoadUnsafe(ref zs, (nuint)j);
            var min = vr + Vector128.LoadUnsafe(ref rs, (nuint)j);
            var len2 = dx * dx + dz * dz;
            var near = Vector128.LessThan(len2, min * min) & Vector128.GreaterThan(min, Vector128<float>.Zero)
                & ~Vector128.Equals(lanes + Vector128.Create(j), me).AsSingle();
            if (near == Vector128<float>.Zero) continue;
            var len = Vector128.Sqrt(len2);
            var onTop = near & Vector128.LessThanOrEqual(len, apart);
            if (onTop != Vector128<float>.Zero)
            {
                // Standing on the same spot: no direction to part along but the agent's own.
                for (int k = 0; k < W; k++)
                    if (onTop.GetElement(k) != 0f) push += new Vector3(MathF.Cos(tieBreak), 0f, MathF.Sin(tieBreak)) * ((min.GetElement(k) - len.GetElement(k)) / min.GetElement(k));
                near = Vector128.AndNot(near, onTop);
            }
            // Away from the other (d / len), as much as the overlap is deep ((min - len) / min).
            var weight = (min - len) / (min * len);
            sumX += Vector128.ConditionalSelect(near, dx * weight, Vector128<float>.Zero);
            sumZ += Vector128.ConditionalSelect(near, dz * weight, Vector128<float>.Zero);
        }
        return push + new Vector3(Vector128.Sum(sumX), 0f, Vector128.Sum(sumZ));
    }
}
