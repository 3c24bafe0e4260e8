namespace Deadwave.Engine;

/// <summary>
/// A component that can make ahead, while a level loads, what it would otherwise make the first time its object
/// goes live or is drawn: a pool calls <see cref="PrepareAhead"/> on the objects it builds before play.
/// </summary>
public interface IPreparable
{
    void PrepareAhead();
}
