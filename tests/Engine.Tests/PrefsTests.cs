/*
 * Exercises the Prefs key-value store against real files in a temporary directory, usually by
 * setting values on one instance, flushing, and reading them with a second instance opened on the
 * same directory, which plays the part of a restart. The first class covers round trips, the
 * timing of writes, the JSON layout and recovery from damaged, missing or half-written files, up
 * to a child process killed while it saves. The second covers paths that hold something other than
 * a plain file of bounded size, stored values of another type, and two engines sharing one
 * directory. xUnit builds a new instance of the class for each test case, so directories and logs
 * are not shared, and tests can assert on exact warning and error counts.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Deadwave.Engine;
using Deadwave.PrefsWriter;

namespace Deadwave.Engine.Tests;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the directory: the store has to create it on its first save.
    /// Tests that plant files before opening a store must call CreateDirectory themselves.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "deadwave-prefs-" + Guid.NewGuid().ToString("N"));
    readonly Log _log = NewLog();

    string FilePath => Path.Combine(_dir, "prefs.json");
    string BackupPath => FilePath + ".bak";

    public void Dispose()
    {
        // Some tests never create the directory, for example the in-memory one, and
        // Directory.Delete throws when the path is missing.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    static Log NewLog()
    {
        // Capture has to run before the log is used, since the tests inspect what was recorded. A
        // test that counts the messages of one particular open passes a log of its own instead of
        // sharing _log.
        var log = new Log { EchoToConsole = false };
        log.Capture();
        return log;
    }

    /// <summary>
    /// Each call loads from disk into a new instance, so a value read through it was really saved
    /// and does not come from the memory of the instance that set it.
    /// </summary>
    Prefs Open(Log? log = null) => new(_dir, log ?? _log);

    /// <summary>
    /// The wildcard before ".corrupt-" also finds a moved-aside backup or temp file, such as
    /// prefs.json.bak.corrupt-..., so Assert.Single on the result rules those out too.
    /// </summary>
    string[] CorruptFiles() =>
        Directory.GetFiles(_dir, "prefs.json*.corrupt-*").Order(StringComparer.Ordinal).ToArray();

    [Theory]
    [InlineData(0x3DCCCCCD)] // 0.1
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x00000001)] // smallest subnormal
    [InlineData(0x000B5A77)] // a subnormal with many digits
    [InlineData(0x7F7FFFFF)] // largest finite
    [InlineData(unchecked((int)0xFF7FFFFF))] // most negative finite
    [InlineData(0x3EAAAAAB)] // 1/3
    [InlineData(0x4B800001)] // 16777218, past the exact integer range
    [InlineData(0x7F800000)] // +infinity
    [InlineData(unchecked((int)0xFF800000))] // -infinity
    [InlineData(0x7FC00000)] // NaN (any NaN reads back as NaN; its payload bits are not kept)
    public void Float_survives_a_restart_bit_for_bit(int bits)
    {
        // Working from bits lets the test tell -0 (0x80000000) from 0 (0x00000000), which compare
        // as equal when compared as floats.
        float value = BitConverter.Int32BitsToSingle(bits);
        var prefs = Open();
        prefs.SetFloat("Senstivity", value);
        prefs.Flush();

        // 42 is not the value of any row, so a key that was lost or refused fails the test instead
        // of passing by way of the default.
        float read = Open().GetFloat("Senstivity", 42f);
        if (float.IsNaN(value)) Assert.True(float.IsNaN(read));
        else Assert.Equal(bits, BitConverter.SingleToInt32Bits(read));
    }

    [Fact]
    public void End_of_frame_saves_come_at_most_once_a_second_and_a_full_flush_still_writes_at_once()
    {
        var prefs = Open();
        prefs.SetInt("Cash", 100);
        // No save came before this one, so it is due at once and 100 reaches the file.
        prefs.FlushIfDue();
        Assert.Equal(100, Open().GetInt("Cash"));

        prefs.SetInt("Cash", 200);
        // This call follows straight after the first save, so it is held back: 200 stays in
        // memory, the store stays dirty, and a reader of the file still gets 100.
        prefs.FlushIfDue();
        Assert.True(prefs.IsDirty);
        Assert.Equal(100, Open().GetInt("Cash"));

        prefs.Flush();
        Assert.Equal(200, Open().GetInt("Cash"));
    }

    [Fact]
    public void Every_type_and_awkward_key_survives_a_restart()
    {
        // The set mixes keys that differ only in case, an empty key, an empty value, characters
        // that JSON must escape, a NUL in both key and value, and an emoji that takes two UTF-16
        // units.
        var strings = new Dictionary<string, string>
        {
            ["Sound"] = "True",
            ["sound"] = "False", // keys are case-sensitive
            ["PlayerName"] = "Zoë 🧟 \"quoted\" \\ back\nslash\ttab",
            ["ключ"] = "значение",
            ["日本語 key"] = "",
            [""] = "empty key",
            ["nul\0inside"] = "\0",
        };
        var prefs = Open();
        foreach (var kv in strings) prefs.SetString(kv.Key, kv.Value);
        prefs.SetInt("Cash", 150);
        prefs.SetInt("min", int.MinValue);
        prefs.SetInt("max", int.MaxValue);
        prefs.Flush();

        var reopened = Open();
        // "missing" is none of the stored values, so a lost key cannot be mistaken for the key
        // whose stored value is the empty string.
        foreach (var kv in strings) Assert.Equal(kv.Value, reopened.GetString(kv.Key, "missing"));
        Assert.Equal(150, reopened.GetInt("Cash"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        // Comparing the full lists also catches an extra, renamed or retyped entry, which the
        // lookups by key above would not notice.
        Assert.Equal(prefs.Entries(), reopened.Entries());
        Assert.Equal(0, _log.WarningCount + _log.ErrorCount);
    }

    [Fact]
    public void A_key_holds_one_type_and_other_getters_return_their_default()
    {
        var prefs = Open();
        prefs.SetInt("k", 5);
        // No conversion takes place between these types: the int 5 is not read as 5.0 or "5", and
        // below the string "5" is not parsed as an int.
        Assert.Equal(2.5f, prefs.GetFloat("k", 2.5f));
        Assert.Equal("d", prefs.GetString("k", "d"));

        prefs.SetString("k", "5");
        Assert.Equal(-1, prefs.GetInt("k", -1));
        Assert.Equal("5", prefs.GetString("k"));
        prefs.Flush();

        // The int the new string replaced was never read as one: it is kept under a key of its own.
        var reopened = Open();
        Assert.Equal(-1, reopened.GetInt("k", -1));
        // Entries gives key, type name and value as text, in key order. Both fives are on disk,
        // one as a string and one as an int.
        Assert.Equal(new[] { ("k", "string", "5"), ("k.unread", "int", "5") }, reopened.Entries());
    }

    [Fact]
    public void Writes_wait_for_flush_and_unchanged_values_do_not_rewrite()
    {
        var prefs = Open();
        prefs.SetInt("Cash", 100);
        Assert.True(prefs.IsDirty);
        Assert.False(File.Exists(FilePath));

        prefs.Flush();
        Assert.False(prefs.IsDirty);
        Assert.True(File.Exists(FilePath));

        // Storing the same value again is not a change: the file is not rewritten, so no backup appears.
        prefs.SetInt("Cash", 100);
        Assert.False(prefs.IsDirty);
        prefs.Flush();
        Assert.False(File.Exists(BackupPath));

        // The backup is the previous prefs.json, unchanged: the file with 100 becomes the .bak
        // when the one with 250 takes its place.
        string first = File.ReadAllText(FilePath);
        prefs.SetInt("Cash", 250);
        prefs.Flush();
        Assert.Equal(first, File.ReadAllText(BackupPath));
        Assert.Equal(250, Open().GetInt("Cash"));
    }

    [Fact]
    public void Deleting_is_a_change_that_persists()
    {
        var prefs = Open();
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.Flush();

        // Deleting a key that does not exist changes nothing, so it must not cause a write.
        prefs.DeleteKey("missing");
        Assert.False(prefs.IsDirty);
        prefs.DeleteKey("a");
        prefs.Flush();
        Assert.False(Open().HasKey("a"));
        Assert.True(Open().HasKey("b"));

        // The backup from this save still holds b, yet the next open is empty: a valid file with
        // no entries is a complete set and does not trigger recovery.
        prefs.DeleteAll();
        prefs.Flush();
        Assert.Empty(Open().Entries());
    }

    [Fact]
    public void File_is_versioned_json_with_typed_entries_in_key_order()
    {
        // The keys are set out of order on purpose, so the sorted names below can only come from
        // the writer.
        var prefs = Open();
        prefs.SetFloat("Senstivity", 3f);
        prefs.SetString("Sound", "True");
        prefs.SetInt("Cash", 150);
        prefs.SetInt("Ammo", 7);
        prefs.Flush();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        var values = doc.RootElement.GetProperty("values");
        Assert.Equal(new[] { "Ammo", "Cash", "Senstivity", "Sound" }, values.EnumerateObject().Select(p => p.Name));
        Assert.Equal("int", values.GetProperty("Cash").GetProperty("type").GetString());
        Assert.Equal(150, values.GetProperty("Cash").GetProperty("value").GetInt32());
        Assert.Equal("float", values.GetProperty("Senstivity").GetProperty("type").GetString());
        Assert.Equal(3f, values.GetProperty("Senstivity").GetProperty("value").GetSingle());
        Assert.Equal("True", values.GetProperty("Sound").GetProperty("value").GetString());
    }

    public static TheoryData<string> BadFiles => new()
    {
        "",
        "{\"version\":1,\"values\":{\"Cash\":{\"type\":\"int\",\"val", // cut off mid-write
        "not json at all",
        "[]",
        "{\"values\":{}}",
        "{\"version\":2,\"values\":{}}",
        "{\"version\":1,\"values\":[]}",
        "{\"version\":1,\"values\":{\"Cash\":{\"type\":\"int\",\"value\":1.5}}}",
        "{\"version\":1,\"values\":{\"Cash\":{\"type\":\"int\",\"value\":\"150\"}}}",
        "{\"version\":1,\"values\":{\"Cash\":{\"type\":\"bool\",\"value\":true}}}",
        "{\"version\":1,\"values\":{\"Cash\":{\"type\":\"float\",\"value\":1e40}}}",
        "{\"version\":1,\"values\":{\"Cash\":{\"type\":\"string\",\"value\":\"\\ud800\"}}}",
        "{\"version\":1,\"values\":{\"Cash\":{\"type\":\"int\",\"value\":1},\"Cash\":{\"type\":\"int\",\"value\":2}}}",
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Unreadable_file_is_moved_aside_and_the_backup_is_used(string content)
    {
        // Two saves are needed, because the first one has no earlier file to turn into a backup.
        var prefs = Open();
        prefs.SetInt("Cash", 100);
        prefs.Flush();
        prefs.SetInt("Cash", 200);
        prefs.Flush(); // prefs.json has 200, the backup 100
        File.WriteAllText(FilePath, content);

        var log = NewLog();
        var reopened = Open(log);

        // 100 can only come from the backup: the damaged file had replaced 200, and a store that
        // started empty would give 0.
        Assert.Equal(100, reopened.GetInt("Cash"));
        string aside = Assert.Single(CorruptFiles());
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(log.Contains(FilePath) && log.Contains(BackupPath) && log.Contains(aside), "the warning names the files");
        Assert.Equal(1, log.WarningCount);

        // The next frame writes a good prefs.json again.
        reopened.Flush();
        // The bad file is already out of the way here, so this open reads a good set whether or
        // not the backup is still there.
        Assert.Equal(100, Open().GetInt("Cash"));
    }

    [Fact]
    public void Unreadable_file_without_backup_starts_with_defaults_and_is_kept()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{ broken");

        var prefs = Open();

        Assert.Empty(prefs.Entries());
        Assert.Equal(3f, prefs.GetFloat("Senstivity", 3f));
        // The text is compared in full because the damaged file may be the only copy of the
        // player's values; it is renamed, not cut or rewritten.
        Assert.Equal("{ broken", File.ReadAllText(Assert.Single(CorruptFiles())));
        Assert.Equal(1, _log.WarningCount);
    }

    [Fact]
    public void Moved_aside_name_gets_a_counter_when_taken()
    {
        // A fixed clock makes the moved-aside name predictable: 6:07:08 UTC on 5 April 2031
        // becomes 20310405T060708Z.
        var now = new DateTime(2031, 4, 5, 6, 7, 8, DateTimeKind.Utc);
        Directory.CreateDirectory(_dir);
        string taken = FilePath + ".corrupt-20310405T060708Z";
        File.WriteAllText(taken, "earlier");
        File.WriteAllText(FilePath, "later");

        // Loading and moving aside both happen in the constructor, so the instance itself is not
        // needed.
        _ = new Prefs(_dir, _log, () => now);

        Assert.Equal("earlier", File.ReadAllText(taken));
        // The counter starts at 2, the unnumbered name counting as the first, and the earlier file
        // keeps its content.
        Assert.Equal("later", File.ReadAllText(taken + "-2"));
    }

    [Fact]
    public void Missing_file_is_a_silent_fresh_start()
    {
        var prefs = Open();
        Assert.Empty(prefs.Entries());
        Assert.False(prefs.IsDirty);
        // Nothing at all is logged, not even below warning level, since a first start is normal.
        Assert.Empty(_log.Captured!);
    }

    [Theory]
    [InlineData(".bak")]
    [InlineData(".tmp")] // a write that stopped between writing its temp file and putting it in place
    public void Missing_file_is_restored_from_a_complete_leftover(string suffix)
    {
        var prefs = Open();
        prefs.SetInt("Cash", 300);
        prefs.Flush();
        // After a single save there is no backup yet, so the renamed file is the only one left and
        // the value must come from it.
        File.Move(FilePath, FilePath + suffix);

        var reopened = Open();

        Assert.Equal(300, reopened.GetInt("Cash"));
        Assert.True(_log.Contains(FilePath + suffix));
        // Nothing was set after the reopen, yet this flush creates prefs.json: a set restored from
        // a leftover counts as unsaved.
        reopened.Flush();
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void A_partial_temp_file_loses_to_the_backup()
    {
        var prefs = Open();
        prefs.SetInt("Cash", 1);
        prefs.Flush();
        // The second save puts Cash 1 into the backup. With prefs.json gone and the temp file cut
        // short, that older complete set is the best one left, so the expected value is 1 and not
        // 2.
        prefs.SetInt("Cash", 2);
        prefs.Flush();
        File.Delete(FilePath);
        File.WriteAllText(FilePath + ".tmp", "{\"version\":1,\"values\":{\"Cash\":{\"ty");

        Assert.Equal(1, Open().GetInt("Cash"));
    }

    [Fact]
    public void Write_failure_is_reported_once_keeps_values_and_retries()
    {
        // Running as root ignores file permissions, but nobody can create a directory under a regular file.
        Directory.CreateDirectory(_dir);
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file, not a directory");
        string dataDir = Path.Combine(blocker, "deadwave");
        // Opening on a path that cannot be created does not throw; the trouble shows only when a
        // flush tries to write.
        var prefs = new Prefs(dataDir, _log);
        var raised = new List<string>();
        prefs.WriteFailed += raised.Add;

        prefs.SetInt("Cash", 50);
        prefs.Flush();
        prefs.SetInt("Cash", 60);
        prefs.Flush();
        prefs.Flush();

        // Three flushes failed but only the first is reported, so a store that retries on every
        // flush does not flood the log or the player.
        Assert.Single(raised);
        Assert.Equal(1, _log.ErrorCount);
        Assert.True(_log.Contains(Path.Combine(dataDir, "prefs.json")));
        // A failed save must leave the store dirty, because that is what makes a later flush try
        // again. The value in memory is the newest one, 60.
        Assert.True(prefs.IsDirty);
        Assert.Equal(60, prefs.GetInt("Cash"));

        // Once the directory can be made, the next flush succeeds on its own.
        File.Delete(blocker);
        // No value is set before this flush; the dirty state left by the failures is enough to
        // make it write.
        prefs.Flush();
        Assert.False(prefs.IsDirty);
        Assert.Equal(60, new Prefs(dataDir, NewLog()).GetInt("Cash"));

        // After a success, a new failure is reported again.
        Directory.Delete(dataDir, recursive: true);
        // The successful flush made blocker a directory, so it has to go before a regular file can
        // take the same name.
        Directory.Delete(blocker);
        File.WriteAllText(blocker, "blocked again");
        prefs.SetInt("Cash", 70);
        prefs.Flush();
        Assert.Equal(2, raised.Count);
    }

    [Fact]
    public void Text_that_utf8_cannot_carry_is_refused()
    {
        var prefs = Open();
        Assert.Throws<ArgumentException>(() => prefs.SetInt("bad\uD800key", 1));
        Assert.Throws<ArgumentException>(() => prefs.SetString("k", "x\uDC00"));
        Assert.False(prefs.IsDirty);
    }

    [Fact]
    public void In_memory_store_never_touches_disk()
    {
        // A null directory means memory only. Flush still clears the dirty flag, although no file
        // is written.
        var prefs = new Prefs(null, _log);
        prefs.SetInt("Cash", 5);
        prefs.Flush();
        Assert.False(prefs.IsDirty);
        Assert.Null(prefs.FilePath);
        Assert.Equal(5, prefs.GetInt("Cash"));
    }

    [Fact]
    public void Killing_the_writer_at_random_moments_always_leaves_a_complete_set()
    {
        // The writer runs as a process of its own because it must be killed from outside, at a
        // moment it cannot prepare for.
        string writer = Path.Combine(AppContext.BaseDirectory, "Deadwave.PrefsWriter.dll");
        Assert.True(File.Exists(writer), $"{writer} is missing: build Deadwave.slnx");
        // The fixed seed repeats the same delays in each run, but where in a save the kill lands
        // still depends on the machine.
        var random = new Random(20240611);
        int lastGeneration = 0;

        for (int round = 0; round < 12; round++)
        {
            // The upper bound is exclusive, so the writer runs on for 0 to 39 ms after its first
            // report.
            int announced = RunWriterAndKill(writer, random.Next(0, 40));

            var log = NewLog();
            var prefs = Open(log);
            int generation = prefs.GetInt(PrefsWriterSet.GenerationKey, -1);
            // The file may be ahead of the announced generation, since the writer goes on after
            // reporting, but never behind it. The announced number must also exceed the previous
            // round's, which shows that the writer continued from the saved set: if round 3 ended
            // at 12, round 4 must report at least 13.
            Assert.True(generation >= announced && announced > lastGeneration,
                $"round {round}: file holds generation {generation}, writer had reached {announced}, before {lastGeneration}");
            // Each value is derived from the generation, so a mix of two saves cannot pass:
            // generation 10 gives 70 + i and generation 11 gives 77 + i.
            for (int i = 0; i < PrefsWriterSet.IntKeys; i++)
                Assert.Equal(generation * 7 + i, prefs.GetInt(PrefsWriterSet.IntKey(i), -1));
            Assert.Equal(generation / 3f, prefs.GetFloat("ratio", -1f));
            Assert.Equal("génération " + generation, prefs.GetString("name"));
            // A kill must not leave even a damaged prefs.json that recovery could repair.
            Assert.Empty(CorruptFiles());
            lastGeneration = generation;
        }
    }

    // Starts the writer, waits until it has written at least once, lets it run a little and kills it outright.
    // Returns the first generation it reported as written.
    int RunWriterAndKill(string writer, int runMilliseconds)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(_dir);
        using var process = Process.Start(start)!;
        var errors = new StringBuilder();
        // The handler runs on another thread, hence the lock. Reading the error stream all the
        // time also keeps the child from blocking on a full pipe.
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        try
        {
            // The asynchronous read allows a time limit; a plain ReadLine would wait for as long
            // as the child stays silent.
            var line = process.StandardOutput.ReadLineAsync();
            // A guard against a hung child, not a measurement.
            if (!line.Wait(TimeSpan.FromMinutes(2))) throw new TimeoutException("the writer never reported a write");
            string? text = line.Result;
            // A null line means the child closed its output without reporting, so the message
            // includes what it wrote to the error stream.
            Assert.True(text != null && text.StartsWith("ready ", StringComparison.Ordinal),
                $"the writer stopped: {text} {errors}");
            // The writer goes on saving during this pause, so its length decides which moment the
            // kill hits.
            Thread.Sleep(runMilliseconds);
            return int.Parse(text!["ready ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        }
        finally
        {
            // The finally block also runs after a timeout or a failed assertion, so no child is
            // left behind. WaitForExit makes sure it is gone before the caller opens the same
            // directory.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    static string DotnetHost()
    {
        // Under the dotnet host, the running executable can start the writer's dll as well.
        // Otherwise the host comes from DOTNET_HOST_PATH, and failing that from a search of the
        // PATH.
        string? current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}

public sealed class PrefsForeignFileTests : IDisposable
{
    /// <summary>
    /// Unlike in PrefsTests, the directory exists from the start, because most of these tests put
    /// something at the prefs.json path before a store is opened.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-foreign-").FullName;
    readonly Log _log = new() { EchoToConsole = false };

    public PrefsForeignFileTests() => _log.Capture();

    string FilePath => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    Prefs Open(Log? log = null) => new(_dir, log ?? _log);

    static Log NewLog()
    {
        var log = new Log { EchoToConsole = false };
        log.Capture();
        return log;
    }

    public enum Kind { NamedPipe, LinkToEndlessDevice, OversizedFile, LinkToEmptyDevice, Directory, LinkToDirectory, LinkToAFile, BrokenLink }

    /// <summary>
    /// Puts the given kind of thing exactly where the store expects prefs.json, so it must run
    /// before the store is opened.
    /// </summary>
    void Make(Kind kind)
    {
        switch (kind)
        {
            case Kind.NamedPipe:
                // Opening a named pipe for reading normally blocks until someone writes to it, so
                // a careless load would hang here.
                using (var p = Process.Start("mkfifo", new[] { FilePath })) p.WaitForExit();
                break;
            case Kind.LinkToEndlessDevice:
                // /dev/zero never ends, so reading it to the end would never finish.
                File.CreateSymbolicLink(FilePath, "/dev/zero");
                break;
            case Kind.LinkToEmptyDevice:
                // /dev/null reads as empty. Being a link to a device, it must be left in place and
                // not moved aside like an empty regular file.
                File.CreateSymbolicLink(FilePath, "/dev/null");
                break;
            case Kind.Directory:
                Directory.CreateDirectory(FilePath);
                break;
            case Kind.LinkToDirectory:
                Directory.CreateDirectory(Path.Combine(_dir, "elsewhere"));
                Directory.CreateSymbolicLink(FilePath, Path.Combine(_dir, "elsewhere"));
                break;
            case Kind.LinkToAFile:
                // The target is a valid set with Cash 9, so the test's empty Entries shows that
                // the link was not followed.
                File.WriteAllText(Path.Combine(_dir, "real.json"), "{\"version\":1,\"values\":{\"Cash\":{\"type\":\"int\",\"value\":9}}}");
                File.CreateSymbolicLink(FilePath, Path.Combine(_dir, "real.json"));
                break;
            case Kind.BrokenLink:
                File.CreateSymbolicLink(FilePath, Path.Combine(_dir, "gone.json"));
                break;
            case Kind.OversizedFile:
                // Valid JSON, padded past the limit: size alone decides.
                File.WriteAllText(FilePath, "{\"version\":1,\"values\":{}}" + new string(' ', Prefs.MaxFileBytes));
                break;
        }
    }

    [Theory]
    [InlineData(Kind.NamedPipe)]
    [InlineData(Kind.LinkToEndlessDevice)]
    [InlineData(Kind.OversizedFile)]
    [InlineData(Kind.LinkToEmptyDevice)]
    [InlineData(Kind.Directory)]
    [InlineData(Kind.LinkToDirectory)]
    [InlineData(Kind.LinkToAFile)]
    [InlineData(Kind.BrokenLink)]
    public async Task A_file_that_is_not_a_plain_bounded_file_is_left_alone_and_never_written_over(Kind kind)
    {
        // mkfifo and the /dev paths belong to Unix, so on Windows the test ends without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        Make(kind);
        // Taken before the store opens, so the comparison at the end covers the opening as well as
        // the flush.
        var before = Snapshot();

        // A guard against a start that never returns, not a measurement.
        var open = Task.Run(() => new Prefs(_dir, _log));
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(30))) == open, "opening the store never returned");
        var prefs = await open;

        Assert.Empty(prefs.Entries());
        var warning = Assert.Single(_log.Captured!);
        Assert.Contains(FilePath, warning.Text);
        // It says what stands there.
        string what = kind switch
        {
            Kind.NamedPipe => "pipe",
            Kind.LinkToEndlessDevice => "link to /dev/zero",
            Kind.LinkToEmptyDevice => "link to /dev/null",
            Kind.OversizedFile => "larger than",
            Kind.Directory => "a directory",
            Kind.LinkToDirectory => "link to the directory",
            _ => "symbolic link",
        };
        Assert.Contains(what, warning.Text);
        // A reason here means that the store works in memory only: values can be set and read, but
        // nothing is saved.
        Assert.NotNull(prefs.NotSavingReason);

        prefs.SetInt("Cash", 5);
        prefs.Flush();
        // Not saving was already reported at the start, so the flush does not count as a write
        // error.
        Assert.Equal(0, _log.ErrorCount);
        Assert.Equal(before, Snapshot());
        Assert.Equal(5, prefs.GetInt("Cash"));
    }

    // Every entry of the data directory with its kind, link target and size.
    string[] Snapshot() => Directory.GetFileSystemEntries(_dir).Order(StringComparer.Ordinal).Select(p =>
    {
        var info = new FileInfo(p);
        // Links, directories and missing entries get -1, because Length throws for a directory or
        // a missing file and the size of a link's target does not matter here.
        long size = info.LinkTarget == null && !Directory.Exists(p) && info.Exists ? info.Length : -1;
        return $"{p} {info.Attributes} {info.LinkTarget} {size}";
    }).ToArray();

    [Fact]
    public void A_save_past_the_size_limit_is_refused_so_the_next_start_can_still_read_the_file()
    {
        var prefs = new Prefs(_dir, _log);
        prefs.SetInt("Cash", 7);
        prefs.Flush();
        var raised = new List<string>();
        prefs.WriteFailed += raised.Add;
        // The value alone is as long as the limit, so with the JSON around it the file must exceed
        // it.
        prefs.SetString("PlayerName", new string('x', Prefs.MaxFileBytes));
        prefs.Flush();

        Assert.Single(raised);
        Assert.True(prefs.IsDirty);
        // The refused save left the earlier file whole: Cash is still 7 and no part of the long
        // name got in.
        var reopened = new Prefs(_dir, _log);
        Assert.Equal(7, reopened.GetInt("Cash"));
        Assert.False(reopened.HasKey("PlayerName"));
    }

    /// <summary>
    /// Takes the raw JSON members without outer braces and wraps them in a valid version 1 file, so
    /// a test can store entries that the setters would not write in that form.
    /// </summary>
    void Store(string entries) =>
        File.WriteAllText(FilePath, "{\"version\":1,\"values\":{" + entries + "}}");

    // What a getter reads from a stored value of another type: the number a whole float holds, else the default.
    [Theory]
    [InlineData("{\"type\":\"float\",\"value\":5000.0}", 5000, false)]
    [InlineData("{\"type\":\"float\",\"value\":-3}", -3, false)]
    [InlineData("{\"type\":\"float\",\"value\":2.5}", 7, true)]
    [InlineData("{\"type\":\"float\",\"value\":1e38}", 7, true)]
    [InlineData("{\"type\":\"float\",\"value\":2147483648}", 7, true)]
    [InlineData("{\"type\":\"float\",\"value\":\"NaN\"}", 7, true)]
    [InlineData("{\"type\":\"string\",\"value\":\"5000\"}", 7, true)]
    public void An_int_read_from_another_type_is_its_whole_number_or_the_default_with_a_warning(string entry, int expected, bool warned)
    {
        Directory.CreateDirectory(_dir);
        Store("\"Cash\":" + entry);
        var prefs = Open();
        // Only a float that holds a whole number within int range converts: 5000.0 gives 5000. 2.5
        // has a fraction, 2147483648 is one more than int.MaxValue, NaN is no number, and the
        // string "5000" is not parsed, so these give the default 7.
        Assert.Equal(expected, prefs.GetInt("Cash", 7));
        // The second read must give the same result without a second warning.
        Assert.Equal(expected, prefs.GetInt("Cash", 7));
        Assert.Equal(warned ? 1 : 0, _log.WarningCount);
        if (warned)
        {
            var text = _log.Captured!.Single().Text;
            Assert.Contains("\"Cash\"", text);
            Assert.Contains("using 7 instead", text);
            Assert.DoesNotContain(" a int", text);
        }
    }

    [Fact]
    public void The_first_write_over_a_value_the_game_could_not_read_keeps_that_value_aside_across_restarts()
    {
        Directory.CreateDirectory(_dir);
        Store("\"Cash\":{\"type\":\"string\",\"value\":\"5000\"},\"UnlockedChapter0\":{\"type\":\"float\",\"value\":3.0}");
        var prefs = Open();
        // GetInt cannot read the string "5000" and gives 0, so 0 + 350 is stored. Without the copy
        // kept aside, this ordinary update would wipe out the player's 5000.
        prefs.SetInt("Cash", prefs.GetInt("Cash") + 350);
        // A whole float was read as its number: writing the int over it loses nothing.
        prefs.SetInt("UnlockedChapter0", prefs.GetInt("UnlockedChapter0") + 1);
        prefs.Flush();

        var reopened = Open(NewLog());
        Assert.Equal(350, reopened.GetInt("Cash"));
        Assert.Equal("5000", reopened.GetString("Cash" + Prefs.UnreadSuffix));
        Assert.Equal(4, reopened.GetInt("UnlockedChapter0"));
        Assert.False(reopened.HasKey("UnlockedChapter0" + Prefs.UnreadSuffix));

        // Another value moved aside later takes the next free key; the first one stays.
        reopened.SetString("Cash", "lots");
        Assert.Equal("5000", reopened.GetString("Cash.unread"));
        // The string "lots" takes the place of an int, so 350 is moved aside too, even though
        // GetInt had just read it. Cash.unread is taken by "5000", which leaves Cash.unread2.
        Assert.Equal(350, reopened.GetInt("Cash.unread2"));
    }

    [Fact]
    public void A_warning_quotes_only_the_start_of_a_long_stored_text()
    {
        Directory.CreateDirectory(_dir);
        Store("\"Cash\":{\"type\":\"string\",\"value\":\"" + new string('9', 100_000) + "\"}");
        Open().GetInt("Cash");
        // The stored text has 100,000 characters, while the whole message, key and default
        // included, stays below 300.
        Assert.True(_log.Captured!.Single().Text.Length < 300);
    }

    [Fact]
    public void A_value_of_the_wrong_type_reads_as_the_default_with_one_warning_naming_the_key()
    {
        File.WriteAllText(FilePath, "{\"version\":1,\"values\":{\"Cash\":{\"type\":\"string\",\"value\":\"5000\"}}}");
        var prefs = new Prefs(_dir, _log);

        Assert.Equal(0, prefs.GetInt("Cash"));
        Assert.Equal(0, prefs.GetInt("Cash"));
        Assert.Equal(1, _log.WarningCount);
        Assert.True(_log.Contains("\"Cash\""), "the warning names the key");
        // The stored value is kept as it is.
        Assert.Equal("5000", prefs.GetString("Cash"));
        // Reading a value of the wrong type changes nothing in the store; only a write over it
        // moves the old value aside.
        Assert.False(prefs.IsDirty);
    }

    [Fact]
    public void A_second_engine_on_a_locked_data_directory_says_so_once_and_saves_nothing()
    {
        using (var first = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = _dir }))
        {
            first.Prefs.SetInt("Cash", 900);
            // The step saves at the end of the frame, which is how the second engine can find 900
            // in the file.
            first.Step();

            using (var second = new GameEngine(new EngineSettings { EchoLog = false, CaptureLog = true, DataDirectory = _dir }))
            {
                // The lock stops the second engine from saving, not from reading.
                Assert.Equal(900, second.Prefs.GetInt("Cash"));
                second.Prefs.SetInt("Cash", 450);
                second.Step();

                var warning = Assert.Single(second.Log.Captured!, l => l.Level == LogLevel.Warning);
                Assert.Contains(_dir, warning.Text);
                Assert.Contains("in use", warning.Text);
                Assert.NotNull(second.Notice);
                // The notice carries the directory as well as the log does, so the engine can tell
                // the user which one is in use.
                Assert.Contains(_dir, second.Notice);
            }
            first.Prefs.SetInt("Kills", 3);
            first.Step();
        }
        // Opened only after the first engine is disposed, since the lock is held until then.
        using var third = new GameEngine(new EngineSettings { EchoLog = false, CaptureLog = true, DataDirectory = _dir });
        // 900 and not 450 shows that the second engine's value never reached the file, while Kills
        // shows that the first engine's later change did.
        Assert.Equal(900, third.Prefs.GetInt("Cash"));
        Assert.Equal(3, third.Prefs.GetInt("Kills"));
        // The lock went with the first engine.
        Assert.Null(third.Prefs.NotSavingReason);
        Assert.Equal(0, third.Log.WarningCount);
    }
}
