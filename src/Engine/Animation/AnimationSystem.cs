namespace Deadwave.Engine;

/// <summary>
/// Advances everything that animates, after the frame hooks and before late frame: sequencers first (cut-scene
/// directors, which set animator parameters and switch objects), then tweens, clip players and animators. Components join
/// while active and leave when deactivated; the lists keep their slots during a pass so that a component
/// switched off by another one mid-pass is simply skipped.
/// </summary>
[EngineSystem(300)]
public sealed class AnimationSystem : EngineSystem
{
    readonly Slots<ISequencer> _directors = new();
    readonly Slots<Tween> _tweens = new();
    readonly Slots<ClipPlayer> _clipPlayers = new();
    readonly Slots<Animator> _animators = new();

    internal AnimationSystem(GameEngine engine) : base(engine)
    {
        engine.Console.Register("anim", "anim OBJECTPATH", "prints the animator and clip player state of an object and its children", Describe);
    }

    public int AnimatorCount => _animators.Count;

    internal void Register(Animator a) { if (!a._registered) { a._registered = true; _animators.Add(a); } }
    internal void Unregister(Animator a) { if (a._registered) { a._registered = false; _animators.Remove(a); } }
    internal void Register(ClipPlayer c) { if (!c._registered) { c._registered = true; _clipPlayers.Add(c); } }
    internal void Unregister(ClipPlayer c) { if (c._registered) { c._registered = false; _clipPlayers.Remove(c); } }
    internal void Register(Tween t) { if (!t._registered) { t._registered = true; _tweens.Add(t); } }
    internal void Unregister(Tween t) { if (t._registered) { t._registered = false; _tweens.Remove(t); } }
    internal void Register(ISequencer d) { if (!d.Registered) { d.Registered = true; _directors.Add(d); } }
    internal void Unregister(ISequencer d) { if (d.Registered) { d.Registered = false; _directors.Remove(d); } }

    bool _inPass;

    protected internal override void Advance(float dt, float realDt)
    {
        _inPass = true;
        try { AdvanceAll(dt, realDt); }
        finally { _inPass = false; }
        _directors.Compact(); _tweens.Compact(); _clipPlayers.Compact(); _animators.Compact();
    }

    void AdvanceAll(float dt, float realDt)
    {
        int n = _directors.Count;
        for (int i = 0; i < n; i++) { var d = _directors[i]; if (d != null && d.IsActiveAndEnabled) d.Advance(dt); }
        n = _tweens.Count;
        for (int i = 0; i < n; i++) { var t = _tweens[i]; if (t != null && t.IsActiveAndEnabled) t.Advance(dt, realDt); }
        n = _clipPlayers.Count;
        for (int i = 0; i < n; i++) { var c = _clipPlayers[i]; if (c != null && c.IsActiveAndEnabled) c.Advance(c.UseRealTime ? realDt : dt); }
        n = _animators.Count;
        for (int i = 0; i < n; i++) { var a = _animators[i]; if (a != null && a.IsActiveAndEnabled) a.Advance(a.UseRealTime ? realDt : dt); }
    }

    protected internal override void SceneUnloaded()
    {
        if (_inPass) return;
        _directors.Compact(); _tweens.Compact(); _clipPlayers.Compact(); _animators.Compact();
    }

    void Describe(string[] args)
    {
        if (args.Length != 1) throw new ConsoleError("expects one object path");
        var obj = Engine.Scenes.FindByPath(args[0]) ?? throw new ConsoleError($"no object at \"{args[0]}\"");
        var animators = obj.GetAllInChildren<Animator>(includeInactive: true);
        var players = obj.GetAllInChildren<ClipPlayer>(includeInactive: true);
        if (animators.Count == 0 && players.Count == 0) throw new ConsoleError($"'{obj.Transform.Path}' has no animator or clip player on it or its children");
        foreach (var a in animators) Engine.Log.Info(a.Describe());
        foreach (var p in players) Engine.Log.Info(p.Describe());
    }

    /// <summary>A list whose removals leave holes until the pass is over, so indices stay valid mid-pass.</summary>
    sealed class Slots<T> where T : class
    {
        readonly List<T?> _items = new();
        bool _holes;

        public int Count => _items.Count;
        public T? this[int i] => i < _items.Count ? _items[i] : null;

        public void Add(T item) => _items.Add(item);

        public void Remove(T item)
        {
            int i = _items.IndexOf(item);
            if (i < 0) return;
            _items[i] = null;
            _holes = true;
        }

        public void Compact()
        {
            if (!_holes) return;
            _items.RemoveAll(static x => x == null);
            _holes = false;
        }
    }
}

/// <summary>
/// Something that plays animators from above (a cut-scene director): advanced before the animators it drives.
/// </summary>
interface ISequencer
{
    bool IsActiveAndEnabled { get; }
    bool Registered { get; set; }
    void Advance(float dt);
}

public static class AnimationSystemAccess
{
    extension(GameEngine engine)
    {
        /// <summary>What advances the engine's animators, clip players, tweens and cut scenes.</summary>
        public AnimationSystem Animation => engine.GetSystem<AnimationSystem>();
    }
}
