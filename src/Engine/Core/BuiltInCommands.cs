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
            foreach (var (name, usage, help) in c.All) e.Log.Info($"{usage,-28} {help}");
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
            float v = ConsoleCommands.ParseFloat(a, 0, "time scale");
            if (v < 0 || v > Time.MaxScale) throw new ConsoleError($"time scale {a[0]} is outside 0 to {Time.MaxScale}");
            e.Time.Scale = v;
        });
        c.Register("press", "press BUTTON S", "holds a named button for S real seconds", a =>
        {
            if (a.Length < 1) throw new ConsoleError("expects a button name");
            float s = a.Length > 1 ? ConsoleCommands.ParseFloat(a, 1, "seconds") : 0.1f;
            if (s < 0 || s > MaxPressSeconds) throw new ConsoleError($"seconds {a[1]} is outside 0 to {MaxPressSeconds}");
            // Press logs its own error naming an unknown button.
            e.Input.Press(a[0], s);
        });
        c.Register("wait", "wait S", "pauses the script for S unscaled seconds", _ => { });
        c.Register("quit", "quit", "ends the run", _ => e.Quit());
        c.Register("log", "log TEXT", "writes a line to the log", a => e.Log.Info(string.Join(' ', a)));
    }
}
