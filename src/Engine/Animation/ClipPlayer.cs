using System.Globalization;
using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// What a clip does at its end. Once stops and holds the last frame; Loop and PingPong play until stopped;
/// ClampForever holds the last frame and still counts as playing.
/// </summary>
public enum WrapMode { Once, Loop, PingPong, ClampForever }

/// <summary>
/// Plays named clips one at a time on the object's children (the weapon rigs): play, stop, cross-fade, and ask
/// whether anything (or a given clip) is playing. Advances with the animators, on scaled time unless
/// <see cref="UseRealTime"/>. Stop leaves the parts where they are. An unknown clip name logs one error naming it
/// (once per name) and changes nothing.
/// </summary>
public sealed class ClipPlayer : Component
{
    List<Clip> _clips = new();
    List<int[]?> _maps = new();
    PoseRig? _rig;
    Clip? _current;
    int _currentIndex;
    float _time;
    bool _playing;
    float _fade, _fadeElapsed;
    Vector3[] _outPos = [], _snapPos = [];
    Quaternion[] _outRot = [], _snapRot = [];
    HashSet<string>? _reported;
    bool _autoPlayed;
    internal bool _registered;

    /// <summary>Plays <see cref="DefaultClip"/> when the object first becomes active.</summary>
    public bool PlayAutomatically { get; set; }
    public string? DefaultClip { get; set; }
    public bool UseRealTime { get; set; }
    public float Speed { get; set; } = 1f;

    public IReadOnlyList<Clip> Clips => _clips;

    /// <summary>The clip being played or last played.</summary>
    public string? CurrentClip => _current?.Name;

    /// <summary>Seconds into the current clip.</summary>
    public float ClipTime => _time;

    /// <summary>Adds a clip; <paramref name="length"/> 0 or less takes the pose's own length.</summary>
    public Clip AddClip(string name, Pose? pose, float length = 0f, WrapMode wrap = WrapMode.Once)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (length <= 0f) length = pose?.Length ?? 0f;
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), $"clip \"{name}\" on '{SceneObject?.Name}' needs a length above 0");
        if (GetClip(name) != null) throw new ArgumentException($"clip \"{name}\" is added twice to the clip player on '{SceneObject?.Name}'", nameof(name));
        var clip = new Clip(name, pose, length, wrap);
        if (pose != null) pose.Locked = true;
        _clips.Add(clip);
        RebuildRig();
        return clip;
    }

    public Clip AddClip(string name, Pose pose, WrapMode wrap) => AddClip(name, pose, 0f, wrap);

    public Clip? GetClip(string name)
    {
        foreach (var c in _clips) if (c.Name == name) return c;
        return null;
    }

    public bool HasClip(string name) => GetClip(name) != null;

    /// <summary>Length in seconds of a clip; 0 and one error when there is none.</summary>
    public float Length(string name) => Find(name)?.Length ?? 0f;

    void RebuildRig()
    {
        var parts = new List<string>();
        foreach (var c in _clips)
            if (c.Pose != null)
                foreach (var p in c.Pose.Parts) if (!parts.Contains(p)) parts.Add(p);
        var arr = parts.ToArray();
        _rig = _rig == null ? new PoseRig(arr) : _rig.WithParts(arr);
        _maps = _clips.Select(c => c.Pose?.MapTo(arr)).ToList();
        int n = arr.Length;
        _outPos = new Vector3[n]; _snapPos = new Vector3[n];
        _outRot = new Quaternion[n]; _snapRot = new Quaternion[n];
        Array.Fill(_outRot, Quaternion.Identity);
        Array.Fill(_snapRot, Quaternion.Identity);
    }

    Clip? Find(string name)
    {
        var c = GetClip(name ?? "");
        if (c != null) return c;
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reported.Add(name ?? ""))
            Log.Error($"clip player on '{SceneObject?.Transform.Path}' has no clip \"{name}\" (clips: {string.Join(", ", _clips.Select(x => x.Name))})");
        return null;
    }

    /// <summary>Plays a clip from its start, at once.</summary>
    public bool Play(string name) => Start(name, 0f);

    /// <summary>Plays a clip from its start, blending from the current pose over <paramref name="seconds"/>.</summary>
    public bool CrossFade(string name, float seconds) => Start(name, float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f);

    bool Start(string name, float fade)
    {
        var clip = Find(name);
        if (clip == null) return false;
        if (fade > 0f)
        {
            Array.Copy(_outPos, _snapPos, _outPos.Length);
            Array.Copy(_outRot, _snapRot, _outRot.Length);
        }
        _fade = fade;
        _fadeElapsed = 0f;
        _current = clip;
        _currentIndex = _clips.IndexOf(clip);
        _time = 0f;
        _playing = true;
        return true;
    }

    /// <summary>Stops playback; the parts stay in the pose they have.</summary>
    public void Stop()
    {
        _playing = false;
        _fade = 0f;
    }

    /// <summary>Whether any clip, or the named one, is playing.</summary>
    public bool IsPlaying(string? name = null) => _playing && _current != null && (name == null || _current.Name == name);

    internal void Advance(float dt)
    {
        if (!_playing || _current == null || dt <= 0f) return;
        _time += dt * Speed;
        var c = _current;
        float n = _time / c.Length;
        float u;
        switch (c.Wrap)
        {
            case WrapMode.Loop: u = n - MathF.Floor(n); break;
            case WrapMode.PingPong:
                u = n % 2f;
                if (u > 1f) u = 2f - u;
                break;
            default: u = MathF.Min(n, 1f); break;
        }
        if (_rig != null && c.Pose != null)
        {
            if (!_rig.Bound) _rig.Bind(Transform);
            PoseRig.Sample(c.Pose, _maps[_currentIndex], u * c.Pose.Length, _outPos, _outRot);
            if (_fade > 0f)
            {
                _fadeElapsed += dt;
                float w = MathUtil.Clamp01(_fadeElapsed / _fade);
                PoseRig.Blend(_snapPos, _snapRot, _outPos, _outRot, w, _outPos, _outRot);
                if (w >= 1f) _fade = 0f;
            }
            _rig.Apply(_outPos, _outRot);
        }
        if (c.Wrap == WrapMode.Once && n >= 1f) _playing = false;
    }

    protected internal override void OnActivate()
    {
        Engine.Animation.Register(this);
        if (PlayAutomatically && !_autoPlayed && DefaultClip != null)
        {
            _autoPlayed = true;
            Play(DefaultClip);
        }
    }

    protected internal override void OnDeactivate() => Engine.Animation.Unregister(this);

    protected internal override void OnCopied()
    {
        _registered = false;
        _clips = new List<Clip>(_clips);
        _maps = new List<int[]?>(_maps);
        _rig = _rig?.CloneUnbound();
        _outPos = (Vector3[])_outPos.Clone(); _snapPos = (Vector3[])_snapPos.Clone();
        _outRot = (Quaternion[])_outRot.Clone(); _snapRot = (Quaternion[])_snapRot.Clone();
        _reported = null;
    }

    public string Describe()
    {
        var inv = CultureInfo.InvariantCulture;
        string state = _current == null ? "nothing played yet"
            : _playing ? string.Create(inv, $"playing \"{_current.Name}\" at {GameEngine.F(_time)} of {GameEngine.F(_current.Length)} s ({_current.Wrap})")
            : $"stopped (last \"{_current.Name}\")";
        return $"clip player on '{Transform.Path}': {state}; clips: {string.Join(", ", _clips.Select(c => c.Name))}";
    }
}
