using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>Turns and bobs a pickup's model so it reads as something to take.</summary>
public sealed class PickupBob : Behaviour
{
    public float turnDegrees = 90f;
    public float bobHeight = 0.08f;
    float _t;

    protected override void OnFrame()
    {
        _t += Time.Delta;
        Transform.LocalRotation = MathUtil.FromEuler(0f, _t * turnDegrees, 0f);
        Transform.LocalPosition = new Vector3(0f, MathF.Sin(_t * 2.5f) * bobHeight, 0f);
    }
}
