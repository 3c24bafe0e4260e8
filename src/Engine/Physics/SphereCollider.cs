/*
 * Supplies a physics body with one sphere, rebuilt from the stored centre and radius; both setters
 * store the value first and then call ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Deadwave.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest scale axis scales it.</summary>
public class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { CheckPositive(value, "sphere radius"); _radius = value; ShapeChanged(); } }

    /// <summary>
    /// The centre scales per axis but the radius by one factor, so the shape stays a sphere; the
    /// 1e-4 floor keeps the radius positive when the scale is zero.
    /// </summary>
    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale) =>
        into.Add(Offset(new SphereShape(MathF.Max(_radius * MaxAbs(scale), 1e-4f)), _center * scale));

    internal override void AddShapeKey(GeometryHash key)
    {
        key.Add(_center);
        key.Add(_radius);
    }
}
