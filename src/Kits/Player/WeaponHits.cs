using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The weapons' hit routine: what a bullet, pellet or blade does to what it meets. Zombies take it through
/// their hit zone or NPC damage routine; soldiers and anything else with a health take it on every health from
/// the collider up; explosives and breakable props take it themselves. A collider tagged "Head" takes 500,
/// counts one head shot and is retagged "Flesh", so one head yields one head shot.
/// </summary>
public static class WeaponHits
{
    public const string FleshTag = "Flesh";
    public const float HeadShotDamage = 500f;

    /// <summary>Shots meet everything but the player's own capsule and what ray casts skip.</summary>
    public static int ShotMask => Layers.DefaultRaycast & ~(1 << Layers.Player);

    /// <summary>
    /// Applies one hit of the player's. <paramref name="player"/> receives the bullet-time effect of a head shot;
    /// <paramref name="melee"/> marks the knife's blade. Returns what the hit did.
    /// </summary>
    public static HitKind Deliver(in RayHit hit, Vector3 shotDir, float damage, float force, Transform? attacker,
        PlayerController? player, bool melee = false)
    {
        var obj = hit.SceneObject;
        var engine = GameEngine.Current;
        bool head = obj.Tag == HitZone.HeadTag;
        var zone = obj.GetInParent<HitZone>();
        var npc = zone?.Owner ?? obj.GetInParent<NpcDamage>();
        var health = obj.GetInParent<HealthManager>();
        bool wasAlive = npc != null ? !npc.IsDead : health != null && !health.dead;
        if (head) damage = HeadShot(engine, obj, player);
        else if (npc != null || health != null) engine.Log.Debug("Body Shot ! ");

        var kind = head ? DamageKind.Head : melee ? DamageKind.Melee : DamageKind.Bullet;
        var h = new Hit(damage, hit.Point, shotDir, attacker?.SceneObject, kind)
        {
            From = attacker?.Position ?? hit.Point,
            Force = force,
            Part = hit.Collider,
            ByPlayer = true,
        };
        if (npc != null)
        {
            if (zone != null) zone.TakeHit(h);
            else npc.TakeHit(h);
        }
        // A health reads the hit as landing on the collider's face.
        if (health != null || npc == null) Hits.DeliverToHealthUpwards(obj, h with { Direction = -hit.Normal });
        // Explosives and breakable props take it themselves (a barrel shot to pieces goes off).
        if (npc == null && health == null) obj.GetInParent<IDamageable>()?.TakeHit(h);
        if (hit.RigidBody is { IsKinematic: false } body && force > 0f)
            body.AddForce(shotDir * (force * 0.02f), ForceMode.Impulse);

        // A body already down is no longer an enemy: hitting it counts as no hit.
        if (npc == null && health == null || !wasAlive) return HitKind.None;
        bool deadNow = npc != null ? npc.IsDead : health!.dead;
        bool killed = wasAlive && deadNow;
        if (head) return killed ? HitKind.HeadShotKill : HitKind.HeadShot;
        return killed ? HitKind.Kill : HitKind.Hit;
    }

    /// <summary>
    /// The head-shot rule: a head takes <see cref="HeadShotDamage"/>; while the level counts head shots it counts
    /// one, the head is retagged "Flesh" so that it cannot count again, and the shooter gets a moment of bullet time.
    /// Returns the damage the head takes.
    /// </summary>
    public static float HeadShot(GameEngine engine, SceneObject head, PlayerController? player)
    {
        engine.Log.Debug("Head Shot ! ");
        if (GameEvents.Of(engine).ReportHeadShot())
        {
            head.Tag = FleshTag;
            player?.StartBulletTime(0.9f);
        }
        return HeadShotDamage;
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
