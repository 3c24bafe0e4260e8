using System.Collections;
using System.Globalization;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The loading screen: loads the chosen chapter's scene in the background behind a bar and a percentage, and
/// lets it take over once the bar is full and the load has finished, whichever comes later.
/// </summary>
public class LoadingHandler : Behaviour
{
    public Slider? _barFill;
    public float _loadingSpeed = 0.6f;
    public Text? _loadingText;
    public UiEvent _onBarComplete = new();
    public float refernece;
    public SceneLoad? _sceneLoad;

    // The bar aims past its end so that, clamped, it is exactly full after a finite time.
    const float BarTarget = 1.1f;

    bool _reportedBackground;

    protected override void OnStart()
    {
        if (_barFill == null) throw new InvalidOperationException($"scene requirement: LoadingHandler on '{SceneObject.Transform.Path}' has no _barFill");
        if (_barFill.MaxValue != 1f) throw new InvalidOperationException($"scene requirement: the loading bar on '{_barFill.SceneObject.Transform.Path}' must end at 1, not {_barFill.MaxValue}");
        StartRoutine(LoadScene(), nameof(LoadScene));
    }

    IEnumerator LoadScene()
    {
        yield return Wait.NextFrame;
        _sceneLoad = Engine.Scenes.LoadAsync(GameControlData.ChapterSelected + 1);
        if (_sceneLoad == null) yield break; // no such scene: the scene list said so in the log
        _sceneLoad.AllowActivation = false;
        while (!_sceneLoad.IsDone)
        {
            if (_sceneLoad.Progress >= 0.8f && !_reportedBackground)
            {
                _reportedBackground = true;
                Log.Debug("Scene Loaded In BackGround");
            }
            yield return Wait.NextFrame;
        }
    }

    protected override void OnFrame()
    {
        var bar = _barFill!;
        bar.Value = MathUtil.SmoothDamp(bar.Value, BarTarget, ref refernece, _loadingSpeed, Time.Delta);
        if (_loadingText != null) _loadingText.Value = ((int)(bar.Value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        if (bar.Value == 1f && _sceneLoad != null) _sceneLoad.AllowActivation = true;
    }
}
