namespace Deadwave.Engine;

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
