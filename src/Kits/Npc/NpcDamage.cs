using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The player kit's NPC damage routine. Every hit first tells the NPC's behaviour who hurt it; a kill is then
/// reported once: the level controller's kill count, the NPC's own death event, a brief slow motion by chance
/// (player kills only), the death particles and the 50 cash reward, and then the NPC dies: it falls (its
/// animator's "Dying" state when it has one), stops moving, leaves sight and shots, and is removed later.
/// </summary>
public class NpcDamage : Behaviour, IDamageable
{
    public const int KillReward = 50;

    public float hitPoints = 100f;
    /// <summary>Hit points at the start of the NPC's life (taken from <see cref="hitPoints"/> when left at 0).</summary>
    public float initialHitPoints;
    /// <summary>Chance (0..1) that a kill by the player runs the slow-motion effect.</summary>
    public float slowMotionChance;
    /// <summary>Spawn template of the blood burst shown on hits (null: none).</summary>
    public Template? bloodTemplate;
    /// <summary>Spawn template of the particle effect shown at death (null: none).</summary>
    public Template? deathParticles;
    /// <summary>The NPC's own blood emitter, sprayed along each hit (kept on the body, so a hit creates nothing).</summary>
    public ParticleEmitter? bloodEffect;
    /// <summary>The NPC's own burst of gore at death.</summary>
    public ParticleEmitter? deathEffect;
    /// <summary>Seconds the body lies before it is removed.</summary>
    public float removeDelay = 3f;
    /// <summary>A player's melee hit on an NPC that has the player behind it deals this many times its damage.</summary>
    public float backstabMultiplier = 32f;

    /// <summary>The NPC's own death event, raised after the kill has been counted.</summary>
    public event Action<NpcDamage>? Died;

    public bool IsDead => hitPoints <= 0f;

    /// <summary>True once the NPC has been taken out of play without a kill (it no longer takes hits).</summary>
    public bool IsWithdrawn { get; private set; }

    // The player's difficulty makes NPCs tougher or frailer than tuned; taken once, when the NPC comes into play.
    protected override void OnStart()
    {
        float toughness = PlayRules.Of(Engine).NpcToughness;
        if (toughness != 1f)
        {
            hitPoints *= toughness;
            initialHitPoints *= toughness; // the two-thirds rule reads the toughened health
        }
    }

    /// <summary>Who hurt this NPC last (the transform of the attacker, or null), and when, in scaled game time.</summary>
    public Transform? lastAttacker;
    public Vector3 lastAttackerPosition;
    public float lastHitTime = -1f;
    public bool lastHitByPlayer;
    public bool lastHitWasExplosion;

    /// <summary>The direction the last hit travelled (zero when unknown), and whether it landed on the head.</summary>
    public Vector3 lastHitDirection;
    public bool lastHitOnHead;

    protected override void OnCreate()
    {
        if (initialHitPoints <= 0f) initialHitPoints = hitPoints;
    }

    /// <summary>Applies a hit with no known attacker (console kills, scripted damage).</summary>
    public void ApplyDamage(float damage) =>
        TakeHit(new Hit(damage, Transform.Position, Vector3.Zero, null, DamageKind.Hazard) { From = Transform.Position });

    /// <summary>
    /// The damage routine every weapon, blast and blow goes through; a hit on an NPC already at 0 or less is
    /// ignored. The hit's direction is the way it travels (zero when unknown).
    /// </summary>
    public void TakeHit(in Hit hit) => Hurt(hit, backstab: false);

    /// <summary>As <see cref="TakeHit"/>; a player's strike from behind deals <see cref="backstabMultiplier"/> times the damage.</summary>
    public void Backstab(in Hit hit) => Hurt(hit, backstab: true);

    void Hurt(in Hit hit, bool backstab)
    {
        float damage = hit.Amount;
        var attacker = hit.Attacker?.Transform;
        bool playerHit = hit.ByPlayer, explosion = hit.IsBlast;
        var attackDir = hit.Direction;
        if (hitPoints <= 0f || IsWithdrawn) return;
        if (!float.IsFinite(damage))
        {
            Log.Error($"'{Transform.Path}' was dealt a damage of {damage}; the hit is ignored");
            return;
        }
        var mind = SceneObject.Get<NpcMind>();
        if (mind != null)
        {
            TurnOnAttacker(mind, attacker, playerHit, explosion);
            if (backstab && playerHit && mind.playerIsBehind) damage *= backstabMultiplier;
            mind.attackedTime = (float)Time.GameTime;
        }
        lastAttacker = attacker;
        lastAttackerPosition = hit.From;
        lastHitTime = (float)Time.GameTime;
        lastHitByPlayer = playerHit;
        lastHitWasExplosion = explosion;
        lastHitDirection = attackDir;
        OnHit(damage, attackDir);
        Bleed(attackDir);
        hitPoints -= damage;
        if (hitPoints > 0f) return;
        var events = GameEvents.Of(Engine);
        events.ReportKill(SceneObject);
        Died?.Invoke(this);
        if (playerHit && slowMotionChance > 0f && Random.Value < slowMotionChance) NpcRegistry.Find()?.SlowMotion();
        deathEffect?.Emit(deathEffect.Capacity);
        if (deathParticles != null) SceneObject.Destroy(deathParticles.Spawn(Transform.Position + Vector3.UnitY, Quaternion.Identity), EffectSeconds);
        events.EarnCash(KillReward);
        Die();
    }

    /// <summary>
    /// A hurt NPC below 65 % of its health turns once on whoever hurt it (not on a blast, and a hunter keeps its
    /// prey): the player, unless it ignores friendly fire, or another NPC of a different faction.
    /// </summary>
    void TurnOnAttacker(NpcMind mind, Transform? attacker, bool playerHit, bool explosion)
    {
        if (mind.damaged || mind.huntPlayer || hitPoints >= 0.65f * initialHitPoints || attacker == null || explosion) return;
        if (playerHit)
        {
            if (mind.ignoreFriendlyFire) return;
            if (mind.playerTransform != null) mind.TargetPlayer();
            else mind.target = attacker;
            mind.playerAttacked = true;
            mind.damaged = true;
            return;
        }
        var other = attacker.SceneObject.GetInParent<NpcMind>();
        if (other == null || other == mind || other.factionNum == mind.factionNum) return;
        mind.TargetNpc(other);
        mind.damaged = true;
    }

    void Bleed(Vector3 attackDir)
    {
        if (bloodEffect == null && bloodTemplate == null) return;
        // Blood sprays out of the far side, along the hit.
        var along = attackDir.LengthSquared() > 1e-6f ? Vector3.Normalize(attackDir) : -Transform.Forward;
        var spray = MathUtil.LookRotation(along, MathF.Abs(along.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY);
        if (bloodEffect != null)
        {
            bloodEffect.Transform.Rotation = spray;
            bloodEffect.Emit(14);
        }
        if (bloodTemplate != null)
            SceneObject.Destroy(bloodTemplate.Spawn(Transform.Position + Vector3.UnitY * 1.3f, spray), EffectSeconds);
    }

    /// <summary>Called on every hit before the hit points drop: behaviours turn on the attacker, bleed, flinch.</summary>
    protected virtual void OnHit(float damage, Vector3 attackDir) => Hit?.Invoke(this, damage);

    /// <summary>Raised on every hit the NPC takes while alive, with the damage before it is applied.</summary>
    public event Action<NpcDamage, float>? Hit;

    /// <summary>
    /// Lets the NPC fall: its behaviour and agent stop, its colliders leave sight and shots, its animator plays
    /// "Dying" when it has that state, and the body leaves after <see cref="removeDelay"/> seconds.
    /// </summary>
    protected virtual void Die()
    {
        var mind = SceneObject.Get<NpcMind>();
        if (mind != null)
        {
            mind.StopAllRoutines();
            mind.Enabled = false;
        }
        var agent = SceneObject.Get<NavAgent>();
        if (agent != null) agent.Enabled = false;
        DisableColliders();
        var anim = SceneObject.GetInChildren<Animator>();
        if (anim?.Controller != null && HasState(anim, DyingState))
            anim.CrossFade(DyingState, 0.1f);
        SceneObject.Destroy(SceneObject, removeDelay);
    }

    public const string DyingState = "Dying";

    /// <summary>
    /// Takes the NPC out of play without a kill (no count, no reward): it stops taking hits, its colliders
    /// leave sight and shots, and the object is removed after <paramref name="seconds"/>.
    /// </summary>
    public void Withdraw(float seconds)
    {
        if (IsDead || IsWithdrawn) return;
        IsWithdrawn = true;
        DisableColliders();
        SceneObject.Destroy(SceneObject, seconds);
    }

    // One list for every death: a kill in play allocates no list of colliders.
    // A collider switched off could set off another death in turn: that one makes its own list.
    static List<Collider>? s_colliders = new();

    void DisableColliders()
    {
        var list = s_colliders ?? new List<Collider>();
        s_colliders = null;
        SceneObject.CollectInChildren(list, includeInactive: false);
        for (int i = 0; i < list.Count; i++) list[i].Enabled = false;
        list.Clear();
        s_colliders = list;
    }

    static bool HasState(Animator anim, string name)
    {
        var states = anim.Controller!.Base.AllStates;
        for (int i = 0; i < states.Count; i++)
            if (states[i].Name == name) return true;
        return false;
    }

    /// <summary>How long a blood or death effect stays before it is removed.</summary>
    public const float EffectSeconds = 2f;

    protected override void OnActivate() => ActiveSet<NpcDamage>.Join(this);
    protected override void OnDeactivate() => ActiveSet<NpcDamage>.Leave(this);
    protected override void OnDestroy() => ActiveSet<NpcDamage>.Leave(this);

    /// <summary>Fills <paramref name="into"/> with every living NPC of the active scene, in the order they came into play.</summary>
    public static void Living(List<NpcDamage> into) => ActiveSet<NpcDamage>.Living(into, static n => !n.IsDead && !n.IsWithdrawn);

    /// <summary>Every living NPC of the active scene, in the order they came into play (a new list).</summary>
    public static List<NpcDamage> Living()
    {
        var all = new List<NpcDamage>();
        Living(all);
        return all;
    }
}
