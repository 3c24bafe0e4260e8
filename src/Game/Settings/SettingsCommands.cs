/*
 * Registers console commands that read and change the player's settings, key bindings, pending
 * display choice and scripted focus. Register runs against one engine, and the handlers it adds
 * keep that engine for logging and input. A typed setting passes through Lookup, then the
 * setting's own TryParse, then GameSettings.Set, whose change event makes a running
 * SettingsApplier apply it. Bad input is reported by throwing ConsoleError before anything is
 * stored.
 */
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>The console's view of the settings: scripts and tests change them the same way the screen does.</summary>
public static class SettingsCommands
{
    public static void Register(GameEngine e)
    {
        var con = e.Console;
        RegisterBindings(e);
        con.Register("display", "display keep|undo", "keeps the window mode just picked, or goes back to the one before (it goes back by itself after 15 s)", a =>
        {
            bool keep = a.Length == 1 && a[0].Equals("keep", StringComparison.OrdinalIgnoreCase);
            // One wrong word is quoted back; no word or several get the general message, since
            // a[0] may not exist.
            if (!keep && !(a.Length == 1 && a[0].Equals("undo", StringComparison.OrdinalIgnoreCase)))
                throw new ConsoleError(a.Length == 1 ? $"\"{a[0]}\" is not keep or undo" : "expects keep or undo");
            // Keep and Undo act on a pending choice, so the command stops here when there is none.
            if (!DisplayConfirm.Pending) throw new ConsoleError("no window mode or resolution is waiting to be kept");
            if (keep) DisplayConfirm.Keep();
            else DisplayConfirm.Undo();
            e.Log.Info("window_mode = " + GameSettings.Named("window_mode").Format(GameSettings.Get("window_mode")));
        });
        con.Register("focus", "focus lost|back", "plays the window losing or getting back the focus, as another window in front would", a =>
        {
            if (a.Length != 1 || !(a[0].Equals("lost", StringComparison.OrdinalIgnoreCase) || a[0].Equals("back", StringComparison.OrdinalIgnoreCase)))
                throw new ConsoleError("expects lost or back");
            // The check above leaves only two words, so anything but "lost" means "back" and
            // clears the flag.
            e.Input.Script.FocusLost = a[0].Equals("lost", StringComparison.OrdinalIgnoreCase);
        });
        con.Register("set", "set NAME VALUE", "changes a setting, stores it and applies it at once (\"vars\" lists them)", a =>
        {
            if (a.Length != 2) throw new ConsoleError("expects a setting's name and a value");
            var s = Lookup(a[0]);
            // Parsing comes before Set, so a bad or out-of-range value leaves the stored setting
            // as it was.
            if (!s.TryParse(a[1], out float v, out var problem)) throw new ConsoleError($"{s.Name}: {problem}");
            GameSettings.Set(s, v);
            // Reads the value back from the store, so the log shows what is now in force and not
            // what was typed.
            e.Log.Info($"{s.Name} = {s.Format(GameSettings.Get(s))}");
        });
        con.Register("get", "get NAME", "shows a setting's value, range and default", a =>
        {
            if (a.Length != 1) throw new ConsoleError("expects a setting's name");
            e.Log.Info(Describe(Lookup(a[0])));
        });
        con.Register("vars", "vars [SECTION]", "lists every setting with its value, range, default and preference key", a =>
        {
            // The console splits on spaces, so the words are joined again to match a section's
            // name; with none, null lists all settings.
            string? section = a.Length > 0 ? string.Join(' ', a) : null;
            if (section != null && !GameSettings.Sections.Any(x => x.Equals(section, StringComparison.OrdinalIgnoreCase)))
                throw new ConsoleError($"\"{section}\" is not a section ({string.Join(", ", GameSettings.Sections)})");
            foreach (var s in GameSettings.All)
                if (section == null || s.Section.Equals(section, StringComparison.OrdinalIgnoreCase))
                    e.Log.Info(Describe(s));
        }, maxArgs: int.MaxValue); // section names have spaces
    }

    static void RegisterBindings(GameEngine e)
    {
        e.Console.Register("bind", "bind ACTION KEY [swap]", "binds a key or mouse button (\"mouse 1\" is the left) to an action; one bound elsewhere swaps only with \"swap\"", a =>
        {
            if (a.Length < 2) throw new ConsoleError("expects an action and a key");
            var action = Rebinding.Find(a[0]) ?? throw new ConsoleError($"no action is named \"{a[0]}\" (\"binds\" lists them)");
            // "swap" counts as the option only after a key: "bind X left shift swap" gives the
            // name "left shift", while in "bind X swap" it is taken as the key's name.
            bool swap = a[^1].Equals("swap", StringComparison.OrdinalIgnoreCase) && a.Length > 2;
            var name = string.Join(' ', a[1..(swap ? ^1 : ^0)]);
            Press p;
            // Typed buttons run from 1 to 5 but Press.Mouse counts from 0, so "mouse 1" or
            // "mouse1" becomes 0. Other numbers fall through to the key names.
            if (name.StartsWith("mouse", StringComparison.OrdinalIgnoreCase) && int.TryParse(name[5..].Trim(), out int mb) && mb is >= 1 and <= 5)
                p = Press.Mouse(mb - 1);
            else if (KeyNames.TryParse(name, out var k)) p = Press.Of(k);
            else throw new ConsoleError($"\"{name}\" is not a key or mouse button");
            // Bind reports a conflict as an outcome, and only that failure gets the hint about
            // "swap".
            var r = Rebinding.Bind(e, action, p, swap);
            if (r.Outcome is BindOutcome.Bound or BindOutcome.Unchanged) e.Log.Info(r.Message);
            else if (r.Outcome == BindOutcome.Conflict) throw new ConsoleError(r.Message + "; add \"swap\" to swap them");
            else throw new ConsoleError(r.Message);
        }, maxArgs: int.MaxValue); // key names have spaces ("left shift", "mouse 1")
        e.Console.Register("binds", "binds", "lists every rebindable action with its key", _ =>
        {
            foreach (var a in Rebinding.Actions)
                e.Log.Info($"{a.Id} = {Rebinding.Current(e.Input.Bindings, a)?.Label ?? "(none)"}  (key \"{Rebinding.KeyPrefix + a.Id}\")");
        });
    }

    static Setting Lookup(string name) =>
        GameSettings.Find(name) ?? throw new ConsoleError($"no setting is named \"{name}\" (\"vars\" lists them)");

    /// <summary>
    /// Shared by get and vars. Value and default both go through Format, so a switch stored as 1
    /// with default 0 reads "on" and "default off".
    /// </summary>
    public static string Describe(Setting s) =>
        $"{s.Name} = {s.Format(GameSettings.Get(s))}  ({s.RangeText}, default {s.Format(s.Default)}; key \"{s.Key}\")";
}
