/*
 * Keeps the string and caret of a one-line edit field and turns edits into events. UiSystem drives
 * it: it sets the focus flag, passes typed text and editing keys in, and calls FocusLost when
 * focus moves on. Changes to the text meet in Set, which applies the limit, keeps the caret within
 * 0 to the text length and notifies listeners. The caret counts UTF-16 units, so a character
 * outside the basic plane spans two positions.
 */
using System.Numerics;
using System.Text;

namespace Deadwave.Engine;

/// <summary>
/// A one-line text field. A click focuses it; typed characters go in at the caret; Backspace and Delete
/// remove; Enter, Escape or focus moving away end the edit and raise <see cref="OnEndEdit"/>.
/// </summary>
public sealed class TextInput : Selectable
{
    string _value = "";
    int _caret;
    int _limit;

    public TextInput()
    {
        OnValueChanged = new UiEvent<string>();
        OnEndEdit = new UiEvent<string>();
    }

    public UiEvent<string> OnValueChanged { get; private set; }
    public UiEvent<string> OnEndEdit { get; private set; }

    public string Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(string value) => Set(value, notify: false);

    /// <summary>Most characters it takes; 0 for no limit. Lowering it cuts the value.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            // Set does the cutting with the new limit, so the field must be assigned first.
            if (_limit > 0 && _value.Length > _limit) Set(_value, notify: true);
        }
    }

    /// <summary>Shown greyed while the value is empty.</summary>
    public string Placeholder { get; set; } = "";

    public float FontSize { get; set; } = 24f;
    public Color TextColor { get; set; } = new(0.1f, 0.1f, 0.1f);
    public Color PlaceholderColor { get; set; } = new(0.45f, 0.45f, 0.45f);

    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _value.Length);
    }

    public bool IsFocused { get; internal set; }

    internal override bool TakesTextFocus => true;

    void Set(string? v, bool notify)
    {
        v ??= "";
        if (_limit > 0 && v.Length > _limit) v = v[.._limit];
        // Equal text raises no event, so a listener that writes the same value back does not loop.
        if (v == _value) { _caret = Math.Clamp(_caret, 0, _value.Length); return; }
        _value = v;
        _caret = Math.Clamp(_caret, 0, _value.Length);
        if (notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        OnValueChanged.Owner = $"text input '{PathForLog}'";
        OnEndEdit.Owner = OnValueChanged.Owner;
    }

    protected internal override void OnCopied()
    {
        base.OnCopied();
        OnValueChanged = OnValueChanged.Copy();
        OnEndEdit = OnEndEdit.Copy();
        // UiSystem's focus still points at the source widget, so the copy starts unfocused.
        IsFocused = false;
    }

    internal override void Click(Vector2 at)
    {
        if (!IsUsable) return;
        _caret = _value.Length;
    }

    /// <summary>Inserts typed text at the caret, dropping control characters and anything past the limit.</summary>
    internal void Type(StringBuilder typed)
    {
        if (typed.Length == 0) return;
        StringBuilder? sb = null;
        int caret = _caret;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (char.IsControl(c)) continue;
            sb ??= new StringBuilder(_value);
            // With limit 5, typing "xy" at caret 1 of "abcd" gives "axbcd" and drops the y.
            if (_limit > 0 && sb.Length >= _limit) break;
            sb.Insert(caret, c);
            caret++;
        }
        if (sb == null) return;
        // Moved before Set so that listeners already see the final caret; the field is written
        // directly because CaretPosition would clamp to the old, shorter text.
        _caret = caret;
        Set(sb.ToString(), notify: true);
    }

    internal void Backspace()
    {
        if (_caret == 0) return;
        int at = _caret - 1;
        // Steps over both halves of a surrogate pair: with the caret at 3 after "a" and a pair, at
        // goes from 2 to 1 and two units are removed.
        if (at > 0 && char.IsLowSurrogate(_value[at]) && char.IsHighSurrogate(_value[at - 1])) at--;
        var v = _value.Remove(at, _caret - at);
        _caret = at;
        Set(v, notify: true);
    }

    internal void Delete()
    {
        if (_caret >= _value.Length) return;
        int n = _caret + 1 < _value.Length && char.IsHighSurrogate(_value[_caret]) && char.IsLowSurrogate(_value[_caret + 1]) ? 2 : 1;
        Set(_value.Remove(_caret, n), notify: true);
    }

    internal override void FocusLost()
    {
        if (!IsFocused) return;
        // Cleared before the event, so a listener that triggers FocusLost again cannot end the
        // edit twice.
        IsFocused = false;
        OnEndEdit.Invoke(_value);
    }
}
