/*
 * Answers ray casts, sphere casts and overlap tests by searching two sources in turn: Jitter's
 * dynamic tree, then the movers and their boxes kept by BodySync. A filtered query checks its
 * input, then calls BeginQuery, which syncs the bodies and stores the mask, trigger choice and
 * ignored transform that Accept reads. Nearest-hit queries pass the tree's hit distance on as the
 * limit for the movers; list queries skip movers in the tree pass. The level-geometry queries
 * filter with IsLevelGeometry instead. All share scratch fields, so two queries must not run at
 * the same time.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>
/// Ray, sphere and overlap queries with layer masks and the trigger choice, and the level-geometry queries the
/// navigation baker probes with. Jitter has no layers: the mask is a filter on its tree walks.
/// </summary>
internal sealed class SceneQueries
{
    /// <summary>
    /// Added to the radius in Overlap, so a shape that just touches the sphere counts, and a radius
    /// of 0 still searches a box with some size.
    /// </summary>
    const float OverlapTolerance = 1e-4f;

    readonly World _world;
    readonly BodySync _bodies;
    readonly LayerTable _layers;
    /// <summary>
    /// Scratch list for tree queries, cleared before and after use so that it holds no proxies
    /// between queries.
    /// </summary>
    readonly List<IDynamicTreeProxy> _candidates = new();
    readonly DynamicTree.RayCastFilterPre _rayPre;
    /// <summary>
    /// Created once in the constructor, so a sweep does not allocate a delegate per call.
    /// </summary>
    readonly DynamicTree.SweepCastFilterPre _sweepPre;

    // Parameters of the query being run (queries never nest: filters do not call back into the world).
    int _qMask;
    QueryTriggers _qTriggers;
    Transform? _qIgnore;
    /// <summary>
    /// Number of the latest overlap query. A collider carrying it in _queryStamp has already been
    /// counted, so one with several shapes is reported once.
    /// </summary>
    int _stamp;

    internal SceneQueries(World world, BodySync bodies, LayerTable layers)
    {
        _world = world;
        _bodies = bodies;
        _layers = layers;
        _rayPre = AcceptProxy;
        _sweepPre = AcceptProxy;
    }

    /// <summary>
    /// A proxy that maps to no collider is refused before the filter is asked.
    /// </summary>
    bool AcceptProxy(IDynamicTreeProxy proxy) => PhysicsWorld.TreeCollider(proxy) is { } c && Accept(c);

    /// <summary>
    /// Tests against the fields set by BeginQuery, so it is only meaningful after that call. The
    /// layer is a bit index: layer 3 gives 1 &lt;&lt; 3 = 8, which a mask of 10 (8 + 2) accepts and
    /// a mask of 4 refuses. Triggers pass only with QueryTriggers.Collide.
    /// </summary>
    bool Accept(Collider c)
    {
        if (!c._inWorld) return false;
        if ((_qMask & (1 << c.SceneObject.Layer)) == 0) return false;
        if (c.IsTrigger && _qTriggers != QueryTriggers.Collide) return false;
        return _qIgnore == null || !c.Transform.IsChildOf(_qIgnore);
    }

    /// <summary>
    /// Syncing comes first because the tree and mover boxes are read right after. The ignored
    /// transform is overwritten even when null, so one query's exclusion cannot leak into the next.
    /// </summary>
    void BeginQuery(int mask, QueryTriggers triggers, Transform? ignore = null)
    {
        _bodies.EnsureSynced();
        _qMask = mask;
        _qTriggers = triggers;
        _qIgnore = ignore;
    }

    /// <summary>
    /// Scales to unit length so that a cast's lambda is a distance in world units: (0, 0, 5)
    /// becomes (0, 0, 1). A direction too short to normalise comes back as zero, which callers
    /// answer with "no hit" rather than an exception.
    /// </summary>
    static Vector3 Direction(Vector3 dir, string what)
    {
        if (!float.IsFinite(dir.X) || !float.IsFinite(dir.Y) || !float.IsFinite(dir.Z)) throw new ArgumentException($"{what} {dir} is not finite");
        float len = dir.Length();
        return len < 1e-12f ? Vector3.Zero : dir / len;
    }

    static void CheckPoint(Vector3 p, string what)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) throw new ArgumentException($"{what} {p} is not finite");
    }

    /// <summary>
    /// Refuses only NaN. Infinity means an unlimited cast, and zero or a negative length is
    /// answered by the callers as a miss.
    /// </summary>
    static void CheckDistance(float d)
    {
        if (float.IsNaN(d)) throw new ArgumentException("ray cast length is not a number");
    }

    /// <summary>
    /// Finds the nearest accepted hit; one at exactly maxDistance still counts, unlike in
    /// RaycastAll. On a miss, hit stays at its default, so its Collider is null.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, int mask, QueryTriggers triggers, Transform? ignore = null)
    {
        CheckPoint(origin, "ray origin");
        CheckDistance(maxDistance);
        var d = Direction(direction, "ray direction");
        hit = default;
        if (d == Vector3.Zero || !(maxDistance > 0f)) return false;
        BeginQuery(mask, triggers, ignore);
        var jo = JConv.J(origin);
        var jd = JConv.J(d);
        bool found = NearestInTree(jo, jd, maxDistance, out var proxy, out var n, out float lambda);
        Collider? nearest = found && proxy is RigidBodyShape s ? PhysicsWorld.ColliderOf(s) : null;
        // Without a usable tree hit, the movers are searched over the full length.
        if (nearest == null) lambda = maxDistance;
        var movers = _bodies.Movers;
        var near = _bodies.MoverBoxes.AlongInOrder(jo, jd, lambda, out var enter);
        for (int k = 0; k < near.Length; k++)
        {
            // Boxes in the order the ray enters them: none further on can hold a nearer hit.
            if (enter[k] > lambda) break;
            var m = movers[near[k]];
            if (!Accept(m)) continue;
            // A mover must be strictly nearer than an existing hit. With a tree hit at 4, a mover
            // at 4 is dropped and one at 3.9 wins; the loop then ends at the first box entered
            // beyond 3.9.
            if (!LiveShapes.RayCast(m, jo, jd, out var mn, out float ml) || ml > lambda || (nearest != null && ml == lambda)) continue;
            nearest = m;
            lambda = ml;
            n = mn;
        }
        if (nearest == null) return false;
        hit.Collider = nearest;
        hit.Distance = lambda;
        hit.Point = origin + d * lambda;
        hit.Normal = JConv.V(n);
        return true;
    }

    /// <summary>
    /// Node indices still to visit in NearestInTree. It is kept between calls at whatever size it
    /// has grown to.
    /// </summary>
    int[] _stack = new int[64];

    /// <summary>
    /// The nearest accepted shape along the ray in Jitter's tree, walked here over the tree's own nodes: the same
    /// boxes, filter and shape tests as Jitter's ray cast, nearer branch first, for a fraction of its cost per node
    /// (a crowd's sight lines each cost half a microsecond in Jitter's walk).
    /// </summary>
    bool NearestInTree(in JVector o, in JVector d, float max, out IDynamicTreeProxy? hit, out JVector normal, out float lambda)
    {
        var tree = _world.DynamicTree;
        var nodes = tree.Nodes;
        hit = null;
        normal = default;
        lambda = max;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return false;
        // An axis the ray runs along gets a huge inverse: its slab then holds all of the ray or none of it.
        var inv = new JVector(Inverse(d.X), Inverse(d.Y), Inverse(d.Z));
        // Shrinks with each hit, so boxes and shapes beyond the nearest hit so far are rejected.
        float best = max;
        int top = 0;
        _stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[_stack[--top]];
            if (node.IsLeaf)
            {
                var proxy = node.Proxy;
                // The box is tested again because best may have shrunk since this leaf was pushed,
                // and a root that is itself a leaf has not been tested yet. The exact shape test
                // comes last.
                if (proxy is not IRayCastable shape || !Enters(node.ExpandedBox, o, inv, best, out _) || !AcceptProxy(proxy)) continue;
                if (!shape.RayCast(o, d, out var n, out float l) || l > best) continue;
                best = l;
                hit = proxy;
                normal = n;
                continue;
            }
            bool left = Enters(nodes[node.Left].ExpandedBox, o, inv, best, out float tl);
            bool right = Enters(nodes[node.Right].ExpandedBox, o, inv, best, out float tr);
            PushBranches(ref _stack, ref top, node, left, tl, right, tr);
        }
        lambda = best;
        return hit != null;
    }

    /// <summary>
    /// Puts the branches the line enters on a tree walk's stack, the nearer one last, so it is walked first and
    /// shortens the line for the other.
    /// </summary>
    internal static void PushBranches(ref int[] stack, ref int top, in DynamicTree.Node node, bool left, float tl, bool right, float tr)
    {
        // A visit pushes at most two entries, so room for both is made first.
        if (top + 2 > stack.Length) Array.Resize(ref stack, stack.Length * 2);
        if (left && right)
        {
            // With tl = 2 and tr = 5 the left branch is popped first. If it yields a hit at 4, the
            // boxes under the right branch can then fail against that shorter limit.
            if (tl <= tr) { stack[top++] = node.Right; stack[top++] = node.Left; }
            else { stack[top++] = node.Left; stack[top++] = node.Right; }
        }
        else if (left) stack[top++] = node.Left;
        else if (right) stack[top++] = node.Right;
    }

    internal static float Inverse(float x) => MathF.Abs(x) < 1e-20f ? MathF.CopySign(1e30f, x) : 1f / x;

    /// <summary>Where the ray enters the box, if it does within <paramref name="max"/>.</summary>
    internal static bool Enters(in TreeBox box, in JVector o, in JVector inv, float max, out float enter)
    {
        // Distances along the ray to the two planes of each axis. Their order depends on the
        // direction's sign, hence the Min and Max below.
        float x1 = (box.Min.X - o.X) * inv.X, x2 = (box.Max.X - o.X) * inv.X;
        float y1 = (box.Min.Y - o.Y) * inv.Y, y2 = (box.Max.Y - o.Y) * inv.Y;
        float z1 = (box.Min.Z - o.Z) * inv.Z, z2 = (box.Max.Z - o.Z) * inv.Z;
        // The ray is inside the box from the last axis entered to the first one left, clipped to
        // 0..max. Along +X from 0, a box spanning x 2 to 4 around the ray gives enter 2 and exit
        // 4; with max 1 the exit becomes 1 and the box is missed. An origin inside gives enter 0.
        enter = MathF.Max(MathF.Max(MathF.Min(x1, x2), MathF.Min(y1, y2)), MathF.Max(MathF.Min(z1, z2), 0f));
        float exit = MathF.Min(MathF.Min(MathF.Max(x1, x2), MathF.Max(y1, y2)), MathF.Min(MathF.Max(z1, z2), max));
        return enter <= exit;
    }

    /// <summary>
    /// Appends to the list without clearing it and returns the number added. Hits are not sorted by
    /// distance, a collider with several shapes can appear once per shape, and a hit at exactly
    /// maxDistance is left out.
    /// </summary>
    internal int RaycastAll(Vector3 origin, Vector3 direction, List<RayHit> into, float maxDistance, int mask, QueryTriggers triggers)
    {
        ArgumentNullException.ThrowIfNull(into);
        CheckPoint(origin, "ray origin");
        CheckDistance(maxDistance);
        var d = Direction(direction, "ray direction");
        if (d == Vector3.Zero || !(maxDistance > 0f)) return 0;
        BeginQuery(mask, triggers);
        var jo = JConv.J(origin);
        var jd = JConv.J(d);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, jo, jd);
        int added = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s) continue;
            var c = PhysicsWorld.ColliderOf(s);
            // Movers are left to the second loop; accepting them here too could report them twice.
            if (c == null || c._mover || !Accept(c)) continue;
            if (!s.RayCast(jo, jd, out var n, out float lambda) || lambda >= maxDistance) continue;
            into.Add(new RayHit { Collider = c, Distance = lambda, Point = origin + d * lambda, Normal = JConv.V(n) });
            added++;
        }
        _candidates.Clear();
        var movers = _bodies.Movers;
        // Gives the box search a finite reach; the exact limit is still applied to each hit below.
        float reach = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        foreach (int i in _bodies.MoverBoxes.Along(jo, jd, reach, JVector.Zero))
        {
            var m = movers[i];
            if (!Accept(m)) continue;
            if (!LiveShapes.RayCast(m, jo, jd, out var n, out float lambda) || lambda >= maxDistance) continue;
            into.Add(new RayHit { Collider = m, Distance = lambda, Point = origin + d * lambda, Normal = JConv.V(n) });
            added++;
        }
        return added;
    }

    /// <summary>
    /// Distance is how far the sphere's centre travels before contact, while Point lies on the
    /// collider that was hit.
    /// </summary>
    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance, int mask, QueryTriggers triggers)
    {
        CheckPoint(origin, "sphere cast origin");
        CheckDistance(maxDistance);
        if (!(radius > 0f) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), $"sphere cast radius {radius} must be a finite number above 0");
        var d = Direction(direction, "sphere cast direction");
        hit = default;
        if (d == Vector3.Zero || !(maxDistance > 0f)) return false;
        BeginQuery(mask, triggers);
        // The sweep gets a finite length, so an unlimited cast reaches 10,000,000 units.
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        var jo = JConv.J(origin);
        var jd = JConv.J(d);
        bool found = _world.DynamicTree.SweepCastSphere(radius, jo, jd, max, _sweepPre, null, out var proxy, out _, out var pB, out var n, out float lambda);
        Collider? nearest = found && proxy is RigidBodyShape s ? PhysicsWorld.ColliderOf(s) : null;
        if (nearest == null) lambda = max;
        // The boxes are widened by the radius because the search follows only the centre's line.
        // The tree's result goes in by reference so that a nearer mover can replace it.
        if (_bodies.Movers.Count > 0)
            LiveShapes.SweepMovers(_bodies.Movers, _bodies.MoverBoxes.Along(jo, jd, lambda, new JVector(radius)), new SphereSupport(radius), radius, 0f, jo, jd, new Filter(this), ref nearest, ref lambda, ref pB, ref n);
        if (nearest == null) return false;
        hit.Collider = nearest;
        hit.Distance = lambda;
        hit.Point = JConv.V(pB);
        // The sweep's normal points from the sphere into the collider, so it is flipped. A cast
        // that starts in contact (lambda 0) reports a zero normal.
        var nn = -JConv.V(n);
        hit.Normal = lambda > 0f && nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.Zero;
        return true;
    }

    /// <summary>
    /// Counts each accepted collider once and appends it when a list is given; null suits callers
    /// that need only the count. With firstOnly the search stops at the first match and returns 1.
    /// </summary>
    internal int Overlap(Vector3 centre, float radius, List<Collider>? into, int mask, QueryTriggers triggers, bool firstOnly)
    {
        CheckPoint(centre, "sphere centre");
        if (!(radius >= 0f) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), $"sphere radius {radius} must be a finite number, 0 or more");
        BeginQuery(mask, triggers);
        var jc = JConv.J(centre);
        float reach = radius + OverlapTolerance;
        var box = new JBoundingBox(jc - new JVector(reach), jc + new JVector(reach));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        int stamp = ++_stamp;
        int count = 0;
        // Measuring from the centre point and comparing with reach is equivalent to testing a
        // sphere, and also works for radius 0.
        var point = default(LiveShapes.PointShape);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s) continue;
            var c = PhysicsWorld.ColliderOf(s);
            if (c == null || c._mover || c._queryStamp == stamp || !Accept(c)) continue;
            var body = s.RigidBody;
            // The narrow phase is run with the query centre as origin, so the body is shifted
            // instead of the point.
            var rel = body.Position - jc;
            var rot = body.Orientation;
            // When not separated, the centre is inside the shape and it counts whatever dist says.
            // With radius 0.5, a shape 0.50005 away counts and one 0.51 away does not.
            bool separated = NarrowPhase.Distance(point, s, rot, rel, out _, out _, out _, out float dist);
            if (separated && dist > reach) continue;
            c._queryStamp = stamp;
            count++;
            into?.Add(c);
            if (firstOnly) break;
        }
        _candidates.Clear();
        if (firstOnly && count > 0) return count;
        var movers = _bodies.Movers;
        foreach (int i in _bodies.MoverBoxes.Overlapping(box))
        {
            var m = movers[i];
            if (m._queryStamp == stamp || !Accept(m)) continue;
            if (!LiveShapes.Within(jc, m, reach)) continue;
            m._queryStamp = stamp;
            count++;
            into?.Add(m);
            if (firstOnly) break;
        }
        return count;
    }

    /// <summary>
    /// Lets LiveShapes apply the current query's filter; it reads the owner's fields, so it is
    /// valid only after BeginQuery.
    /// </summary>
    readonly struct Filter(SceneQueries owner) : LiveShapes.IFilter
    {
        public bool Accept(Collider c) => owner.Accept(c);
    }

    readonly struct SphereSupport(float radius) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            // Returns the sphere's furthest point in the given direction, which need not be unit
            // length: (0, 0, 4) with radius 0.5 gives (0, 0, 0.5). A near-zero direction yields
            // the centre instead of dividing by zero.
            float len = direction.Length();
            result = len > 1e-12f ? direction * (radius / len) : JVector.Zero;
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    // ---------------------------------------------------------------- level geometry (navigation baking)

    /// <summary>Static level geometry: colliders without a body, not triggers, not characters or agents, on the mask.</summary>
    internal bool IsLevelGeometry(Collider c, int mask) =>
        c._inWorld && c._attached == null && !c.IsTrigger && !c._mover && c is not CharacterMover &&
        (mask & ~_layers.CharacterMask & (1 << c.SceneObject.Layer)) != 0 && c.SceneObject.GetInParent<IMovingAgent>() == null;

    /// <summary>
    /// Appends to the list without clearing it. It syncs the bodies, which RaycastLevel and
    /// CheckBoxLevel do not do: those read the tree as the last sync left it.
    /// </summary>
    internal void GetLevelGeometry(int mask, List<Collider> into)
    {
        _bodies.EnsureSynced();
        foreach (var c in _bodies.Colliders) if (IsLevelGeometry(c, mask)) into.Add(c);
    }

    /// <summary>
    /// The direction is used as given, so it must be unit length for Distance and maxDistance to be
    /// world units. Hits are appended unsorted.
    /// </summary>
    internal void RaycastLevel(Vector3 origin, Vector3 dir, float maxDistance, int mask, List<RayHit> into)
    {
        var jo = JConv.J(origin);
        var jd = JConv.J(dir);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, jo, jd);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s) continue;
            var c = PhysicsWorld.ColliderOf(s);
            if (c == null || !IsLevelGeometry(c, mask)) continue;
            if (!s.RayCast(jo, jd, out var n, out float lambda) || lambda >= maxDistance) continue;
            into.Add(new RayHit { Collider = c, Distance = lambda, Point = origin + dir * lambda, Normal = JConv.V(n) });
        }
        _candidates.Clear();
    }

    /// <summary>
    /// Tests a box aligned to the world axes and stops at the first level shape that overlaps it.
    /// </summary>
    internal bool CheckBoxLevel(Vector3 centre, Vector3 halfExtents, int mask)
    {
        var jc = JConv.J(centre);
        var he = JConv.J(halfExtents);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, new JBoundingBox(jc - he, jc + he));
        var support = new BoxSupport(he);
        bool hit = false;
        for (int i = 0; i < _candidates.Count && !hit; i++)
        {
            if (_candidates[i] is not RigidBodyShape s) continue;
            var c = PhysicsWorld.ColliderOf(s);
            if (c == null || !IsLevelGeometry(c, mask)) continue;
            var body = s.RigidBody;
            // The support describes a box around the origin, so the body's position is taken
            // relative to the box centre.
            if (NarrowPhase.Overlap(support, s, body.Orientation, body.Position - jc)) hit = true;
        }
        _candidates.Clear();
        return hit;
    }

    readonly struct BoxSupport(JVector half) : ISupportMappable
    {
        /// <summary>
        /// Picks the corner furthest along d by the sign of each axis, with 0 taken as positive:
        /// half (1, 2, 3) and d (-1, 0, 5) give (-1, 2, 3).
        /// </summary>
        public void SupportMap(in JVector d, out JVector r) =>
            r = new JVector(d.X >= 0 ? half.X : -half.X, d.Y >= 0 ? half.Y : -half.Y, d.Z >= 0 ? half.Z : -half.Z);

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
