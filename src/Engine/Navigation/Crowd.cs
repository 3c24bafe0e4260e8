using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// Where the agents stand this frame, read once, for keeping them apart: every agent is tested against every other,
/// several at a time. Agents off the walkable area stand nowhere (infinitely far), so nobody keeps away from them.
/// </summary>
internal sealed class Crowd
{
    float[] _x = new float[64], _z = new float[64], _r = new float[64];
    int _count;

    internal int Count => _count;

    internal void Clear(int capacity)
    {
        int room = (capacity + Vector<float>.Count - 1) / Vector<float>.Count * Vector<float>.Count;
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
        int w = Vector<float>.Count;
        int padded = (_count + w - 1) / w * w;
        var vx = new Vector<float>(px);
        var vz = new Vector<float>(pz);
        var vr = new Vector<float>(radius);
        var push = Vector3.Zero;
        for (int j = 0; j < padded; j += w)
        {
            var dx = vx - new Vector<float>(_x, j);
            var dz = vz - new Vector<float>(_z, j);
            var min = vr + new Vector<float>(_r, j);
            var near = Vector.LessThan(dx * dx + dz * dz, min * min);
            if (Vector.EqualsAll(near, Vector<int>.Zero)) continue;
            for (int k = 0; k < w; k++)
            {
                int i = j + k;
                if (near[k] == 0 || i == self) continue;
                push += Away(px - _x[i], pz - _z[i], radius + _r[i], tieBreak);
            }
        }
        return push;
    }

    static Vector3 Away(float dx, float dz, float min, int tieBreak)
    {
        if (min <= 0f) return Vector3.Zero;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        var away = len > 1e-4f ? new Vector3(dx / len, 0f, dz / len) : new Vector3(MathF.Cos(tieBreak), 0f, MathF.Sin(tieBreak));
        return away * ((min - len) / min);
    }
}
