using System.Collections;
using System.Globalization;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The referee of a gameplay scene: takes the level's kill target from the level table, counts kills and
/// head shots, runs the level clock, and four seconds after the last required kill hands the level or the
/// whole chapter over to the cut scenes and result screens. It also applies the chapter rule.
/// </summary>
public class GameController : Behaviour, Kits.IPlayerDeath
{
    public LevelData? levelData;
    public static GameController? Instance { get => EngineRegistry.Get<GameController>(); set => EngineRegistry.Set(value); }
    public int _killedEnemies;
    public Text? _killedText;
    public Text? _killedText2;
    public Action? _onAllDied;
    public Text? _timerText;
    public Text? _timerText2;
    public int totalEnemies;
    public int _headShotCount;
    public string _timer = "";
    public bool sniper;
    public int _time;
    public Action? _timeUp;
    public string selectedLevelPrefs = "";
    public string selectedChapterPrefs = "";
    public static int selectedLevel { get => S.selectedLevel; set => S.selectedLevel = value; }
    public static int SelectedChapter { get => S.selectedChapter; set => S.selectedChapter = value; }

    sealed class Shared { public int selectedLevel, selectedChapter; }
    static Shared S => EngineRegistry.GetOrCreate<Shared>();
    public int checkMin;

    protected override void OnCreate() => KitBindings.Install(Engine);

    protected override void OnStart()
    {
        SceneChecks.Require(this, levelData, nameof(levelData));
        SceneChecks.Require(this, _killedText, nameof(_killedText));
        SceneChecks.Require(this, _timerText, nameof(_timerText));
        if (levelData != null) totalEnemies = CurrentLevel.EnemiesToKill;
        // Every kill figure of the level made now: a kill in play then builds no text.
        _killTexts = new string[Math.Max(0, totalEnemies) + 1];
        for (int k = 0; k < _killTexts.Length; k++) _killTexts[k] = MakeKillText(k);
        PrepareCall(nameof(LevelDone));
        PrepareCall(nameof(ChapterDone));
        Instance = this;
        if (_killedText != null) _killedText.Value = KillText;
        if (_timerText != null) _timerText.Value = _time.ToString(CultureInfo.InvariantCulture);
        if (SceneObject.FindComponent<EnemySpawner>() == null)
            Log.Error($"scene requirement: the scene of GameController on '{SceneObject.Transform.Path}' has no EnemySpawner");
        _ = ClockText(0, 0); // made now, while the level loads
        StartRoutine("Timer");
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    LevelInfo CurrentLevel => levelData!.Level(GameControlData.ChapterSelected, GameControlData.LevelSelected);

    string[] _killTexts = [];

    string KillText
    {
        get
        {
            int k = _killedEnemies;
            return k >= 0 && k < _killTexts.Length ? _killTexts[k] : MakeKillText(k);
        }
    }

    string MakeKillText(int k) => k.ToString(CultureInfo.InvariantCulture) + " \\ " + totalEnemies.ToString(CultureInfo.InvariantCulture);

    /// <summary>One enemy killed.</summary>
    public void KillCount()
    {
        if (!CountAndSchedule()) return;
        UpdateKills();
        if (EnemySpawner.Instance != null) EnemySpawner.Instance.GenerateWave();
        else Log.Error("a kill was counted but the scene has no EnemySpawner to check its waves");
    }

    /// <summary>A kill in a sniper level: counts and schedules the end, without displays or waves.</summary>
    public void SniperKills() => CountAndSchedule();

    /// <summary>False once the target has been met: the level is decided, and the last wave's stragglers killed
    /// in the four seconds before it closes must not read as more kills than it asked for.</summary>
    bool CountAndSchedule()
    {
        // The lifetime total counts every enemy that fell, those after the target too.
        LifetimeTotals.AddKill(Engine.Prefs);
        if (TargetReached) return false;
        _killedEnemies++;
        if (_killedEnemies != totalEnemies) return true;
        int levels = levelData?.LevelsIn(GameControlData.ChapterSelected) ?? 0;
        if (GameControlData.LevelSelected == levels - 1) CallLater(nameof(ChapterDone), 4f);
        else CallLater(nameof(LevelDone), 4f);
        return true;
    }

    /// <summary>True once the kill target is met: the level is won, whatever happens before its result shows.</summary>
    public bool TargetReached => totalEnemies > 0 && _killedEnemies >= totalEnemies;

    public void HeadShotKill()
    {
        _headShotCount++;
        LifetimeTotals.AddHeadShot(Engine.Prefs);
    }

    public void UpdateKills()
    {
        if (_killedText != null) _killedText.Value = KillText;
        if (_killedText2 != null) _killedText2.Value = KillText;
    }

    public void LevelDone()
    {
        var handler = CutSceneHandler.Instance;
        if (handler == null) Log.Error("the level is done but the scene has no CutSceneHandler to close it");
        else if (sniper) handler.LevelCompleted();
        else handler.PlayCompleteCutScene();
        // The chapter rule: finishing a level while the chapter's open level is 4.
        if (GameControlData.LevelUnlocked == 4)
        {
            GameControlData.ChapterUnlocked += 1;
            if (GameControlData.ChapterUnlocked >= 3) GameControlData.ChapterUnlocked = 2;
        }
    }

    public void ChapterDone()
    {
        var handler = CutSceneHandler.Instance;
        if (handler == null) Log.Error("the chapter is done but the scene has no CutSceneHandler to close it");
        else handler.PlayEndCutScene();
    }

    /// <summary>Answers the player kit's death call when the controller sits on the player's object.</summary>
    public void Die()
    {
        Log.Info("You Are Dead Try Again");
        GamePlayUI.Instance?.LevelFailed(_killedEnemies, _headShotCount, _timer);
    }

    // The clock's texts for its first hour, made once for every level: a level's clock then changes its text each
    // second without making a new one.
    static readonly Lazy<string[]> s_clockTexts = new(() =>
    {
        var texts = new string[60 * 60];
        for (int i = 0; i < texts.Length; i++) texts[i] = MakeClockText(i / 60, i % 60);
        return texts;
    });

    static string MakeClockText(int minutes, int seconds) =>
        minutes.ToString(CultureInfo.InvariantCulture) + " : " + seconds.ToString(CultureInfo.InvariantCulture);

    /// <summary>"M : S", as the level clock shows it.</summary>
    public static string ClockText(int minutes, int seconds) =>
        minutes is >= 0 and < 60 && seconds is >= 0 and < 60 ? s_clockTexts.Value[minutes * 60 + seconds] : MakeClockText(minutes, seconds);

    IEnumerator Timer()
    {
        while (true)
        {
            _time++;
            if (_time % 60 == 0)
            {
                _time = 0;
                checkMin++;
            }
            _timer = ClockText(checkMin, _time);
            if (_timerText != null) _timerText.Value = _timer;
            if (_timerText2 != null) _timerText2.Value = _timer;
            yield return Wait.Seconds(1f);
        }
    }
}
