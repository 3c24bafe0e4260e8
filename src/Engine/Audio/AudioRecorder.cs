namespace Deadwave.Engine;

/// <summary>
/// Writes what the listener hears to a 16-bit stereo WAV file, frame by frame, from the mixer's own voices: the
/// same gains, pans and pitches a sound device gets, through the same limiter, so it works with a device,
/// without one and headless. The header's sizes are brought up to date every quarter second, so a run that is
/// killed outright still leaves a file that plays up to about then; a write that fails (a full disk) stops the
/// recording with one error and the run goes on.
/// </summary>
public sealed class AudioRecorder : IDisposable
{
    public const int SampleRate = 44100;
    const int HeaderBytes = 44;
    const int HeaderEvery = SampleRate / 4;

    readonly FileStream _file;
    readonly Log? _log;
    readonly Limiter _limiter;
    readonly byte[] _header = new byte[HeaderBytes];
    float[] _mix = new float[2 * 4096];
    byte[] _bytes = new byte[4 * 4096];
    double _owed; // fractional samples carried between frames so the length matches the clock
    long _headerAt;
    bool _closed;

    public string Path { get; }

    /// <summary>Sample frames written so far.</summary>
    public long Frames { get; private set; }

    /// <summary>The loudest sample written, 0..1.</summary>
    public float Peak { get; private set; }

    public double Seconds => (double)Frames / SampleRate;

    /// <summary>Set when a write failed: the file holds what was written before, and nothing more is added.</summary>
    public string? Failure { get; private set; }

    /// <summary>Opens (and empties) the file; a path that cannot be opened throws, as a file stream does.</summary>
    /// <param name="log">Where a failed write is reported; null reports nothing.</param>
    public AudioRecorder(string path, Log? log = null, float ceiling = Limiter.DefaultCeiling)
    {
        _log = log;
        _limiter = new Limiter(SampleRate, ceiling);
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (dir != null) Directory.CreateDirectory(dir);
        _file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
        try { WriteHeader(0); }
        catch (Exception e) when (IsWriteFailure(e)) { Fail(e); }
    }

    /// <summary>The master bus's limiter, as the file gets it.</summary>
    public Limiter Limiter => _limiter;

    /// <summary>Mixes <paramref name="seconds"/> of every voice, ending where each voice now stands.</summary>
    internal void Render(IReadOnlyList<Voice> voices, float seconds, bool paused)
    {
        if (_closed || Failure != null || !(seconds > 0f)) return;
        _owed += seconds * SampleRate;
        int n = (int)_owed;
        _owed -= n;
        if (n == 0) return;
        if (_mix.Length < 2 * n) { _mix = new float[2 * n]; _bytes = new byte[4 * n]; }
        Array.Clear(_mix, 0, 2 * n);
        if (!paused)
            foreach (var v in voices) Add(v, n, seconds);
        _limiter.Process(_mix, n);
        for (int i = 0; i < 2 * n; i++)
        {
            float s = Math.Clamp(_mix[i], -1f, 1f);
            float a = MathF.Abs(s);
            if (a > Peak) Peak = a;
            short q = (short)MathF.Round(s * short.MaxValue);
            _bytes[2 * i] = (byte)q;
            _bytes[2 * i + 1] = (byte)(q >> 8);
        }
        try
        {
            _file.Write(_bytes, 0, 4 * n);
            Frames += n;
            // The sound reaches the system before the header counts it, so a kill between the two leaves a
            // header that is short, never long.
            if (Frames - _headerAt >= HeaderEvery)
            {
                _file.Flush();
                WriteHeader(Frames);
                _file.Flush();
            }
        }
        catch (Exception e) when (IsWriteFailure(e)) { Fail(e); }
    }

    static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;

    void Fail(Exception e)
    {
        if (Failure != null) return;
        Failure = e.Message;
        _log?.Error($"sound recording to {Path} stopped: {e.Message}; the run goes on without it");
    }

    void Add(Voice v, int n, float seconds)
    {
        var clip = v.Clip;
        if (clip == null || v.Gain <= 0f || clip.Samples.Length == 0) return;
        float pitch = v.Source?.Pitch ?? 1f;
        int len = clip.Samples.Length;
        // The voice already stands at the end of this frame; its frame's worth of sound lies just behind.
        double start = (v.Time - seconds * pitch) * clip.SampleRate;
        double step = (double)clip.SampleRate * pitch / SampleRate;
        float left = v.Gain * MathF.Min(1f, 1f - v.Pan), right = v.Gain * MathF.Min(1f, 1f + v.Pan);
        for (int i = 0; i < n; i++)
        {
            long at = (long)Math.Floor(start + i * step);
            if (v.Loop) at = ((at % len) + len) % len;
            else if (at < 0) continue;
            else if (at >= len) break;
            float s = clip.Samples[at];
            _mix[2 * i] += s * left;
            _mix[2 * i + 1] += s * right;
        }
    }

    void WriteHeader(long frames)
    {
        _headerAt = frames;
        long data = frames * 4;
        var h = _header;
        void Ascii(int at, string s) { for (int i = 0; i < 4; i++) h[at + i] = (byte)s[i]; }
        void I32(int at, uint x) => System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(at), x);
        void I16(int at, ushort x) => System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(at), x);
        Ascii(0, "RIFF");
        I32(4, (uint)Math.Min(uint.MaxValue, 36 + data));
        Ascii(8, "WAVE");
        Ascii(12, "fmt ");
        I32(16, 16);
        I16(20, 1); // PCM
        I16(22, 2);
        I32(24, SampleRate);
        I32(28, SampleRate * 4);
        I16(32, 4);
        I16(34, 16);
        Ascii(36, "data");
        I32(40, (uint)Math.Min(uint.MaxValue, data));
        _file.Seek(0, SeekOrigin.Begin);
        _file.Write(h);
        _file.Seek(0, SeekOrigin.End);
    }

    /// <summary>Finishes the file: its header gets the length written.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (Failure == null)
        {
            try
            {
                _file.Flush();
                WriteHeader(Frames);
                _file.Flush(flushToDisk: true);
            }
            catch (Exception e) when (IsWriteFailure(e)) { Fail(e); }
        }
        // Whatever was buffered when a write failed cannot be written either: closing must not throw it again.
        try { _file.Dispose(); }
        catch (Exception e) when (IsWriteFailure(e)) { }
    }
}
