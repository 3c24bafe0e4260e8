using System.Numerics;

namespace Deadwave.Engine;

/// <summary>A rigid body began touching something: delivered to <see cref="ICollisionHandler.OnCollisionEnter"/>.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The receiving object's own collider.</summary>
    public Collider Collider { get; }
    /// <summary>The collider it touched.</summary>
    public Collider Other { get; }
    public SceneObject OtherObject => Other.SceneObject;
    public RigidBody? OtherBody => Other.AttachedBody;
    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; }
    /// <summary>Contact normal pointing from the other collider toward the receiver.</summary>
    public Vector3 Normal { get; }
    /// <summary>Receiver's velocity minus the other's, as they met.</summary>
    public Vector3 RelativeVelocity { get; }
}
