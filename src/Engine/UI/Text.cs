using System.Text;

namespace Deadwave.Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>One laid-out line: its text, its width in canvas units and its bytes for the native drawer.</summary>
public sealed class TextLine
{
    string _source = "";
    int _start, _length;
    string? _text;

    internal TextLine(string source, int start, int length, float width) => Set(source, start, length, width);

    /// <summary>
    /// Refills a line kept from an earlier layout. The line's string is only cut when asked for (the drawer reads
    /// the bytes), and the byte buffer is reused while it is big enough.
    /// </summary>
    internal void Set(string source, int start, int length, float width)
    {
        Width = width;
        if (ReferenceEquals(_source, source) && _start == start && _length == length && Utf8 != null) return;
        var span = source.AsSpan(start, length);
        if (_text == null || !span.SequenceEqual(_text)) _text = null;
        _source = source;
        _start = start;
        _length = length;
        int n = Encoding.UTF8.GetByteCount(span);
        if (Utf8 == null || Utf8.Length < n + 1) Utf8 = new byte[Math.Max(n + 1, 16)];
        Encoding.UTF8.GetBytes(span, Utf8);
        Utf8[n] = 0;
    }

    public string Text => _text ??= _start == 0 && _length == _source.Length ? _source : _source.Substring(_start, _length);
    public float Width { get; private set; }

    /// <summary>UTF-8, zero-terminated; the buffer may be longer than the text.</summary>
    public byte[] Utf8 { get; private set; } = null!;
}

/// <summary>
/// A text label. Text that does not fit its rectangle is wrapped (when <see cref="Wrap"/> is on) and what
/// still does not fit is clipped, with one warning naming the object.
/// </summary>
public sealed class Text : Widget
{
    string _value = "";
    List<TextLine> _lines = new();
    // Lines of earlier layouts, refilled by the next one so changing text does not make new ones.
    List<TextLine> _spare = new();
    string? _laidValue;
    float _laidWidth = -1f, _laidFontSize = -1f;
    bool _laidWrap, _laidBold;
    ITextMeasurer? _laidMeasurer;
    bool _warned;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>Canvas units: the height of one line of glyphs.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Wrap { get; set; } = true;

    public bool Bold { get; set; }

    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Lines after the last layout.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>True when the last layout had to cut text off.</summary>
    public bool Clipped { get; private set; }

    protected internal override void OnCopied()
    {
        base.OnCopied();
        // The copy lays out its own lines.
        _lines = new List<TextLine>();
        _spare = new List<TextLine>();
        _laidValue = null;
        _warned = false;
    }

    /// <summary>Breaks the value into lines for a width in canvas units; only redone when something changed.</summary>
    internal void LayoutLines(float width, float height, ITextMeasurer m)
    {
        // Equal text set again as a new string needs no new layout.
        if (string.Equals(_laidValue, _value, StringComparison.Ordinal) && _laidWidth == width && _laidFontSize == FontSize && _laidWrap == Wrap && _laidBold == Bold && _laidMeasurer == m)
            return;
        _laidValue = _value;
        _laidWidth = width;
        _laidFontSize = FontSize;
        _laidWrap = Wrap;
        _laidBold = Bold;
        _laidMeasurer = m;
        _spare.InsertRange(0, _lines);
        _lines.Clear();
        bool clipped = false;
        float fs = FontSize;
        int start = 0;
        var s = _value;
        while (start <= s.Length)
        {
            int nl = s.IndexOf('\n', start);
            int end = nl < 0 ? s.Length : nl;
            var para = s.AsSpan(start, end - start).TrimEnd('\r');
            if (!Wrap)
            {
                float w = m.Measure(para, fs);
                if (w > width + 0.5f) clipped = true;
                AddLine(start, para.Length, w);
            }
            else WrapParagraph(para, start, width, fs, m, ref clipped);
            if (nl < 0) break;
            start = nl + 1;
        }
        // The next layout hands these lines to the spares: room for them is made now, with the lines, rather
        // than the first time the text changes in play.
        if (_spare.Capacity < _spare.Count + _lines.Count) _spare.Capacity = _spare.Count + _lines.Count;
        float lineH = fs * LineSpacing;
        float total = _lines.Count == 0 ? 0f : fs + (_lines.Count - 1) * lineH;
        if (total > height + 0.5f) clipped = true;
        Clipped = clipped;
        if (clipped && !_warned && _value.Length > 0)
        {
            _warned = true;
            Log.Warning($"text of '{PathForLog}' does not fit its {width:0}×{height:0} rectangle at font size {fs:0}: the rest is clipped");
        }
    }

    /// <summary>Adds a line (a stretch of the value), refilling a spare one from an earlier layout.</summary>
    void AddLine(int start, int length, float width)
    {
        if (_spare.Count == 0) { _lines.Add(new TextLine(_value, start, length, width)); return; }
        // Spares come back in order, so the first one is usually the line that stood here before.
        var line = _spare[0];
        _spare.RemoveAt(0);
        line.Set(_value, start, length, width);
        _lines.Add(line);
    }

    void WrapParagraph(ReadOnlySpan<char> para, int paraStart, float width, float fs, ITextMeasurer m, ref bool clipped)
    {
        if (para.Length == 0) { AddLine(paraStart, 0, 0f); return; }
        int lineStart = 0;
        while (lineStart < para.Length)
        {
            // Longest run of whole words that fits; a word wider than the line is broken by letters.
            int best = -1, i = lineStart;
            while (i < para.Length)
            {
                int wordEnd = i;
                while (wordEnd < para.Length && para[wordEnd] != ' ') wordEnd++;
                if (m.Measure(para[lineStart..wordEnd], fs) <= width + 0.5f) { best = wordEnd; i = wordEnd + 1; }
                else break;
            }
            if (best < 0)
            {
                int n = 1;
                while (lineStart + n < para.Length && m.Measure(para.Slice(lineStart, n + 1), fs) <= width + 0.5f) n++;
                if (m.Measure(para.Slice(lineStart, n), fs) > width + 0.5f) clipped = true;
                best = lineStart + n;
            }
            var line = para[lineStart..best];
            AddLine(paraStart + lineStart, best - lineStart, m.Measure(line, fs));
            lineStart = best;
            while (lineStart < para.Length && para[lineStart] == ' ') lineStart++;
        }
    }
}
