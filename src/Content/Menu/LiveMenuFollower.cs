using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>Shows the live menu's buttons only while the menu is on its first screen.</summary>
public sealed class LiveMenuFollower : Behaviour
{
    public MenuHandler? handler;
    public SceneObject? liveMenu;

    protected override void OnFrame()
    {
        if (handler == null || liveMenu == null) return;
        bool show = handler.State == MenuStates.Menu;
        if (liveMenu.ActiveSelf != show) liveMenu.SetActive(show);
    }
}
