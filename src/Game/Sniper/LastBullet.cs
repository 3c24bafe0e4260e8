using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>A small mover: flies its object straight ahead at a set speed.</summary>
public class LastBullet : Behaviour
{
    public Vector3 _position;
    public float speed;
    public bool follow;

    public void SetTarget(Vector3 location) => _position = location;

    protected override void OnFrame() => Transform.Position += Transform.Forward * speed * Time.Delta;
}
