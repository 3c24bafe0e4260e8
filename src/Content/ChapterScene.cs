using System.Globalization;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// A chapter's gameplay scene: an arena with its level groups and start points, the level controller, the
/// wave spawner with its spawn points, the gameplay canvases and panels, the player, the sound handler and
/// the cut-scene handler with its opening, celebration and end-of-chapter cut scenes.
/// The zombie chapters (0, 1 and 3) stand in their own arenas and are fought against zombies; the others use
/// the plain yard with training dummies until their own enemies exist.
/// </summary>
public static class ChapterScene
{
    public const string DummyTemplatePath = "Enemies/Dummy";
    public const int SpawnPointCount = 6;
    /// <summary>Half the width of the plain yard, its walls at the edge.</summary>
    public const float YardHalfSize = 20f;

    public static string SceneName(int chapter) => "Chapter" + chapter.ToString(CultureInfo.InvariantCulture);

    static readonly Vector2 Mid = new(0.5f, 0.5f);

    public static void Build(Scene scene, int chapter)
    {
        // The order is the scene's order: the level controller and the wave spawner start before the screens and
        // the cut-scene handler that use them, and the world objects come once everything they avoid stands.
        var c = new Parts(scene, chapter);
        BuildGround(c);
        BuildPlayerAndStartPoints(c);
        BuildControlsHud(c);
        BuildLevelController(c);
        BuildGameplayCanvas(c);
        BuildSpawner(c);
        BuildLevels(c);
        BuildPausePanel(c);
        BuildResultPanels(c);
        BuildRevivePanel(c);
        BuildHurtEffects(c);
        BuildReviveGrace(c);
        BuildPlayer(c);
        BuildZoom(c);
        BuildSoundHandler(c);
        BuildScreens(c);
        BuildCutScenes(c);
    }

    /// <summary>What the build steps hand on to each other, in the order the steps make it.</summary>
    sealed class Parts
    {
        public readonly Scene Scene;
        public readonly int Chapter;
        public readonly LevelData Table = LevelTable.Data;
        public readonly ChapterMode Mode;
        public readonly bool Sniper;
        public readonly int Levels;
        public readonly ArenaPlan? Arena;

        public SceneObject? ArenaRoot;
        public SceneObject PlayerObj = null!, StartPoints = null!;
        public SceneObject HudCanvas = null!, Controls = null!, Underlay = null!;
        public WeaponSet? Weapons;
        public Text KillText = null!, TimerText = null!;
        public SceneObject[] RightHand = null!, LeftHand = null!;
        public SceneObject Ui = null!, Banner = null!;
        public SceneObject SpawnerObj = null!, SpawnPoints = null!;
        public SceneObject[] Groups = null!;
        public SceneObject Pause = null!, Settings = null!, Complete = null!, Fail = null!, Rate = null!, Revive = null!;
        public (Text Timer, Text Kills, Text Heads, Text Cash, Text Earned) CompleteRows, FailRows;
        public Image Ring = null!;
        public SceneObject HurtFlash = null!, Markers = null!, MarkerTemplate = null!;

        public Parts(Scene scene, int chapter)
        {
            Scene = scene;
            Chapter = chapter;
            Mode = LevelTable.Modes[chapter];
            Sniper = Mode == ChapterMode.Sniper;
            Levels = Table.LevelsIn(chapter);
            Arena = Mode == ChapterMode.Zombies ? Arenas.For(chapter) : null;
        }
    }

    /// <summary>The ground fought on: the chapter's arena, the sniper's range or the plain yard.</summary>
    static void BuildGround(Parts c)
    {
        var scene = c.Scene;
        if (c.Arena != null)
        {
            c.ArenaRoot = scene.Create("Arena");
            c.Arena.BuildGeometry(scene, c.ArenaRoot);
            Arena.WalkableArea(scene, c.Arena.HalfSize);
            scene.Create(NpcRegistry.ObjectName).Add<NpcRegistry>();
        }
        else if (c.Sniper) SniperScene.BuildArena(scene);
        else BuildEnvironment(scene);
    }

    /// <summary>The player object, switched off by the cut-scene handler until play begins, and a start point per level.</summary>
    static void BuildPlayerAndStartPoints(Parts c)
    {
        var arena = c.Arena;
        c.PlayerObj = c.Scene.Create("Player");
        c.PlayerObj.Tag = "Player";
        c.StartPoints = c.Scene.Create("StartPoints");
        for (int l = 0; l < c.Levels; l++)
        {
            var p = new SceneObject("Start" + (l + 1).ToString(CultureInfo.InvariantCulture), c.StartPoints.Transform);
            if (arena != null && l < arena.Levels.Length)
            {
                p.Transform.Position = arena.Levels[l].Start;
                p.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, arena.Levels[l].StartYaw * MathUtil.Deg2Rad);
            }
            else p.Transform.Position = c.Sniper ? SniperScene.StartPosition(l) : new Vector3(-2f + l, 0f, -9f);
        }
    }

    /// <summary>The controls canvas: kills, time, the pause button and the touch layouts for either hand.</summary>
    static void BuildControlsHud(Parts c)
    {
        c.HudCanvas = UiBuild.Canvas(c.Scene, "ControlsCanvas", 0);
        c.HudCanvas.Add<ControlsCanvasVisibility>();
        // First on the canvas, so the hurt vignette and the markers of where hits came from lie under every figure.
        c.Underlay = UiBuild.Node("HurtUnderlay", c.HudCanvas);
        var controls = c.Controls = UiBuild.Node("Controls", c.HudCanvas);
        c.KillText = UiBuild.Label("KillText", controls, "0 \\ 0", new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(260f, 50f), 34f, bold: true);
        c.KillText.Alignment = TextAlignment.Left;
        c.TimerText = UiBuild.Label("TimerText", controls, "0", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(260f, 50f), 34f, bold: true);
        UiBuild.Button("Pause", controls, "II", new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(80f, 80f), () => GamePlayUI.Instance?.LevelPause());
        // While the mouse looks around a click is a shot, so the key that frees the pointer is named under the button.
        UiBuild.Label("PauseKeyHint", controls, "ESC", new Vector2(1f, 1f), new Vector2(-30f, -114f), new Vector2(80f, 24f), 18f);
        var right = UiBuild.Node("Right", controls);
        var left = UiBuild.Node("Left", controls);
        c.RightHand = PlayerRig.TouchLayout(right, rightHanded: true);
        c.LeftHand = PlayerRig.TouchLayout(left, rightHanded: false);
        controls.Add<TouchControls>();
    }

    static void BuildLevelController(Parts c)
    {
        var gcObj = c.Scene.Create("GameController");
        gcObj.Add<GameController>(g =>
        {
            g.levelData = c.Table;
            g._killedText = c.KillText;
            g._timerText = c.TimerText;
            g.sniper = c.Sniper;
        });
    }

    /// <summary>The canvas of the panels over the game, and the banner between waves.</summary>
    static void BuildGameplayCanvas(Parts c)
    {
        c.Ui = UiBuild.Canvas(c.Scene, "GameplayCanvas", 10);
        c.Banner = UiBuild.Panel("WaveBanner", c.Ui, color: new Color(0.1f, 0.1f, 0.1f, 0.7f));
        c.Banner.Get<UiRect>()!.Place(new Vector2(0f, 160f), new Vector2(700f, 110f));
        UiBuild.Label("Text", c.Banner, "Area Cleared !", Vector2.Zero, new Vector2(680f, 90f), 54f, bold: true);
    }

    /// <summary>The wave spawner, its spawn points and the enemies it starts with.</summary>
    static void BuildSpawner(Parts c)
    {
        var arena = c.Arena;
        c.SpawnerObj = c.Scene.Create("EnemySpawner");
        var spawnPoints = c.SpawnPoints = new SceneObject("SpawnPoints", c.SpawnerObj.Transform);
        int pointCount = arena?.SpawnPoints.Length ?? SpawnPointCount;
        if (c.Sniper) SniperScene.PlaceSpawnPoints(spawnPoints);
        else for (int i = 0; i < pointCount; i++)
        {
            var p = new SceneObject("Point" + (i + 1).ToString(CultureInfo.InvariantCulture), spawnPoints.Transform);
            if (arena != null) p.Transform.Position = arena.SpawnPoints[i];
            else
            {
                float a = i * MathF.Tau / SpawnPointCount;
                p.Transform.Position = new Vector3(MathF.Sin(a) * 9f, 0f, 4f + MathF.Cos(a) * 6f);
            }
        }
        var templates = Engine.Templates;
        string enemyPath = c.Sniper ? SniperScene.TargetTemplatePath : DummyTemplatePath;
        var dummy = templates.Contains(enemyPath) ? templates.Load(enemyPath)! : new Template(DummyTemplatePath, BuildDummy);
        c.SpawnerObj.Add<EnemySpawner>(s =>
        {
            s._data = c.Table;
            s.EnemyTemplates = arena != null ? Mix(arena.Levels[0]) : new[] { dummy };
            s._spawnPoints = spawnPoints;
            s._player = c.PlayerObj;
            s.wavePopUp = c.Banner;
            // Soldiers stand in as dummies until the soldier framework arrives.
            s.zombie = true;
        });
    }

    /// <summary>A group per level with its enemies and world objects, the arena's checks and its merged meshes.</summary>
    static void BuildLevels(Parts c)
    {
        var (scene, arena, levels) = (c.Scene, c.Arena, c.Levels);
        var levelsObj = scene.Create("Levels");
        var groups = c.Groups = new SceneObject[levels];
        for (int l = 0; l < levels; l++)
            groups[l] = arena != null && l < arena.Levels.Length ? ArenaLevelGroup(levelsObj, arena, l, l == levels - 1, c.Banner) : LevelGroup(levelsObj, l);
        levelsObj.Add<Levels>(x => x.LevelGroups = groups);
        if (c.Mode == ChapterMode.Soldiers) SoldierChapter.Furnish(scene, c.SpawnerObj.Get<EnemySpawner>()!, c.SpawnPoints, c.StartPoints, groups);
        // The world objects last, once the arena, its cover, spawn and start points stand where they will be.
        var spawnSpots = c.SpawnPoints.Transform.Children.Select(p => p.Position).ToArray();
        var arenaSolids = scene.Roots.Where(r => r != levelsObj).ToArray();
        for (int l = 0; l < levels; l++)
            ChapterFurnishing.Furnish(groups[l], c.Chapter, l, c.Mode, c.StartPoints.Transform.GetChild(l).Position, spawnSpots,
                arena?.HalfSize ?? YardHalfSize, arenaSolids.Append(groups[l]));
        if (arena != null)
        {
            var spawnPoints = c.SpawnPoints;
            scene.Create("ArenaChecks").Add<ArenaChecks>(a => { a.spawnPoints = spawnPoints; a.levelGroups = groups; });
            // The level pieces are drawn as a few merged meshes; their colliders stay where they are.
            StaticBatch.Combine(c.ArenaRoot!, arena.Name);
        }
        levelsObj.Add<StartEvent>(x => x.OnStarted = () => Levels.instance?.Active());
    }

    /// <summary>The scoped rifle's zoom, set on the pause panel where the pointer is free.</summary>
    static void BuildZoom(Parts c)
    {
        var levels = c.Scene.Roots.Select(r => r.Get<Levels>()).FirstOrDefault(l => l != null);
        if (c.Sniper || c.Weapons == null || levels == null) return;
        int rifle = GunTable.Guns.ToList().FindIndex(g => g.Model == GunModel.Marksman);
        var slider = MenuWidgets.SliderRow("Zoom", c.Pause, "SCOPE ZOOM", -60f, 0.5f, 1.5f, () => levels.ZoomController());
        levels.gunNum = rifle;
        levels.weaponSet = c.Weapons;
        levels.slider = slider;
    }

    static void BuildPausePanel(Parts c)
    {
        var pause = c.Pause = UiBuild.Panel("PausePanel", c.Ui);
        UiBuild.Label("Title", pause, "PAUSED", new Vector2(0f, 170f), new Vector2(600f, 90f), 64f, bold: true);
        UiBuild.Button("Resume", pause, "RESUME", new Vector2(0f, 40f), new Vector2(300f, 80f), () => GamePlayUI.Instance?.Resume());
        UiBuild.Button("Restart", pause, "RESTART", new Vector2(0f, -60f), new Vector2(300f, 80f), () => GamePlayUI.Instance?.Restart());
        UiBuild.Button("Home", pause, "HOME", new Vector2(0f, -160f), new Vector2(300f, 80f), () => GamePlayUI.Instance?.Home());
        var settings = c.Settings = SettingsPanel.Build(c.Ui);
        UiBuild.Button("Settings", pause, "SETTINGS", new Vector2(0f, -260f), new Vector2(300f, 80f), () => settings.SetActive(true));
    }

    /// <summary>The level's end: complete, failed, and the rating question asked between.</summary>
    static void BuildResultPanels(Parts c)
    {
        var complete = c.Complete = UiBuild.Panel("CompletePanel", c.Ui);
        UiBuild.Label("Title", complete, "LEVEL COMPLETE", new Vector2(0f, 230f), new Vector2(800f, 90f), 64f, bold: true);
        c.CompleteRows = ResultRows(complete);
        UiBuild.Button("Next", complete, "NEXT", new Vector2(220f, -230f), new Vector2(200f, 80f), () => GamePlayUI.Instance?.NextButton());
        UiBuild.Button("Home", complete, "HOME", new Vector2(0f, -230f), new Vector2(200f, 80f), () => GamePlayUI.Instance?.Home());
        UiBuild.Button("Restart", complete, "RESTART", new Vector2(-220f, -230f), new Vector2(200f, 80f), () => GamePlayUI.Instance?.Restart());

        var fail = c.Fail = UiBuild.Panel("FailPanel", c.Ui);
        UiBuild.Label("Title", fail, "LEVEL FAILED", new Vector2(0f, 230f), new Vector2(800f, 90f), 64f, bold: true);
        c.FailRows = ResultRows(fail);
        UiBuild.Button("Home", fail, "HOME", new Vector2(110f, -230f), new Vector2(200f, 80f), () => GamePlayUI.Instance?.Home());
        UiBuild.Button("Restart", fail, "RESTART", new Vector2(-110f, -230f), new Vector2(200f, 80f), () => GamePlayUI.Instance?.Restart());

        var rate = c.Rate = UiBuild.Panel("RateUsPanel", c.Ui);
        UiBuild.Label("Title", rate, "ENJOYING DEADWAVE?", new Vector2(0f, 150f), new Vector2(900f, 90f), 56f, bold: true);
        UiBuild.Button("Rate", rate, "RATE US", new Vector2(0f, 20f), new Vector2(320f, 80f), () => GamePlayUI.Instance?.OnRateUs(0));
        // Answering, then going on to the result, as the not-now button does: alone it would leave the game frozen behind no panel.
        UiBuild.Button("Feedback", rate, "NOT GOOD", new Vector2(0f, -80f), new Vector2(320f, 80f), () =>
        {
            GamePlayUI.Instance?.rateUsFailed();
            GamePlayUI.Instance?.OnNotNow();
        });
        UiBuild.Button("NotNow", rate, "NOT NOW", new Vector2(0f, -180f), new Vector2(320f, 80f), () => GamePlayUI.Instance?.OnNotNow());
    }

    /// <summary>The revive offer: a countdown ring with the seconds left, and its three answers.</summary>
    static void BuildRevivePanel(Parts c)
    {
        var revive = c.Revive = UiBuild.Panel("RevivePanel", c.Ui);
        UiBuild.Label("Title", revive, "REVIVE?", new Vector2(0f, 230f), new Vector2(600f, 90f), 64f, bold: true);
        // A dim face under the sweep, so what is left of the countdown reads against what has gone.
        var ringBack = new SceneObject("RingBack", revive.Transform);
        ringBack.Add<UiRect>().Place(new Vector2(0f, 25f), new Vector2(200f, 200f));
        ringBack.Add<Image>(i => { i.Color = new Color(0.25f, 0.08f, 0.07f, 0.9f); i.RaycastTarget = false; });
        var ringObj = new SceneObject("Ring", revive.Transform);
        ringObj.Add<UiRect>().Place(new Vector2(0f, 25f), new Vector2(200f, 200f));
        c.Ring = ringObj.Add<Image>(i => { i.Color = new Color(0.9f, 0.2f, 0.15f); i.FillMethod = FillMethod.Radial360; i.FillOrigin = 2; i.FillAmount = 1f; });
        // Words and the seconds left, so the sweep reads as a countdown and the offer as a choice.
        UiBuild.Label("Hint", revive, "Your health ran out. Revive to fight on at full health.", new Vector2(0f, 163f), new Vector2(900f, 40f), 26f);
        var secondsLeft = UiBuild.Label("SecondsLeft", ringObj, "", new Vector2(0f, 0f), new Vector2(200f, 120f), 96f, bold: true);
        secondsLeft.SceneObject.Add<ReviveSecondsLeft>(r => r.label = secondsLeft);
        UiBuild.Button("Yes", revive, "REVIVE", new Vector2(-230f, -170f), new Vector2(200f, 80f), () => GamePlayUI.Instance?.OnReviveYes());
        UiBuild.Button("Video", revive, "WATCH VIDEO", new Vector2(0f, -170f), new Vector2(220f, 80f), () => AdsManager.s_Instance?.ShowRewardedAd());
        UiBuild.Button("No", revive, "NO THANKS", new Vector2(230f, -170f), new Vector2(200f, 80f), () => GamePlayUI.Instance?.OnReviveNo());
    }

    /// <summary>The red edge of a hit and the template of the markers that point to where it came from.</summary>
    static void BuildHurtEffects(Parts c)
    {
        // Both lie under the HUD: the figures stay readable while the rim of the view reddens.
        c.HurtFlash = UiBuild.Panel("HurtEffect", c.Underlay, color: new Color(0.85f, 0f, 0f, 0.65f));
        var flash = c.HurtFlash.Get<Image>()!;
        flash.RaycastTarget = false;
        flash.Sprite = HudArt.Vignette;
        c.Markers = UiBuild.Node("HurtMarkers", c.Underlay);
        var markerTemplate = c.MarkerTemplate = new SceneObject("HurtMarker", c.Markers.Transform);
        markerTemplate.Add<UiRect>().Place(new Vector2(0f, 0f), new Vector2(10f, 10f));
        // The marker's glow lies along the edge of the screen on the side the hit came from.
        var bar = new SceneObject("Bar", markerTemplate.Transform);
        bar.Add<UiRect>().Place(new Vector2(0f, 1f), new Vector2(360f, 90f));
        bar.Add<Image>(i => { i.Color = new Color(1f, 0.12f, 0.08f, 1f); i.RaycastTarget = false; i.Sprite = HudArt.Glow; });
        markerTemplate.SetActive(false);
    }

    /// <summary>The revive's grace: a cool rim under the HUD, and above the health bar a ring that empties with it.</summary>
    static void BuildReviveGrace(Parts c)
    {
        var shield = UiBuild.Node("ReviveGrace", c.Underlay);
        var rimObj = UiBuild.Panel("Rim", shield, active: true, color: new Color(0.35f, 0.8f, 1f, 0.55f));
        var rim = rimObj.Get<Image>()!;
        rim.RaycastTarget = false;
        rim.Sprite = HudArt.Vignette;
        // Off the crosshair, so nothing of the view is hidden while the player gets their bearings.
        var ringObj = new SceneObject("Ring", shield.Transform);
        ringObj.Add<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(-110f, 150f), new Vector2(56f, 56f));
        var ring = ringObj.Add<Image>(i => { i.Color = new Color(0.45f, 0.85f, 1f, 0.85f); i.FillMethod = FillMethod.Radial360; i.FillOrigin = 2; i.FillAmount = 1f; i.RaycastTarget = false; });
        var label = UiBuild.Label("Label", shield, "PROTECTED", new Vector2(0.5f, 0f), new Vector2(20f, 150f), new Vector2(220f, 40f), 26f, bold: true);
        label.Color = new Color(0.6f, 0.9f, 1f);
        shield.SetActive(false);
        c.Underlay.Add<ReviveGraceView>(v => { v.shield = shield; v.rim = rim; v.ring = ring; });
    }

    /// <summary>The player's rig (the scoped rifle on sniper levels) and health.</summary>
    static void BuildPlayer(Parts c)
    {
        var playerObj = c.PlayerObj;
        // The start point first, so the kit starts where the level puts the player.
        playerObj.Add<PlayerPosition>(p => p._position = c.StartPoints.Transform.Children.ToArray());
        if (c.Sniper)
        {
            // Sniper levels are played with the scoped rifle, which reads the mouse and keyboard itself.
            playerObj.Add<PlayerController>();
            SniperScene.BuildRig(c.Scene, playerObj);
            SniperScene.BuildChapterHud(c.Controls, playerObj);
        }
        else
        {
            var rig = PlayerRig.Build(c.Scene, playerObj, c.Controls, firstLevel: c.Chapter == 0 && FirstLevelOfPlayer(), underlay: c.Underlay);
            c.Weapons = rig.Weapons;
            // The wave banner outranks the head-shot call-out, which moves below it while both show.
            if (rig.Hud.callout != null)
                c.Ui.Add<CalloutStack>(s => s.items = new[] { c.Banner.Get<UiRect>()!, rig.Hud.callout.SceneObject.Get<UiRect>()! });
            Placement.PlaceBlastSupport(playerObj, c.Scene);
            playerObj.Add<PlayerSenses>();
        }
        playerObj.Add<SimplePlayerHealth>(h =>
        {
            h.canvas = c.Markers.Transform;
            h.hurtTemplate = c.MarkerTemplate;
            h.hurtEffect = c.HurtFlash.Get<Image>();
        });
    }

    static void BuildSoundHandler(Parts c)
    {
        var sound = c.Scene.Create("SoundHandler");
        sound.Add<AudioSource>();
        var music = new SceneObject("Music", sound.Transform);
        var musicSource = music.Add<AudioSource>(a => { a.Clip = Sounds.GameplayMusic; a.Loop = true; a.PlayOnActivate = true; a.Volume = 1f; });
        sound.Add<SoundHandler>(s =>
        {
            s._positiveBTnClick = Sounds.UiClick;
            s._negativeBtnClick = Sounds.UiBack;
            s._levelBtnClick = Sounds.UiClick;
            s._playSound = Sounds.UiClick;
            s._weaponChange = Sounds.Reload;
            s._chapterChange = Sounds.UiClick;
            s._completeSound = Sounds.WinJingle;
            s._failSound = Sounds.LoseJingle;
            s._backGroundMusic = musicSource;
        });
    }

    /// <summary>The screens' controller, wired to every panel, and the pause key.</summary>
    static void BuildScreens(Parts c)
    {
        var screensObj = c.Scene.Create("GamePlayUI");
        var (timerC, killsC, headsC, cashC, earnedC) = c.CompleteRows;
        var (timerF, killsF, headsF, cashF, earnedF) = c.FailRows;
        screensObj.Add<GamePlayUI>(g =>
        {
            g.ControlsPanel = c.Controls;
            g._menuSceneName = "Menu";
            g.watchedPlayer = c.PlayerObj.Get<PlayerController>();
            g.FailPanel = c.Fail;
            g._timerF = timerF; g._totalKillsF = killsF; g._headshotsF = headsF; g._cashF = cashF;
            g.PausePanel = c.Pause;
            g.CompletePanel = c.Complete;
            g._timerC = timerC; g._totalKillsC = killsC; g._headshotsC = headsC; g._cashC = cashC;
            g._earnedC = earnedC; g._earnedF = earnedF;
            g.RateUsPanel = c.Rate;
            g.revivePanel = c.Revive;
            g._reviveFill = c.Ring;
            g._rightHandControls = c.RightHand;
            g._leftHandControls = c.LeftHand;
            g._reviveSound = Sounds.ReviveChime;
        });
        screensObj.Add<PauseKey>(k => k.cards = new SceneObject?[] { c.Settings });
    }

    static void BuildCutScenes(Parts c)
    {
        var skipCanvas = UiBuild.Canvas(c.Scene, "CutSceneCanvas", 20);
        var skip = UiBuild.Button("SkipButton", skipCanvas, "SKIP", new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(180f, 70f), () => CutSceneHandler.Instance?.SkipCutScene());
        CutScenes.Build(c.Scene, c.Sniper, c.HudCanvas, c.PlayerObj, skip, c.Arena?.Shots);
    }

    static GameEngine Engine => GameEngine.Current;

    /// <summary>
    /// The wave spawner's templates for a level's mix: each kind as often as its weight. The spawner never picks
    /// the last entry of its list, so the first kind closes the list once more.
    /// </summary>
    public static Template[] Mix(ArenaLevel level)
    {
        var list = new List<Template>();
        foreach (var (kind, weight) in level.Mix)
            for (int i = 0; i < weight; i++) list.Add(ZombieTemplates.Of(kind));
        if (list.Count > 0) list.Add(list[0]);
        return list.ToArray();
    }

    /// <summary>
    /// A zombie level's group: its extra cover, its wave mix, the zombies on watch and on patrol (each patrol a
    /// waypoint group of its own), and on a chapter's last level the boss.
    /// </summary>
    static SceneObject ArenaLevelGroup(SceneObject parent, ArenaPlan arena, int level, bool last, SceneObject banner)
    {
        var plan = arena.Levels[level];
        var g = new SceneObject("Level" + (level + 1).ToString(CultureInfo.InvariantCulture), parent.Transform);
        g.Add<LevelEnemies>(x => x.enemyTemplates = Mix(plan));
        for (int i = 0; i < plan.Cover.Length; i++)
            Arena.Solid(g, Arena.N("Cover", i + 1), plan.Cover[i].At, plan.Cover[i].Size, Props.Materials.Planks, look: Props.CrateMesh(plan.Cover[i].Size));
        int n = 0;
        foreach (var at in plan.Watchers)
        {
            var z = ZombieTemplates.Build(plan.Mix[n % plan.Mix.Length].Kind);
            z.Name = Arena.N("Watcher", ++n);
            z.Transform.SetParent(g.Transform, keepWorld: false);
            z.Transform.Position = at;
            z.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            var ai = z.Get<AI>()!;
            ai.huntPlayer = false;
            ai.standWatch = true;
        }
        for (int r = 0; r < plan.Patrols.Length; r++)
        {
            var route = plan.Patrols[r];
            var wg = new SceneObject(Arena.N("Waypoints", r + 1), g.Transform);
            var group = wg.Add<WaypointGroup>();
            for (int i = 0; i < route.Points.Length; i++)
            {
                var w = new SceneObject(Arena.N("Waypoint", i + 1), wg.Transform);
                w.Transform.Position = route.Points[i];
                group.wayPoints.Add(w.Transform);
            }
            for (int k = 0; k < route.Walkers; k++)
            {
                var z = ZombieTemplates.Build(plan.Mix[(n + k) % plan.Mix.Length].Kind);
                z.Name = Arena.N("Patroller", ++n);
                z.Transform.SetParent(g.Transform, keepWorld: false);
                // Strung out along the route's first leg, each heading for the first waypoint.
                var from = route.Points[0];
                var next = route.Points.Length > 1 ? route.Points[1] : from + Vector3.UnitZ;
                z.Transform.Position = Vector3.Lerp(from, next, 0.22f * k);
                var ai = z.Get<AI>()!;
                ai.huntPlayer = false;
                ai.waypointGroup = group;
                ai.firstWaypoint = 1;
                ai.patrolOnce = route.Once;
                ai.walkOnPatrol = true;
            }
        }
        if (last)
        {
            g.Add<BossArrival>(b =>
            {
                b.bossTemplate = ZombieTemplates.Of(ZombieTemplates.Boss);
                b.banner = banner;
            });
        }
        g.SetActive(false);
        return g;
    }

    /// <summary>True until the player has won a level: the control hints show then.</summary>
    static bool FirstLevelOfPlayer() => GameControlData.LevelUnlocked == 0 && GameControlData.LevelSelected == 0;

    static (Text Timer, Text Kills, Text Heads, Text Cash, Text Earned) ResultRows(SceneObject panel)
    {
        Text Row(string name, string caption, float y)
        {
            var label = UiBuild.Label(name + "Label", panel, caption, Mid, new Vector2(-140f, y), new Vector2(260f, 50f), 34f);
            label.Alignment = TextAlignment.Left;
            var value = UiBuild.Label(name, panel, "", Mid, new Vector2(150f, y), new Vector2(260f, 50f), 34f, bold: true);
            value.Alignment = TextAlignment.Right;
            return value;
        }
        return (Row("Time", "TIME", 110f), Row("Kills", "KILLS", 50f), Row("Headshots", "HEADSHOTS", -10f), Row("Cash", "CASH", -70f),
            Row("Earned", "THIS LEVEL", -130f));
    }

    static readonly Material s_gravel = new(Color.White, ArtTextures.Gravel, "Gravel");
    static readonly Material s_yardWall = new(new Color(0.92f, 0.88f, 0.80f), ArtTextures.Blocks, "YardWall");
    static readonly Material s_scrub = new(new Color(0.95f, 0.88f, 0.72f), ArtTextures.Dirt, "Scrub");

    /// <summary>The walled yard at noon: gravel inside block walls with a coping, dry ground outside, a hard high sun and dust in the air.</summary>
    static void BuildEnvironment(Scene scene)
    {
        var s = RenderSettings.Current;
        s.AmbientColor = new Color(0.42f, 0.40f, 0.38f);
        s.SkyTopColor = new Color(0.30f, 0.50f, 0.78f);
        s.SkyHorizonColor = new Color(0.86f, 0.80f, 0.66f);
        s.SetFog(new Color(0.80f, 0.74f, 0.60f), 25f, 110f);
        s.RimColor = new Color(1f, 0.95f, 0.85f, 0.3f);
        var env = scene.Create("Environment");
        var ground = new SceneObject("Ground", env.Transform);
        ground.Add<MeshRenderer>(r => { r.Mesh = Mesh.Plane(40f, 40f, 4, uvPerUnit: true); r.Material = s_gravel; });
        ground.Layer = Layers.World;
        ground.Add<BoxCollider>(b => { b.Size = new Vector3(40f, 0.2f, 40f); b.Center = new Vector3(0f, -0.1f, 0f); });
        var outside = new SceneObject("Outside", env.Transform);
        outside.Transform.Position = new Vector3(0f, -0.02f, 0f);
        outside.Add<MeshRenderer>(r => { r.Mesh = Mesh.Plane(160f, 160f, 8, uvPerUnit: true); r.Material = s_scrub; });
        var wall = Mesh.Combine(
            Shapes.Place(Shapes.BevelBox(new Vector3(40f, 3f, 0.5f), 0.03f), Vector3.Zero),
            Shapes.Place(Shapes.BevelBox(new Vector3(40.4f, 0.16f, 0.7f), 0.03f), new Vector3(0f, 1.55f, 0f), new Color(0.8f, 0.78f, 0.74f)),
            Shapes.Place(Shapes.BevelBox(new Vector3(40.2f, 0.3f, 0.62f), 0.04f), new Vector3(0f, -1.35f, 0f), new Color(0.7f, 0.68f, 0.64f)));
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject("Wall" + (i + 1).ToString(CultureInfo.InvariantCulture), env.Transform);
            float a = i * MathF.PI / 2f;
            w.Transform.Position = new Vector3(MathF.Sin(a) * 20f, 1.5f, MathF.Cos(a) * 20f);
            w.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            w.Add<MeshRenderer>(r => { r.Mesh = wall; r.Material = s_yardWall; });
            w.Layer = Layers.World;
            w.Add<BoxCollider>(b => b.Size = new Vector3(40f, 3f, 0.5f));
        }
        // Buttresses along the walls, and guard towers at two corners, seen over the wall.
        var pier = Shapes.BevelBox(new Vector3(0.7f, 3.3f, 0.7f), 0.05f);
        var tower = Mesh.Combine(
            Shapes.Place(Shapes.BevelBox(new Vector3(2.4f, 6f, 2.4f), 0.06f), new Vector3(0f, 3f, 0f)),
            Shapes.Place(Shapes.BevelBox(new Vector3(3f, 0.25f, 3f), 0.05f), new Vector3(0f, 6.1f, 0f), new Color(0.7f, 0.68f, 0.64f)),
            Shapes.Place(Shapes.BevelBox(new Vector3(2.8f, 0.2f, 2.8f), 0.05f), new Vector3(0f, 7.9f, 0f), new Color(0.55f, 0.5f, 0.45f)));
        for (int i = 0; i < 4; i++)
            for (int k = -2; k <= 2; k++)
            {
                float a = i * MathF.PI / 2f;
                var along = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a));
                var at = new Vector3(MathF.Sin(a) * 20.55f, 1.65f, MathF.Cos(a) * 20.55f) + along * (k * 8f);
                var p = new SceneObject("Pier", env.Transform);
                p.Transform.Position = at;
                p.Add<MeshRenderer>(r => { r.Mesh = pier; r.Material = s_yardWall; });
            }
        foreach (var at in new[] { new Vector3(-21.5f, 0f, 21.5f), new Vector3(21.5f, 0f, -21.5f) })
        {
            var t = new SceneObject("Tower", env.Transform);
            t.Transform.Position = at;
            t.Add<MeshRenderer>(r => { r.Mesh = tower; r.Material = s_yardWall; });
        }
        var sun = scene.Create("Sun");
        // Near noon: high, a little off overhead, so every piece throws a short hard shadow.
        sun.Transform.EulerAngles = new Vector3(68f, 35f, 0f);
        sun.Add<Light>(l => { l.Intensity = 1.15f; l.Color = new Color(1f, 0.96f, 0.88f); });
        StaticBatch.Combine(env, "Environment");
    }

    /// <summary>A level's own props: crates set out differently for each level.</summary>
    static SceneObject LevelGroup(SceneObject parent, int level)
    {
        var g = new SceneObject("Level" + (level + 1).ToString(CultureInfo.InvariantCulture), parent.Transform);
        var crate = Mesh.Box(1.2f);
        var rnd = new Random(1000 + level);
        for (int i = 0; i < 3 + level; i++)
        {
            var c = new SceneObject("Crate" + (i + 1).ToString(CultureInfo.InvariantCulture), g.Transform);
            c.Transform.Position = new Vector3(rnd.Next(-14, 15), 0.6f, rnd.Next(-6, 16));
            c.Add<MeshRenderer>(r => { r.Mesh = crate; r.Material = ArtMaterials.Wood; });
            // Cover: it stops shots and shelters what stands behind it from a blast.
            c.Layer = Layers.World;
            c.Tag = "Wood";
            c.Add<BoxCollider>(b => b.Size = new Vector3(1.2f));
        }
        g.SetActive(false);
        return g;
    }

    /// <summary>The training dummy: a post with a head on a base, standing in for a zombie.</summary>
    public static SceneObject BuildDummy()
    {
        var root = new SceneObject("Dummy") { Tag = "Enemy", Layer = Layers.Npc };
        root.Add<TrainingDummy>(d => d.hitPoints = 100f);
        // A body for shots and blasts to find.
        root.Add<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        var body = new SceneObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        body.Add<MeshRenderer>(r => { r.Mesh = Mesh.Capsule(0.3f, 1.4f); r.Material = ArtMaterials.Camo; });
        // Shots meet the body and head as hit zones of the dummy's damage routine.
        body.Tag = "Enemy";
        body.Layer = Layers.Npc;
        body.Add<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.4f; });
        body.Add<HitZone>();
        var head = new SceneObject("Head", root.Transform) { Tag = "Head" };
        head.Transform.LocalPosition = new Vector3(0f, 1.85f, 0f);
        head.Add<MeshRenderer>(r => { r.Mesh = Mesh.Sphere(0.22f); r.Material = ArtMaterials.Hazard; });
        head.Layer = Layers.Npc;
        head.Add<SphereCollider>(c => c.Radius = 0.22f);
        head.Add<HitZone>(z => z.damageMultiplier = 2f);
        return root;
    }
}
