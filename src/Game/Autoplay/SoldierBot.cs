using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// How the autoplay bot fights soldiers. It acts only through the named controls, as a player would: it takes
/// a post behind the cover nearest to it that hides it from the soldiers, stands up to shoot whichever soldier
/// it can see (the head when close, the body further off, looking down the sights at range), ducks while it
/// reloads or when hurt, and moves up to new cover when it has seen nobody for a while.
/// </summary>
public sealed class SoldierBot
{
    /// <summary>Degrees the view turns in one frame at most.</summary>
    public float turnPerFrame = 6f;
    public float fireCone = 0.9f;
    /// <summary>Health below which the bot ducks for a breather.</summary>
    public float hideHealth = 35f;

    readonly List<SoldierHealth> _living = new();
    readonly HumanHand? _hand;

    /// <summary>A bot with the sure hand, or with a person's limits when <paramref name="hand"/> is given.</summary>
    public SoldierBot(HumanHand? hand = null) => _hand = hand;

    SoldierHealth? _target;
    bool _aimHead;
    float _targetSince;
    bool _fireBefore;
    float _lastSeen = float.NegativeInfinity;
    float _hideUntil;
    float _nextCrouchPress;
    float _lastHealth = 100f;
    Vector3? _post;
    float _postChosen = float.NegativeInfinity;

    static ScriptedInput Script => GameEngine.Current.Input.Script;
    static Rand Random => GameEngine.Current.Random;

    /// <summary>One frame of fighting; false when the scene has no living soldiers (the bot's other ways apply).</summary>
    public bool Fight(PlayerKit kit, float now)
    {
        if (CoverLookup.Instance == null) return false;
        SoldierHealth.Living(_living);
        if (_living.Count == 0) { _target = null; return false; }
        var walker = kit.Controller.Get<BodyWalker>();
        var me = kit.Controller.Transform.Position;
        float health = kit.Controller.hitPoints;
        if (health < _lastHealth - 0.01f && health < (_hand != null ? HumanHand.RetreatHealth : hideHealth)) _hideUntil = now + 2.5f;
        _lastHealth = health;

        var weapons = kit.Weapons;
        var w = weapons.CurrentWeapon;
        if (w != null && !w.melee && w.ammo == 0 && w.reserve == 0 && !weapons.switching)
        {
            int next = weapons.NextSlot();
            Press(next != weapons.currentSlot ? "NextWeapon" : "Knife");
        }
        else if (w != null && !w.melee && w.ammo == 0 && w.reserve > 0 && !w.reloading) Press("Reload");
        bool busy = w == null || w.reloading || weapons.switching || w.ammo == 0;

        PickTarget(kit, now);
        if (_target != null) _lastSeen = now;

        // A post: the nearest spot that hides from where the soldiers are; a new one once nobody has been seen for a while.
        var centre = Centre();
        if (_post == null || (now - _lastSeen > 5f && now - _postChosen > 5f)) ChoosePost(me, centre, now, advance: _post != null);
        bool atPost = _post != null && Flat(_post.Value - me).Length() < 0.6f;
        if (_post != null && !atPost) MoveToward(kit, _post.Value);

        bool hide = atPost && (busy || now < _hideUntil);
        bool wantCrouch = hide;
        if (walker != null && walker.crouched != wantCrouch && now >= _nextCrouchPress)
        {
            Press("Crouch");
            _nextCrouchPress = now + 0.3f;
        }

        if (_target == null || hide)
        {
            // Keep the view on where the fight is, ready to shoot as a head comes up.
            kit.LookAt(centre + new Vector3(0f, 1.2f, 0f), _hand != null ? HumanHand.TurnLimit(GameEngine.Current.Time.Delta) : turnPerFrame);
            ReleaseFire();
            return true;
        }
        var point = PlayerCommands.AimPoint(_target.SceneObject, _aimHead);
        float dist = Vector3.Distance(kit.View.Position, point);
        float err, cone;
        if (dist > 6f) Script.Hold("Aim", 0f);
        if (_hand != null)
        {
            if (!_hand.Reacted(_target, true, now)) { ReleaseFire(); return true; }
            err = _hand.Track(kit, point, GameEngine.Current.Time.Delta);
            cone = HumanHand.FireConeDegrees;
        }
        else
        {
            kit.LookAt(point + Random.InsideUnitSphere * 0.004f * dist, turnPerFrame);
            var (dyaw, dpitch) = kit.AngleTo(point);
            err = MathF.Sqrt(dyaw * dyaw + dpitch * dpitch);
            // Only when the aim is well inside the part aimed at: a miss costs a cartridge and gives the soldier time.
            cone = MathF.Min(fireCone, 0.6f * MathF.Atan2(_aimHead ? 0.15f : 0.28f, dist) * MathUtil.Rad2Deg);
        }
        if (err < cone && now > _targetSince + 0.25f && weapons.Ready && !busy)
        {
            if (w!.automatic || !_fireBefore)
            {
                Press(w.melee ? "Fire1" : "Fire");
                _fireBefore = true;
            }
            else ReleaseFire();
        }
        else ReleaseFire();
        return true;
    }

    void PickTarget(PlayerKit kit, float now)
    {
        if (_target != null && !_target.dead && !_target.SceneObject.IsDestroyed)
        {
            var part = VisiblePart(kit, _target);
            if (part != Part.None)
            {
                // Aim at what shows: a head over cover is all there is to hit.
                if (part == Part.Head) _aimHead = true;
                else if (part == Part.Body && !_preferHead) _aimHead = false;
                return;
            }
        }
        SoldierHealth? best = null;
        Part bestPart = Part.None;
        float bestAngle = float.MaxValue;
        foreach (var s in _living)
        {
            var part = VisiblePart(kit, s);
            if (part == Part.None) continue;
            var (dy, dp) = kit.AngleTo(PlayerCommands.AimPoint(s.SceneObject, part == Part.Head));
            float a = dy * dy + dp * dp;
            if (a < bestAngle) { bestAngle = a; best = s; bestPart = part; }
        }
        if (best != _target)
        {
            _target = best;
            _targetSince = now;
            if (best != null)
            {
                _preferHead = _hand != null ? _hand.ChooseHead()
                    : Vector3.Distance(kit.View.Position, best.Transform.Position) < 15f && Random.Value < 0.6f;
                _aimHead = bestPart == Part.Head || (bestPart == Part.Both && _preferHead);
                _hand?.Acquire(kit, PlayerCommands.AimPoint(best.SceneObject, _aimHead));
            }
        }
    }

    bool _preferHead;

    enum Part { None, Body, Head, Both }

    /// <summary>Which of the soldier's body and head the view's rays meet first.</summary>
    static Part VisiblePart(PlayerKit kit, SoldierHealth s)
    {
        var from = kit.View.Position;
        bool body = Sees(from, s, false), head = Sees(from, s, true);
        return body && head ? Part.Both : body ? Part.Body : head ? Part.Head : Part.None;
    }

    static bool Sees(Vector3 from, SoldierHealth s, bool head)
    {
        var d = PlayerCommands.AimPoint(s.SceneObject, head) - from;
        float dist = d.Length();
        if (dist < 1e-3f) return true;
        if (!GameEngine.Current.Physics.Raycast(from, d / dist, out var hit, dist + 0.5f, WeaponHits.ShotMask)) return false;
        return hit.SceneObject.GetInParent<SoldierHealth>() == s;
    }

    Vector3 Centre()
    {
        var c = Vector3.Zero;
        foreach (var s in _living) c += s.Transform.Position;
        return c / _living.Count;
    }

    void ChoosePost(Vector3 me, Vector3 centre, float now, bool advance)
    {
        var lookup = CoverLookup.Instance!;
        Vector3? best = null;
        float bestScore = float.MaxValue;
        float meToCentre = Flat(centre - me).Length();
        var eyeLevel = centre + new Vector3(0f, 1.4f, 0f);
        foreach (var p in lookup.Points)
        {
            var spot = p.Spot;
            if (spot.Y > 0.5f) continue; // the dock is the soldiers' ground
            float toCentre = Flat(centre - spot).Length();
            if (toCentre < 9f) continue;
            // Moving up means getting closer than now; otherwise any near spot will do.
            if (advance && toCentre > meToCentre - 3f) continue;
            if (!lookup.Hides(spot, eyeLevel)) continue;
            float score = Flat(spot - me).Length() + 0.3f * toCentre;
            if (score < bestScore) { bestScore = score; best = spot; }
        }
        _postChosen = now;
        if (best != null) _post = best;
        else if (_post == null) _post = me;
    }

    static void MoveToward(PlayerKit kit, Vector3 to)
    {
        var d = Flat(to - kit.Controller.Transform.Position);
        float len = d.Length();
        if (len < 1e-3f) return;
        d /= len;
        var f = Flat(kit.View.Forward);
        if (f.LengthSquared() < 1e-6f) return;
        f = Vector3.Normalize(f);
        var r = new Vector3(f.Z, 0f, -f.X);
        float ahead = Vector3.Dot(d, f), side = Vector3.Dot(d, r);
        float scale = MathF.Min(1f, len / 1.5f) / MathF.Max(MathF.Abs(ahead), MathF.Abs(side));
        Script.Hold("Vertical", 0f, ahead * scale);
        Script.Hold("Horizontal", 0f, side * scale);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static void Press(string control) => Script.Hold(control, 0f);

    void ReleaseFire() => _fireBefore = false;
}
