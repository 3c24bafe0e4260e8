namespace Deadwave.Engine;

/// <summary>The console commands every run has.</summary>
internal static class BuiltInCommands
{
    // An hour is longer than any script holds a button; more is a typo.
    const float MaxPressSeconds = 3600f;

    public static void Register(GameEngine e)
    {
        var c = e.Console;
        c.Register("help", "help", "lists the commands", _ =>
        {
            // No padding: the console overlay draws a proportional font, where spaces line nothing up.
            foreach (var (name, usage, help) in c.All) e.Log.Info($"{usage} - {help}");
        });
        c.Register("scene", "scene NAME|INDEX", "loads a scene of the build list", a =>
        {
            if (a.Length != 1) throw new ConsoleError("expects one scene name or build index");
            if (!e.Scenes.TryResolve(a[0], out int i))
                throw new ConsoleError($"no scene \"{a[0]}\" (scenes: {string.Join(", ", e.Scenes.Names)})");
            e.Scenes.Load(i);
        });
        c.Register("timescale", "timescale X", "sets the global time scale", a =>
        {
            e.Time.Scale = ConsoleCommands.ParseFloat(a, 0, "time scale", 0f, Time.MaxScale);
        });
        c.Register("press", "press BUTTON S", "holds a named button for S real seconds", a =>
        {
            if (a.Length < 1) throw new ConsoleError("expects a button name");
            float s = a.Length > 1 ? ConsoleCommands.ParseFloat(a, 1, "seconds", 0f, MaxPressSeconds) : 0.1f;
            // Press logs its own error naming an unknown button.
            e.Input.Press(a[0], s);
        });
        c.Register("wait", "wait S", "pauses the script for S unscaled seconds", _ => { });
        c.Register("until", "until FIGURE VALUE S", "pauses the script until the summary figure reads VALUE, at most S unscaled seconds", _ => { });
        c.Register("quit", "quit", "ends the run", _ => e.Quit());
        c.Register("log", "log TEXT", "writes a line to the log", a => e.Log.Info(string.Join(' ', a)));
        c.Register("objects", "objects TEXT", "lists the scene objects whose name contains TEXT, with position, active flag and components", a =>
        {
            if (a.Length == 0) throw new ConsoleError("expects part of an object name");
            ListObjects(e, string.Join(' ', a));
        });
    }

    /// <summary>At most this many objects are listed, so a loose search cannot flood the log.</summary>
    public const int ObjectListCap = 200;

    static void ListObjects(GameEngine e, string text)
    {
        int found = 0;
        foreach (var scene in new[] { e.Scenes.Active, e.Scenes.Survivors })
            foreach (var o in scene.AllObjects())
            {
                if (o.IsDestroyed || !o.Name.Contains(text, StringComparison.OrdinalIgnoreCase)) continue;
                if (++found > ObjectListCap) continue;
                var p = o.Transform.Position;
                var parts = new System.Text.StringBuilder();
                foreach (var comp in o.Components)
                {
                    if (parts.Length > 0) parts.Append(", ");
                    parts.Append(comp.GetType().Name);
                    if (!comp.Enabled) parts.Append(" (off)");
                }
                string active = o.ActiveInHierarchy ? "active" : o.ActiveSelf ? "inactive (parent off)" : "inactive";
                e.Log.Info(FormattableString.Invariant($"  {o.Transform.Path} at ({p.X:0.##}, {p.Y:0.##}, {p.Z:0.##}) {active} [{parts}]"));
            }
        // The count line does not repeat the search text, so a script reading the list sees only real matches.
        if (found == 0) e.Log.Info("objects: no scene object matches");
        else if (found > ObjectListCap) e.Log.Info($"objects: {found} match, the first {ObjectListCap} listed");
        else e.Log.Info($"objects: {found} match");
    }
}
