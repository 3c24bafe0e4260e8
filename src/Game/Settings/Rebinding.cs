using System.Text;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>A key or a mouse button: what one control of the keyboard-and-mouse column is bound to.</summary>
public readonly record struct Press(Key Key, int MouseButton = -1)
{
    public static Press Of(Key k) => new(k);
    public static Press Mouse(int button) => new(Key.None, button);
    public bool IsMouse => MouseButton >= 0;

    /// <summary>How the store keeps it: "key:G", "mouse:1".</summary>
    public string Stored => IsMouse ? "mouse:" + MouseButton : "key:" + Key;

    public static bool TryParseStored(string text, out Press p)
    {
        p = default;
        int colon = text.IndexOf(':');
        if (colon < 0) return false;
        string kind = text[..colon].Trim().ToLowerInvariant(), rest = text[(colon + 1)..].Trim();
        if (kind == "mouse" && int.TryParse(rest, out int b) && b is >= 0 and <= 4) { p = Mouse(b); return true; }
        if (kind == "key" && Enum.TryParse<Key>(rest, ignoreCase: false, out var k) && k != Key.None && Enum.IsDefined(k)) { p = Of(k); return true; }
        return false;
    }

    /// <summary>As prompts and the settings screen show it: "G", "LEFT SHIFT", "MOUSE 2".</summary>
    public string Label
    {
        get
        {
            if (IsMouse) return MouseButton switch { 0 => "LEFT MOUSE", 1 => "RIGHT MOUSE", 2 => "MIDDLE MOUSE", _ => "MOUSE " + (MouseButton + 1) };
            var name = Key.ToString();
            if (name.StartsWith("Digit", StringComparison.Ordinal)) return name[5..];
            var sb = new StringBuilder();
            for (int i = 0; i < name.Length; i++)
            {
                if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append(' ');
                sb.Append(char.ToUpperInvariant(name[i]));
            }
            return sb.ToString();
        }
    }
}

/// <summary>One rebindable action: the controls it feeds and which part of their first source it is.</summary>
public sealed record BindableAction(string Id, string Label, string[] Controls, BindPart Part = BindPart.Whole);

/// <summary>A movement key is one half of a key pair; everything else owns its first source whole.</summary>
public enum BindPart { Whole, Negative, Positive }

/// <summary>What a rebinding attempt came to.</summary>
public enum BindOutcome { Bound, Conflict, Refused, Unchanged }

public readonly record struct BindResult(BindOutcome Outcome, string Message, BindableAction? Other = null);

/// <summary>
/// Rebinding the keyboard-and-mouse controls. A press already bound to another action is reported as a conflict
/// and changes nothing until the player confirms; then the two actions swap. Esc (the pause panel, the way back
/// to the menu), the console key and the keys the game keeps for itself are refused. Bindings live in the
/// preference store as "Settings.Bind.&lt;action&gt;" and are put back on the game's controls at start.
/// </summary>
public static class Rebinding
{
    public const string KeyPrefix = "Settings.Bind.";

    public static readonly IReadOnlyList<BindableAction> Actions =
    [
        new("forward", "MOVE FORWARD", ["Vertical"], BindPart.Positive),
        new("back", "MOVE BACK", ["Vertical"], BindPart.Negative),
        new("left", "MOVE LEFT", ["Horizontal"], BindPart.Negative),
        new("right", "MOVE RIGHT", ["Horizontal"], BindPart.Positive),
        new("fire", "FIRE", ["Fire1", "Fire"]),
        new("aim", "AIM", ["Aim"]),
        new("reload", "RELOAD", ["Reload"]),
        new("jump", "JUMP", ["Jump"]),
        new("crouch", "CROUCH", ["Crouch"]),
        new("sprint", "SPRINT", ["Sprint"]),
        new("use", "USE", ["Use"]),
        new("grenade", "THROW GRENADE", ["ThrowGrenade"]),
        new("melee", "MELEE", ["Melee"]),
        new("knife", "KNIFE", ["Knife"]),
        new("next_weapon", "NEXT WEAPON", ["NextWeapon"]),
        new("view", "SWITCH VIEW", ["View"]),
        new("lean_left", "LEAN LEFT", ["LeanLeft"]),
        new("lean_right", "LEAN RIGHT", ["LeanRight"]),
        new("heal", "HEAL", ["Heal"]),
        new("prone", "PRONE", ["Prone"]),
    ];

    static InputBindings? s_defaults;

    // The game's own keys; built once, read only.
    static InputBindings Defaults => s_defaults ??= Deadwave.Kits.DefaultBindings.Create();

    public static BindableAction? Find(string id) => Actions.FirstOrDefault(a => a.Id.Equals(id, StringComparison.OrdinalIgnoreCase));

    /// <summary>The press an action is bound to now, or null when its controls are not on this engine.</summary>
    public static Press? Current(InputBindings b, BindableAction a)
    {
        if (!b.TryGet(a.Controls[0], out var c) || c.Sources.Count == 0) return null;
        return PressOf(c.Sources[0], a.Part);
    }

    static Press? PressOf(InputSource s, BindPart part) => s.Kind switch
    {
        InputSourceKind.Key => Press.Of(s.Positive),
        InputSourceKind.KeyPair => Press.Of(part == BindPart.Negative ? s.Negative : s.Positive),
        InputSourceKind.PointerButton => Press.Mouse(s.PointerButton),
        _ => null,
    };

    /// <summary>Why a press cannot be bound to anything, or null when it can.</summary>
    public static string? RefusalFor(InputBindings b, Press p, BindableAction target)
    {
        if (p.Key == Key.Escape) return "Esc is kept for the pause panel, the way back to the menu";
        if (p.Key == Key.Backquote) return "` is kept for the console";
        // The window's own keys, which it reads before any action.
        if (p.Key == Key.F3) return "F3 is kept for the frame counter";
        if (p.Key == Key.F11) return "F11 is kept for fullscreen";
        if (p.Key == Key.F12) return "F12 is kept for screenshots";
        // An action's own default key is never refused: where the game shares it (Space submits in menus and
        // jumps in play), the two never act at once.
        if (Current(Defaults, target) == p) return null;
        // Keys the game keeps on controls that are not rebound here (pause, submit, weapon slots, the second keys of actions).
        foreach (var c in b.Controls)
            for (int i = 0; i < c.Sources.Count; i++)
            {
                bool primary = i == 0 && Actions.Any(a => a.Controls.Contains(c.Name, StringComparer.OrdinalIgnoreCase));
                if (primary) continue;
                var s = c.Sources[i];
                bool uses = s.Kind switch
                {
                    InputSourceKind.Key => !p.IsMouse && s.Positive == p.Key,
                    InputSourceKind.KeyPair => !p.IsMouse && (s.Positive == p.Key || s.Negative == p.Key),
                    InputSourceKind.PointerButton => p.IsMouse && s.PointerButton == p.MouseButton,
                    _ => false,
                };
                if (uses) return $"{p.Label} is kept for {c.Name}";
            }
        return null;
    }

    /// <summary>
    /// Binds <paramref name="p"/> to <paramref name="a"/>. Bound elsewhere: without <paramref name="confirmed"/>
    /// nothing changes and the other action is named; with it the other action takes this one's old press.
    /// </summary>
    public static BindResult Bind(GameEngine e, BindableAction a, Press p, bool confirmed)
    {
        var b = e.Input.Bindings;
        var old = Current(b, a);
        if (old == null) return new(BindOutcome.Refused, $"{a.Label} has no control to bind on this screen");
        if (old == p) return new(BindOutcome.Unchanged, $"{a.Label} is already {p.Label}");
        var refusal = RefusalFor(b, p, a);
        if (refusal != null) return new(BindOutcome.Refused, refusal);
        if (!Fits(a, p)) return new(BindOutcome.Refused, $"{a.Label} takes a key, not a mouse button");
        // Two halves of one key pair must differ too; that is the same rule.
        var other = Actions.FirstOrDefault(x => x != a && Current(b, x) == p);
        if (other != null)
        {
            if (!confirmed) return new(BindOutcome.Conflict, $"{p.Label} is bound to {other.Label}", other);
            if (!Fits(other, old.Value)) return new(BindOutcome.Refused, $"{other.Label} cannot take {old.Value.Label}: movement keys must be keys");
            Put(e, other, old.Value);
        }
        Put(e, a, p);
        return new(BindOutcome.Bound, other != null ? $"{a.Label} is {p.Label}; {other.Label} is {old.Value.Label}" : $"{a.Label} is {p.Label}");
    }

    // A key pair cannot hold a mouse button.
    static bool Fits(BindableAction a, Press p) => a.Part == BindPart.Whole || !p.IsMouse;

    static void Put(GameEngine e, BindableAction a, Press p, bool store = true)
    {
        var b = e.Input.Bindings;
        foreach (var name in a.Controls)
        {
            if (!b.TryGet(name, out var c) || c.Sources.Count == 0) continue;
            var s = c.Sources[0];
            var next = a.Part switch
            {
                BindPart.Positive => InputSource.FromKeys(s.Negative, p.Key),
                BindPart.Negative => InputSource.FromKeys(p.Key, s.Positive),
                _ => p.IsMouse ? InputSource.FromPointerButton(p.MouseButton) : InputSource.FromKey(p.Key),
            };
            b.SetSource(name, 0, next);
        }
        if (store) e.Prefs.SetString(KeyPrefix + a.Id, p.Stored);
    }

    /// <summary>Every action back to the game's own keys; the stored bindings go.</summary>
    public static void RestoreDefaults(GameEngine e, InputBindings defaults)
    {
        foreach (var a in Actions)
        {
            e.Prefs.DeleteKey(KeyPrefix + a.Id);
            if (Current(defaults, a) is { } p) Put(e, a, p, store: false);
        }
    }

    /// <summary>
    /// Puts the stored bindings on the engine's controls, all together (a confirmed swap is stored as two bindings
    /// that only fit side by side). A bad, refused or clashing stored binding keeps the default, with one warning.
    /// </summary>
    public static void ApplyStored(GameEngine e)
    {
        var b = e.Input.Bindings;
        var defaults = new Dictionary<BindableAction, Press>();
        var target = new Dictionary<BindableAction, Press>();
        foreach (var a in Actions)
        {
            if (Current(b, a) is not { } cur) continue;
            defaults[a] = target[a] = cur;
            string key = KeyPrefix + a.Id;
            if (!e.Prefs.HasKey(key)) continue;
            var text = e.Prefs.GetString(key, "");
            if (!Press.TryParseStored(text, out var p) || !Fits(a, p))
            {
                e.Log.Warning($"preference \"{key}\" holds \"{text}\", which is not a key or mouse button for {a.Label}; keeping {cur.Label}");
                continue;
            }
            if (RefusalFor(b, p, a) is { } why)
            {
                e.Log.Warning($"preference \"{key}\" holds \"{text}\": {why}; keeping {cur.Label}");
                continue;
            }
            target[a] = p;
        }
        var seen = new Dictionary<Press, BindableAction>();
        foreach (var a in Actions)
        {
            if (!target.TryGetValue(a, out var p)) continue;
            if (seen.TryGetValue(p, out var first))
            {
                e.Log.Warning($"preference \"{KeyPrefix + a.Id}\": {p.Label} is bound to {first.Label} as well; {a.Label} keeps {defaults[a].Label}");
                target[a] = p = defaults[a];
            }
            seen.TryAdd(p, a);
        }
        foreach (var (a, p) in target)
            if (p != defaults[a]) Put(e, a, p, store: false);
    }

    /// <summary>The label of the press that triggers a named control, for prompts ("E", "RIGHT MOUSE").</summary>
    public static string PromptFor(InputBindings b, string control)
    {
        if (!b.TryGet(control, out var c)) return control.ToUpperInvariant();
        foreach (var s in c.Sources)
            if (PressOf(s, BindPart.Positive) is { } p) return p.Label;
        return control.ToUpperInvariant();
    }
}
