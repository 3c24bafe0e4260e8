using System.Numerics;
using System.Text;
using Deadwave.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Deadwave.Engine.Raylib;

/// <summary>
/// Drawn over everything: the console (backquote opens and closes it; it shows the last log lines and a line
/// to type a command that Enter runs) and a frames-per-second counter (F3). While the console is open the game
/// and its widgets get no input: the engine's input device is swapped for an empty one until it closes.
/// </summary>
public sealed unsafe class Overlay
{
    const int KeepLines = 200;
    const int FontPx = 18;

    readonly GameEngine _engine;
    readonly LogLine[] _lines = new LogLine[KeepLines];
    readonly List<string> _history = new();
    readonly StringBuilder _typed = new();
    readonly byte[] _fpsText = new byte[32];
    int _lineCount, _lineHead;
    int _historyAt = -1;
    IInputDevice? _gameDevice;
    readonly RaylibInputDevice? _device;
    // Keys that went down this frame while the console holds the keyboard: read from the window's queue, so a
    // tap quicker than a frame (a fast typist, a slow frame) still counts.
    readonly bool[] _tapped = new bool[512];

    public Overlay(GameEngine engine, RaylibInputDevice? device = null)
    {
        _engine = engine;
        _device = device;
        engine.Log.AddListener(OnLine);
    }

    /// <summary>A key that went down since the last frame: held now, or tapped and let go in between.</summary>
    bool Pressed(KeyboardKey key)
    {
        if (RL.IsKeyPressed(key)) return true;
        if (ConsoleOpen || _device == null) return (uint)key < (uint)_tapped.Length && _tapped[(int)key];
        return _device.Tapped(key);
    }

    public bool ConsoleOpen { get; private set; }
    public bool ShowFps { get; set; }

    void OnLine(LogLine line)
    {
        _lines[_lineHead] = line;
        _lineHead = (_lineHead + 1) % KeepLines;
        if (_lineCount < KeepLines) _lineCount++;
    }

    LogLine LineFromEnd(int back) => _lines[((_lineHead - 1 - back) % KeepLines + KeepLines) % KeepLines];

    public void Render(int w, int h)
    {
        // While the console is open the game's device polls nothing, so the window's key queue is the console's.
        Array.Clear(_tapped);
        if (ConsoleOpen)
            for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
                if ((uint)code < (uint)_tapped.Length) _tapped[code] = true;
        if (Pressed(KeyboardKey.F3)) ShowFps = !ShowFps;
        if (_gameDevice != null && !ConsoleOpen && !RL.IsKeyDown(KeyboardKey.Escape) && !RL.IsKeyDown(KeyboardKey.Grave))
        {
            // Hand input back only once the key that closed the console is up, so the game never sees it pressed.
            _engine.Input.Device = _gameDevice;
            _gameDevice = null;
            _engine.Ui.InputSuspended = false;
        }
        if (Pressed(KeyboardKey.Grave)) SetOpen(!ConsoleOpen);
        else if (ConsoleOpen) Edit();
        if (_engine.Notice != null && _engine.Time.RealTime < _engine.NoticeUntil) DrawNotice(_engine.Notice, w, h);
        if (ConsoleOpen) DrawConsole(w, h);
        if (ShowFps) DrawFps(h);
        Rlgl.DrawRenderBatchActive();
    }

    void SetOpen(bool open)
    {
        if (open == ConsoleOpen) return;
        ConsoleOpen = open;
        var input = _engine.Input;
        if (open)
        {
            _gameDevice ??= input.Device;
            // The tap that opened the console must not count again once the game's device is back.
            _device?.ForgetTaps();
            input.Device = new NullInputDevice { PointerLocked = false, PointerVisible = true };
            // Free the system cursor while typing; the game's lock comes back with its device.
            if (_gameDevice.PointerLocked) RL.EnableCursor();
            _engine.Ui.InputSuspended = true;
            while (RL.GetCharPressed() != 0) { } // the backquote that opened it
            _typed.Clear();
            _historyAt = -1;
        }
        // Closing: the game's device comes back in Render once the closing key is released.
    }

    void Edit()
    {
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c == '`' || c < 32 || !Rune.IsValid(c)) continue;
            if (_typed.Length < 256) _typed.Append(new Rune(c).ToString());
        }
        if ((Pressed(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) && _typed.Length > 0)
            _typed.Length--;
        if (Pressed(KeyboardKey.Escape)) { SetOpen(false); return; }
        if (Pressed(KeyboardKey.Up) && _history.Count > 0)
        {
            _historyAt = _historyAt < 0 ? _history.Count - 1 : Math.Max(0, _historyAt - 1);
            _typed.Clear().Append(_history[_historyAt]);
        }
        if (Pressed(KeyboardKey.Down) && _historyAt >= 0)
        {
            _historyAt++;
            _typed.Clear();
            if (_historyAt >= _history.Count) _historyAt = -1;
            else _typed.Append(_history[_historyAt]);
        }
        if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter))
        {
            var line = _typed.ToString().Trim();
            _typed.Clear();
            _historyAt = -1;
            if (line.Length == 0) return;
            if (_history.Count == 0 || _history[^1] != line) _history.Add(line);
            _engine.Log.Info("> " + line);
            // Scripts may use "wait"; typed lines go through the script runner so they behave the same.
            _engine.Host.ConsoleLineTyped?.Invoke(line);
            if (line.Contains(';') || line.StartsWith("wait", StringComparison.OrdinalIgnoreCase)) _engine.Script.Enqueue(line);
            else _engine.Console.Execute(line);
        }
    }

    void DrawConsole(int w, int h)
    {
        int height = Math.Max(FontPx * 4, h * 2 / 5);
        RL.DrawRectangle(0, 0, w, height, new Raylib_cs.Color(10, 12, 16, 220));
        int lineH = FontPx + 4;
        int inputY = height - lineH - 4;
        RL.DrawRectangle(0, inputY - 2, w, lineH + 4, new Raylib_cs.Color(30, 34, 42, 240));
        DrawString("> " + _typed + (((int)(_engine.WallSeconds * 2) & 1) == 0 ? "_" : ""), 8, inputY, new Raylib_cs.Color(240, 240, 240, 255));
        int rows = (inputY - 6) / lineH;
        for (int i = 0; i < rows && i < _lineCount; i++)
        {
            var l = LineFromEnd(i);
            var col = l.Level switch
            {
                LogLevel.Error => new Raylib_cs.Color(255, 110, 100, 255),
                LogLevel.Warning => new Raylib_cs.Color(255, 210, 90, 255),
                LogLevel.Debug => new Raylib_cs.Color(150, 150, 160, 255),
                _ => new Raylib_cs.Color(220, 220, 225, 255),
            };
            DrawString(l.Text, 8, inputY - (i + 1) * lineH, col);
        }
    }

    static void DrawNotice(string text, int w, int h)
    {
        // A long notice (a deep data path) in a small window gets smaller type rather than running off the edges.
        float px = FontPx;
        var size = RL.MeasureTextEx(RL.GetFontDefault(), text, px, px / 10f);
        if (size.X > w - 32 && size.X > 0)
        {
            px = MathF.Max(8f, px * (w - 32) / size.X);
            size = RL.MeasureTextEx(RL.GetFontDefault(), text, px, px / 10f);
        }
        int x = (int)((w - size.X) / 2), y = h - (int)(px * 4);
        RL.DrawRectangle(x - 12, y - 8, (int)size.X + 24, (int)px + 16, new Raylib_cs.Color(150, 20, 20, 230));
        RL.DrawTextEx(RL.GetFontDefault(), text, new Vector2(x, y), px, px / 10f, new Raylib_cs.Color(255, 255, 255, 255));
    }

    static void DrawString(string s, int x, int y, Raylib_cs.Color c) =>
        RL.DrawTextEx(RL.GetFontDefault(), s, new Vector2(x, y), FontPx, FontPx / 10f, c);

    // Bottom left: the top corners hold the game's own counters (cash, pause) on every screen.
    void DrawFps(int h)
    {
        // Written into a fixed buffer: the counter is drawn every frame and must not allocate.
        int fps = RL.GetFPS();
        int n = 0;
        foreach (char ch in "FPS ") _fpsText[n++] = (byte)ch;
        if (fps <= 0) _fpsText[n++] = (byte)'0';
        else
        {
            Span<byte> digits = stackalloc byte[10];
            int d = 0;
            for (int v = fps; v > 0 && d < 10; v /= 10) digits[d++] = (byte)('0' + v % 10);
            while (d > 0) _fpsText[n++] = digits[--d];
        }
        _fpsText[n] = 0;
        int top = h - FontPx - 12;
        RL.DrawRectangle(4, top, 104, FontPx + 8, new Raylib_cs.Color(0, 0, 0, 160));
        fixed (byte* p = _fpsText)
            RL.DrawTextEx(RL.GetFontDefault(), (sbyte*)p, new Vector2(12, top + 4), FontPx, FontPx / 10f, new Raylib_cs.Color(120, 255, 120, 255));
    }
}
