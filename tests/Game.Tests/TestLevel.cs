/*
 * Builds a playable level around its own engine so gameplay tests can step it and read its state.
 * The constructor installs the bindings, registers the menu as scene 0 with numbered scenes after
 * it, runs the menu for one step, writes the chosen progress and cash into GameControlData, and
 * then loads the gameplay scene. Loading runs Build, which wires controller, spawner, screens and
 * player together and fills the public fields. Tests drive the level through E and Kill, and must
 * dispose the object to release the engine.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game.Tests;

/// <summary>
/// A small gameplay scene built in the test: the menu's key holders started first, then a level controller,
/// a wave spawner with dummy enemies, the gameplay screens, a player and (optionally) a cut-scene handler.
/// The scene list is padded so the gameplay scene can sit at any build index.
/// </summary>
internal sealed class TestLevel : IDisposable
{
    public readonly GameEngine E;
    /// <summary>Addresses the game asked the host to open.</summary>
    public readonly List<Uri> Opened = new();
    /// <summary>
    /// These references are assigned in Build, so they stay null after construction with start:
    /// false until the gameplay scene is loaded.
    /// </summary>
    public GameController Controller = null!;
    public EnemySpawner Spawner = null!;
    public GamePlayUI Screens = null!;
    public CutSceneHandler? Handler;
    public PlayerController Player = null!;
    public SimplePlayerHealth Health = null!;
    public SceneObject SpawnPoints = null!;
    public SceneObject Banner = null!;
    public Text CashC = null!, CashF = null!, KillsF = null!, TimerC = null!, KillText = null!, TimerText = null!;

    public static LevelData Table(params LevelInfo[][] chapters) => new()
    {
        _chapters = chapters.Select(ls => new Chapters { levelInfos = ls }).ToArray(),
    };

    /// <summary>
    /// The first number is the kill goal and the rest fill the wave array: L(20, 5, 15) has a goal
    /// of 20 and two wave entries.
    /// </summary>
    public static LevelInfo L(int kills, params int[] waves) => new() { EnemiesToKill = kills, numberOfWaves = waves };

    public sealed record Options
    {
        public int Chapter { get; init; }
        public int Level { get; init; }
        /// <summary>
        /// Must be 1 or more to reach the gameplay scene, because index 0 belongs to the menu.
        /// </summary>
        public int BuildIndex { get; init; } = 1;
        public int SpawnPoints { get; init; } = 3;
        public bool Sniper { get; init; }
        public bool WithCutScenes { get; init; }
        public int UnlockedLevel { get; init; }
        public int Cash { get; init; }
    }

    public TestLevel(LevelData table, Options? options = null, bool start = true)
    {
        var o = options ?? new Options();
        E = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true });
        E.Log.Capture();
        E.Host.UrlOpener = Opened.Add;
        KitBindings.Install(E);
        StorePage.Register(E);
        Layers.Register(E.Physics.Layers);
        DefaultBindings.Install(E);

        E.Scenes.Register("Menu", MenuKeys);
        // Indexes below BuildIndex get scenes that build nothing: with BuildIndex 3, Scene1 and
        // Scene2 are empty and Scene3 holds the level.
        for (int i = 1; i <= Math.Max(o.BuildIndex, 1); i++)
        {
            // The lambdas share the loop variable, so without this copy they would see its final
            // value when a scene loads, and none would match BuildIndex.
            int index = i;
            E.Scenes.Register("Scene" + i, s => { if (index == o.BuildIndex) Build(s, table, o); });
        }
        E.Scenes.LoadImmediately(0);
        E.Step();
        // Written after the menu has run and before the level loads, so nothing the menu stores
        // can replace these values. They are static, so each new TestLevel overwrites what an
        // earlier one left.
        GameControlData.ChapterSelected = o.Chapter;
        GameControlData.LevelSelected = o.Level;
        GameControlData.LevelUnlocked = o.UnlockedLevel;
        GameControlData.Cash = o.Cash;
        if (start)
        {
            E.Scenes.LoadImmediately(o.BuildIndex);
            E.Step();
        }
    }

    public static void MenuKeys(Scene s)
    {
        var keys = s.Create("Screens");
        keys.Add<LevelSelection>(l => { l.selectedLevelPrefs = "SelLevel"; l.selectedchapterPrefs = "SelChapter"; l._unlockedChapPrefs = "OpenChapter"; });
        keys.Add<GunSelection>(g => { g.SelectedGunPrefs = "SelGun"; g.UnlockedGunPrefs = "OwnGun"; });
    }

    static Text NewText(SceneObject parent, string name) => new SceneObject(name, parent.Transform).Add<Text>();

    void Build(Scene s, LevelData table, Options o)
    {
        var hud = s.Create("Hud");
        hud.Add<Canvas>();
        var controls = new SceneObject("Controls", hud.Transform);
        KillText = NewText(controls, "Kills");
        TimerText = NewText(controls, "Clock");

        var player = s.Create("Player");
        Player = player.Add<PlayerController>();
        Health = player.Add<SimplePlayerHealth>();

        Controller = s.Create("GameController").Add<GameController>(g =>
        {
            g.levelData = table;
            g._killedText = KillText;
            g._timerText = TimerText;
            g.sniper = o.Sniper;
        });

        var spawner = s.Create("EnemySpawner");
        SpawnPoints = new SceneObject("SpawnPoints", spawner.Transform);
        for (int i = 0; i < o.SpawnPoints; i++)
            new SceneObject("P" + i, SpawnPoints.Transform).Transform.Position = new Vector3(i * 10f, 0f, 0f);
        Banner = s.Create("Banner");
        Banner.SetActive(false);
        // Counted as they come into the world, not as they are built: the spawner builds a level's enemies ahead.
        var dummy = new Template("Dummy", () =>
        {
            var o = new SceneObject("Dummy").With<TrainingDummy>();
            o.Add<JoinCount>(j => j.Joined = () => Spawned++);
            return o;
        });
        Spawner = spawner.Add<EnemySpawner>(x =>
        {
            x._data = table;
            x.EnemyTemplates = new[] { dummy };
            x._spawnPoints = SpawnPoints;
            x.wavePopUp = Banner;
            x._player = player;
        });

        SceneObject Panel(string name) { var p = s.Create(name); p.SetActive(false); return p; }
        var complete = Panel("Complete");
        var fail = Panel("Fail");
        Screens = s.Create("GamePlayUI").Add<GamePlayUI>(g =>
        {
            g.ControlsPanel = controls;
            g.watchedPlayer = Player;
            g.FailPanel = fail;
            // The chained assignments keep a second reference in the fixture, so tests can read
            // the same Text the screen was given.
            g._timerF = NewText(fail, "Time"); g._totalKillsF = KillsF = NewText(fail, "Kills"); g._headshotsF = NewText(fail, "Heads"); g._cashF = CashF = NewText(fail, "Cash");
            g.PausePanel = Panel("Pause");
            g.CompletePanel = complete;
            g._timerC = TimerC = NewText(complete, "Time"); g._totalKillsC = NewText(complete, "Kills"); g._headshotsC = NewText(complete, "Heads"); g._cashC = CashC = NewText(complete, "Cash");
            g.RateUsPanel = Panel("RateUs");
            g.revivePanel = Panel("Revive");
            g._reviveFill = new SceneObject("Ring", hud.Transform).Add<Image>();
        });

        // A sniper level gets the handler even when WithCutScenes is false; otherwise Handler
        // stays null.
        if (o.WithCutScenes || o.Sniper)
        {
            var h = s.Create("CutSceneHandler");
            h.Add<CutSceneDirector>(d => d.Asset = new CutSceneAsset("Opening", 3f));
            var spots = new[] { s.Create("Spot1").Transform, s.Create("Spot2").Transform };
            Handler = h.Add<CutSceneHandler>(c =>
            {
                c.sniper = o.Sniper;
                c.player = player;
                c._controls = hud;
                c.SkipButton = s.Create("Skip");
                c._completeCutSceneAsset = new CutSceneAsset("Complete", 2f);
                c._endCutSceneAsset = new CutSceneAsset("End", 2f);
                c._cutscenesObjects3 = new[] { s.Create("Cam3"), s.Create("Actor") };
                c._cutScenePos = spots;
            });
        }
    }

    /// <summary>
    /// Raised by the JoinCount on each dummy and not lowered when one dies, so it is a running
    /// total, while LivingEnemies is the current number.
    /// </summary>
    public int Spawned;

    /// <summary>Spawn positions' x, in spawn order (spawn point i sits at x = 10 i).</summary>
    public List<int> SpawnPointsUsed() =>
        E.Scenes.FindComponents<TrainingDummy>(includeInactive: true).Select(d => (int)MathF.Round(d.Transform.Position.X / 10f)).ToList();

    public int LivingEnemies => NpcDamage.Living().Count;

    /// <summary>
    /// The assertion comes first so that too few enemies fail with a readable count instead of an
    /// index error. The list is fetched once, before the first hit, and indexed as enemies die.
    /// </summary>
    public void Kill(int n)
    {
        var living = NpcDamage.Living();
        Assert.True(living.Count >= n, $"only {living.Count} enemies to kill, wanted {n}");
        for (int i = 0; i < n; i++) living[i].ApplyDamage(1000f);
    }

    public void Dispose() => E.Dispose();
}

internal static class SceneObjectExtensions
{
    /// <summary>
    /// Returns the object rather than the new component, so a template can go on building the
    /// object.
    /// </summary>
    public static SceneObject With<T>(this SceneObject o) where T : Component, new()
    {
        o.Add<T>();
        return o;
    }
}

/// <summary>Calls back the first time its object goes live.</summary>
internal sealed class JoinCount : Behaviour
{
    public Action? Joined;
    /// <summary>
    /// Joined must be set before the object goes live; a null callback is passed over and that
    /// object is not counted.
    /// </summary>
    protected override void OnCreate() => Joined?.Invoke();
}
