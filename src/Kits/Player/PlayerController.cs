using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The player kit's controller: hit points and the damage routine, the aiming and running flags the view
/// reads, the use ray, the bullet-time effect and the player's shot figures. When the hit points fall below 1
/// the kit tells the death listeners on the player's own object.
/// </summary>
public class PlayerController : Behaviour, IDamageable
{
    /// <summary>Grenades and health kits bought in the menu's store and not yet used, taken by every player into a level.</summary>
    public static int GernadeAmountAmmo { get => Kits.GernadeAmountAmmo; set => Kits.GernadeAmountAmmo = value; }
    public static int HealthKits { get => Kits.HealthKits; set => Kits.HealthKits = value; }

    sealed class BoughtKits { public int GernadeAmountAmmo, HealthKits; }
    static BoughtKits Kits => EngineRegistry.GetOrCreate<BoughtKits>();

    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;

    /// <summary>True while a sniper bullet of this player is in the air.</summary>
    public bool bulletInFlight;

    /// <summary>How much a health kit heals.</summary>
    public float healthKitAmount = 50f;

    /// <summary>Health kits this player carries (taken from the store's count at start).</summary>
    public int healthKits;

    /// <summary>The weapons' root object (the weapon set and gun sway sit on it).</summary>
    public SceneObject? weaponObj;

    /// <summary>Aiming down the sights this frame.</summary>
    public bool zoomed;

    /// <summary>Sprinting, as the knife and the view read it.</summary>
    public bool running;

    /// <summary>The player object was taken out of its root object (vehicles, ladders); never in this game.</summary>
    public bool removePrefabRoot;

    /// <summary>Reach of the "Use" ray, in metres.</summary>
    public float useRayLength = 2.2f;

    /// <summary>Game time of the last hit marker and what it showed.</summary>
    public float hitMarkerTime = -10f;
    public HitKind hitMarkerKind;

    /// <summary>Game time until which the last fired bullet counts as in flight (tracer shown).</summary>
    public float bulletInFlightUntil = -10f;

    /// <summary>Shots fired, shots that hit an enemy, and shots that killed one.</summary>
    public int shots, hits, killingHits;

    /// <summary>Damage taken through <see cref="ApplyDamage"/>.</summary>
    public float damageTaken;

    /// <summary>Game time of the last hit the player took (the damage flash reads it).</summary>
    public float lastDamageTime = -10f;

    bool _dieSent;
    float _bulletTimeLeft;

    protected override void OnStart()
    {
        // The store's kits go with every player into a level; they stay bought until used (below).
        if (HealthKits > 0) healthKits = (int)Math.Min(int.MaxValue, (long)healthKits + HealthKits);
    }

    /// <summary>Raised after every hit the damage routine takes, with the damage and what dealt it (null when unknown).</summary>
    public event Action<float, SceneObject?>? Damaged;

    /// <summary>Whether a health listens to this routine, so a hit sent here must not be sent to that health again.</summary>
    public bool ForwardsDamage => Damaged != null;

    /// <summary>The kit's damage routine (zombie strikes, falls, hazards).</summary>
    public void ApplyDamage(float damage) => ApplyDamage(damage, null);

    /// <summary>A hit on the player; its sender has already scaled an enemy's share by the difficulty.</summary>
    public void TakeHit(in Hit hit) => ApplyDamage(hit.Amount, hit.Attacker);

    /// <summary>As above, naming what dealt the hit (a zombie's blow), so the damage marker can point at it.</summary>
    public void ApplyDamage(float damage, SceneObject? source)
    {
        if (hitPoints <= 0f) return;
        if (!(damage > 0f)) return; // a zero, negative or NaN blow must not heal or poison the hit points
        hitPoints -= damage;
        damageTaken += damage;
        lastDamageTime = (float)Time.GameTime;
        Damaged?.Invoke(damage, source);
        if (hitPoints < 1f && !_dieSent)
        {
            // One death per death: further hits on a dead player must not fail the level again.
            _dieSent = true;
            Callbacks.On<IPlayerDeath>(SceneObject, static d => d.Die());
        }
    }

    /// <summary>Heals up to the maximum; a healed player can die again.</summary>
    public void HealPlayer(float amount)
    {
        if (!(amount > 0f)) return;
        hitPoints = Math.Min(maximumHitPoints, hitPoints + amount);
        if (hitPoints >= 1f) _dieSent = false;
    }

    /// <summary>Uses one carried health kit when hurt; false when none is left or health is full.</summary>
    public bool UseHealthKit()
    {
        if (healthKits <= 0 || hitPoints >= maximumHitPoints || hitPoints <= 0f) return false;
        healthKits--;
        // The kits the player started with go first: a bought one is spent once fewer are left than were bought.
        if (HealthKits > healthKits) HealthKits = healthKits;
        HealPlayer(healthKitAmount);
        return true;
    }

    /// <summary>Records a hit marker of a kind; a stronger kind within the same marker wins.</summary>
    public void ShowHitMarker(HitKind kind)
    {
        float now = (float)Time.GameTime;
        if (now - hitMarkerTime > 0.05f || kind > hitMarkerKind) hitMarkerKind = kind;
        hitMarkerTime = now;
    }

    /// <summary>A sniper bullet hit an enemy: the hit marker shows.</summary>
    public void UpdateHitTime() => ShowHitMarker(HitKind.Hit);

    /// <summary>Slows time briefly on a head shot: <paramref name="scale"/> is the time scale held for a moment.</summary>
    public void StartBulletTime(float scale)
    {
        // Never fight a pause or a result screen for the time scale.
        if (Time.Scale <= 0f || !(scale > 0f && scale < 1f)) return;
        Time.Scale = PlayRules.Of(Engine).Slowed(scale);
        _bulletTimeLeft = 0.25f;
    }

    InputState? _input;

    protected override void OnFrame()
    {
        _input ??= Get<InputState>();
        if (_input != null && Time.Delta > 0f)
        {
            _input.Refresh();
            if (_input.healPressed) UseHealthKit();
            if (_input.usePressed) Use();
        }
        if (_bulletTimeLeft <= 0f) return;
        _bulletTimeLeft -= Time.RealDelta;
        if (_bulletTimeLeft <= 0f && Time.Scale > 0f && Time.Scale < 1f) Time.Scale = 1f;
    }

    protected override void OnDeactivate()
    {
        if (_bulletTimeLeft > 0f && GameEngine.HasCurrent && Time.Scale > 0f && Time.Scale < 1f) Time.Scale = 1f;
        _bulletTimeLeft = 0f;
    }

    MouseLook? _view;

    /// <summary>
    /// The "Use" action: the use ray from the view; what it meets is used. A pickup (or anything usable above what
    /// the ray met) is picked up with the player as the user, and the game hears of every use (friendly NPCs take orders that way).
    /// </summary>
    public void Use()
    {
        _view ??= SceneObject.GetInChildren<MouseLook>();
        var view = _view != null ? _view.Transform : Transform;
        if (!UseRay(view.Position, view.Forward, out var hit)) return;
        var user = SceneObject;
        Callbacks.Upwards<IUsable>(hit.SceneObject, u => u.PickUpItem(user));
        PlayerHooks.Of(Engine).Used?.Invoke(this, hit);
    }

    /// <summary>Casts the use ray from a view; returns what it met.</summary>
    public bool UseRay(Vector3 origin, Vector3 forward, out RayHit hit)
    {
        bool solid = Engine.Physics.Raycast(origin, forward, out hit, useRayLength, Layers.DefaultRaycast & ~(1 << Layers.Player));
        // Things to take (pickups) are trigger volumes that shots pass through; tagged "Usable", the use ray
        // meets them too, unless something solid stands in front.
        _useHits.Clear();
        Engine.Physics.RaycastAll(origin, forward, _useHits, solid ? hit.Distance : useRayLength, ~(1 << Layers.Player), QueryTriggers.Collide);
        int best = -1;
        for (int i = 0; i < _useHits.Count; i++)
        {
            var h = _useHits[i];
            if (!h.Collider.IsTrigger || h.SceneObject.Tag != UsableTag) continue;
            if (best < 0 || h.Distance < _useHits[best].Distance) best = i;
        }
        if (best >= 0) { hit = _useHits[best]; solid = true; }
        _useHits.Clear();
        return solid;
    }

    /// <summary>The tag of things the use ray takes up although shots pass through them.</summary>
    public const string UsableTag = "Usable";

    readonly List<RayHit> _useHits = new();
}
