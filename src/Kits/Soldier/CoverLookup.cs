using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// A spot a soldier can crouch at behind a piece of cover. The cover is the object above it in the hierarchy
/// (or the spot's own object), whose identity is the spot's cover hash.
/// </summary>
public sealed class CoverPoint : Component
{
    /// <summary>The cover piece this spot belongs to (its parent by default).</summary>
    public SceneObject? cover;

    public Vector3 Spot => Transform.Position;

    public int CoverHash => (cover ?? Transform.Parent?.SceneObject ?? SceneObject).GetHashCode();
}

/// <summary>
/// The scene's cover lookup. It knows every cover spot and every soldier, and answers a soldier's question
/// "where should I take cover?": the best spot that hides it crouched and lets it fire standing, not too near nor beyond its shot
/// range, and not held by another soldier, scored by how far the soldier must run and how far the spot is from
/// the target. At scene start it checks the soldiers' state graphs and the spots (one inside a wall is an error
/// naming it). Asking allocates nothing.
/// </summary>
public sealed class CoverLookup : Behaviour
{
    public static CoverLookup? Instance { get => EngineRegistry.Get<CoverLookup>(); set => EngineRegistry.Set(value); }

    /// <summary>The state graphs the scene's soldiers run, checked at start.</summary>
    public StateGraph[] graphs = Array.Empty<StateGraph>();
    /// <summary>Layers that block sight and make a spot hide; also what a spot may not be inside.</summary>
    public int obstacleMask = Layers.Mask(Layers.World, Layers.Default);
    /// <summary>How high a crouched soldier's head is at a spot.</summary>
    public float crouchHeight = 1f;
    /// <summary>How high a standing soldier's eyes are: a spot must let it see the target over the cover.</summary>
    public float standHeight = 1.6f;
    /// <summary>A spot hides only when the blocking surface is this close to it (the cover itself, not a far wall).</summary>
    public float coverReach = 2.5f;
    /// <summary>Weight of the spot's distance to the target against the run to it.</summary>
    public float targetDistanceWeight = 0.35f;

    readonly List<CoverPoint> _points = new();
    readonly List<StateController> _soldiers = new();
    bool _checked;
    readonly List<Collider> _overlap = new();

    public IReadOnlyList<CoverPoint> Points => _points;
    public IReadOnlyList<StateController> Soldiers => _soldiers;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnStart() => CheckScene();

    /// <summary>Gathers the spots and checks graphs and spots once; each fault is one error naming its asset.</summary>
    public void CheckScene()
    {
        if (_checked) return;
        _checked = true;
        foreach (var g in graphs)
        {
            try { g.Validate(); }
            catch (StateGraphException e) { Log.Error("scene requirement: " + e.Message); }
        }
        _points.Clear();
        foreach (var p in SceneObject.FindComponents<CoverPoint>())
        {
            // A spot in solid matter can never be reached nor hide anyone.
            _overlap.Clear();
            if (Engine.Physics.OverlapSphere(p.Spot + new Vector3(0f, 0.6f, 0f), 0.2f, _overlap, obstacleMask) > 0)
            {
                Log.Error($"scene requirement: cover point '{p.Transform.Path}' at {p.Spot} is inside a wall ('{_overlap[0].Transform.Path}')");
                continue;
            }
            _points.Add(p);
        }
    }

    public void Register(StateController soldier)
    {
        if (!_soldiers.Contains(soldier)) _soldiers.Add(soldier);
    }

    public void Unregister(StateController soldier) => _soldiers.Remove(soldier);

    /// <summary>Adds a spot after start (a level's own cover).</summary>
    public void AddPoint(CoverPoint point)
    {
        if (!_points.Contains(point)) _points.Add(point);
    }

    /// <summary>True when another soldier holds a spot within <paramref name="radius"/> of <paramref name="spot"/>.</summary>
    public bool TakenByOther(StateController asker, Vector3 spot, float radius)
    {
        float r2 = radius * radius;
        for (int i = 0; i < _soldiers.Count; i++)
        {
            var s = _soldiers[i];
            if (s == asker || !s.HasCover) continue;
            if (Vector3.DistanceSquared(s.CoverSpot, spot) < r2) return true;
        }
        return false;
    }

    /// <summary>Whether something solid close to the spot stands between a crouched soldier there and the target point.</summary>
    public bool Hides(Vector3 spot, Vector3 target)
    {
        var eye = spot + new Vector3(0f, crouchHeight, 0f);
        var d = target - eye;
        float dist = d.Length();
        if (dist < 1e-3f) return false;
        if (!Engine.Physics.Raycast(eye, d / dist, out var hit, dist, obstacleMask)) return false;
        return hit.Distance <= coverReach;
    }

    /// <summary>Whether a soldier standing up at the spot has a clear line to the target: cover to fire over, not a wall to hide behind.</summary>
    public bool ShootsOver(Vector3 spot, Vector3 target)
    {
        var eye = spot + new Vector3(0f, standHeight, 0f);
        var d = target - eye;
        float dist = d.Length();
        if (dist < 1e-3f) return true;
        return !Engine.Physics.Raycast(eye, d / dist, out _, MathF.Max(0f, dist - 0.3f), obstacleMask);
    }

    /// <summary>
    /// The best cover for the soldier against its personal target: (cover hash, spot), or (0, no-cover) when
    /// no spot hides it.
    /// </summary>
    public (int Hash, Vector3 Spot) GetBestCoverSpot(StateController soldier)
    {
        var target = soldier.personalTarget;
        var from = soldier.Transform.Position;
        float best = float.PositiveInfinity;
        int bestHash = 0;
        var bestSpot = StateController.NoCover;
        float near = soldier.nearRadius;
        float range = soldier.viewRadius;
        // Flankers like spots off to the side of the line from the target to the squad's front.
        float flank = soldier.classStats.flankWeight;
        var ahead = new Vector3(from.X - target.X, 0f, from.Z - target.Z);
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        for (int i = 0; i < _points.Count; i++)
        {
            var p = _points[i];
            if (!p.SceneObject.ActiveInHierarchy) continue;
            var spot = p.Spot;
            var flat = new Vector3(target.X - spot.X, 0f, target.Z - spot.Z);
            float toTarget = flat.Length();
            if (toTarget < near || toTarget > range) continue;
            float run = Vector3.Distance(from, spot);
            float score = run + targetDistanceWeight * toTarget;
            if (flank > 0f)
            {
                float side = MathF.Abs(flat.X * ahead.Z - flat.Z * ahead.X);
                score -= flank * MathF.Min(side, 10f);
            }
            if (score >= best) continue;
            if (TakenByOther(soldier, spot, near)) continue;
            if (!Hides(spot, target) || !ShootsOver(spot, target)) continue;
            best = score;
            bestHash = p.CoverHash;
            bestSpot = spot;
        }
        return (bestHash, bestSpot);
    }
}
