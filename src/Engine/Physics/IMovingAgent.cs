namespace Deadwave.Engine;

/// <summary>
/// Marks a component whose object and children are not static level geometry even where their colliders have no
/// body (an agent that walks about): level queries and the navigation bake pass them over.
/// </summary>
public interface IMovingAgent;
