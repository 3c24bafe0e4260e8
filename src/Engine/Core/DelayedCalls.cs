using System.Reflection;

namespace Deadwave.Engine;

/// <summary>Calls a behaviour's own method by name after a number of scaled seconds.</summary>
public sealed class DelayedCalls
{
    sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Method = "";
        public MethodInfo Info = null!;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    readonly GameEngine _engine;
    readonly List<Entry> _entries = new();
    static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();

    internal DelayedCalls(GameEngine engine) => _engine = engine;

    public int Count => _entries.Count;

    public void Schedule(Behaviour owner, string method, float delay, float repeat)
    {
        var mi = Find(owner.GetType(), method);
        if (mi == null)
        {
            _engine.Log.Error($"no method \"{method}\" on {owner.GetType().Name} of '{owner.SceneObject.Name}' for a delayed call");
            return;
        }
        _entries.Add(new Entry { Owner = owner, Method = method, Info = mi, Due = _engine.Time.GameTime + Math.Max(0f, delay), Repeat = repeat });
    }

    static MethodInfo? Find(Type t, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((t, name), out var mi)) return mi;
            mi = null;
            for (var type = t; type != null && mi == null; type = type.BaseType)
                foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.Name == name && m.GetParameters().Length == 0) { mi = m; break; }
            s_methods[(t, name)] = mi;
            return mi;
        }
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

    internal void Clear() => _entries.Clear();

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
            try { e.Info.Invoke(e.Owner, null); }
            catch (TargetInvocationException ex) { _engine.ReportHookError(e.Owner, e.Method, ex.InnerException ?? ex); }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
