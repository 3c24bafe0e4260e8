namespace Deadwave.Engine;

/// <summary>A short-lived effect with a birth and an end on scaled game time.</summary>
public interface ITimedEffect
{
    double BornAt { get; }
    double ExpiresAt { get; }
}

/// <summary>A bounded ring of timed effects; the oldest gives way when it is full. Lives on scaled game time.</summary>
public abstract class TimedRing<T> where T : struct, ITimedEffect
{
    readonly T[] _items;
    int _next;
    int _count;

    protected TimedRing(GameEngine engine, int capacity)
    {
        Engine = engine;
        _items = new T[capacity];
    }

    protected GameEngine Engine { get; }

    protected double Now => Engine.Time.GameTime;

    protected void Put(in T item)
    {
        _items[_next] = item;
        _next = (_next + 1) % _items.Length;
        _count = Math.Min(_items.Length, _count + 1);
    }

    /// <summary>Every slot ever filled; read those with <see cref="IsAlive"/>.</summary>
    public ReadOnlySpan<T> Items => _items.AsSpan(0, _count);

    public bool IsAlive(in T item) => item.ExpiresAt > Now;

    public int AliveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (IsAlive(_items[i])) n++;
            return n;
        }
    }

    public void Clear() { _count = 0; _next = 0; }
}
