using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>Spins its object about its own depth axis.</summary>
public class Rotate : Behaviour
{
    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, 0f, 1000f * Time.Delta));
}
