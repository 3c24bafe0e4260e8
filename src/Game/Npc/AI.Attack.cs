/*
 * Runs a fight from the moment an idle routine hands over until the NPC gives up. Engage starts
 * AttackTarget, whose passes check the target, voice alerts and taunts, give movement orders,
 * renew the aim point, and then turn, strike, search on or quit. A strike goes through
 * BeginStrike, Blow and EndStrike in that order, and attackFinished is false from the first to the
 * last.
 */
using System.Collections;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

// The engagement: alert and taunts, the chase's orders, turning to face the target when close (the turn is in
// AI.Movement.cs), and the strike.
public partial class AI
{
    Routine? _engagement;

    /// <summary>True while the attack routine runs: the NPC has a target it has seen or heard and has not given up.</summary>
    public bool InEngagement => _engagement is { IsDone: false };

    Routine Engage() => (_engagement = StartRoutine(AttackTarget(), nameof(AttackTarget))).Value;

    public IEnumerator AttackTarget()
    {
        while (true)
        {
            while (Time.SceneTime < 1.0) yield return Wait.Seconds(1f);

            // Death switches an NPC's behaviour off, so a disabled TargetAIComponent ends the
            // fight and wipes what was heard. A hunter carries on, because it is aimed at the
            // player again below.
            if (target == null || (TargetAIComponent != null && !TargetAIComponent.Enabled && !huntPlayer))
            {
                TargetAIComponent = null;
                timeout = 0f;
                heardPlayer = heardTarget = damaged = false;
                yield break;
            }
            float now = Now;
            // The chance is rolled on every pass once tauntDelay has run out, so it depends on the
            // pass rate: 0.01 at 60 passes a second gives a taunt after about 1.7 seconds on
            // average.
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
                // The heard flags stay set on this way out. If one is still set on the next idle
                // pass, the NPC engages again and, having no target, clears it in the check at the
                // top.
                if (d > attackRangeAmt)
                {
                    speedAmt = walkSpeed;
                    target = null;
                    yield break;
                }
            }

            // Renewed on each pass that gets here, even with the target out of sight. The turn,
            // FacingAngle and the blow aim by it, so it has to come before them.
            lastVisibleTargetPosition = pursueTarget && LeanPoint != null ? LeanPoint.Position : TargetPoint;
            CanSeeTarget();
            if (target == null)
            {
                yield return IdlePause();
                continue;
            }

            if (targetVisible)
            {
                // Sight buys six seconds of pursuit: last seen at 10, the NPC searches until 16
                // and then gives up, unless it is a hunter.
                timeout = Now + 6f;
                if (d > shootRange)
                {
                    if (!huntPlayer) SearchTarget();
                }
                else
                {
                    if (!turning) StartTurn(lastVisibleTargetPosition, 20f, 2f, true);
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent != null) agent.Speed = 0f;
                }
                InitializeAnim();
                speedAmt = runSpeed;
                if (d < shootRange && FacingAngle() < shootAngle)
                {
                    if (attackFinished)
                    {
                        BeginStrike();
                        yield return Wait.Seconds(delayShootTime);
                        yield return Wait.Seconds(Blow());
                        EndStrike();
                        yield return IdlePause();
                        continue;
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
                    // Of the three ways out only this one clears alertTaunt, which lets the alert
                    // sound play again in the next fight.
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
        // A target straight above or below leaves no level direction; the angle then counts as
        // zero and the strike is allowed.
        if (MathF.Sqrt(fwd.LengthSquared() * to.LengthSquared()) < 1e-15f) return 0f;
        return MathUtil.Angle(fwd, to);
    }

    /// <summary>One strike: wind-up, the blow, recovery.</summary>
    public IEnumerator Shoot()
    {
        BeginStrike();
        yield return Wait.Seconds(delayShootTime);
        yield return Wait.Seconds(Blow());
        EndStrike();
    }

    // The strike in three steps, so the attack routine can run it in its own body: a horde strikes all the
    // time, and a fresh routine per strike would be garbage every few frames.
    void BeginStrike()
    {
        // Holds off further strikes and CheckHeadway's stuck test until EndStrike, which a caller
        // must therefore reach.
        attackFinished = false;
        speedAmt = 0f;
        SetSpeed(0f);
        StopAgent();
        SetAnimState(3);
        if (AnimatorComponent?.Controller != null) AnimatorComponent.SetTrigger(AttackTrigger);
    }

    /// <summary>The blow itself; returns the recovery to wait before the strike ends.</summary>
    float Blow()
    {
        if (attackComponent != null) attackComponent.Attack(target, lastVisibleTargetPosition);
        if (cancelAttackTaunt) vocalFx?.Stop();
        // For two seconds after the blow the idle routines give no movement orders and
        // CheckHeadway does not count the NPC as stuck.
        attackTime = Now + 2f;
        // With delayShootTime 0.4 and shotDuration 1, recovery lasts 1.4 to 2.15 seconds, on top
        // of the 0.4 wind-up.
        return delayShootTime + Random.Range(shotDuration, shotDuration + 0.75f);
    }

    void EndStrike()
    {
        attackFinished = true;
        SetAnimState(0);
    }
}
