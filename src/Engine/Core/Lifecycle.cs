using System.Reflection;

namespace Deadwave.Engine;

/// <summary>
/// Runs the components' hooks at the right moments and keeps the per-hook lists the frame loop walks.
/// Only components whose type overrides a hook sit in that hook's list, so plain data components cost nothing.
/// </summary>
public sealed class Lifecycle
{
    internal const int HookFrame = 1, HookPhysics = 2, HookLate = 4, HookGui = 8;
    static readonly Dictionary<Type, int> s_hookMasks = new();

    readonly GameEngine _engine;
    readonly HookList _frame = new(HookFrame);
    readonly HookList _physics = new(HookPhysics);
    readonly HookList _late = new(HookLate);
    readonly HookList _gui = new(HookGui);
    readonly List<Component> _pendingStart = new();
    readonly List<Component> _startBatch = new();
    readonly List<SceneObject> _destroyNow = new();
    readonly List<Component> _destroyComponents = new();
    readonly List<(SceneObject Obj, double At)> _destroyLater = new();

    internal Lifecycle(GameEngine engine) => _engine = engine;

    /// <summary>Number of live components that take the frame hook.</summary>
    public int FrameHookCount => _frame.Count;

    static int MaskOf(Type t)
    {
        lock (s_hookMasks)
        {
            if (s_hookMasks.TryGetValue(t, out int m)) return m;
            m = 0;
            if (Overrides(t, nameof(Component.OnFrame))) m |= HookFrame;
            if (Overrides(t, nameof(Component.OnPhysicsStep))) m |= HookPhysics;
            if (Overrides(t, nameof(Component.OnLateFrame))) m |= HookLate;
            if (Overrides(t, nameof(Component.OnGuiPass))) m |= HookGui;
            s_hookMasks[t] = m;
            return m;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return mi != null && mi.DeclaringType != typeof(Component);
    }

    // ---- going live ----

    /// <summary>An object (and its children) joined a live scene: create, then activate, in hierarchy order.</summary>
    internal void GoLive(SceneObject root)
    {
        // Lent lists, not new ones: a pooled enemy joining in play allocates nothing here.
        var all = RentObjects();
        var comps = RentComponents();
        Collect(root, all);
        foreach (var o in all)
        {
            comps.AddRange(o.Components);
            foreach (var c in comps) Register(c);
            comps.Clear();
        }
        ReturnComponents(comps);
        ReturnObjects(all);
        RefreshHierarchy(root);
    }

    readonly Stack<List<SceneObject>> _objectLists = new();
    List<SceneObject> RentObjects() => _objectLists.Count > 0 ? _objectLists.Pop() : new List<SceneObject>();
    void ReturnObjects(List<SceneObject> l) { l.Clear(); _objectLists.Push(l); }

    static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, into);
    }

    void Register(Component c)
    {
        if (c._hookMask != -1) return;
        c._hookMask = MaskOf(c.GetType());
        if ((c._hookMask & HookFrame) != 0) _frame.Add(c);
        if ((c._hookMask & HookPhysics) != 0) _physics.Add(c);
        if ((c._hookMask & HookLate) != 0) _late.Add(c);
        if ((c._hookMask & HookGui) != 0) _gui.Add(c);
    }

    internal void ComponentAdded(Component c)
    {
        Register(c);
        RefreshComponent(c);
    }

    /// <summary>Brings every component below <paramref name="obj"/> in line with its active state.</summary>
    internal void RefreshHierarchy(SceneObject obj) => RefreshTree(obj);

    void RefreshTree(SceneObject obj)
    {
        // Hooks may add or remove components and children while we walk, so each level walks a copy; the
        // copies are lent from a stack, so switching pooled objects on and off allocates nothing once warm.
        var comps = RentComponents();
        comps.AddRange(obj.Components);
        // Read the state afresh for every component: an earlier hook may have deactivated this object or an ancestor.
        foreach (var c in comps) Apply(c, obj.ActiveInHierarchy && obj.IsLive);
        ReturnComponents(comps);
        if (!obj.IsLive && obj.Scene == null) return;
        var children = RentChildren();
        var ch = obj.Transform.Children;
        for (int i = 0; i < ch.Count; i++) children.Add(ch[i]);
        foreach (var child in children) RefreshTree(child.SceneObject);
        ReturnChildren(children);
    }

    readonly Stack<List<Component>> _componentLists = new();
    readonly Stack<List<Transform>> _childLists = new();

    List<Component> RentComponents() => _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>();
    void ReturnComponents(List<Component> l) { l.Clear(); _componentLists.Push(l); }
    List<Transform> RentChildren() => _childLists.Count > 0 ? _childLists.Pop() : new List<Transform>();
    void ReturnChildren(List<Transform> l) { l.Clear(); _childLists.Push(l); }

    internal void RefreshComponent(Component c)
    {
        Apply(c, c.SceneObject.ActiveInHierarchy && c.SceneObject.IsLive);
    }

    void Apply(Component c, bool objectActive)
    {
        if (c._destroyed) return;
        if (objectActive && !c._created)
        {
            c._created = true;
            Guard(c, "OnCreate", static x => x.OnCreate());
            if (c._destroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        bool shouldBeActive = objectActive && c.Enabled && c.SceneObject.IsLive;
        if (shouldBeActive == c._isActive) return;
        c._isActive = shouldBeActive;
        NoteRuns(c);
        if (shouldBeActive)
        {
            Guard(c, "OnActivate", static x => x.OnActivate());
            if (!c._started && !c._startQueued)
            {
                c._startQueued = true;
                _pendingStart.Add(c);
            }
        }
        else
        {
            Guard(c, "OnDeactivate", static x => x.OnDeactivate());
            // Routines belong to an active object; deactivation ends them.
            if (c is Behaviour b && !c.SceneObject.ActiveInHierarchy) _engine.Routines.StopAll(b);
            else if (c is Behaviour b2 && c.SceneObject.IsDestroyed) _engine.Routines.StopAll(b2);
        }
    }

    /// <summary>A hook that throws is logged with its object and does not stop the frame.</summary>
    void Guard(Component c, string hook, Action<Component> call)
    {
        long bytes = AllocationTrace.Mark();
        try { call(c); }
        catch (Exception e) { _engine.ReportHookError(c, hook, e); }
        if (bytes != 0) AllocationTrace.Add(c.GetType(), bytes);
    }

    // ---- the frame's phases ----

    /// <summary>Components switched on since the last batch of starts, waiting for theirs.</summary>
    internal bool StartsPending => _pendingStart.Count > 0;

    internal void RunStarts()
    {
        // Starts may spawn objects whose own start must wait for the next frame: take a batch.
        _startBatch.Clear();
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var c in _startBatch)
        {
            c._startQueued = false;
            if (c._started || c._destroyed) continue;
            if (!c._isActive) continue; // starts when it next becomes active
            c._started = true;
            NoteRuns(c);
            Guard(c, "OnStart", static x => x.OnStart());
        }
        _startBatch.Clear();
    }

    internal void RunFrame() => Run(_frame, HookFrame);
    internal void RunPhysicsStep() => Run(_physics, HookPhysics);
    internal void RunLateFrame() => Run(_late, HookLate);
    internal void RunGui() => Run(_gui, HookGui);

    /// <summary>Whether a component is active, started or idle changed: the hook lists' flags follow.</summary>
    internal void NoteRuns(Component c)
    {
        int mask = c._hookMask;
        if (mask <= 0) return;
        if ((mask & HookFrame) != 0) _frame.Note(c);
        if ((mask & HookPhysics) != 0) _physics.Note(c);
        if ((mask & HookLate) != 0) _late.Note(c);
        if ((mask & HookGui) != 0) _gui.Note(c);
    }

    void Run(HookList list, int hook)
    {
        var breakdown = _engine.Breakdown;
        bool timed = breakdown.Enabled;
        // Components that join during the pass wait for the next one.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            if (!list.Runs(i)) continue;
            var c = list[i]!;
            long mark = timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            long bytes = AllocationTrace.Mark();
            try
            {
                switch (hook)
                {
                    case HookFrame: c.OnFrame(); break;
                    case HookPhysics: c.OnPhysicsStep(); break;
                    case HookLate: c.OnLateFrame(); break;
                    default: c.OnGuiPass(); break;
                }
            }
            catch (Exception e)
            {
                _engine.ReportHookError(c, hook switch { HookFrame => "OnFrame", HookPhysics => "OnPhysicsStep", HookLate => "OnLateFrame", _ => "OnGuiPass" }, e);
            }
            if (timed) breakdown.AddHook(c.GetType(), System.Diagnostics.Stopwatch.GetTimestamp() - mark);
            if (bytes != 0) AllocationTrace.Add(c.GetType(), bytes);
        }
    }

    // ---- destruction ----

    internal void QueueDestroy(SceneObject obj, float delay)
    {
        if (obj._destroyed) return;
        if (delay > 0f) { _destroyLater.Add((obj, _engine.Time.GameTime + delay)); return; }
        if (obj._destroyQueued) return;
        obj._destroyQueued = true;
        _destroyNow.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        if (c._destroyed || _destroyComponents.Contains(c)) return;
        _destroyComponents.Add(c);
    }

    /// <summary>End of frame: objects due to leave do so now.</summary>
    internal void FlushDestroyed()
    {
        double now = _engine.Time.GameTime;
        for (int i = _destroyLater.Count - 1; i >= 0; i--)
        {
            var o = _destroyLater[i].Obj;
            // An object already gone (its scene unloaded) is not held until its delay runs out.
            if (_destroyLater[i].At > now && !o._destroyed) continue;
            _destroyLater.RemoveAt(i);
            QueueDestroy(o, 0f);
        }
        if (_destroyComponents.Count > 0)
        {
            var comps = RentComponents();
            comps.AddRange(_destroyComponents);
            _destroyComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            ReturnComponents(comps);
        }
        while (_destroyNow.Count > 0)
        {
            var batch = RentObjects();
            batch.AddRange(_destroyNow);
            _destroyNow.Clear();
            foreach (var o in batch) DestroyNow(o);
            ReturnObjects(batch);
        }
        _frame.Compact();
        _physics.Compact();
        _late.Compact();
        _gui.Compact();
    }

    /// <summary>Destroys at once: deactivation, then destruction, children first.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj._destroyed) return;
        // Copies lent from the stacks: a body leaving in play allocates nothing.
        var children = RentChildren();
        var ch = obj.Transform.Children;
        for (int i = 0; i < ch.Count; i++) children.Add(ch[i]);
        foreach (var child in children) DestroyNow(child.SceneObject);
        ReturnChildren(children);
        var comps = RentComponents();
        comps.AddRange(obj.Components);
        foreach (var c in comps) DestroyComponentNow(c, removeEntry: false);
        ReturnComponents(comps);
        obj._destroyed = true;
        if (obj.Transform.Parent != null && !obj.Transform.Parent.SceneObject._destroyed)
            obj.Transform.SetParent(null, keepWorld: true);
        obj.Scene?.RemoveRoot(obj);
    }

    void DestroyComponentNow(Component c, bool removeEntry = true)
    {
        if (c._destroyed) return;
        if (c._isActive)
        {
            c._isActive = false;
            NoteRuns(c);
            Guard(c, "OnDeactivate", static x => x.OnDeactivate());
        }
        if (c._created) Guard(c, "OnDestroy", static x => x.OnDestroy());
        c._destroyed = true;
        if (c is Behaviour b)
        {
            _engine.Routines.StopAll(b);
            _engine.DelayedCalls.Cancel(b, null);
        }
        Unlist(c);
        if (removeEntry) c.SceneObject.RemoveComponentEntry(c);
    }

    void Unlist(Component c)
    {
        if (c._hookMask <= 0) return;
        if ((c._hookMask & HookFrame) != 0) _frame.Remove(c);
        if ((c._hookMask & HookPhysics) != 0) _physics.Remove(c);
        if ((c._hookMask & HookLate) != 0) _late.Remove(c);
        if ((c._hookMask & HookGui) != 0) _gui.Remove(c);
    }
}
