using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// A controls canvas switched to camera space sits behind the cut-scene camera and is not seen; overlay mode
/// brings it back in front.
/// </summary>
public sealed class ControlsCanvasVisibility : Behaviour
{
    Canvas? _canvas;

    protected override void OnCreate() => _canvas = SceneObject.Get<Canvas>();

    protected override void OnLateFrame()
    {
        if (_canvas != null) _canvas.Enabled = _canvas.Mode != CanvasMode.Camera;
    }
}
