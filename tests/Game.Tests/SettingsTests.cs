/*
 * Checks player settings from storage to effect: values survive a restart, bad ones fall back to
 * the default, and sound, shake, captions, slow motion and screen size follow what was set. Most
 * tests build an engine with the settings applier and an empty menu scene, change a setting by
 * console or by writing preferences, and read the outcome, often after a step. GameSettings is
 * called without naming an engine, so keep only one open at a time in a test. The palette tests
 * need no engine; they compute how HUD colours look to colour-blind players.
 */
using Deadwave.Engine;

namespace Deadwave.Game.Tests;

public class SettingsTests
{
    static GameEngine NewEngine(string? dir = null)
    {
        var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true, DataDirectory = dir });
        e.Log.Capture();
        SettingsApplier.Install(e);
        e.Scenes.Register("Menu", _ => { });
        e.Scenes.LoadImmediately(0);
        e.Step();
        return e;
    }

    /// <summary>
    /// Gives the bottom of the range when the default is the top, and the top otherwise. The result
    /// is a legal value that differs from the default, so a setting that was lost cannot pass as
    /// one that was read back.
    /// </summary>
    static float OtherThanDefault(Setting s) => s.Default == s.Top ? s.Bottom : s.Top;

    [Fact]
    public void EverySettingIsReadBackAfterARestart()
    {
        var dir = Directory.CreateTempSubdirectory("dw-settings-").FullName;
        try
        {
            using (var e = NewEngine(dir))
            {
                foreach (var s in GameSettings.All) GameSettings.Set(s, OtherThanDefault(s));
                e.EndFrame();
            }
            using (var e = NewEngine(dir))
            {
                foreach (var s in GameSettings.All) Assert.True(OtherThanDefault(s) == GameSettings.Get(s), $"{s.Name} read back as {GameSettings.Get(s)}");
                // The ends of each range are legal, so a reader that wrongly shuts them out shows
                // up here as a warning.
                Assert.DoesNotContain(e.Log.Captured!, l => l.Level >= LogLevel.Warning);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("fov", "int", "200")]
    [InlineData("fov", "int", "59")]
    [InlineData("fov", "string", "wide")]
    [InlineData("look_scale_x", "float", "-1")]
    [InlineData("look_scale_x", "int", "2")]
    [InlineData("difficulty", "string", "insane")]
    [InlineData("difficulty", "int", "2")]
    [InlineData("invert_y", "int", "7")]
    [InlineData("look_scale_x", "float", "NaN")]
    [InlineData("fov", "int", "-2147483648")]
    [InlineData("fov", "float", "1e38")]
    [InlineData("fov", "float", "75.5")]
    [InlineData("sensitivity", "float", "20")]
    [InlineData("sensitivity", "float", "-0.5")]
    [InlineData("sensitivity", "float", "1e38")]
    [InlineData("sensitivity", "float", "NaN")]
    [InlineData("sensitivity", "float", "Infinity")]
    [InlineData("sensitivity", "float", "-Infinity")]
    public void ABadStoredValueReadsAsTheDefaultWithOneWarning(string name, string type, string stored)
    {
        using var e = NewEngine();
        var s = GameSettings.Named(name);
        // Writes past the checks that the console makes, so the reader alone has to turn the value
        // down. The rows cover a wrong type, a value out of range, a fraction where a whole number
        // is needed (75.5) and numbers that are not finite.
        switch (type)
        {
            case "int": e.Prefs.SetInt(s.Key, int.Parse(stored)); break;
            // The invariant culture reads "75.5" with a decimal point on any machine, and also
            // parses NaN and Infinity.
            case "float": e.Prefs.SetFloat(s.Key, float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: e.Prefs.SetString(s.Key, stored); break;
        }
        Assert.Equal(s.Default, GameSettings.Get(s));
        // The second read is deliberate: it must give the default again without logging a second
        // warning.
        Assert.Equal(s.Default, GameSettings.Get(s));
        var warning = Assert.Single(e.Log.Captured!, l => l.Level == LogLevel.Warning && l.Text.Contains(s.Key));
        // It says what is used, not a stand-in the reader had on the way.
        Assert.Matches("using \"?" + System.Text.RegularExpressions.Regex.Escape(s.Format(s.Default)) + "\"? instead", warning.Text);
        Assert.DoesNotContain("-2147483648;", warning.Text);
    }

    [Fact]
    public void AWholeNumberStoredAsAFloatReadsAsThatNumber()
    {
        using var e = NewEngine();
        // Fov takes whole numbers, but 90 stored as a float has no fraction to lose and is
        // accepted, unlike 75.5 in the test above.
        e.Prefs.SetFloat("Settings.Fov", 90f);
        Assert.Equal(90f, GameSettings.Get("fov"));
        Assert.DoesNotContain(e.Log.Captured!, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("set fov 100", true, "100")]
    [InlineData("set fov 111", false, "75")]
    [InlineData("set fov 75.5", false, "75")]
    [InlineData("set fov wide", false, "75")]
    [InlineData("set difficulty NIGHTMARE", true, "nightmare")]
    [InlineData("set difficulty 4", false, "normal")]
    [InlineData("set invert_y on", true, "on")]
    [InlineData("set invert_y maybe", false, "off")]
    [InlineData("set fov", false, "75")]
    [InlineData("set fov 1e300", false, "75")]
    [InlineData("set sensitivity 1e39", false, "3")]
    [InlineData("set nosuch 1", false, null)]
    public void TheConsoleStoresOnlyValuesInRange(string line, bool ok, string? after)
    {
        using var e = NewEngine();
        // The "e3" check below picks out the rows with 1e300 and 1e39, both beyond the largest
        // float, about 3.4e38.
        Assert.Equal(ok, e.Console.Execute(line));
        // A number too large for a float is still a number, only out of range.
        if (line.Contains("e3", StringComparison.Ordinal)) Assert.Contains("outside", e.Log.Captured!.Last(l => l.Level == LogLevel.Error).Text);
        // Null marks the row whose setting does not exist, so there is nothing to look up.
        if (after == null) return;
        var s = GameSettings.Named(ConsoleCommands.Split(line)[1]);
        Assert.Equal(after, s.Format(GameSettings.Get(s)));
        // A refused line must write nothing, so the key exists exactly when the command succeeded.
        Assert.Equal(ok, e.Prefs.HasKey(s.Key));
    }

    [Fact]
    public void VolumesScaleWhatIsHeardAndTheSoundSwitchStillMutes()
    {
        using var e = NewEngine();
        var scene = e.Scenes.Active!;
        var clip = new AudioClip("tone", 8000, new float[8000]);
        // The clip is silent and loops: the voices stay alive over the steps, and the test reads
        // their gain, not their sound.
        var shot = scene.Create("Shot").Add<AudioSource>(a => { a.Clip = clip; a.Loop = true; });
        var music = scene.Create("Music").Add<AudioSource>(a => { a.Clip = clip; a.Loop = true; a.Group = AudioGroup.Music; });
        e.Step();
        shot.Play();
        music.Play();
        float Gain(AudioSource src) => e.Audio.Voices.Single(v => v.Source == src).Gain;

        Assert.True(e.Console.Execute("set master_volume 50"));
        Assert.True(e.Console.Execute("set music_volume 20"));
        e.Step();
        Assert.Equal(0.5f, Gain(shot), 3);
        // Music is scaled by both settings, 0.5 x 0.2 = 0.1, while the shot takes the master
        // volume alone.
        Assert.Equal(0.1f, Gain(music), 3);

        e.Audio.ListenerVolume = 0f; // what the sound switch does each frame
        e.Step();
        Assert.Equal(0f, Gain(shot));
        Assert.Equal(0f, Gain(music));
    }

    /// <summary>
    /// The vertical angle is 2 x atan(tan(h / 2) x 3 / 4). For 90 degrees that is 2 x atan(0.75),
    /// about 73.7.
    /// </summary>
    [Theory]
    [InlineData(75f, 59.8f)]
    [InlineData(90f, 73.7f)]
    [InlineData(60f, 46.8f)]
    public void TheFieldOfViewIsHorizontalOnAFourByThreeScreen(float horizontal, float vertical) =>
        Assert.Equal(vertical, GameSettings.VerticalFov(horizontal), 1);

    [Theory]
    [InlineData(100, 0.5f)]
    [InlineData(50, 0.25f)]
    [InlineData(0, 0f)]
    public void TheScreenShakeLimitScalesABlastsShake(int percent, float trauma)
    {
        using var e = NewEngine();
        var cam = e.Scenes.Active.Create("Eye");
        // The tag marks this as the main camera, which Shake has to find because it is handed only
        // a position.
        cam.Tag = Camera.MainCameraTag;
        cam.Add<Camera>();
        e.Step();
        Assert.True(e.Console.Execute($"set screen_shake {percent}"));
        // The blast sits on the camera itself, so distance takes nothing off and the trauma is 0.5
        // times the percentage: 50 gives 0.25.
        Deadwave.Kits.CameraShake.Shake(cam.Transform.Position, 10f, 0.5f);
        // A camera without a shake component counts as zero, so the 0 percent row holds whether or
        // not one was added.
        Assert.Equal(trauma, cam.Get<Deadwave.Kits.CameraShake>()?.Trauma ?? 0f, 3);
    }

    [Theory]
    [InlineData("Explosion", 5f, 0f, "[EXPLOSION, RIGHT]")]
    [InlineData("SoldierShot", -5f, 1f, "[SOLDIER FIRE, LEFT]")]
    [InlineData("ZombieGroan1", 0f, -3f, "[ZOMBIE CLOSE, BEHIND]")]
    [InlineData("ZombieGroan1", -3f, -1f, "[ZOMBIE CLOSE, LEFT]")]
    [InlineData("ZombieGroan1", 0f, 3f, "")]     // ahead: seen, not captioned
    [InlineData("ZombieGroan1", 0f, -20f, "")]   // behind but far
    [InlineData("ShotRifle", 0f, 10f, "")]       // the player's own gun
    public void CaptionsNameImportantSoundsAndTheirSide(string clip, float x, float z, string caption)
    {
        using var e = NewEngine();
        var scene = e.Scenes.Active;
        var ear = scene.Create("Ear");
        ear.Add<AudioListener>();
        var src = scene.Create("Thing").Add<AudioSource>(a => a.SpatialBlend = 1f);
        // The listener stands unturned at the origin, so positive x is right and negative z is
        // behind. A groan at (-3, -1) lies more to the side than behind and is captioned LEFT,
        // while (0, -3) is BEHIND.
        src.Transform.Position = new System.Numerics.Vector3(x, 0f, z);
        e.Step();
        Assert.True(e.Console.Execute("set captions on"));
        // The samples are all zero, so the clip's name is what decides the caption.
        src.PlayOneShot(new AudioClip(clip, 8000, new float[8000]));
        e.Step();
        // The test adds no Captions component, so exactly one must have been put in the scene for
        // it.
        var captions = e.Scenes.FindComponents<Captions>().Single();
        Assert.Equal(caption, captions.Current);
    }
}

public class HudPaletteTests
{
    // Full dichromacy, as a matrix on linear RGB (Machado, Oliveira and Fernandes, 2009).
    static readonly float[][,] s_blindness =
    [
        new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    ];

    /// <summary>
    /// Undoes the sRGB curve, since the matrices apply to linear light. Srgb is the inverse, and
    /// its threshold matches: 0.0031308 x 12.92 is about 0.04045.
    /// </summary>
    static float Lin(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    static float Srgb(float c) => c <= 0.0031308f ? 12.92f * c : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;

    /// <summary>
    /// Turns a colour into what a viewer with the given matrix sees: to linear, through the matrix,
    /// back to sRGB. Each matrix row sums to about 1, so greys stay grey.
    /// </summary>
    static float[] Seen(Color c, float[,] m)
    {
        float[] l = [Lin(c.R), Lin(c.G), Lin(c.B)];
        var o = new float[3];
        // The matrices can push a channel outside 0 to 1, so it is clamped before encoding: pure
        // red through the third matrix gives 1.26 in red and -0.08 in green, which become 1 and 0.
        for (int i = 0; i < 3; i++) o[i] = Srgb(Math.Clamp(m[i, 0] * l[0] + m[i, 1] * l[1] + m[i, 2] * l[2], 0f, 1f));
        return o;
    }

    /// <summary>The smallest difference, over the three kinds of colour blindness, between the colours that must be told apart.</summary>
    static float WorstContrast(HudPalette p)
    {
        // Starts above any real distance, so the first of the six comparisons replaces it.
        // Distances run from 0 for colours that look the same to about 1.73 for black against
        // white.
        float worst = float.MaxValue;
        foreach (var m in s_blindness)
            foreach (var (a, b) in new[] { (p.Kill, p.Head), (p.Enemy, p.Self) })
            {
                var x = Seen(a, m);
                var y = Seen(b, m);
                worst = MathF.Min(worst, MathF.Sqrt((x[0] - y[0]) * (x[0] - y[0]) + (x[1] - y[1]) * (x[1] - y[1]) + (x[2] - y[2]) * (x[2] - y[2])));
            }
        return worst;
    }

    [Fact]
    public void TheSafePaletteKeepsKillsApartFromHeadShotsAndEnemiesFromThePlayerForEveryDichromat()
    {
        // One palette must pass the 0.8 bar and the other must fail it, so a measure that lets
        // everything through would be caught.
        Assert.True(WorstContrast(HudPalette.Safe) > 0.8f, $"safe palette: {WorstContrast(HudPalette.Safe)}");
        // The red, yellow and green of the standard look are what this guards against.
        Assert.True(WorstContrast(HudPalette.Standard) < 0.8f, $"standard palette: {WorstContrast(HudPalette.Standard)}");
    }
}

public class SlowMotionLimitTests
{
    /// <summary>
    /// The limit is a percentage and acts as a floor on the time scale: with 20, an asked 0.05 is
    /// raised to 0.2 but 0.5 stays. At 100 time does not slow at all, and null leaves the setting
    /// at its default.
    /// </summary>
    [Theory]
    [InlineData(null, 0.05f, 0.05f)]
    [InlineData("20", 0.05f, 0.2f)]
    [InlineData("20", 0.5f, 0.5f)]
    [InlineData("100", 0.05f, 1f)]
    public void BulletTimeGoesNoSlowerThanThePlayersLimit(string? limit, float asked, float expected)
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true });
        e.Log.Capture();
        SettingsApplier.Install(e);
        e.Scenes.Register("Menu", _ => { });
        e.Scenes.LoadImmediately(0);
        e.Step();
        if (limit != null) Assert.True(e.Console.Execute("set slow_motion_limit " + limit));
        var player = e.Scenes.Active!.Create("Player").Add<Kits.PlayerController>();
        player.StartBulletTime(asked);
        Assert.Equal(expected, e.Time.Scale, 4);
        var bullet = e.Scenes.Active!.Create("Bullet").Add<Bullet>();
        bullet.SlowMotion(true);
        // The bullet asks for 0.01 and replaces the scale the player set, under the same floor:
        // 0.01 by default, 0.2 with a limit of 20.
        Assert.Equal(Math.Max(0.01f, limit == null ? 0f : float.Parse(limit) / 100f), e.Time.Scale, 4);
        // A freeze is the pause panel's, never slow motion to be limited.
        e.Time.Scale = 0f;
        player.StartBulletTime(asked);
        // Zero must hold even with a limit of 100, where the floor would otherwise lift the scale
        // to 1 and let a paused game run.
        Assert.Equal(0f, e.Time.Scale);
    }
}

public class ResolutionTests
{
    static GameEngine NewEngine()
    {
        var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true });
        e.Log.Capture();
        SettingsApplier.Install(e);
        e.Scenes.Register("Menu", _ => { });
        e.Scenes.LoadImmediately(0);
        // The size of the display is set before the first step, so it is known before a test asks
        // for a resolution.
        e.Host.Display.Largest = (1920, 1080);
        e.Step();
        return e;
    }

    [Theory]
    [InlineData(null, "window")]
    [InlineData("1600x900", "1600x900")]
    public void OneTheDisplayCannotShowFallsBackToTheLastKept(string? kept, string expected)
    {
        using var e = NewEngine();
        if (kept != null)
        {
            Assert.True(e.Console.Execute("set resolution " + kept));
            // Only a confirmed size counts as the one to fall back to; without this command
            // 1600x900 would still be on trial.
            Assert.True(e.Console.Execute("display keep"));
        }
        // The command succeeds because the size is a legal setting; that the display cannot show
        // it comes out when it is applied, so the fallback is checked after a step.
        Assert.True(e.Console.Execute("set resolution 3840x2160"));
        e.Step();
        var s = GameSettings.Named("resolution");
        Assert.Equal(expected, s.Format(GameSettings.Get(s)));
        // The setting and the display must agree after the fallback, so that the menu does not
        // show a size that is not in use.
        Assert.Equal(GameSettings.ResolutionOf((int)GameSettings.Get(s)), e.Host.Display.Resolution);
        Assert.Contains(e.Log.Captured!, l => l.Level == LogLevel.Warning && l.Text.Contains("3840x2160 is larger than this display"));
        Assert.False(DisplayConfirm.Pending, "a fallback is not a change to confirm");
    }

    [Fact]
    public void ASizeNotKeptGoesBackAfterFifteenSecondsAndAKeptOneStays()
    {
        using var e = NewEngine();
        var s = GameSettings.Named("resolution");
        Assert.True(e.Console.Execute("set resolution 1920x1080"));
        Assert.Equal((1920, 1080), e.Host.Display.Resolution);
        e.StepSeconds(14f);
        Assert.Equal("1920x1080", s.Format(GameSettings.Get(s)));
        // 14 + 1.5 = 15.5 seconds, just past the limit. Nothing was kept earlier, so the size goes
        // back to the window, for which the display reports null.
        e.StepSeconds(1.5f);
        Assert.Equal("window", s.Format(GameSettings.Get(s)));
        Assert.Null(e.Host.Display.Resolution);

        Assert.True(e.Console.Execute("set resolution 1280x720"));
        Assert.True(e.Console.Execute("display keep"));
        // Well past the fifteen seconds, so a countdown that "display keep" had failed to stop
        // would have undone the size by now.
        e.StepSeconds(20f);
        Assert.Equal((1280, 720), e.Host.Display.Resolution);
        Assert.Equal("1280x720", e.Prefs.GetString(SettingsApplier.LastGoodResolutionKey, ""));
    }
}
