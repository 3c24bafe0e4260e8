using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>A backdrop zombie's sway, so the horde is seen to be alive.</summary>
public sealed class Shamble : Behaviour
{
    public float phase;
    Quaternion _rest;

    protected override void OnStart() => _rest = Transform.LocalRotation;

    protected override void OnFrame()
    {
        float t = (float)Time.SceneTime + phase;
        Transform.LocalRotation = _rest * Quaternion.CreateFromYawPitchRoll(MathF.Sin(t * 0.7f) * 0.25f, 0f, MathF.Sin(t * 1.6f) * 0.06f);
    }
}
