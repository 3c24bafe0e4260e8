using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// What blasts share: the colliders in reach, the line-of-sight test and a once-per-blast record of who has
/// been hurt or pushed, so a character with several colliders is hit once. The lists are kept per engine and
/// lent out one set per blast, so a blast allocates nothing once the game is warm.
/// </summary>
public static class Blast
{
    /// <summary>One blast's working lists.</summary>
    public sealed class Scratch
    {
        public readonly List<Collider> Colliders = new();
        public readonly List<RayHit> Hits = new();
        readonly HashSet<object> _done = new(ReferenceEqualityComparer.Instance);

        /// <summary>True the first time this blast meets <paramref name="target"/>.</summary>
        public bool First(object target) => _done.Add(target);

        internal void Clear()
        {
            Colliders.Clear();
            Hits.Clear();
            _done.Clear();
        }
    }

    sealed class Lender { public readonly Stack<Scratch> Free = new(); }

    static Lender Lent => EngineRegistry.GetOrCreate<Lender>();

    /// <summary>A cleared set of lists for one blast; hand it back with <see cref="Return"/>.</summary>
    public static Scratch Rent()
    {
        var free = Lent.Free;
        var s = free.Count > 0 ? free.Pop() : new Scratch();
        s.Clear();
        return s;
    }

    public static void Return(Scratch s)
    {
        s.Clear();
        Lent.Free.Push(s);
    }

    /// <summary>Linear fall-off: <paramref name="full"/> at the centre to 0 at the radius.</summary>
    public static float Falloff(float full, float distance, float radius) =>
        radius > 0f ? full * Math.Clamp(1f - distance / radius, 0f, 1f) : 0f;

    /// <summary>Whether the collider belongs to <paramref name="self"/> or one of its children.</summary>
    public static bool IsPartOf(Collider c, SceneObject? self)
    {
        if (self == null) return false;
        for (var t = c.Transform; t != null; t = t.Parent) if (t == self.Transform) return true;
        return false;
    }

    /// <summary>
    /// Line of sight from the blast to a collider: a ray from <paramref name="centre"/> to the middle of the
    /// collider, against every layer ray casts see, whose nearest hit (not counting the blast's own object) is
    /// the collider itself or another part of the same character or body. Aiming at the middle rather than the
    /// object's origin keeps a ray to a character's feet from grazing the floor. A collider around the centre is
    /// always in sight. <paramref name="hit"/> is the ray's hit on the target (or the centre, when inside it).
    /// </summary>
    public static bool InSight(Scratch s, Vector3 centre, Collider target, SceneObject? self, float maxDistance, out RayHit hit)
    {
        hit = default;
        var bounds = target.WorldBounds;
        var aim = bounds.Center;
        var delta = aim - centre;
        float len = delta.Length();
        if (len <= 1e-5f || bounds.Contains(centre))
        {
            hit = new RayHit { Collider = target, Point = centre, Normal = Vector3.Zero, Distance = 0f };
            return true;
        }
        var dir = delta / len;
        s.Hits.Clear();
        GameEngine.Current.Physics.RaycastAll(centre, dir, s.Hits, maxDistance, Layers.DefaultRaycast);
        int nearest = -1;
        for (int i = 0; i < s.Hits.Count; i++)
        {
            var h = s.Hits[i];
            if (IsPartOf(h.Collider, self)) continue;
            if (nearest < 0 || h.Distance < s.Hits[nearest].Distance) nearest = i;
        }
        if (nearest < 0) return false;
        hit = s.Hits[nearest];
        s.Hits.Clear();
        return SameTarget(hit.Collider, target);
    }

    static bool SameTarget(Collider a, Collider b)
    {
        if (a == b) return true;
        if (a.AttachedBody != null && a.AttachedBody == b.AttachedBody) return true;
        var na = a.SceneObject.GetInParent<NpcDamage>();
        if (na != null && na == b.SceneObject.GetInParent<NpcDamage>()) return true;
        var pa = a.SceneObject.GetInParent<PlayerController>();
        return pa != null && pa == b.SceneObject.GetInParent<PlayerController>();
    }

    /// <summary>Pushes the collider's body once per blast.</summary>
    public static void Push(Scratch s, Collider c, float force, Vector3 centre, float radius, float upwards, ForceMode mode)
    {
        var body = c.AttachedBody;
        if (body == null || !s.First(body)) return;
        body.AddExplosionForce(force, centre, radius, upwards, mode);
    }

    /// <summary>
    /// The kit's own blast (mines, the kit's explosives): every collider on <paramref name="mask"/> in reach and in
    /// sight takes the fall-off damage once per receiver and is pushed; the blast's own object is left out.
    /// </summary>
    public static void Detonate(Vector3 centre, float radius, float damage, float force, int mask, SceneObject? self)
    {
        var s = Rent();
        try
        {
            GameEngine.Current.Physics.OverlapSphere(centre, radius, s.Colliders, mask);
            for (int i = 0; i < s.Colliders.Count; i++)
            {
                var c = s.Colliders[i];
                if (IsPartOf(c, self) || !c.IsInWorld) continue;
                float amount = Falloff(damage, Vector3.Distance(centre, c.Transform.Position), radius);
                if (amount < 1f || !InSight(s, centre, c, self, 2f * radius, out var hit)) continue;
                HurtOnce(s, c, amount, centre, self, hit);
                Push(s, c, force * (c.AttachedBody?.Mass ?? 0f), centre, radius, 3f, ForceMode.Impulse);
            }
        }
        finally { Return(s); }
    }

    static void HurtOnce(Scratch s, Collider c, float amount, Vector3 centre, SceneObject? self, in RayHit hit)
    {
        var obj = c.SceneObject;
        var h = new Hit(amount, hit.Point, -hit.Normal, self, DamageKind.Blast) { From = centre, Force = 100f, Part = c };
        var npc = obj.GetInParent<NpcDamage>();
        if (npc != null)
        {
            if (s.First(npc)) npc.TakeHit(h with { Direction = Vector3.Zero });
            return;
        }
        var player = obj.GetInParent<PlayerController>();
        if (player != null)
        {
            if (GameEvents.Of(GameEngine.Current).PlayerOutOfPlay || !s.First(player)) return;
            player.TakeHit(h);
            if (player.ForwardsDamage) return; // the player's health has it already
            var health = obj.GetInParent<HealthManager>();
            if (health != null && s.First(health)) health.TakeHit(h);
            return;
        }
        var damageable = obj.Get<IDamageable>();
        if (damageable != null && s.First(damageable)) { damageable.TakeHit(h); return; }
        var other = obj.GetInParent<HealthManager>();
        if (other != null && s.First(other)) other.TakeHit(h);
    }
}
