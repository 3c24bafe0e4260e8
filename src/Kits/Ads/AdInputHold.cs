using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The input while an advertisement is on screen: the advertisement alone sees Esc, the pad's B and the
/// pointer's clicks; the game under it gets nothing but the pointer's position. Once the advertisement has gone
/// the hold stays until every key and button is let go, so the key that closed it never reaches the game.
/// </summary>
internal sealed class AdInputHold : IInputFilter
{
    bool _escBefore, _backBefore, _pointerBefore, _pressed;

    /// <summary>Starts holding, with what is down already counted as held (the key that paused the game).</summary>
    internal AdInputHold(Input input)
    {
        _escBefore = input.GetKey(Key.Escape);
        _pointerBefore = input.GetPointerButton(0);
        _backBefore = true; // a pad's B held as the advertisement opens must be let go first
    }

    /// <summary>Esc or the pad's B went down this frame.</summary>
    internal bool BackPressed { get; private set; }

    /// <summary>Where a click that began under the hold was let go this frame, or null.</summary>
    internal Vector2? ClickedAt { get; private set; }

    /// <summary>Something is still held: keys, pad buttons or pointer buttons.</summary>
    internal bool AnythingHeld { get; private set; }

    public void Take(InputSnapshot f)
    {
        bool esc = f[Key.Escape] || f.KeyTaps[(int)Key.Escape];
        bool back = f.GamepadPresent && f[GamepadButton.East];
        BackPressed = (esc && !_escBefore) || (back && !_backBefore);
        _escBefore = esc;
        _backBefore = back;

        bool pointer = f.PointerButtons[0];
        ClickedAt = null;
        if (pointer && !_pointerBefore) _pressed = true;
        else if (!pointer && _pointerBefore && _pressed)
        {
            _pressed = false;
            ClickedAt = f.PointerPosition;
        }
        _pointerBefore = pointer;

        AnythingHeld = Array.IndexOf(f.Keys, true) >= 0 || Array.IndexOf(f.PointerButtons, true) >= 0
            || (f.GamepadPresent && Array.IndexOf(f.GamepadButtons, true) >= 0);

        // The game gets the pointer's place (so nothing under it reads as hovered but the advertisement) and
        // whether the window has the focus; nothing else.
        var at = f.PointerPosition;
        bool unfocused = f.Unfocused;
        f.Clear();
        f.PointerPosition = at;
        f.Unfocused = unfocused;
    }
}
