using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The keyboard's way to the pause panel (the "Pause" control: Esc, P, the pad's Start): in play it pauses the
/// level as the on-screen II button does, and so frees the pointer; on the pause panel it closes an open card
/// over it first, then resumes.
/// </summary>
public sealed class PauseKey : Behaviour
{
    /// <summary>Cards that can sit over the pause panel (settings): the key closes these before it resumes.</summary>
    public SceneObject?[] cards = System.Array.Empty<SceneObject?>();

    protected override void OnFrame()
    {
        if (Engine.Ui.InputSuspended || !Engine.Input.GetButtonDown("Pause")) return;
        var ui = GamePlayUI.Instance;
        if (ui == null) return;
        switch (ui.PanelShowing)
        {
            case "playing":
                ui.LevelPause();
                break;
            case "paused":
                for (int i = cards.Length - 1; i >= 0; i--)
                {
                    if (cards[i]?.ActiveSelf != true) continue;
                    cards[i]!.SetActive(false);
                    return;
                }
                ui.Resume();
                break;
        }
    }
}
