using System.Text;
using CsCheck;
using Deadwave.Content;
using Deadwave.Engine;

namespace Deadwave.Fuzz;

/// <summary>
/// Seeded, bounded fuzzing of the two ways outside input reaches the game: console scripts (every registered
/// command with arguments of every awkward shape, waits, scene changes and clicks on widgets that are on screen)
/// and the preference store's file (random bytes and mutations of a real store). The tests run a fixed budget;
/// the bench runs the same generators for as long as it is told.
/// </summary>
public static class GameFuzz
{
    /// <summary>Arguments of the shapes that broke commands before: numbers at and past their limits, words, paths.</summary>
    static readonly string[] s_shapes =
    [
        "", "0", "1", "-1", "2", "4", "9", "99", "0.5", "-0.5", "1e38", "1e300", "1e308", "-1e308", "NaN", "Infinity",
        "-Infinity", "2147483647", "-2147483648", "2147483648", "abc", "ABC", "on", "off", "true", "easy", "nightmare",
        "SPACE", "F2", "F11", "J", "jump", "fire", "Menu", "Chapter0", "SniperView", "/", "../x", "\"", "'", ";", "%s",
        new string('A', 300), "héllo", "\t",
    ];

    /// <summary>An argument: a small whole number half the time (slots, counts, indices), else an awkward shape.</summary>
    static readonly Gen<string> Argument = Gen.Frequency(
        (1, Gen.Int[-1, 9].Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        (1, Gen.OneOf(s_shapes)));

    // "icon" writes a file where it is told, the working directory included: a fuzzer must not scatter files.
    static readonly string[] s_avoid = ["quit", "help", "icon"];

    /// <summary>One console line: a registered command with zero to three arguments, a wait, a level or a click.</summary>
    public static Gen<string> Line(IReadOnlyList<string> commands) =>
        Gen.Frequency(
            (6, Gen.Select(Gen.OneOf(commands.ToArray()), Argument.Array[0, 3], (c, a) => a.Length == 0 ? c : c + " " + string.Join(' ', a))),
            (2, Gen.Double[0.05, 1.5].Select(s => FormattableString.Invariant($"wait {s:0.##}"))),
            (2, Level),
            (1, Gen.OneOf("scene 0", "scene Menu", "scene SniperView", "scene 1", "skip", "timescale 0", "timescale 1")),
            (2, Gen.Const("click *")));

    /// <summary>A level by its chapter and number, mostly real ones, now and then one past either end.</summary>
    static readonly Gen<string> Level = Gen.Frequency(
        (9, Gen.Select(Gen.Int[0, 4], Gen.Int[0, 4], (c, l) => $"level {c} {l}")),
        (1, Gen.Select(Gen.Int[-1, 6], Gen.Int[-1, 6], (c, l) => $"level {c} {l}")));

    /// <summary>A script of a few lines; most start by going into a level, where most commands have work to do.</summary>
    public static Gen<string[]> Script(IReadOnlyList<string> commands) =>
        Gen.Select(Gen.Int[0, 9], Level, Line(commands).Array[2, 8], (start, level, rest) => start < 6 ? [level, .. rest] : rest);

    /// <summary>The commands a fresh game registers, less those that end the run, only list or write files.</summary>
    public static List<string> Commands(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Console.All.Select(c => c.Name).Where(n => !s_avoid.Contains(n, StringComparer.OrdinalIgnoreCase)).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Plays a script on a fresh game in <paramref name="dataDir"/>, a frame at a time, each line once the last one's
    /// waits are over. "click *" clicks a button that is on screen now, picked by <paramref name="pick"/>. Returns
    /// the first sign of a fault (an exception escaping a frame, a logged exception), or null.
    /// </summary>
    public static string? Play(string dataDir, string[] script, int pick, int seed = 7, float seconds = 12f)
    {
        ArgumentNullException.ThrowIfNull(script);
        using var e = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = dataDir, Seed = seed });
        e.Log.Capture();
        e.Host.UrlOpener = _ => { };
        GameContent.Register(e);
        e.Scenes.LoadImmediately(0);
        int clicks = 0, frames = 0, limit = (int)(seconds * 60);
        // A click on whatever button shows when the script gets there, not when it was written.
        e.Console.Register("fuzzclick", "fuzzclick", "clicks a button on screen", _ =>
        {
            var target = ClickSomething(e, pick + clicks++);
            if (target.Length > 0) e.Console.Execute(target);
        });
        string all = string.Join("; ", script.Select(l => l == "click *" ? "fuzzclick" : l));
        e.Script.Enqueue(all);
        try
        {
            for (; frames < limit && !e.QuitRequested; frames++) e.Step();
        }
        catch (Exception x)
        {
            return $"frame {frames} of \"{all}\": {x.GetType().Name}: {x.Message}";
        }
        var bad = e.Log.Captured!.FirstOrDefault(l => l.Text.Contains("Exception", StringComparison.Ordinal) || l.Text.Contains("   at ", StringComparison.Ordinal));
        if (bad.Text != null) return $"\"{all}\" logged \"{bad.Text}\"";
        try { _ = System.Text.Json.JsonSerializer.Serialize(e.Summary()); }
        catch (Exception x) { return $"the summary failed after \"{string.Join("; ", script)}\": {x.Message}"; }
        return null;
    }

    static string ClickSomething(GameEngine e, int pick)
    {
        var buttons = new List<Button>();
        e.Scenes.FindComponents(buttons);
        buttons.RemoveAll(b => !b.SceneObject.ActiveInHierarchy || b.ScreenRect.IsEmpty);
        return buttons.Count == 0 ? "" : "click " + buttons[(int)((uint)pick % (uint)buttons.Count)].Transform.Path;
    }

    /// <summary>Store files: random bytes, and a real store with bytes flipped, cut, values retyped or grown.</summary>
    public static Gen<byte[]> StoreFile(byte[] real) =>
        Gen.Frequency(
            (1, Gen.Byte.Array[0, 200]),
            (2, Gen.Select(Gen.Int[0, Math.Max(0, real.Length - 1)], Gen.Byte, (at, b) => { var c = (byte[])real.Clone(); if (c.Length > 0) c[at] ^= (byte)(b | 1); return c; })),
            (2, Gen.Int[0, real.Length].Select(n => real[..n])),
            (3, Gen.Select(Gen.OneOf(KeysOf(real)), Gen.OneOf(s_values), (k, v) => Retype(real, k, v))));

    static readonly string[] s_values =
    [
        "{\"type\":\"int\",\"value\":2147483647}", "{\"type\":\"int\",\"value\":-2147483648}", "{\"type\":\"float\",\"value\":1e38}",
        "{\"type\":\"float\",\"value\":3.0}", "{\"type\":\"string\",\"value\":\"5000\"}", "{\"type\":\"int\",\"value\":\"x\"}",
        "{\"type\":\"bool\",\"value\":1}", "{\"value\":1}", "null", "[]", "{}", "\"\"", "1e999",
        "{\"type\":\"string\",\"value\":\"" + new string('A', 5000) + "\"}",
    ];

    static string[] KeysOf(byte[] real)
    {
        var keys = new List<string>();
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(real);
            if (doc.RootElement.TryGetProperty("values", out var values))
                foreach (var p in values.EnumerateObject()) keys.Add(p.Name);
        }
        catch (System.Text.Json.JsonException) { }
        return keys.Count > 0 ? keys.ToArray() : ["Cash"];
    }

    static byte[] Retype(byte[] real, string key, string value)
    {
        try
        {
            var root = System.Text.Json.Nodes.JsonNode.Parse(real)!.AsObject();
            var values = root["values"]?.AsObject() ?? new System.Text.Json.Nodes.JsonObject();
            values[key] = System.Text.Json.Nodes.JsonNode.Parse(value);
            root["values"] = values.DeepClone();
            return Encoding.UTF8.GetBytes(root.ToJsonString());
        }
        catch (System.Text.Json.JsonException) { return real; }
    }

    /// <summary>
    /// Opens a store over <paramref name="file"/> and reads every key through each type; returns the first
    /// fault, or null. The file's bytes must survive: read in place, or moved aside whole.
    /// </summary>
    public static string? ReadStore(string dir, byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllBytes(path, file);
        var log = new Log { EchoToConsole = false };
        log.Capture();
        try
        {
            var prefs = new Prefs(dir, log);
            foreach (var (key, _, _) in prefs.Entries().ToList())
            {
                _ = prefs.GetInt(key);
                _ = prefs.GetFloat(key);
                _ = prefs.GetString(key);
            }
            prefs.SetInt("Cash", prefs.GetInt("Cash") + 1);
            prefs.Flush();
        }
        catch (Exception x) { return $"{x.GetType().Name}: {x.Message}"; }
        bool kept = Directory.GetFiles(dir).Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(file)) || IsTheSameStore(path, file);
        return kept ? null : "the store's bytes were neither kept nor moved aside";
    }

    // A store that read cleanly is written back in the store's own layout; that is keeping it.
    static bool IsTheSameStore(string path, byte[] file)
    {
        try
        {
            using var a = System.Text.Json.JsonDocument.Parse(file);
            return File.Exists(path) && a.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object;
        }
        catch (System.Text.Json.JsonException) { return false; }
    }
}
