using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

// What the NPC sees and hears: a view-blocking ray, a player behind its back, the player's gunshots, other
// NPCs fighting nearby, and a 6 s search time-out that every sighting or sound pushes ahead.
public partial class AI
{
    const float SightInterval = 0.1f;
    Transform? _sightTarget;
    float _nextSightRay;

    Transform? LeanPoint => playerSenses?.leanPoint;

    Transform? _leanOf;
    Collider? _leanCollider;

    /// <summary>The lean point's collider, kept between frames as the player's capsule is.</summary>
    Collider? LeanCollider
    {
        get
        {
            var lean = LeanPoint;
            if (!ReferenceEquals(lean, _leanOf) || _leanCollider == null || _leanCollider.IsDestroyed)
            {
                _leanOf = lean;
                _leanCollider = lean?.SceneObject.Get<Collider>();
            }
            return _leanCollider;
        }
    }

    bool TargetIsPlayer => target != null && target == playerTransform;
    bool TargetIsLean => target != null && target == LeanPoint;

    /// <summary>The NPC's eye point.</summary>
    public Vector3 EyePoint => Transform.Position + upVec * eyeHeight;

    /// <summary>The player's chest point.</summary>
    Vector3 PlayerChest => playerTransform!.Position + upVec * (0.25f * PlayerCapsuleHeight);

    /// <summary>Where the NPC aims at its target: target position + its up × <see cref="NpcMind.targetEyeHeight"/>.</summary>
    Vector3 TargetPoint => target!.Position + target.Up * targetEyeHeight;

    public void CanSeeTarget()
    {
        float now = Now;
        if (now < spawnTime + 1f) return;
        if ((TargetAIComponent != null && !TargetAIComponent.Enabled) || (target != null && !target.SceneObject.ActiveInHierarchy))
        {
            target = null;
            TargetAIComponent = null;
            targetVisible = false;
            heardTarget = false;
            return;
        }

        var capsule = PlayerCapsule;
        if ((factionNum != 1 || playerAttacked) && capsule != null && playerTransform != null)
        {
            float d = Vector3.Distance(EyePoint, PlayerChest);
            var senses = playerSenses;
            if (!heardPlayer && !huntPlayer && senses != null && now - senses.lastDropTime > 2.5f && d < listenRange
                && (target == null || TargetIsPlayer || TargetIsLean))
            {
                if (now - senses.lastShotTime < 2f && !senses.silentWeapon)
                {
                    if (TargetIsLean)
                    {
                        targetEyeHeight = 0f;
                        pursueTarget = true;
                    }
                    else TargetPlayer();
                    timeout = now + 6f;
                    heardPlayer = true;
                    return;
                }
            }
            if (huntPlayer) TargetPlayer();
            if (d < attackRangeAmt && senses != null)
            {
                float lean = MathF.Abs(senses.leanAmount);
                if (d > 2f && lean > 0.1f && TargetIsPlayer && senses.leanPoint != null && (attackedTime + 6f > now || heardPlayer))
                {
                    target = senses.leanPoint;
                    targetEyeHeight = 0f;
                }
                if ((d < 2f || lean < 0.1f) && TargetIsLean) TargetPlayer();
            }
        }

        if (!TargetIsPlayer && !TargetIsLean && !(TargetAIComponent != null && TargetAIComponent.Enabled && target != null))
        {
            targetVisible = false;
            return;
        }

        targetPos = TargetPoint;
        var eye = EyePoint;
        targetDistance = Vector3.Distance(eye, targetPos);
        targetDirection = targetDistance > 1e-5f ? (targetPos - eye) / targetDistance : Vector3.Zero;
        if (targetDistance > attackRangeAmt)
        {
            sightBlocked = true;
            targetVisible = false;
            return;
        }
        // The nearest thing in the way that is not part of this NPC decides: a wall in front of the target blocks it.
        // The line is looked along again every SightInterval seconds (or at once when the target changed): a tenth of
        // a second later than it could be is no later than a person reacts, and a horde's rays cost a tenth as much.
        if (target != _sightTarget || now >= _nextSightRay || now < _nextSightRay - SightInterval || (hits.Count > 0 && !hits[0].Collider.IsInWorld))
        {
            _sightTarget = target;
            _nextSightRay = now + SightInterval;
            hits.Clear();
            if (targetDirection != Vector3.Zero && Engine.Physics.Raycast(eye, targetDirection, out var first, targetDistance, searchMask, QueryTriggers.Ignore, Transform))
                hits.Add(first);
        }
        sightBlocked = false;

        if (!huntPlayer && now > timeout && attackedTime + 6f < now && TargetIsPlayer && !heardPlayer && !(playerSenses?.sprinting ?? false))
        {
            var fwd = Transform.Forward;
            if (Vector3.Dot(targetDirection, fwd) < -0.45f)
            {
                sightBlocked = true;
                playerIsBehind = true;
                targetVisible = false;
                return;
            }
        }
        playerIsBehind = false;

        var targetRoot = target!;
        var playerCapsule = capsule;
        var leanCollider = LeanCollider;
        for (int i = 0; i < hits.Count; i++)
        {
            var h = hits[i];
            var ht = h.Transform;
            bool own = ht.IsChildOf(Transform);
            if (own) continue;
            bool ofTarget = ht.IsChildOf(targetRoot) || (TargetIsLean && playerTransform != null && ht.IsChildOf(playerTransform));
            if (!ofTarget || (factionNum == 1 && !playerAttacked && (h.Collider == playerCapsule || (leanCollider != null && h.Collider == leanCollider))))
            {
                Blocked(now);
                return;
            }
            attackHit = h;
            break;
        }
        pursueTarget = TargetIsLean;
        targetVisible = true;
    }

    void Blocked(float now)
    {
        sightBlocked = true;
        if (TargetAIComponent != null && !huntPlayer && TargetAIComponent.attackTime > now
            && Vector3.Distance(Transform.Position, TargetAIComponent.Transform.Position) < listenRange)
        {
            timeout = now + 6f;
            heardTarget = true;
        }
        targetVisible = false;
    }

    /// <summary>Runs to where the target is now (the argument is not used).</summary>
    public void SearchTarget(Vector3 position = default)
    {
        if (!attackFinished) return;
        if (!TargetIsPlayer && !TargetIsLean && !(TargetAIComponent != null && TargetAIComponent.Enabled))
        {
            timeout = 0f;
            damaged = false;
            return;
        }
        if (huntPlayer) return;
        speedAmt = runSpeed;
        if (target != null) TravelToPoint(target.Position);
    }

    public void ChangeFaction(int factionChange)
    {
        target = null;
        factionNum = factionChange;
    }
}
