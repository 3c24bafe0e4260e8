namespace Deadwave.Engine;

/// <summary>A background scene load. Progress stops short of done until activation is allowed.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int index) => BuildIndex = index;

    public int BuildIndex { get; }

    /// <summary>0 to 0.9 while loading; 1 once the scene has taken over.</summary>
    public float Progress { get; internal set; }

    /// <summary>While false, the load waits at 0.9 and the old scene stays.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>Why the scene could not be built, once done; null when it took over.</summary>
    public string? Error { get; internal set; }
}

/// <summary>The build list and the loading of scenes.</summary>
public sealed class SceneManager
{
    /// <summary>How many frames a background load takes to reach 0.9.</summary>
    public const int AsyncLoadFrames = 12;

    readonly GameEngine _engine;
    readonly List<(string Name, Action<Scene> Build)> _build = new();
    readonly Scene _survivors = new("(survivors)", -1) { IsLive = true };
    int _pendingIndex = -1;
    SceneLoad? _async;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        Active = new Scene("(empty)", -1) { IsLive = true };
    }

    public Scene Active { get; private set; }

    /// <summary>The last background load whose scene failed to build, until someone takes it.</summary>
    public SceneLoad? LastFailedLoad { get; private set; }

    /// <summary>Hands over the last failed background load once; the scene rebuilt after it shows the error.</summary>
    public SceneLoad? TakeFailedLoad()
    {
        var f = LastFailedLoad;
        LastFailedLoad = null;
        return f;
    }

    /// <summary>Objects that survive loads.</summary>
    public Scene Survivors => _survivors;

    public int Count => _build.Count;

    /// <summary>Raised after a scene has been built and gone live.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Raised before the active scene's objects are destroyed.</summary>
    public event Action<Scene>? Unloading;

    /// <summary>Adds a scene to the build list; returns its index.</summary>
    public int Register(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new InvalidOperationException($"scene \"{name}\" is registered twice");
        _build.Add((name, build));
        return _build.Count - 1;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _build.Count; i++) if (_build[i].Name == name) return i;
        return -1;
    }

    public string NameOf(int index) => _build[index].Name;

    public IEnumerable<string> Names => _build.Select(b => b.Name);

    /// <summary>Resolves a name or a build index given as text.</summary>
    public bool TryResolve(string nameOrIndex, out int index)
    {
        index = IndexOf(nameOrIndex);
        if (index >= 0) return true;
        if (int.TryParse(nameOrIndex, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out index) && index < _build.Count) return true;
        index = -1;
        return false;
    }

    /// <summary>Loads at the start of the next frame. An unknown name logs one error and changes nothing.</summary>
    public bool Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { _engine.Log.Error($"no scene named \"{name}\" in the build list"); return false; }
        return Load(i);
    }

    public bool Load(int index)
    {
        if (index < 0 || index >= _build.Count) { _engine.Log.Error($"no scene at build index {index} (the build list has {_build.Count})"); return false; }
        _pendingIndex = index;
        _async = null; // the latest request wins: a background load still under way is dropped
        return true;
    }

    public void Reload()
    {
        if (Active.BuildIndex >= 0) Load(Active.BuildIndex);
    }

    public SceneLoad? LoadAsync(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { _engine.Log.Error($"no scene named \"{name}\" in the build list"); return null; }
        return LoadAsync(i);
    }

    public SceneLoad? LoadAsync(int index)
    {
        if (index < 0 || index >= _build.Count) { _engine.Log.Error($"no scene at build index {index} (the build list has {_build.Count})"); return null; }
        _async = new SceneLoad(index);
        return _async;
    }

    /// <summary>Loads now, outside the frame (start-up, tests).</summary>
    public void LoadImmediately(int index)
    {
        if (index < 0 || index >= _build.Count) throw new ArgumentOutOfRangeException(nameof(index), $"no scene at build index {index}");
        Switch(index);
    }

    public void LoadImmediately(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"no scene named \"{name}\" in the build list", nameof(name));
        Switch(i);
    }

    /// <summary>Keeps a root object alive across loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == _survivors) return;
        bool wasLive = root.IsLive;
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(_survivors);
        _survivors.AddRootEntry(root);
        // A detached object, or one of a scene still being built, would otherwise never see its hooks run.
        if (!wasLive && root.IsLive) _engine.Lifecycle.GoLive(root);
    }

    /// <summary>Frame phase: a pending or finished background load takes over.</summary>
    internal void ApplyPending()
    {
        if (_async != null)
        {
            var a = _async;
            a.Progress = Math.Min(0.9f, a.Progress + 0.9f / AsyncLoadFrames);
            if (a.Progress >= 0.9f && a.AllowActivation)
            {
                _async = null;
                int from = Active.BuildIndex;
                try
                {
                    Switch(a.BuildIndex);
                    a.Progress = 1f;
                }
                catch (SceneBuildException e) when (from >= 0)
                {
                    // The game goes on in the scene that asked for the load, built afresh; it reads the error off the load.
                    a.Error = e.Message;
                    LastFailedLoad = a;
                    Switch(from);
                }
                a.IsDone = true;
                return;
            }
        }
        if (_pendingIndex >= 0)
        {
            int i = _pendingIndex;
            _pendingIndex = -1;
            Switch(i);
        }
    }

    void Switch(int index)
    {
        var old = Active;
        Unloading?.Invoke(old);
        old.IsLive = false;
        foreach (var root in old.Roots.ToArray()) _engine.Lifecycle.DestroyNow(root);
        _engine.OnSceneUnloaded();
        LaunchTrace.Mark($"scene \"{_build[index].Name}\" building");
        var scene = new Scene(_build[index].Name, index);
        Active = scene;
        _engine.Time.SceneTime = 0;
        try
        {
            _build[index].Build(scene);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"scene \"{scene.Name}\" failed to build: {e.Message}");
            throw new SceneBuildException($"scene \"{scene.Name}\" failed to build: {e.Message}", e);
        }
        scene.IsLive = true;
        foreach (var root in scene.Roots.ToArray()) _engine.Lifecycle.GoLive(root);
        _engine.Log.Info($"scene \"{scene.Name}\" loaded");
        LaunchTrace.Mark($"scene \"{scene.Name}\" built");
        Loaded?.Invoke(scene);
    }

    // ---- lookups over the active scene and the survivors ----

    IEnumerable<SceneObject> Everything() => Active.AllObjects().Concat(_survivors.AllObjects());

    readonly Stack<SceneObject> _walk = new();

    // Behaviours look objects up every frame: walk the active objects of the active scene, then of the survivors,
    // depth first, without allocating, skipping an inactive object's whole subtree. Returns the first match.
    SceneObject? FirstActive<TState>(TState state, Func<SceneObject, TState, bool> match)
    {
        var found = FirstActiveIn(Active, state, match) ?? FirstActiveIn(_survivors, state, match);
        _walk.Clear();
        return found;
    }

    SceneObject? FirstActiveIn<TState>(Scene scene, TState state, Func<SceneObject, TState, bool> match)
    {
        _walk.Clear();
        var roots = scene.Roots;
        for (int i = roots.Count - 1; i >= 0; i--) _walk.Push(roots[i]);
        while (_walk.Count > 0)
        {
            var o = _walk.Pop();
            if (!o.ActiveSelf) continue;
            if (!o.IsDestroyed && match(o, state)) return o;
            var ch = o.Transform.Children;
            for (int i = ch.Count - 1; i >= 0; i--) _walk.Push(ch[i].SceneObject);
        }
        return null;
    }

    /// <summary>
    /// The first component of this type on any object of the active scene or the survivors, active or not, in
    /// the order <see cref="FindComponents{T}(bool)"/> lists them; allocates nothing.
    /// </summary>
    public T? FindComponentIncludingInactive<T>() where T : class
    {
        var found = FirstAnywhereIn<T>(Active) ?? FirstAnywhereIn<T>(_survivors);
        _walk.Clear();
        return found;
    }

    T? FirstAnywhereIn<T>(Scene scene) where T : class
    {
        _walk.Clear();
        var roots = scene.Roots;
        for (int i = roots.Count - 1; i >= 0; i--) _walk.Push(roots[i]);
        while (_walk.Count > 0)
        {
            var o = _walk.Pop();
            if (!o.IsDestroyed && o.Get<T>() is { } c) return c;
            var ch = o.Transform.Children;
            for (int i = ch.Count - 1; i >= 0; i--) _walk.Push(ch[i].SceneObject);
        }
        return null;
    }

    /// <summary>First active object with that name; a path "A/B" walks children.</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.Split('/', 2);
            foreach (var r in Active.Roots.Concat(_survivors.Roots))
                if (r.Name == parts[0] && r.ActiveInHierarchy)
                {
                    var t = r.Transform.Find(parts[1]);
                    if (t != null) return t.SceneObject;
                }
            return null;
        }
        return FirstActive(name, static (o, n) => o.Name == n);
    }

    /// <summary>Finds by path including inactive objects (console clicks, content checks).</summary>
    public SceneObject? FindByPath(string path)
    {
        // Read in place: the bots and scripts look paths up every few frames.
        int slash = path.IndexOf('/');
        var root = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        var rest = slash < 0 ? ReadOnlySpan<char>.Empty : path.AsSpan(slash + 1);
        return FindUnder(Active.Roots, root, rest, slash >= 0) ?? FindUnder(_survivors.Roots, root, rest, slash >= 0);
    }

    static SceneObject? FindUnder(IReadOnlyList<SceneObject> roots, ReadOnlySpan<char> root, ReadOnlySpan<char> rest, bool deeper)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!root.SequenceEqual(r.Name)) continue;
            if (!deeper) return r;
            var t = r.Transform.Find(rest);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag) => FirstActive(tag, static (o, t) => o.Tag == t);

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FirstActive((list, tag), static (o, s) => { if (o.Tag == s.tag) s.list.Add(o); return false; });
        return list;
    }

    public T? FindComponent<T>() where T : class => FirstActive(0, static (o, _) => o.Get<T>() != null)?.Get<T>();

    /// <summary>Every active component of this type, into a list the caller keeps (cleared first): no garbage.</summary>
    public void FindComponents<T>(List<T> into) where T : class
    {
        into.Clear();
        FirstActive(into, static (o, l) => { o.GetAll(l); return false; });
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (!includeInactive) FirstActive(list, static (o, l) => { o.GetAll(l); return false; });
        else foreach (var o in Everything()) if (!o.IsDestroyed) o.GetAll(list);
        return list;
    }

    internal void Clear()
    {
        foreach (var root in Active.Roots.ToArray()) _engine.Lifecycle.DestroyNow(root);
        foreach (var root in _survivors.Roots.ToArray()) _engine.Lifecycle.DestroyNow(root);
    }
}

/// <summary>A scene's build code failed.</summary>
public sealed class SceneBuildException : Exception
{
    public SceneBuildException(string message, Exception inner) : base(message, inner) { }
}
