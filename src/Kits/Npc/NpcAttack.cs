using System.Collections;
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The NPC kit's attack component: one attack by its NPC on a target, aimed at a point. A melee attack (zombies)
/// is a blow that lands when the target stands within <see cref="range"/> in front of the NPC with nothing solid
/// between them; a ranged attack is a ray within <see cref="spread"/> degrees whose first hit takes the damage.
/// Either deals between <see cref="damage"/> and twice that: the player through the player controller's damage
/// routine, another NPC through its damage routine, anything else that can be hurt on the object it met.
/// </summary>
public sealed class NpcAttack : Behaviour
{
    public float range = 100f;
    /// <summary>Ranged aim error, in degrees either way.</summary>
    public float spread = 0.5f;
    /// <summary>Seconds after an attack begins before the next can.</summary>
    public float fireInterval = 0.097f;
    public float force = 20f;
    public float damage = 10f;
    public bool melee;
    /// <summary>Half-angle in degrees of the arc in front of the NPC that a melee blow reaches.</summary>
    public float meleeArc = 70f;
    public bool muzzleFlash = true;
    public ParticleEmitter? muzzleFlashEffect;
    /// <summary>Ranged bursts: shots after the first, plus up to <see cref="burstExtra"/> more at random.</summary>
    public int burstShots;
    public int burstExtra;
    public bool reloading;
    /// <summary>Height above the NPC's feet that attacks come from.</summary>
    public float originHeight = 1.3f;
    /// <summary>Layers that stop an attack (level geometry and bodies).</summary>
    public int mask = Layers.DefaultRaycast & ~(1 << Layers.Npc);
    /// <summary>Clips of a blow that lands and one that misses, played on the NPC's first audio source.</summary>
    public IReadOnlyList<AudioClip> hitSounds = Array.Empty<AudioClip>();
    public IReadOnlyList<AudioClip> missSounds = Array.Empty<AudioClip>();

    float _lastAttack = -100f;
    readonly List<RayHit> _hits = new(16);

    /// <summary>Attacks made and attacks that hurt something, for figures and tests.</summary>
    public int attacks, hits;

    /// <summary>
    /// One attack on <paramref name="target"/> aimed at <paramref name="aimPoint"/>: nothing while the last one began less
    /// than a fire interval ago or while reloading. Returns whether something took damage.
    /// </summary>
    public bool Attack(Transform? target, Vector3 aimPoint)
    {
        float now = (float)Time.GameTime;
        if (reloading || now - _lastAttack < fireInterval) return false;
        _lastAttack = now;
        bool hit = AttackOnce(target, aimPoint);
        if (!melee && burstShots > 0)
        {
            StopRoutine("Burst");
            StartRoutine(Burst(target, aimPoint, burstShots + Random.Range(0, burstExtra + 1)), "Burst");
        }
        return hit;
    }

    IEnumerator Burst(Transform? target, Vector3 aimPoint, int count)
    {
        for (int i = 0; i < count; i++)
        {
            yield return Wait.Seconds(fireInterval);
            if (target == null || !target.SceneObject.ActiveInHierarchy) yield break;
            var npc = target.SceneObject.GetInParent<NpcMind>();
            if (npc != null && !npc.Enabled) yield break;
            AttackOnce(target, aimPoint);
        }
    }

    bool AttackOnce(Transform? target, Vector3 aimPoint)
    {
        attacks++;
        var origin = Transform.Position + Vector3.UnitY * originHeight;
        float dealt = Random.Range(damage, damage * 2f);
        bool hit = melee ? Blow(target, origin, aimPoint, dealt) : Shot(origin, aimPoint, dealt);
        if (hit) hits++;
        var source = SceneObject.Get<AudioSource>();
        var clips = hit ? hitSounds : missSounds;
        if (source != null && clips.Count > 0) source.PlayOneShot(clips[Random.Range(0, clips.Count)]);
        if (!melee && muzzleFlash) muzzleFlashEffect?.Play();
        return hit;
    }

    bool Blow(Transform? target, Vector3 origin, Vector3 aimPoint, float dealt)
    {
        if (target == null || !target.SceneObject.ActiveInHierarchy) return false;
        var to = target.Position - Transform.Position;
        to.Y = 0f;
        float d = to.Length();
        if (d > range) return false;
        if (d > 0.05f)
        {
            var fwd = Transform.Forward;
            fwd.Y = 0f;
            if (fwd.LengthSquared() > 1e-8f && Vector3.Dot(Vector3.Normalize(fwd), to / d) < MathF.Cos(meleeArc * MathUtil.Deg2Rad)) return false;
        }
        // Not through a wall.
        var dir = aimPoint - origin;
        float len = dir.Length();
        if (len > 1e-4f && Engine.Physics.Raycast(origin, dir / len, out _, len, 1 << Layers.World)) return false;
        return Deliver(target.SceneObject, target.Position, Vector3.Normalize(to.LengthSquared() > 0 ? to : Transform.Forward), dealt);
    }

    bool Shot(Vector3 origin, Vector3 aimPoint, float dealt)
    {
        var dir = aimPoint - origin;
        if (dir.LengthSquared() < 1e-8f) return false;
        dir = Vector3.Normalize(dir);
        if (spread > 0f)
        {
            var off = Random.InsideUnitSphere * MathF.Tan(spread * MathUtil.Deg2Rad);
            dir = Vector3.Normalize(dir + off);
        }
        Engine.Physics.RaycastAll(origin, dir, _hits, range, mask);
        RayHit? first = null;
        for (int i = 0; i < _hits.Count; i++)
        {
            var h = _hits[i];
            if (h.Transform.IsChildOf(Transform)) continue; // its own body
            if (first == null || h.Distance < first.Value.Distance) first = h;
        }
        if (first == null) return false;
        var f = first.Value;
        f.RigidBody?.AddForce(dir * force, ForceMode.Impulse);
        return Deliver(f.SceneObject, f.Point, dir, dealt);
    }

    bool Deliver(SceneObject hitObject, Vector3 point, Vector3 dir, float dealt)
    {
        var hit = new Hit(dealt, point, dir, SceneObject, melee ? DamageKind.Blow : DamageKind.Bullet) { From = Transform.Position };
        var player = hitObject.GetInParent<PlayerController>();
        if (player != null)
        {
            // Only the player's share scales with the difficulty; NPCs fighting each other stay as tuned.
            player.TakeHit(PlayRules.Of(Engine).OnPlayer(hit));
            return true;
        }
        var zone = hitObject.Get<HitZone>();
        if (zone != null)
        {
            zone.TakeHit(hit);
            return true;
        }
        var npc = hitObject.GetInParent<NpcDamage>();
        if (npc != null)
        {
            npc.TakeHit(hit);
            return true;
        }
        return Hits.Deliver(hitObject, hit);
    }
}
