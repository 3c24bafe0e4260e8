/*
 * Builds a running game engine holding one small arena, so that tests can drive the player rig
 * frame by frame. The constructor installs bindings and layers, registers a menu and the arena,
 * loads them in turn and steps the engine; Build fills the arena during its load and sets Rig and
 * Controller. Tests then place enemies with Target, turn the view with AimAt and read Gun and
 * Errors. The scene owns its engine, so dispose it when the test ends.
 */
using System.Numerics;
using Deadwave.Content;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game.Tests;

/// <summary>
/// A small arena with the real player rig on a floor, a level controller and wave spawner (which spawns
/// nothing by itself), and targets placed by the test: an NPC damage routine with a body and a "Head" hit zone.
/// </summary>
internal sealed class PlayerScene : IDisposable
{
    public readonly GameEngine E;
    public PlayerRig.Parts Rig = null!;
    public GameController Controller = null!;
    public Scene S => E.Scenes.Active;
    public PlayerKit Kit => PlayerKit.Find()!;

    public PlayerScene(Action<Scene>? extra = null, int seed = 3)
    {
        E = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true, Seed = seed });
        // Errors reads the captured lines, so capture starts before bindings and scenes, and
        // errors logged while those are set up are kept too.
        E.Log.Capture();
        KitBindings.Install(E);
        Layers.Register(E.Physics.Layers);
        DefaultBindings.Install(E);
        E.Scenes.Register("Menu", TestLevel.MenuKeys);
        E.Scenes.Register("Arena", s => Build(s, extra));
        E.Scenes.LoadImmediately(0);
        E.Step();
        // Both values are static, so one left by an earlier test would carry over; they are reset
        // before the arena loads.
        GameControlData.ChapterSelected = 0;
        GameControlData.LevelSelected = 0;
        E.Scenes.LoadImmediately(1);
        E.Step();
        E.StepSeconds(0.2f);
    }

    void Build(Scene s, Action<Scene>? extra)
    {
        var ground = s.Create("Ground");
        ground.Layer = Layers.World;
        // The box is 0.2 thick and centred at -0.1, which puts its top face at y = 0; a target
        // with feet at y = 0 stands on it.
        ground.Add<BoxCollider>(b => { b.Size = new Vector3(60f, 0.2f, 60f); b.Center = new Vector3(0f, -0.1f, 0f); });

        var table = TestLevel.Table(new[] { TestLevel.L(5, 5) });
        var hud = s.Create("Hud");
        hud.Add<Canvas>();
        hud.Add<UiRect>().Stretch();
        var controls = new SceneObject("Controls", hud.Transform);
        controls.Add<UiRect>().Stretch();
        Controller = s.Create("GameController").Add<GameController>(g =>
        {
            g.levelData = table;
            g._killedText = new SceneObject("Kills", controls.Transform).Add<Text>();
            g._timerText = new SceneObject("Clock", controls.Transform).Add<Text>();
        });
        var spawner = s.Create("EnemySpawner");
        var points = new SceneObject("SpawnPoints", spawner.Transform);
        new SceneObject("P0", points.Transform).Transform.Position = new Vector3(0f, 0f, 30f);
        var banner = s.Create("Banner");
        banner.SetActive(false);
        spawner.Add<EnemySpawner>(x =>
        {
            x._data = table;
            x.EnemyTemplates = new[] { new Template("Nothing", () => new SceneObject("Nothing")) };
            x._spawnPoints = points;
            x.wavePopUp = banner;
        });

        var player = s.Create("Player");
        player.Tag = "Player";
        Rig = PlayerRig.Build(s, player, controls, firstLevel: false);
        // Runs last, so a test's additions can rely on the ground, controller, spawner and player
        // being there.
        extra?.Invoke(s);
    }

    /// <summary>A standing target: body capsule (tag "Enemy") and head sphere (tag "Head"), both hit zones.</summary>
    public NpcDamage Target(Vector3 feet, float hitPoints = 100f)
    {
        var root = S.Create("Target");
        root.Transform.Position = feet;
        var npc = root.Add<NpcDamage>(n => n.hitPoints = hitPoints);
        var body = new SceneObject("Body", root.Transform) { Tag = "Enemy", Layer = Layers.Npc };
        body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        body.Add<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.4f; });
        body.Add<HitZone>();
        var head = new SceneObject("Head", root.Transform) { Tag = "Head", Layer = Layers.Npc };
        head.Transform.LocalPosition = new Vector3(0f, 1.85f, 0f);
        // The head reaches from 1.63 to 2.07 above the feet, so aim near 1.85 for a head hit and
        // near 0.9 for the body.
        head.Add<SphereCollider>(c => c.Radius = 0.22f);
        head.Add<HitZone>();
        E.Step();
        return npc;
    }

    /// <summary>Turns the view onto a point through the look axes, over a few frames.</summary>
    public void AimAt(Vector3 point)
    {
        for (int i = 0; i < 4; i++)
        {
            // Asked for afresh before each frame, so each call works from where the last frame
            // left the view.
            Kit.LookAt(point, float.PositiveInfinity);
            E.Step();
        }
    }

    public Weapon Gun => Rig.Weapons.CurrentWeapon!;

    public IEnumerable<string> Errors => E.Log.Captured!.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Dispose() => E.Dispose();
}
