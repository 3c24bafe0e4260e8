using System.Globalization;

namespace Deadwave.Engine;

/// <summary>A console command's wrong use: its message is shown as one line.</summary>
public sealed class ConsoleError(string message) : Exception(message);

/// <summary>The console's command registry. Engine and game register commands; scripts and the overlay run them.</summary>
public sealed class ConsoleCommands
{
    sealed record Command(string Name, string Usage, string Help, Action<string[]> Run, int MaxArgs);

    readonly Dictionary<string, Command> _commands = new(StringComparer.OrdinalIgnoreCase);
    readonly Log _log;

    internal ConsoleCommands(Log log) => _log = log;

    /// <summary>
    /// Registers a command. It takes at most as many words as its usage names after the command (a TEXT takes
    /// the rest of the line), or <paramref name="maxArgs"/> when given: a word more is refused rather than
    /// silently dropped, since a script that passes one meant something by it.
    /// </summary>
    public void Register(string name, string usage, string help, Action<string[]> run, int maxArgs = -1) =>
        _commands[name] = new Command(name, usage, help, run, maxArgs >= 0 ? maxArgs : MaxArgsOf(usage));

    static int MaxArgsOf(string usage)
    {
        var words = usage.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 1; i < words.Length; i++)
            if (words[i].Trim('[', ']') == "TEXT") return int.MaxValue;
        return Math.Max(0, words.Length - 1);
    }

    public bool Has(string name) => _commands.ContainsKey(name);

    public IEnumerable<(string Name, string Usage, string Help)> All =>
        _commands.Values.OrderBy(c => c.Name, StringComparer.Ordinal).Select(c => (c.Name, c.Usage, c.Help));

    /// <summary>Runs one command line; a wrong one logs one error line and returns false.</summary>
    public bool Execute(string line)
    {
        if (UnbalancedQuote(line) is int at)
        {
            _log.Error($"unbalanced quote at column {at + 1} of \"{line}\": nothing was run");
            return false;
        }
        var words = Split(line);
        if (words.Count == 0) return true;
        if (!_commands.TryGetValue(words[0], out var cmd))
        {
            _log.Error($"unknown console command \"{words[0]}\" (try \"help\")");
            return false;
        }
        try
        {
            if (words.Count - 1 > cmd.MaxArgs)
                throw new ConsoleError(cmd.MaxArgs == 0
                    ? $"takes no arguments, not \"{string.Join(' ', words.Skip(1))}\""
                    : $"takes at most {cmd.MaxArgs} argument{(cmd.MaxArgs == 1 ? "" : "s")}; \"{string.Join(' ', words.Skip(1 + cmd.MaxArgs))}\" is more");
            cmd.Run(words.Skip(1).ToArray());
            return true;
        }
        catch (ConsoleError e)
        {
            _log.Error($"{cmd.Name}: {e.Message} (usage: {cmd.Usage})");
            return false;
        }
        catch (Exception e)
        {
            // A command that fails inside must not close the game under the player's console.
            _log.Error($"{cmd.Name} failed: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>Splits on spaces; double quotes keep a word with spaces together.</summary>
    public static List<string> Split(string line)
    {
        var words = new List<string>();
        var cur = new System.Text.StringBuilder();
        bool quoted = false, any = false;
        foreach (char ch in line)
        {
            if (ch == '"') { quoted = !quoted; any = true; continue; }
            if (char.IsWhiteSpace(ch) && !quoted)
            {
                if (any) { words.Add(cur.ToString()); cur.Clear(); any = false; }
                continue;
            }
            cur.Append(ch);
            any = true;
        }
        if (any) words.Add(cur.ToString());
        return words;
    }

    /// <summary>
    /// Where the quote that is never closed opens, or null when quotes pair up. An open quote would take every
    /// later command (a script's "quit" among them) into one word.
    /// </summary>
    public static int? UnbalancedQuote(string text)
    {
        int? open = null;
        for (int i = 0; i < text.Length; i++)
            if (text[i] == '"') open = open == null ? i : null;
        return open;
    }

    /// <summary>Splits a script "a; b; c" into command lines (semicolons inside quotes stay).</summary>
    public static List<string> SplitScript(string script)
    {
        var lines = new List<string>();
        var cur = new System.Text.StringBuilder();
        bool quoted = false;
        foreach (char ch in script)
        {
            if (ch == '"') quoted = !quoted;
            if ((ch == ';' || ch == '\n') && !quoted)
            {
                var l = cur.ToString().Trim();
                if (l.Length > 0) lines.Add(l);
                cur.Clear();
                continue;
            }
            cur.Append(ch);
        }
        var last = cur.ToString().Trim();
        if (last.Length > 0) lines.Add(last);
        return lines;
    }

    public static float ParseFloat(string[] args, int i, string what)
    {
        if (i >= args.Length) throw new ConsoleError($"missing {what}");
        // Read wide, so that 1e308 is a number out of range rather than "not a number".
        if (!double.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || double.IsNaN(d))
            throw new ConsoleError($"{what} \"{args[i]}\" is not a number");
        float v = (float)d;
        if (!float.IsFinite(v)) throw new ConsoleError($"{what} {args[i]} is out of range");
        return v;
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>; one outside is refused naming the range.</summary>
    public static float ParseFloat(string[] args, int i, string what, float min, float max)
    {
        if (i >= args.Length) throw new ConsoleError($"missing {what}");
        if (!double.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || double.IsNaN(d))
            throw new ConsoleError($"{what} \"{args[i]}\" is not a number");
        if (d < min || d > max)
            throw new ConsoleError($"{what} {args[i]} is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return (float)d;
    }

    public static int ParseInt(string[] args, int i, string what)
    {
        if (i >= args.Length) throw new ConsoleError($"missing {what}");
        if (!int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
        {
            if (System.Numerics.BigInteger.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                throw new ConsoleError($"{what} {args[i]} is out of range");
            throw new ConsoleError($"{what} \"{args[i]}\" is not a whole number");
        }
        return v;
    }
}

/// <summary>Runs an "--exec" script over frames; "wait S" pauses it for S unscaled seconds.</summary>
public sealed class ScriptRunner
{
    readonly GameEngine _engine;
    readonly Queue<string> _lines = new();
    double _resumeAt = double.NegativeInfinity;
    (string Figure, string Value, double Deadline, double Seconds)? _until;

    internal ScriptRunner(GameEngine engine) => _engine = engine;

    public bool IsRunning => _lines.Count > 0 || _until != null;

    /// <summary>A script line failed; the host may choose to exit non-zero.</summary>
    public int Failures { get; private set; }

    /// <summary>Queues a script; one with a quote left open is refused whole with one error line.</summary>
    public bool Enqueue(string script)
    {
        var problem = QuoteProblem(script);
        if (problem != null)
        {
            _engine.Log.Error(problem);
            Failures++;
            return false;
        }
        foreach (var l in ConsoleCommands.SplitScript(script)) _lines.Enqueue(l);
        return true;
    }

    /// <summary>Checks a whole script before anything runs: quotes pair up and every command exists.</summary>
    public string? Check(string script)
    {
        var problem = QuoteProblem(script);
        if (problem != null) return problem;
        var unknown = FirstUnknownCommand(script);
        return unknown != null ? $"unknown console command \"{unknown}\"" : null;
    }

    static string? QuoteProblem(string script) =>
        ConsoleCommands.UnbalancedQuote(script) is int at
            ? $"unbalanced quote at column {at + 1}: the script would end inside it, so nothing of it runs"
            : null;

    /// <summary>The first command name that no one registered, or null.</summary>
    public string? FirstUnknownCommand(string script)
    {
        foreach (var l in ConsoleCommands.SplitScript(script))
        {
            var w = ConsoleCommands.Split(l);
            if (w.Count > 0 && !_engine.Console.Has(w[0])) return w[0];
        }
        return null;
    }

    string? FigureText(string figure) =>
        _engine.Summary().TryGetValue(figure, out var v) && v != null
            ? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)
            : null;

    internal void Run()
    {
        while (_lines.Count > 0 || _until != null)
        {
            if (_engine.Time.RealTime < _resumeAt - 1e-9) return;
            if (_until is { } u)
            {
                string? now = FigureText(u.Figure);
                if (string.Equals(now, u.Value, StringComparison.OrdinalIgnoreCase)) _until = null;
                else if (_engine.Time.RealTime >= u.Deadline)
                {
                    _engine.Log.Error($"until: {u.Figure} is {now ?? "not reported"}, not {u.Value}, after {u.Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s");
                    Failures++;
                    _until = null;
                }
                else return;
                continue;
            }
            var line = _lines.Dequeue();
            var words = ConsoleCommands.Split(line);
            if (words.Count > 0 && words[0].Equals("until", StringComparison.OrdinalIgnoreCase))
            {
                // Waits on what the game reports rather than on a guess of seconds, so a script keeps its
                // pace in a window whatever the frame rate.
                if (words.Count != 4 || !double.TryParse(words[3], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double limit) || limit < 0 || !double.IsFinite(limit))
                {
                    _engine.Log.Error($"until: expects a summary figure, the value to wait for and the most seconds to wait (usage: until FIGURE VALUE S)");
                    Failures++;
                    continue;
                }
                _until = (words[1], words[2], _engine.Time.RealTime + limit, limit);
                continue;
            }
            if (words.Count > 0 && words[0].Equals("wait", StringComparison.OrdinalIgnoreCase))
            {
                if (words.Count != 2 || !float.TryParse(words[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float s) || s < 0 || !float.IsFinite(s))
                {
                    _engine.Log.Error(words.Count > 2
                        ? $"wait: takes one number of seconds; \"{string.Join(' ', words.Skip(2))}\" is more (usage: wait S)"
                        : $"wait: \"{(words.Count > 1 ? words[1] : "")}\" is not a number of seconds (usage: wait S)");
                    Failures++;
                    continue;
                }
                _resumeAt = _engine.Time.RealTime + s;
                continue;
            }
            _engine.Log.Info("> " + line);
            if (!_engine.Console.Execute(line)) Failures++;
            if (_engine.QuitRequested) return;
        }
    }
}
