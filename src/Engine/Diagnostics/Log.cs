namespace Deadwave.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One line of the debug log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The debug log: to the console, to a file in the data directory and to any listener (tests capture lines here).
/// </summary>
public sealed class Log : IDisposable
{
    readonly List<Action<LogLine>> _listeners = new();
    StreamWriter? _file;
    // The file is written through a buffer: a horde's blows log a line each, and a write to disk per line cost more
    // than the rest of their frame. Warnings and errors reach the disk at once, the rest within a quarter second.
    const long FlushEveryMs = 250;
    const int WriterChars = 256;
    static readonly System.Text.Encoding s_utf8 = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
    bool _unflushed;
    long _lastFlush;

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>Whether lines are echoed to standard error.</summary>
    public bool EchoToConsole { get; set; } = true;

    /// <summary>Lines below this level stay out of the console echo (the file and listeners still get them):
    /// the game's own debug chatter would bury what a run reports.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Keeps every line in memory, for tests and the console overlay.</summary>
    public List<LogLine>? Captured { get; private set; }

    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    public void Capture() => Captured ??= new List<LogLine>();

    public void AddListener(Action<LogLine> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<LogLine> listener) => _listeners.Remove(listener);

    /// <summary>Opens <paramref name="fileName"/> in <paramref name="directory"/>, keeping the previous run's as NAME.1.</summary>
    public void OpenFile(string directory, string fileName = "game.log")
    {
        try
        {
            Directory.CreateDirectory(directory);
            var path = Path.Combine(directory, fileName);
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            // The file stream does the buffering. The writer's own text buffer stays small enough to be encoded on
            // the stack: a larger one makes its byte buffer the first time a burst of lines fills it, mid-play.
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 4096), s_utf8, WriterChars) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Warning($"log file in {directory} cannot be written ({e.Message}); logging to the console only");
        }
    }

    public void Debug(string text) => Write(LogLevel.Debug, text);
    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel) return;
        if (level == LogLevel.Warning) WarningCount++;
        if (level == LogLevel.Error) ErrorCount++;
        var line = new LogLine(level, text);
        Captured?.Add(line);
        string formatted = level switch
        {
            LogLevel.Warning => "warning: " + text,
            LogLevel.Error => "error: " + text,
            _ => text,
        };
        if (EchoToConsole && level >= ConsoleLevel) Console.Error.WriteLine(formatted);
        if (_file != null)
        {
            // The writer hands full buffers to the disk by itself, so a full disk can surface on any line.
            try { _file.WriteLine(formatted); }
            catch (IOException e) { LoseFile(e); }
            _unflushed = _file != null;
            if (level >= LogLevel.Warning) Flush();
        }
        for (int i = 0; i < _listeners.Count; i++) _listeners[i](line);
    }

    /// <summary>Writes buffered lines to the file.</summary>
    public void Flush()
    {
        if (!_unflushed || _file == null) return;
        _unflushed = false;
        _lastFlush = Environment.TickCount64;
        try { _file.Flush(); }
        catch (IOException e) { LoseFile(e); }
    }

    // A full or lost disk: say so once where it can still be read, and go on without the file.
    void LoseFile(IOException e)
    {
        var file = _file;
        if (file == null) return;
        _file = null;
        _unflushed = false;
        // Its buffer still holds what could not be written; closing would only try again.
        try { file.BaseStream.Dispose(); }
        catch (IOException) { }
        if (!EchoToConsole) Console.Error.WriteLine($"warning: log file cannot be written any more ({e.Message}); logging to the console only");
        Warning($"log file cannot be written any more ({e.Message}); logging to the console only");
    }

    /// <summary>Tests: log to <paramref name="stream"/> as to the file (a full disk is /dev/full).</summary>
    internal void UseFile(Stream stream) =>
        _file = new StreamWriter(stream, s_utf8, WriterChars) { AutoFlush = false };

    /// <summary>Once a frame: buffered lines older than a quarter second go to the file.</summary>
    internal void FlushIfDue()
    {
        if (_unflushed && Environment.TickCount64 - _lastFlush >= FlushEveryMs) Flush();
    }

    /// <summary>True when a captured line contains <paramref name="text"/>.</summary>
    public bool Contains(string text)
    {
        if (Captured == null) return false;
        foreach (var l in Captured) if (l.Text.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Dispose()
    {
        Flush();
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
    }
}
