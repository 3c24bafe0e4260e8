namespace Deadwave.Engine;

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
