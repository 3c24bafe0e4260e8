namespace Deadwave.Engine;

/// <summary>
/// A service the frame loop drives at fixed moments (physics, navigation, animation, UI, audio). A system marked
/// with <see cref="EngineSystemAttribute"/> is made by every engine; the engine steps them in that order.
/// </summary>
public abstract class EngineSystem
{
    protected EngineSystem(GameEngine engine) => Engine = engine;

    protected GameEngine Engine { get; }

    /// <summary>One physics step of <paramref name="dt"/> scaled seconds, after the components' physics hooks.</summary>
    protected internal virtual void PhysicsStep(float dt) { }

    /// <summary>After the frame hooks, routines and delayed calls; before the late-frame hooks.</summary>
    protected internal virtual void Advance(float dt, float realDt) { }

    /// <summary>The GUI pass, before the components' GUI hooks; runs with or without a window.</summary>
    protected internal virtual void GuiPass() { }

    /// <summary>The active scene's objects have been destroyed.</summary>
    protected internal virtual void SceneUnloaded() { }

    /// <summary>A new scene has been built and gone live.</summary>
    protected internal virtual void SceneLoaded(Scene scene) { }

    /// <summary>The engine is shutting down.</summary>
    protected internal virtual void Shutdown() { }
}

/// <summary>
/// Makes a system one that every engine makes for itself, at <paramref name="order"/> among the others: lower
/// orders are made, stepped and shut down first. The type needs a constructor taking the <see cref="GameEngine"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class EngineSystemAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
