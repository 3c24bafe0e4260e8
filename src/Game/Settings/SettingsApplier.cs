using System.Numerics;
using System.Runtime.CompilerServices;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// Puts the stored settings into the running game: into each scene as it starts, and again on every change.
/// Lives on an object of its own in each scene, so nothing outlives a scene that is gone.
/// </summary>
public sealed class SettingsApplier : Behaviour
{
    /// <summary>Called once per engine: the console commands, the kit hooks and an applier in every scene loaded.</summary>
    public static void Install(GameEngine engine)
    {
        SettingsCommands.Register(engine);
        Rebinding.ApplyStored(engine);
        PlayRules.Of(engine).Settings = StoredPlaySettings.Instance;
        PlayerHooks.Of(engine).ShakeScale = static () => GameSettings.Get("screen_shake") / 100f;
        engine.Scenes.Loaded += scene =>
        {
            var o = scene.Create("Settings");
            o.Add<SettingsApplier>();
            o.Add<FocusPause>();
            o.Add<Captions>();
            o.Add<PadRumble>();
        };
    }

    /// <summary>The difficulty and the slow-motion limit, read from the stored settings each time the kits ask.</summary>
    sealed class StoredPlaySettings : IPlaySettings
    {
        public static readonly StoredPlaySettings Instance = new();

        public float NpcToughness => GameSettings.DifficultyScales.Health;
        public float NpcDamageScale => GameSettings.DifficultyScales.Damage;
        public float NpcSpeedScale => GameSettings.DifficultyScales.Speed;
        public float SlowestTimeScale => GameSettings.Get("slow_motion_limit") / 100f;
    }

    /// <summary>At the end of a run: a window mode not kept yet goes back, so the next start opens in one that worked.</summary>
    public static void AtExit(GameEngine engine)
    {
        if (!GameEngine.HasCurrent || !DisplayConfirm.Pending) return;
        DisplayConfirm.Undo();
        engine.Prefs.Flush();
    }

    // The tuned fields of views, taken before the first change so that each change scales from them and not from the last.
    sealed class Tuned { public float normal, aim; }
    readonly ConditionalWeakTable<Weapon, Tuned> _weapons = new();
    readonly Action<Setting> _onChanged;

    public SettingsApplier() => _onChanged = _ => ApplyAll();

    protected override void OnStart()
    {
        GameSettings.Changed += _onChanged;
        ApplyAll();
    }

    protected override void OnDestroy() => GameSettings.Changed -= _onChanged;

    (int, int)? _largestSeen;

    protected override void OnFrame()
    {
        DisplayConfirm.Check();
        // The host learns the display's size once its window is up, and again when the window moves to another display.
        var display = Engine.Host.Display;
        if (display.Largest != _largestSeen)
        {
            _largestSeen = display.Largest;
            ApplyResolution(display);
        }
    }

    public void ApplyAll()
    {
        ApplyLook();
        ApplyHud();
        ApplyFov();
        ApplySound();
        Engine.Input.SetToggle("Aim", GameSettings.On("aim_toggle"));
        Engine.Input.SetToggle("Sprint", GameSettings.On("sprint_toggle"));
        Engine.Input.StickDeadZone = GameSettings.Get("pad_dead_zone");
        Engine.Input.StickExponent = GameSettings.Get("pad_curve");
        var display = Engine.Host.Display;
        display.ShowFps = GameSettings.On("show_fps");
        display.VSync = GameSettings.On("vsync");
        display.FpsCap = (int)GameSettings.Get("fps_cap");
        display.Mode = (WindowMode)(int)GameSettings.Get("window_mode");
        ApplyResolution(display);
        display.RenderScale = GameSettings.Get("render_scale") / 100f;
        display.Brightness = GameSettings.Get("brightness") / 100f;
    }

    /// <summary>The resolution last kept, by name: where one the display cannot show falls back to.</summary>
    public const string LastGoodResolutionKey = "Settings.LastGoodResolution";

    /// <summary>The resolution in force was kept: it is the one to fall back to from now on.</summary>
    internal static void ResolutionKept()
    {
        var s = GameSettings.Named("resolution");
        GameEngine.Current.Prefs.SetString(LastGoodResolutionKey, s.Format(GameSettings.Get(s)));
    }

    void ApplyResolution(DisplayPreferences display)
    {
        int choice = (int)GameSettings.Get("resolution");
        var size = GameSettings.ResolutionOf(choice);
        if (size is { } r && display.Largest is { } most && (r.Width > most.Width || r.Height > most.Height))
        {
            var setting = GameSettings.Named("resolution");
            var stored = Engine.Prefs.GetString(LastGoodResolutionKey, "window");
            int good = Array.FindIndex(GameSettings.ResolutionNames, n => n.Equals(stored, StringComparison.OrdinalIgnoreCase));
            // The last kept one may not fit a display plugged in since: the window as it is always does.
            if (good < 0 || GameSettings.ResolutionOf(good) is { } g && (g.Width > most.Width || g.Height > most.Height)) good = 0;
            Log.Warning($"resolution {setting.Format(choice)} is larger than this display ({most.Width}x{most.Height}); back to {setting.Format(good)}");
            GameSettings.Set(setting, good); // applies again, with a size that fits
            return;
        }
        display.Resolution = size;
    }

    void ApplyLook()
    {
        var look = PlayerKit.Find()?.Look;
        if (look == null) return;
        look.scaleX = GameSettings.Get("look_scale_x");
        look.scaleY = GameSettings.Get("look_scale_y");
        look.aimScale = GameSettings.Get("aim_sensitivity");
        look.invertY = GameSettings.On("invert_y");
        look.aimAssist = GameSettings.Get("aim_assist") / 100f;
        var walker = PlayerKit.Find()?.Controller.Get<BodyWalker>();
        if (walker != null) walker.holdCrouch = GameSettings.On("crouch_hold");
    }

    void ApplyHud()
    {
        foreach (var hud in Engine.Scenes.FindComponents<PlayerHud>(includeInactive: true))
        {
            hud.showHitMarker = GameSettings.On("hit_marker");
            hud.showHeadshotCallout = GameSettings.On("headshot_callout");
            hud.flashScale = GameSettings.Get("damage_flash") / 100f;
            float s = GameSettings.Get("crosshair_size");
            if (hud.crosshair != null) hud.crosshair.Transform.LocalScale = new Vector3(s, s, 1f);
            var cross = hud.crosshair?.Get<MyCrossHair>();
            if (cross != null) StyleCrosshair(cross, (int)GameSettings.Get("crosshair_style"), GameSettings.CrosshairColors[(int)GameSettings.Get("crosshair_color")]);
            ScaleHud(hud, GameSettings.Get("hud_scale"));
            Paint(hud, cross, HudPalette.For(GameSettings.On("colorblind")));
        }
    }

    static void Paint(PlayerHud hud, MyCrossHair? cross, HudPalette p)
    {
        hud.killColor = p.Kill;
        hud.headColor = p.Head;
        if (cross != null) cross._aimColor = p.Aim;
        foreach (var blip in hud.radarBlips) blip.Color = p.Enemy;
        var self = hud.radar?.SceneObject.Transform.Find("Self")?.SceneObject.Get<Image>();
        if (self != null) self.Color = p.Self;
    }

    static void StyleCrosshair(MyCrossHair cross, int style, Color color)
    {
        bool bars = style != 2, dot = style != 1;
        foreach (var bar in (ReadOnlySpan<SceneObject?>)[cross.upper, cross.lower, cross.left, cross.right]) bar?.SetActive(bars);
        cross.Centre?.SetActive(dot);
        var centre = cross.Centre?.Get<Image>();
        if (centre != null) centre.Color = color;
        // The crosshair tints itself with its resting colour every frame it has no enemy under it.
        cross._normalColor = color;
        cross.CrossHairColor(color);
    }

    /// <summary>
    /// Scales each of the HUD's pieces about the point of the screen it is anchored to, so a corner's figures grow
    /// into the screen, and moves back in any piece that would then reach past the layout's reference size (which
    /// every window shows whole). The crosshair and hit marker keep their own size settings, and what stretches
    /// over the screen (the damage flash) stays as it is. The top of the range keeps the corners' pieces clear of
    /// the on-screen buttons, which do not scale.
    /// </summary>
    internal static void ScaleHud(PlayerHud hud, float scale)
    {
        var reference = hud.SceneObject.GetInParent<Canvas>()?.ReferenceSize ?? new Vector2(1280f, 720f);
        foreach (var child in hud.Transform.Children)
        {
            var o = child.SceneObject;
            // The first level's control hints are a passing note in a tall box, laid out under the radar; they keep their size.
            if (o == hud.crosshair || o == hud.hitMarker || o == hud.hints?.SceneObject) continue;
            var r = o.Get<UiRect>();
            if (r == null || r.AnchorMin != r.AnchorMax) continue;
            // Offsets from the anchor, in canvas units, and the room the reference leaves on either side of it.
            var pivot = r.OffsetMin + (r.OffsetMax - r.OffsetMin) * r.Pivot;
            Vector2 lo = r.OffsetMin * scale, hi = r.OffsetMax * scale;
            Vector2 roomLo = -r.AnchorMin * reference, roomHi = (Vector2.One - r.AnchorMin) * reference;
            var shift = Vector2.Zero;
            if (hi.X > roomHi.X) shift.X = roomHi.X - hi.X; else if (lo.X < roomLo.X) shift.X = roomLo.X - lo.X;
            if (hi.Y > roomHi.Y) shift.Y = roomHi.Y - hi.Y; else if (lo.Y < roomLo.Y) shift.Y = roomLo.Y - lo.Y;
            child.LocalPosition = new Vector3(pivot * (scale - 1f) + shift, 0f);
            child.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    void ApplyFov()
    {
        var kit = PlayerKit.Find();
        if (kit == null) return;
        float fov = GameSettings.VerticalFov(GameSettings.Get("fov"));
        foreach (var w in kit.Controller.SceneObject.GetAllInChildren<Weapon>(true))
        {
            var t = _weapons.GetValue(w, x => new Tuned { normal = x.normalFov, aim = x.aimFov });
            if (!(t.normal > 0f)) continue;
            // Aiming narrows the view by the gun's own share of it, so the zoom and its look scale stay as tuned.
            w.normalFov = fov;
            w.aimFov = Math.Clamp(t.aim * fov / t.normal, 5f, 170f);
        }
        foreach (var k in kit.Controller.SceneObject.GetAllInChildren<Knife>(true)) k.normalFOV = fov;
        var cam = kit.Weapons.CurrentWeapon?.viewCamera;
        if (cam != null && !kit.Controller.zoomed) cam.FieldOfView = fov;
    }

    void ApplySound()
    {
        var audio = Engine.Audio;
        audio.MasterVolume = GameSettings.Get("master_volume") / 100f;
        audio.EffectsVolume = GameSettings.Get("effects_volume") / 100f;
        audio.MusicVolume = GameSettings.Get("music_volume") / 100f;
        var music = SoundHandler.Instance?._backGroundMusic;
        if (music != null) music.Group = AudioGroup.Music;
    }
}
