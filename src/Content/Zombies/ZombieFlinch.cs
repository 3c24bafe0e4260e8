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
        _anim.SetTrigger(ZombieRig.HitTrigger);
    }
}
