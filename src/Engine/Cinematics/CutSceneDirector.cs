namespace Deadwave.Engine;

/// <summary>
/// Plays a <see cref="CutSceneAsset"/> on scaled time. <see cref="Stopped"/> is raised exactly once per play,
/// when it reaches its duration or when <see cref="Stop"/> is called (a skip); by then activation tracks have put
/// their objects back to the active state they had when the play began, sound cues' stop callbacks have run and
/// the camera is back where it was (unless the asset holds it). Handlers may attach and detach (themselves or
/// others) while the event is being raised: a handler detached before its turn does not run, and one attached
/// during the raise waits for the next stop.
/// <para>
/// Playing again while playing restarts without raising <see cref="Stopped"/>; so does giving the director a
/// new asset while it plays (it then waits for <see cref="Play"/>). A paused director still counts as playing.
/// While its object is inactive the director does not advance. When it is destroyed mid-play it simply ends,
/// leaving the scene as it is (the scene is usually going away).
/// </para>
/// </summary>
public sealed class CutSceneDirector : Behaviour, ISequencer
{
    sealed class Handler(Action<CutSceneDirector> run)
    {
        public readonly Action<CutSceneDirector> Run = run;
        public bool Detached;
    }

    List<Handler> _handlers = new();
    CutSceneAsset? _asset;
    TrackPlayback[] _playbacks = [];
    float _time;
    bool _playing, _paused;
    internal bool _registered;

    public CutSceneAsset? Asset
    {
        get => _asset;
        set
        {
            if (_playing) EndPlayback(raise: false);
            _asset = value;
        }
    }

    /// <summary>Play whenever the object becomes active (default off).</summary>
    public bool PlayOnActivate { get; set; }

    public bool IsPlaying => _playing;
    public bool IsPaused => _paused;

    /// <summary>Seconds into the asset.</summary>
    public new float Time => _time;

    public float Duration => _asset?.Duration ?? 0f;

    public event Action<CutSceneDirector>? Stopped
    {
        add
        {
            if (value == null) return;
            foreach (var d in value.GetInvocationList()) _handlers.Add(new Handler((Action<CutSceneDirector>)d));
        }
        remove
        {
            if (value == null) return;
            var parts = value.GetInvocationList();
            for (int p = parts.Length - 1; p >= 0; p--)
                for (int i = _handlers.Count - 1; i >= 0; i--)
                    if (_handlers[i].Run.Equals(parts[p]))
                    {
                        _handlers[i].Detached = true;
                        _handlers.RemoveAt(i);
                        break;
                    }
        }
    }

    /// <summary>Number of attached stop handlers.</summary>
    public int StoppedHandlerCount => _handlers.Count;

    /// <summary>Plays the asset from its start; with no asset, one error and nothing else.</summary>
    public void Play()
    {
        if (_asset == null)
        {
            Log.Error($"cut-scene director on '{Transform.Path}' has no asset to play");
            return;
        }
        if (_playing) EndPlayback(raise: false);
        var tracks = _asset.Tracks;
        _playbacks = new TrackPlayback[tracks.Count];
        for (int i = 0; i < tracks.Count; i++) _playbacks[i] = tracks[i].Begin(this);
        _time = 0f;
        _playing = true;
        _paused = false;
        EvaluateTracks(float.NegativeInfinity, 0f);
    }

    /// <summary>Stops now (a skip); the stop handlers run once. Does nothing when not playing.</summary>
    public void Stop()
    {
        if (_playing) EndPlayback(raise: true);
    }

    public void Pause() { if (_playing) _paused = true; }
    public void Resume() => _paused = false;

    bool ISequencer.Registered { get => _registered; set => _registered = value; }
    void ISequencer.Advance(float dt) => Advance(dt);

    internal void Advance(float dt)
    {
        if (!_playing || _paused || _asset == null) return;
        var asset = _asset;
        float prev = _time;
        _time = Math.Min(_time + dt, asset.Duration);
        if (_time > prev) EvaluateTracks(prev, _time);
        // A cue may have stopped or restarted the director, or swapped its asset.
        if (_playing && _asset == asset && _time >= asset.Duration) EndPlayback(raise: true);
    }

    void EvaluateTracks(float from, float to)
    {
        var playbacks = _playbacks;
        foreach (var p in playbacks)
        {
            p.Evaluate(from, to);
            if (playbacks != _playbacks || !_playing) return;
        }
    }

    void EndPlayback(bool raise)
    {
        _playing = false;
        _paused = false;
        var playbacks = _playbacks;
        _playbacks = [];
        bool hold = _asset?.HoldCamera ?? false;
        foreach (var p in playbacks) p.End(hold);
        if (!raise || _handlers.Count == 0) return;
        var snapshot = _handlers.ToArray();
        foreach (var h in snapshot)
        {
            if (h.Detached) continue;
            try { h.Run(this); }
            catch (Exception e) { Engine.ReportHookError(this, "Stopped handler", e); }
        }
    }

    internal void RunGuarded(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { Engine.ReportHookError(this, what, e); }
    }

    protected internal override void OnActivate()
    {
        Engine.Animation.Register(this);
        if (PlayOnActivate && !_playing) Play();
    }

    protected internal override void OnDeactivate() => Engine.Animation.Unregister(this);

    protected internal override void OnDestroy()
    {
        _playing = false;
        _playbacks = [];
    }

    protected internal override void OnCopied()
    {
        _registered = false;
        _handlers = new List<Handler>();
        _playbacks = [];
        _playing = false;
        _paused = false;
        _time = 0f;
    }
}
