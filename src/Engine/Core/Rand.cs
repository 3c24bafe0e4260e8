/*
 * Turns one integer seed into a repeatable stream of integers, floats and vectors. SetSeed fills
 * the four state words, and each draw goes through NextUInt, which advances them. Adding or
 * removing a draw therefore shifts the results after it. The vector properties redraw until a
 * point fits, so their number of draws varies.
 */
using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// The one seedable random source (xoshiro128**), so a seeded run repeats exactly on every machine.
/// Integer ranges exclude their top; float ranges include it.
/// </summary>
public sealed class Rand
{
    uint _s0, _s1, _s2, _s3;

    public Rand(int seed = 1) => SetSeed(seed);

    public int Seed { get; private set; }

    public void SetSeed(int seed)
    {
        Seed = seed;
        // Casting through uint stops sign extension: -1 enters as 0xFFFFFFFF.
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref x); _s1 = (uint)SplitMix(ref x); _s2 = (uint)SplitMix(ref x); _s3 = (uint)SplitMix(ref x);
        // An all-zero state would only ever produce zeros.
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        // Saved before the xors below change _s1.
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    /// <summary>An integer in [min, max); returns min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        // Takes no draw, so the sequence stays put.
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        // Scales the draw by span / 2^32: with a span of 10, 0x80000000 gives min + 5.
        return (int)(min + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                // Rejecting the cube's corners keeps points evenly spread; about 52% pass.
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float l = v.Length();
                // Redraws near the centre, where dividing by zero length would give NaN.
                if (l > 1e-4f) return v / l;
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
