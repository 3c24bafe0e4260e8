using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// Captures the pointer while the player is in play and gives it back over any panel, pause, cut scene or the
/// console, so menus and buttons stay clickable.
/// </summary>
public sealed class PointerCapture : Behaviour
{
    InputState? _input;

    protected override void OnStart() => _input = Get<InputState>();

    protected override void OnLateFrame()
    {
        var ui = GamePlayUI.Instance;
        bool panel = ui != null && ui.PanelShowing != "playing";
        bool touch = TouchControls.Instance?.touchMode == true;
        bool play = Time.Scale > 0f && !panel && !touch && !Engine.Ui.InputSuspended && Engine.Input.WindowFocused && (_input?.inputEnabled ?? true);
        if (Engine.Input.PointerLocked != play) Engine.Input.PointerLocked = play;
        if (Engine.Input.PointerVisible == play) Engine.Input.PointerVisible = !play;
    }

    protected override void OnDeactivate()
    {
        if (!GameEngine.HasCurrent) return;
        Engine.Input.PointerLocked = false;
        Engine.Input.PointerVisible = true;
    }
}
