using System.Numerics;

namespace Deadwave.Engine;

/// <summary>One hit of a ray or sphere cast.</summary>
public struct RayHit
{
    public Vector3 Point;
    /// <summary>Surface normal at the hit, pointing out of the collider (zero when the cast starts inside it).</summary>
    public Vector3 Normal;
    /// <summary>Distance along the cast from its origin.</summary>
    public float Distance;
    public Collider Collider;

    public readonly SceneObject SceneObject => Collider.SceneObject;
    public readonly Transform Transform => Collider.Transform;
    public readonly RigidBody? RigidBody => Collider.AttachedBody;
}
