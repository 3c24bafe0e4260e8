using Deadwave.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Deadwave.Engine.Raylib;

/// <summary>
/// Plays the audio system's voices through the native device: one sound per clip (made from its samples),
/// one alias of it per voice so the same clip can overlap itself. Gain, pan and pitch come from the mixer
/// every frame; looping voices restart when the native sound runs out. The device's mixed output goes through
/// the master bus's limiter, as the --audio-out file does, so a fight's stacked shots never clip.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    struct Slot
    {
        public bool Used;
        public Sound Alias;
        public bool Loop;
        public bool Paused;
    }

    readonly Dictionary<int, Sound> _sounds = new();
    Slot[] _slots = new Slot[32];
    bool _paused;
    bool _disposed;

    // The device calls its processor on its own thread with no way to pass state; there is one device.
    static Limiter? s_limiter;

    RaylibAudio() { }

    // The device mixes in 32-bit floats, two channels interleaved.
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void LimitMixed(void* buffer, uint frames)
    {
        var limiter = s_limiter;
        if (limiter == null || buffer == null || frames == 0) return;
        limiter.Process(new Span<float>(buffer, (int)frames * 2), (int)frames);
    }

    /// <summary>Opens the default output device; with none, one warning and null (the game then runs silent).</summary>
    public static RaylibAudio? TryOpen(Log log)
    {
        try
        {
            // The probe's own reports (the sound library's warnings, the system audio stack's errors) would bury
            // the one line below; the device's state says all the player needs.
            using (NativeNoise.MuteStandardError())
            {
                RL.SetTraceLogLevel(TraceLogLevel.None);
                try { RL.InitAudioDevice(); }
                finally { RL.SetTraceLogLevel(TraceLogLevel.Warning); }
            }
            if (!RL.IsAudioDeviceReady())
            {
                log.Warning("no audio device: the game runs silent");
                return null;
            }
            // The device's rate sets the release time; raylib opens it at 44.1 kHz unless told otherwise.
            s_limiter = new Limiter(AudioRecorder.SampleRate);
            RL.AttachAudioMixedProcessor(&LimitMixed);
            return new RaylibAudio();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"audio could not start ({e.Message}): the game runs silent");
            return null;
        }
    }

    Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip.Id, out var s)) return s;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            // The sound copies the samples into its own buffer, so the managed array may go.
            s = RL.LoadSoundFromWave(wave);
        }
        _sounds[clip.Id] = s;
        return s;
    }

    static float NativePan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f); // the device's pan runs from 1 left to 0 right

    public int Start(AudioClip clip, bool loop, float gain, float pan, float pitch)
    {
        if (_disposed) return -1;
        var alias = RL.LoadSoundAlias(SoundOf(clip));
        int h = 0;
        while (h < _slots.Length && _slots[h].Used) h++;
        if (h == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        _slots[h] = new Slot { Used = true, Alias = alias, Loop = loop };
        RL.SetSoundVolume(alias, gain);
        RL.SetSoundPan(alias, NativePan(pan));
        RL.SetSoundPitch(alias, pitch);
        RL.PlaySound(alias);
        if (_paused) { RL.PauseSound(alias); _slots[h].Paused = true; }
        return h;
    }

    public void Update(int voice, float gain, float pan, float pitch)
    {
        if ((uint)voice >= (uint)_slots.Length || !_slots[voice].Used) return;
        ref var s = ref _slots[voice];
        RL.SetSoundVolume(s.Alias, gain);
        RL.SetSoundPan(s.Alias, NativePan(pan));
        RL.SetSoundPitch(s.Alias, pitch);
        if (s.Loop && !_paused && !RL.IsSoundPlaying(s.Alias)) RL.PlaySound(s.Alias);
    }

    public void Stop(int voice)
    {
        if ((uint)voice >= (uint)_slots.Length || !_slots[voice].Used) return;
        ref var s = ref _slots[voice];
        RL.StopSound(s.Alias);
        RL.UnloadSoundAlias(s.Alias);
        s = default;
    }

    public void SetPaused(bool paused)
    {
        _paused = paused;
        for (int i = 0; i < _slots.Length; i++)
        {
            ref var s = ref _slots[i];
            if (!s.Used) continue;
            if (paused && !s.Paused) { RL.PauseSound(s.Alias); s.Paused = true; }
            else if (!paused && s.Paused) { RL.ResumeSound(s.Alias); s.Paused = false; }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < _slots.Length; i++) if (_slots[i].Used) Stop(i);
        foreach (var s in _sounds.Values) RL.UnloadSound(s);
        _sounds.Clear();
        RL.DetachAudioMixedProcessor(&LimitMixed);
        RL.CloseAudioDevice();
        s_limiter = null;
    }
}
