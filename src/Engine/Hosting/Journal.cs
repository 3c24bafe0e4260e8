using System.IO.Hashing;
using System.Numerics;
using System.Text;

namespace Deadwave.Engine;

/// <summary>
/// A run's journal (<c>--record FILE</c>): what it takes to play the run again exactly: the game's version, the
/// options, the store as the run found it, and for every frame the host's real delta, the screen size and the
/// input the devices reported (keys, buttons, axes, pointer, typed text, focus). Console lines typed in the window
/// are keys and text, so they come back with the input. <c>--replay FILE</c> feeds all of it back in place of the
/// clock and the devices. The file ends with the frame count and a checksum: a truncated or damaged journal is
/// refused whole rather than played part way.
/// </summary>
public static class Journal
{
    static ReadOnlySpan<byte> Magic => "DWJOURNAL"u8;
    const byte FormatVersion = 1;
    const byte FrameTag = 1, SameInputTag = 2, EndTag = 0xFF;
    /// <summary>The largest store a journal carries; the store itself refuses anything larger.</summary>
    public const int MaxStoreBytes = 1 << 20;

    /// <summary>What a journal holds before its frames.</summary>
    public sealed record Header(string Version, IReadOnlyList<string> Arguments, byte[]? Store);

    /// <summary>One frame: the host's real delta, the screen size, and the devices' report.</summary>
    public readonly record struct Frame(float Delta, int Width, int Height, byte[] Input, IReadOnlyList<string> Lines);

    /// <summary>Writes a journal as the run goes; <see cref="Finish"/> seals it.</summary>
    public sealed class Writer : IDisposable
    {
        readonly Stream _file;
        readonly Crc32 _crc = new();
        readonly MemoryStream _buffer = new();
        readonly BinaryWriter _out;
        byte[] _previous = [];
        int _frames;
        bool _finished;

        public string Path { get; }

        public Writer(string path, Header header)
        {
            ArgumentNullException.ThrowIfNull(header);
            Path = path;
            _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            _out = new BinaryWriter(_buffer, Encoding.UTF8, leaveOpen: true);
            _out.Write(Magic);
            _out.Write(FormatVersion);
            _out.Write(header.Version);
            _out.Write(header.Arguments.Count);
            foreach (var a in header.Arguments) _out.Write(a);
            if (header.Store == null) _out.Write(-1);
            else { _out.Write(header.Store.Length); _out.Write(header.Store); }
            Flush();
        }

        /// <summary>Appends one frame.</summary>
        public void Add(float delta, int width, int height, ReadOnlySpan<byte> input, IReadOnlyList<string> lines)
        {
            ArgumentNullException.ThrowIfNull(lines);
            if (_finished) return;
            bool same = input.SequenceEqual(_previous);
            _out.Write(same ? SameInputTag : FrameTag);
            _out.Write(delta);
            _out.Write((short)Math.Clamp(width, 0, short.MaxValue));
            _out.Write((short)Math.Clamp(height, 0, short.MaxValue));
            if (!same)
            {
                _out.Write(input.Length);
                _out.Write(input);
                _previous = input.ToArray();
            }
            _out.Write(lines.Count);
            foreach (var l in lines) _out.Write(l);
            _frames++;
            if (_buffer.Length > 1 << 15) Flush();
        }

        /// <summary>Seals the journal: the frame count and the checksum of everything before it.</summary>
        public void Finish()
        {
            if (_finished) return;
            _out.Write(EndTag);
            _out.Write(_frames);
            Flush();
            Span<byte> crc = stackalloc byte[4];
            _crc.GetCurrentHash(crc);
            _file.Write(crc);
            _file.Flush();
            _finished = true;
        }

        void Flush()
        {
            _out.Flush();
            var bytes = _buffer.GetBuffer().AsSpan(0, (int)_buffer.Length);
            _crc.Append(bytes);
            _file.Write(bytes);
            _buffer.SetLength(0);
        }

        public void Dispose()
        {
            _out.Dispose();
            _file.Dispose();
        }
    }

    /// <summary>Reads a whole journal; a problem is one line in <paramref name="error"/> and null comes back.</summary>
    public static (Header Header, List<Frame> Frames)? Read(string path, string expectedVersion, out string? error)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read the journal \"{path}\": {e.Message}";
            return null;
        }
        if (bytes.Length < Magic.Length + 1 + 4 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            error = $"\"{path}\" is not a journal of this game";
            return null;
        }
        if (bytes[Magic.Length] != FormatVersion)
        {
            error = $"the journal \"{path}\" is of format {bytes[Magic.Length]}; this game reads format {FormatVersion}";
            return null;
        }
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 0, bytes.Length - 4), Encoding.UTF8);
            r.ReadBytes(Magic.Length + 1);
            string version = r.ReadString();
            if (version != expectedVersion)
            {
                error = $"the journal \"{path}\" was recorded by another version of the game ({version}; this is {expectedVersion})";
                return null;
            }
            int argc = r.ReadInt32();
            if (argc < 0 || argc > 4096) throw new InvalidDataException("bad option count");
            var args = new List<string>(argc);
            for (int i = 0; i < argc; i++) args.Add(r.ReadString());
            int storeLength = r.ReadInt32();
            if (storeLength > MaxStoreBytes || storeLength < -1) throw new InvalidDataException("bad store length");
            byte[]? store = storeLength < 0 ? null : r.ReadBytes(storeLength);
            var frames = new List<Frame>();
            byte[] input = [];
            while (true)
            {
                byte tag = r.ReadByte();
                if (tag == EndTag) break;
                if (tag != FrameTag && tag != SameInputTag) throw new InvalidDataException($"unknown record {tag}");
                float delta = r.ReadSingle();
                int w = r.ReadInt16(), h = r.ReadInt16();
                if (tag == FrameTag)
                {
                    int n = r.ReadInt32();
                    if (n < 0 || n > 1 << 20) throw new InvalidDataException("bad input length");
                    input = r.ReadBytes(n);
                    if (input.Length != n) throw new EndOfStreamException();
                }
                int lineCount = r.ReadInt32();
                if (lineCount < 0 || lineCount > 4096) throw new InvalidDataException("bad console line count");
                var lines = lineCount == 0 ? (IReadOnlyList<string>)[] : Enumerable.Range(0, lineCount).Select(_ => r.ReadString()).ToArray();
                frames.Add(new Frame(delta, w, h, input, lines));
            }
            int count = r.ReadInt32();
            if (count != frames.Count) throw new InvalidDataException($"it counts {count} frames but holds {frames.Count}");
            if (r.BaseStream.Position != r.BaseStream.Length) throw new InvalidDataException("it goes on after its end");
            uint stored = BitConverter.ToUInt32(bytes, bytes.Length - 4);
            if (stored != Crc32.HashToUInt32(bytes.AsSpan(0, bytes.Length - 4))) throw new InvalidDataException("its checksum does not match");
            error = null;
            return (new Header(version, args, store), frames);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or IOException)
        {
            error = $"the journal \"{path}\" is damaged or cut short ({(e is EndOfStreamException ? "it ends early" : e.Message)})";
            return null;
        }
    }

    /// <summary>Writes the devices' report for a frame as bytes (the journal's own layout).</summary>
    public static int Encode(InputSnapshot s, byte[] into)
    {
        ArgumentNullException.ThrowIfNull(s);
        using var w = new BinaryWriter(new MemoryStream(into), Encoding.UTF8, leaveOpen: false);
        Bits(w, s.Keys);
        Bits(w, s.KeyTaps);
        Bits(w, s.PointerButtons);
        Bits(w, s.PointerTaps);
        w.Write(s.PointerPosition.X); w.Write(s.PointerPosition.Y);
        w.Write(s.PointerDelta.X); w.Write(s.PointerDelta.Y);
        w.Write(s.ScrollDelta);
        w.Write(s.GamepadPresent);
        foreach (var a in s.GamepadAxes) w.Write(a);
        Bits(w, s.GamepadButtons);
        w.Write(s.Unfocused);
        w.Write(s.TypedText.ToString());
        w.Flush();
        return (int)w.BaseStream.Position;
    }

    /// <summary>The buffer size <see cref="Encode"/> needs, text aside.</summary>
    public static int EncodedSizeWithoutText =>
        4 * 4 + (KeyNames.Count + 7) / 8 * 2 + 2 + 5 * 4 + 1 + InputSnapshot.GamepadAxisCount * 4 + 4 + 1 + 5;

    /// <summary>Fills a cleared snapshot from bytes <see cref="Encode"/> wrote.</summary>
    public static void Decode(byte[] bytes, InputSnapshot into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (bytes.Length == 0) return;
        using var r = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
        Bits(r, into.Keys);
        Bits(r, into.KeyTaps);
        Bits(r, into.PointerButtons);
        Bits(r, into.PointerTaps);
        into.PointerPosition = new Vector2(r.ReadSingle(), r.ReadSingle());
        into.PointerDelta = new Vector2(r.ReadSingle(), r.ReadSingle());
        into.ScrollDelta = r.ReadSingle();
        into.GamepadPresent = r.ReadBoolean();
        for (int i = 0; i < into.GamepadAxes.Length; i++) into.GamepadAxes[i] = r.ReadSingle();
        Bits(r, into.GamepadButtons);
        into.Unfocused = r.ReadBoolean();
        into.TypedText.Append(r.ReadString());
    }

    static void Bits(BinaryWriter w, bool[] bits)
    {
        w.Write(bits.Length);
        for (int i = 0; i < bits.Length; i += 8)
        {
            byte b = 0;
            for (int j = 0; j < 8 && i + j < bits.Length; j++) if (bits[i + j]) b |= (byte)(1 << j);
            w.Write(b);
        }
    }

    static void Bits(BinaryReader r, bool[] bits)
    {
        int n = r.ReadInt32();
        if (n != bits.Length) throw new InvalidDataException("the input layout differs");
        for (int i = 0; i < n; i += 8)
        {
            byte b = r.ReadByte();
            for (int j = 0; j < 8 && i + j < n; j++) bits[i + j] = (b & (1 << j)) != 0;
        }
    }
}

/// <summary>
/// Passes the devices' report through and writes each frame's record as the frame ends: its delta, screen, input
/// and the console lines typed during it (the window's console runs them after the frame's update, before it ends).
/// </summary>
public sealed class JournalRecorder : IInputTap
{
    readonly Journal.Writer _journal;
    readonly GameEngine _engine;
    readonly List<string> _lines = new();
    byte[] _scratch = new byte[512];
    int _inputLength;
    float _delta;
    int _width, _height;
    bool _pending;

    public JournalRecorder(Journal.Writer journal, GameEngine engine)
    {
        _journal = journal ?? throw new ArgumentNullException(nameof(journal));
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
    }

    /// <summary>The host's delta for the frame about to sample input; the engine hands it over first.</summary>
    public float Delta(float realDelta)
    {
        _delta = realDelta;
        return realDelta;
    }

    /// <summary>A line typed into the window's console; it goes into this frame's record.</summary>
    public void LineTyped(string line) => _lines.Add(line);

    public void Poll(IInputDevice device, InputSnapshot into)
    {
        ArgumentNullException.ThrowIfNull(device);
        device.Poll(into);
        int need = Journal.EncodedSizeWithoutText + into.TypedText.Length * 4 + 16;
        if (_scratch.Length < need) _scratch = new byte[need * 2];
        _inputLength = Journal.Encode(into, _scratch);
        (_width, _height) = _engine.ScreenSize;
        _pending = true;
    }

    /// <summary>Closes the frame's record; the engine calls it as the frame ends.</summary>
    public void FrameEnding()
    {
        if (!_pending) return;
        _journal.Add(_delta, _width, _height, _scratch.AsSpan(0, _inputLength), _lines);
        _lines.Clear();
        _pending = false;
    }
}

/// <summary>Plays a journal's frames back in place of the clock, the screen size, the devices and the console.</summary>
public sealed class JournalPlayer : IInputTap
{
    readonly List<Journal.Frame> _frames;
    readonly GameEngine _engine;
    int _next;
    Journal.Frame? _current;

    public JournalPlayer(List<Journal.Frame> frames, GameEngine engine)
    {
        _frames = frames ?? throw new ArgumentNullException(nameof(frames));
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
    }

    /// <summary>Frames not yet played.</summary>
    public int Remaining => _frames.Count - _next;

    /// <summary>The recorded delta of the next frame (the host's own is ignored), with its screen size.</summary>
    public float Delta(float hostDelta)
    {
        if (_next >= _frames.Count)
        {
            // Only a host that steps on after the journal's end gets here; the run ends as the last frame did.
            _current = null;
            if (!_engine.QuitRequested) _engine.Quit(_engine.ExitCode);
            return 0f;
        }
        var f = _frames[_next++];
        _current = f;
        _engine.ScreenSize = (f.Width, f.Height);
        return f.Delta;
    }

    public void Poll(IInputDevice device, InputSnapshot into)
    {
        if (_current is { } f) Journal.Decode(f.Input, into);
    }

    /// <summary>
    /// As the frame ends: the console lines typed during it run where the window's console ran them, and the
    /// run ends with the journal's last frame.
    /// </summary>
    public void FrameEnding()
    {
        if (_current is not { } f) return;
        foreach (var line in f.Lines)
        {
            if (line.Contains(';') || line.StartsWith("wait", StringComparison.OrdinalIgnoreCase)) _engine.Script.Enqueue(line);
            else _engine.Console.Execute(line);
        }
        if (_next >= _frames.Count && !_engine.QuitRequested) _engine.Quit(_engine.ExitCode);
    }
}
