using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>Opens the profile panel from the menu and from the badge.</summary>
public sealed class ProfileOpener : Behaviour
{
    public SceneObject? panel;

    public void Open()
    {
        if (panel == null) return;
        panel.SetActive(true);
        panel.GetInChildren<Tween>()?.Play();
    }
}
