/*
 * Synthesises short zombie sound clips in code and hands them out as shared, read-only lists. Each
 * list sits behind a Lazy, so its first read runs the builders and later reads return the same
 * clips. A builder layers tones and noise on a Synth of the clip's length, then Build turns the
 * result into a named clip. Every clip passes its own seed, from 51 to 59.
 */
using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>The zombies' own sounds beyond the shared groans and footsteps: blows landing, the brute's grunt, the boss's roar.</summary>
public static class ZombieSounds
{
    static readonly Lazy<AudioClip[]> s_blows = new(() => new[] { Blow("ZombieBlow1", 0.22f, 70f, 51), Blow("ZombieBlow2", 0.26f, 60f, 52) });
    static readonly Lazy<AudioClip[]> s_swishes = new(() => new[] { Swish("ZombieSwish1", 0.25f, 53) });
    static readonly Lazy<AudioClip[]> s_grunts = new(() => new[] { Roar("BruteGrunt1", 0.9f, 62f, 48f, 54), Roar("BruteGrunt2", 0.7f, 70f, 52f, 55) });
    /// <summary>
    /// The second roar passes its lower pitch first (48, then 62), the reverse of the first roar
    /// and both grunts.
    /// </summary>
    static readonly Lazy<AudioClip[]> s_roars = new(() => new[] { Roar("BossRoar1", 2.2f, 55f, 38f, 56), Roar("BossRoar2", 1.8f, 48f, 62f, 57) });
    static readonly Lazy<AudioClip[]> s_shrieks = new(() => new[] { Shriek("RunnerShriek1", 0.8f, 420f, 58), Shriek("RunnerShriek2", 0.6f, 520f, 59) });

    /// <summary>A fist or claw landing on the player.</summary>
    public static IReadOnlyList<AudioClip> Blows => s_blows.Value;
    /// <summary>A blow that meets nothing.</summary>
    public static IReadOnlyList<AudioClip> Swishes => s_swishes.Value;
    /// <summary>
    /// ZombieTemplates reads this and the two lists below in its static kinds, so these clips are
    /// built when that type initialises, not at the first sound.
    /// </summary>
    public static IReadOnlyList<AudioClip> BruteGrunts => s_grunts.Value;
    public static IReadOnlyList<AudioClip> BossRoars => s_roars.Value;
    public static IReadOnlyList<AudioClip> RunnerShrieks => s_shrieks.Value;

    static AudioClip Blow(string name, float len, float f, uint seed)
    {
        var s = new Synth(len, seed);
        s.NoiseBurst(0f, len, 700f, 1f, t => Synth.AttackDecay(t, 0.02f, 12f));
        s.Tone(0f, len * 0.7f, f * 1.6f, f, 0.9f, t => Synth.Decay(t, 9f));
        return s.Build(name);
    }

    static AudioClip Swish(string name, float len, uint seed)
    {
        var s = new Synth(len, seed);
        s.NoiseBurst(0f, len, 3000f, 0.7f, Synth.Hann);
        return s.Build(name, 0.5f);
    }

    static AudioClip Roar(string name, float len, float f0, float f1, uint seed)
    {
        var s = new Synth(len, seed);
        s.Tone(0f, len, f0, f1, 0.9f, t => Synth.AttackDecay(t, 0.15f, 1.5f), Wave.Saw);
        // The factors sit just off an exact octave: 55 gives 111.1 rather than 110, so this layer
        // drifts against the saw.
        s.Tone(0f, len, f0 * 2.02f, f1 * 1.97f, 0.4f, t => Synth.AttackDecay(t, 0.15f, 2f), Wave.Square);
        s.NoiseBurst(0f, len, 600f, 0.8f, t => Synth.AttackDecay(t, 0.1f, 2f));
        // Scaling in place must follow all three layers and precede Build, so the flutter shapes
        // the whole mix. The gain swings between 0.2 and 1, never silencing or boosting it.
        var b = s.Buffer;
        // A rough growl: fast amplitude flutter.
        for (int i = 0; i < b.Length; i++) b[i] *= 0.6f + 0.4f * MathF.Sin(i * MathF.Tau * 23f / Synth.Rate);
        return s.Build(name);
    }

    static AudioClip Shriek(string name, float len, float f, uint seed)
    {
        var s = new Synth(len, seed);
        s.Tone(0f, len, f, f * 1.4f, 0.7f, Synth.Hann, Wave.Saw);
        s.NoiseBurst(0f, len, 4000f, 0.4f, Synth.Hann);
        return s.Build(name, 0.7f);
    }
}
