using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// Keeps the voices of every source and mixes them for the listener each frame: the listener volume, the
/// source's volume, mute and distance fade become a gain and a pan that the backend applies. Without a backend
/// the bookkeeping runs all the same, so headless runs and tests can check what was played.
/// </summary>
[EngineSystem(500)]
public sealed class AudioSystem : EngineSystem
{
    const int PlayedKeep = 2048;

    // Voices are reused; some are made up front and the pool has room for a fight's worth, so the most
    // sounds ever playing at once is reached without allocating.
    const int Reserved = 128;
    readonly List<Voice> _voices = new(Reserved);
    readonly Stack<Voice> _pool = new(Reserved);
    // Full size from the start: a long fire fight must not grow it mid-play.
    readonly List<PlayedSound> _played = new(PlayedKeep);
    AudioListener? _listener;
    IAudioBackend? _backend;
    float _listenerVolume = 1f;
    bool _paused;
    bool _warnedSilent, _warnedNoListener;

    internal AudioSystem(GameEngine engine) : base(engine)
    {
        for (int i = 0; i < Reserved / 2; i++) _pool.Push(new Voice());
    }

    /// <summary>Set by a host that has already told the player it found no sound device, so silence is not reported twice.</summary>
    public bool SilenceReported { get => _warnedSilent; set => _warnedSilent = value; }

    /// <summary>The native output; null plays silently.</summary>
    public IAudioBackend? Backend
    {
        get => _backend;
        set
        {
            if (_backend == value) return;
            if (_backend != null) foreach (var v in _voices) if (v.Handle >= 0) { _backend.Stop(v.Handle); v.Handle = -1; }
            _backend = value;
            if (_backend != null)
            {
                foreach (var v in _voices) v.Handle = _backend.Start(v.Clip, v.Loop, v.Gain, v.Pan, v.Source.Pitch);
                _backend.SetPaused(_paused);
            }
        }
    }

    /// <summary>The global volume 0..1; 0 silences every source.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => SetVolume(ref _listenerVolume, value);
    }

    float _master = 1f, _effects = 1f, _music = 1f;

    /// <summary>The player's volumes 0..1: every sound, effects and music; they multiply with the listener volume.</summary>
    public float MasterVolume { get => _master; set => SetVolume(ref _master, value); }
    public float EffectsVolume { get => _effects; set => SetVolume(ref _effects, value); }
    public float MusicVolume { get => _music; set => SetVolume(ref _music, value); }

    // Games set these every frame from their settings; only a change needs the voices mixed again.
    void SetVolume(ref float field, float value)
    {
        float v = Unit(value);
        if (v == field) return;
        field = v;
        Mix();
    }

    static float Unit(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>
    /// How far the music dips under a loud fight: 0 never, 1 to silence. The effects' summed loudness is
    /// followed (quick to rise, slow to fall), so a burst of fire turns the music down and it comes back a
    /// second or two after the shooting stops; a footstep or a click alone does not move it.
    /// </summary>
    public float MusicDuckDepth { get => _duckDepth; set => _duckDepth = Unit(value); }

    /// <summary>The gain the music has under the fight now, 1 when nothing ducks it.</summary>
    public float MusicDuck { get; private set; } = 1f;

    // Summed effect gains below the first figure leave the music alone; at the second it is ducked in full.
    const float DuckFrom = 0.6f, DuckFull = 1.4f;
    const float DuckAttack = 0.06f, DuckRelease = 1.2f;
    float _duckDepth = 0.55f, _fight;

    void FollowFight(float realDt)
    {
        float level = 0f;
        foreach (var v in _voices)
            if (v.Source.Group == AudioGroup.Effects) level += v.GainAsMixed;
        if (!(realDt > 0f)) return;
        float tau = level > _fight ? DuckAttack : DuckRelease;
        _fight += (level - _fight) * (1f - MathF.Exp(-realDt / tau));
        float amount = Math.Clamp((_fight - DuckFrom) / (DuckFull - DuckFrom), 0f, 1f);
        MusicDuck = 1f - _duckDepth * amount;
    }

    /// <summary>Pauses every voice where it is.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            _backend?.SetPaused(value);
        }
    }

    public AudioListener? Listener => _listener;

    /// <summary>Writes the mixed output to a file each frame (--audio-out); the caller owns and closes it.</summary>
    public AudioRecorder? Recorder { get; set; }

    /// <summary>The sounds started, oldest first (the most recent couple of thousand).</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>All sounds started this run.</summary>
    public int PlayedCount { get; private set; }

    public IReadOnlyList<Voice> Voices => _voices;

    // Every active listener, newest last: the newest hears, and when it goes the one before it takes over.
    readonly List<AudioListener> _listeners = new();

    internal void SetListener(AudioListener l)
    {
        _listeners.Remove(l);
        _listeners.Add(l);
        _listener = l;
    }

    internal void ClearListener(AudioListener l)
    {
        _listeners.Remove(l);
        if (_listener == l) _listener = _listeners.Count > 0 ? _listeners[^1] : null;
    }

    internal void StartVoice(AudioSource src, AudioClip clip, float volumeScale, bool main)
    {
        if (main)
            for (int i = _voices.Count - 1; i >= 0; i--)
                if (_voices[i].Source == src && _voices[i].Main) End(i);
        var v = _pool.Count > 0 ? _pool.Pop() : new Voice();
        v.Source = src;
        v.Clip = clip;
        v.Main = main;
        v.Loop = main && src.Loop;
        v.VolumeScale = volumeScale;
        v.Time = 0f;
        v.Handle = -1;
        v.Owner = this;
        Compute(v);
        _voices.Add(v);
        if (_backend != null) v.Handle = _backend.Start(clip, v.Loop, v.GainAsMixed, v.PanAsMixed, src.Pitch);
        else if (!_warnedSilent)
        {
            _warnedSilent = true;
            // Headless runs are silent by design; a window host that found no device has said so already.
            Engine.Log.Info("no audio output: sounds are kept track of but not heard");
        }
        if (_played.Count >= PlayedKeep) _played.RemoveRange(0, PlayedKeep / 2);
        // The new voice's own gain, just worked out: reading Gain would mix every other voice too.
        _played.Add(new PlayedSound(clip.Name, src.PathForRecord(), v.GainAsMixed, Engine.Time.RealTime));
        PlayedCount++;
    }

    internal void StopVoices(AudioSource src)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == src) End(i);
    }

    internal bool IsPlaying(AudioSource src)
    {
        foreach (var v in _voices) if (v.Source == src) return true;
        return false;
    }

    internal float MainVoiceTime(AudioSource src)
    {
        foreach (var v in _voices) if (v.Source == src && v.Main) return v.Time;
        return 0f;
    }

    void End(int index)
    {
        var v = _voices[index];
        // Every caller walks the voices backwards, so the last one may take this place.
        int last = _voices.Count - 1;
        _voices[index] = _voices[last];
        _voices.RemoveAt(last);
        if (v.Handle >= 0) _backend?.Stop(v.Handle);
        v.Handle = -1;
        v.Source = null!;
        v.Clip = null!;
        _pool.Push(v);
    }

    /// <summary>Voices advance on real time: result and menu sounds play while the game is frozen.</summary>
    protected internal override void Advance(float dt, float realDt)
    {
        if (!_paused)
        {
            for (int i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                if (v.Source.IsDestroyed || !v.Source.IsActiveAndEnabled) { End(i); continue; }
                v.Time += realDt * v.Source.Pitch;
                float len = v.Clip.Length;
                if (v.Time >= len)
                {
                    if (v.Loop && v.Source.Loop && len > 0) v.Time %= len;
                    else { End(i); continue; }
                }
            }
            FollowFight(realDt);
        }
        Mix();
        Recorder?.Render(_voices, realDt, _paused);
    }

    // Nothing hears the voices without an output or a recorder: their gains are worked out when someone reads them.
    bool _mixDue;

    void Mix()
    {
        if (_backend == null && Recorder == null) { _mixDue = true; return; }
        MixNow();
    }

    internal void MixIfDue()
    {
        if (_mixDue) MixNow();
    }

    void MixNow()
    {
        _mixDue = false;
        foreach (var v in _voices)
        {
            Compute(v);
            if (v.Handle >= 0) _backend!.Update(v.Handle, v.GainAsMixed, v.PanAsMixed, v.Source.Pitch);
        }
    }

    void Compute(Voice v)
    {
        var src = v.Source;
        float group = src.Group == AudioGroup.Music ? _music * MusicDuck : _effects;
        float gain = src.Mute ? 0f : _listenerVolume * _master * group * src.Volume * v.VolumeScale;
        float pan = 0f;
        if (src.SpatialBlend > 0f && gain > 0f)
        {
            if (_listener == null || _listener.IsDestroyed)
            {
                if (!_warnedNoListener)
                {
                    _warnedNoListener = true;
                    Engine.Log.Warning($"3D sound \"{v.Clip.Name}\" on '{src.Transform.Path}' plays with no audio listener in the scene: heard as 2D");
                }
            }
            else
            {
                var lt = _listener.Transform;
                var d = src.WorldPosition - lt.Position;
                float dist = d.Length();
                gain *= src.DistanceGain(dist);
                if (dist > 1e-4f) pan = Vector3.Dot(d / dist, lt.Right) * src.SpatialBlend;
            }
        }
        v.Gain = gain;
        v.Pan = Math.Clamp(pan, -1f, 1f);
    }

    protected internal override void SceneUnloaded()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source.IsDestroyed) End(i);
        _warnedNoListener = false;
    }

    protected internal override void Shutdown()
    {
        // The host owns the backend and closes it; only our voices end here.
        for (int i = _voices.Count - 1; i >= 0; i--) End(i);
        _backend = null;
    }
}

public static class AudioSystemAccess
{
    extension(GameEngine engine)
    {
        /// <summary>The engine's sound: sources, the listener and the mix.</summary>
        public AudioSystem Audio => engine.GetSystem<AudioSystem>();
    }
}
