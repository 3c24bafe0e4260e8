namespace Deadwave.Engine;

/// <summary>
/// A widget event: listeners run in the order they were added. A listener that throws is logged with the
/// event's owner and the others still run, so one broken handler cannot swallow a click.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = new();
    // Listeners added or removed while the event runs take effect next time.
    Action[] _snapshot = Array.Empty<Action>();
    bool _dirty;

    string _owner = "widget";

    // A button names itself only when a listener fails: a panel's buttons coming live build no text.
    internal Widget? OwnerButton { get; set; }

    internal string Owner
    {
        get => OwnerButton != null ? $"button '{OwnerButton.PathForLog}'" : _owner;
        set { _owner = value; OwnerButton = null; }
    }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var run = _snapshot;
        for (int i = 0; i < run.Length; i++)
        {
            try { run[i](); }
            catch (Exception e) { UiEventErrors.Report(Owner, e); }
        }
    }

    /// <summary>A separate event with the same listeners (copied widgets must not share one list).</summary>
    internal UiEvent Copy()
    {
        var c = new UiEvent { _owner = _owner, OwnerButton = OwnerButton };
        c._listeners.AddRange(_listeners);
        c._dirty = true;
        return c;
    }
}

/// <summary>A widget event carrying the new value.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> _listeners = new();
    Action<T>[] _snapshot = Array.Empty<Action<T>>();
    bool _dirty;

    internal string Owner { get; set; } = "widget";

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var run = _snapshot;
        for (int i = 0; i < run.Length; i++)
        {
            try { run[i](value); }
            catch (Exception e) { UiEventErrors.Report(Owner, e); }
        }
    }

    internal UiEvent<T> Copy()
    {
        var c = new UiEvent<T> { Owner = Owner };
        c._listeners.AddRange(_listeners);
        c._dirty = true;
        return c;
    }
}

static class UiEventErrors
{
    public static void Report(string owner, Exception e)
    {
        if (!GameEngine.HasCurrent) return;
        var log = GameEngine.Current.Log;
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        log.Error($"a listener of {owner} failed: {inner.GetType().Name}: {inner.Message}");
        var at = inner.StackTrace?.Split('\n').FirstOrDefault()?.Trim();
        if (at != null) log.Debug("  " + at);
    }
}
