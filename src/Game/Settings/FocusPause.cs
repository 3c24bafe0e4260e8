using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// When the window loses focus in play, the level pauses on its own pause panel and the pointer is let go, so the
/// player comes back to a frozen game rather than to a fight that went on without them.
/// </summary>
public sealed class FocusPause : Behaviour
{
    bool _wasFocused = true;

    protected override void OnFrame()
    {
        bool focused = Engine.Input.WindowFocused;
        if (focused == _wasFocused) return;
        _wasFocused = focused;
        if (focused) return;
        Engine.Input.PointerLocked = false;
        Engine.Input.PointerVisible = true;
        var ui = GamePlayUI.Instance;
        if (ui != null && ui.PanelShowing == "playing" && Time.Scale > 0f)
        {
            Log.Info("window lost focus: level paused");
            ui.LevelPause();
        }
    }
}
