/*
 * Registers three console commands that work through GameSettings. Names are resolved by Lookup,
 * and get and vars print through Describe, so both show a setting alike. Bad input is raised as a
 * ConsoleError before anything is changed.
 */
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>The console's view of the settings: scripts and tests change them the same way the screen does.</summary>
public static class SettingsCommands
{
    public static void Register(GameEngine e)
    {
        var con = e.Console;
        con.Register("set", "set NAME VALUE", "changes a setting, stores it and applies it at once (\"vars\" lists them)", a =>
        {
            if (a.Length != 2) throw new ConsoleError("expects a setting's name and a value");
            var s = Lookup(a[0]);
            // Parsing comes before Set, so a rejected value leaves the setting as it was.
            if (!s.TryParse(a[1], out float v, out var problem)) throw new ConsoleError($"{s.Name}: {problem}");
            GameSettings.Set(s, v);
            // Reads the value back, so the log shows what the setting now holds rather than what
            // was typed.
            e.Log.Info($"{s.Name} = {s.Format(GameSettings.Get(s))}");
        });
        con.Register("get", "get NAME", "shows a setting's value, range and default", a =>
        {
            if (a.Length != 1) throw new ConsoleError("expects a setting's name");
            e.Log.Info(Describe(Lookup(a[0])));
        });
        con.Register("vars", "vars [SECTION]", "lists every setting with its value, range, default and preference key", a =>
        {
            // Words are joined again so a section name containing spaces needs no quotes; without
            // arguments, null selects all sections.
            string? section = a.Length > 0 ? string.Join(' ', a) : null;
            if (section != null && !GameSettings.Sections.Any(x => x.Equals(section, StringComparison.OrdinalIgnoreCase)))
                throw new ConsoleError($"\"{section}\" is not a section ({string.Join(", ", GameSettings.Sections)})");
            foreach (var s in GameSettings.All)
                if (section == null || s.Section.Equals(section, StringComparison.OrdinalIgnoreCase))
                    e.Log.Info(Describe(s));
        });
    }

    /// <summary>
    /// Turns a missing setting into a ConsoleError, so callers need no null check.
    /// </summary>
    static Setting Lookup(string name) =>
        GameSettings.Find(name) ?? throw new ConsoleError($"no setting is named \"{name}\" (\"vars\" lists them)");

    public static string Describe(Setting s) =>
        $"{s.Name} = {s.Format(GameSettings.Get(s))}  ({s.RangeText}, default {s.Format(s.Default)}; key \"{s.Key}\")";
}
