/*
 * Checks how player controls are rebound: what happens when a key is taken, which keys are
 * refused, how choices survive a restart and how the on-screen hints follow. Tests get an engine
 * from NewEngine, change a binding through Rebinding.Bind or the console's bind command, and read
 * it back with Now. A restart is played by closing one engine and opening another on the same data
 * directory, with EndFrame called before the first one closes.
 */
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game.Tests;

public class RebindingTests
{
    /// <summary>
    /// Stored bindings are in force as soon as this returns, and the restart tests read them
    /// without a step. The defaults go in first, so that a stored choice replaces a default and not
    /// the reverse.
    /// </summary>
    static GameEngine NewEngine(string? dir = null)
    {
        var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true, DataDirectory = dir });
        e.Log.Capture();
        DefaultBindings.Install(e);
        SettingsApplier.Install(e);
        return e;
    }

    static BindableAction A(string id) => Rebinding.Find(id)!;
    static Press? Now(GameEngine e, string id) => Rebinding.Current(e.Input.Bindings, A(id));

    [Fact]
    public void AKeyBoundElsewhereIsAConflictUntilConfirmedAndThenTheTwoSwap()
    {
        using var e = NewEngine();
        var r = Rebinding.Bind(e, A("jump"), Press.Of(Key.G), confirmed: false);
        Assert.Equal(BindOutcome.Conflict, r.Outcome);
        Assert.Equal("grenade", r.Other!.Id);
        Assert.Equal((Press.Of(Key.Space), Press.Of(Key.G)), (Now(e, "jump")!.Value, Now(e, "grenade")!.Value));
        // An unconfirmed conflict must leave no trace in the preferences either, or the next start
        // would apply it.
        Assert.False(e.Prefs.HasKey("Settings.Bind.jump"));

        // Jump gives up Space for G and grenade receives Space, so neither action is left without
        // a key.
        Assert.Equal(BindOutcome.Bound, Rebinding.Bind(e, A("jump"), Press.Of(Key.G), confirmed: true).Outcome);
        Assert.Equal((Press.Of(Key.G), Press.Of(Key.Space)), (Now(e, "jump")!.Value, Now(e, "grenade")!.Value));

        // The controls follow: G now jumps and Space throws.
        e.Input.Script.PressKey(Key.G, 1f);
        e.Step();
        Assert.True(e.Input.GetButton("Jump"));
        Assert.False(e.Input.GetButton("ThrowGrenade"));
    }

    [Theory]
    [InlineData("jump", Key.Escape)]
    [InlineData("fire", Key.Backquote)]
    [InlineData("jump", Key.P)]       // pause
    [InlineData("reload", Key.Digit3)] // a weapon slot
    [InlineData("jump", Key.Up)]      // the second movement keys
    [InlineData("jump", Key.F2)]      // the on-screen controls
    [InlineData("jump", Key.F3)]      // the frame counter
    [InlineData("reload", Key.F11)]   // fullscreen
    [InlineData("use", Key.F12)]      // screenshots
    public void KeysTheGameKeepsAreRefused(string action, Key key)
    {
        using var e = NewEngine();
        var before = Now(e, action);
        // Confirmed is true in each row, so a refusal here cannot be mistaken for a conflict that
        // waits for consent.
        var r = Rebinding.Bind(e, A(action), Press.Of(key), confirmed: true);
        Assert.Equal(BindOutcome.Refused, r.Outcome);
        Assert.False(string.IsNullOrEmpty(r.Message));
        Assert.Equal(before, Now(e, action));
        // Whatever key was tried, Escape must still be among the sources of Pause.
        Assert.True(e.Input.Bindings.TryGet("Pause", out var pause) && pause.Sources.Any(s => s.Kind == InputSourceKind.Key && s.Positive == Key.Escape));
    }

    [Fact]
    public void AnActionAlwaysTakesBackItsOwnDefaultKeyEvenOneAMenuSharesAndAfterARestart()
    {
        var dir = Directory.CreateTempSubdirectory("dw-bind-").FullName;
        try
        {
            using (var e = NewEngine(dir))
            {
                Assert.True(e.Console.Execute("bind jump J"));
                Assert.True(e.Console.Execute("bind jump SPACE"));
                Assert.Equal(Press.Of(Key.Space), Now(e, "jump"));
                // J is stored again so that the second engine starts away from the default. That
                // engine returns to Space, and the third must find Space, not the older J.
                Assert.True(e.Console.Execute("bind jump J"));
                e.EndFrame();
            }
            using (var e = NewEngine(dir))
            {
                Assert.True(e.Console.Execute("bind jump space"));
                e.EndFrame();
            }
            using (var e = NewEngine(dir))
            {
                Assert.Equal(Press.Of(Key.Space), Now(e, "jump"));
                Assert.DoesNotContain(e.Log.Captured!, l => l.Level >= LogLevel.Warning);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void MovementHalvesSwapAndTakeNoMouseButton()
    {
        using var e = NewEngine();
        Assert.Equal(BindOutcome.Refused, Rebinding.Bind(e, A("forward"), Press.Mouse(1), true).Outcome);
        // Forward starts on W and back on S, so taking S for forward hands W to back.
        Assert.Equal(BindOutcome.Bound, Rebinding.Bind(e, A("forward"), Press.Of(Key.S), true).Outcome);
        Assert.Equal((Press.Of(Key.S), Press.Of(Key.W)), (Now(e, "forward")!.Value, Now(e, "back")!.Value));
        // Fire would hand its mouse button to a movement half: refused whole, nothing moves.
        Assert.Equal(BindOutcome.Refused, Rebinding.Bind(e, A("fire"), Press.Of(Key.W), true).Outcome);
        // Back has held W since the swap above, so fire's request meets that half; both must still
        // hold what they had.
        Assert.Equal((Press.Mouse(0), Press.Of(Key.W)), (Now(e, "fire")!.Value, Now(e, "back")!.Value));
    }

    [Fact]
    public void SwappedBindingsComeBackAfterARestartAndBadOnesKeepTheDefault()
    {
        var dir = Directory.CreateTempSubdirectory("dw-binds-").FullName;
        try
        {
            using (var e = NewEngine(dir))
            {
                Rebinding.Bind(e, A("aim"), Press.Mouse(0), confirmed: true);
                Rebinding.Bind(e, A("forward"), Press.Of(Key.S), confirmed: true);
                // Written straight to the preferences, past the checks in Bind: one value names no
                // key, the other names a real key that the game keeps for itself. Both must be
                // turned down when they are loaded.
                e.Prefs.SetString("Settings.Bind.heal", "key:Nonsense");
                e.Prefs.SetString("Settings.Bind.prone", "key:Escape");
                e.EndFrame();
            }
            using (var e = NewEngine(dir))
            {
                Assert.Equal(Press.Mouse(0), Now(e, "aim"));
                // The test never bound fire itself. Aim took button 0 from it, so the swap must
                // have stored fire's new button 1 as well.
                Assert.Equal(Press.Mouse(1), Now(e, "fire"));
                Assert.Equal((Press.Of(Key.S), Press.Of(Key.W)), (Now(e, "forward")!.Value, Now(e, "back")!.Value));
                Assert.Equal(Press.Of(Key.H), Now(e, "heal"));
                Assert.Equal(Press.Of(Key.Z), Now(e, "prone"));
                // One warning for each of the two bad values; the good swaps must add none.
                Assert.Equal(2, e.Log.Captured!.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("Settings.Bind.")));
                // Looks at the input map itself, so the restored binding must reach the controls
                // and not only what Rebinding reports.
                Assert.True(e.Input.Bindings.TryGet("Fire", out var fire) && fire.Sources[0] == InputSource.FromPointerButton(1));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void HintsShowTheKeyBoundNowAndThePadsButtonsWhenAPadIsConnected()
    {
        using var e = NewEngine();
        Rebinding.Bind(e, A("jump"), Press.Of(Key.G), confirmed: true);
        var keys = PlayerHud.ControlHints(e.Input.Bindings, pad: false).Split('\n');
        Assert.Contains("JUMP: G", keys);
        Assert.Contains("GRENADE: Space", keys);
        // The pad flag is passed by hand, so no pad is needed. Jump still reads A although its key
        // was changed to G above.
        var pad = PlayerHud.ControlHints(e.Input.Bindings, pad: true).Split('\n');
        Assert.Contains("FIRE: RT", pad);
        Assert.Contains("JUMP: A", pad);
        Assert.Contains("MOVE: Left stick", pad);
    }
}
