using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The sniper chapter's own HUD beside the level's kills and clock: a small crosshair while the rifle is held at
/// the hip (the scope's reticle takes over once it is up) and the count of shots fired.
/// </summary>
public sealed class SniperHud : Behaviour
{
    public ScopeView? scope;
    public CameraMoveController? rifle;
    public SceneObject? crosshair;
    public Text? shotsText;

    int _shownShots = -1;

    protected override void OnLateFrame()
    {
        if (crosshair != null)
        {
            bool show = Time.Scale > 0f && scope != null && !scope.Scoped;
            if (crosshair.ActiveSelf != show) crosshair.SetActive(show);
        }
        if (shotsText != null && rifle != null && rifle.bulletsFired != _shownShots)
        {
            _shownShots = rifle.bulletsFired;
            shotsText.Value = string.Concat("SHOTS ", Figures.Count(_shownShots));
        }
    }
}
