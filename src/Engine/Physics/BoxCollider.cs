/*
 * Turns a centre and full edge lengths into a single Jitter box shape, and calls ShapeChanged
 * whenever either is set.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Deadwave.Engine;

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Center"/>, in the object's frame.</summary>
public class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    public Vector3 Size
    {
        get => _size;
        set
        {
            CheckPositive(value.X, "box width"); CheckPositive(value.Y, "box height"); CheckPositive(value.Z, "box depth");
            _size = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        // Each edge is held to at least 1e-4, so a zero scale still gives a box with some
        // thickness: size 2 at scale -3 gives 6, at scale 0 gives 0.0001.
        var s = Vector3.Max(_size * Abs(scale), new Vector3(1e-4f));
        // The centre keeps the scale's sign, so a mirrored object mirrors the offset.
        into.Add(Offset(new BoxShape(s.X, s.Y, s.Z), _center * scale));
    }

    internal override void AddShapeKey(GeometryHash key)
    {
        key.Add(_center);
        key.Add(_size);
    }
}
