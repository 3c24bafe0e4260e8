using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

public enum CrossHairType { Round = 0, Cross = 1 }

/// <summary>
/// The on-screen crosshair: four bars (or a ring) that spread while moving or firing and settle at rest,
/// tinted when an enemy is aimed at.
/// </summary>
public class MyCrossHair : Behaviour
{
    public BodyWalker? _player;
    public CrossHairType crossHairType = CrossHairType.Cross;
    public SceneObject? Centre;
    public SceneObject? upper, lower, right, left;
    public Color _normalColor = Color.White, _aimColor = new(1f, 0.2f, 0.15f);
    public SceneObject? roundCrossHair;
    public Vector3 normalScale = Vector3.One, recoilScale = new(1.6f, 1.6f, 1f);
    public float _recoilAmount;
    public float _smoothTime = 10f;
    public Vector3 normalupper, normallower, normalright, normalLeft;
    public float upperClamp, lowerClamp, rightClamp, leftClamp;

    /// <summary>The current weapon, read through the weapon set (none: the crosshair is left as it is).</summary>
    public WeaponSet? weapons;

    /// <summary>The centre dot's size while an enemy is under the crosshair, so the tint is not the only sign.</summary>
    public float aimDotScale = 1.8f;

    protected override void OnStart()
    {
        normalupper = Pos(upper);
        normallower = Pos(lower);
        normalright = Pos(right);
        normalLeft = Pos(left);
    }

    static Vector3 Pos(SceneObject? o)
    {
        var r = o?.Get<UiRect>();
        return r == null ? Vector3.Zero : new Vector3(r.AnchoredPosition, 0f);
    }

    static void Step(SceneObject? bar, Vector2 target, float t)
    {
        var r = bar?.Get<UiRect>();
        if (r == null) return;
        var p = r.AnchoredPosition;
        r.AnchoredPosition = p + (target - p) * t;
    }

    /// <summary>Tints the four bars (the ring keeps its colour).</summary>
    public void CrossHairColor(Color c)
    {
        Tint(upper, c); Tint(lower, c); Tint(right, c); Tint(left, c);
    }

    static void Tint(SceneObject? o, Color c)
    {
        var img = o?.Get<Image>();
        if (img != null) img.Color = c;
    }

    /// <summary>One spread step.</summary>
    public void Recoil(float amount = 0f)
    {
        float t = MathUtil.Clamp01(_smoothTime * Time.Delta);
        if (crossHairType == CrossHairType.Cross)
        {
            Step(upper, new Vector2(0f, 100f), t);
            Step(lower, new Vector2(0f, -80f), t);
            Step(left, new Vector2(100f, normalright.Y), t);
            Step(right, new Vector2(-100f, normalLeft.Y), t);
        }
        else if (roundCrossHair != null)
        {
            roundCrossHair.Transform.LocalScale = SlerpVector(recoilScale, normalScale, _smoothTime);
        }
    }

    /// <summary>Spherical interpolation of two vectors: the direction turns, the length blends.</summary>
    public static Vector3 SlerpVector(Vector3 a, Vector3 b, float t)
    {
        t = MathUtil.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float angle = MathF.Acos(dot);
        Vector3 dir;
        if (angle < 1e-4f) dir = Vector3.Normalize(Vector3.Lerp(da, db, t));
        else
        {
            float s = MathF.Sin(angle);
            if (s < 1e-5f) return Vector3.Lerp(a, b, t); // opposite directions: no unique turn
            dir = da * (MathF.Sin((1f - t) * angle) / s) + db * (MathF.Sin(t * angle) / s);
        }
        return dir * (la + (lb - la) * t);
    }

    /// <summary>One return step toward the rest pose.</summary>
    public void Stable()
    {
        float t = MathUtil.Clamp01(_smoothTime * Time.Delta);
        if (crossHairType == CrossHairType.Cross)
        {
            Step(upper, new Vector2(0f, normalupper.Y), t);
            Step(lower, new Vector2(0f, normallower.Y), t);
            Step(right, new Vector2(normalright.X, normalright.Y), t);
            Step(left, new Vector2(normalLeft.X, normalLeft.Y), t);
        }
        else if (roundCrossHair != null)
        {
            roundCrossHair.Transform.LocalScale = SlerpVector(normalScale, recoilScale, _smoothTime);
        }
    }

    protected override void OnFrame()
    {
        var weapon = weapons?.CurrentWeapon;
        if (weapon == null) return;
        var auto = AutoFiring.Instance;
        bool detected = auto?._detected ?? false;
        if (Centre != null)
        {
            float dot = detected ? aimDotScale : 1f;
            if (Centre.Transform.LocalScale.X != dot) Centre.Transform.LocalScale = new Vector3(dot, dot, 1f);
        }
        bool autoFire = auto?.AutoFire ?? false;
        bool shooting = weapon.shooting;
        if (shooting)
        {
            if (detected) { Recoil(); CrossHairColor(_aimColor); }
        }
        else if (detected) CrossHairColor(_aimColor);
        if (shooting && autoFire)
        {
            Recoil();
            CrossHairColor(_aimColor);
            return;
        }
        bool moving = _player != null && (_player.moving || _player.sprinting);
        if (moving || shooting) Recoil(); else Stable();
        CrossHairColor(_normalColor);
    }
}
