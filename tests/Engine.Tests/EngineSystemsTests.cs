namespace Deadwave.Engine.Tests;

public sealed class EngineSystemsTests
{
    [Fact]
    public void Every_engine_makes_the_marked_systems_in_frame_order_and_the_accessors_reach_them()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false });
        // Physics settles bodies before agents steer and animators pose them; the interface and sound come last.
        Assert.Equal(
            [typeof(PhysicsWorld), typeof(NavigationSystem), typeof(AnimationSystem), typeof(UiSystem), typeof(AudioSystem)],
            e.Systems.Select(s => s.GetType()));
        Assert.Same(e.Systems[0], e.Physics);
        Assert.Same(e.Systems[1], e.Navigation);
        Assert.Same(e.Systems[2], e.Animation);
        Assert.Same(e.Systems[3], e.Ui);
        Assert.Same(e.Systems[4], e.Audio);

        // Each engine has its own, even after another engine's lookups filled their slots.
        using var other = new GameEngine(new EngineSettings { EchoLog = false });
        Assert.NotSame(e.Physics, other.Physics);
        Assert.Same(other.Systems[0], other.Physics);
    }
}
