namespace Deadwave.Engine;

/// <summary>Measures text width in canvas units for a font size; the window host supplies the real font's.</summary>
public interface ITextMeasurer
{
    float Measure(ReadOnlySpan<char> text, float fontSize);
}

/// <summary>Headless measure: the built-in font's average glyph width, so layout runs without a window.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0f;
        foreach (char c in text)
            w += c is 'i' or 'l' or '.' or ',' or '\'' or '!' or ':' or ';' or '|' ? 0.3f : c == ' ' ? 0.4f : c is 'm' or 'w' or 'M' or 'W' ? 0.8f : 0.6f;
        return w * fontSize;
    }
}
