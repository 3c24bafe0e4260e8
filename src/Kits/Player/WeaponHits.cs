using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The weapons' hit routine: what a bullet, pellet or blade does to what it meets. Zombies take it through
/// their hit zone or NPC damage routine; soldiers and anything else with a health get the "HitCallback"
/// damage message; explosives and breakable props get the plain damage report. A collider tagged "Head"
/// takes 500, counts one head shot and is retagged "Flesh", so one head yields one head shot.
/// </summary>
public static class WeaponHits
{
    public const string FleshTag = "Flesh";
    public const float HeadShotDamage = 500f;

    /// <summary>Shots meet everything but the player's own capsule and what ray casts skip.</summary>
    public static int ShotMask => Layers.DefaultRaycast & ~(1 << Layers.Player);

    /// <summary>
    /// Applies one hit. <paramref name="info"/> is the caller's reusable damage message (no allocation per shot);
    /// <paramref name="player"/> receives the bullet-time effect of a head shot. Returns what the hit did.
    /// </summary>
    public static HitKind Deliver(in RayHit hit, Vector3 shotDir, float damage, float force, Transform? attacker,
        HealthManager.DamageInfo info, PlayerController? player)
    {
        var obj = hit.SceneObject;
        var log = GameEngine.Current.Log;
        bool head = obj.Tag == HitZone.HeadTag;
        var zone = obj.GetInParent<HitZone>();
        var npc = zone?.Owner ?? obj.GetInParent<NpcDamage>();
        var health = obj.GetInParent<HealthManager>();
        bool wasAlive = npc != null ? !npc.IsDead : health != null && !health.dead;
        if (head)
        {
            damage = HeadShotDamage;
            if (health != null) PlayerHooks.Current.MarkSoldierHeadShot?.Invoke(health.SceneObject);
            log.Debug("Head Shot ! ");
            if (KitHooks.HasLevelController?.Invoke() == true)
            {
                KitHooks.HeadShotKill?.Invoke();
                obj.Tag = FleshTag;
                player?.StartBulletTime(0.9f);
            }
        }
        else if (npc != null || health != null)
        {
            log.Debug("Body Shot ! ");
        }

        var attackerPos = attacker?.Position ?? hit.Point;
        if (npc != null)
        {
            if (zone != null) zone.ApplyDamage(damage, shotDir, attackerPos, attacker, true, false);
            else npc.ApplyDamage(damage, shotDir, attackerPos, attacker, true, false);
        }
        if (health != null || npc == null)
        {
            info.location = hit.Point;
            info.direction = -hit.Normal;
            info.ForceAmnt = force;
            info.damage = damage;
            info.bodyPart = hit.Collider;
            info.origin = null;
            obj.SendUpwards("HitCallback", info);
        }
        // Explosives and breakable props take the plain damage report (a barrel shot to pieces goes off).
        if (npc == null && health == null) obj.GetInParent<IDamageable>()?.ApplyDamage(damage);
        if (hit.RigidBody is { IsKinematic: false } body && force > 0f)
            body.AddForce(shotDir * (force * 0.02f), ForceMode.Impulse);

        // A body already down is no longer an enemy: hitting it counts as no hit.
        if (npc == null && health == null || !wasAlive) return HitKind.None;
        bool deadNow = npc != null ? npc.IsDead : health!.dead;
        bool killed = wasAlive && deadNow;
        if (head) return killed ? HitKind.HeadShotKill : HitKind.HeadShot;
        return killed ? HitKind.Kill : HitKind.Hit;
    }

    /// <summary>One bullet or pellet: a direction within the spread and a ray cast along it against what shots meet.</summary>
    public static bool Hitscan(PhysicsWorld physics, Vector3 origin, Vector3 forward, Vector3 right, Vector3 up, float spreadDegrees,
        float range, Rand rand, out RayHit hit, out Vector3 direction)
    {
        direction = Scatter(forward, right, up, spreadDegrees, rand);
        return physics.Raycast(origin, direction, out hit, range, ShotMask);
    }

    /// <summary>A direction inside a cone of <paramref name="spreadDegrees"/> around <paramref name="forward"/>.</summary>
    public static Vector3 Scatter(Vector3 forward, Vector3 right, Vector3 up, float spreadDegrees, Rand rand)
    {
        if (spreadDegrees <= 0f) return forward;
        // Uniform over the disc: the square root keeps the centre from crowding.
        float r = MathF.Tan(spreadDegrees * 0.5f * MathUtil.Deg2Rad) * MathF.Sqrt(rand.Value);
        float a = rand.Value * MathF.Tau;
        return Vector3.Normalize(forward + right * (MathF.Cos(a) * r) + up * (MathF.Sin(a) * r));
    }
}
