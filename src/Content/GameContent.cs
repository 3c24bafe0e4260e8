using System.Globalization;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>The game's build list, templates, console commands and summary figures.</summary>
public static class GameContent
{
    public const int ChapterCount = 5;

    /// <summary>The command's name: the usage line, the data and log folders and the log file carry it.</summary>
    public const string ProgramName = "deadwave";

    /// <summary>
    /// Starts making the art the menu needs first on worker threads: the people (meshed, or read from the cache),
    /// the guns on the stand, the map's pictures, the menu's sounds and textures. Called as soon as the engine's
    /// log and data directory exist, so the workers are ahead when the menu is built; a second call does nothing
    /// new. A fault in one piece comes out where that piece is asked for.
    /// </summary>
    public static void Prepare(GameEngine engine)
    {
        CharacterBodies.Prepare(engine.Settings.DataDirectory, engine.Log);
        if (Interlocked.Exchange(ref s_prepared, 1) != 0) return;
        // A few workers, each working through its list: the launch's own threads (the window, the engine, the
        // menu) must not wait for a core. What the menu's build reads comes first; the guns are for its second frame.
        _ = Task.Run(() => { _ = ArtTextures.CastConcrete; _ = ArtTextures.Paint; _ = ArtTextures.Dirt; _ = ArtTextures.Grass; _ = ArtTextures.Planks; });
        _ = Task.Run(() => { _ = MapArt.Paper; _ = MapArt.Place(0); _ = Sounds.MenuMusic; });
        _ = GunModels.Prepare();
    }

    static int s_prepared;

    public static void Register(GameEngine engine)
    {
        Prepare(engine);
        var table = LevelTable.Data; // a bad table stops the game here, naming chapter and level
        GunTable.Check(GunTable.Guns); // and a bad gun, naming the gun
        KitBindings.Install(engine);
        StorePage.Register(engine);
        Layers.Register(engine.Physics.Layers);
        DefaultBindings.Install(engine);
        GameControlData.GunCount = GunTable.Guns.Count;
        GameControlData.Levels = table;

        engine.Scenes.Register("Menu", MenuScene.Build);
        for (int c = 0; c < ChapterCount; c++)
        {
            int chapter = c;
            engine.Scenes.Register(ChapterScene.SceneName(chapter), scene => ChapterScene.Build(scene, chapter));
        }
        engine.Scenes.Register(CameraMoveController.SceneName, SniperScene.BuildView);
        SniperScene.RegisterTemplates(engine);
        RegisterSandbox(engine);

        engine.Templates.Register(ChapterScene.DummyTemplatePath, ChapterScene.BuildDummy);
        ZombieTemplates.Register(engine.Templates);
        WorldTemplates.Register(engine);
        SoldierTemplates.Register(engine.Templates);
        SoldierBindings.Install(engine);
        SoldierCommands.Register(engine);

        RegisterCommands(engine, table);
        WorldCommands.Register(engine);
        PlayerCommands.Register(engine);
        SettingsApplier.Install(engine);
        engine.SummaryFigures.Add(AddFigures);
        engine.SummaryFigures.Add(MenuScene.AddFigures);
        engine.SummaryFigures.Add(PlayerCommands.AddFigures);
        engine.SummaryFigures.Add(SoldierCommands.AddFigures);
        // A run that ends after its level has gone (back in the menu) still reports how that level went.
        engine.Scenes.Unloading += _ =>
        {
            if (GameController.Instance == null) return;
            var last = new Dictionary<string, object?>();
            AddFigures(last);
            SniperFigures.AddLasting(last);
            last.Remove("cash");
            EngineRegistry.GetOrCreate<LastLevelFigures>().Figures = last;
        };
        engine.Host.Icon = (64, GameIcon.Pixels(64));
        engine.Console.Register("icon", "icon FILE.png", "writes the game's icon (256 px) as a PNG, for a desktop entry", a =>
        {
            if (a.Length != 1) throw new ConsoleError("expects a file name");
            if (Directory.Exists(a[0])) throw new ConsoleError($"\"{a[0]}\" is a directory; give the name of the PNG file to write");
            try { PngWriter.Write(a[0], 256, 256, GameIcon.Pixels(256)); }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException or ArgumentException) { throw new ConsoleError($"cannot write \"{a[0]}\": {x.Message}"); }
            engine.Log.Info($"icon written to {Path.GetFullPath(a[0])}");
        });
        engine.Host.Autoplay ??= AutoplayBot.Install;
        // The bot's menu walk, beside the fighting half.
        engine.Host.Autoplay += e => MenuBot.Attach(e);
        engine.SummaryFigures.Add(SniperFigures.Add);
        // The bot's rifle hands join the bot: they play the scenes that have the scoped rifle.
        engine.Host.Autoplay = (Action<GameEngine>?)Delegate.Combine(engine.Host.Autoplay, (Action<GameEngine>)SniperBot.Install);
    }

    /// <summary>The engine sandbox: physics, navigation, drawing and every widget kind in one arena.</summary>
    static void RegisterSandbox(GameEngine engine)
    {
        engine.Scenes.Register(SandboxScene.Name, SandboxScene.Build);
        // Its console commands must exist before a --exec script is checked, not only once the scene is built.
        SandboxScene.RegisterCommands(engine);
    }

    /// <summary>Selects a chapter and level and loads the chapter's scene as the loading screen does.</summary>
    public static void LoadLevel(int chapter, int level)
    {
        GameControlData.ChapterSelected = chapter;
        GameControlData.LevelSelected = level;
        GameEngine.Current.Scenes.LoadAsync(chapter + 1);
    }

    static void RegisterCommands(GameEngine e, LevelData table)
    {
        var con = e.Console;
        con.Register("level", "level C L", "selects chapter C and level L (from 0) and loads the chapter", a =>
        {
            if (a.Length != 2) throw new ConsoleError("expects a chapter and a level");
            int c = ConsoleCommands.ParseInt(a, 0, "chapter"), l = ConsoleCommands.ParseInt(a, 1, "level");
            if (c < 0 || c >= table._chapters.Length) throw new ConsoleError($"chapter {c} does not exist (0 to {table._chapters.Length - 1})");
            int levels = table.LevelsIn(c);
            if (l < 0 || l >= levels) throw new ConsoleError($"chapter {c} has levels 0 to {levels - 1}, not {l}");
            if (LevelSelection.Instance == null || GunSelection.Instance == null)
                throw new ConsoleError("the menu's selection screens have not started yet; run it once the menu is up");
            LoadLevel(c, l);
        });
        con.Register("kill", "kill N [head]", "kills up to N living enemies through their own death path", a =>
        {
            if (a.Length < 1 || a.Length > 2) throw new ConsoleError("expects a count");
            int n = ConsoleCommands.ParseInt(a, 0, "count");
            if (n < 1) throw new ConsoleError("the count must be 1 or more");
            bool head = a.Length == 2 && a[1].Equals("head", StringComparison.OrdinalIgnoreCase);
            if (a.Length == 2 && !head) throw new ConsoleError($"\"{a[1]}\" is not \"head\"");
            int killed = 0;
            foreach (var npc in NpcDamage.Living())
            {
                if (killed == n) break;
                if (head) GameEvents.Of(e).ReportHeadShot();
                npc.ApplyDamage(head ? Math.Max(500f, npc.hitPoints) : npc.hitPoints);
                killed++;
            }
            killed += SoldierCommands.Kill(n - killed, head);
            e.Log.Info($"killed {killed} of {n}");
        });
        con.Register("spawn", "spawn N", "adds N zombies at the spawn points, out of the player's sight", a =>
        {
            if (a.Length != 1) throw new ConsoleError("expects a count");
            int n = ConsoleCommands.ParseInt(a, 0, "count");
            if (n < 1 || n > 500) throw new ConsoleError("the count must be 1 to 500");
            var spawner = EnemySpawner.Instance;
            var points = spawner?._spawnPoints;
            if (spawner == null || points == null || points.Transform.ChildCount == 0) throw new ConsoleError("this scene has no spawn points");
            if (!spawner.zombie || spawner.EnemyTemplates.Length == 0) throw new ConsoleError("this scene's spawner has no zombies to spawn");
            var templates = spawner.EnemyTemplates;
            // As the waves do: the last template of the list is never picked (a single one is).
            int kinds = Math.Max(1, templates.Length - 1);
            for (int i = 0; i < n; i++)
            {
                var p = points.Transform.GetChild(i % points.Transform.ChildCount);
                templates[e.Random.Range(0, kinds)].Spawn(p.Position, Quaternion.Identity);
            }
            e.Log.Info($"spawned {n}");
        });
        con.Register("hurt", "hurt N", "soldier-fire damage of N to the player", a =>
        {
            if (a.Length != 1) throw new ConsoleError("expects an amount of damage");
            float n = ConsoleCommands.ParseFloat(a, 0, "damage");
            if (n <= 0f) throw new ConsoleError("the damage must be above 0");
            var health = SimplePlayerHealth.Instance;
            if (health == null || !health.IsActiveAndEnabled) throw new ConsoleError("no player is in play in this scene");
            health.TakeDamage(health.Transform.Position, health.Transform.Forward, 0f, n, null, null);
        });
        con.Register("skip", "skip", "presses the cut scene's skip button", a =>
        {
            var handler = CutSceneHandler.Instance;
            if (handler?.director == null || !handler.director.IsPlaying) throw new ConsoleError("no cut scene is playing");
            var button = handler.SkipButton?.Get<Button>();
            if (button != null && handler.SkipButton!.ActiveInHierarchy) button.OnClick.Invoke();
            else handler.SkipCutScene();
        });
        con.Register("ad", "ad completed|skipped|failed", "ends the advertisement on screen", a =>
        {
            if (a.Length != 1) throw new ConsoleError("expects completed, skipped or failed");
            var how = a[0].ToLowerInvariant() switch
            {
                "completed" => AdCompletion.Completed,
                "skipped" => AdCompletion.Skipped,
                "failed" => AdCompletion.Failed,
                _ => throw new ConsoleError($"\"{a[0]}\" is not completed, skipped or failed"),
            };
            if (!AdNetwork.Current.End(how)) throw new ConsoleError("no advertisement is showing");
        });
        con.Register("prefs", "prefs", "prints the preference store", _ =>
        {
            int n = 0;
            foreach (var (key, type, value) in e.Prefs.Entries())
            {
                e.Log.Info($"{key} = {value} ({type})");
                n++;
            }
            if (n == 0) e.Log.Info("the preference store is empty");
        });
    }

    static void AddFigures(Dictionary<string, object?> d)
    {
        d["cash"] = GameControlData.Cash;
        var gc = GameController.Instance;
        if (gc == null)
        {
            var last = EngineRegistry.Get<LastLevelFigures>()?.Figures;
            if (last != null) foreach (var (k, v) in last) d.TryAdd(k, v);
            return;
        }
        d["kills"] = gc._killedEnemies;
        d["target"] = gc.totalEnemies;
        d["headshots"] = gc._headShotCount;
        d["clock"] = gc._timer;
        if (LevelSelection.Instance != null)
        {
            d["chapter"] = GameControlData.ChapterSelected;
            d["level"] = GameControlData.LevelSelected;
        }
        d["panel"] = GamePlayUI.Instance?.PanelShowing ?? "playing";
        d["revives"] = GamePlayUI.Instance?.RevivesOffered ?? 0;
        // Soldiers are enemies as much as zombies are; counted here so a finished level's figures keep them too.
        d["enemies"] = NpcDamage.Living().Count + SoldierHealth.Living().Count;
        if (SimplePlayerHealth.Instance is { } health) d["damageTaken"] = MathF.Round(health.damageTaken, 1);
    }
}
