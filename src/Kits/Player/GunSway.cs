using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// Gun sway, on the weapons' root: the gun lags behind the look and follows the walk, and dips on landing.
/// </summary>
public class GunSway : Behaviour
{
    public float swayAmount = 0.9f, swaySmooth = 8f;
    /// <summary>The sway's sideways and upward share, eased; zeroed by the camera on view switches.</summary>
    public float side, raise;
    public Vector3 restPosition;

    SightsAndBob? _bob;

    protected override void OnStart()
    {
        _bob = GetInParent<SightsAndBob>();
        restPosition = Transform.LocalPosition;
    }

    protected override void OnLateFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f || _bob == null) return;
        float k = MathUtil.Clamp01(swaySmooth * dt);
        side += (_bob.side - side) * k;
        raise += (_bob.raise - raise) * k;
        Transform.LocalPosition = restPosition + _bob.GunOffset() + new Vector3(-side * 0.002f, -raise * 0.002f, 0f);
        Transform.LocalRotation = MathUtil.FromEuler(raise * swayAmount * 0.5f, -side * swayAmount, side * swayAmount * 0.6f);
    }
}
