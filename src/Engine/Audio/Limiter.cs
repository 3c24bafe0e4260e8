namespace Deadwave.Engine;

/// <summary>
/// The master bus's last stage: a look-ahead peak limiter on interleaved stereo. Both channels share one gain,
/// so a loud shot on one side does not swing the picture. The gain falls over the look-ahead before a peak
/// reaches the output and recovers slowly after it, so a fight's stacked shots are turned down rather than
/// squared off, and no sample leaves louder than <see cref="Ceiling"/>. Output lags input by
/// <see cref="LookAhead"/> - 1 frames.
/// </summary>
public sealed class Limiter
{
    /// <summary>The loudest sample let out: -1.2 dBFS, so a 16-bit file stays below -1 dBFS after rounding.</summary>
    public const float DefaultCeiling = 0.87f;

    public const int LookAhead = 64;

    readonly float _ceiling;
    readonly float _release;
    // Per frame of the delay line: the samples, the gain each frame alone would need, and the gain after the
    // window's minimum and the release; the output gain is the mean of the last LookAhead of those.
    readonly float[] _left = new float[LookAhead], _right = new float[LookAhead];
    readonly float[] _need = new float[LookAhead], _held = new float[LookAhead];
    int _at;
    float _gain = 1f;
    double _sum = LookAhead;
    int _sinceResum;

    /// <param name="sampleRate">Frames per second, for the release time.</param>
    /// <param name="ceiling">The loudest output, 0..1.</param>
    /// <param name="releaseSeconds">How long the gain takes to come most of the way back after a peak.</param>
    public Limiter(int sampleRate, float ceiling = DefaultCeiling, float releaseSeconds = 0.15f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        if (!(ceiling > 0f && ceiling <= 1f)) throw new ArgumentOutOfRangeException(nameof(ceiling));
        _ceiling = ceiling;
        _release = 1f - MathF.Exp(-1f / (MathF.Max(0.001f, releaseSeconds) * sampleRate));
        Array.Fill(_need, 1f);
        Array.Fill(_held, 1f);
    }

    public float Ceiling => _ceiling;

    /// <summary>The gain applied to the frame last let out, 0..1 (1: untouched).</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Limits <paramref name="frames"/> interleaved stereo frames in place.</summary>
    public void Process(Span<float> interleaved, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            float l = interleaved[2 * i], r = interleaved[2 * i + 1];
            // A NaN from a broken voice would poison the gain for good; it is heard as silence.
            if (float.IsNaN(l) || float.IsInfinity(l)) l = 0f;
            if (float.IsNaN(r) || float.IsInfinity(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > _ceiling ? _ceiling / peak : 1f;

            _left[_at] = l;
            _right[_at] = r;
            _need[_at] = need;
            // The frame LookAhead - 1 behind this one leaves: every gain in the window below has seen it.
            int oldest = (_at + 1) % LookAhead;
            float outL = _left[oldest], outR = _right[oldest];

            // Any frame in the window may need the gain down; only after the whole window is clear does it rise.
            float min = need;
            for (int k = 0; k < LookAhead; k++) if (_need[k] < min) min = _need[k];
            _gain = MathF.Min(min, _gain + (1f - _gain) * _release);

            _sum += _gain - _held[_at];
            _held[_at] = _gain;
            _at = (_at + 1) % LookAhead;
            // The running sum drifts with rounding; it is worked out afresh now and then.
            if (++_sinceResum >= 4096)
            {
                _sinceResum = 0;
                double s = 0;
                foreach (var h in _held) s += h;
                _sum = s;
            }
            float g = (float)(_sum / LookAhead);
            Gain = g;
            // The mean of the window's gains is at most the need of the frame now leaving; the clamp only
            // catches rounding.
            interleaved[2 * i] = Math.Clamp(outL * g, -_ceiling, _ceiling);
            interleaved[2 * i + 1] = Math.Clamp(outR * g, -_ceiling, _ceiling);
        }
    }
}
