using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// Throws the player's grenades: a few grenade objects made at start and reused. A grenade flies from the view,
/// bounces, and after its fuse bursts: NPCs and anything with a health in the radius that the blast can see
/// take damage falling off with distance, and loose bodies are pushed.
/// </summary>
public class GrenadeThrower : Behaviour
{
    public Transform? view;
    public float throwSpeed = 16f;
    public float fuse = 2.2f;
    public float radius = 6f;
    public float damage = 220f;
    public float force = 12f;
    public int poolSize = 4;
    /// <summary>Builds the grenade's look; the content sets it.</summary>
    public Func<SceneObject>? grenadeBuilder;
    public AudioClip? explosionSound, pinSound;
    /// <summary>
    /// The scene's grenade blast: when set, a bursting grenade places it where it bursts and the blast brings
    /// its own sound, look, push and damage; without it the thrower's own burst below does the work.
    /// </summary>
    public Template? blastTemplate;

    ThrownGrenade[] _pool = Array.Empty<ThrownGrenade>();
    int _next;
    PlayerController? _controller;

    protected override void OnStart()
    {
        _controller = GetInParent<PlayerController>();
        var set = GetInParent<WeaponSet>() ?? SceneObject.GetInChildren<WeaponSet>();
        if (set != null) set.throwGrenade = _ => Throw();
        _pool = new ThrownGrenade[Math.Max(1, poolSize)];
        var scene = SceneObject.Scene!;
        for (int i = 0; i < _pool.Length; i++)
        {
            var o = grenadeBuilder?.Invoke() ?? new SceneObject("Grenade");
            scene.Add(o);
            var g = o.Add<ThrownGrenade>();
            g.owner = this;
            o.Add<AudioSource>(a => { a.SpatialBlend = 1f; a.MaxDistance = 60f; });
            o.Add<ParticleEmitter>(p => p.Kind = ParticleKind.Explosion);
            o.SetActive(false);
            _pool[i] = g;
        }
    }

    /// <summary>Throws one grenade from the view now (the weapon set counts it).</summary>
    public void Throw()
    {
        if (view == null || _pool.Length == 0) return;
        var g = _pool[_next];
        _next = (_next + 1) % _pool.Length;
        if (pinSound != null) Get<AudioSource>()?.PlayOneShot(pinSound, 0.7f);
        var dir = Vector3.Normalize(view.Forward + view.Up * 0.25f);
        g.Launch(view.Position + view.Forward * 0.5f - view.Up * 0.1f, dir * throwSpeed, fuse);
    }

    readonly List<Collider> _found = new();
    readonly HashSet<object> _done = new();

    /// <summary>The burst at <paramref name="at"/>: damage through the NPC damage routine and every health above the collider.</summary>
    public void Burst(Vector3 at)
    {
        _found.Clear();
        _done.Clear();
        Engine.Physics.OverlapSphere(at, radius, _found, WeaponHits.ShotMask);
        var attacker = _controller?.Transform;
        foreach (var c in _found)
        {
            var obj = c.SceneObject;
            var npc = obj.GetInParent<HitZone>()?.Owner ?? obj.GetInParent<NpcDamage>();
            var health = obj.GetInParent<HealthManager>();
            object? key = (object?)npc ?? health;
            var bounds = c.WorldBounds;
            var point = Vector3.Clamp(at, bounds.Min, bounds.Max);
            float dist = Vector3.Distance(point, at);
            // Walls shelter: the blast must reach the collider itself.
            var toward = point - at;
            if (toward.LengthSquared() > 1e-6f && Engine.Physics.Raycast(at, Vector3.Normalize(toward), out var block, toward.Length(), Layers.Mask(Layers.Default, Layers.World))
                && block.Collider != c && block.SceneObject.GetInParent<NpcDamage>() == null) continue;
            float amount = damage * MathUtil.Clamp01(1f - dist / radius);
            if (c.AttachedBody is { IsKinematic: false } body)
                body.AddForce(Vector3.Normalize(toward + Vector3.UnitY * 0.5f) * force * MathUtil.Clamp01(1f - dist / radius), ForceMode.Impulse);
            if (key == null || amount <= 0f || !_done.Add(key)) continue;
            var hit = new Hit(amount, point, Vector3.Normalize(toward + Vector3.UnitY * 0.01f), attacker?.SceneObject, DamageKind.Blast)
            {
                From = at,
                Force = 100f,
                Part = c,
                ByPlayer = true,
            };
            npc?.TakeHit(hit);
            if (health != null)
                Hits.DeliverToHealthUpwards(obj, hit with { Direction = toward.LengthSquared() > 1e-6f ? Vector3.Normalize(toward) : Vector3.UnitY });
        }
        _found.Clear();
        _done.Clear();
    }
}
