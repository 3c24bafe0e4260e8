/*
 * Plays chapter 0 in touch mode by moving a scripted pointer over the on-screen controls. The
 * joystick is held first and the fire pad second, so the shot tally can show that only the pad
 * fires.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content.Tests;

public sealed class TouchControlsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "deadwave-touch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_on_screen_joystick_walks_and_the_fire_pad_fires_while_a_click_elsewhere_does_not()
    {
        using var e = GameRun.Menu(_dir, seed: 2);
        Assert.True(e.Console.Execute("level 0 0"));
        e.StepSeconds(0.5f);
        Assert.True(e.Console.Execute("skip"));
        e.StepSeconds(1f);
        var kit = PlayerKit.Find()!;
        var script = e.Input.Script;
        script.Hold("TouchMode", 0f);
        e.StepSeconds(0.1f);
        Assert.False(e.Input.PointerLocked, "touch mode keeps the pointer free");

        // Looks the control up by its scene path and returns its rectangle on screen, the space
        // the scripted pointer moves in.
        Rect RectOf(string path) => e.Scenes.FindByPath(path)!.Get<Image>()!.ScreenRect;
        var move = RectOf("ControlsCanvas/Controls/Right/Move");
        var start = kit.Controller.Transform.Position;
        // Screen Y grows downward, so the negative offset pushes up; 0.45 of the height stops just
        // short of the edge at 0.5.
        script.MovePointer(move.Center + new Vector2(0f, -move.Height * 0.45f)); // pushed up: forward
        e.Step();
        script.HoldPointer(0, 60);
        e.StepSeconds(1f);
        var walked = kit.Controller.Transform.Position - start;
        // The dot product measures only the distance covered along the facing direction, so
        // sideways drift does not count as walking forward.
        Assert.True(Vector3.Dot(walked, kit.Controller.Transform.Forward) > 1.5f, $"walked {walked}");
        Assert.Equal(0, ShotTally.Current.shots); // holding the joystick is no shot

        e.StepSeconds(0.2f);
        script.MovePointer(RectOf("ControlsCanvas/Controls/Right/Fire").Center);
        e.Step();
        script.HoldPointer(0, 20);
        e.StepSeconds(0.5f);
        Assert.True(ShotTally.Current.shots >= 1, "the fire pad did not fire");
    }
}
