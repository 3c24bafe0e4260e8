using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// Marks a scene whose walkable area is baked as soon as the scene loads, from the static colliders inside
/// <see cref="Bounds"/> (or all of them) with <see cref="Settings"/>. One per scene.
/// </summary>
public sealed class NavArea : Component
{
    public NavBakeSettings Settings { get; set; } = new();

    /// <summary>The region to bake; null bakes around every static collider.</summary>
    public Aabb? Bounds { get; set; }
}

/// <summary>
/// Navigation: bakes the walkable area from the scene's static colliders into a grid of walkable cells, answers
/// nearest-point and path queries, and moves the navigation agents each frame (after the frame hooks, by the scaled
/// delta, so agents stand still while time is frozen).
/// </summary>
[EngineSystem(200)]
public sealed class NavigationSystem : EngineSystem
{
    readonly List<NavAgent> _agents = new();
    readonly NavPath _scratch = NewScratch();
    NavGraph? _grid;
    NavQuery? _query;
    NavBakeSettings _settings = new();

    internal NavigationSystem(GameEngine engine) : base(engine) { }

    public bool IsBaked => _grid != null;

    /// <summary>Walkable cells of the baked area.</summary>
    public int CellCount => _grid?.SpanCount ?? 0;

    /// <summary>Separate walkable regions (areas not joined by any walkable way).</summary>
    public int RegionCount => _grid?.RegionCount ?? 0;

    public NavBakeSettings Settings => _settings;

    /// <summary>Whether the last bake took an area baked earlier in this process from the same geometry.</summary>
    public bool LastBakeReused { get; private set; }

    /// <summary>
    /// Search every cell for the exact shortest way instead of the cluster graph: far slower; a reference for
    /// checking path lengths.
    /// </summary>
    public bool ExactSearch { get; set; }

    public IReadOnlyList<NavAgent> Agents => _agents;

    int _pathsPerFrame = 2;

    /// <summary>
    /// Paths searched in one frame at most (2 unless set). A crowd that asks at once (a level's start, a wave
    /// spawned together) has its searches spread over the next frames, oldest request first, instead of one long
    /// frame.
    /// </summary>
    public int PathsPerFrame
    {
        get => _pathsPerFrame;
        set => _pathsPerFrame = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"paths per frame {value} must be 1 or more");
    }

    internal NavGraph? Grid => _grid;

    /// <summary>The query the engine's own path requests use.</summary>
    internal NavQuery? Query => _query;

    /// <summary>
    /// A query of its own on the baked area, for searching paths away from the engine's thread (one query per
    /// thread). It keeps searching the area it was made on after a new bake. Throws when nothing is baked.
    /// </summary>
    public NavQuery CreateQuery()
    {
        if (_grid == null) throw new InvalidOperationException("no walkable area is baked: a navigation query needs one");
        return new NavQuery(_grid, StartReach);
    }

    // ---------------------------------------------------------------- baking

    /// <summary>
    /// Bakes the walkable area from the static colliders (no rigid body, not triggers, not characters, not agents)
    /// on the settings' layers, inside <paramref name="bounds"/> or around all of them. Returns the walkable cell count.
    /// </summary>
    public int Bake(NavBakeSettings? settings = null, Aabb? bounds = null)
    {
        var s = (settings ?? new NavBakeSettings()).Clone();
        s.Validate();
        Aabb box;
        var level = new List<Collider>();
        Engine.Physics.GetLevelGeometry(s.LayerMask, level);
        if (bounds.HasValue) box = bounds.Value;
        else
        {
            if (level.Count == 0)
            {
                Engine.Log.Warning("navigation bake found no static colliders: nothing is walkable");
                _grid = null;
                _query = null;
                _settings = s;
                return 0;
            }
            box = level[0].WorldBounds;
            for (int i = 1; i < level.Count; i++) box.Encapsulate(level[i].WorldBounds);
        }
        if (!(box.Size.X > 0f) || !(box.Size.Z > 0f)) throw new ArgumentException($"navigation bounds {box} are empty");
        var sw = System.Diagnostics.Stopwatch.StartNew();
        string key = NavBakeCache.KeyOf(s, box, level);
        if (NavBakeCache.TryGet(key, out var kept))
        {
            _grid = kept;
            LastBakeReused = true;
            Engine.Log.Debug($"navigation area reused: {_grid.SpanCount} cells, the same geometry was baked before ({sw.Elapsed.TotalMilliseconds:0.0} ms)");
        }
        else
        {
            _grid = NavBaker.Bake(Engine.Physics, s, box);
            NavBakeCache.Put(key, _grid);
            LastBakeReused = false;
            Engine.Log.Debug($"navigation baked: {_grid.SpanCount} cells in {_grid.RegionCount} regions, {_grid.W}x{_grid.H} grid, {sw.Elapsed.TotalMilliseconds:0} ms");
        }
        _settings = s;
        _query = new NavQuery(_grid, StartReach);
        // Agents that found nothing to stand on before the bake try again.
        foreach (var a in _agents) if (!a.IsOnArea) a.Place(a.Transform.Position);
        WarmUp();
        return _grid.SpanCount;
    }

    // A level's walkers all ask for their first paths in its first frame. Parts of what that runs are compiled on
    // first use, not ahead of time (the corner lists over a value type, the heading turn's sine and cosine), which
    // cost that frame about 2 ms; one path across the baked area, copied as an agent copies it, runs them during the
    // load instead. Nothing is kept.
    void WarmUp()
    {
        if (_grid == null || _grid.SpanCount == 0) return;
        var path = _scratch;
        CalculatePath(_grid.Centre(0), _grid.Centre(_grid.SpanCount - 1), path);
        var corners = new List<Vector3>(4);
        corners.AddRange(path.Corners);
        if (corners.Count > 0) _ = corners[^1];
        corners.Clear();
        path.Clear();
        _ = NavAgent.TurnToward(Quaternion.Identity, new Vector3(1f, 0f, 1f), 1f);
    }

    /// <summary>Forgets the baked area.</summary>
    public void Clear()
    {
        _grid = null;
        _query = null;
        foreach (var a in _agents) a.LoseArea();
    }

    protected internal override void SceneLoaded(Scene scene)
    {
        NavArea? area = null;
        foreach (var o in scene.AllObjects())
        {
            var a = o.Get<NavArea>();
            if (a == null) continue;
            if (area != null) { Engine.Log.Warning($"scene '{scene.Name}' has more than one navigation area; '{o.Transform.Path}' is not baked"); continue; }
            area = a;
        }
        if (area == null) return;
        Bake(area.Settings, area.Bounds);
    }

    protected internal override void SceneUnloaded()
    {
        _grid = null;
        _query = null;
    }

    // ---------------------------------------------------------------- queries

    /// <summary>The walkable point nearest to <paramref name="p"/>, if one lies within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 p, out Vector3 nearest, float maxDistance)
    {
        CheckPoint(p, "sample position");
        nearest = p;
        if (_grid == null || !(maxDistance >= 0f)) return false;
        return _grid.Nearest(p, maxDistance, -1, out nearest) >= 0;
    }

    /// <summary>Whether <paramref name="p"/> stands on the walkable area (its cell is walkable within a step up or down).</summary>
    public bool IsOnArea(Vector3 p)
    {
        CheckPoint(p, "position");
        return _grid != null && _grid.SpanAt(p, _settings.MaxStep + 0.1f, _settings.MaxStep + 0.1f) >= 0;
    }

    /// <summary>A path from <paramref name="from"/> to <paramref name="to"/> (see <see cref="NavPathStatus"/>).</summary>
    public NavPath CalculatePath(Vector3 from, Vector3 to)
    {
        var path = new NavPath();
        CalculatePath(from, to, path);
        return path;
    }

    /// <summary>Fills <paramref name="path"/> with the path; returns false when it is invalid.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        CheckPoint(from, "path start");
        CheckPoint(to, "path goal");
        path.Clear();
        if (_query == null) return false;
        _query.ExactSearch = ExactSearch;
        return _query.CalculatePath(from, to, path);
    }

    /// <summary>How far off the area a path's start or goal may lie and still count as on it.</summary>
    float StartReach => MathF.Max(_settings.AgentHeight * 0.5f, _settings.MaxStep + 0.25f);

    static void CheckPoint(Vector3 p, string what) => NavQuery.CheckPoint(p, what);

    // ---------------------------------------------------------------- agents

    internal void Register(NavAgent a)
    {
        if (!_agents.Contains(a)) _agents.Add(a);
    }

    internal void Unregister(NavAgent a) => _agents.Remove(a);

    internal NavPath Scratch => _scratch;

    static NavPath NewScratch()
    {
        var p = new NavPath();
        p.Corners.Capacity = 256;
        return p;
    }

    readonly Crowd _crowd = new();
    int[] _due = new int[64];

    // Up to the frame's share of waiting requests, oldest first (in the agents' order among equals), so that no
    // walker waits behind others that keep asking.
    void FindDuePaths(int frame)
    {
        int count = 0;
        for (int i = 0; i < _agents.Count; i++)
        {
            if (!_agents[i].PathDue(frame)) continue;
            if (count == _due.Length) Array.Resize(ref _due, count * 2);
            _due[count++] = i;
        }
        int serve = Math.Min(count, _pathsPerFrame);
        for (int k = 0; k < serve; k++)
        {
            if (count > serve)
            {
                int best = k;
                for (int j = k + 1; j < count; j++)
                    if (_agents[_due[j]].RequestFrame < _agents[_due[best]].RequestFrame) best = j;
                // Moved to the front keeping the others' order, so equals stay in the agents' order.
                int chosen = _due[best];
                Array.Copy(_due, k, _due, k + 1, best - k);
                _due[k] = chosen;
            }
            _agents[_due[k]].FindPath();
        }
    }

    protected internal override void Advance(float dt, float realDt)
    {
        int frame = Engine.Time.FrameCount;
        var parts = Engine.Breakdown;
        long mark = parts.Mark();
        FindDuePaths(frame);
        mark = parts.Lap(mark, "  navigation: paths");
        if (!(dt > 0f)) return;
        // Where everyone stands, read once: each agent keeps apart from all the others.
        int n = _agents.Count;
        _crowd.Clear(n);
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            var p = a.Transform.Position;
            _crowd.Add(p.X, p.Z, a.Radius, a._onArea, a._span);
        }
        _crowd.Solve();
        for (int i = 0; i < n; i++) _agents[i].Steer(dt, _crowd, i);
        mark = parts.Lap(mark, "  navigation: steering");
        for (int i = 0; i < _agents.Count; i++) _agents[i].Apply(dt);
        parts.Lap(mark, "  navigation: moving");
    }
}

public static class NavigationSystemAccess
{
    extension(GameEngine engine)
    {
        /// <summary>The engine's navigation: baked meshes and agents.</summary>
        public NavigationSystem Navigation => engine.GetSystem<NavigationSystem>();
    }
}
