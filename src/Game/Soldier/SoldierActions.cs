using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// Fires bursts at the personal target: a burst of [max/2, max) shots, each cast when the shot timer is at 0
/// and counted once the timer has run past two frames and 0.1 s; the timer runs <c>shotRateFactor</c> times as
/// fast as the clock. Shots spread by the class's error rate and hurt what carries a health on the hit object.
/// </summary>
public sealed class AttackAction : SoldierAction
{
    public float startShootDelay = 0.2f;
    public float aimAngleGap = 30f;
    public Vector3 _muzzleRotation;
    public Vector3 _muzzlePosition;

    static GameEngine E => GameEngine.Current;

    public override void OnEnableAction(StateController controller)
    {
        var v = controller.variables;
        v.shotsInRound = E.Random.Range(controller.maximumBurst / 2, controller.maximumBurst);
        v.startShootTimer = 0f;
        v.currentShots = 0;
        var anim = controller.soldierAnimation;
        anim?.animator?.ResetTrigger("Shooting");
        anim?.animator?.SetBool("Crouch", false);
        v.waitInCoverTimer = 0f;
        if (anim != null) anim.SetPendingAim(true);
        else controller.aiming = true;
    }

    public override void Act(StateController controller)
    {
        controller.focusSight = true;
        if (CanShoot(controller)) Shoot(controller);
        controller.variables.blindEngageTimer += E.Time.Delta;
    }

    public bool CanShoot(StateController controller)
    {
        // Nothing to fire while the magazine is being changed.
        if (!controller.aiming || controller.reloading) return false;
        var anim = controller.soldierAnimation;
        float gap = anim?.currentAimAngleGap ?? 0f;
        var muzzle = controller.MuzzleTransform.Position;
        if (!(gap < aimAngleGap) && Vector3.DistanceSquared(controller.personalTarget, muzzle) > 0.25f) return false;
        var v = controller.variables;
        if (v.startShootTimer >= startShootDelay) return true;
        v.startShootTimer += E.Time.Delta;
        return false;
    }

    public void Shoot(StateController controller)
    {
        var v = controller.variables;
        float dt = E.Time.Delta;
        if (E.Time.Scale > 0f && v.shotTimer == 0f)
        {
            E.Log.Debug("Done");
            controller.soldierAnimation?.animator?.SetTrigger("Shooting");
            CastShot(controller);
        }
        else if (v.shotTimer >= 2f * dt + 0.1f)
        {
            controller.bullets = Math.Max(controller.bullets - 1, 0);
            v.shotTimer = 0f;
            v.currentShots++;
            return;
        }
        v.shotTimer += controller.classStats.shotRateFactor * dt;
    }

    public void CastShot(StateController controller)
    {
        var cs = controller.classStats;
        var rand = E.Random;
        float e1 = rand.Range(-cs.shotErrorRate, cs.shotErrorRate);
        float e2 = rand.Range(-cs.shotErrorRate, cs.shotErrorRate);
        var muzzle = controller.MuzzleTransform;
        var origin = muzzle.Position;
        var to = controller.personalTarget - origin;
        float len = to.Length();
        var d = len <= 1e-5f ? Vector3.Zero : to / len;
        var dir = e1 * controller.Transform.Right + e2 * controller.Transform.Up + d;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : controller.Transform.Forward;
        var gs = controller.generalStats;
        if (E.Physics.Raycast(origin, dir, out var hit, controller.viewRadius, gs.shotMask))
        {
            bool organic = Layers.Contains(gs.targetMask, hit.Transform.Root.SceneObject.Layer);
            DoShot(controller, dir, hit.Point, hit.Normal, organic, hit.Transform);
        }
        else DoShot(controller, dir, origin + dir * 500f, Vector3.Zero, false, null);
    }

    public void DoShot(StateController controller, Vector3 direction, Vector3 hitPoint, Vector3 hitNormal, bool organic, Transform? target)
    {
        controller.ShowMuzzleFlash();
        var cs = controller.classStats;
        var muzzle = controller.MuzzleTransform;
        var pool = ObjectPool.Instance;
        if (cs.shot != null)
        {
            var rot = MathUtil.LookRotation(direction, MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
            var tracer = SpawnEffect(pool, cs.shot, muzzle.Position - 0.5f * muzzle.Right, rot, muzzle);
            tracer.Get<ShotTracer>()?.Aim(hitPoint);
        }
        if (target != null && !organic)
        {
            if (cs.bulletHole != null) SpawnEffect(pool, cs.bulletHole, hitPoint + 0.01f * hitNormal, FromUpTo(hitNormal), null);
            if (cs.sparks != null) SpawnEffect(pool, cs.sparks, hitPoint, Quaternion.Identity, null);
        }
        if (target != null && organic)
        {
            var h = target.SceneObject.Get<HealthManager>();
            var shot = new Hit(cs.bulletDamage, hitPoint, direction, controller.SceneObject, DamageKind.Bullet)
            {
                From = controller.Transform.Position,
                Part = target.SceneObject.Get<Collider>(),
            };
            // The difficulty scales what the player takes; soldiers shooting each other stay as tuned.
            if (h is SimplePlayerHealth) shot = PlayRules.Of(E).OnPlayer(shot);
            h?.TakeHit(shot);
        }
        controller.PlayAtMuzzle(cs.shotSound, 2f);
    }

    /// <summary>
    /// A shot's tracer, hole or sparks: from the scene's object pool when it has one (a squad fires many times a
    /// second, and a new object for each would be garbage), else built from the template as before.
    /// </summary>
    static SceneObject SpawnEffect(ObjectPool? pool, Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (pool == null) return template.Spawn(position, rotation, parent);
        int slot = pool.SlotFor(template);
        int made = pool.MadeCount(slot);
        var obj = pool.Spawn(slot, position, rotation);
        if (parent != null) obj.Transform.SetParent(parent, keepWorld: true);
        if (obj.Get<ShotTracer>() is { } tracer) tracer.poolIndex = slot;
        if (obj.Get<TimedRemoval>() is { } timer) timer.poolIndex = slot;
        // A new object plays its sparks on its first frame; one coming back has played them already once.
        if (pool.MadeCount(slot) == made) obj.Get<ParticleEmitter>()?.Play();
        return obj;
    }

    static Quaternion FromUpTo(Vector3 normal)
    {
        if (normal.LengthSquared() < 1e-8f) return Quaternion.Identity;
        var n = Vector3.Normalize(normal);
        var axis = Vector3.Cross(Vector3.UnitY, n);
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, n), -1f, 1f);
        if (axis.LengthSquared() < 1e-10f) return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    /// <summary>A flash-hiding wait of 0.1 s that does nothing more; nothing starts it.</summary>
    public System.Collections.IEnumerator DestroyFlash()
    {
        yield return Wait.Seconds(0.1f);
    }
}

/// <summary>Starts a reload when the magazine is empty; the soldier animation ends it.</summary>
public sealed class ReloadAction : SoldierAction
{
    public override void Act(StateController controller)
    {
        if (controller.reloading || controller.bullets > 0) return;
        controller.soldierAnimation?.animator?.SetTrigger("Reload");
        controller.reloading = true;
        controller.PlayAtMuzzle(controller.classStats.reloadSound, 2f);
    }
}

/// <summary>Picks the best cover against the target and runs to it; the burst counts as spent.</summary>
public sealed class FindCoverAction : SoldierAction
{
    public override void OnEnableAction(StateController controller)
    {
        controller.focusSight = false;
        controller.soldierAnimation?.SetPendingAim(false);
        controller.soldierAnimation?.animator?.SetBool("Crouch", false);
        var lookup = CoverLookup.Instance;
        var (hash, spot) = lookup != null ? lookup.GetBestCoverSpot(controller) : (0, StateController.NoCover);
        if (StateController.IsNoCover(spot))
        {
            controller.MoveTo(controller.Transform.Position);
            return;
        }
        var target = controller.personalTarget;
        if (Vector3.DistanceSquared(spot, target) < Vector3.DistanceSquared(controller.CoverSpot, target)
            && !(lookup?.TakenByOther(controller, spot, controller.nearRadius) ?? false))
        {
            controller.coverHash = hash;
            controller.CoverSpot = spot;
        }
        if (controller.nav != null) controller.nav.StoppingDistance = 0f;
        controller.MoveTo(controller.CoverSpot, controller.generalStats.evadeSpeed);
        controller.variables.currentShots = controller.variables.shotsInRound;
    }
}

/// <summary>Goes back to the current cover spot (or stands when there is none), gun down on the way.</summary>
public sealed class ReturnToCoverAction : SoldierAction
{
    public override void OnEnableAction(StateController controller)
    {
        if (!controller.HasCover)
        {
            controller.MoveTo(controller.Transform.Position);
            return;
        }
        if (controller.nav != null) controller.nav.StoppingDistance = 0f;
        controller.MoveTo(controller.CoverSpot, controller.generalStats.chaseSpeed);
        if (Vector3.Distance(controller.Transform.Position, controller.CoverSpot) > 0.5f) controller.soldierAnimation?.SetPendingAim(false);
    }

    public override void Act(StateController controller)
    {
        if (controller.Transform.Position != controller.CoverSpot) controller.focusSight = false;
    }
}

/// <summary>Walks toward the target until within 10 m of it, gun down.</summary>
public sealed class GoToShotSpotAction : SoldierAction
{
    public override void OnEnableAction(StateController controller)
    {
        controller.focusSight = false;
        if (controller.nav != null) controller.nav.StoppingDistance = 10f;
        controller.MoveTo(controller.personalTarget, controller.generalStats.chaseSpeed);
        controller.soldierAnimation?.SetPendingAim(false);
    }
}

/// <summary>
/// Moves to the destination chosen before, turning to face the target first, then strafing with the gun up
/// whenever it has a clear shot; a clear shot gained on the way to anything but its cover stops it there.
/// </summary>
public sealed class FocusMoveAction : SoldierAction
{
    public SoldierDecision clearShotDecision = new ClearShotDecision();
    /// <summary>The last soldier's values, for inspection; each soldier keeps its own in its variables.</summary>
    public Vector3 currentDest;
    public bool aligned;

    public override void OnEnableAction(StateController controller)
    {
        controller.hadClearShot = controller.haveClearShot = false;
        ref var m = ref controller.variables.focusMove;
        m.currentDest = controller.nav?.Destination ?? controller.Transform.Position;
        controller.focusSight = true;
        m.aligned = false;
        currentDest = m.currentDest;
        aligned = false;
    }

    public override void Act(StateController controller)
    {
        ref var m = ref controller.variables.focusMove;
        if (!m.aligned)
        {
            controller.MoveTo(controller.personalTarget, 0f);
            if (controller.AngularSpeed == 0f)
            {
                controller.Strafing = true;
                m.aligned = true;
                controller.MoveTo(m.currentDest, controller.generalStats.evadeSpeed);
            }
            aligned = m.aligned;
            return;
        }
        controller.haveClearShot = clearShotDecision.Decide(controller);
        if (controller.haveClearShot != controller.hadClearShot)
        {
            controller.Aiming = controller.haveClearShot;
            if (controller.haveClearShot && m.currentDest != controller.CoverSpot) controller.MoveTo(controller.Transform.Position);
        }
        controller.hadClearShot = controller.haveClearShot;
    }
}

/// <summary>Faces the personal target without moving.</summary>
public sealed class SpotFocusAction : SoldierAction
{
    public override void Act(StateController controller) => controller.MoveTo(controller.personalTarget, 0f);
}

/// <summary>Leaves a focused state: senses calm down, the soldier stops strafing and stands facing its last target.</summary>
public sealed class ExitFocusAction : SoldierAction
{
    public override void OnEnableAction(StateController controller)
    {
        controller.focusSight = false;
        controller.variables.feelAlert = controller.variables.hearAlert = false;
        controller.Strafing = false;
        controller.MoveTo(controller.personalTarget, 0f);
    }
}

/// <summary>
/// A test action: aims ahead, and at the target whenever it is heard. Its aim lines (red along the muzzle's
/// left, green from the muzzle to the target) are kept for the console to show.
/// </summary>
public sealed class DebugAimAction : SoldierAction
{
    HearDecision? _hearing;
    public (Vector3 From, Vector3 To) leftLine, targetLine;

    public override void OnAssetEnable() => _hearing = new HearDecision();

    public override void OnEnableAction(StateController controller)
    {
        controller.soldierAnimation?.SetPendingAim(true);
        controller.personalTarget = controller.Transform.Position + controller.Transform.Forward * controller.perceptionRadius;
    }

    public override void Act(StateController controller)
    {
        _hearing ??= new HearDecision();
        if (!_hearing.Decide(controller)) return;
        controller.targetInSight = controller.focusSight = true;
        if (controller.aimTarget != null) controller.personalTarget = controller.aimTarget.Position;
        var muzzle = controller.MuzzleTransform;
        leftLine = (muzzle.Position, muzzle.Position - muzzle.Right);
        targetLine = (muzzle.Position, controller.personalTarget);
    }
}
