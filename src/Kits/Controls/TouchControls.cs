using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The on-screen controls: a joystick for moving, a look pad and buttons, worked with a mouse click or drag (or
/// a finger), answering the same named controls as the keyboard, mouse and gamepad. Switched on and off with the
/// "TouchMode" control; while on, the pointer stays free for the pads and the pads own fire and look.
/// </summary>
public class TouchControls : Behaviour
{
    public static TouchControls? Instance { get => EngineRegistry.Get<TouchControls>(); set => EngineRegistry.Set(value); }

    /// <summary>The pads are in use (pointer not captured).</summary>
    public bool touchMode;
    /// <summary>Look units per pixel dragged on the look pad.</summary>
    public float lookScale = DefaultBindings.PointerScale;

    TouchPad? _held;
    Vector2 _lastPointer;
    readonly List<TouchPad> _pads = new();
    bool _shown = true;

    /// <summary>True while the pointer holds a pad.</summary>
    public bool PointerOnPad => _held != null;

    protected override void OnStart()
    {
        Instance = this;
        SceneObject.CollectInChildren(_pads, includeInactive: true);
        Show(touchMode);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    void Show(bool on)
    {
        _shown = on;
        foreach (var p in _pads)
        {
            var img = p.Image;
            if (img != null) img.Enabled = on;
            foreach (var t in p.SceneObject.Transform.Children)
                foreach (var c in t.SceneObject.Components)
                    if (c is Widget w) w.Enabled = on;
        }
    }

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (input.GetButtonDown("TouchMode")) touchMode = !touchMode;
        if (_shown != touchMode) Show(touchMode);
        if (!touchMode || Time.Delta <= 0f)
        {
            Release();
            return;
        }
        var script = input.Script;
        var p = input.PointerPosition;
        if (input.GetPointerButtonDown(0)) _held = PadAt(p);
        if (!input.GetPointerButton(0)) Release();

        // The pads own fire and look while they are in use: a click on a pad must not also fire or turn.
        bool fire = _held is { kind: TouchPadKind.Button, control: "Fire" };
        script.Hold("Fire", 0f, fire ? 1f : 0f);
        script.Hold("Fire1", 0f, fire ? 1f : 0f);
        var look = _held is { kind: TouchPadKind.LookPad } ? (p - _lastPointer) * lookScale : Vector2.Zero;
        script.Hold("Mouse X", 0f, look.X);
        script.Hold("Mouse Y", 0f, -look.Y);
        _lastPointer = p;

        if (_held == null) return;
        switch (_held.kind)
        {
            case TouchPadKind.Joystick:
                {
                    var r = _held.Image?.ScreenRect ?? default;
                    var d = (p - r.Center) / MathF.Max(1f, r.Width * 0.5f);
                    if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
                    script.Hold("Horizontal", 0f, d.X);
                    script.Hold("Vertical", 0f, -d.Y);
                    if (_held.thumb != null) _held.thumb.AnchoredPosition = new Vector2(d.X, -d.Y) * (_held.thumb.SizeDelta.X * 0.6f);
                    break;
                }
            case TouchPadKind.Button when _held.control != "Fire":
                script.Hold(_held.control, 0f);
                break;
        }
    }

    void Release()
    {
        if (_held?.thumb != null) _held.thumb.AnchoredPosition = Vector2.Zero;
        _held = null;
    }

    TouchPad? PadAt(Vector2 p)
    {
        // Buttons sit over the look pad: the smallest pad under the pointer wins.
        TouchPad? best = null;
        float bestArea = float.MaxValue;
        foreach (var pad in _pads)
        {
            var img = pad.Image;
            if (img == null || !pad.SceneObject.ActiveInHierarchy) continue;
            var r = img.ScreenRect;
            if (!r.Contains(p) || r.Width * r.Height >= bestArea) continue;
            best = pad;
            bestArea = r.Width * r.Height;
        }
        return best;
    }
}
