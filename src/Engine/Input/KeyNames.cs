/*
 * Turns written key names into Key values through one case-insensitive table, filled when the
 * class is initialised and only read afterwards. Build enters the enum's own names first, then
 * both digit runs by arithmetic, then spaced names, symbols and short forms. TryParse is a single
 * lookup of the whole text, with no trimming.
 */
namespace Deadwave.Engine;

/// <summary>Reads key names as scripts and behaviours write them: "r", "left shift", "space", "escape", "1", "f5".</summary>
public static class KeyNames
{
    /// <summary>One more than the highest key code: the length of a key state array.</summary>
    public static readonly int Count = Enum.GetValues<Key>().Max(k => (int)k) + 1;

    static readonly Dictionary<string, Key> ByName = Build();

    /// <summary>Finds a key by its written name, ignoring case. Also accepts the enum's own names ("LeftShift").</summary>
    public static bool TryParse(string name, out Key key)
    {
        ArgumentNullException.ThrowIfNull(name);
        // A name not in the table leaves key at Key.None, the enum's zero value.
        return ByName.TryGetValue(name, out key);
    }

    static Dictionary<string, Key> Build()
    {
        var map = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        // None is left out, so the text "none" fails to parse instead of succeeding with no key.
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) map[key.ToString()] = key;

        // Relies on both digit runs being consecutive in Key: for i = 7, "7" gives Digit7 and
        // "keypad 7" gives Keypad7.
        for (int i = 0; i <= 9; i++)
        {
            map[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.Digit0 + i;
            map["keypad " + i] = Key.Keypad0 + i;
        }

        void Add(Key key, params string[] names)
        {
            // Assigning overwrites, so "space" meeting the "Space" already entered from the enum
            // is harmless, where Dictionary.Add would throw.
            foreach (var n in names) map[n] = key;
        }

        Add(Key.Space, "space", " ");
        Add(Key.Enter, "enter", "return");
        Add(Key.Escape, "escape", "esc");
        Add(Key.Backspace, "backspace");
        Add(Key.Delete, "delete", "del");
        Add(Key.Up, "up", "up arrow");
        Add(Key.Down, "down", "down arrow");
        Add(Key.Left, "left", "left arrow");
        Add(Key.Right, "right", "right arrow");
        // The bare word means the left key, as for ctrl and alt below.
        Add(Key.LeftShift, "left shift", "shift");
        Add(Key.RightShift, "right shift");
        Add(Key.LeftControl, "left ctrl", "left control", "ctrl", "control");
        Add(Key.RightControl, "right ctrl", "right control");
        Add(Key.LeftAlt, "left alt", "alt");
        Add(Key.RightAlt, "right alt");
        Add(Key.PageUp, "page up");
        Add(Key.PageDown, "page down");
        Add(Key.CapsLock, "caps lock");
        Add(Key.Backquote, "`", "backquote");
        Add(Key.Minus, "-");
        Add(Key.Equals, "=");
        Add(Key.Comma, ",");
        Add(Key.Period, ".");
        Add(Key.Slash, "/");
        Add(Key.Backslash, "\\");
        Add(Key.Semicolon, ";");
        Add(Key.Apostrophe, "'");
        Add(Key.LeftBracket, "[");
        Add(Key.RightBracket, "]");
        Add(Key.KeypadPeriod, "keypad .");
        Add(Key.KeypadDivide, "keypad /");
        Add(Key.KeypadMultiply, "keypad *");
        Add(Key.KeypadMinus, "keypad -");
        Add(Key.KeypadPlus, "keypad +");
        Add(Key.KeypadEnter, "keypad enter");
        return map;
    }
}
