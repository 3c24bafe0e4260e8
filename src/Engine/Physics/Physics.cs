using System.Numerics;

namespace Deadwave.Engine;

/// <summary>Whether a query meets trigger volumes.</summary>
public enum QueryTriggers { Ignore, Collide }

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
