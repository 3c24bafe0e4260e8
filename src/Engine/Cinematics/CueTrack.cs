namespace Deadwave.Engine;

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
