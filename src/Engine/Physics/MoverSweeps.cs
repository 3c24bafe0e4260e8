using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>
/// The character mover's view of the world: an upright capsule swept, probed downward and pushed out of what it
/// overlaps. It meets every layer but never triggers, itself, what it ignores, or simulated bodies (those its own
/// body pushes).
/// </summary>
internal sealed class MoverSweeps
{
    readonly World _world;
    readonly PhysicsWorld _physics;
    readonly BodySync _bodies;
    // Room for a crowd pressed round a character: the list grows only past the most ever met at once.
    readonly List<IDynamicTreeProxy> _candidates = new(256);
    readonly DynamicTree.RayCastFilterPre _rayPre;
    // The mover being swept (sweeps never nest: filters do not call back into the world).
    Collider? _self;
    // The capsule sweep in progress: upright boxes among the tree's candidates are answered in closed form from its
    // filter, and Jitter's general sweep is left the rest.
    float _sRadius, _sHalf, _sMax;
    Vector3 _sCentre, _sDir;
    Collider? _boxHit;
    float _boxDistance;
    Vector3 _boxNormal, _boxPoint;

    internal MoverSweeps(World world, PhysicsWorld physics, BodySync bodies)
    {
        _world = world;
        _physics = physics;
        _bodies = bodies;
        _rayPre = Accept;
    }

    bool Accept(IDynamicTreeProxy proxy) => PhysicsWorld.TreeCollider(proxy) is { } c && Accept(c);

    bool AcceptSweep(IDynamicTreeProxy proxy)
    {
        if (PhysicsWorld.TreeCollider(proxy) is not { } c || !Accept(c)) return false;
        if (proxy is not RigidBodyShape s || !UprightBox.Of(s, out var box)) return true;
        if (UprightBox.Sweep(box, _sCentre, _sRadius, _sHalf, _sDir, _boxHit == null ? _sMax : _boxDistance, out float d, out var n, out var at)
            && (_boxHit == null || d < _boxDistance))
        {
            _boxHit = c;
            _boxDistance = d;
            _boxNormal = n;
            _boxPoint = at;
        }
        return false;
    }

    bool Accept(Collider c)
    {
        if (!c._inWorld || c.IsTrigger || c == _self) return false;
        // Dynamic bodies are pushed by the capsule's own body, not walked into.
        if (c._attached is { IsKinematic: false }) return false;
        return _self == null || !_physics.Ignored(_self, c);
    }

    internal bool SweepCapsule(float radius, float halfLength, Vector3 centre, Vector3 dir, float maxDistance, Collider self, out float distance, out Vector3 normal, out Collider? other, out Vector3 point)
    {
        _bodies.EnsureSynced();
        _self = self;
        var jc = JConv.J(centre);
        var jd = JConv.J(dir);
        (_sRadius, _sHalf, _sMax, _sCentre, _sDir, _boxHit) = (radius, halfLength, maxDistance, centre, dir, null);
        bool found = SweepInTree(SupportPrimitives.CreateCapsule(radius, halfLength), jc, jd, maxDistance,
            new JVector(radius, halfLength + radius, radius), out var proxy, out var pB, out var n, out float lambda);
        other = found && proxy is RigidBodyShape s ? PhysicsWorld.ColliderOf(s) : null;
        if (other == null) lambda = maxDistance;
        if (_boxHit != null && (other == null || _boxDistance < lambda))
        {
            other = _boxHit;
            lambda = _boxDistance;
            n = JConv.J(_boxNormal);
            pB = JConv.J(_boxPoint);
        }
        _boxHit = null;
        if (_bodies.Movers.Count > 0)
            LiveShapes.SweepMovers(_bodies.Movers, _bodies.MoverBoxes.Along(jc, jd, lambda, new JVector(radius, halfLength + radius, radius)),
                new CapsuleSupport(radius, halfLength), radius, halfLength, jc, jd,
                new Filter(this), ref other, ref lambda, ref pB, ref n);
        found = other != null;
        point = JConv.V(pB);
        _self = null;
        distance = lambda;
        var nn = -JConv.V(n);
        normal = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.Zero;
        return found && other != null;
    }

    int[] _stack = new int[64];

    /// <summary>
    /// The nearest accepted shape the upright capsule meets along the sweep in Jitter's tree, walked here over the
    /// tree's own nodes: each node's box grown by the capsule's half size and met by the line its centre takes, nearer
    /// branch first. Upright boxes are answered in closed form by the filter and shorten the walk like any other
    /// hit (Jitter's own walk could not count them, so it met every box the whole sweep's path crossed); the rest
    /// get Jitter's own sweep test. A box hit is left in <see cref="_boxHit"/>, the nearest other hit returned.
    /// </summary>
    bool SweepInTree<T>(in T support, in JVector centre, in JVector dir, float max, in JVector extents,
        out IDynamicTreeProxy? hit, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        var tree = _world.DynamicTree;
        var nodes = tree.Nodes;
        hit = null;
        pointB = normal = default;
        lambda = max;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return false;
        var inv = new JVector(SceneQueries.Inverse(dir.X), SceneQueries.Inverse(dir.Y), SceneQueries.Inverse(dir.Z));
        var q = JQuaternion.Identity;
        int top = 0;
        _stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[_stack[--top]];
            // The nearest hit so far, of either kind, bounds the rest of the walk.
            float best = _boxHit != null && _boxDistance < lambda ? _boxDistance : lambda;
            if (node.IsLeaf)
            {
                var proxy = node.Proxy;
                if (proxy is not ISweepTestable shape || !AcceptSweep(proxy)) continue;
                if (!shape.Sweep(support, q, centre, dir, out _, out var pB, out var n, out float l) || l > lambda) continue;
                lambda = l;
                hit = proxy;
                pointB = pB;
                normal = n;
                continue;
            }
            bool left = SceneQueries.Enters(Grown(nodes[node.Left].ExpandedBox, extents), centre, inv, best, out float tl);
            bool right = SceneQueries.Enters(Grown(nodes[node.Right].ExpandedBox, extents), centre, inv, best, out float tr);
            SceneQueries.PushBranches(ref _stack, ref top, node, left, tl, right, tr);
        }
        return hit != null;
    }

    static TreeBox Grown(in TreeBox box, in JVector by) => new(box.Min - by, box.Max + by);

    internal bool ProbeDown(Vector3 from, float depth, Collider self, out Vector3 normal)
    {
        _bodies.EnsureSynced();
        _self = self;
        var jo = JConv.J(from);
        var down = -JVector.UnitY;
        bool found = _world.DynamicTree.RayCast(jo, down, depth, _rayPre, null, out _, out var n, out float lambda);
        if (!found) lambda = depth;
        var movers = _bodies.Movers;
        foreach (int i in _bodies.MoverBoxes.Along(jo, down, lambda, JVector.Zero))
        {
            var m = movers[i];
            if (!Accept(m)) continue;
            if (!LiveShapes.RayCast(m, jo, down, out var mn, out float ml) || ml > lambda) continue;
            found = true;
            lambda = ml;
            n = mn;
        }
        _self = null;
        normal = found ? JConv.V(n) : Vector3.Zero;
        return found;
    }

    internal Vector3 Depenetrate(float radius, float halfLength, Vector3 centre, float skin, Collider self, List<Collider>? touched)
    {
        _bodies.EnsureSynced();
        _self = self;
        var support = new CapsuleSupport(radius, halfLength);
        var total = Vector3.Zero;
        for (int iter = 0; iter < 4; iter++)
        {
            var jc = JConv.J(centre + total);
            var ext = new JVector(radius + skin + 0.01f, halfLength + radius + skin + 0.01f, radius + skin + 0.01f);
            _candidates.Clear();
            _world.DynamicTree.Query(_candidates, new JBoundingBox(jc - ext, jc + ext));
            bool any = false;
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (_candidates[i] is not RigidBodyShape s || !Accept(s)) continue;
                Vector3 n;
                float pen;
                if (UprightBox.Of(s, out var box)) UprightBox.Collide(box, centre + total, radius, halfLength, out n, out pen);
                else
                {
                    var body = s.RigidBody;
                    if (!NarrowPhase.Collision(support, s, body.Orientation, body.Position - jc, out _, out _, out var jn, out pen)) continue;
                    n = JConv.V(jn);
                }
                any |= PushOut(n, pen, skin, PhysicsWorld.ColliderOf(s), centre, ref total, ref jc, touched);
            }
            var movers = _bodies.Movers;
            var reachBox = new JBoundingBox(jc - ext, jc + ext);
            foreach (int i in _bodies.MoverBoxes.Overlapping(reachBox))
            {
                var m = movers[i];
                if (!Accept(m)) continue;
                if (m._round)
                {
                    LiveShapes.CapsuleRound(radius, halfLength, centre + total, m, out var rn, out float rpen);
                    any |= PushOut(rn, rpen, skin, m, centre, ref total, ref jc, touched);
                    continue;
                }
                var shapes = m._shapes;
                for (int k = 0; k < shapes.Count; k++)
                {
                    if (!NarrowPhase.Collision(support, shapes[k], m._liveRot, m._livePos - jc, out _, out _, out var n, out float pen)) continue;
                    any |= PushOut(JConv.V(n), pen, skin, m, centre, ref total, ref jc, touched);
                }
            }
            if (!any) break;
        }
        _candidates.Clear();
        _self = null;
        return total;
    }

    /// <summary>
    /// One overlap's push: overlapping or closer than half the skin backs off to a full skin's gap, so sweeps start
    /// clear. The centre tested next (<paramref name="jc"/>) follows the push; false when there was nothing to push.
    /// </summary>
    static bool PushOut(Vector3 normal, float penetration, float skin, Collider? other, Vector3 centre, ref Vector3 total, ref JVector jc, List<Collider>? touched)
    {
        if (penetration <= -skin * 0.5f) return false;
        total += -normal * (penetration + skin);
        jc = JConv.J(centre + total);
        if (other != null && touched != null && !touched.Contains(other)) touched.Add(other);
        return true;
    }

    readonly struct Filter(MoverSweeps owner) : LiveShapes.IFilter
    {
        public bool Accept(Collider c) => owner.Accept(c);
    }

    readonly struct CapsuleSupport(float radius, float halfLength) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            var d = direction;
            float len = d.Length();
            result = len > 1e-12f ? d * (radius / len) : JVector.Zero;
            result.Y += d.Y >= 0f ? halfLength : -halfLength;
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
