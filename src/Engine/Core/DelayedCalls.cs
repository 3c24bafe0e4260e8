using System.Reflection;

namespace Deadwave.Engine;

/// <summary>Calls a behaviour's own method by name after a number of scaled seconds.</summary>
public sealed class DelayedCalls
{
    sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Method = "";
        public MethodLookup.Invoker Call = null!;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    readonly GameEngine _engine;
    // Entries never leave this class, so finished ones are reused: a barrel going off in steady play costs nothing.
    // Some are made up front: a player hit by a crowd has a call pending for each recent hit, and the peak of
    // those would otherwise be reached, and allocated, in the middle of a fight; a sniper's hit through a body
    // puts out about ninety timed blood sprays at once.
    const int Reserved = 256;
    readonly List<Entry> _entries = new(Reserved);
    readonly Stack<Entry> _free = new(Reserved);

    internal DelayedCalls(GameEngine engine)
    {
        _engine = engine;
        for (int i = 0; i < Reserved; i++) _free.Push(new Entry());
    }

    public int Count => _entries.Count;

    public void Schedule(Behaviour owner, string method, float delay, float repeat)
    {
        var mi = MethodLookup.Find(owner.GetType(), method, MethodLookup.Kind.NoArguments);
        if (mi == null)
        {
            _engine.Log.Error($"no method \"{method}\" on {owner.GetType().Name} of '{owner.SceneObject.Name}' for a delayed call");
            return;
        }
        var entry = _free.Count > 0 ? _free.Pop() : new Entry();
        entry.Owner = owner;
        entry.Method = method;
        entry.Call = MethodLookup.InvokerOf(mi);
        entry.Due = _engine.Time.GameTime + Math.Max(0f, delay);
        entry.Repeat = repeat;
        entry.Cancelled = false;
        _entries.Add(entry);
    }

    public void Cancel(Behaviour owner, string? method)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (method == null || e.Method == method)) e.Cancelled = true;
    }

    public bool IsPending(Behaviour owner, string? method)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (method == null || e.Method == method)) return true;
        return false;
    }

    internal void Run()
    {
        double now = _engine.Time.GameTime;
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Due > now + 1e-9) continue;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            if (e.Repeat > 0f) e.Due += e.Repeat; else e.Cancelled = true;
            long bytes = AllocationTrace.Mark();
            try { e.Call(e.Owner, null); }
            catch (HookException) { throw; }
            catch (Exception ex) { _engine.ReportHookError(e.Owner, e.Method, ex); }
            if (bytes != 0) AllocationTrace.Add(e.Method, bytes);
        }
        // Keep order: calls due in the same frame run in the order they were scheduled.
        int w = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Cancelled) { _entries[w++] = e; continue; }
            e.Owner = null!;
            e.Call = null!;
            _free.Push(e);
        }
        if (w < _entries.Count) _entries.RemoveRange(w, _entries.Count - w);
    }
}
