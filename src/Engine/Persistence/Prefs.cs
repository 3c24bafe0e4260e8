using System.Globalization;

namespace Deadwave.Engine;

/// <summary>
/// The preference store: int, float and string values under case-sensitive string keys, kept in
/// <c>&lt;directory&gt;/prefs.json</c>. Setters only change memory; <see cref="Flush"/> (end of every frame and at exit)
/// writes when something changed, so that a crash or a kill at any moment leaves a complete file behind.
/// </summary>
public sealed class Prefs
{
    public const string FileName = "prefs.json";

    /// <summary>The largest file the store reads or writes; anything bigger is not a preference file.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    readonly Log _log;
    readonly Func<DateTime> _utcNow;
    readonly string? _directory;

    // The reason of the last failed write, so that a failure repeating every frame is reported once.
    string? _reportedFailure;

    // prefs.json could not be read and could not be moved aside either: it must not become the backup.
    bool _unreadableFileInPlace;

    // Keys already warned about for holding another type than the one asked for: one line each, not one a frame.
    readonly HashSet<(string, PrefType)> _typeMismatchReported = new();

    /// <param name="directory">Where prefs.json lives; null keeps everything in memory only.</param>
    public Prefs(string? directory, Log log) : this(directory, log, () => DateTime.UtcNow) { }

    internal Prefs(string? directory, Log log, Func<DateTime> utcNow)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _utcNow = utcNow;
        _directory = directory;
        if (directory != null)
        {
            FilePath = Path.Combine(directory, FileName);
            Load();
        }
    }

    /// <summary>The file the store is kept in, or null when it lives in memory only.</summary>
    public string? FilePath { get; }

    // Made once: a save in play builds no path text.
    string BackupPath => _backupPath ??= FilePath + ".bak";
    string TempPath => _tempPath ??= FilePath + ".tmp";
    string? _backupPath, _tempPath;
    readonly PrefsFile.Scratch _scratch = new();

    /// <summary>True when values changed since the last successful write.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>
    /// Why this run does not write the file (another instance owns the directory, or prefs.json is not a file
    /// the store may replace); null while writes go to disk. Values still change in memory.
    /// </summary>
    public string? NotSavingReason { get; private set; }

    /// <summary>Stops all writes for the rest of the run; the first reason given is kept.</summary>
    public void StopSaving(string reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        NotSavingReason ??= reason;
    }

    /// <summary>Raised with a readable message when the file cannot be written (once per distinct failure).</summary>
    public event Action<string>? WriteFailed;

    /// <summary>Raised when a write succeeds after a failed one.</summary>
    public event Action? WrittenAgain;

    /// <summary>Why changes of this run are not on disk (saving stopped, or the last write failed); null when they are.</summary>
    public string? UnsavedReason =>
        NotSavingReason ?? (IsDirty && _reportedFailure != null ? $"the last save to {FilePath} failed: {_reportedFailure}" : null);

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefType.Int, out var v, defaultValue) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PrefType.Float, out var v, defaultValue) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefType.String, out var v, defaultValue) ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, PrefValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        RequireStorableText(value, nameof(value));
        Set(key, PrefValue.OfString(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        IsDirty = true;
    }

    /// <summary>Every entry sorted by key, with its type ("int", "float", "string") and its value as text.</summary>
    public IEnumerable<(string Key, string Type, string Value)> Entries()
    {
        var keys = _values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        var list = new List<(string, string, string)>(keys.Length);
        foreach (var k in keys)
        {
            var v = _values[k];
            list.Add((k, v.TypeName, v.Display));
        }
        return list;
    }

    bool TryGet<T>(string key, PrefType type, out PrefValue value, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out value)) return false;
        if (ReadsAs(value, type, out value)) return true;
        // A hand-edited file ("Cash" stored as the string "5000") must not read as the default unannounced.
        if (_typeMismatchReported.Add((key, type)))
            _log.Warning($"preference \"{key}\" holds {Article(value.Type)} {value.TypeName} ({Quoted(value.Display)}), not {Article(type)} {PrefValue.NameOf(type)}; using {Shown(defaultValue)} instead");
        return false;
    }

    /// <summary>
    /// The stored value as <paramref name="type"/>: the value itself, or a float holding a whole number that an
    /// int can carry (a hand-edited "3.0"). False for anything else.
    /// </summary>
    static bool ReadsAs(PrefValue stored, PrefType type, out PrefValue read)
    {
        read = stored;
        if (stored.Type == type) return true;
        if (type == PrefType.Int && stored.Type == PrefType.Float && float.IsFinite(stored.Float)
            && stored.Float == MathF.Round(stored.Float) && stored.Float >= int.MinValue && stored.Float < 2147483648f)
        {
            read = PrefValue.OfInt((int)stored.Float);
            return true;
        }
        return false;
    }

    static string Article(PrefType t) => t == PrefType.Int ? "an" : "a";

    // A stored text can be as long as the file; a warning quotes the start of it.
    const int QuotedChars = 40;

    static string Quoted(string text) =>
        "\"" + (text.Length > QuotedChars ? text[..QuotedChars] + "…" : text) + "\"";

    static string Shown<T>(T v) => v switch
    {
        string s => Quoted(s),
        float f => PrefValue.FormatFloat(f),
        int i => i.ToString(CultureInfo.InvariantCulture),
        _ => v?.ToString() ?? "",
    };

    void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireStorableText(key, nameof(key));
        // The game rewrites unchanged values often (screens store their defaults each time they open);
        // those must not cost a disk write.
        if (_values.TryGetValue(key, out var old))
        {
            if (old.Equals(value)) return;
            // What the game could not read is not the game's to lose: it moves to a key of its own.
            if (!ReadsAs(old, value.Type, out _)) KeepUnread(key, old);
        }
        _values[key] = value;
        IsDirty = true;
    }

    /// <summary>Where a value the game could not read goes when its key is written: <c>key.unread</c>, then <c>key.unread2</c>...</summary>
    public const string UnreadSuffix = ".unread";

    void KeepUnread(string key, PrefValue old)
    {
        string aside = key + UnreadSuffix;
        for (int n = 2; _values.ContainsKey(aside); n++)
            aside = key + UnreadSuffix + n.ToString(CultureInfo.InvariantCulture);
        _values[aside] = old;
        _log.Warning($"preference \"{key}\" held {Article(old.Type)} {old.TypeName} ({Quoted(old.Display)}) that the game does not read; kept it as \"{aside}\"");
    }

    // UTF-8 cannot carry a lone surrogate: such a key would come back as a different key after a restart.
    static void RequireStorableText(string text, string paramName)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c))
                throw new ArgumentException($"text has a lone surrogate at index {i} and cannot be stored", paramName);
        }
    }

    /// <summary>Least wall-clock time between two saves made by <see cref="FlushIfDue"/>.</summary>
    public static readonly TimeSpan SaveSpacing = TimeSpan.FromSeconds(1);

    long _savedAt;

    /// <summary>
    /// The end-of-frame save: <see cref="Flush"/>, unless a save succeeded less than <see cref="SaveSpacing"/> of
    /// wall time ago. A kill changes the cash and the kill count, and a flush to disk costs a frame several
    /// milliseconds, so a fight would otherwise pay one each kill; at most a second of progress is at risk, and a
    /// failed save is tried again the next frame.
    /// </summary>
    public void FlushIfDue()
    {
        if (!IsDirty) return;
        if (_savedAt != 0 && System.Diagnostics.Stopwatch.GetElapsedTime(_savedAt) < SaveSpacing) return;
        Flush();
    }

    /// <summary>
    /// Writes the file if anything changed: to prefs.json.tmp, flushed to disk, then put in place of prefs.json,
    /// whose previous complete version becomes prefs.json.bak. Never throws: a failure is logged once,
    /// raises <see cref="WriteFailed"/> and leaves the store dirty so that the next flush tries again.
    /// </summary>
    public void Flush()
    {
        if (!IsDirty || NotSavingReason != null) return;
        if (FilePath == null)
        {
            IsDirty = false;
            return;
        }

        string? failure = null;
        try
        {
            WriteFile();
            IsDirty = false;
            _savedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        catch (Exception e)
        {
            failure = e.Message;
            TryDelete(TempPath);
        }

        if (failure == null)
        {
            bool recovered = _reportedFailure != null;
            _reportedFailure = null;
            if (recovered)
            {
                _log.Info($"preferences: {FilePath} written again");
                WrittenAgain?.Invoke();
            }
            return;
        }
        if (failure == _reportedFailure) return;
        _reportedFailure = failure;
        string message = $"preferences could not be saved to {FilePath}: {failure}";
        _log.Error(message);
        try
        {
            WriteFailed?.Invoke(message);
        }
        catch (Exception e)
        {
            _log.Error($"preferences: a write-failure listener failed: {e.Message}");
        }
    }

    void WriteFile()
    {
        string path = FilePath!;
        if (_unreadableFileInPlace && File.Exists(path))
        {
            if (MoveAside(path) == null)
                throw new IOException($"the unreadable {path} cannot be moved aside, so it is not overwritten");
        }
        _unreadableFileInPlace = false;

        if (!Directory.Exists(_directory)) Directory.CreateDirectory(_directory!);
        // Into a buffer kept from save to save, through a bare handle: a save during a fight allocates next to nothing.
        ReadOnlySpan<byte> bytes = PrefsFile.Serialize(_values, _scratch);
        // Written only if it can be read back at the next start.
        if (bytes.Length > MaxFileBytes)
            throw new IOException($"the preferences take {bytes.Length} bytes, more than the {MaxFileBytes}-byte limit of the file");
        using (var handle = File.OpenHandle(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(handle, bytes, 0);
            // The bytes must be on disk before the rename makes them the current file.
            RandomAccess.FlushToDisk(handle);
        }
        // Replace keeps the old file as the backup and swaps the new one in by rename; prefs.json is never partial.
        if (File.Exists(path)) File.Replace(TempPath, path, BackupPath, ignoreMetadataErrors: true);
        else File.Move(TempPath, path, overwrite: true);
    }

    void Load()
    {
        string path = FilePath!;
        if (SpecialKind(path) is { } special)
        {
            // Replacing it would cut a link or clash with what the directory holds: leave it exactly as it is.
            StopSaving($"{path} is {special}, not a preferences file the game may replace");
            _log.Warning($"preferences file {path} is {special}; left it in place, starting with default settings and saving nothing this run");
            return;
        }
        if (File.Exists(path))
        {
            var values = TryRead(path, out string problem, out bool notOurs);
            if (values != null)
            {
                Adopt(values);
                return;
            }
            if (notOurs)
            {
                // Not a file this store wrote: leave it exactly as it is and never write over it.
                StopSaving($"{path} is not a preferences file the game may replace");
                _log.Warning($"preferences file {path} is not read ({problem}); left it in place, starting with default settings and saving nothing this run");
                return;
            }
            string? aside = MoveAside(path);
            if (aside == null) _unreadableFileInPlace = true;
            string what = $"preferences file {path} cannot be read ({problem}); "
                + (aside != null ? $"moved it to {aside}" : "left it in place");
            LoadFallback(what);
            return;
        }
        if (File.Exists(TempPath) || File.Exists(BackupPath))
            LoadFallback($"preferences file {path} is missing");
    }

    // The main file is gone or bad. A complete temp file is newer than the backup (a write stopped between its
    // two renames); a partial one cannot parse, since the closing brace is written last.
    void LoadFallback(string what)
    {
        if (File.Exists(TempPath))
        {
            var fromTemp = TryRead(TempPath, out _, out _);
            if (fromTemp != null)
            {
                Adopt(fromTemp);
                IsDirty = true;
                _log.Warning($"{what}; using the last complete write {TempPath}");
                return;
            }
        }
        if (File.Exists(BackupPath))
        {
            var fromBackup = TryRead(BackupPath, out string problem, out _);
            if (fromBackup != null)
            {
                Adopt(fromBackup);
                // Writes prefs.json again at the end of the first frame.
                IsDirty = true;
                _log.Warning($"{what}; using the backup {BackupPath}");
                return;
            }
            // Keep the bad backup too: the next write would otherwise replace it.
            string? aside = MoveAside(BackupPath);
            _log.Warning($"{what}; the backup {BackupPath} cannot be read either ({problem})"
                + (aside != null ? $" and was moved to {aside}" : "") + "; starting with default settings");
            return;
        }
        _log.Warning($"{what}; there is no backup; starting with default settings");
    }

    /// <summary>What stands at <paramref name="path"/> when it is a link or a directory; null for a file or nothing.</summary>
    static string? SpecialKind(string path)
    {
        try
        {
            if (new FileInfo(path).LinkTarget is { } target)
                return Directory.Exists(path) ? $"a symbolic link to the directory {target}" : $"a symbolic link to {target}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not readable as a link: the read below reports what it can.
        }
        return Directory.Exists(path) ? "a directory" : null;
    }

    void Adopt(Dictionary<string, PrefValue> values)
    {
        _values.Clear();
        foreach (var kv in values) _values[kv.Key] = kv.Value;
    }

    static Dictionary<string, PrefValue>? TryRead(string path, out string problem, out bool notAPreferenceFile)
    {
        var outcome = StoreFile.TryRead(path, MaxFileBytes, out byte[] bytes, out problem);
        notAPreferenceFile = outcome is StoreFile.Outcome.NotAPlainFile or StoreFile.Outcome.TooLarge;
        if (outcome != StoreFile.Outcome.Read) return null;
        return PrefsFile.Parse(bytes, out problem);
    }

    /// <summary>Renames a bad file to <c>name.corrupt-yyyyMMddTHHmmssZ</c> (plus a counter when taken); null if it cannot.</summary>
    string? MoveAside(string path)
    {
        string stamp = _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string baseName = $"{path}.corrupt-{stamp}";
        try
        {
            string target = baseName;
            for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{baseName}-{n}";
            File.Move(path, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"preferences: cannot move {path} aside: {e.Message}");
            return null;
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temp file is harmless: it is overwritten by the next write.
        }
    }
}
