using System.Globalization;

namespace Deadwave.Engine;

/// <summary>Whether the window smooths edges (4× multisampling); auto decides by the GPU found.</summary>
public enum AntiAliasing { Auto, On, Off }

/// <summary>The command line of a run. Kept stable: scripts, tests and benchmarks use these options.</summary>
public sealed class Options
{
    public bool Headless { get; set; }
    public int? Frames { get; set; }
    public double? Seconds { get; set; }
    public List<string> Exec { get; } = new();
    public bool Autoplay { get; set; }

    /// <summary>How the --autoplay bot plays: "perfect" (the sure hand) or "human" (a person's limits).</summary>
    public string BotSkill { get; set; } = "perfect";
    public string? Screenshot { get; set; }
    public string? Bench { get; set; }
    public string? DataDir { get; set; }
    public int Seed { get; set; } = 1;
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public int? FpsCap { get; set; }

    /// <summary>--size was given: it wins over the window size remembered from the last run.</summary>
    public bool SizeGiven { get; set; }

    /// <summary>Where --audio-out writes the mixed sound as a WAV file.</summary>
    public string? AudioOut { get; set; }
    public bool Help { get; set; }

    /// <summary>Where --record writes the run's journal.</summary>
    public string? Record { get; set; }

    /// <summary>The journal --replay plays back.</summary>
    public string? Replay { get; set; }

    /// <summary>The command line as given, for the journal.</summary>
    public IReadOnlyList<string> Arguments { get; private set; } = [];

    /// <summary>Anti-aliasing of the window: on where the GPU makes it cheap, off under software rendering.</summary>
    public AntiAliasing AntiAliasing { get; set; } = AntiAliasing.Auto;

    /// <summary>The command's name: shown in the usage line and naming the data and log folders.</summary>
    public string Program { get; private init; } = "game";

    public string Usage =>
        $"usage: {Program} [--headless] [--frames N] [--seconds S] [--exec \"cmd; cmd\"] [--autoplay] [--screenshot FILE]\n" +
        new string(' ', Program.Length + 8) + "[--bench FILE] [--data-dir DIR] [--seed N] [--size WxH] [--fullscreen] [--fps-cap N]\n" +
        new string(' ', Program.Length + 8) + "[--aa auto|on|off] [--audio-out FILE.wav] [--bot-skill perfect|human]\n" +
        new string(' ', Program.Length + 8) + "[--record FILE] [--replay FILE] [--help]";

    /// <summary>Parses; a bad option or value gives one line naming it.</summary>
    public static Options Parse(IReadOnlyList<string> args, out string? error, string program = "game")
    {
        var o = new Options { Program = program, Arguments = args.ToArray() };
        error = ParseInto(o, args);
        return o;
    }

    static string? ParseInto(Options o, IReadOnlyList<string> args)
    {
        string? error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inline = a[(eq + 1)..]; a = a[..eq]; }
            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            bool Flag()
            {
                if (inline != null) { error = $"option {a} takes no value"; return false; }
                return true;
            }
            switch (a)
            {
                case "--headless": if (!Flag()) return error; o.Headless = true; break;
                case "--autoplay": if (!Flag()) return error; o.Autoplay = true; break;
                case "--fullscreen": if (!Flag()) return error; o.Fullscreen = true; break;
                case "--help": case "-h": if (!Flag()) return error; o.Help = true; break;
                case "--frames":
                    {
                        var v = Value();
                        if (!TryInt(v, 1, out int n)) return Bad(a, v, "a whole number of frames, 1 or more");
                        o.Frames = n;
                        break;
                    }
                case "--seconds":
                    {
                        var v = Value();
                        if (v == null || !double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s > 0) || double.IsInfinity(s))
                            return Bad(a, v, "a number of seconds above 0");
                        o.Seconds = s;
                        break;
                    }
                case "--exec":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Bad(a, v, "console commands, e.g. \"scene Menu; wait 2; quit\"");
                        o.Exec.Add(v);
                        break;
                    }
                case "--screenshot":
                case "--bench":
                case "--data-dir":
                case "--audio-out":
                case "--record":
                case "--replay":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal)) return Bad(a, v, "a path");
                        switch (a)
                        {
                            case "--screenshot": o.Screenshot = v; break;
                            case "--bench": o.Bench = v; break;
                            case "--audio-out": o.AudioOut = v; break;
                            case "--record": o.Record = v; break;
                            case "--replay": o.Replay = v; break;
                            default: o.DataDir = v; break;
                        }
                        break;
                    }
                case "--seed":
                    {
                        var v = Value();
                        if (v == null || !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s)) return Bad(a, v, "a whole number");
                        o.Seed = s;
                        break;
                    }
                case "--size":
                    {
                        var v = Value();
                        var parts = v?.Split('x', 'X');
                        if (parts is not { Length: 2 } || !TryInt(parts[0], 64, out int w) || !TryInt(parts[1], 64, out int h) || w > 16384 || h > 16384)
                            return Bad(a, v, "WIDTHxHEIGHT, each from 64 to 16384, e.g. 1280x720");
                        o.Width = w; o.Height = h; o.SizeGiven = true;
                        break;
                    }
                case "--fps-cap":
                    {
                        var v = Value();
                        if (!TryInt(v, 1, out int n) || n > 1000) return Bad(a, v, "frames per second from 1 to 1000");
                        o.FpsCap = n;
                        break;
                    }
                case "--bot-skill":
                    {
                        var v = Value();
                        if (v is not ("perfect" or "human")) return Bad(a, v, "one of perfect, human");
                        o.BotSkill = v;
                        break;
                    }
                case "--aa":
                    {
                        var v = Value();
                        switch (v?.ToLowerInvariant())
                        {
                            case "auto": o.AntiAliasing = AntiAliasing.Auto; break;
                            case "on": o.AntiAliasing = AntiAliasing.On; break;
                            case "off": o.AntiAliasing = AntiAliasing.Off; break;
                            default: return Bad(a, v, "one of auto, on, off");
                        }
                        break;
                    }
                default:
                    return $"unknown option \"{args[i]}\" (try --help)";
            }
        }
        return error;
    }

    /// <summary>
    /// Checks before the run that the files it ends by writing (--bench, --screenshot) can be written: a directory
    /// or an unreachable path is one line now rather than a failure after the whole run.
    /// </summary>
    public string? CheckOutputs()
    {
        if (DataDir != null && CheckDirectory(DataDir) is { } bad) return $"option --data-dir: cannot use \"{DataDir}\": {bad}";
        foreach (var (option, path) in new[] { ("--bench", Bench), ("--screenshot", Screenshot), ("--audio-out", AudioOut), ("--record", Record) })
        {
            if (path == null) continue;
            var problem = CheckWritable(path);
            if (problem != null) return $"option {option}: cannot write \"{path}\": {problem}";
        }
        return null;
    }

    static string? CheckWritable(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return e.Message; }
        if (Directory.Exists(full) || path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar)) return "it is a directory; give a file name";
        // Only a folder that is there: an option must not leave new folders behind (a typo at the root included).
        var dir = Path.GetDirectoryName(full);
        if (dir != null && !Directory.Exists(dir)) return $"its folder {dir} does not exist";
        try
        {
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            // The run writes it at the end; an empty file left by this check would look like a result.
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    // A data directory may be made by the run, but not where a file stands in its way.
    static string? CheckDirectory(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return e.Message; }
        for (string? p = full; p != null; p = Path.GetDirectoryName(p))
        {
            if (Directory.Exists(p)) return null;
            if (File.Exists(p)) return p == full ? "it is a file, not a directory" : $"{p} is a file, not a directory";
        }
        return null;
    }

    static bool TryInt(string? v, int min, out int n) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= min;

    static string Bad(string option, string? value, string expected) =>
        value == null ? $"option {option} needs a value: {expected}" : $"option {option}: \"{value}\" is not {expected}";

    /// <summary>The data directory: the option, else $XDG_DATA_HOME/PROGRAM, else ~/.local/share/PROGRAM.</summary>
    public string ResolveDataDir()
    {
        if (DataDir != null) return Path.GetFullPath(DataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, Program);
    }

    /// <summary>The log directory: the data directory when given, else $XDG_STATE_HOME/PROGRAM, else ~/.local/state/PROGRAM.</summary>
    public string ResolveLogDir()
    {
        if (DataDir != null) return Path.GetFullPath(DataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "state") : xdg, Program);
    }
}
