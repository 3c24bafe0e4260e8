using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>How the autoplay bot plays: today's sure hand, or a person's limits (<c>--bot-skill</c>).</summary>
public enum BotSkill
{
    /// <summary>Quick, steady aim and full knowledge of where enemies are: proves a level can be won.</summary>
    Perfect,
    /// <summary>A person's reaction, turn speed, aim and knowledge: says whether a person can win it.</summary>
    Human,
}

/// <summary>
/// A person's hand and eyes for the autoplay bot. The limits are plain constants so a reader can judge them:
/// a new enemy is acted on only after a reaction time; the view turns no faster than a mouse hand; a flick to a
/// target overshoots and settles; the aim wobbles more for targets that move fast across the view or stand far
/// off; most shots go to the body; enemies are known only once seen in the view or heard nearby, and forgotten
/// after a while. Every draw comes from the engine's seeded random source, so a seed repeats a run.
/// </summary>
public sealed class HumanHand
{
    /// <summary>Mean seconds from an enemy coming into view to the hand moving toward it.</summary>
    public const float ReactionSeconds = 0.25f;
    /// <summary>Each reaction is drawn evenly within this many seconds either side of the mean.</summary>
    public const float ReactionSpread = 0.07f;
    /// <summary>The fastest the view turns, degrees a second: a quick flick of a mouse hand.</summary>
    public const float MaxTurnDegreesPerSecond = 420f;
    /// <summary>A flick lands this share of its turn past the target before it settles back.</summary>
    public const float OvershootShare = 0.2f;
    /// <summary>The largest overshoot, degrees.</summary>
    public const float MaxOvershootDegrees = 5f;
    /// <summary>Seconds over which an overshoot settles to about a third.</summary>
    public const float SettleSeconds = 0.25f;
    /// <summary>A steady hand's wobble, degrees, on a still target close by.</summary>
    public const float BaseWobbleDegrees = 1.9f;
    /// <summary>Extra wobble, degrees, for each degree a second the target crosses the view.</summary>
    public const float WobblePerDegreePerSecond = 0.05f;
    /// <summary>Extra wobble, degrees, for each metre to the target.</summary>
    public const float WobblePerMetre = 0.04f;
    /// <summary>Seconds between new wobble directions; the aim drifts between them.</summary>
    public const float WobbleSeconds = 0.18f;
    /// <summary>The trigger is pulled once the hand believes the sight is this close to its aim, degrees.</summary>
    public const float FireConeDegrees = 1.2f;
    /// <summary>Share of targets the hand aims at the head rather than the body.</summary>
    public const float HeadAimShare = 0.3f;
    /// <summary>Below this health the player backs off from enemies close by.</summary>
    public const float RetreatHealth = 35f;
    /// <summary>Enemies closer than this are heard, seen or not.</summary>
    public const float HearingMetres = 9f;
    /// <summary>An enemy neither seen nor heard for this long is forgotten.</summary>
    public const float MemorySeconds = 5f;
    /// <summary>Half the view's width, degrees, within which an enemy in the line of sight counts as seen.</summary>
    public const float ViewHalfAngle = 50f;
    /// <summary>Seconds without a visible enemy that count as a lull, when a half-empty gun is reloaded.</summary>
    public const float LullSeconds = 1.5f;

    readonly Rand _random;
    readonly Dictionary<object, float> _known = new(ReferenceEqualityComparer.Instance);
    readonly List<object> _forget = new();
    object? _noticed;
    float _noticeAt = float.PositiveInfinity;
    Vector2 _overshoot;
    Vector2 _wobble, _wobbleFrom, _wobbleTo;
    float _wobbleTime;
    float _lastSeen = float.NegativeInfinity;

    public HumanHand(Rand random) => _random = random ?? throw new ArgumentNullException(nameof(random));

    /// <summary>The aim's present error, degrees of yaw and pitch (overshoot and wobble together).</summary>
    public Vector2 Error => _overshoot + _wobble;

    /// <summary>Game seconds at which the last enemy was seen in view.</summary>
    public float LastSeen => _lastSeen;

    /// <summary>Whether the player would know of this enemy now: seen in view, heard close by, or remembered.</summary>
    public bool Knows(object enemy, bool seen, float distance, float now)
    {
        if (seen) _lastSeen = now;
        if (seen || distance < HearingMetres) _known[enemy] = now;
        return _known.TryGetValue(enemy, out float at) && now - at <= MemorySeconds;
    }

    /// <summary>Forgets enemies not heard of for a while (dead ones fall out this way too).</summary>
    public void Forget(float now)
    {
        _forget.Clear();
        foreach (var (e, at) in _known) if (now - at > MemorySeconds) _forget.Add(e);
        foreach (var e in _forget) _known.Remove(e);
    }

    /// <summary>
    /// Whether the reaction to <paramref name="target"/> is over. The clock starts the first time a target is
    /// asked about while in view; a new target starts it again.
    /// </summary>
    public bool Reacted(object? target, bool seen, float now)
    {
        if (target == null) { _noticed = null; return false; }
        if (!ReferenceEquals(target, _noticed))
        {
            if (!seen) return false;
            _noticed = target;
            _noticeAt = now + ReactionSeconds + _random.Range(-ReactionSpread, ReactionSpread);
        }
        return now >= _noticeAt;
    }

    /// <summary>A new target: the flick toward it, <paramref name="turn"/> degrees away, will land past it.</summary>
    public void Acquire(Vector2 turn)
    {
        float size = turn.Length();
        if (size < 1e-3f) { _overshoot = Vector2.Zero; return; }
        _overshoot = turn / size * MathF.Min(size * OvershootShare * (0.5f + _random.Value), MaxOvershootDegrees);
    }

    /// <summary>Whether this target is aimed at the head; drawn once per target.</summary>
    public bool ChooseHead() => _random.Value < HeadAimShare;

    /// <summary>
    /// Advances the hand by <paramref name="dt"/> seconds on a target crossing the view at
    /// <paramref name="angularSpeed"/> degrees a second, <paramref name="distance"/> metres away.
    /// </summary>
    public void Step(float dt, float angularSpeed, float distance)
    {
        if (!(dt > 0f)) return;
        _overshoot *= MathF.Exp(-dt / SettleSeconds);
        float size = BaseWobbleDegrees + WobblePerDegreePerSecond * MathF.Max(angularSpeed, 0f) + WobblePerMetre * MathF.Max(distance, 0f);
        _wobbleTime += dt;
        if (_wobbleTime >= WobbleSeconds)
        {
            _wobbleTime = 0f;
            _wobbleFrom = _wobble;
            _wobbleTo = _random.InsideUnitCircle * size;
        }
        float t = Math.Clamp(_wobbleTime / WobbleSeconds, 0f, 1f);
        _wobble = Vector2.Lerp(_wobbleFrom, _wobbleTo, t * t * (3f - 2f * t));
    }

    Vector3 _lastDirection;
    bool _haveDirection;

    /// <summary>
    /// One frame of aiming at <paramref name="point"/>: the hand steps, the view turns toward where the hand
    /// points, as fast as a hand turns. Returns the angle, degrees, between the view and that point: the hand
    /// believes it is on target when this is small.
    /// </summary>
    public float Track(PlayerKit kit, Vector3 point, float dt)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var view = kit.View;
        var d = point - view.Position;
        float distance = d.Length();
        var dir = distance > 1e-4f ? d / distance : view.Forward;
        float speed = 0f;
        if (_haveDirection && dt > 0f)
            speed = MathF.Acos(Math.Clamp(Vector3.Dot(dir, _lastDirection), -1f, 1f)) * MathUtil.Rad2Deg / dt;
        _lastDirection = dir;
        _haveDirection = true;
        Step(dt, speed, distance);
        // A hand's error is on the screen: looking down the sights slows the look, and the error with it.
        float zoom = kit.Controller.zoomed && kit.Weapons.CurrentWeapon is { } w ? w.zoomSensitivity : 1f;
        var aimed = Aim(view, point, zoom);
        kit.LookAt(aimed, TurnLimit(dt));
        var (yaw, pitch) = kit.AngleTo(aimed);
        return MathF.Sqrt(yaw * yaw + pitch * pitch);
    }

    /// <summary>A new target: the flick toward it from the present view will overshoot.</summary>
    public void Acquire(PlayerKit kit, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var (yaw, pitch) = kit.AngleTo(point);
        Acquire(new Vector2(yaw, pitch));
        _haveDirection = false;
    }

    /// <summary>Degrees the view may turn in a frame of <paramref name="dt"/> seconds.</summary>
    public static float TurnLimit(float dt) => MaxTurnDegreesPerSecond * MathF.Max(dt, 0f);

    /// <summary>
    /// Where the hand actually points for a target at <paramref name="point"/>: the point moved by the aim's
    /// error across the view.
    /// </summary>
    public Vector3 Aim(Transform view, Vector3 point, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(view);
        float distance = Vector3.Distance(view.Position, point);
        var e = Error * (scale * MathUtil.Deg2Rad);
        return point + view.Right * (MathF.Tan(e.X) * distance) + view.Up * (MathF.Tan(e.Y) * distance);
    }
}
