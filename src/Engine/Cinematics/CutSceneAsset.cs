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
