/*
 * Checks that a journal written with Journal.Writer reads back frame for frame, and that a
 * damaged, foreign or differently versioned one is refused with an error text. Write builds a file
 * in the test's own temp directory from the snapshots Sample makes, and returns its path once the
 * writer is disposed. The tests hand that path to Journal.Read, after spoiling the bytes in the
 * damage cases. Sample depends only on its index, so the round-trip test rebuilds each expected
 * snapshot instead of storing it.
 */
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Engine.Tests;

public sealed class JournalTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share this
    /// directory.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-journal-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Indexes 0 to 3 give four different snapshots: 0 and 2 hold W, 1 types text with a non-ASCII
    /// letter, 2 is unfocused and 3 taps Space.
    /// </summary>
    static InputSnapshot Sample(int i)
    {
        var s = new InputSnapshot();
        s[Key.W] = i % 2 == 0;
        s.KeyTaps[(int)Key.Space] = i == 3;
        s.PointerButtons[1] = true;
        s.PointerPosition = new Vector2(640.5f, 360.25f + i);
        s.PointerDelta = new Vector2(-3f, i);
        s.ScrollDelta = 1f;
        s.GamepadPresent = true;
        s[GamepadAxis.RightTrigger] = 0.75f;
        s[GamepadButton.East] = true;
        s.Unfocused = i == 2;
        s.TypedText.Append(i == 1 ? "héllo" : "");
        return s;
    }

    string Write(string name, int frames, string version = "v1")
    {
        var path = Path.Combine(_dir, name);
        using var w = new Journal.Writer(path, new Journal.Header(version, ["--headless", "--seed", "3"], "{\"version\":1}"u8.ToArray()));
        var buffer = new byte[512];
        for (int i = 0; i < frames; i++)
        {
            int n = Journal.Encode(Sample(i % 4), buffer);
            // Add gets just the n encoded bytes, as a span it cannot store, so one buffer can
            // serve every frame. The test i == 2 is on the frame number, not i % 4: frame 6
            // repeats frame 2's input but carries no lines.
            w.Add(1f / 60f + i * 1e-4f, 1280, 720, buffer.AsSpan(0, n), i == 2 ? ["cash 5", "wait 1; quit"] : []);
        }
        w.Finish();
        return path;
    }

    [Fact]
    public void A_journal_gives_back_every_frame_as_it_was_written()
    {
        var read = Journal.Read(Write("a.journal", 10), "v1", out var error);
        Assert.Null(error);
        var (header, frames) = read!.Value;
        Assert.Equal(["--headless", "--seed", "3"], header.Arguments);
        Assert.Equal("{\"version\":1}", System.Text.Encoding.UTF8.GetString(header.Store!));
        Assert.Equal(10, frames.Count);
        for (int i = 0; i < frames.Count; i++)
        {
            Assert.Equal(1f / 60f + i * 1e-4f, frames[i].Delta);
            Assert.Equal((1280, 720), (frames[i].Width, frames[i].Height));
            // A fresh snapshot per frame keeps a value left from the previous frame from hiding a
            // field that Decode missed.
            var back = new InputSnapshot();
            Journal.Decode(frames[i].Input, back);
            var want = Sample(i % 4);
            Assert.Equal(want.Keys, back.Keys);
            Assert.Equal(want.KeyTaps, back.KeyTaps);
            Assert.Equal(want.PointerButtons, back.PointerButtons);
            Assert.Equal((want.PointerPosition, want.PointerDelta, want.ScrollDelta), (back.PointerPosition, back.PointerDelta, back.ScrollDelta));
            Assert.Equal(want.GamepadAxes, back.GamepadAxes);
            Assert.Equal(want.GamepadButtons, back.GamepadButtons);
            Assert.Equal((want.Unfocused, want.TypedText.ToString()), (back.Unfocused, back.TypedText.ToString()));
        }
        Assert.Equal(["cash 5", "wait 1; quit"], frames[2].Lines);
        Assert.Empty(frames[3].Lines);
    }

    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "cut in half", b => b[..(b.Length / 2)], "cut short" },
        { "its last byte gone", b => b[..^1], "cut short" },
        { "one byte flipped", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x40; return c; }, "damaged" },
        { "empty", _ => [], "not a journal" },
        { "another file", _ => "{\"version\":1}"u8.ToArray(), "not a journal" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_truncated_journal_is_refused_in_one_line(string what, Func<byte[], byte[]> damage, string says)
    {
        var path = Write(what.Replace(' ', '-') + ".journal", 50);
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));
        // The version matches the one written, so a refusal here can come only from the damage.
        Assert.Null(Journal.Read(path, "v1", out var error));
        Assert.NotNull(error);
        Assert.Contains(says, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void A_journal_of_another_version_is_refused_naming_both()
    {
        var path = Write("old.journal", 3, version: "aaaa");
        Assert.Null(Journal.Read(path, "bbbb", out var error));
        Assert.Contains("aaaa", error);
        Assert.Contains("bbbb", error);
    }
}
