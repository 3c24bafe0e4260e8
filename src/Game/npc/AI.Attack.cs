/*
 * Runs one NPC's fight as cooperating routines. AttackTarget loops for as long as there is a
 * target, choosing on each pass between chasing, turning and striking; it starts RotateTowards
 * alongside itself and waits on Shoot. The routines share state: turning keeps a second turn from
 * starting, attackFinished marks a strike in progress, and lastVisibleTargetPosition carries the
 * aim, which a turn keeps refreshing for FacingAngle and the blow.
 */
using System.Collections;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

// The engagement: alert and taunts, the chase, turning to face the target when close, and the strike.
public partial class AI
{
    public IEnumerator AttackTarget()
    {
        while (true)
        {
            while (Time.SceneTime < 1.0) yield return Wait.Seconds(1f);

            // A target whose AI is disabled counts as lost unless the NPC hunts the player. What
            // was heard and the damage flag are cleared so they don't carry over into the next
            // engagement.
            if (target == null || (TargetAIComponent != null && !TargetAIComponent.Enabled && !huntPlayer))
            {
                TargetAIComponent = null;
                timeout = 0f;
                heardPlayer = heardTarget = damaged = false;
                yield break;
            }
            float now = Now;
            // Where alert sounds exist, taunts wait until the alert has played. The alert also
            // stamps lastTauntTime, so the first taunt comes at least tauntDelay later.
            if (now > lastTauntTime + tauntDelay && Random.Value < tauntChance && tauntSnds.Count > 0 && (alertTaunt || alertSnds.Count == 0))
            {
                VoiceFrom(tauntSnds, tauntVol);
                lastTauntTime = now;
            }
            if (!alertTaunt && alertSnds.Count > 0)
            {
                VoiceFrom(alertSnds, alertVol);
                lastTauntTime = now;
                alertTaunt = true;
            }

            float d = Vector3.Distance(Transform.Position, target.Position);
            // A hunter takes the player as target again on each pass and skips the range check
            // below, so distance never ends its chase.
            if (huntPlayer)
            {
                InitializeAnim();
                if (playerTransform != null) target = playerTransform;
                speedAmt = runSpeed;
                TravelToPoint(target.Position);
            }
            else
            {
                if (heardPlayer && (TargetIsPlayer || TargetIsLean))
                {
                    InitializeAnim();
                    speedAmt = runSpeed;
                    SearchTarget();
                }
                if (heardTarget)
                {
                    InitializeAnim();
                    speedAmt = runSpeed;
                    SearchTarget();
                }
                if (d > attackRangeAmt)
                {
                    speedAmt = walkSpeed;
                    target = null;
                    yield break;
                }
            }

            lastVisibleTargetPosition = pursueTarget && LeanPoint != null ? LeanPoint.Position : TargetPoint;
            CanSeeTarget();
            // Checked again before the aim and strike use it; if it is still null on the next
            // pass, the check at the top ends the routine.
            if (target == null)
            {
                yield return IdlePause();
                continue;
            }

            if (targetVisible)
            {
                // Each sighting renews six seconds of pursuit: last seen at 10, the NPC gives up
                // on the first pass from 16 on that finds no strike in progress.
                timeout = Now + 6f;
                if (d > shootRange)
                {
                    if (!huntPlayer) SearchTarget();
                }
                else
                {
                    if (!turning)
                    {
                        StopRoutine(nameof(RotateTowards));
                        StartRoutine(RotateTowards(lastVisibleTargetPosition, 20f, 2f, true), nameof(RotateTowards));
                    }
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent != null) agent.Speed = 0f;
                }
                InitializeAnim();
                speedAmt = runSpeed;
                // Both limits are strict: at exactly shootRange the NPC stops and turns but does
                // not strike.
                if (d < shootRange && FacingAngle() < shootAngle)
                {
                    if (attackFinished)
                    {
                        yield return StartRoutine(Shoot(), nameof(Shoot));
                    }
                    else
                    {
                        speedAmt = 0f;
                        SetSpeed(0f);
                        StopAgent();
                    }
                }
            }
            else if (!huntPlayer && attackFinished)
            {
                if (timeout <= Now)
                {
                    heardPlayer = heardTarget = alertTaunt = false;
                    speedAmt = 0f;
                    SetSpeed(0f);
                    StopAgent();
                    target = null;
                    yield break;
                }
                InitializeAnim();
                speedAmt = runSpeed;
                SetSpeed(runSpeed);
                SearchTarget();
            }
            yield return IdlePause();
        }
    }

    /// <summary>Degrees between the NPC's facing and the level direction to where it aims.</summary>
    float FacingAngle()
    {
        var fwd = Transform.Forward;
        var to = lastVisibleTargetPosition - EyePoint;
        to.Y = 0f;
        // With the aim point straight above or below the eye no direction is left, so the angle
        // reads 0 and counts as facing.
        if (MathF.Sqrt(fwd.LengthSquared() * to.LengthSquared()) < 1e-15f) return 0f;
        return MathUtil.Angle(fwd, to);
    }

    /// <summary>One strike: wind-up, the blow, recovery.</summary>
    public IEnumerator Shoot()
    {
        // Stays false through wind-up and recovery, which holds back another strike and keeps
        // AttackTarget from giving up midway.
        attackFinished = false;
        speedAmt = 0f;
        SetSpeed(0f);
        StopAgent();
        SetAnimState(3);
        if (AnimatorComponent?.Controller != null) AnimatorComponent.SetTrigger(AttackTrigger);
        yield return Wait.Seconds(delayShootTime);
        // Target and aim are read after the wind-up, so the blow uses whatever a running turn has
        // updated them to.
        if (attackComponent != null) attackComponent.Attack(target, lastVisibleTargetPosition);
        if (cancelAttackTaunt) vocalFx?.Stop();
        attackTime = Now + 2f;
        // With delayShootTime 0.2 and shotDuration 0.5, recovery lasts between 0.7 and 1.45
        // seconds.
        yield return Wait.Seconds(delayShootTime + Random.Range(shotDuration, shotDuration + 0.75f));
        attackFinished = true;
        SetAnimState(0);
    }

    /// <summary>
    /// Turns on the spot until turnTimer seconds pass or cancelRotate is set. The position argument
    /// is only the fallback aim, used when neither the lean point nor a live target applies.
    /// </summary>
    public IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        float start = Now;
        SetSpeed(0f);
        StopAgent();
        while (Now < start + turnTimer && !cancelRotate)
        {
            turning = true;
            if (pursueTarget && LeanPoint != null) lastVisibleTargetPosition = LeanPoint.Position;
            else if (attacking && target != null && (TargetIsPlayer || (TargetAIComponent != null && TargetAIComponent.Enabled)))
                lastVisibleTargetPosition = TargetPoint;
            else lastVisibleTargetPosition = position;
            float dx = lastVisibleTargetPosition.X - Transform.Position.X, dz = lastVisibleTargetPosition.Z - Transform.Position.Z;
            if (dx == 0f || dz == 0f) break;
            var want = MathUtil.LookRotation(new Vector3(dx, 0f, dz), Vector3.UnitY);
            // Covers a share of the remaining angle each frame: at speed 20 and a 0.016 s frame,
            // 0.32 of it. The clamp stops long frames from overshooting.
            var q = Quaternion.Slerp(Transform.Rotation, want, MathUtil.Clamp01(rotationSpeed * Time.Delta));
            var e = MathUtil.ToEuler(q);
            // Only the heading is kept, so the NPC stays upright.
            Transform.Rotation = MathUtil.FromEuler(0f, e.Y, 0f);
            yield return Wait.NextFrame;
        }
        turning = false;
        cancelRotate = false;
    }
}
