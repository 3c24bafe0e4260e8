using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// A clip for rigs built in code: keyframed local rotations and positions of named child transforms over
/// <see cref="Length"/> seconds. Keys are offsets from each part's rest pose (the local pose the part had when
/// an animator or clip player first bound it): a rotation key turns the part about its own axes, a position key
/// moves it from its rest position. Parts therefore keep their origin at their joint, and one clip serves every
/// rig that uses the same part names. Between keys positions interpolate linearly and rotations spherically.
/// Finish a pose before handing it to a controller or clip player; it cannot change after that.
/// </summary>
public sealed class Pose
{
    internal sealed class PartTrack(string part)
    {
        public readonly string Part = part;
        public float[] RotTimes = [];
        public Quaternion[] Rots = [];
        public float[] PosTimes = [];
        public Vector3[] Positions = [];
    }

    readonly List<PartTrack> _tracks = new();

    public Pose(string name, float length)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), $"pose \"{name}\": length {length} must be above 0");
        Name = name;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Seconds from the first to the last frame.</summary>
    public float Length { get; }

    /// <summary>Names of the parts this pose animates.</summary>
    public IEnumerable<string> Parts => _tracks.Select(t => t.Part);

    internal bool Locked { get; set; }
    internal int TrackCount => _tracks.Count;

    /// <summary>Rotation keys of a part: (seconds, Euler degrees about the part's own axes).</summary>
    public Pose Rotate(string part, params (float Time, Vector3 Euler)[] keys)
    {
        var track = TrackFor(part);
        Check(part, keys.Select(k => k.Time).ToArray(), "rotation");
        track.RotTimes = keys.Select(k => k.Time).ToArray();
        track.Rots = keys.Select(k => MathUtil.FromEuler(k.Euler)).ToArray();
        return this;
    }

    /// <summary>Position keys of a part: (seconds, offset from its rest position in its parent's space).</summary>
    public Pose Move(string part, params (float Time, Vector3 Offset)[] keys)
    {
        var track = TrackFor(part);
        Check(part, keys.Select(k => k.Time).ToArray(), "position");
        track.PosTimes = keys.Select(k => k.Time).ToArray();
        track.Positions = keys.Select(k => k.Offset).ToArray();
        return this;
    }

    /// <summary>
    /// A smooth periodic rotation: bias + amplitude × sin(2π (cycles × t / length + phase)), sampled finely
    /// enough that the linear keys read as a curve. Whole cycles loop seamlessly.
    /// </summary>
    public Pose RotateWave(string part, Vector3 amplitude, Vector3 bias = default, float phase = 0f, int cycles = 1)
    {
        var keys = WaveKeys(amplitude, bias, phase, cycles);
        return Rotate(part, keys);
    }

    /// <summary>A smooth periodic position offset, as <see cref="RotateWave"/>.</summary>
    public Pose MoveWave(string part, Vector3 amplitude, Vector3 bias = default, float phase = 0f, int cycles = 1)
    {
        var keys = WaveKeys(amplitude, bias, phase, cycles);
        return Move(part, keys);
    }

    (float, Vector3)[] WaveKeys(Vector3 amplitude, Vector3 bias, float phase, int cycles)
    {
        if (cycles < 1) throw new ArgumentOutOfRangeException(nameof(cycles), $"pose \"{Name}\": a wave needs at least one cycle");
        int n = 12 * cycles;
        var keys = new (float, Vector3)[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float u = (float)i / n;
            keys[i] = (u * Length, bias + amplitude * MathF.Sin(2f * MathF.PI * (cycles * u + phase)));
        }
        return keys;
    }

    PartTrack TrackFor(string part)
    {
        if (Locked) throw new InvalidOperationException($"pose \"{Name}\" is in use by an animator and can no longer change");
        if (string.IsNullOrEmpty(part) || part.Contains('/')) throw new ArgumentException($"pose \"{Name}\": part name \"{part}\" must be a plain object name", nameof(part));
        foreach (var t in _tracks) if (t.Part == part) return t;
        var track = new PartTrack(part);
        _tracks.Add(track);
        return track;
    }

    void Check(string part, float[] times, string what)
    {
        if (times.Length == 0) throw new ArgumentException($"pose \"{Name}\", part \"{part}\": no {what} keys");
        for (int i = 0; i < times.Length; i++)
        {
            float t = times[i];
            if (!float.IsFinite(t) || t < 0f || t > Length + 1e-4f)
                throw new ArgumentOutOfRangeException(nameof(times), $"pose \"{Name}\", part \"{part}\": {what} key at {t} s lies outside 0..{Length} s");
            if (i > 0 && t < times[i - 1])
                throw new ArgumentException($"pose \"{Name}\", part \"{part}\": {what} keys must be in time order ({times[i - 1]} s before {t} s)");
        }
    }

    internal int TrackIndex(string part)
    {
        for (int i = 0; i < _tracks.Count; i++) if (_tracks[i].Part == part) return i;
        return -1;
    }

    /// <summary>Offsets of one track at <paramref name="time"/> seconds (clamped to the keys).</summary>
    internal void Sample(int track, float time, out Vector3 position, out Quaternion rotation)
    {
        var t = _tracks[track];
        position = t.PosTimes.Length == 0 ? Vector3.Zero : SampleVector(t.PosTimes, t.Positions, time);
        rotation = t.RotTimes.Length == 0 ? Quaternion.Identity : SampleRotation(t.RotTimes, t.Rots, time);
    }

    static int Segment(float[] times, float time, out float u)
    {
        int last = times.Length - 1;
        if (time <= times[0] || last == 0) { u = 0f; return 0; }
        if (time >= times[last]) { u = 1f; return last - 1; }
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        float span = times[lo + 1] - times[lo];
        u = span > 1e-9f ? (time - times[lo]) / span : 1f;
        return lo;
    }

    static Vector3 SampleVector(float[] times, Vector3[] values, float time)
    {
        if (values.Length == 1) return values[0];
        int i = Segment(times, time, out float u);
        return Vector3.Lerp(values[i], values[i + 1], u);
    }

    static Quaternion SampleRotation(float[] times, Quaternion[] values, float time)
    {
        if (values.Length == 1) return values[0];
        int i = Segment(times, time, out float u);
        return Quaternion.Slerp(values[i], values[i + 1], u);
    }

    /// <summary>For each rig part, the index of this pose's track for it, or -1.</summary>
    internal int[] MapTo(string[] parts)
    {
        var map = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++) map[i] = TrackIndex(parts[i]);
        return map;
    }

    public override string ToString() => $"Pose \"{Name}\" ({Length} s, {_tracks.Count} parts)";
}
