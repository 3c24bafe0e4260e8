namespace Deadwave.Engine;

/// <summary>
/// A component that hears trigger volumes: <see cref="OnTriggerEnter"/> when a collider starts overlapping a
/// trigger on its object (or its object's trigger is entered), <see cref="OnTriggerExit"/> when it leaves.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other) { }
}

/// <summary>A component that hears its object's rigid body begin touching something.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>
/// Marks a component whose object and children are not static level geometry even where their colliders have no
/// body (an agent that walks about): level queries and the navigation bake pass them over.
/// </summary>
public interface IMovingAgent;
