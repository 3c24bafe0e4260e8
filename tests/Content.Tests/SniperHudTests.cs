/*
 * Plays the first level of chapter 4 in a scripted engine and reads the HUD as the scope goes up,
 * comes down and a shot is fired.
 */
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Content.Tests;

public sealed class SniperHudTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "deadwave-sniperhud-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_sniper_chapter_shows_a_hip_crosshair_until_the_scope_is_up_and_counts_shots()
    {
        using var e = GameRun.Menu(_dir, seed: 3);
        Assert.True(e.Console.Execute("level 4 0"));
        e.StepSeconds(1f);
        e.Console.Execute("skip");
        e.StepSeconds(0.5f);
        var hud = SceneObject.FindComponents<SniperHud>().Single();
        // The fresh level must start unscoped with a zero tally, since the checks below only
        // compare against this state.
        Assert.True(hud.crosshair!.ActiveSelf);
        Assert.Equal("SHOTS 0", hud.shotsText!.Value);

        e.Input.Script.ClickPointer(1);
        e.StepSeconds(1f); // the scope takes 0.7 s to come up
        Assert.True(hud.scope!.Scoped);
        Assert.False(hud.crosshair.ActiveSelf);
        e.Input.Script.ClickPointer(1);
        e.StepSeconds(1f);
        Assert.True(hud.crosshair.ActiveSelf);

        // The scope is down again, so this is a hip shot; reading exactly 1 also shows that
        // neither scope click was counted.
        e.Input.Script.ClickPointer(0);
        e.StepSeconds(0.2f);
        Assert.Equal("SHOTS 1", hud.shotsText.Value);
    }
}
