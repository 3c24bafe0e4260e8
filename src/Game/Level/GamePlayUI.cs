using System.Collections;
using System.Globalization;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// The panels over a gameplay scene: controls, pause, complete, failed, revive and rating. Every screen that
/// opens freezes the game (time scale 0) and every way out unfreezes it. Completing pays the level reward and
/// opens the next level; the result screens lead back to the menu or restart the scene.
/// </summary>
public class GamePlayUI : Behaviour
{
    public static GamePlayUI? Instance { get => EngineRegistry.Get<GamePlayUI>(); set => EngineRegistry.Set(value); }
    public SceneObject? ControlsPanel;
    public string _menuSceneName = "Menu";
    public PlayerController? watchedPlayer;
    public SceneObject? FailPanel;
    public Text? _timerF, _totalKillsF, _headshotsF, _cashF;
    public SceneObject? PausePanel;
    public bool once = true;
    public SceneObject? CompletePanel;
    public Text? _timerC, _totalKillsC, _headshotsC, _cashC;
    /// <summary>What the level earned, on the complete and failed panels (either may be absent).</summary>
    public Text? _earnedC, _earnedF;
    public SceneObject? RateUsPanel;
    public string RateUsLink = "";
    public SceneObject? revivePanel;
    public Image? _reviveFill;
    public float _reviveTimer = 10f;
    public Text? _reviveTimerText;
    public bool stopTime = true;
    public SceneObject[] _rightHandControls = Array.Empty<SceneObject>();
    public SceneObject[] _leftHandControls = Array.Empty<SceneObject>();
    /// <summary>Played when a revive's grace begins.</summary>
    public AudioClip? _reviveSound;

    protected override void OnStart()
    {
        Instance = this;
        once = true;
        _cashAtStart = GameControlData.Cash;
        SceneChecks.Require(this, ControlsPanel, nameof(ControlsPanel));
        SceneChecks.Require(this, watchedPlayer, nameof(watchedPlayer));
        SceneChecks.Require(this, FailPanel, nameof(FailPanel));
        SceneChecks.Require(this, PausePanel, nameof(PausePanel));
        SceneChecks.Require(this, CompletePanel, nameof(CompletePanel));
        SceneChecks.Require(this, RateUsPanel, nameof(RateUsPanel));
        SceneChecks.Require(this, revivePanel, nameof(revivePanel));
        SceneChecks.Require(this, _reviveFill, nameof(_reviveFill));
        if (_leftHandControls.Length < _rightHandControls.Length)
            Log.Error($"scene requirement: GamePlayUI on '{SceneObject.Transform.Path}' has {_rightHandControls.Length} right-hand controls but only {_leftHandControls.Length} left-hand ones");
        InvertControls(GameControlData.InverSetting);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFrame()
    {
        // While the revive offer counts down, health at 0 is what the offer is about: it decides the outcome.
        if (watchedPlayer == null || watchedPlayer.hitPoints > 0f || !once || ReviveOffered) return;
        if (GameController.Instance?.TargetReached == true) return;
        var soldierHealth = watchedPlayer.SceneObject.Get<SimplePlayerHealth>();
        if (soldierHealth != null) soldierHealth.Enabled = false;
        var gc = GameController.Instance;
        LevelFailed(gc?._killedEnemies ?? 0, gc?._headShotCount ?? 0, gc?._timer ?? "");
        once = false;
    }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    static string CashText => CashFigure.Of(GameControlData.Cash) + "$";

    int _cashAtStart;

    /// <summary>Cash earned since the level began: its kills and, once won, its reward.</summary>
    public int Earned => GameControlData.Cash - _cashAtStart;

    string EarnedText => (Earned >= 0 ? "+" : "") + N(Earned) + "$";

    public void LevelFailed(int totalKills, int headShots, string timer)
    {
        // A level whose kill target is met is won, whatever reaches the player before its result shows.
        if (GameController.Instance?.TargetReached == true) return;
        // Failed is final for the scene, whichever road led here: the hit-point watch must not fail it again.
        once = false;
        Log.Info("Game Over");
        Time.Scale = 0f;
        if (_timerF != null) _timerF.Value = timer;
        if (_totalKillsF != null) _totalKillsF.Value = N(totalKills);
        if (_headshotsF != null) _headshotsF.Value = N(headShots);
        // The balance, written as the complete panel writes it: a failed level keeps the kills it paid for.
        if (_cashF != null) _cashF.Value = CashText;
        if (_earnedF != null) _earnedF.Value = EarnedText;
        FailPanel?.SetActive(true);
        ControlsPanel?.SetActive(false);
        SoundHandler.Instance?.PlayFailedSound();
        AdsManager.s_Instance?.ShowInterstitialAd();
    }

    public void LevelPause()
    {
        // Pause is for a level in play: over the revive offer or a result it would stack two panels and
        // its resume would unfreeze a decided level.
        if (PanelShowing != "playing") return;
        ControlsPanel?.SetActive(false);
        Time.Scale = 0f;
        PausePanel?.SetActive(true);
        AdsManager.s_Instance?.ShowInterstitialAd();
    }

    public void Resume()
    {
        CompletePanel?.SetActive(false);
        PausePanel?.SetActive(false);
        ControlsPanel?.SetActive(true);
        Time.Scale = 1f;
    }

    public void LevelComplete(int totalKills, int headShots, string timer)
    {
        Time.Scale = 0f;
        GameControlData.AddCash(100);
        if (_timerC != null) _timerC.Value = timer;
        if (_totalKillsC != null) _totalKillsC.Value = N(totalKills);
        if (_headshotsC != null) _headshotsC.Value = N(headShots);
        if (_cashC != null) _cashC.Value = CashText;
        if (_earnedC != null) _earnedC.Value = EarnedText;
        if (GameControlData.LevelSelected == GameControlData.LevelUnlocked) GameControlData.LevelUnlocked += 1;
        CompletePanel?.SetActive(true);
        ControlsPanel?.SetActive(false);
        SoundHandler.Instance?.PlayCompleteSound();
        AdsManager.s_Instance?.ShowInterstitialAd();
    }

    public void RateUs()
    {
        Time.Scale = 0f;
        ControlsPanel?.SetActive(false);
        RateUsPanel?.SetActive(true);
    }

    public void OnRateUs(int index)
    {
        Time.Scale = 1f;
        if (index == 0 && Engine.Prefs.GetInt(GameControlData.RateUsKey, 0) == 0)
        {
            Engine.Prefs.SetInt(GameControlData.RateUsKey, 1);
            RateUsPanel?.SetActive(false);
        }
        OpenStorePage();
        if (index == 0) CompleteWithControllerValues();
    }

    public void rateUsFailed()
    {
        if (Engine.Prefs.GetInt(GameControlData.RateUsKey, 0) == 0)
        {
            Engine.Prefs.SetInt(GameControlData.RateUsKey, 1);
            RateUsPanel?.SetActive(false);
        }
        OpenStorePage();
    }

    public void OnNotNow()
    {
        Time.Scale = 1f;
        RateUsPanel?.SetActive(false);
        CompleteWithControllerValues();
    }

    void CompleteWithControllerValues()
    {
        var gc = GameController.Instance;
        LevelComplete(gc?._killedEnemies ?? 0, gc?._headShotCount ?? 0, gc?._timer ?? "");
    }

    void OpenStorePage()
    {
        if (StorePage.Address(Engine) is { } address) Engine.Host.OpenUrl(address);
    }

    /// <summary>How often the revive offer opened in this level: each time is a death the player was saved from.</summary>
    public int RevivesOffered { get; private set; }

    public void Revive()
    {
        if (GameController.Instance?.TargetReached == true) return;
        if (!ReviveOffered) RevivesOffered++;
        Time.Scale = 0f;
        _reviveTimer = 10f;
        if (_reviveFill != null) _reviveFill.FillAmount = 1f;
        stopTime = true;
        ControlsPanel?.SetActive(false);
        PausePanel?.SetActive(false);
        // Every further hit below 5 opens the offer again: one countdown at a time, or it would run twice as fast.
        StopRoutine("ReviveTimer");
        _reviveCountdown = StartRoutine(ReviveTimer(), "ReviveTimer");
        revivePanel?.SetActive(true);
    }

    Routine? _reviveCountdown;

    /// <summary>True while the revive offer is counting down.</summary>
    public bool ReviveOffered => stopTime && _reviveCountdown is { IsDone: false };

    IEnumerator ReviveTimer()
    {
        bool first = true;
        while (true)
        {
            // A rewarded video watched for the revive covers the offer: the countdown holds until it ends,
            // or a video longer than the offer would fail the level while it plays.
            if (!first && AdNetwork.Current.Showing != null)
            {
                if (!stopTime) yield break;
                yield return Wait.RealSeconds(0.1f);
                continue;
            }
            if (!first)
            {
                _reviveTimer -= 0.07f;
                if (_reviveFill != null) _reviveFill.FillAmount = _reviveTimer / 10f;
                if (_reviveTimer < 0f) OnReviveNo();
            }
            first = false;
            if (_reviveTimer == 0f || !stopTime) yield break;
            Log.Debug("Revive Will be Off In " + _reviveTimer.ToString(CultureInfo.InvariantCulture));
            yield return Wait.RealSeconds(0.1f);
        }
    }

    public void OnReviveYes()
    {
        // A second yes (a double click, a script) while the first revive's grace runs must not revive again.
        if (!ReviveOffered && SimplePlayerHealth.Instance?.InReviveGrace == true) return;
        StopAllRoutines();
        stopTime = false;
        Time.Scale = 1f;
        SimplePlayerHealth.Instance?.Revived();
        OnRewardComplete();
    }

    public void OnRewardComplete()
    {
        revivePanel?.SetActive(false);
        ControlsPanel?.SetActive(true);
        // The player is back in play: a countdown left running would fail the level later.
        stopTime = false;
        StopRoutine("ReviveTimer");
        if (_reviveSound != null && SimplePlayerHealth.Instance?.InReviveGrace == true)
            SoundHandler.Instance?._uiAudio?.PlayOneShot(_reviveSound);
    }

    public void OnReviveNo()
    {
        stopTime = false;
        revivePanel?.SetActive(false);
        var gc = GameController.Instance;
        LevelFailed(gc?._killedEnemies ?? 0, gc?._headShotCount ?? 0, gc?._timer ?? "");
    }

    public void InvertControls(bool invert)
    {
        GameController.Instance?.UpdateKills();
        int n = Math.Min(_rightHandControls.Length, _leftHandControls.Length);
        if (invert)
        {
            for (int i = 0; i < n; i++) _rightHandControls[i]?.SetActive(false);
            for (int i = 0; i < n; i++) _leftHandControls[i]?.SetActive(true);
        }
        else
        {
            for (int i = 0; i < n; i++) _leftHandControls[i]?.SetActive(false);
            for (int i = 0; i < n; i++) _rightHandControls[i]?.SetActive(true);
        }
    }

    public void Restart()
    {
        Time.Scale = 1f;
        Engine.Scenes.Load(Engine.Scenes.Active.Name);
    }

    public void NextButton() => BackToMenu();

    public void Home() => BackToMenu();

    void BackToMenu()
    {
        Time.Scale = 1f;
        MenuHandler.BackFromGamePlay = true;
        Engine.Scenes.Load(_menuSceneName);
    }

    public void Promotion(string url) => Engine.Host.OpenUrl(url);

    /// <summary>What the screens show, for the exit summary and scripts.</summary>
    public string PanelShowing
    {
        get
        {
            if (CompletePanel?.ActiveSelf == true) return "complete";
            if (FailPanel?.ActiveSelf == true) return "failed";
            if (revivePanel?.ActiveSelf == true) return "revive";
            if (RateUsPanel?.ActiveSelf == true) return "rating";
            if (PausePanel?.ActiveSelf == true) return "paused";
            if (CutSceneHandler.Instance?.director?.IsPlaying == true) return "cutscene";
            return "playing";
        }
    }
}
