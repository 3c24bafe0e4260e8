using System.Globalization;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The one facade over the preference store for progress, cash, guns and settings. Every getter reads the
/// store afresh and every setter writes it at once; the fields are write-through mirrors of the last value.
/// Five key names are settings of the menu's two selection screens (<see cref="Keys"/>).
/// </summary>
public static class GameControlData
{
    // Write-through mirrors of the last value read or written; they live in the running engine like the store.
    public static int selectedLevel { get => M.selectedLevel; set => M.selectedLevel = value; }
    public static int selectedChapter { get => M.selectedChapter; set => M.selectedChapter = value; }
    public static int selectedGun { get => M.selectedGun; set => M.selectedGun = value; }
    public static int activeGun { get => M.activeGun; set => M.activeGun = value; }
    public static int unlockedLevel { get => M.unlockedLevel; set => M.unlockedLevel = value; }
    public static int unlockedChapter { get => M.unlockedChapter; set => M.unlockedChapter = value; }
    public static int unlockedGun { get => M.unlockedGun; set => M.unlockedGun = value; }
    public static int gameCash { get => M.gameCash; set => M.gameCash = value; }
    public static bool sound { get => M.sound; set => M.sound = value; }
    public static bool music { get => M.music; set => M.music = value; }
    public static bool autofire { get => M.autofire; set => M.autofire = value; }
    public static bool invertcontrol { get => M.invertcontrol; set => M.invertcontrol = value; }
    public static float senstivity { get => M.senstivity; set => M.senstivity = value; }

    sealed class Mirror
    {
        public int selectedLevel, selectedChapter, selectedGun, activeGun, unlockedLevel, unlockedChapter, unlockedGun, gameCash;
        public bool sound, music, autofire, invertcontrol;
        public float senstivity;
        public int gunCount;
        public LevelData? levels;
        public string? longName, cutName;
        public readonly HashSet<(string, string)> badTextsReported = new();
        public readonly HashSet<string> outOfRangeReported = new(StringComparer.Ordinal);
    }

    static Mirror M => EngineRegistry.GetOrCreate<Mirror>();

    public const string CashKey = "Cash";
    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";
    public const string AutoFireKey = "AutoFire";
    public const string InvertControlKey = "InvertControl";
    public const string SenstivityKey = "Senstivity";
    public const string RateUsKey = "RateUs";

    public const float MinSenstivity = 0.5f, MaxSenstivity = 10f, DefaultSenstivity = 3f;

    /// <summary>The game's level table (the content gives it); null while unknown, when any open level is taken.</summary>
    public static LevelData? Levels { get => M.levels; set => M.levels = value; }
    /// <summary>Guns in the store's table (the content says how many); 0 while unknown, when any slot is taken.</summary>
    public static int GunCount { get => M.gunCount; set => M.gunCount = value; }

    static Prefs Store => GameEngine.Current.Prefs;

    /// <summary>
    /// The key names of selections and unlocks. The menu's selection screens carry them as settings; until one
    /// has started (tests, a script's first frame) the game's standard names hold, and they stay known after
    /// the menu scene is gone.
    /// </summary>
    public static GameKeys Keys
    {
        get
        {
            var k = EngineRegistry.GetOrCreate<GameKeys>();
            LevelSelection.Instance?.RememberKeys(k);
            GunSelection.Instance?.RememberKeys(k);
            return k;
        }
    }

    public static int LevelSelected
    {
        get => selectedLevel = Store.GetInt(Keys.SelectedLevel, 0);
        set
        {
            selectedLevel = value;
            Store.SetInt(Keys.SelectedLevel, value);
            GameEngine.Current.Log.Debug(value.ToString(CultureInfo.InvariantCulture));
        }
    }

    public static int ChapterSelected
    {
        get => selectedChapter = Store.GetInt(Keys.SelectedChapter, 0);
        set { selectedChapter = value; Store.SetInt(Keys.SelectedChapter, value); }
    }

    /// <summary>The highest open level of the chapter stored as selected at this moment.</summary>
    public static int LevelUnlocked
    {
        get
        {
            // Winning a chapter's last level leaves its open level one past it: the whole chapter played.
            int levels = Levels?.LevelsIn(ChapterSelected) ?? 0;
            return unlockedLevel = InRange(LevelUnlockedKey, Store.GetInt(LevelUnlockedKey, 0), 0, levels > 0 ? levels : int.MaxValue, clamp: true);
        }
        set { unlockedLevel = value; Store.SetInt(LevelUnlockedKey, value); }
    }

    public static int ChapterUnlocked
    {
        get => unlockedChapter = Store.GetInt(Keys.UnlockedChapter, 0);
        set { unlockedChapter = value; Store.SetInt(Keys.UnlockedChapter, value); }
    }

    public static int GunSelected
    {
        get => selectedGun = InRange(Keys.SelectedGun, Store.GetInt(Keys.SelectedGun, 1), 1, GunCount > 0 ? GunCount : int.MaxValue, clamp: false, fallback: 1);
        set { selectedGun = value; Store.SetInt(Keys.SelectedGun, value); }
    }

    /// <summary>1 when the gun stored as selected at this moment is owned.</summary>
    public static int GunUnlocked
    {
        get => unlockedGun = Store.GetInt(GunUnlockedKey, 0);
        set { unlockedGun = value; Store.SetInt(GunUnlockedKey, value); }
    }

    /// <summary>Memory only.</summary>
    public static int GunActive
    {
        get => activeGun;
        set => activeGun = value;
    }

    public static int Cash
    {
        get => gameCash = InRange(CashKey, Store.GetInt(CashKey, 0), 0, int.MaxValue, clamp: true);
        set { gameCash = value; Store.SetInt(CashKey, value); }
    }

    /// <summary>
    /// Adds earnings (or, negative, spending) to the stored cash. The sum stops at the ends of the stored range
    /// rather than wrapping: a balance near the top must never turn negative and be saved that way.
    /// </summary>
    public static int AddCash(int amount) => Cash = SaturatingAdd(Cash, amount);

    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static bool SoundSetting
    {
        get => sound = ReadBool(SoundKey, true);
        set { sound = value; WriteBool(SoundKey, value); }
    }

    public static bool MusicSetting
    {
        get => music = ReadBool(MusicKey, true);
        set { music = value; WriteBool(MusicKey, value); }
    }

    public static bool AutoFireSetting
    {
        get => autofire = ReadBool(AutoFireKey, false);
        set { autofire = value; WriteBool(AutoFireKey, value); }
    }

    public static bool InverSetting
    {
        get => invertcontrol = ReadBool(InvertControlKey, false);
        set { invertcontrol = value; WriteBool(InvertControlKey, value); }
    }

    public static float SenstivitySetting
    {
        get
        {
            float v = Store.GetFloat(SenstivityKey, DefaultSenstivity);
            if (!(v >= MinSenstivity && v <= MaxSenstivity))
            {
                if (M.outOfRangeReported.Add(SenstivityKey))
                    GameEngine.Current.Log.Warning($"preference \"{SenstivityKey}\" holds {v.ToString(CultureInfo.InvariantCulture)}, outside {MinSenstivity.ToString(CultureInfo.InvariantCulture)} to {MaxSenstivity.ToString(CultureInfo.InvariantCulture)}; using {DefaultSenstivity.ToString(CultureInfo.InvariantCulture)} instead");
                v = DefaultSenstivity;
            }
            return senstivity = v;
        }
        set { senstivity = value; Store.SetFloat(SenstivityKey, value); }
    }

    /// <summary>The stored player name, cut to the profile field's length (an edited file may hold any length).</summary>
    public static string PlayerName
    {
        get
        {
            var name = Store.GetString(StartSelection.NameKey, "");
            if (name.Length <= StartSelection.NameLimit) return name;
            // The badge reads it every frame: cut once.
            var m = M;
            if (ReferenceEquals(name, m.longName)) return m.cutName!;
            if (m.outOfRangeReported.Add(StartSelection.NameKey))
                GameEngine.Current.Log.Warning($"preference \"{StartSelection.NameKey}\" holds a name of {name.Length.ToString(CultureInfo.InvariantCulture)} characters; using its first {StartSelection.NameLimit.ToString(CultureInfo.InvariantCulture)}");
            m.longName = name;
            return m.cutName = StartSelection.CleanName(name[..(StartSelection.NameLimit + 1)]);
        }
    }

    /// <summary>
    /// A stored number the game cannot use (an edited file, an older build) is replaced by the nearest one it
    /// can (<paramref name="clamp"/>) or by <paramref name="fallback"/>, with one warning naming the key.
    /// </summary>
    static int InRange(string key, int v, int min, int max, bool clamp, int fallback = 0)
    {
        if (v >= min && v <= max) return v;
        int used = clamp ? Math.Clamp(v, min, max) : fallback;
        if (M.outOfRangeReported.Add(key))
        {
            string range = max == int.MaxValue
                ? "below " + min.ToString(CultureInfo.InvariantCulture)
                : $"outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
            GameEngine.Current.Log.Warning($"preference \"{key}\" holds {v.ToString(CultureInfo.InvariantCulture)}, {range}; using {used.ToString(CultureInfo.InvariantCulture)} instead");
        }
        return used;
    }

    static string LevelUnlockedKey => Keys.UnlockedChapter + ChapterSelected.ToString(CultureInfo.InvariantCulture);

    static string GunUnlockedKey => Keys.UnlockedGun + GunSelected.ToString(CultureInfo.InvariantCulture);

    /// <summary>"True"/"False" in any letter case; anything else reads as the default, with one warning per value.</summary>
    static bool ReadBool(string key, bool defaultValue)
    {
        var text = Store.GetString(key, defaultValue ? "true" : "false");
        if (bool.TryParse(text.Trim(), out bool v)) return v;
        if (M.badTextsReported.Add((key, text)))
            GameEngine.Current.Log.Warning($"preference \"{key}\" holds \"{text}\", which is not True or False; reading it as {defaultValue}");
        return defaultValue;
    }

    static void WriteBool(string key, bool value) => Store.SetString(key, value ? "True" : "False");
}
