using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// The built-in player made of code (<c>--autoplay</c>). It sees what a player sees (the widgets on screen, the
/// enemies in front of the camera, the HUD's figures) and acts only through the named controls and the pointer:
/// in a level it waits out the opening cut scene for a moment and then skips it, turns to the nearest living
/// enemy it can see, fires, reloads, switches guns when empty and walks to find enemies it cannot see; an
/// explosive barrel in view with enemies gathered around it, far enough from the player, is shot first, and a
/// health pack in view is fetched when hurt with no enemy at hand, a bunch of enemies in view gets a grenade,
/// and no step is taken into deadly water. On a result panel it goes on (Next, Restart, Not now). The menu and advertisements are <see cref="MenuBot"/>'s.
/// Its choices draw from the engine's seeded random source.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    /// <summary>Puts a bot into every scene the engine loads from now on, with the skill the run asked for.</summary>
    public static void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var skill = SkillOf(engine);
        engine.Scenes.Loaded += scene =>
        {
            var o = scene.Create("Autoplay");
            o.Add<AutoplayBot>(b => b.skill = skill);
        };
    }

    /// <summary>The skill named by the run's options (<c>--bot-skill</c>); the sure hand when none was named.</summary>
    public static BotSkill SkillOf(GameEngine engine) =>
        string.Equals(engine?.Host.BotSkill, "human", StringComparison.OrdinalIgnoreCase) ? BotSkill.Human : BotSkill.Perfect;

    /// <summary>Who plays: the sure hand, or a person's limits.</summary>
    public BotSkill skill = BotSkill.Perfect;

    /// <summary>Degrees the bot turns in one frame at most: quick, but not a snap.</summary>
    public float turnPerFrame = 7f;
    /// <summary>How close to the aim point the view must be before it pulls the trigger, degrees.</summary>
    public float fireCone = 1.2f;
    /// <summary>Seconds a cut scene plays before the bot presses Skip.</summary>
    public float cutSceneWait = 1.5f;
    /// <summary>An enemy this close is dealt with first, whatever the bot was aiming at.</summary>
    public float closeIn = 4f;
    /// <summary>Closer than this the bot backs away while it fires (zombies strike at arm's length).</summary>
    public float backOff = 3.5f;

    PlayerKit? _kit;
    /// <summary>The enemy aimed at: a zombie's NPC damage routine or a soldier's health.</summary>
    Component? _target;
    bool _aimHead;
    float _targetSince;
    bool _fireBefore;
    float _nextClick;
    SceneObject? _pendingClick;
    float _cutSceneSince = -1f;
    float _wanderTurn;
    float _nextWander;
    float _nextCloseCheck;
    float _strafe = 1f;
    float _nextStrafe;
    float _lastHitPoints = float.NaN;
    readonly List<NpcDamage> _living = new();
    readonly List<HealthManager> _healths = new();
    // Kept between frames so that looking round allocates nothing.
    readonly List<NpcDamage> _near = new();
    readonly List<HealthPickup> _packs = new();
    readonly List<ExplosiveProp> _barrels = new();
    double _nextKitLook;
    ExplosiveProp? _barrel;
    float _nextBarrelLook;
    SoldierBot? _soldiers;
    HumanHand? _hand;

    protected override void OnStart()
    {
        _hand = skill == BotSkill.Human ? new HumanHand(Random) : null;
        _soldiers = new SoldierBot(_hand);
    }

    ScriptedInput Script => Engine.Input.Script;

    protected override void OnFrame()
    {
        float now = (float)Time.RealTime;
        if (_pendingClick != null)
        {
            // The pointer went there last frame; now the button goes down.
            Script.ClickPointer(0);
            _pendingClick = null;
            return;
        }
        // Advertisements and the menu are the menu-walking half's.
        if (AdNetwork.Current.Showing != null) return;
        var ui = GamePlayUI.Instance;
        if (ui == null) return; // the menu is walked by a later bot
        string panel = ui.PanelShowing;
        if (panel != "cutscene") _cutSceneSince = -1f;
        switch (panel)
        {
            case "complete": Click(ui.CompletePanel, "Next", now); return;
            case "failed": Click(ui.FailPanel, "Restart", now); return;
            case "rating": Click(ui.RateUsPanel, "NotNow", now); return;
            case "revive": Click(ui.revivePanel, "Yes", now); return;
            case "paused": Click(ui.PausePanel, "Resume", now); return;
            case "cutscene":
                if (_cutSceneSince < 0f) _cutSceneSince = now;
                else if (now > _cutSceneSince + cutSceneWait) Click(CutSceneHandler.Instance?.SkipButton?.Transform.Parent?.SceneObject, "SkipButton", now);
                return;
        }
        Fight();
        KeepOutOfWater();
    }

    /// <summary>Moves the pointer onto a visible button; the click follows next frame.</summary>
    void Click(SceneObject? panel, string button, float now)
    {
        if (panel == null || now < _nextClick) return;
        var b = panel.Transform.Find(button)?.SceneObject;
        var w = b?.Get<Button>();
        if (b == null || w == null || !b.ActiveInHierarchy) return;
        var rect = w.ScreenRect;
        if (rect.IsEmpty) return;
        Script.MovePointer(rect.Center);
        _pendingClick = b;
        _nextClick = now + 0.5f;
    }

    void Fight()
    {
        // Looked for again at most twice a second while missing: a scene without the walking player (the sniper
        // chapter's) would otherwise search every object each frame.
        if ((_kit == null && Time.RealTime >= _nextKitLook) || (_kit != null && _kit.Controller.IsDestroyed))
        {
            _kit = PlayerKit.Find();
            _nextKitLook = Time.RealTime + 0.5;
        }
        var kit = _kit;
        if (kit == null || !kit.Controller.IsActiveAndEnabled || kit.Controller.hitPoints <= 0f) return;
        float now = (float)Time.GameTime;
        if (Time.Delta <= 0f) return;
        if (SeekHealth(kit, now)) return;
        if (ThrowAtBunch(kit, now)) return;
        _soldiers ??= new SoldierBot(_hand);
        if (_soldiers.Fight(kit, now)) return;
        _hand?.Forget(now);

        // Hurt since the last frame (the health figure dropped) or something close: face the nearest first.
        float hp = kit.Controller.hitPoints;
        bool hurt = hp < _lastHitPoints;
        _lastHitPoints = hp;
        if (_target == null || !Alive(_target) || !Visible(kit, _target, out _)) PickTarget(kit, now);
        else if (hurt || now > _nextCloseCheck) TurnToCloseEnemy(kit, now);
        var weapons = kit.Weapons;
        var w = weapons.CurrentWeapon;

        // Out of everything in this gun: another gun, else the knife.
        if (w != null && !w.melee && w.ammo == 0 && w.reserve == 0 && !weapons.switching)
        {
            int next = weapons.NextSlot();
            Press(next != weapons.currentSlot ? "NextWeapon" : "Knife");
        }
        else if (w != null && !w.melee && w.ammo == 0 && w.reserve > 0 && !w.reloading) Press("Reload");
        // A person also tops up a half-empty gun when nothing is in sight.
        else if (_hand != null && w is { melee: false, reloading: false } && w.reserve > 0 && w.ammo < w.magazine / 2
                 && now - _hand.LastSeen > HumanHand.LullSeconds) Press("Reload");

        if (_target == null)
        {
            Wander(kit, now);
            ReleaseFire();
            return;
        }
        if (now >= _nextBarrelLook)
        {
            _nextBarrelLook = now + 0.25f;
            _barrel = w is { melee: false } ? BarrelWorthShooting(kit) : null;
        }
        if (_barrel != null && (_barrel.detonated || _barrel.IsDestroyed || !BarrelVisible(kit, _barrel, out _))) _barrel = null;
        float dist;
        var point = _barrel != null ? BarrelPoint(_barrel) : PlayerCommands.AimPoint(_target.SceneObject, _aimHead);
        bool seen = _barrel != null ? BarrelVisible(kit, _barrel, out dist) : Visible(kit, _target, out dist);
        float err;
        float cone = fireCone + (w?.melee == true ? 6f : 0f);
        if (_hand != null)
        {
            if (!seen)
            {
                // Heard, not seen: turn toward the sound and go to meet it.
                kit.LookAt(point, HumanHand.TurnLimit(Time.Delta));
                Script.Hold("Vertical", 0f, 1f);
                ReleaseFire();
                return;
            }
            // A person first takes in what came into view, then flicks to it and settles.
            if (!_hand.Reacted(_target, true, now)) { ReleaseFire(); return; }
            err = _hand.Track(kit, point, Time.Delta);
            cone = HumanHand.FireConeDegrees + (w?.melee == true ? 6f : 0f);
        }
        else
        {
            var (dyaw, dpitch) = kit.AngleTo(point);
            // A small, seeded tremble keeps the aim from being machine-perfect.
            float tremble = 0.15f;
            kit.LookAt(point + Random.InsideUnitSphere * tremble * 0.02f * dist, turnPerFrame);
            err = MathF.Sqrt(dyaw * dyaw + dpitch * dpitch);
        }

        if (!seen)
        {
            // Walk toward it until it comes into view.
            Script.Hold("Vertical", 0f, 1f);
            ReleaseFire();
            return;
        }
        bool knife = w?.melee == true;
        if (knife || dist > (w?.range ?? 50f) * 0.9f) Script.Hold("Vertical", 0f, dist > (knife ? 1.4f : 4f) ? 1f : 0f);
        else if (dist < backOff || (_hand != null && kit.Controller.hitPoints < HumanHand.RetreatHealth && dist < backOff * 2f)) BackOff(now);
        if (err < cone && now > _targetSince + 0.1f && weapons.Ready && !(w?.reloading ?? true))
        {
            // Semi-automatic guns need the trigger let go between shots.
            if (w!.automatic || !_fireBefore)
            {
                Press(w.melee ? "Fire1" : "Fire");
                _fireBefore = true;
            }
            else ReleaseFire();
        }
        else ReleaseFire();
    }

    void Press(string control) => Script.Hold(control, 0f);

    /// <summary>Switches to the nearest enemy when it is close and not the one aimed at (one striking from the side).</summary>
    void TurnToCloseEnemy(PlayerKit kit, float now)
    {
        _nextCloseCheck = now + 0.25f;
        var me = kit.Controller.Transform.Position;
        float current = _target != null ? Vector3.Distance(_target.Transform.Position, me) : float.MaxValue;
        NpcDamage? nearest = null;
        float best = closeIn;
        NpcDamage.Living(_living);
        foreach (var n in _living)
        {
            float d = Vector3.Distance(n.Transform.Position, me);
            if (d < best && (_hand == null || _hand.Knows(n, Visible(kit, n, out _) && InView(kit, n), d, now))) { best = d; nearest = n; }
        }
        if (nearest == null || nearest == _target || best > current - 0.5f) return;
        _target = nearest;
        _targetSince = now;
        _aimHead = false; // up close the body is the surer hit
        _hand?.Acquire(kit, PlayerCommands.AimPoint(nearest.SceneObject, false));
    }

    /// <summary>Steps back from a zombie at arm's length, sliding to one side so a wall behind does not pin it.</summary>
    void BackOff(float now)
    {
        if (now > _nextStrafe)
        {
            _nextStrafe = now + 1.2f + Random.Value;
            _strafe = Random.Value < 0.5f ? -1f : 1f;
        }
        Script.Hold("Vertical", 0f, -1f);
        Script.Hold("Horizontal", 0f, _strafe * 0.6f);
    }

    void ReleaseFire() => _fireBefore = false;

    void PickTarget(PlayerKit kit, float now)
    {
        NpcDamage.Living(_living);
        Engine.Scenes.FindComponents(_healths);
        Component? best = null, bestHidden = null;
        float bestDist = float.MaxValue, bestHiddenDist = float.MaxValue;
        void Consider(Component n)
        {
            if (!Alive(n)) return;
            float d = Vector3.Distance(n.Transform.Position, kit.Controller.Transform.Position);
            bool visible = Visible(kit, n, out _);
            // A person knows only of enemies it has seen in its view or heard close by.
            if (_hand != null && !_hand.Knows(n, visible && InView(kit, n), d, now)) return;
            if (visible) { if (d < bestDist) { bestDist = d; best = n; } }
            else if (d < bestHiddenDist) { bestHiddenDist = d; bestHidden = n; }
        }
        foreach (var n in _living) Consider(n);
        // Soldiers carry a health of their own; the player's own soldier-fire health is not an enemy.
        foreach (var h in _healths) if (h.GetInParent<PlayerController>() == null && h.GetInParent<NpcDamage>() == null) Consider(h);
        var pick = best ?? bestHidden;
        if (pick != _target)
        {
            _target = pick;
            _targetSince = now;
            if (_hand == null) _aimHead = Random.Value < 0.5f;
            else if (pick != null)
            {
                _aimHead = _hand.ChooseHead();
                _hand.Acquire(kit, PlayerCommands.AimPoint(pick.SceneObject, _aimHead));
            }
        }
    }

    /// <summary>Whether the enemy stands within the width of the view (a person sees nothing behind them).</summary>
    static bool InView(PlayerKit kit, Component npc)
    {
        var (yaw, pitch) = kit.AngleTo(PlayerCommands.AimPoint(npc.SceneObject, false));
        return MathF.Abs(yaw) < HumanHand.ViewHalfAngle && MathF.Abs(pitch) < HumanHand.ViewHalfAngle;
    }

    static bool Alive(Component c) => !c.SceneObject.IsDestroyed && c.SceneObject.ActiveInHierarchy && c switch
    {
        NpcDamage n => !n.IsDead,
        HealthManager h => !h.dead,
        _ => false,
    };

    /// <summary>Whether the view's ray to the enemy meets the enemy first.</summary>
    static bool Visible(PlayerKit kit, Component npc, out float distance)
    {
        var from = kit.View.Position;
        var to = PlayerCommands.AimPoint(npc.SceneObject, false);
        var d = to - from;
        distance = d.Length();
        if (distance < 1e-3f) return true;
        if (!GameEngine.Current.Physics.Raycast(from, d / distance, out var hit, distance + 0.5f, WeaponHits.ShotMask)) return false;
        Component? owner = hit.SceneObject.GetInParent<HitZone>()?.Owner ?? hit.SceneObject.GetInParent<NpcDamage>();
        owner ??= hit.SceneObject.GetInParent<HealthManager>();
        return owner == npc;
    }

    /// <summary>Below this health the bot walks to a health pack it can see nearby, when no enemy is at hand.</summary>
    public float seekHealthBelow = 60f;
    public float seekHealthReach = 12f;
    HealthPickup? _pack;
    float _nextPackLook;

    /// <summary>Walks to a health pack in view while hurt and unpressed; true while it does.</summary>
    bool SeekHealth(PlayerKit kit, float now)
    {
        var me = kit.Controller.Transform.Position;
        if (kit.Controller.hitPoints >= seekHealthBelow) { _pack = null; return false; }
        if (now >= _nextPackLook)
        {
            _nextPackLook = now + 0.5f;
            _pack = null;
            if (!EnemyWithin(me, 6f))
            {
                float best = seekHealthReach;
                Engine.Scenes.FindComponents(_packs);
                foreach (var p in _packs)
                {
                    if (p.pickUpType != PickUpType.Health || p.taken) continue;
                    float d = Vector3.Distance(me with { Y = 0f }, p.Transform.Position with { Y = 0f });
                    if (d < best && PackVisible(kit, p)) { best = d; _pack = p; }
                }
            }
        }
        if (_pack == null || _pack.taken || _pack.IsDestroyed) { _pack = null; return false; }
        kit.LookAt(_pack.Transform.Position with { Y = kit.View.Position.Y }, turnPerFrame);
        Script.Hold("Vertical", 0f, 1f);
        ReleaseFire();
        return true;
    }

    bool EnemyWithin(Vector3 me, float reach)
    {
        NpcDamage.Living(_near);
        foreach (var n in _near)
            if (Vector3.Distance(n.Transform.Position, me) < reach) return true;
        return false;
    }

    static bool PackVisible(PlayerKit kit, HealthPickup p)
    {
        var from = kit.View.Position;
        var d = p.Transform.Position - from;
        float distance = d.Length();
        // Shots pass through a pack, so anything the ray meets on the way hides it.
        return distance < 1e-3f || !GameEngine.Current.Physics.Raycast(from, d / distance, out _, distance - 0.3f, WeaponHits.ShotMask);
    }

    /// <summary>Enemies within this share of a barrel's blast radius count as gathered around it.</summary>
    public float barrelCrowdReach = 0.6f;

    /// <summary>
    /// A barrel in view, at least two living enemies close around it, the player outside its blast: one shot
    /// there does more than one at an enemy.
    /// </summary>
    ExplosiveProp? BarrelWorthShooting(PlayerKit kit)
    {
        var me = kit.Controller.Transform.Position;
        NpcDamage.Living(_living);
        ExplosiveProp? best = null;
        int bestCount = 1;
        Engine.Scenes.FindComponents(_barrels);
        foreach (var x in _barrels)
        {
            if (x.detonated || Vector3.Distance(me, x.Transform.Position) < x.radius + 1f) continue;
            int near = 0;
            foreach (var n in _living)
                if (!n.IsDead && Vector3.Distance(n.Transform.Position, x.Transform.Position) < x.radius * barrelCrowdReach) near++;
            if (near > bestCount && BarrelVisible(kit, x, out _)) { best = x; bestCount = near; }
        }
        return best;
    }

    static Vector3 BarrelPoint(ExplosiveProp x)
    {
        var c = x.SceneObject.Get<Collider>();
        return c != null ? c.WorldBounds.Center : x.Transform.Position;
    }

    static bool BarrelVisible(PlayerKit kit, ExplosiveProp x, out float distance)
    {
        var from = kit.View.Position;
        var d = BarrelPoint(x) - from;
        distance = d.Length();
        if (distance < 1e-3f) return true;
        return GameEngine.Current.Physics.Raycast(from, d / distance, out var hit, distance + 0.5f, WeaponHits.ShotMask)
            && hit.SceneObject.GetInParent<ExplosiveProp>() == x;
    }

    void Wander(PlayerKit kit, float now)
    {
        if (now > _nextWander)
        {
            _nextWander = now + 1.5f + Random.Value * 2f;
            _wanderTurn = Random.Range(-1f, 1f) * 3f;
        }
        var (_, dpitch) = kit.AngleTo(kit.View.Position + kit.Controller.Transform.Forward);
        float scale = kit.Look.sensitivity;
        Script.Hold("Mouse X", 0f, _wanderTurn / scale);
        if (MathF.Abs(dpitch) > 0.5f) Script.Hold("Mouse Y", 0f, Math.Clamp(dpitch, -3f, 3f) / scale);
    }

    // ---------------- deadly water ----------------

    /// <summary>How near the water's edge the bot lets itself come, metres.</summary>
    public float waterMargin = 1.2f;
    /// <summary>Seconds of the present walk the bot looks ahead for water.</summary>
    public float waterLookAhead = 0.7f;
    readonly List<OceanDeath> _water = new();
    float _nextWaterLook = float.NegativeInfinity;
    Vector3 _lastPosition;
    bool _hasLastPosition;

    /// <summary>
    /// Water that kills is in plain sight: when the present walk would carry the player to its edge, or the player
    /// stands at it, the walk becomes a step straight away from it. The step is the movement keys a player has.
    /// </summary>
    void KeepOutOfWater()
    {
        var kit = _kit;
        if (kit == null || kit.Controller.IsDestroyed || !kit.Controller.IsActiveAndEnabled || Time.Delta <= 0f) { _hasLastPosition = false; return; }
        float now = (float)Time.GameTime;
        if (now >= _nextWaterLook)
        {
            _nextWaterLook = now + 2f;
            Engine.Scenes.FindComponents(_water);
        }
        var me = kit.Controller.Transform.Position;
        var moved = _hasLastPosition ? (me - _lastPosition) / Time.Delta : Vector3.Zero;
        _lastPosition = me;
        _hasLastPosition = true;
        if (_water.Count == 0) return;
        moved.Y = 0f;
        var ahead = me + moved * waterLookAhead;
        Vector3 away = Vector3.Zero;
        foreach (var w in _water)
        {
            if (w.IsDestroyed || !w.IsActiveAndEnabled || w.SceneObject.Get<Collider>() is not { } c) continue;
            var b = c.WorldBounds;
            float now2 = EdgeDistance(me, b), next = EdgeDistance(ahead, b);
            if (now2 >= waterMargin && !(next < waterMargin && next < now2)) continue;
            var from = me - Closest(me, b);
            from.Y = 0f;
            if (from.LengthSquared() < 1e-6f) from = -moved;
            if (from.LengthSquared() < 1e-6f) from = -kit.Controller.Transform.Forward;
            away += Vector3.Normalize(from);
        }
        if (away == Vector3.Zero) return;
        var fwd = kit.Controller.Transform.Forward with { Y = 0f };
        var right = kit.Controller.Transform.Right with { Y = 0f };
        if (fwd.LengthSquared() < 1e-6f) return;
        away = Vector3.Normalize(away);
        // These holds come last in the frame, so they replace whatever walk was asked for before.
        Script.Hold("Vertical", 0f, Vector3.Dot(away, Vector3.Normalize(fwd)));
        Script.Hold("Horizontal", 0f, right.LengthSquared() > 1e-6f ? Vector3.Dot(away, Vector3.Normalize(right)) : 0f);
    }

    static Vector3 Closest(Vector3 p, Aabb b) => Vector3.Clamp(p, b.Min, b.Max);

    /// <summary>Distance on the ground from a point to a box (0 inside it).</summary>
    static float EdgeDistance(Vector3 p, Aabb b)
    {
        float dx = MathF.Max(0f, MathF.Max(b.Min.X - p.X, p.X - b.Max.X));
        float dz = MathF.Max(0f, MathF.Max(b.Min.Z - p.Z, p.Z - b.Max.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // ---------------- grenades ----------------

    /// <summary>Enemies this close together count as a bunch.</summary>
    public float bunchReach = 3.5f;
    /// <summary>This many enemies, or more, make a bunch worth a grenade.</summary>
    public int bunchSize = 3;
    public float grenadeMinDistance = 8f, grenadeMaxDistance = 24f;
    /// <summary>Seconds between two grenades the bot throws.</summary>
    public float grenadeInterval = 4f;
    Vector3? _bunch;
    float _nextBunchLook, _nextGrenade, _aimingSince = -1f;

    /// <summary>A bunch of enemies in view, far enough from the player and none at arm's length: turn to lob a grenade there.</summary>
    bool ThrowAtBunch(PlayerKit kit, float now)
    {
        var weapons = kit.Weapons;
        if (weapons.grenadeCount <= 0 || now < _nextGrenade || weapons.CurrentWeapon is not { melee: false }) { _bunch = null; return false; }
        var me = kit.Controller.Transform.Position;
        if (now >= _nextBunchLook)
        {
            _nextBunchLook = now + 0.5f;
            _bunch = EnemyWithin(me, closeIn + 1f) ? null : FindBunch(kit, me);
        }
        if (_bunch is not { } at) { _aimingSince = -1f; return false; }
        if (_aimingSince < 0f) _aimingSince = now;
        else if (now > _aimingSince + 1.5f)
        {
            // A throw the view cannot line up (too steep): back to the gun for a while.
            _nextGrenade = now + grenadeInterval;
            _bunch = null;
            _aimingSince = -1f;
            return false;
        }
        var point = LobPoint(kit, at);
        kit.LookAt(point, turnPerFrame);
        var (dyaw, dpitch) = kit.AngleTo(point);
        ReleaseFire();
        if (MathF.Abs(dyaw) < 2f && MathF.Abs(dpitch) < 2f && !weapons.switching)
        {
            Press("ThrowGrenade");
            _nextGrenade = now + grenadeInterval;
            _bunch = null;
            _aimingSince = -1f;
        }
        return true;
    }

    Vector3? FindBunch(PlayerKit kit, Vector3 me)
    {
        NpcDamage.Living(_living);
        Vector3? best = null;
        int bestCount = bunchSize - 1;
        foreach (var n in _living)
        {
            float d = Vector3.Distance(n.Transform.Position with { Y = me.Y }, me);
            if (d < grenadeMinDistance || d > grenadeMaxDistance || !Visible(kit, n, out _)) continue;
            // A person throws at what they have seen.
            if (_hand != null && !InView(kit, n)) continue;
            int count = 0;
            var centre = Vector3.Zero;
            foreach (var m in _living)
            {
                if (m.IsDead || Vector3.Distance(m.Transform.Position, n.Transform.Position) > bunchReach) continue;
                count++;
                centre += m.Transform.Position;
            }
            if (count > bestCount) { bestCount = count; best = centre / count; }
        }
        return best;
    }

    /// <summary>
    /// Where to look so a grenade thrown from the view comes down short of <paramref name="at"/> and rolls on
    /// into it: the pitch is found by following the throw's arc (the throw's own lift, speed and gravity).
    /// </summary>
    Vector3 LobPoint(PlayerKit kit, Vector3 at)
    {
        var eye = kit.View.Position;
        var flat = at - eye;
        flat.Y = 0f;
        float distance = flat.Length();
        if (distance < 1e-3f) return at;
        flat /= distance;
        float drop = eye.Y - at.Y;
        float want = MathF.Max(1f, distance - 2.5f); // the bounces carry it a couple of metres on
        float speed = kit.Weapons.SceneObject.Get<GrenadeThrower>()?.throwSpeed ?? 16f;
        float bestPitch = 0f, bestError = float.MaxValue;
        for (float pitch = -60f; pitch <= 30f; pitch += 1f)
        {
            float r = pitch * MathUtil.Deg2Rad;
            // The throw leaves along the view lifted by a quarter of the view's up.
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(r), MathF.Sin(r), 0f) + 0.25f * new Vector3(-MathF.Sin(r), MathF.Cos(r), 0f));
            float vx = dir.X * speed, vy = dir.Y * speed;
            // Time to come down by the eye's height over the target: vy t - g t^2 / 2 = -drop.
            float g = 9.81f, disc = vy * vy + 2f * g * drop;
            if (disc < 0f) continue;
            float t = (vy + MathF.Sqrt(disc)) / g;
            float error = MathF.Abs(vx * t - want);
            if (error < bestError) { bestError = error; bestPitch = pitch; }
        }
        return eye + flat * 10f + Vector3.UnitY * (10f * MathF.Tan(bestPitch * MathUtil.Deg2Rad));
    }
}
