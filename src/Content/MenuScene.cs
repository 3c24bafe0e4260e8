using System.Globalization;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Content;

/// <summary>
/// The menu scene (build index 0), for now a placeholder: it starts the two selection screens that carry the
/// preference key names, keeps an ads manager for the whole run, shows the cash and plays the open level of
/// the first chapter. The real screens come with the front end.
/// </summary>
public static class MenuScene
{
    // The key names behind the game data; distinct from each other and from the fixed keys.
    public const string SelectedLevelKey = "SelectedLevel";
    public const string SelectedChapterKey = "SelectedChapter";
    public const string UnlockedChapterKey = "UnlockedChapter";
    public const string UnlockedLevelKey = "UnlockedLevel";
    public const string SelectedGunKey = "SelectedGun";
    public const string UnlockedGunKey = "UnlockedGun";

    public static void Build(Scene scene)
    {
        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Add<Camera>(c => { c.ClearMode = CameraClearMode.SolidColor; c.BackgroundColor = new Color(0.08f, 0.09f, 0.11f); });
        cam.Transform.Position = new Vector3(0f, 1.6f, -6f);

        var screens = scene.Create("Screens");
        screens.Add<LevelSelection>(s =>
        {
            s.selectedLevelPrefs = SelectedLevelKey;
            s.selectedchapterPrefs = SelectedChapterKey;
            s._unlockedChapPrefs = UnlockedChapterKey;
            s._unlockedLevelPrefs = UnlockedLevelKey;
            s.chapter = new[] { "Chapter 1", "Chapter 2", "Chapter 3", "Chapter 4", "Chapter 5" };
        });
        screens.Add<GunSelection>(g =>
        {
            g.SelectedGunPrefs = SelectedGunKey;
            g.UnlockedGunPrefs = UnlockedGunKey;
        });

        // The first manager of the run stays; later ones made by a menu visit keep themselves but change nothing.
        var ads = scene.Create("AdsManager");
        ads.Add<AdsManager>();

        var canvas = UiBuild.Canvas(scene, "MenuCanvas", 0);
        UiBuild.Label("Title", canvas, "DEADWAVE", new Vector2(0f, 180f), new Vector2(900f, 120f), 96f, bold: true);
        var cash = UiBuild.Label("Cash", canvas, "0", new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(300f, 50f), 32f);
        cash.Alignment = TextAlignment.Right;
        UiBuild.Button("Play", canvas, "PLAY", new Vector2(0f, -60f), new Vector2(320f, 90f), PlayOpenLevel);
        canvas.Add<CashDisplay>(d => d.target = cash);
    }

    /// <summary>The placeholder's play button: the first chapter at its open level, through the loading path.</summary>
    static void PlayOpenLevel()
    {
        GameControlData.ChapterSelected = 0;
        int open = Math.Min(GameControlData.LevelUnlocked, LevelTable.Data.LevelsIn(0) - 1);
        GameContent.LoadLevel(0, open);
    }
}

/// <summary>Writes the stored cash into a text each frame.</summary>
public sealed class CashDisplay : Behaviour
{
    public Text? target;
    int _shown = int.MinValue;

    protected override void OnFrame()
    {
        if (target == null) return;
        int cash = GameControlData.Cash;
        if (cash == _shown) return;
        _shown = cash;
        target.Value = cash.ToString(CultureInfo.InvariantCulture) + "$";
    }
}
