using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// The soldier's health. A hit alerts the soldier and flinches it; a head shot on a living soldier counts in
/// the stored "HeadShots" and scores 13 "Kills" points, and every hit on a soldier already down scores 3.
/// At zero it drops its pickups, loses its weapon and health bar, is marked dead, falls and reports the kill
/// (without cash). The body leaves a few seconds later.
/// </summary>
public sealed class SoldierHealth : HealthManager
{
    public const string HeadShotsKey = "HeadShots";
    public const string KillsKey = "Kills";

    public float health = 100f;
    public float totalHealth = 100f;
    /// <summary>The next hit is a head shot (a hit of kind Head marks it too).</summary>
    public bool headShot;
    /// <summary>Marked by the wave spawner: this soldier drops a pickup / was given the first gun.</summary>
    public bool dropPickup;
    public bool dropGun;
    public Template[] pickupTemplates = Array.Empty<Template>();
    public Template[] gunPickupTemplates = Array.Empty<Template>();
    public SceneObject[] pickupObjects = Array.Empty<SceneObject>();
    public SceneObject? weapon;
    public SceneObject? healthDisplay;
    /// <summary>Seconds the body lies before it is removed.</summary>
    public float removeAfter = 6f;

    StateController? _controller;

    /// <summary>Raised on every hit while alive, with the damage.</summary>
    public event Action<SoldierHealth, float>? Hit;

    protected override void OnCreate()
    {
        _controller = SceneObject.Get<StateController>();
        if (totalHealth <= 0f) totalHealth = health;
    }

    protected override void OnActivate() => ActiveSet<SoldierHealth>.Join(this);
    protected override void OnDeactivate() => ActiveSet<SoldierHealth>.Leave(this);
    protected override void OnDestroy() => ActiveSet<SoldierHealth>.Leave(this);

    /// <summary>Fills <paramref name="into"/> with the living soldiers of the active scene, in the order they came into play.</summary>
    public static void Living(List<SoldierHealth> into) => ActiveSet<SoldierHealth>.Living(into, static s => !s.dead);

    public override void TakeHit(in Hit hit)
    {
        var prefs = Engine.Prefs;
        // A head is marked by the hit itself, or beforehand by a script (the console's head kills).
        if (hit.Kind == DamageKind.Head) headShot = true;
        if (health <= 0f)
        {
            prefs.SetInt(KillsKey, prefs.GetInt(KillsKey) + 3);
            headShot = false;
            return;
        }
        if (headShot)
        {
            headShot = false;
            prefs.SetInt(HeadShotsKey, prefs.GetInt(HeadShotsKey) + 1);
            prefs.SetInt(KillsKey, prefs.GetInt(KillsKey) + 13);
        }
        float damage = hit.Amount;
        if (!(damage > 0f)) return;
        health -= damage;
        Hit?.Invoke(this, damage);
        // Shot by the player or caught in a blast, the soldier turns to where it aims already or back along the
        // hit; only another shooter is taken at its position.
        var origin = hit.ByPlayer || hit.IsBlast ? null : hit.Attacker;
        var location = hit.Point;
        var direction = hit.Direction;
        var c = _controller;
        if (c != null)
        {
            // Hurt: the soldier knows where the shot came from and turns on it.
            c.variables.feelAlert = true;
            if (origin != null) c.personalTarget = origin.Transform.Position + new Vector3(0f, c.targetHeight, 0f);
            else if (c.aimTarget != null) c.personalTarget = c.TargetPoint;
            else if (direction.LengthSquared() > 1e-6f) c.personalTarget = location - Vector3.Normalize(direction) * 10f;
        }
        var anim = c?.soldierAnimation?.animator ?? SceneObject.Get<Animator>();
        if (health > 0f)
        {
            anim?.SetTrigger("Hit");
            return;
        }
        Die(anim);
    }

    void Die(Animator? anim)
    {
        var events = GameEvents.Of(Engine);
        events.ReportSoldierDown(this);
        // Put away, not destroyed: the rifle is one of the body's skinned parts, and a destroyed part makes the
        // whole body gather its parts again (about 2 MB) in the frame it falls; a hidden part simply draws nothing.
        weapon?.SetActive(false);
        if (healthDisplay != null) SceneObject.Destroy(healthDisplay);
        dead = true;
        if (_controller != null)
        {
            _controller.Halt();
            _controller.Enabled = false;
        }
        var nav = SceneObject.Get<NavAgent>();
        if (nav != null) nav.Enabled = false;
        // The body no longer stops shots or the player.
        foreach (var col in SceneObject.GetAllInChildren<Collider>()) col.Enabled = false;
        if (anim != null) anim.Play("Dying");
        events.ReportKill(SceneObject);
        SceneObject.Destroy(SceneObject, removeAfter);
    }

    /// <summary>Every living soldier of the active scene (a new list).</summary>
    public static List<SoldierHealth> Living()
    {
        var all = new List<SoldierHealth>();
        Living(all);
        return all;
    }
}
