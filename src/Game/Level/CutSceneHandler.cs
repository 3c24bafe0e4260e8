/*
 * Carries a level from its opening to its result. OnStart either plays the opening or goes
 * straight to StartGame, which gives the player control and starts the EnemySpawner's waves. After
 * the last required kill, GameController calls PlayCompleteCutScene, LevelCompleted or
 * PlayEndCutScene, and these end in GamePlayUI's result or rating panel. The steps share one
 * director, so each must take its own handler off Stopped when it runs, or the next stop would
 * repeat it.
 */
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// Frames a gameplay scene with cut scenes: an opening on a chapter's first level, a celebration after a won
/// level and an end-of-chapter scene after its last level. While one plays the player is off and the controls
/// canvas sits behind the camera. The director's stopped event is the only hand-over: each cut scene attaches
/// the handler that must run when it stops (naturally or skipped) and removes the one that would otherwise run.
/// </summary>
public class CutSceneHandler : Behaviour
{
    /// <summary>
    /// Set in OnStart, not OnCreate, so GameController and GamePlayUI find null here until this
    /// handler has started.
    /// </summary>
    public static CutSceneHandler? Instance { get => EngineRegistry.Get<CutSceneHandler>(); set => EngineRegistry.Set(value); }
    public CutSceneDirector? director;
    public SceneObject[] _cutscenesObjects = Array.Empty<SceneObject>();
    public CutSceneAsset? _startCutSceneAsset;
    public SceneObject[] _cutscenesObjects2 = Array.Empty<SceneObject>();
    public CutSceneAsset? _endCutSceneAsset;
    public CutSceneAsset? _completeCutSceneAsset;
    public SceneObject[] _cutscenesObjects3 = Array.Empty<SceneObject>();
    public Transform[] _cutScenePos = Array.Empty<Transform>();
    public bool sniper;
    public SceneObject? _controls;
    public SceneObject? crossHair;
    public SceneObject? player;
    public SceneObject? SkipButton;

    /// <summary>
    /// Switches the player off before OnStart chooses a path; only StartGame switches it on again.
    /// </summary>
    protected override void OnCreate() => DisableUserInterFace();

    protected override void OnDestroy()
    {
        if (director != null)
        {
            // Whichever handler is still attached goes; removing one that was never added does
            // nothing.
            director.Stopped -= StartGame;
            director.Stopped -= EndChapter;
            director.Stopped -= EndLevel;
        }
        // Cleared only while it still points here, so a handler that has since taken the slot
        // keeps it.
        if (Instance == this) Instance = null;
    }

    public void DisableUserInterFace()
    {
        player?.SetActive(false);
        var canvas = _controls?.Get<Canvas>();
        if (canvas != null) canvas.Mode = CanvasMode.Camera;
    }

    public void EnableUserInterface()
    {
        var canvas = _controls?.Get<Canvas>();
        if (canvas != null) canvas.Mode = CanvasMode.ScreenOverlay;
    }

    public void ActivePlayer() => player?.SetActive(true);

    protected override void OnStart()
    {
        SceneChecks.Require(this, player, nameof(player));
        SceneChecks.Require(this, _controls, nameof(_controls));
        // A sniper level has no opening: it returns before the cut-scene checks and the director
        // lookup, and passes null because no director stopped.
        if (sniper)
        {
            Instance = this;
            StartGame(null);
            return;
        }
        SceneChecks.Require(this, _completeCutSceneAsset, nameof(_completeCutSceneAsset));
        SceneChecks.Require(this, _endCutSceneAsset, nameof(_endCutSceneAsset));
        SceneChecks.Require(this, SkipButton, nameof(SkipButton));
        if (_cutscenesObjects3.Length < 2 || _cutScenePos.Length == 0)
            Log.Error($"scene requirement: CutSceneHandler on '{SceneObject.Transform.Path}' needs the complete cut scene's actor as element 1 of _cutscenesObjects3 and at least one _cutScenePos");
        else
        {
            // Position and rotation are drawn separately, each among all but the last placement.
            var actor = _cutscenesObjects3[1].Transform;
            actor.Position = _cutScenePos[Random.Range(0, _cutScenePos.Length - 1)].Position;
            actor.Rotation = _cutScenePos[Random.Range(0, _cutScenePos.Length - 1)].Rotation;
        }
        director = SceneObject.Get<CutSceneDirector>();
        if (director == null) Log.Error($"scene requirement: CutSceneHandler on '{SceneObject.Transform.Path}' has no CutSceneDirector on its object");
        // Published even when the director is missing, since the closing methods then skip the cut
        // scene and still reach the result.
        Instance = this;
        // Levels count from 0: in a chapter of five, level 0 gets the opening and level 4 is the
        // one GameController closes with PlayEndCutScene.
        if (GameControlData.LevelSelected == 0) PlayStartCutScene();
        else StartGame(director);
    }

    public void PlayStartCutScene()
    {
        DisableUserInterFace();
        if (director == null) { StartGame(null); return; }
        director.Stopped -= EndChapter;
        director.Play();
        director.Stopped += StartGame;
    }

    /// <summary>
    /// The argument is never read; it only fits the Stopped event, so direct callers may pass null.
    /// </summary>
    public void StartGame(CutSceneDirector? stopped)
    {
        // Runs once per opening: a later stop of the director belongs to the closing cut scenes.
        if (director != null) director.Stopped -= StartGame;
        EnableUserInterface();
        ActivePlayer();
        foreach (var o in _cutscenesObjects) o?.SetActive(false);
        if (sniper) CallLater(nameof(ZombieSpawn), 3f);
        else StartWaves();
    }

    public void ZombieSpawn() => StartWaves();

    /// <summary>
    /// Must run once per level, because each StartSpawning call spawns the spawner's next wave.
    /// With waves of 5 and 12, a second call would add the 12 while the first 5 still live.
    /// </summary>
    void StartWaves()
    {
        if (EnemySpawner.Instance != null) EnemySpawner.Instance.StartSpawning();
        else Log.Error("play began but the scene has no EnemySpawner to start");
    }

    public void PlayEndCutScene()
    {
        Log.Info("Done Playing Cut Scene");
        DisableUserInterFace();
        // If the opening's handler were still attached, the end of this scene would hand control
        // back and spawn another wave.
        if (director != null) director.Stopped -= StartGame;
        foreach (var o in _cutscenesObjects2) o?.SetActive(true);
        DisableUserInterFace();
        // With nothing to play, no stop would ever come, so the result is shown at once.
        if (director == null || _endCutSceneAsset == null) { EndChapter(director); return; }
        director.Asset = _endCutSceneAsset;
        director.Play();
        director.Stopped += EndChapter;
    }

    public void EndChapter(CutSceneDirector? stopped)
    {
        if (director != null) director.Stopped -= EndChapter;
        // Goes straight to the result, without the rating prompt that RatingBranch may show.
        WithController(GamePlayUI.Instance, (ui, gc) => ui.LevelComplete(gc._killedEnemies, gc._headShotCount, gc._timer));
    }

    public void PlayCompleteCutScene()
    {
        Log.Info("Done Playing Complete");
        DisableUserInterFace();
        if (director != null) director.Stopped -= StartGame;
        foreach (var o in _cutscenesObjects3) o?.SetActive(true);
        DisableUserInterFace();
        if (director == null || _completeCutSceneAsset == null) { EndLevel(director); return; }
        director.Asset = _completeCutSceneAsset;
        director.Play();
        // Element 1 is the actor OnStart placed; it is switched on above before its animation is
        // asked for.
        if (_cutscenesObjects3.Length > 1) _cutscenesObjects3[1].GetInChildren<Animator>()?.Play("Dance1");
        director.Stopped += EndLevel;
    }

    public void EndLevel(CutSceneDirector? stopped)
    {
        if (director != null) director.Stopped -= EndLevel;
        SkipButton?.SetActive(false);
        RatingBranch();
    }

    /// <summary>
    /// The close without a cut scene, which GameController picks by its own sniper flag, not this
    /// one's.
    /// </summary>
    public void LevelCompleted()
    {
        DisableUserInterFace();
        SkipButton?.SetActive(false);
        RatingBranch();
    }

    /// <summary>The skip button: stopping the director runs whatever its stopped event holds.</summary>
    public void SkipCutScene() => director?.Stop();

    void RatingBranch()
    {
        var ui = GamePlayUI.Instance;
        // Levels 1, 3, 5 and so on ask for a rating while the stored key is 0; levels 0, 2 and 4
        // go to the result.
        if (GameControlData.LevelSelected % 2 == 1 && Engine.Prefs.GetInt(GameControlData.RateUsKey, 0) == 0)
        {
            if (ui != null) ui.RateUs();
            else Log.Error("the level is won but the scene has no GamePlayUI to show the rating prompt");
            // Stops here because the prompt's own answers call LevelComplete; calling it now as
            // well would pay the reward twice.
            return;
        }
        WithController(ui, (u, gc) => u.LevelComplete(gc._killedEnemies, gc._headShotCount, gc._timer));
    }

    void WithController(GamePlayUI? ui, Action<GamePlayUI, GameController> complete)
    {
        var gc = GameController.Instance;
        if (ui == null || gc == null)
        {
            Log.Error("the level is won but the scene lacks its GamePlayUI or GameController to show the result");
            return;
        }
        complete(ui, gc);
    }
}
