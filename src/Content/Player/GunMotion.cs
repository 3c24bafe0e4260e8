using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// Moves the first-person gun model and arms within the weapon's own pose: a kick back and up per shot that
/// settles, the reload (the magazine drops out, the support hand brings a fresh one up and seats it; on the pump
/// gun the hand works the pump), the draw (swung up from below) and the holster (swung back down).
/// </summary>
public sealed class GunMotion : Behaviour
{
    public Weapon? weapon;
    public Transform? model, arms, magazine, leftHand, leftArm;

    /// <summary>The shotgun's "magazine" is its pump, which slides instead of dropping.</summary>
    public bool pump;

    Vector3 _modelAt, _armsAt, _magAt, _handAt, _armAt;
    Quaternion _magTurn;
    WeaponSet? _set;
    int _lastAmmo;
    float _kick, _reloadStart = -1f, _holsterStart = -1f;

    protected override void OnStart()
    {
        _set = GetInParent<WeaponSet>();
        if (model != null) _modelAt = model.LocalPosition;
        if (arms != null) _armsAt = arms.LocalPosition;
        if (magazine != null) { _magAt = magazine.LocalPosition; _magTurn = magazine.LocalRotation; }
        if (leftHand != null) _handAt = leftHand.LocalPosition;
        if (leftArm != null) _armAt = leftArm.LocalPosition;
        _lastAmmo = weapon?.ammo ?? 0;
    }

    protected override void OnActivate()
    {
        _kick = 0f;
        _reloadStart = -1f;
        _holsterStart = -1f;
        if (weapon != null) _lastAmmo = weapon.ammo;
    }

    protected override void OnFrame()
    {
        if (weapon == null || model == null) return;
        float dt = Time.Delta;
        float now = (float)Time.GameTime;
        if (weapon.ammo < _lastAmmo) _kick = 1f;
        _lastAmmo = weapon.ammo;
        _kick = MathF.Max(0f, _kick - dt * 7f);

        // Reload: 0..1 over the reload's length.
        if (weapon.reloading && _reloadStart < 0f) _reloadStart = now;
        if (!weapon.reloading) _reloadStart = -1f;
        float r = _reloadStart < 0f ? -1f : Math.Clamp((now - _reloadStart) / MathF.Max(weapon.reloadSeconds, 0.1f), 0f, 1f);

        // Draw and holster: swung up from below over the ready time, down over the holster time.
        float lower = 0f;
        if (_set != null)
        {
            if (_set.switching && _set.CurrentWeapon == weapon)
            {
                if (_holsterStart < 0f) _holsterStart = now;
                lower = Math.Clamp((now - _holsterStart) / MathF.Max(weapon.holsterTime, 0.05f), 0f, 1f);
            }
            else
            {
                _holsterStart = -1f;
                float drawn = (now - _set.switchTime) / MathF.Max(weapon.readyTime, 0.05f);
                if (drawn < 1f) lower = 1f - Ease(Math.Clamp(drawn, 0f, 1f));
            }
        }

        float k = Ease(_kick);
        var offset = new Vector3(0f, -0.22f * lower + 0.006f * k, -0.035f * k);
        var turn = MathUtil.FromEuler(new Vector3(-7f * k + 55f * lower, 0f, 0f));
        model.LocalPosition = _modelAt + offset;
        model.LocalRotation = turn;
        if (arms != null)
        {
            arms.LocalPosition = _armsAt + offset;
            arms.LocalRotation = turn;
        }
        Reload(r);
    }

    void Reload(float r)
    {
        var mag = Vector3.Zero;
        float tilt = 0f;
        if (r >= 0f)
        {
            if (pump)
            {
                // Two strokes of the pump, back and forth.
                mag = new Vector3(0f, 0f, -0.08f * MathF.Abs(MathF.Sin(r * MathF.PI * 2f)));
            }
            else if (r < 0.3f)
            {
                // Out: the spent magazine falls away, turning.
                float t = r / 0.3f;
                mag = new Vector3(0f, -0.35f * t * t, 0.02f * t);
                tilt = 25f * t;
            }
            else if (r < 0.75f)
            {
                // In: the fresh one comes up from below to the well.
                float t = (r - 0.3f) / 0.45f;
                mag = new Vector3(0f, -0.2f * (1f - Ease(t)), 0f);
                tilt = 10f * (1f - t);
            }
        }
        if (magazine != null)
        {
            magazine.LocalPosition = _magAt + mag;
            magazine.LocalRotation = _magTurn * MathUtil.FromEuler(new Vector3(tilt, 0f, 0f));
        }
        // The support hand goes with the magazine while it is below the gun (and with the pump).
        var hand = r < 0f ? Vector3.Zero : pump ? mag : (r < 0.3f ? new Vector3(0f, -0.08f * (r / 0.3f), -0.1f * (r / 0.3f)) : mag + new Vector3(0f, -0.03f, -0.12f) * (1f - Ease(Math.Clamp((r - 0.75f) / 0.25f, 0f, 1f))));
        if (leftHand != null) leftHand.LocalPosition = _handAt + hand;
        if (leftArm != null) leftArm.LocalPosition = _armAt + hand;
    }

    static float Ease(float t) => t * t * (3f - 2f * t);
}
