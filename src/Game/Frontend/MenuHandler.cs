using System.Globalization;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>The three screens of the menu, in the order a player walks them.</summary>
public enum MenuStates { Menu = 0, GunSelection = 1, MapSelection = 2 }

/// <summary>
/// The menu scene's controller: walks the player from the live menu to the gun choice to the map choice and
/// then raises the loading screen; opens and closes the store, settings, ranking and exit panels over
/// whichever screen shows; keeps the cash read-out current; and places the menu's interstitials.
/// It alone knows whether the scene was entered fresh or on the way back from a level.
/// </summary>
public partial class MenuHandler : Behaviour
{
    /// <summary>Set by the home and next buttons of a level; survives the scene change.</summary>
    public static bool BackFromGamePlay { get => EngineRegistry.GetOrCreate<Shared>().backFromGamePlay; set => EngineRegistry.GetOrCreate<Shared>().backFromGamePlay = value; }

    sealed class Shared { public bool backFromGamePlay; }

    public Text? _cashText;
    public SceneObject? liveCam;
    public SceneObject? uiCam;
    public Canvas? _uiCanvas;
    public string MoreGamesLink = "";
    public SceneObject? StartPanel;
    public MenuStates _currentState;
    public SceneObject? promotion;
    public SceneObject? _GunSelection;
    public SceneObject? _MapSelection;
    public string _sceneToPlay = "";
    public SceneObject? _loadingScreen;
    public SceneObject? StorePanel, SettingPanel, RankingPanel, _exitPanel;

    int _shownCash = int.MinValue;

    public MenuStates State => _currentState;

    protected override void OnStart()
    {
        // The state starts as the live menu when the handler is made; a click in the very first frame (a script's,
        // before this start) may have moved on already, and must not be undone here.
        // A chapter that failed to build brings the menu back: the map again, with the loading screen naming the error.
        var failed = Engine.Scenes.TakeFailedLoad();
        if (failed?.Error != null) BackFromGamePlay = true;
        if (BackFromGamePlay) SelectMap();
        ApplyStateLook();
        if (failed?.Error != null)
        {
            var screen = Need(_loadingScreen, nameof(_loadingScreen));
            var loading = screen.Get<LoadingHandler>() ?? throw new InvalidOperationException($"scene requirement: the loading screen '{screen.Transform.Path}' has no LoadingHandler");
            loading.ShowFailure(failed.Error);
        }
    }

    protected override void OnFrame()
    {
        if (_cashText == null) return;
        int cash = GameControlData.Cash;
        if (cash == _shownCash) return;
        _shownCash = cash;
        _cashText.Value = CashFigure.Of(cash);
    }

    void ApplyStateLook()
    {
        if (_currentState == MenuStates.Menu) ActiveLiveMenu();
        else if (_currentState is MenuStates.GunSelection or MenuStates.MapSelection) DeactiveLiveMenu();
    }

    public void ActiveLiveMenu()
    {
        Need(uiCam, nameof(uiCam)).SetActive(false);
        Need(liveCam, nameof(liveCam)).SetActive(true);
        Need(promotion, nameof(promotion)).SetActive(true);
        Need(_uiCanvas, nameof(_uiCanvas)).Mode = CanvasMode.ScreenOverlay;
    }

    public void DeactiveLiveMenu()
    {
        Need(liveCam, nameof(liveCam)).SetActive(false);
        Need(uiCam, nameof(uiCam)).SetActive(true);
        Need(promotion, nameof(promotion)).SetActive(false);
        var canvas = Need(_uiCanvas, nameof(_uiCanvas));
        canvas.Mode = CanvasMode.Camera;
        canvas.Camera = uiCam!.Get<Camera>();
    }

    public void SelectGun()
    {
        DeactiveLiveMenu();
        Need(_MapSelection, nameof(_MapSelection)).SetActive(false);
        Need(_GunSelection, nameof(_GunSelection)).SetActive(true);
        _currentState = MenuStates.GunSelection;
    }

    public void SelectMap()
    {
        DeactiveLiveMenu();
        Need(_GunSelection, nameof(_GunSelection)).SetActive(false);
        Need(_MapSelection, nameof(_MapSelection)).SetActive(true);
        _currentState = MenuStates.MapSelection;
        if (!BackFromGamePlay) ShowInterstitial();
        else BackFromGamePlay = false;
    }

    /// <summary>The forward button.</summary>
    public void Play()
    {
        switch (_currentState)
        {
            case MenuStates.Menu:
                DeactiveLiveMenu();
                SelectGun();
                break;
            case MenuStates.GunSelection:
                SelectMap();
                break;
            case MenuStates.MapSelection:
                Need(_loadingScreen, nameof(_loadingScreen)).SetActive(true);
                break;
        }
    }

    public void OnClickHome()
    {
        Need(_GunSelection, nameof(_GunSelection)).SetActive(false);
        Need(_MapSelection, nameof(_MapSelection)).SetActive(false);
        ActiveLiveMenu();
        _currentState = MenuStates.Menu;
    }

    public void OnClickStore()
    {
        ShowInterstitial();
        ActiveLiveMenu();
        OpenPanel(Need(StorePanel, nameof(StorePanel)));
    }

    public void OnClickSettinge()
    {
        ActiveLiveMenu();
        OpenPanel(Need(SettingPanel, nameof(SettingPanel)));
    }

    public void OnClickRanking()
    {
        ShowInterstitial();
        ActiveLiveMenu();
        Need(RankingPanel, nameof(RankingPanel)).SetActive(true);
    }

    public void OnClickExit()
    {
        ActiveLiveMenu();
        Need(_exitPanel, nameof(_exitPanel)).SetActive(true);
    }

    public void ExitLiveStore() => CloseOverlay(StorePanel, nameof(StorePanel));
    public void ExitSetting() => CloseOverlay(SettingPanel, nameof(SettingPanel));
    public void ExitRanking() => CloseOverlay(RankingPanel, nameof(RankingPanel));
    public void OnNoExit() => CloseOverlay(_exitPanel, nameof(_exitPanel));

    public void OnYesExit() => Engine.Quit();

    public void OnClickMoreGames() => Engine.Host.OpenUrl(MoreGamesLink);
    public void OpenLink(string link) => Engine.Host.OpenUrl(link);
    public void Promotion(string url) => Engine.Host.OpenUrl(url);

    public void RewardedAdCaller() => Need(AdsManager.s_Instance, "ads manager").ShowRewardedAd();

    public void LoadScene() => Engine.Scenes.Load(_sceneToPlay);

    public void RateUs() { }

    /// <summary>Whichever overlay is open, in the order they stack: exit, settings, store, ranking.</summary>
    public SceneObject? OpenOverlay =>
        _exitPanel is { ActiveSelf: true } ? _exitPanel
        : SettingPanel is { ActiveSelf: true } ? SettingPanel
        : StorePanel is { ActiveSelf: true } ? StorePanel
        : RankingPanel is { ActiveSelf: true } ? RankingPanel
        : null;

    /// <summary>Esc or the pad's back button: closes the open overlay, else steps back one screen.</summary>
    public void Back()
    {
        var open = OpenOverlay;
        if (open == _exitPanel && open != null) OnNoExit();
        else if (open == SettingPanel && open != null) ExitSetting();
        else if (open == StorePanel && open != null) ExitLiveStore();
        else if (open == RankingPanel && open != null) ExitRanking();
        else if (_loadingScreen is { ActiveSelf: true }) { }
        else if (_currentState == MenuStates.MapSelection) SelectGun();
        else if (_currentState == MenuStates.GunSelection) OnClickHome();
        else OnClickExit();
    }

    void CloseOverlay(SceneObject? panel, string field)
    {
        ApplyStateLook();
        Need(panel, field).SetActive(false);
    }

    static void OpenPanel(SceneObject panel)
    {
        panel.SetActive(true);
        panel.GetInChildren<Tween>()?.Play();
    }

    static void ShowInterstitial() => AdsManager.s_Instance?.ShowInterstitialAd();

    T Need<T>(T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException($"scene requirement: MenuHandler on '{SceneObject.Transform.Path}' has no {field}");
}
