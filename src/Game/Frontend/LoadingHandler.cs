using System.Collections;
using System.Globalization;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The loading screen: loads the chosen chapter's scene in the background behind a bar and a percentage, and
/// lets it take over once the bar is full and the load has finished, whichever comes later. A chapter that
/// cannot be built leaves the menu as it was: the screen names the error and offers the way back.
/// </summary>
public class LoadingHandler : Behaviour
{
    public Slider? _barFill;
    public float _loadingSpeed = 0.6f;
    public Text? _loadingText;
    public UiEvent _onBarComplete = new();
    public float refernece;
    public SceneLoad? _sceneLoad;

    /// <summary>Shown, with <see cref="_errorBack"/>, when the chapter fails to build.</summary>
    public Text? _errorText;
    public SceneObject? _errorBack;

    // The bar aims past its end so that, clamped, it is exactly full after a finite time.
    const float BarTarget = 1.1f;

    bool _reportedBackground;
    float _startValue;
    bool _captured;

    /// <summary>The load failed; the screen shows why and waits for the player to go back.</summary>
    public bool Failed { get; private set; }

    string? _failure;

    /// <summary>Opens the screen on a load that has already failed: the error and the way back, no new load.</summary>
    public void ShowFailure(string why)
    {
        _failure = why;
        SceneObject.SetActive(true);
    }

    // Every showing loads afresh, so going back after a failure and trying again works.
    protected override void OnActivate()
    {
        var bar = _barFill ?? throw new InvalidOperationException($"scene requirement: LoadingHandler on '{SceneObject.Transform.Path}' has no _barFill");
        if (bar.MaxValue != 1f) throw new InvalidOperationException($"scene requirement: the loading bar on '{bar.SceneObject.Transform.Path}' must end at 1, not {bar.MaxValue}");
        if (!_captured) { _startValue = bar.Value; _captured = true; }
        bar.SetValueWithoutNotify(_startValue);
        refernece = 0f;
        Failed = false;
        _reportedBackground = false;
        _sceneLoad = null;
        _errorText?.SceneObject.SetActive(false);
        _errorBack?.SetActive(false);
        if (_failure != null)
        {
            Fail(_failure);
            _failure = null;
            return;
        }
        StartRoutine(LoadScene(), nameof(LoadScene));
        LaunchTrace.Mark("loading screen shown");
    }

    IEnumerator LoadScene()
    {
        yield return Wait.NextFrame;
        _sceneLoad = Engine.Scenes.LoadAsync(GameControlData.ChapterSelected + 1);
        if (_sceneLoad == null)
        {
            Fail($"chapter {(GameControlData.ChapterSelected + 1).ToString(CultureInfo.InvariantCulture)} is not in this build");
            yield break;
        }
        _sceneLoad.AllowActivation = false;
        while (!_sceneLoad.IsDone)
        {
            if (_sceneLoad.Progress >= 0.8f && !_reportedBackground)
            {
                // Once is enough to tell the log; every frame would drown it.
                _reportedBackground = true;
                Log.Debug("Scene Loaded In BackGround");
            }
            yield return Wait.NextFrame;
        }
        if (_sceneLoad.Error != null) Fail(_sceneLoad.Error);
    }

    protected override void OnFrame()
    {
        if (Failed) return;
        var bar = _barFill!;
        bar.Value = MathUtil.SmoothDamp(bar.Value, BarTarget, ref refernece, _loadingSpeed, Time.Delta);
        if (_loadingText != null) _loadingText.Value = Figures.Percent((int)(bar.Value * 100f));
        if (bar.Value == 1f && _sceneLoad != null) { if (!_sceneLoad.AllowActivation) LaunchTrace.Mark("loading bar full"); _sceneLoad.AllowActivation = true; }
    }

    void Fail(string why)
    {
        Failed = true;
        // The scene list has already logged the error; the screen shows it.
        string message = "This chapter could not be loaded: " + why;
        if (_errorText != null)
        {
            _errorText.Value = message;
            _errorText.SceneObject.SetActive(true);
        }
        _errorBack?.SetActive(true);
    }

    /// <summary>The back button after a failed load: the map screen again.</summary>
    public void CloseAfterFailure() => SceneObject.SetActive(false);
}
