namespace Deadwave.Content;

/// <summary>The figures of the last level played, kept when its scene goes.</summary>
public sealed class LastLevelFigures
{
    public Dictionary<string, object?>? Figures;
}
