/*
 * Checks its input once in the constructor and exposes get-only properties, so playback code can
 * divide by the rate and index the samples without checking again.
 */
namespace Deadwave.Engine;

/// <summary>A mono sound: float samples in -1..1 at a sample rate. Clips are made in code and shared.</summary>
public sealed class AudioClip
{
    static int s_nextId;

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate < 1000 || sampleRate > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"clip \"{name}\" has sample rate {sampleRate}; 1000..192000 expected");
        if (samples.Length == 0) throw new ArgumentException($"clip \"{name}\" has no samples", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        // Keeps the caller's array, not a copy: writing to it later changes this clip too.
        Samples = samples;
        // Atomic, so clips built on several threads get different ids; the first is 1, and
        // rejected arguments use none up.
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }

    /// <summary>Seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";
}
