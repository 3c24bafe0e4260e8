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
