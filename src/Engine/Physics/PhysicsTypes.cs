using System.Numerics;

namespace Deadwave.Engine;

/// <summary>Whether a query meets trigger volumes.</summary>
public enum QueryTriggers { Ignore, Collide }

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next physics step (mass matters).</summary>
    Force,
    /// <summary>An instant change of momentum (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>Where a <see cref="CharacterMover.Move"/> touched something.</summary>
[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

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

/// <summary>An axis-aligned box in world space.</summary>
public struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = Vector3.Min(min, max);
        Max = Vector3.Max(min, max);
    }

    public static Aabb FromCenterSize(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);

    public readonly Vector3 Center => (Min + Max) * 0.5f;
    public readonly Vector3 Size => Max - Min;

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public readonly bool Intersects(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public void Encapsulate(Vector3 p)
    {
        Min = Vector3.Min(Min, p);
        Max = Vector3.Max(Max, p);
    }

    public void Encapsulate(in Aabb b)
    {
        Min = Vector3.Min(Min, b.Min);
        Max = Vector3.Max(Max, b.Max);
    }

    public override readonly string ToString() => $"[{Min} .. {Max}]";
}

/// <summary>Static shortcuts to the running engine's physics world.</summary>
public static class Physics
{
    /// <summary>Colliders on layers <paramref name="a"/> and <paramref name="b"/> stop (or resume) touching and triggering each other.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => GameEngine.Current.Physics.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => GameEngine.Current.Physics.GetIgnoreLayerCollision(a, b);

    /// <summary>Two colliders stop (or resume) touching and triggering each other.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => GameEngine.Current.Physics.IgnoreCollision(a, b, ignore);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int mask = PhysicsLayers.All, QueryTriggers triggers = QueryTriggers.Ignore) =>
        GameEngine.Current.Physics.Raycast(origin, direction, out hit, maxDistance, mask, triggers);
}
