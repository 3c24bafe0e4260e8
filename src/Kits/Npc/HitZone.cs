using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// A body part of an NPC: sits on the object of one collider and forwards hits to the NPC damage routine of
/// the NPC above it, scaled by the part's multiplier. A collider tagged "Head" is the head.
/// </summary>
public class HitZone : Behaviour, IDamageable
{
    public const string HeadTag = "Head";

    public float damageMultiplier = 1f;

    NpcDamage? _owner;

    /// <summary>The NPC damage routine this part belongs to (the nearest one in its parents).</summary>
    public NpcDamage? Owner => _owner ??= SceneObject.GetInParent<NpcDamage>();

    public bool IsHead => SceneObject.Tag == HeadTag;

    public void TakeHit(in Hit hit)
    {
        var owner = Owner;
        if (owner == null)
        {
            Log.Error($"hit zone '{SceneObject.Transform.Path}' has no NPC damage routine above it");
            return;
        }
        // The owner's hit reactions read where the hit landed while it is being dealt.
        owner.lastHitOnHead = IsHead;
        try { owner.TakeHit(hit with { Amount = hit.Amount * damageMultiplier }); }
        finally { owner.lastHitOnHead = false; }
    }
}
