/*
 * Sets the crosshair's scale and colour afresh in every physics step from the weapon, the walker
 * and the AutoFiring instance. An auto-fire target outranks plain shooting, which outranks moving,
 * and without a target the scale is then eased back towards normal. Without an image or a weapon
 * it does nothing.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Scales and tints a single crosshair image each physics step: shooting, moving and enemy-aimed looks.</summary>
public class CrossHairSystem : Behaviour
{
    public Image? _crossHair;
    public Weapon? weaponCheck;
    public BodyWalker? _movementCheck;
    public float _delayScalling = 10f;
    public Vector3 _normalCrossHair = Vector3.One, _detectedCrossHair = new(0.8f, 0.8f, 1f), _shootingCrossHair = new(1.5f, 1.5f, 1f), _movingCrossHair = new(1.3f, 1.3f, 1f);
    public Color _enemyDetectedColor = new(1f, 0.2f, 0.15f), _movingDetectedColor = Color.White;

    protected override void OnStart() => weaponCheck ??= Get<Weapon>();

    protected override void OnPhysicsStep()
    {
        if (_crossHair == null || weaponCheck == null) return;
        float t = MathUtil.Clamp01(_delayScalling * Time.Delta);
        bool auto = AutoFiring.Instance?.AutoFire ?? false;
        var tr = _crossHair.Transform;
        if (weaponCheck.shooting || auto)
        {
            // The blend starts from the normal size, not the current one, so it does not grow over
            // time. With a step of 0.02 s, t is 0.2 and shooting gives 1.1, which the easing below
            // brings to 1.08.
            if (auto) { tr.LocalScale = Vector3.Lerp(_normalCrossHair, _detectedCrossHair, t); _crossHair.Color = _enemyDetectedColor; }
            else tr.LocalScale = Vector3.Lerp(_normalCrossHair, _shootingCrossHair, t);
        }
        else if (_movementCheck != null && (_movementCheck.moving || _movementCheck.sprinting))
        {
            tr.LocalScale = Vector3.Lerp(_normalCrossHair, _movingCrossHair, t);
            _crossHair.Color = _movingDetectedColor;
        }
        // A detected enemy skips the easing, so its scale holds at 0.96 for the same t.
        if (auto) { tr.LocalScale = Vector3.Lerp(_normalCrossHair, _detectedCrossHair, t); _crossHair.Color = _enemyDetectedColor; }
        else tr.LocalScale = Vector3.Lerp(tr.LocalScale, _normalCrossHair, t);
    }
}
