using System.Numerics;

namespace Deadwave.Engine;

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
