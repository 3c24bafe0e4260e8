using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>Small building blocks for making sounds in code: seeded noise, tones, envelopes and filters.</summary>
internal sealed class Synth
{
    public const int Rate = 22050;

    readonly float[] _buf;
    uint _state;

    public Synth(float seconds, uint seed)
    {
        _buf = new float[Math.Max(1, (int)(seconds * Rate))];
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    public int Length => _buf.Length;
    public float[] Buffer => _buf;

    /// <summary>White noise in -1..1 (xorshift, so every build sounds the same).</summary>
    public float Noise()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state / (float)uint.MaxValue) * 2f - 1f;
    }

    /// <summary>Adds noise through a one-pole low-pass of cutoff <paramref name="cutoff"/> Hz, shaped by an envelope.</summary>
    public Synth NoiseBurst(float start, float length, float cutoff, float gain, Func<float, float> env)
    {
        float a = OnePole(cutoff), y = 0f;
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n && s0 + i < _buf.Length; i++)
        {
            y += a * (Noise() - y);
            _buf[s0 + i] += y * gain * env(i / (float)Math.Max(1, n));
        }
        return this;
    }

    /// <summary>Adds a tone sweeping from <paramref name="f0"/> to <paramref name="f1"/> Hz.</summary>
    public Synth Tone(float start, float length, float f0, float f1, float gain, Func<float, float> env, Wave wave = Wave.Sine)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < _buf.Length; i++)
        {
            float t = i / (float)Math.Max(1, n);
            float f = f0 + (f1 - f0) * t;
            phase += f / Rate;
            float p = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Wave.Square => p < 0.5f ? 1f : -1f,
                Wave.Saw => 2f * p - 1f,
                Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                _ => MathF.Sin(p * MathF.Tau),
            };
            _buf[s0 + i] += v * gain * env(t);
        }
        return this;
    }

    /// <summary>Soft clipping and a final level, so layered parts never exceed -1..1.</summary>
    public AudioClip Build(string name, float level = 0.9f)
    {
        float peak = 1e-6f;
        foreach (var v in _buf) peak = MathF.Max(peak, MathF.Abs(v));
        float k = 1f / peak;
        for (int i = 0; i < _buf.Length; i++) _buf[i] = MathF.Tanh(_buf[i] * k * 1.5f) / MathF.Tanh(1.5f) * level;
        // Short fades at both ends avoid clicks.
        int fade = Math.Min(_buf.Length / 2, Rate / 400);
        for (int i = 0; i < fade; i++)
        {
            float g = i / (float)fade;
            _buf[i] *= g;
            _buf[^(i + 1)] *= g;
        }
        return new AudioClip(name, Rate, _buf);
    }

    static float OnePole(float cutoff) => 1f - MathF.Exp(-MathF.Tau * Math.Clamp(cutoff, 10f, Rate / 2f) / Rate);

    // Envelopes over 0..1 of a part's length.
    public static float Decay(float t, float k) => MathF.Exp(-k * t);
    public static float AttackDecay(float t, float attack, float k) => t < attack ? t / attack : MathF.Exp(-k * (t - attack));
    public static float Hann(float t) => 0.5f - 0.5f * MathF.Cos(t * MathF.Tau);

    public static float NoteHz(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);
}

internal enum Wave { Sine, Square, Saw, Triangle }
