namespace Deadwave.Engine;

/// <summary>
/// Class-wide registries ("the one level controller", "the ads manager") that live in the running engine rather
/// than in static fields, so two engines (two tests at once, or one run after another) never see each other's
/// state. A registered component that has been destroyed reads back as null.
/// </summary>
public static class EngineRegistry
{
    /// <summary>The entry of type <typeparamref name="T"/> in the current engine, or null (also when no engine runs).</summary>
    public static T? Get<T>() where T : class
    {
        if (!GameEngine.HasCurrent) return null;
        var slots = GameEngine.Current.Registry;
        if (!slots.TryGetValue(typeof(T), out var value)) return null;
        if (value is Component { IsDestroyed: true }) { slots.Remove(typeof(T)); return null; }
        return (T)value;
    }

    /// <summary>Sets (or with null clears) the entry of type <typeparamref name="T"/> in the current engine.</summary>
    public static void Set<T>(T? value) where T : class
    {
        var slots = GameEngine.Current.Registry;
        if (value == null) slots.Remove(typeof(T));
        else slots[typeof(T)] = value;
    }

    /// <summary>The entry of type <typeparamref name="T"/>, made on first use; for per-engine data that is not a component.</summary>
    public static T GetOrCreate<T>() where T : class, new()
    {
        var slots = GameEngine.Current.Registry;
        if (slots.TryGetValue(typeof(T), out var value)) return (T)value;
        var made = new T();
        slots[typeof(T)] = made;
        return made;
    }
}
