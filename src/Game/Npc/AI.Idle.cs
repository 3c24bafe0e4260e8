/*
 * Moves an NPC that is not fighting and watches for a reason to fight. StandWatch holds
 * startPosition or trails the player, while Patrol walks the waypoints and turns into StandWatch
 * when the route ends or is missing. Both run IdlePrologue and LookForTarget on a pass before any
 * movement order, wait on Engage when there is a target, and give way to SpawnNPC for a hunter.
 * CommandNPC starts no routine: it flips followPlayer, which both read on their next pass.
 */
using System.Collections;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

// Standing watch at home (or following the player) and walking a waypoint list, each pass looking for a target
// and handing over to the attack routine while one is seen or heard.
public partial class AI
{
    /// <summary>The pass prologue shared by both idle routines: false when the routine must end (a hunter).</summary>
    bool IdlePrologue()
    {
        if (huntPlayer)
        {
            StartRoutine(SpawnNPC(), nameof(SpawnNPC));
            return false;
        }
        // For six seconds after attackedTime the NPC looks six times as far: with attackRange 20
        // and a hit at 100, the range is 120 until 106. AttackTarget gives up beyond this same
        // range.
        attackRangeAmt = Now < attackedTime + 6f ? attackRange * 6f : attackRange;
        EnsurePlayer();
        SwitchOffPlayerCollisions();
        return true;
    }

    void SwitchOffPlayerCollisions()
    {
        // Called on every pass but does its work once. collisionState is set only after an active
        // player with a capsule was found, so an early pass without one simply tries again later.
        if (collisionState || playerObj == null || !playerObj.ActiveInHierarchy) return;
        var capsule = PlayerCapsule;
        if (capsule == null) return;
        foreach (var c in colliders) Engine.Physics.IgnoreCollision(c, capsule);
        collisionState = true;
    }

    /// <summary>Looks for a target; true when one is seen or heard (the caller then runs the attack routine).</summary>
    bool LookForTarget()
    {
        CanSeeTarget();
        // A target already held or heard comes before a new search. Whatever the search finds is
        // acted on in the next pass, since this one returns false regardless.
        if ((target != null && targetVisible) || heardPlayer || heardTarget) return true;
        registry?.FindClosestTarget(SceneObject, this, Transform.Position, attackRangeAmt, factionNum, sneakRangeMod);
        return false;
    }

    void StopOrder()
    {
        speedAmt = 0f;
        StopAgent();
        SetSpeed(0f);
        // Leaves the animation alone during a strike and the two seconds after its blow.
        if (attackFinished && attackTime < Now) SetAnimState(0);
    }

    object? IdlePause() => animInit ? Wait.NextFrame : Wait.Seconds(0.3f);

    public IEnumerator StandWatch()
    {
        while (true)
        {
            if (!IdlePrologue()) yield break;
            // There is no else here: once the engagement ends, the same pass goes on to the
            // movement orders. Patrol waits out its pause first.
            if (LookForTarget()) yield return Engage();
            if (attackTime < Now)
            {
                if (!followPlayer || orderedMove)
                {
                    if (Vector3.Distance(startPosition, Transform.Position) > pickNextDestDist)
                    {
                        speedAmt = orderedMove ? runSpeed : walkSpeed;
                        InitializeAnim();
                        TravelToPoint(startPosition);
                    }
                    else StopOrder();
                }
                else FollowPlayerStep(withInit: true);
            }
            yield return IdlePause();
        }
    }

    /// <summary>
    /// Keeps the NPC from flickering between walk and run. With pickNextDestDist 3 it stops within
    /// 3, runs beyond 6, and in between keeps its speed until two seconds after it last ran, then
    /// walks.
    /// </summary>
    void FollowPlayerStep(bool withInit)
    {
        if (playerTransform == null) return;
        float d = Vector3.Distance(playerTransform.Position, Transform.Position);
        if (d <= pickNextDestDist)
        {
            StopOrder();
            return;
        }
        if (d > 2f * pickNextDestDist)
        {
            speedAmt = runSpeed;
            lastRunTime = Now;
        }
        else if (Now > lastRunTime + 2f) speedAmt = walkSpeed;
        if (withInit) InitializeAnim();
        TravelToPoint(playerTransform.Position);
    }

    public IEnumerator Patrol()
    {
        while (true)
        {
            if (huntPlayer)
            {
                StartRoutine(SpawnNPC(), nameof(SpawnNPC));
                yield break;
            }
            if (curWayPoint == null || waypointGroup == null || waypointGroup.wayPoints.Count == 0)
            {
                _behaviour = StartRoutine(StandWatch(), nameof(StandWatch));
                yield break;
            }
            // Read before the waypoint may advance, so the pass that reaches a point still travels
            // to it and the next pass heads for the new one.
            var w = curWayPoint.Position;
            int i = waypointGroup.IndexOf(curWayPoint);
            float d = Vector3.Distance(w, Transform.Position);
            int last = waypointGroup.wayPoints.Count - 1;
            if (patrolOnce && i == last)
            {
                if (d < pickNextDestDist)
                {
                    FinishPatrol(w);
                    yield break;
                }
            }
            else if (d < pickNextDestDist)
            {
                if (waypointGroup.wayPoints.Count == 1)
                {
                    FinishPatrol(w);
                    yield break;
                }
                curWayPoint = PickNextWaypoint(curWayPoint, Math.Max(i, 0));
                // A spawned NPC walks from the first waypoint it reaches, even if it ran there.
                if (spawned) walkOnPatrol = true;
            }

            if (!IdlePrologue()) yield break;
            if (LookForTarget()) yield return Engage();
            else if (attackTime < Now)
            {
                // Equal flags mean the route: both false is a plain patrol, both true an ordered
                // move that outranks following. With followPlayer alone it trails the player; with
                // orderedMove alone it runs to startPosition and stands watch there.
                if (orderedMove == followPlayer)
                {
                    speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                    TravelToPoint(w);
                }
                else if (followPlayer) FollowPlayerStep(withInit: false);
                else
                {
                    if (Vector3.Distance(startPosition, Transform.Position) > pickNextDestDist)
                    {
                        speedAmt = runSpeed;
                        TravelToPoint(startPosition);
                    }
                    else
                    {
                        StopOrder();
                        _behaviour = StartRoutine(StandWatch(), nameof(StandWatch));
                        yield break;
                    }
                }
            }
            yield return Wait.Seconds(0.3f);
        }
    }

    /// <summary>
    /// The waypoint becomes the new home. The caller must end its own routine straight after, or
    /// two idle routines would steer the NPC.
    /// </summary>
    void FinishPatrol(Vector3 w)
    {
        speedAmt = 0f;
        startPosition = w;
        _behaviour = StartRoutine(StandWatch(), nameof(StandWatch));
    }

    /// <summary>
    /// Walks the list to and fro: three points give 0, 1, 2, 1, 0, 1. The group must be set and
    /// hold at least one point, which Patrol checks first; a single point returns itself.
    /// </summary>
    public Transform? PickNextWaypoint(Transform? currentWaypoint, int index)
    {
        var list = waypointGroup!.wayPoints;
        if (countBackwards)
        {
            if (index > 0) return list[index - 1];
            countBackwards = false;
            return list[Math.Min(1, list.Count - 1)];
        }
        if (index < list.Count - 1) return list[index + 1];
        countBackwards = true;
        return list[Math.Max(index - 1, 0)];
    }

    /// <summary>The player's "use" on a friendly NPC: follow or stay, and the joke after many quick uses.</summary>
    public void CommandNPC()
    {
        // Orders less than half a second after the last accepted one are ignored: uses at 0, 0.3
        // and 0.6 switch at 0 and 0.6. The joke below counts all three.
        if (factionNum == 1 && followOnUse && Now - commandedTime > 0.5f)
        {
            orderedMove = false;
            cancelRotate = false;
            commandedTime = Now;
            if (attackFinished && !turning && playerTransform != null) StartTurn(playerTransform.Position, 10f, 2f, false);
            if (followPlayer)
            {
                if ((stayFx1 != null || stayFx2 != null) && VoiceFree) Voice(Random.Value > 0.5f ? stayFx1 : stayFx2, vocalVol);
                // Staying makes this spot home; otherwise StandWatch would walk the NPC back to
                // its old one.
                startPosition = Transform.Position;
                followPlayer = false;
            }
            else
            {
                if ((followFx1 != null || followFx2 != null) && VoiceFree) Voice(Random.Value > 0.5f ? followFx1 : followFx2, vocalVol);
                followPlayer = true;
            }
        }
        if (jokeFx != null && factionNum == 1 && followOnUse)
        {
            // Each use must come within half a second of the one before. With jokeActivate 3 the
            // fourth quick use plays the joke; a late use only resets the count and is not counted
            // itself.
            if (jokeCount == 0) talkedTime = Now;
            if (Now < talkedTime + 0.5f)
            {
                talkedTime = Now;
                jokeCount++;
                if (jokeCount > jokeActivate)
                {
                    Voice(jokeFx2 != null && Random.Value <= 0.5f ? jokeFx2 : jokeFx, vocalVol);
                    jokePlaying = Now;
                    jokeCount = 0;
                }
            }
            else jokeCount = 0;
        }
    }
}
