using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// A cut scene: a name, a duration in seconds and its tracks, each bound to scene objects or callbacks when the
/// scene is built. A director plays it; several directors may play one asset, since playback state lives in
/// the director.
/// </summary>
public sealed class CutSceneAsset
{
    readonly List<CutSceneTrack> _tracks = new();

    public CutSceneAsset(string name, float duration)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), $"cut scene \"{name}\": duration {duration} must be 0 or more seconds");
        Name = name;
        Duration = duration;
    }

    public string Name { get; }
    public float Duration { get; }

    /// <summary>When set, a camera path leaves the camera where the cut scene ended instead of putting it back.</summary>
    public bool HoldCamera { get; set; }

    public IReadOnlyList<CutSceneTrack> Tracks => _tracks;

    public T Add<T>(T track) where T : CutSceneTrack
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return track;
    }

    public CameraPathTrack AddCameraPath(Transform camera) => Add(new CameraPathTrack(camera));
    public ActivationTrack AddActivation(SceneObject target, float start, float end) => Add(new ActivationTrack(target).Add(start, end));
    public AnimatorTrack AddAnimator(Animator target) => Add(new AnimatorTrack(target));
    public SoundTrack AddSound() => Add(new SoundTrack());
    public EventTrack AddEvents() => Add(new EventTrack());

    public override string ToString() => $"CutSceneAsset \"{Name}\" ({Duration} s, {_tracks.Count} tracks)";
}

/// <summary>A track of a cut scene. Its playback state lives in the director that plays it.</summary>
public abstract class CutSceneTrack
{
    internal abstract TrackPlayback Begin(CutSceneDirector director);
}

internal abstract class TrackPlayback
{
    /// <summary>Moves from <paramref name="from"/> (exclusive; -∞ at the start) to <paramref name="to"/> seconds.</summary>
    public abstract void Evaluate(float from, float to);

    /// <summary>The cut scene stopped (at its end or early); put back what must be put back.</summary>
    public abstract void End(bool holdCamera);
}

/// <summary>One camera key: where the camera is, where it looks (a rotation or a point) and, optionally, its field of view.</summary>
public readonly record struct CameraKey(float Time, Vector3 Position, Quaternion Rotation, Vector3? LookAt = null, float? FieldOfView = null)
{
    public static CameraKey Looking(float time, Vector3 position, Vector3 target, float? fieldOfView = null) =>
        new(time, position, MathUtil.LookRotation(target - position, Vector3.UnitY), target, fieldOfView);

    internal Quaternion Facing => LookAt is Vector3 t && (t - Position).LengthSquared() > 1e-10f ? MathUtil.LookRotation(t - Position, Vector3.UnitY) : Rotation;
}

/// <summary>
/// Moves a bound camera transform along keyed world positions with a Catmull-Rom curve, turning it by the keys'
/// rotations (or toward their look-at points, interpolated along the way) and easing its field of view through
/// the bound callbacks. Before the first key and after the last it holds them. When the cut scene stops the
/// camera returns to the pose it had when the cut scene started, unless the asset holds the camera.
/// </summary>
public sealed class CameraPathTrack : CutSceneTrack
{
    readonly List<CameraKey> _keys = new();

    public CameraPathTrack(Transform camera) => Camera = camera ?? throw new ArgumentNullException(nameof(camera));

    public Transform Camera { get; }

    /// <summary>Sets the bound camera's field of view in degrees; keys' fields of view need it.</summary>
    public Action<float>? SetFieldOfView { get; set; }

    /// <summary>Reads the camera's field of view, so it can be put back when the cut scene stops.</summary>
    public Func<float>? GetFieldOfView { get; set; }

    public IReadOnlyList<CameraKey> Keys => _keys;

    public CameraPathTrack AddKey(CameraKey key)
    {
        if (!float.IsFinite(key.Time) || key.Time < 0f) throw new ArgumentOutOfRangeException(nameof(key), $"camera key at {key.Time} s must be at 0 s or later");
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > key.Time) i--;
        _keys.Insert(i, key);
        return this;
    }

    public CameraPathTrack AddKey(float time, Vector3 position, Quaternion rotation, float? fieldOfView = null) =>
        AddKey(new CameraKey(time, position, rotation, null, fieldOfView));

    public CameraPathTrack AddLookAtKey(float time, Vector3 position, Vector3 target, float? fieldOfView = null) =>
        AddKey(CameraKey.Looking(time, position, target, fieldOfView));

    /// <summary>The camera's world pose and field of view at <paramref name="time"/>.</summary>
    public (Vector3 Position, Quaternion Rotation, float? FieldOfView) Sample(float time)
    {
        if (_keys.Count == 0) return (Camera.Position, Camera.Rotation, null);
        if (_keys.Count == 1 || time <= _keys[0].Time) return (_keys[0].Position, _keys[0].Facing, _keys[0].FieldOfView);
        int last = _keys.Count - 1;
        if (time >= _keys[last].Time) return (_keys[last].Position, _keys[last].Facing, _keys[last].FieldOfView);
        int i = 0;
        while (_keys[i + 1].Time <= time) i++;
        var k1 = _keys[i];
        var k2 = _keys[i + 1];
        var k0 = _keys[Math.Max(0, i - 1)];
        var k3 = _keys[Math.Min(last, i + 2)];
        float span = k2.Time - k1.Time;
        float u = span > 1e-6f ? (time - k1.Time) / span : 1f;
        var pos = CatmullRom(k0.Position, k1.Position, k2.Position, k3.Position, u);
        Quaternion rot;
        if (k1.LookAt is Vector3 a1 && k2.LookAt is Vector3 a2)
        {
            var t0 = k0.LookAt ?? a1;
            var t3 = k3.LookAt ?? a2;
            var target = CatmullRom(t0, a1, a2, t3, u);
            rot = (target - pos).LengthSquared() > 1e-10f ? MathUtil.LookRotation(target - pos, Vector3.UnitY) : Quaternion.Slerp(k1.Facing, k2.Facing, u);
        }
        else rot = Quaternion.Slerp(k1.Facing, k2.Facing, u);
        float? fov = k1.FieldOfView is float f1 && k2.FieldOfView is float f2 ? f1 + (f2 - f1) * u : k1.FieldOfView ?? k2.FieldOfView;
        return (pos, rot, fov);
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    internal override TrackPlayback Begin(CutSceneDirector director) => new Playback(this);

    sealed class Playback : TrackPlayback
    {
        readonly CameraPathTrack _track;
        readonly Vector3 _pos;
        readonly Quaternion _rot;
        readonly float? _fov;

        public Playback(CameraPathTrack track)
        {
            _track = track;
            _pos = track.Camera.Position;
            _rot = track.Camera.Rotation;
            _fov = track.GetFieldOfView?.Invoke();
        }

        public override void Evaluate(float from, float to)
        {
            if (_track._keys.Count == 0 || _track.Camera.SceneObject.IsDestroyed) return;
            var (p, r, f) = _track.Sample(to);
            _track.Camera.Position = p;
            _track.Camera.Rotation = r;
            if (f is float fov) _track.SetFieldOfView?.Invoke(fov);
        }

        public override void End(bool holdCamera)
        {
            if (holdCamera || _track._keys.Count == 0 || _track.Camera.SceneObject.IsDestroyed) return;
            _track.Camera.Position = _pos;
            _track.Camera.Rotation = _rot;
            if (_fov is float f) _track.SetFieldOfView?.Invoke(f);
        }
    }
}

/// <summary>
/// Keeps an object active during its intervals (start inclusive, end exclusive) and inactive at other times of
/// the cut scene. When the cut scene stops, the object gets back the active state it had when the cut scene
/// started. The track only switches the object when its wanted state changes, so other code may switch it too.
/// </summary>
public sealed class ActivationTrack : CutSceneTrack
{
    readonly List<(float Start, float End)> _intervals = new();

    public ActivationTrack(SceneObject target) => Target = target ?? throw new ArgumentNullException(nameof(target));

    public SceneObject Target { get; }
    public IReadOnlyList<(float Start, float End)> Intervals => _intervals;

    public ActivationTrack Add(float start, float end)
    {
        if (!float.IsFinite(start) || !float.IsFinite(end) || start < 0f || end < start)
            throw new ArgumentOutOfRangeException(nameof(end), $"activation of '{Target.Name}' from {start} s to {end} s is not an interval");
        _intervals.Add((start, end));
        return this;
    }

    bool WantedAt(float t)
    {
        foreach (var (s, e) in _intervals) if (t >= s && t < e) return true;
        return false;
    }

    internal override TrackPlayback Begin(CutSceneDirector director) => new Playback(this);

    sealed class Playback(ActivationTrack track) : TrackPlayback
    {
        readonly bool _original = track.Target.ActiveSelf;
        bool? _wanted;

        public override void Evaluate(float from, float to)
        {
            if (track.Target.IsDestroyed) return;
            bool want = track.WantedAt(to);
            if (_wanted == want) return;
            _wanted = want;
            track.Target.SetActive(want);
        }

        public override void End(bool holdCamera)
        {
            if (!track.Target.IsDestroyed) track.Target.SetActive(_original);
        }
    }
}

/// <summary>Cues fired once when the playhead passes their time.</summary>
public abstract class CueTrack : CutSceneTrack
{
    private protected readonly List<(float Time, Action Run, Action? Stop)> Cues = new();

    private protected void AddCue(float time, Action run, Action? stop)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), $"cue at {time} s must be at 0 s or later");
        ArgumentNullException.ThrowIfNull(run);
        int i = Cues.Count;
        while (i > 0 && Cues[i - 1].Time > time) i--;
        Cues.Insert(i, (time, run, stop));
    }

    public int CueCount => Cues.Count;

    internal override TrackPlayback Begin(CutSceneDirector director) => new Playback(this, director);

    sealed class Playback(CueTrack track, CutSceneDirector director) : TrackPlayback
    {
        readonly List<Action> _toStop = new();
        bool _ended;

        public override void Evaluate(float from, float to)
        {
            foreach (var (time, run, stop) in track.Cues)
            {
                if (time <= from) continue;
                if (time > to) break;
                director.RunGuarded(run, "cut scene cue");
                if (_ended)
                {
                    // The cue stopped or restarted the director: the stop has already run for the others, so
                    // this one's runs now, and the later cues of this frame belong to a play that is over.
                    if (stop != null) director.RunGuarded(stop, "cut scene cue stop");
                    return;
                }
                if (stop != null) _toStop.Add(stop);
            }
        }

        public override void End(bool holdCamera)
        {
            _ended = true;
            foreach (var s in _toStop) director.RunGuarded(s, "cut scene cue stop");
            _toStop.Clear();
        }
    }
}

/// <summary>At given times, plays a state or sets a parameter of a bound animator.</summary>
public sealed class AnimatorTrack : CueTrack
{
    public AnimatorTrack(Animator target) => Target = target ?? throw new ArgumentNullException(nameof(target));

    public Animator Target { get; }

    public AnimatorTrack Play(float time, string state, int layer = 0) { AddCue(time, () => Target.Play(state, layer), null); return this; }
    public AnimatorTrack SetTrigger(float time, string name) { AddCue(time, () => Target.SetTrigger(name), null); return this; }
    public AnimatorTrack SetInteger(float time, string name, int value) { AddCue(time, () => Target.SetInteger(name, value), null); return this; }
    public AnimatorTrack SetBool(float time, string name, bool value) { AddCue(time, () => Target.SetBool(name, value), null); return this; }
    public AnimatorTrack SetFloat(float time, string name, float value) { AddCue(time, () => Target.SetFloat(name, value), null); return this; }
}

/// <summary>
/// At given times, starts a sound through a bound callback (the audio components are the caller's); the
/// optional stop callback runs when the cut scene stops, so a skipped scene does not leave its music playing.
/// </summary>
public sealed class SoundTrack : CueTrack
{
    public SoundTrack Add(float time, Action play, Action? stopWhenCutSceneStops = null) { AddCue(time, play, stopWhenCutSceneStops); return this; }
}

/// <summary>At given times, calls an action. Cues after the point where the cut scene is stopped never run.</summary>
public sealed class EventTrack : CueTrack
{
    public EventTrack Add(float time, Action action) { AddCue(time, action, null); return this; }
}
