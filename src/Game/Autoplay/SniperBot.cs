using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// The bot's sniper hands: in a scene with the rifle view it scopes in, picks the nearest target whose hips it
/// can see, leads it, steers the view with pointer movement, fires once the reticle sits on the hips, and
/// then waits for the bullet to finish. It acts only through scripted pointer movement and clicks.
/// </summary>
public sealed class SniperBot : Behaviour
{
    /// <summary>Adds the bot to every scene that has a rifle view.</summary>
    public static void Install(GameEngine engine)
    {
        engine.Scenes.Loaded += scene =>
        {
            foreach (var o in scene.AllObjects())
                if (o.Get<CameraMoveController>() != null)
                {
                    var skill = AutoplayBot.SkillOf(engine);
                    scene.Create("SniperBot").Add<SniperBot>(b => b.skill = skill);
                    return;
                }
        };
    }

    /// <summary>Who holds the rifle: the sure hand, or a person's limits.</summary>
    public BotSkill skill = BotSkill.Perfect;

    /// <summary>A person's hold on a distant body: metres off the hips, plus this much for each metre away.</summary>
    public const float HumanHoldMetres = 0.12f, HumanHoldPerMetre = 0.0015f;
    /// <summary>A person judges a walker's lead this share too short or too long, at most.</summary>
    public const float HumanLeadError = 0.3f;

    float _leadScale = 1f;
    double _reactUntil;

    const float Gain = 0.5f;
    const float ScopeSettle = 1.4f;

    NpcDamage? _target;
    Transform? _hips;
    Vector3 _lastBody;
    Vector3 _velocity;
    Vector3 _tremble;
    bool _haveLast;
    double _scopedAt = -1;
    double _nextClick;
    double _firedAt = -10;
    bool _steering;
    readonly float _scanSign = 1f;
    readonly List<NpcDamage> _candidates = new();

    protected override void OnFrame()
    {
        var script = Engine.Input.Script;
        var rifle = SceneObject.FindComponent<CameraMoveController>();
        var cam = Camera.Main;
        if (rifle == null || !rifle.IsActiveAndEnabled || cam == null || Time.Scale <= 0f)
        {
            Release(script);
            return;
        }
        double now = Time.RealTime;

        // A bullet in the air (and a moment after it) is watched, not steered.
        if (Bullet.Current != null || rifle.SceneObject.Get<PlayerController>()?.bulletInFlight == true || now - _firedAt < 0.3)
        {
            Release(script);
            _haveLast = false;
            return;
        }

        if (!rifle.point)
        {
            if (now >= _nextClick)
            {
                script.ClickPointer(1);
                _nextClick = now + 0.4;
                _scopedAt = now;
            }
            return;
        }
        if (_scopedAt < 0) _scopedAt = now;

        var eye = cam.Transform.Position;
        if (!Usable(_target, eye)) Pick(eye, cam.Transform.Forward);
        if (_target == null || _hips == null)
        {
            // Nothing in sight: sweep the view slowly.
            script.SetAxis("Mouse X", 20f * _scanSign * Time.RealDelta / MathF.Max(rifle.speedH, 1e-3f));
            script.SetAxis("Mouse Y", 0f);
            _steering = true;
            _haveLast = false;
            return;
        }

        var hips = _hips.Position;
        // Lead by how the body walks, not by how the hips bob in its stride.
        var body = _target.Transform.Position;
        if (_haveLast && Time.Delta > 0f) _velocity = Vector3.Lerp(_velocity, (body - _lastBody) / Time.Delta, 0.2f);
        else if (!_haveLast) _velocity = Vector3.Zero;
        _lastBody = body;
        _haveLast = true;

        float dist = Vector3.Distance(eye, hips);
        // The bullet leaves slowly for half a second, then covers 100 m a second.
        var aim = hips + _tremble + _velocity * ((0.5f + dist / 100f) * _leadScale);
        var d = Vector3.Normalize(aim - eye);
        var f = cam.Transform.Forward;
        float dy = WrapDeg(Deg(MathF.Atan2(d.X, d.Z)) - Deg(MathF.Atan2(f.X, f.Z)));
        float dp = Deg(-MathF.Asin(Math.Clamp(d.Y, -1f, 1f))) - Deg(-MathF.Asin(Math.Clamp(f.Y, -1f, 1f)));
        script.SetAxis("Mouse X", Gain * dy / MathF.Max(rifle.speedH, 1e-3f));
        script.SetAxis("Mouse Y", -Gain * dp / MathF.Max(rifle.speedV, 1e-3f));
        _steering = true;

        float tolerance = Deg(MathF.Atan(0.07f / MathF.Max(dist, 1f)));
        if (MathF.Abs(dy) < tolerance && MathF.Abs(dp) < tolerance && now - _scopedAt >= ScopeSettle && now >= _nextClick && now >= _reactUntil)
        {
            script.ClickPointer(0);
            _firedAt = now;
            _nextClick = now + 0.5;
            Release(script);
        }
    }

    bool Usable(NpcDamage? t, Vector3 eye) =>
        t != null && !t.IsDead && !t.SceneObject.IsDestroyed && _hips != null && Clear(t, eye, _hips.Position);

    void Pick(Vector3 eye, Vector3 forward)
    {
        _target = null;
        _hips = null;
        _haveLast = false;
        _candidates.Clear();
        _candidates.AddRange(NpcDamage.Living());
        float best = float.MaxValue;
        foreach (var t in _candidates)
        {
            var hips = t.Transform.Find("hips");
            if (hips == null) continue;
            var to = hips.Position - eye;
            float dist = to.Length();
            if (dist < 1f || dist > 400f) continue;
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(to / dist, forward), -1f, 1f));
            if (angle > MathF.PI * 0.6f || !Clear(t, eye, hips.Position)) continue;
            float score = angle * 100f + dist * 0.1f;
            if (score < best) { best = score; _target = t; _hips = hips; }
        }
        // A seeded hand tremble: a hold a few centimetres off the middle of the hips, new for each target.
        if (_target == null) return;
        if (skill == BotSkill.Human)
        {
            float dist = Vector3.Distance(eye, _hips!.Position);
            _tremble = Random.InsideUnitSphere * (HumanHoldMetres + HumanHoldPerMetre * dist);
            _leadScale = 1f + Random.Range(-HumanLeadError, HumanLeadError);
            _reactUntil = Time.RealTime + HumanHand.ReactionSeconds + Random.Range(-HumanHand.ReactionSpread, HumanHand.ReactionSpread);
        }
        else _tremble = Random.InsideUnitSphere * 0.05f;
    }

    /// <summary>Nothing but the target itself lies between the eye and its hips.</summary>
    static bool Clear(NpcDamage target, Vector3 eye, Vector3 point)
    {
        var to = point - eye;
        float dist = to.Length();
        if (dist < 1e-3f) return false;
        int mask = Layers.All & ~(1 << Layers.IgnoreRaycast) & ~(1 << Layers.Player) & ~(1 << SniperLayers.Rig) & ~(1 << SniperLayers.Bullet);
        if (!Physics.Raycast(eye, to / dist, out var hit, dist + 0.5f, mask)) return true;
        return hit.Collider.SceneObject.GetInParent<NpcDamage>() == target;
    }

    void Release(ScriptedInput script)
    {
        if (!_steering) return;
        script.Release("Mouse X");
        script.Release("Mouse Y");
        _steering = false;
    }

    static float Deg(float rad) => rad * (180f / MathF.PI);

    static float WrapDeg(float a)
    {
        while (a > 180f) a -= 360f;
        while (a < -180f) a += 360f;
        return a;
    }
}
