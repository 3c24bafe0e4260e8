/*
 * Works the settings screen by clicking its widgets and sets options through console commands,
 * then checks the layout, key bindings, HUD, camera, display mode and stored preferences. Start
 * boots the menu in a window of a chosen size, Run issues one command and lets time pass, and
 * OpenInMenu clicks through to the full screen. Each test instance has its own empty data
 * directory, so no choice carries over from another test and the consent card has to be accepted
 * first.
 */
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content.Tests;

/// <summary>The full settings screen in the real menu and over a level's pause panel.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    const string Overlays = "MenuCanvas/MainMenu/Overlays";
    readonly string _dir = Directory.CreateTempSubdirectory("deadwave-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    GameEngine Start(int w = 1280, int h = 720)
    {
        var e = new GameEngine(new EngineSettings { EchoLog = false, DataDirectory = _dir, Seed = 7 });
        e.Log.Capture();
        // Replaces the opener with one that does nothing, so a click on a link cannot start a
        // browser during a test.
        e.Host.UrlOpener = _ => { };
        GameContent.Register(e);
        // The size is set before the scene loads, so the first layout already uses it.
        e.ScreenSize = (w, h);
        e.Scenes.LoadImmediately(0);
        e.StepSeconds(0.5f);
        return e;
    }

    /// <summary>
    /// Steps the engine after the command because a click needs frames before its panel can take
    /// the next one. Pass more seconds where a level loads or a timer has to run.
    /// </summary>
    static void Run(GameEngine e, string command, float seconds = 0.3f)
    {
        Assert.True(e.Console.Execute(command), $"\"{command}\" failed: {e.Log.Captured!.LastOrDefault(l => l.Level == LogLevel.Error).Text}");
        e.StepSeconds(seconds);
    }

    static void OpenInMenu(GameEngine e)
    {
        Run(e, "click ConsentCanvas/ConsentPanel/Card/Accept");
        Run(e, "click MenuCanvas/MainMenu/LiveMenu/Buttons/Settings");
        Run(e, $"click {Overlays}/SettingPanel/Card/AllSettings");
    }

    /// <summary>
    /// Checks the widgets of every screen canvas, not only those of the settings screen, with half
    /// a pixel of slack for rounding.
    /// </summary>
    static void AssertAllOnScreen(GameEngine e, string what)
    {
        var (w, h) = e.ScreenSize;
        int seen = 0;
        foreach (var widget in e.Ui.DrawList)
        {
            // The double negative skips widgets that have no canvas or whose canvas stands in the
            // world; the window's edges mean nothing to either.
            if (widget.Canvas is not { Mode: not CanvasMode.World } || widget.ScreenRect.IsEmpty) continue;
            // A clipped widget is judged by its clip area, so a row scrolled out of view does not
            // count as cut off.
            var r = widget.HasClip ? widget.ClipRect : widget.ScreenRect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= w + 0.5f && r.Bottom <= h + 0.5f,
                $"{what} at {w}×{h}: '{widget.SceneObject.Transform.Path}' at {r} is cut off");
            if (widget.SceneObject.Transform.Path.Contains("/SettingsScreen/", StringComparison.Ordinal)) seen++;
        }
        // Without this count the loop would also pass with the settings screen closed.
        Assert.True(seen > 10, $"{what}: the settings screen is not showing");
    }

    /// <summary>
    /// The last size is the hard one: at 1920 × 200 there is almost ten times as much width as
    /// height.
    /// </summary>
    [Theory]
    [InlineData(640, 360)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    [InlineData(1920, 200)]
    public void EverySectionFitsTheWindow(int w, int h)
    {
        using var e = Start(w, h);
        OpenInMenu(e);
        foreach (var tab in new[] { "Controls", "Mouseandpad", "Display", "Sound", "Game" })
        {
            Run(e, $"click {Overlays}/SettingsScreen/Card/Tab{tab}");
            AssertAllOnScreen(e, tab);
        }
    }

    [Fact]
    public void APressedKeyBoundElsewhereIsSwappedOnlyAfterSwapIsClicked()
    {
        using var e = Start();
        OpenInMenu(e);
        var screen = e.Scenes.FindByPath($"{Overlays}/SettingsScreen")!.Get<SettingsScreen>()!;
        var jump = Rebinding.Find("jump")!;
        Run(e, $"click {Overlays}/SettingsScreen/Card/SectionControls/Bind_jump/Key");
        Assert.True(screen.Capturing);
        // G already belongs to throwing grenades, so this press only raises the question. Jump
        // stays on Space until Swap is clicked.
        e.Input.Script.PressKey(Key.G, 0.1f);
        e.StepSeconds(0.3f);
        Assert.False(screen.Capturing);
        Assert.Contains("THROW GRENADE", screen.Message);
        Assert.Equal(Press.Of(Key.Space), Rebinding.Current(e.Input.Bindings, jump));
        Assert.True(e.Scenes.FindByPath($"{Overlays}/SettingsScreen/Card/Confirm")!.ActiveInHierarchy);

        Run(e, $"click {Overlays}/SettingsScreen/Card/Confirm/Swap");
        Assert.Equal(Press.Of(Key.G), Rebinding.Current(e.Input.Bindings, jump));
        Assert.Equal("G", e.Scenes.FindByPath($"{Overlays}/SettingsScreen/Card/SectionControls/Bind_jump/Key/Text")!.Get<Text>()!.Value);

        // Esc while waiting changes nothing and says why.
        Run(e, $"click {Overlays}/SettingsScreen/Card/SectionControls/Bind_jump/Key");
        // Escape ends the capture and is not taken as the new key.
        e.Input.Script.PressKey(Key.Escape, 0.1f);
        e.StepSeconds(0.3f);
        Assert.Contains("Esc", screen.Message);
        Assert.Equal(Press.Of(Key.G), Rebinding.Current(e.Input.Bindings, jump));

        Run(e, $"click {Overlays}/SettingsScreen/Card/Defaults");
        Assert.Equal(Press.Of(Key.Space), Rebinding.Current(e.Input.Bindings, jump));
        // Going back to defaults removes the stored binding; it does not write Space as a choice
        // of the player's.
        Assert.False(e.Prefs.HasKey("Settings.Bind.jump"));
    }

    [Fact]
    public void InALevelTheFieldOfViewAndDifficultyChangeWhatThePlayerMeets()
    {
        using var e = Start(640, 360);
        Run(e, "click ConsentCanvas/ConsentPanel/Card/Accept");
        // Difficulty is set before the level loads, so the enemies are created with it: 1.5 × 100
        // = 150 hit points each.
        Run(e, "set difficulty hard");
        Run(e, "level 0 0", 1f);
        Run(e, "skip", 1f);
        var kit = PlayerKit.Find()!;
        var living = NpcDamage.Living();
        Assert.NotEmpty(living);
        Assert.All(living, n => Assert.Equal(1.5f * 100f, n.hitPoints, 1));

        // From here on the level is already running, so each setting has to reach live objects
        // without a reload.
        Run(e, "set hit_marker off");
        Run(e, "set crosshair_size 1.5");
        var hud = e.Scenes.FindComponents<PlayerHud>(includeInactive: true).Single();
        Assert.False(hud.showHitMarker);
        Assert.Equal(1.5f, hud.crosshair!.Transform.LocalScale.X, 3);
        Run(e, "set crosshair_style dot");
        Run(e, "set crosshair_color cyan");
        var cross = hud.crosshair.Get<MyCrossHair>()!;
        // The dot style hides the upper arm and shows the centre piece, which then has to carry
        // the chosen colour.
        Assert.False(cross.upper!.ActiveSelf);
        Assert.True(cross.Centre!.ActiveSelf);
        Assert.Equal(GameSettings.CrosshairColors[3], cross.Centre.Get<Image>()!.Color);

        Run(e, "set pad_vibration 50");
        Run(e, "hurt 20");
        Assert.Equal((0.25f, 0.15f), (e.Input.LastVibration.Left, e.Input.LastVibration.Right));
        Run(e, "set colorblind on");
        Assert.Equal(HudPalette.Safe.Aim, cross._aimColor);
        Assert.All(hud.radarBlips, b => Assert.Equal(HudPalette.Safe.Enemy, b.Color));

        // The HUD grows about each piece's corner and stays whole on the smallest window.
        float kits = hud.kitText!.ScreenRect.Width;
        Run(e, "set hud_scale 1.25");
        Assert.Equal(1.25f * kits, hud.kitText.ScreenRect.Width, 1);
        foreach (var widget in e.Ui.DrawList)
        {
            if (!widget.SceneObject.Transform.Path.Contains("/PlayerHud/", StringComparison.Ordinal) || widget.ScreenRect.IsEmpty) continue;
            var r = widget.ScreenRect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= 640.5f && r.Bottom <= 360.5f, $"'{widget.SceneObject.Transform.Path}' at {r} is cut off at HUD scale 1.25");
        }

        var cam = kit.Weapons.CurrentWeapon!.viewCamera!;
        Run(e, "set fov 100", 1f);
        // The option's 100 degrees are not the camera's own figure: VerticalFov converts them to
        // the vertical angle that FieldOfView holds.
        Assert.Equal(GameSettings.VerticalFov(100f), cam.FieldOfView, 1);

        // The screen opens over the pause panel too, and fits the smallest window there.
        Run(e, "click ControlsCanvas/Controls/Pause", 8f);
        Assert.Equal("paused", e.Summary()["panel"]);
        Run(e, "click GameplayCanvas/PausePanel/Settings");
        Run(e, "click GameplayCanvas/SettingPanel/Card/AllSettings");
        Run(e, "click GameplayCanvas/SettingsScreen/Card/TabSound");
        AssertAllOnScreen(e, "over the pause panel");
        Run(e, "click GameplayCanvas/SettingsScreen/Card/Back");
        // Back closes only this screen; the pause panel beneath it must still be in charge.
        Assert.False(e.Scenes.FindByPath("GameplayCanvas/SettingsScreen")!.ActiveSelf);
        Assert.Equal("paused", e.Summary()["panel"]);
    }

    [Fact]
    public void LosingFocusInPlayPausesTheLevelAndLetsThePointerGo()
    {
        using var e = Start();
        Run(e, "click ConsentCanvas/ConsentPanel/Card/Accept");
        Run(e, "level 0 0", 1f);
        Run(e, "skip", 1f);
        Assert.Equal("playing", e.Summary()["panel"]);
        Assert.True(e.Input.PointerLocked);

        // Nothing is pressed here: the loss of focus alone must pause the level, stop time and
        // release the pointer.
        Run(e, "focus lost", 1f);
        Assert.Equal("paused", e.Summary()["panel"]);
        Assert.False(e.Input.PointerLocked);
        Assert.Equal(0f, e.Time.Scale);

        // Coming back leaves the game paused until the player resumes it.
        Run(e, "focus back", 1f);
        Assert.Equal("paused", e.Summary()["panel"]);
        Assert.False(e.Input.PointerLocked);
    }

    [Fact]
    public void AWindowModeNotKeptWithinFifteenSecondsGoesBackEvenWhilePaused()
    {
        using var e = Start();
        Run(e, "click ConsentCanvas/ConsentPanel/Card/Accept");
        Run(e, "level 0 0", 1f);
        Run(e, "skip", 1f);
        Run(e, "click ControlsCanvas/Controls/Pause", 8f);
        // Time stands still from here on, so the fifteen seconds below must be counted on a clock
        // that ignores the time scale.
        Assert.Equal(0f, e.Time.Scale);
        var mode = GameSettings.Named("window_mode");

        // 14 seconds is just inside the limit, so fullscreen still holds. The further 1.5 make
        // 15.5, and the mode must have gone back.
        Run(e, "set window_mode fullscreen", 14f);
        Assert.Equal("fullscreen", mode.Format(GameSettings.Get(mode)));
        Assert.Equal(WindowMode.Fullscreen, e.Host.Display.Mode);
        e.StepSeconds(1.5f);
        Assert.Equal("windowed", mode.Format(GameSettings.Get(mode)));
        Assert.Equal(WindowMode.Windowed, e.Host.Display.Mode);
        // The stored value must go back as well, or the next start would read the mode nobody
        // confirmed.
        Assert.Equal("windowed", e.Prefs.GetString(mode.Key, ""));

        Run(e, "set window_mode borderless", 1f);
        // Confirmed after one second, the new mode must outlast the limit: 20 more seconds pass
        // and it stays borderless.
        Run(e, "display keep", 20f);
        Assert.Equal(WindowMode.Borderless, e.Host.Display.Mode);
        Assert.Equal("paused", e.Summary()["panel"]);
    }
}
