using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>A hit zombie jerks back, unless it is in the middle of a blow.</summary>
public sealed class ZombieFlinch : Behaviour
{
    NpcDamage? _damage;
    Animator? _anim;
    AI? _ai;

    protected override void OnCreate()
    {
        _damage = Get<NpcDamage>();
        _anim = Get<Animator>();
        _ai = Get<AI>();
        if (_damage != null) _damage.Hit += OnHit;
    }

    protected override void OnDestroy()
    {
        if (_damage != null) _damage.Hit -= OnHit;
    }

    void OnHit(NpcDamage d, float damage)
    {
        if (_anim == null || _ai == null || !_ai.attackFinished || damage >= d.hitPoints) return;
        _anim.SetInteger(ZombieRig.HitPartParam, PartHit(d.lastHitOnHead, d.lastHitDirection, Transform.Forward));
        _anim.SetTrigger(ZombieRig.HitTrigger);
    }

    /// <summary>
    /// Which reaction a hit calls for: the head's own; otherwise a hit travelling across the body from one side
    /// twists it away from that side, and one from the front knocks the chest back.
    /// </summary>
    public static int PartHit(bool head, Vector3 travel, Vector3 forward)
    {
        if (head) return ZombieRig.HitHead;
        var flat = new Vector3(travel.X, 0f, travel.Z);
        var facing = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f || facing.LengthSquared() < 1e-6f) return ZombieRig.HitChest;
        flat = Vector3.Normalize(flat);
        facing = Vector3.Normalize(facing);
        // The body's right, with +Z forward and left at −X.
        var right = new Vector3(facing.Z, 0f, -facing.X);
        float across = Vector3.Dot(flat, right);
        if (MathF.Abs(across) < 0.5f) return ZombieRig.HitChest;
        // Travelling toward the body's right means it came from the left.
        return across > 0 ? ZombieRig.HitFromLeft : ZombieRig.HitFromRight;
    }
}
