/*
 * Turns a centre, radius and end-to-end height into a single Jitter capsule; building and resizing
 * in place share the same Size sum, so both give equal dimensions for equal scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Deadwave.Engine;

/// <summary>
/// A capsule along the object's Y axis: <see cref="Height"/> end to end (caps included), <see cref="Radius"/> wide,
/// around <see cref="Center"/>.
/// </summary>
public class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;

    public Vector3 Center { get => _center; set { _center = value; ShapeResized(); } }
    public float Radius { get => _radius; set { CheckPositive(value, "capsule radius"); _radius = value; ShapeResized(); } }
    public float Height { get => _height; set { CheckPositive(value, "capsule height"); _height = value; ShapeResized(); } }

    (float Radius, float Length) Size(Vector3 scale)
    {
        // A capsule's cross-section stays round, so the larger of the X and Z scales sets the
        // radius.
        float r = MathF.Max(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), 1e-4f);
        float h = _height * MathF.Abs(scale.Y);
        // The length is the straight part between the caps: height 2 and radius 0.5 at scale 1
        // give 1. When the caps use up the height, 1e-4 is left and the shape is nearly a sphere.
        return (r, MathF.Max(h - 2f * r, 1e-4f));
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        var (r, length) = Size(scale);
        into.Add(Offset(new RayCapsuleShape(r, length), _center * scale));
    }

    internal override void AddShapeKey(GeometryHash key)
    {
        key.Add(_center);
        key.Add(_radius);
        key.Add(_height);
    }

    internal override bool ResizeInPlace(RigidBodyShape shape, Vector3 scale)
    {
        // Without a capsule from Inner for this scaled centre, nothing is changed and the caller
        // gets false.
        if (Inner<CapsuleShape>(shape, _center * scale) is not { } capsule) return false;
        (capsule.Radius, capsule.Length) = Size(scale);
        return true;
    }
}
