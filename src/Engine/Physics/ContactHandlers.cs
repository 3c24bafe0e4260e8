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
