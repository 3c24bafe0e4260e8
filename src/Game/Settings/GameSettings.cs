/*
 * Describes each player setting once, as a Setting in a table built when the class initialises,
 * and reads and writes all of them as floats: a switch is 0 or 1 and a choice is an index into its
 * list of names. Get either asks the setting's own Read or fetches from the preference store in
 * the type that fits its kind, then checks the range. Set runs the other way: range check, a note
 * to DisplayConfirm for window mode and resolution, the write, and last the Changed event. The
 * warned keys and the event's subscribers sit in a State object fetched through EngineRegistry.
 * Below these are the conversions that turn a stored value into a window size, zombie scales or a
 * camera angle.
 */
using System.Globalization;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// Every player setting beside the five switches of the settings card, with the console's names for them. Values
/// live in the preference store; a stored value out of range or of the wrong type reads as the default, with one
/// warning for that key. Each change is applied to the running game at once through <see cref="Changed"/>.
/// </summary>
public static class GameSettings
{
    /// <summary>
    /// RestoreDefaults matches these strings exactly, capitals included. No entry of Build carries
    /// Controls, so restoring that section here changes nothing; key bindings have their own
    /// RestoreDefaults in Rebinding.
    /// </summary>
    public const string Controls = "Controls", MouseAndPad = "Mouse and pad", Display = "Display", Sound = "Sound", Game = "Game";

    public static readonly string[] Sections = [Controls, MouseAndPad, Display, Sound, Game];

    /// <summary>
    /// The position is the preset number that DifficultyOf takes, and the setting's Default of 1
    /// means "normal". Moving a name therefore needs the same move in that switch and in the
    /// default.
    /// </summary>
    public static readonly string[] DifficultyNames = ["easy", "normal", "hard", "nightmare"];

    /// <summary>
    /// These names are what the preference store holds. Renaming one makes a preference saved under
    /// the old name read as the default, with a warning; reordering keeps saved choices but shifts
    /// what Default = 0 points at.
    /// </summary>
    public static readonly string[] WindowModeNames = ["windowed", "borderless", "fullscreen"];

    public static readonly string[] CrosshairStyleNames = ["cross", "bars", "dot"];

    /// <summary>
    /// Runs parallel to CrosshairColors: a name added, removed or moved here needs the same change
    /// there, or an index picks the wrong colour or runs past the end.
    /// </summary>
    public static readonly string[] CrosshairColorNames = ["white", "green", "yellow", "cyan", "magenta"];

    /// <summary>The crosshair's colours, in the order of <see cref="CrosshairColorNames"/>.</summary>
    public static readonly Color[] CrosshairColors =
        [new(1f, 1f, 1f, 0.9f), new(0.3f, 1f, 0.35f, 0.9f), new(1f, 0.92f, 0.2f, 0.9f), new(0.25f, 0.95f, 1f, 0.9f), new(1f, 0.35f, 1f, 0.9f)];

    /// <summary>"window" leaves the window as the player sizes it; the rest are windowed sizes.</summary>
    public static readonly string[] ResolutionNames = ["window", "1280x720", "1366x768", "1600x900", "1920x1080", "2560x1440", "3840x2160"];

    /// <summary>A resolution choice's size; none for "window".</summary>
    public static (int Width, int Height)? ResolutionOf(int choice)
    {
        // Index 0 is "window", which holds no size and could not be parsed below. A negative index
        // or one past the list gives null as well instead of throwing.
        if (choice <= 0 || choice >= ResolutionNames.Length) return null;
        // Each name after the first must be width, a small x, height: "1920x1080" at index 4
        // splits into "1920" and "1080" and returns (1920, 1080). An entry in another form would
        // throw here or in the parsing.
        var parts = ResolutionNames[choice].Split('x');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Horizontal degrees on a 4:3 screen, not the vertical angle a camera takes; VerticalFov
    /// converts them, so 60 to 110 here comes to about 47 to 94 vertical.
    /// </summary>
    public const float MinFov = 60f, MaxFov = 110f, DefaultFov = 75f;

    /// <summary>The settings in the order the screen and <c>vars</c> show them.</summary>
    public static readonly IReadOnlyList<Setting> All = Build();

    /// <summary>
    /// Runs as the initialiser of All, and static fields initialise from top to bottom, so the name
    /// arrays used as Choices must stay declared above All or they would still be null here. A
    /// choice's Default is an index into its Choices. Entries with Read and Write keep their value
    /// elsewhere, and Get and Set then leave the store access to those delegates. An entry without
    /// them needs a Key of its own, since two entries with one key would overwrite each other.
    /// </summary>
    static Setting[] Build() =>
    [
        // The settings card's own values, reachable from the console under plain names.
        new() { Name = "sensitivity", Key = GameControlData.SenstivityKey, Section = MouseAndPad, Label = "LOOK SPEED", Kind = SettingKind.Number,
            Min = GameControlData.MinSenstivity, Max = GameControlData.MaxSenstivity, Default = GameControlData.DefaultSenstivity, Step = 0.1f, Help = "degrees of turn per unit of mouse or stick movement",
            Read = () => GameControlData.SenstivitySetting, Write = v => SeedSettings.SetSensitivity(v) },
        new() { Name = "look_scale_x", Key = "Settings.LookScaleX", Section = MouseAndPad, Label = "HORIZONTAL SCALE", Kind = SettingKind.Number,
            Min = 0.1f, Max = 3f, Default = 1f, Step = 0.05f, Help = "multiplies the look speed sideways" },
        new() { Name = "look_scale_y", Key = "Settings.LookScaleY", Section = MouseAndPad, Label = "VERTICAL SCALE", Kind = SettingKind.Number,
            Min = 0.1f, Max = 3f, Default = 1f, Step = 0.05f, Help = "multiplies the look speed up and down" },
        new() { Name = "aim_sensitivity", Key = "Settings.AimSensitivity", Section = MouseAndPad, Label = "AIM SPEED", Kind = SettingKind.Number,
            Min = 0.1f, Max = 3f, Default = 1f, Step = 0.05f, Help = "multiplies the look speed while aiming down the sights" },
        new() { Name = "invert_y", Key = "Settings.InvertY", Section = MouseAndPad, Label = "INVERT LOOK Y", Kind = SettingKind.Switch,
            Default = 0f, Help = "moving the mouse or stick up looks down" },
        new() { Name = "aim_toggle", Key = "Settings.AimToggle", Section = MouseAndPad, Label = "TOGGLE AIM", Kind = SettingKind.Switch,
            Default = 0f, Help = "a press starts aiming and the next one stops, instead of holding" },
        new() { Name = "sprint_toggle", Key = "Settings.SprintToggle", Section = MouseAndPad, Label = "TOGGLE SPRINT", Kind = SettingKind.Switch,
            Default = 0f, Help = "a press sprints and the next one walks, instead of holding" },
        new() { Name = "crouch_hold", Key = "Settings.CrouchHold", Section = MouseAndPad, Label = "HOLD TO CROUCH", Kind = SettingKind.Switch,
            Default = 0f, Help = "crouch only while the key is held, instead of a press to go down and another to rise" },
        new() { Name = "pad_dead_zone", Key = "Settings.PadDeadZone", Section = MouseAndPad, Label = "STICK DEAD ZONE", Kind = SettingKind.Number,
            Min = 0f, Max = 0.5f, Default = 0.15f, Step = 0.01f, Help = "stick deflection below this share counts as none" },
        new() { Name = "pad_curve", Key = "Settings.PadCurve", Section = MouseAndPad, Label = "STICK CURVE", Kind = SettingKind.Number,
            Min = 1f, Max = 3f, Default = 1f, Step = 0.1f, Help = "1 answers the stick straight; higher is finer near the middle" },
        new() { Name = "aim_assist", Key = "Settings.AimAssist", Section = MouseAndPad, Label = "PAD AIM ASSIST", Kind = SettingKind.Whole,
            Min = 0f, Max = 100f, Default = 50f, Step = 5f, Help = "per cent by which a stick's turn slows over an enemy; the mouse is never slowed" },
        new() { Name = "pad_vibration", Key = "Settings.PadVibration", Section = MouseAndPad, Label = "PAD VIBRATION", Kind = SettingKind.Whole,
            Min = 0f, Max = 100f, Default = 100f, Step = 5f, Help = "per cent of the pad's rumble when hurt, where the pad can; 0 for none" },
        new() { Name = "fov", Key = "Settings.Fov", Section = Display, Label = "FIELD OF VIEW", Kind = SettingKind.Whole,
            Min = MinFov, Max = MaxFov, Default = DefaultFov, Step = 1f, Help = "horizontal degrees on a 4:3 screen; wider screens see more at the sides" },
        new() { Name = "window_mode", Key = "Settings.WindowMode", Section = Display, Label = "WINDOW", Kind = SettingKind.Choice,
            Choices = WindowModeNames, Default = 0f, Help = "a change not kept within 15 seconds goes back" },
        new() { Name = "resolution", Key = "Settings.Resolution", Section = Display, Label = "RESOLUTION", Kind = SettingKind.Choice,
            Choices = ResolutionNames, Default = 0f, Help = "the window's size; one the display cannot show goes back to the last one kept" },
        new() { Name = "vsync", Key = "Settings.VSync", Section = Display, Label = "VERTICAL SYNC", Kind = SettingKind.Switch,
            Default = 1f, Help = "frames wait for the display's refresh" },
        new() { Name = "fps_cap", Key = "Settings.FpsCap", Section = Display, Label = "FRAME CAP", Kind = SettingKind.Whole,
            Min = 0f, Max = 300f, Default = 0f, Step = 10f, Help = "frames a second at most; 0 for no cap" },
        new() { Name = "render_scale", Key = "Settings.RenderScale", Section = Display, Label = "RENDER SCALE", Kind = SettingKind.Whole,
            Min = 50f, Max = 100f, Default = 100f, Step = 5f, Help = "per cent of the window's width and height the 3D picture is drawn at; the interface stays sharp" },
        new() { Name = "brightness", Key = "Settings.Brightness", Section = Display, Label = "BRIGHTNESS", Kind = SettingKind.Whole,
            Min = 50f, Max = 150f, Default = 100f, Step = 5f, Help = "per cent of the 3D picture's own brightness; the interface stays as it is" },
        new() { Name = "show_fps", Key = "Settings.ShowFps", Section = Game, Label = "FRAME COUNTER", Kind = SettingKind.Switch,
            Default = 0f, Help = "frames a second in the top corner" },
        new() { Name = "master_volume", Key = "Settings.MasterVolume", Section = Sound, Label = "MASTER VOLUME", Kind = SettingKind.Whole,
            Min = 0f, Max = 100f, Default = 100f, Step = 5f, Help = "per cent, for every sound" },
        new() { Name = "effects_volume", Key = "Settings.EffectsVolume", Section = Sound, Label = "EFFECTS VOLUME", Kind = SettingKind.Whole,
            Min = 0f, Max = 100f, Default = 100f, Step = 5f, Help = "per cent, for everything but music" },
        new() { Name = "music_volume", Key = "Settings.MusicVolume", Section = Sound, Label = "MUSIC VOLUME", Kind = SettingKind.Whole,
            Min = 0f, Max = 100f, Default = 100f, Step = 5f, Help = "per cent, for the menu and level music" },
        new() { Name = "sound", Key = GameControlData.SoundKey, Section = Sound, Label = "SOUND", Kind = SettingKind.Switch, Default = 1f,
            Help = "off silences everything", Read = () => B(GameControlData.SoundSetting), Write = v => GameControlData.SoundSetting = v >= 0.5f },
        new() { Name = "music", Key = GameControlData.MusicKey, Section = Sound, Label = "MUSIC", Kind = SettingKind.Switch, Default = 1f,
            Help = "off silences the music", Read = () => B(GameControlData.MusicSetting), Write = v => GameControlData.MusicSetting = v >= 0.5f },
        new() { Name = "crosshair_size", Key = "Settings.CrosshairSize", Section = Game, Label = "CROSSHAIR SIZE", Kind = SettingKind.Number,
            Min = 0.5f, Max = 2f, Default = 1f, Step = 0.05f, Help = "scales the crosshair" },
        new() { Name = "crosshair_style", Key = "Settings.CrosshairStyle", Section = Game, Label = "CROSSHAIR STYLE", Kind = SettingKind.Choice,
            Choices = CrosshairStyleNames, Default = 0f, Help = "four bars with a centre dot, the bars alone, or the dot alone" },
        new() { Name = "crosshair_color", Key = "Settings.CrosshairColor", Section = Game, Label = "CROSSHAIR COLOUR", Kind = SettingKind.Choice,
            Choices = CrosshairColorNames, Default = 0f, Help = "the crosshair's colour while no enemy is under it" },
        new() { Name = "hud_scale", Key = "Settings.HudScale", Section = Game, Label = "HUD SCALE", Kind = SettingKind.Number,
            Min = 0.5f, Max = 1.25f, Default = 1f, Step = 0.05f, Help = "scales the HUD's figures, pictures and radar, each about its own corner" },
        new() { Name = "hit_marker", Key = "Settings.HitMarker", Section = Game, Label = "HIT MARKER", Kind = SettingKind.Switch,
            Default = 1f, Help = "the mark at the crosshair when a shot hits" },
        new() { Name = "headshot_callout", Key = "Settings.HeadshotCallout", Section = Game, Label = "HEADSHOT CALL-OUT", Kind = SettingKind.Switch,
            Default = 1f, Help = "\"HEADSHOT!\" on a head hit" },
        new() { Name = "captions", Key = "Settings.Captions", Section = Game, Label = "SOUND CAPTIONS", Kind = SettingKind.Switch,
            Default = 0f, Help = "names an explosion, soldier fire or a zombie close behind, and the side it comes from" },
        new() { Name = "colorblind", Key = "Settings.ColorBlind", Section = Game, Label = "COLOUR-BLIND SAFE", Kind = SettingKind.Switch,
            Default = 0f, Help = "orange and sky blue in place of red, yellow and green for kills, head shots, enemies and the player" },
        new() { Name = "screen_shake", Key = "Settings.ScreenShake", Section = Game, Label = "SCREEN SHAKE", Kind = SettingKind.Whole,
            Min = 0f, Max = 100f, Default = 100f, Step = 5f, Help = "per cent of the camera shake of blasts; 0 for none" },
        new() { Name = "damage_flash", Key = "Settings.DamageFlash", Section = Game, Label = "DAMAGE FLASH", Kind = SettingKind.Whole,
            Min = 0f, Max = 100f, Default = 100f, Step = 5f, Help = "per cent of the red flash when hurt and the low-health pulse" },
        new() { Name = "slow_motion_limit", Key = "Settings.SlowMotionLimit", Section = Game, Label = "SLOWEST MOTION", Kind = SettingKind.Whole,
            Min = 1f, Max = 100f, Default = 1f, Step = 1f, Help = "per cent of normal speed that bullet time and kill slow motion go down to at most; 100 for none" },
        new() { Name = "difficulty", Key = "Settings.Difficulty", Section = Game, Label = "DIFFICULTY", Kind = SettingKind.Choice,
            Choices = DifficultyNames, Default = 1f, Help = "scales zombie health, damage and speed, and the damage of soldier fire" },
        new() { Name = "autofire", Key = GameControlData.AutoFireKey, Section = Game, Label = "AUTO FIRE", Kind = SettingKind.Switch, Default = 0f,
            Help = "fires by itself while an enemy is under the crosshair", Read = () => B(GameControlData.AutoFireSetting), Write = v => SeedSettings.SetAutoFire(v >= 0.5f) },
        new() { Name = "left_handed", Key = GameControlData.InvertControlKey, Section = Game, Label = "LEFT-HANDED", Kind = SettingKind.Switch, Default = 0f,
            Help = "mirrors the on-screen controls", Read = () => B(GameControlData.InverSetting), Write = v => SeedSettings.SetInvert(v >= 0.5f) },
    ];

    /// <summary>
    /// Lets the bool settings kept in GameControlData pass through the float interface; their Write
    /// delegates and On turn the number back into a bool at 0.5.
    /// </summary>
    static float B(bool b) => b ? 1f : 0f;

    sealed class State
    {
        /// <summary>
        /// Holds preference keys, not setting names. Get may run every frame, so without this set
        /// one bad value would fill the log.
        /// </summary>
        public readonly HashSet<string> warned = new(StringComparer.Ordinal);
        public event Action<Setting>? changed;
        /// <summary>
        /// Subscribers run one after another inside the call to Set, so an exception from one
        /// reaches Set's caller and keeps the later ones from hearing of the change.
        /// </summary>
        public void Raise(Setting s) => changed?.Invoke(s);
    }

    static State S => EngineRegistry.GetOrCreate<State>();

    /// <summary>Raised after a setting was stored, so the running game takes it up.</summary>
    public static event Action<Setting>? Changed
    {
        // The subscription goes to the State that the registry returns at this moment, and removal
        // looks in the one returned then.
        add => S.changed += value;
        remove => S.changed -= value;
    }

    // Read every frame by some components: a lookup that makes no garbage.
    static readonly Dictionary<string, Setting> s_byName = All.ToDictionary(s => s.Name, StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Ignores case and gives null for an unknown name, which suits text a player typed. The
    /// dictionary behind it throws on a duplicate, so two settings whose names differ only in case
    /// would stop the class from initialising.
    /// </summary>
    public static Setting? Find(string name) => s_byName.GetValueOrDefault(name);

    /// <summary>
    /// For names written in the code, where a misspelling should fail at once rather than read as
    /// some default.
    /// </summary>
    public static Setting Named(string name) => Find(name) ?? throw new ArgumentException($"no setting is named \"{name}\"", nameof(name));

    /// <summary>The stored value, or the default (with one warning) when what is stored is out of range or of another type.</summary>
    public static float Get(Setting s)
    {
        // A setting with its own Read skips the store, the range check and the warning below, so
        // its source must keep the value in range.
        if (s.Read != null) return s.Read();
        var store = GameEngine.Current.Prefs;
        // A key that was never stored is the normal case on a first run, so it gives the default
        // without a warning.
        if (!store.HasKey(s.Key)) return s.Default;
        // The store reads a value of another type as the default given here, and says so itself.
        float v;
        // Keeps the stored value as text for the warning. For an unknown choice v is only -1,
        // which would not tell the player what the store holds.
        string shown;
        // The types read here must match those Set writes: a float for Number, the choice's name
        // for Choice, an int for the rest. A mismatch would make the store fall back to the
        // default on each read.
        switch (s.Kind)
        {
            case SettingKind.Number:
                v = store.GetFloat(s.Key, s.Default);
                shown = v.ToString(CultureInfo.InvariantCulture);
                break;
            case SettingKind.Choice:
                {
                    // The default is passed as a name too, so a fallback goes through the same
                    // search and finds its own index. A stored "hard" gives 2 for the difficulty,
                    // whatever its capitals.
                    var text = store.GetString(s.Key, s.Choices[(int)s.Default]);
                    shown = "\"" + text + "\"";
                    v = Array.FindIndex(s.Choices, c => c.Equals(text, StringComparison.OrdinalIgnoreCase));
                    break; // -1, a name that is not a choice, is out of range below
                }
            default:
                {
                    int i = store.GetInt(s.Key, (int)MathF.Round(s.Default));
                    shown = i.ToString(CultureInfo.InvariantCulture);
                    v = i;
                    break;
                }
        }
        if (s.InRange(v)) return v;
        // Add returns true only the first time a key goes in, which is what limits the warning to
        // one.
        if (S.warned.Add(s.Key))
            GameEngine.Current.Log.Warning($"preference \"{s.Key}\" holds {shown}, outside {s.RangeText}; using {s.Format(s.Default)} instead");
        // The bad value stays in the store; it is replaced only when something stores a new one.
        return s.Default;
    }

    public static float Get(string name) => Get(Named(name));

    /// <summary>
    /// Meant for switches, which hold 0 or 1; the halfway test avoids comparing floats for
    /// equality.
    /// </summary>
    public static bool On(string name) => Get(name) >= 0.5f;

    /// <summary>Stores a value already checked against the setting's range, then applies it.</summary>
    public static void Set(Setting s, float v)
    {
        // Throws before anything is stored or raised, so a refused value leaves the old one in
        // force. Code that takes a number from the player has to check the range first.
        if (!s.InRange(v)) throw new ArgumentOutOfRangeException(nameof(v), $"{s.Name} takes {s.RangeText}, not {v.ToString(CultureInfo.InvariantCulture)}");
        // Must come before the write, while Get still returns the old value that DisplayConfirm
        // may have to bring back. Going from "window" to "1920x1080" passes 0 and 4 and starts the
        // 15 seconds; setting 0 again within that time ends the wait. DisplayConfirm.Undo comes
        // through here as well, but its reverting flag makes Changed ignore the call.
        if (s.Name is "window_mode" or "resolution") DisplayConfirm.Changed(s.Name, Get(s), v);
        // Write takes over the storing completely; only the event below is shared by both paths.
        if (s.Write != null) s.Write(v);
        else
        {
            var store = GameEngine.Current.Prefs;
            switch (s.Kind)
            {
                case SettingKind.Number: store.SetFloat(s.Key, v); break;
                // Storing the name rather than the index keeps a saved choice right when the list
                // is reordered or gains entries.
                case SettingKind.Choice: store.SetString(s.Key, s.Choices[(int)MathF.Round(v)]); break;
                default: store.SetInt(s.Key, (int)MathF.Round(v)); break;
            }
        }
        // Comes last so that a subscriber calling Get sees the new value. It is raised even when
        // the value is the same as before.
        S.Raise(s);
    }

    public static void Set(string name, float v) => Set(Named(name), v);

    /// <summary>Puts every setting of a section back to its default.</summary>
    public static void RestoreDefaults(string section)
    {
        // Goes through Set, so each setting raises Changed, even one already at its default.
        // Restoring the display section can therefore start DisplayConfirm's clock, if the window
        // mode or resolution was not at its default.
        foreach (var s in All) if (s.Section == section) Set(s, s.Default);
    }

    /// <summary>The zombie scales of the stored difficulty: health, damage, speed. "normal" is the game as tuned.</summary>
    public static (float Health, float Damage, float Speed) DifficultyScales => DifficultyOf((int)Get("difficulty"));

    /// <summary>
    /// Preset 1, and any number outside the list, falls to the last arm and leaves the game
    /// unscaled. On preset 3 a zombie with 100 health would have 220, deal double damage and move
    /// 1.3 times as fast.
    /// </summary>
    public static (float Health, float Damage, float Speed) DifficultyOf(int preset) => preset switch
    {
        0 => (0.6f, 0.5f, 0.85f),
        2 => (1.5f, 1.5f, 1.15f),
        3 => (2.2f, 2f, 1.3f),
        _ => (1f, 1f, 1f),
    };

    /// <summary>The camera's vertical field of view for a horizontal one measured on a 4:3 screen: the height stays, width grows with the screen.</summary>
    public static float VerticalFov(float horizontal43)
    {
        // The clamp keeps the angle well short of 180 degrees, where the tangent of its half has
        // no finite value, and above zero. The rest turns degrees into radians.
        float h = Math.Clamp(horizontal43, 1f, 170f) * MathF.PI / 180f;
        // Height and width go with the tangents of the half angles, not with the angles, so the
        // 3:4 ratio is applied to the tangent. For 90 degrees: tan 45 is 1, times 0.75 is 0.75,
        // whose arctangent is about 36.9, giving about 73.7 vertical. The default of 75 gives
        // about 59.8.
        return 2f * MathF.Atan(MathF.Tan(h / 2f) * 0.75f) * 180f / MathF.PI;
    }
}
