/*
 * Progress, cash, gun and settings values pass through static properties to the current engine's
 * preference store. A getter loads the stored value, or a default when the key is absent, and
 * copies it into its public field on the way out; a setter fills the field and then writes the
 * store. Chapter, level and gun properties take their key names from the live selection screens,
 * while cash and the settings use the constants here and need no screen. The unlock properties
 * build their key from the current selection, so select the chapter or gun before reading or
 * writing its unlock value.
 */
using System.Globalization;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The one facade over the preference store for progress, cash, guns and settings. Every getter reads the
/// store afresh and every setter writes it at once; the fields are write-through mirrors of the last value.
/// Five key names are settings of the menu's two selection screens, so the menu must have started once.
/// </summary>
public static class GameControlData
{
    /// <summary>
    /// Assigning one of these fields directly saves nothing, and the next read through its property
    /// overwrites it. Until a property is first used, its field holds the type's default, not the
    /// stored value.
    /// </summary>
    public static int selectedLevel;
    public static int selectedChapter;
    public static int selectedGun;
    public static int activeGun;
    public static int unlockedLevel;
    public static int unlockedChapter;
    public static int unlockedGun;
    public static int gameCash;
    public static bool sound;
    public static bool music;
    public static bool autofire;
    public static bool invertcontrol;
    public static float senstivity;

    public const string CashKey = "Cash";
    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";
    public const string AutoFireKey = "AutoFire";
    public const string InvertControlKey = "InvertControl";
    public const string SenstivityKey = "Senstivity";
    public const string RateUsKey = "RateUs";

    /// <summary>
    /// Looked up on each access rather than cached, so a replaced engine brings its own store
    /// along.
    /// </summary>
    static Prefs Store => GameEngine.Current.Prefs;

    static LevelSelection Levels => LevelSelection.Instance
        ?? throw new InvalidOperationException("the chapter and level keys are settings of the menu's level selection screen, which has not started in this run (every run starts in the menu)");

    static GunSelection Guns => GunSelection.Instance
        ?? throw new InvalidOperationException("the gun keys are settings of the menu's gun selection screen, which has not started in this run (every run starts in the menu)");

    public static int LevelSelected
    {
        get => selectedLevel = Store.GetInt(Levels.selectedLevelPrefs, 0);
        set
        {
            selectedLevel = value;
            Store.SetInt(Levels.selectedLevelPrefs, value);
            GameEngine.Current.Log.Debug(value.ToString(CultureInfo.InvariantCulture));
        }
    }

    public static int ChapterSelected
    {
        get => selectedChapter = Store.GetInt(Levels.selectedchapterPrefs, 0);
        set { selectedChapter = value; Store.SetInt(Levels.selectedchapterPrefs, value); }
    }

    /// <summary>The highest open level of the chapter stored as selected at this moment.</summary>
    public static int LevelUnlocked
    {
        get => unlockedLevel = Store.GetInt(LevelUnlockedKey, 0);
        set { unlockedLevel = value; Store.SetInt(LevelUnlockedKey, value); }
    }

    public static int ChapterUnlocked
    {
        get => unlockedChapter = Store.GetInt(Levels._unlockedChapPrefs, 0);
        set { unlockedChapter = value; Store.SetInt(Levels._unlockedChapPrefs, value); }
    }

    public static int GunSelected
    {
        // With nothing stored the selection is gun 1, unlike chapter and level, which start at 0.
        get => selectedGun = Store.GetInt(Guns.SelectedGunPrefs, 1);
        set { selectedGun = value; Store.SetInt(Guns.SelectedGunPrefs, value); }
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
        // With no key behind it, this starts at 0 in each process and needs no gun screen.
        get => activeGun;
        set => activeGun = value;
    }

    public static int Cash
    {
        get => gameCash = Store.GetInt(CashKey, 0);
        set { gameCash = value; Store.SetInt(CashKey, value); }
    }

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
        get => senstivity = Store.GetFloat(SenstivityKey, 3f);
        set { senstivity = value; Store.SetFloat(SenstivityKey, value); }
    }

    /// <summary>
    /// The selected chapter's number is appended to the prefix: with prefix "P" and chapter 2 the
    /// key is "P2", while bare "P" holds ChapterUnlocked. Building it reads ChapterSelected, which
    /// also refreshes selectedChapter.
    /// </summary>
    static string LevelUnlockedKey => Levels._unlockedChapPrefs + ChapterSelected.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Ownership is one entry per gun: prefix "G" with gun 3 gives "G3". With no selection stored,
    /// the key ends in 1.
    /// </summary>
    static string GunUnlockedKey => Guns.UnlockedGunPrefs + GunSelected.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Key and text are remembered together for the life of the process, so a different bad text
    /// under the same key still gets its own warning. Access it only under its lock.
    /// </summary>
    static readonly HashSet<(string, string)> s_badTextsReported = new();

    /// <summary>"True"/"False" in any letter case; anything else reads as the default, with one warning per value.</summary>
    static bool ReadBool(string key, bool defaultValue)
    {
        // An absent key yields the default's own text, which parses and so raises no warning. A
        // stored "yes" fails to parse and gives the default, but stays in the store until the
        // setter replaces it.
        var text = Store.GetString(key, defaultValue ? "true" : "false");
        if (bool.TryParse(text.Trim(), out bool v)) return v;
        lock (s_badTextsReported)
            if (s_badTextsReported.Add((key, text)))
                GameEngine.Current.Log.Warning($"preference \"{key}\" holds \"{text}\", which is not True or False; reading it as {defaultValue}");
        return defaultValue;
    }

    static void WriteBool(string key, bool value) => Store.SetString(key, value ? "True" : "False");
}
