using System.Numerics;

namespace Deadwave.Engine;

/// <summary>Whether a message must find a receiver.</summary>
public enum MessageOptions { DontRequireReceiver, RequireReceiver }

/// <summary>
/// An object of the scene graph: a name, tag, layer, active flag, a transform and attached components.
/// An object built with <c>new</c> is detached: its hooks run once it is added to a live scene
/// (<see cref="Scene.Add"/>, a parent that is live, or a template spawn), so builders can configure
/// components before anything reacts.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    int _layer;
    internal bool _destroyed;
    internal bool _destroyQueued;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public SceneObject(string name, Transform? parent) : this(name)
    {
        if (parent != null) Transform.SetParent(parent, keepWorld: false);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>Layer 0–31, used by cameras' culling masks and physics layer masks.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), $"layer {value} of '{Name}' is outside 0–31");
            _layer = value;
        }
    }

    /// <summary>The scene this object lives in, or null while detached.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True once the object is in a live scene and its hooks run.</summary>
    public bool IsLive => Scene != null && Scene.IsLive && !_destroyed;

    public bool IsDestroyed => _destroyed || _destroyQueued;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;
    internal List<Component> ComponentList => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        if (IsLive) GameEngine.Current.Lifecycle.RefreshHierarchy(this);
    }

    // ---- components ----

    public T Add<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component configured by <paramref name="setup"/> before any of its hooks run.</summary>
    public T Add<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T();
        setup(c);
        return (T)AddComponent(c);
    }

    public Component AddComponent(Component c)
    {
        if (c.SceneObject != null) throw new InvalidOperationException($"component {c.GetType().Name} already belongs to '{c.SceneObject.Name}'");
        c.SceneObject = this;
        _components.Add(c);
        if (IsLive) GameEngine.Current.Lifecycle.ComponentAdded(c);
        return c;
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public T? Get<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c._destroyed) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        var c = Get<T>();
        component = c!;
        return c != null;
    }

    public Component? Get(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    /// <summary>A component by its type's simple name ("DepthOfField"), for code that knows no type.</summary>
    public Component? GetByTypeName(string typeName)
    {
        foreach (var c in _components)
            for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
                if (t.Name == typeName && !c._destroyed) return c;
        return null;
    }

    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (var c in _components) if (c is T t && !c._destroyed) into.Add(t);
    }

    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        GetAll(list);
        return list;
    }

    /// <summary>First component of this type on the object or its children, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = Get<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject._activeSelf) continue;
            var found = child.SceneObject.GetInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetAll(into);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>First component of this type on the object or its parents.</summary>
    public T? GetInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- messages ----

    /// <summary>Calls the method of that name on every component of this object.</summary>
    public bool Send(string method, object? arg = null, MessageOptions options = MessageOptions.DontRequireReceiver)
    {
        bool refused = false;
        bool received = Messages.Deliver(this, method, arg, ref refused);
        if (!received && !refused && options == MessageOptions.RequireReceiver)
            GameEngine.Current.Log.Error($"message \"{method}\" sent to '{Name}' has no receiver");
        return received;
    }

    /// <summary>Calls the method on this object and every parent up to the root.</summary>
    public bool SendUpwards(string method, object? arg = null, MessageOptions options = MessageOptions.DontRequireReceiver)
    {
        bool received = false, refused = false;
        for (var t = Transform; t != null; t = t.Parent) received |= Messages.Deliver(t.SceneObject, method, arg, ref refused);
        if (!received && !refused && options == MessageOptions.RequireReceiver)
            GameEngine.Current.Log.Error($"message \"{method}\" sent upwards from '{Name}' has no receiver");
        return received;
    }

    /// <summary>Calls the method on this object and all its children.</summary>
    public bool Broadcast(string method, object? arg = null, MessageOptions options = MessageOptions.DontRequireReceiver)
    {
        bool refused = false;
        bool received = BroadcastInner(method, arg, ref refused);
        if (!received && !refused && options == MessageOptions.RequireReceiver)
            GameEngine.Current.Log.Error($"message \"{method}\" broadcast from '{Name}' has no receiver");
        return received;
    }

    bool BroadcastInner(string method, object? arg, ref bool refused)
    {
        bool received = Messages.Deliver(this, method, arg, ref refused);
        // Copy: a receiver may re-parent or destroy children.
        var children = Transform.Children.ToArray();
        foreach (var c in children) received |= c.SceneObject.BroadcastInner(method, arg, ref refused);
        return received;
    }

    // ---- scene-wide lookups (active scene and survivors) ----

    public static SceneObject? Find(string name) => GameEngine.Current.Scenes.Find(name);
    public static SceneObject? FindWithTag(string tag) => GameEngine.Current.Scenes.FindWithTag(tag);
    public static List<SceneObject> FindAllWithTag(string tag) => GameEngine.Current.Scenes.FindAllWithTag(tag);
    public static T? FindComponent<T>() where T : class => GameEngine.Current.Scenes.FindComponent<T>();
    public static List<T> FindComponents<T>() where T : class => GameEngine.Current.Scenes.FindComponents<T>();

    // ---- life ----

    /// <summary>Destroys the object and its children at the end of this frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null) return;
        GameEngine.Current.Lifecycle.QueueDestroy(obj, delay);
    }

    /// <summary>Copies this object, its children and their components into the active scene.</summary>
    public SceneObject Copy(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        ObjectCopier.Copy(this, position, rotation, parent);

    internal void OnParentChanged(bool wasActiveInHierarchy)
    {
        var parentScene = Transform.Parent?.SceneObject.Scene;
        if (Transform.Parent != null && parentScene != Scene)
        {
            // Detached, or from a scene still being built: under a live parent its hooks start now.
            bool wasLive = IsLive;
            Scene?.RemoveRoot(this);
            SetSceneRecursive(parentScene);
            if (!wasLive && IsLive) { GameEngine.Current.Lifecycle.GoLive(this); return; }
        }
        else if (Transform.Parent == null && Scene != null)
        {
            Scene.AddRootEntry(this);
        }
        else if (Transform.Parent != null && Scene != null)
        {
            Scene.RemoveRoot(this);
        }
        if (IsLive && wasActiveInHierarchy != ActiveInHierarchy) GameEngine.Current.Lifecycle.RefreshHierarchy(this);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.SetSceneRecursive(scene);
    }

    public override string ToString() => $"SceneObject '{Name}'";
}
