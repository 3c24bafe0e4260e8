/*
 * Numbers the keys without gaps from 0, so a key's value can index a key state array and a run of
 * keys can be reached by adding to its first.
 */
namespace Deadwave.Engine;

/// <summary>Keyboard keys, in the game's own numbering (devices translate their codes to these).</summary>
public enum Key
{
    None = 0,

    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    /// <summary>
    /// Keep these ten in ascending order: KeyNames.Build computes them as Digit0 + i.
    /// </summary>
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,

    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    Space, Enter, Escape, Tab, Backspace, Delete, Insert,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Home, End, PageUp, PageDown,
    Backquote, Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Apostrophe, LeftBracket, RightBracket,
    CapsLock,

    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter,
}
