using Deadwave.Engine;

namespace Deadwave.Content;

/// <summary>
/// Shows the cut scenes' skip button only while a cut scene plays, so it does not linger over play after the
/// opening has ended.
/// </summary>
public sealed class SkipButtonFollower : Behaviour
{
    public CutSceneDirector? Director;
    public SceneObject? Button;

    protected override void OnLateFrame()
    {
        if (Director == null || Button == null) return;
        bool playing = Director.IsPlaying;
        if (Button.ActiveSelf != playing) Button.SetActive(playing);
    }
}
