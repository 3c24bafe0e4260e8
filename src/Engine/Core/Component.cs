using System.Collections;

namespace Deadwave.Engine;

/// <summary>
/// A part attached to a scene object. The hooks are plain virtual methods named for the moment they run:
/// creation once, activation each time object and component become active, start once before the first frame,
/// each frame, each physics step, late frame, the GUI pass, deactivation and destruction.
/// </summary>
public abstract class Component
{
    bool _enabled = true;
    internal bool _destroyed;
    internal bool _created;
    internal bool _started;
    internal bool _startQueued;
    internal bool _isActive;
    internal int _hookMask = -1;
    internal bool _frameIdle;
    // Where this component sits in each hook's list (-1 when not in it).
    int _frameSlot = -1, _physicsSlot = -1, _lateSlot = -1, _guiSlot = -1;

    internal int SlotOf(int hook) => hook switch
    {
        Lifecycle.HookFrame => _frameSlot,
        Lifecycle.HookPhysics => _physicsSlot,
        Lifecycle.HookLate => _lateSlot,
        _ => _guiSlot,
    };

    internal void SetSlot(int hook, int slot)
    {
        switch (hook)
        {
            case Lifecycle.HookFrame: _frameSlot = slot; break;
            case Lifecycle.HookPhysics: _physicsSlot = slot; break;
            case Lifecycle.HookLate: _lateSlot = slot; break;
            default: _guiSlot = slot; break;
        }
    }

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    public GameEngine Engine => GameEngine.Current;
    public Time Time => GameEngine.Current.Time;
    public Log Log => GameEngine.Current.Log;
    public Rand Random => GameEngine.Current.Random;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject != null && SceneObject.IsLive) GameEngine.Current.Lifecycle.RefreshComponent(this);
        }
    }

    /// <summary>
    /// While true the frame hook is passed over: a component with nothing to do until something wakes it (an
    /// emitter with no particles, a spent shell) says so, and a crowd's hundreds of them cost the frame nothing.
    /// </summary>
    protected bool FrameHookIdle
    {
        get => _frameIdle;
        set
        {
            if (_frameIdle == value) return;
            _frameIdle = value;
            if (_frameSlot >= 0) GameEngine.Current.Lifecycle.NoteRuns(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy of a live scene.</summary>
    public bool IsActiveAndEnabled => _isActive;

    public bool IsDestroyed => _destroyed;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnActivate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnGuiPass() { }
    protected internal virtual void OnDeactivate() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Called on the copy right after an object copy, before its hooks run: drop any engine-side state
    /// (physics bodies, handles) that the field-by-field copy carried over from the original.
    /// </summary>
    protected internal virtual void OnCopied() { }

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.SceneObject = null!;
        c._destroyed = false;
        c._created = false;
        c._started = false;
        c._startQueued = false;
        c._isActive = false;
        c._hookMask = -1;
        c._frameSlot = c._physicsSlot = c._lateSlot = c._guiSlot = -1;
        return c;
    }

    /// <summary>Destroys this component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null) return;
        GameEngine.Current.Lifecycle.QueueDestroy(component);
    }

    public T? Get<T>() where T : class => SceneObject.Get<T>();
    public T? GetInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetInChildren<T>(includeInactive);
    public T? GetInParent<T>() where T : class => SceneObject.GetInParent<T>();

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}

/// <summary>
/// The base of game scripts: a component with timed routines, delayed calls and messages.
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>Starts a routine; its first step runs at once, up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine, string? name = null) => Engine.Routines.Start(this, routine, name);

    /// <summary>Starts the routine returned by the method of that name (no parameters, or one argument).</summary>
    public Routine? StartRoutine(string methodName, object? arg = null) => Engine.Routines.StartByName(this, methodName, arg);

    /// <summary>Stops the routines of this behaviour started under that name.</summary>
    public void StopRoutine(string name) => Engine.Routines.StopByName(this, name);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls the method of that name once after <paramref name="delay"/> scaled seconds.</summary>
    public void CallLater(string methodName, float delay) => Engine.DelayedCalls.Schedule(this, methodName, delay, 0f);

    /// <summary>
    /// Finds and binds the method for <see cref="CallLater"/> now (a level's start), so that its first call in
    /// play does not pay the lookup's reflection and allocations.
    /// </summary>
    public void PrepareCall(string methodName) => PrepareCall(GetType(), methodName);

    /// <summary>As <see cref="PrepareCall(string)"/>, for components of <paramref name="type"/> not made yet.</summary>
    public static void PrepareCall(Type type, string methodName)
    {
        var mi = MethodLookup.Find(type, methodName, MethodLookup.Kind.NoArguments);
        if (mi != null) MethodLookup.InvokerOf(mi);
    }

    /// <summary>Calls the method after <paramref name="delay"/> and then every <paramref name="repeat"/> scaled seconds.</summary>
    public void CallRepeating(string methodName, float delay, float repeat) => Engine.DelayedCalls.Schedule(this, methodName, delay, repeat);

    /// <summary>Cancels this behaviour's pending calls of that name, or all of them.</summary>
    public void CancelCalls(string? methodName = null) => Engine.DelayedCalls.Cancel(this, methodName);

    public bool IsCallPending(string? methodName = null) => Engine.DelayedCalls.IsPending(this, methodName);

    public bool Send(string method, object? arg = null, MessageOptions options = MessageOptions.DontRequireReceiver) => SceneObject.Send(method, arg, options);
    public bool SendUpwards(string method, object? arg = null, MessageOptions options = MessageOptions.DontRequireReceiver) => SceneObject.SendUpwards(method, arg, options);
    public bool Broadcast(string method, object? arg = null, MessageOptions options = MessageOptions.DontRequireReceiver) => SceneObject.Broadcast(method, arg, options);
}
