using System.Globalization;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// The sniper's world: a rooftop over a long valley with more roofs on either side and hills in the haze,
/// the scoped rifle rig with its shoulder, clip and recharge tube, the bullet with its follow cameras, the
/// blood sprays, the zombie targets and the debris that a shot knocks off the scenery. "SniperView" is the free
/// range; the sniper chapter plays the same arena under the level controller.
/// </summary>
public static class SniperScene
{
    public const string TargetTemplatePath = "Enemies/SniperZombie";

    /// <summary>Height of the shooter's roof.</summary>
    public const float RoofHeight = 12f;

    /// <summary>Where the shooter stands on the roof (feet), near the parapet that faces the valley.</summary>
    public static readonly Vector3 Stand = new(0f, RoofHeight, 4.2f);

    static readonly Vector3[] s_spawnPoints =
    {
        new(-6f, 0f, 62f), new(10f, 0f, 78f), new(-16f, 0f, 95f), new(4f, 0f, 110f), new(22f, 0f, 128f), new(-24f, 0f, 140f),
    };

    public static void RegisterTemplates(GameEngine engine)
    {
        engine.Templates.Register(CameraMoveController.BulletTemplatePath, BuildBullet);
        engine.Templates.Register(Bullet.BloodPath + "1", () => BuildBlood("Blood1", new Color(0.55f, 0.02f, 0.02f)));
        engine.Templates.Register(Bullet.BloodPath + "2", () => BuildBlood("Blood2", new Color(0.35f, 0.0f, 0.01f)));
        engine.Templates.Register(TargetTemplatePath, BuildTarget);
        engine.Templates.Register(Bullet.DebrisPath, BuildDebris);
        engine.Templates.Register(Bullet.PuffPath, BuildMissPuff);
    }

    /// <summary>The free sniper range: arena, rifle, a handful of targets that keep coming, and the HUD.</summary>
    public static void BuildView(Scene scene)
    {
        SniperLayers.Apply();
        BuildArena(scene);
        var player = scene.Create("Player");
        player.Tag = "Player";
        player.Transform.Position = Stand;
        player.Add<PlayerController>();
        BuildRig(scene, player);

        var canvas = UiBuild.Canvas(scene, "SniperCanvas", 0);
        var kills = UiBuild.Label("Kills", canvas, "KILLS 0", new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(300f, 50f), 34f, bold: true);
        kills.Alignment = TextAlignment.Left;
        var shots = UiBuild.Label("Shots", canvas, "SHOTS 0", new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(300f, 50f), 34f, bold: true);
        shots.Alignment = TextAlignment.Right;
        UiBuild.Label("Hint", canvas, "RIGHT BUTTON SCOPE   LEFT FIRE   T DROP CLIP   R BOLT   Q RESTART   ESC MENU",
            new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(1200f, 34f), 20f);

        var spawnPoints = scene.Create("SpawnPoints");
        PlaceSpawnPoints(spawnPoints);
        var range = scene.Create("SniperRange");
        range.Add<SniperRange>(r =>
        {
            r.target = GameEngine.Current.Templates.Load(TargetTemplatePath);
            r.spawnPoints = spawnPoints;
            r.killsText = kills;
            r.shotsText = shots;
        });
    }

    /// <summary>The sniper chapter's spawn points, out in the valley between 60 and 140 m away.</summary>
    public static void PlaceSpawnPoints(SceneObject parent)
    {
        for (int i = 0; i < s_spawnPoints.Length; i++)
        {
            var p = new SceneObject("Point" + (i + 1).ToString(CultureInfo.InvariantCulture), parent.Transform);
            p.Transform.Position = s_spawnPoints[i];
        }
    }

    /// <summary>A level's place on the roof: each level stands a little further along the parapet.</summary>
    public static Vector3 StartPosition(int level) => Stand + new Vector3(-3f + 1.5f * level, 0f, 0f);

    static SceneObject Solid(Scene scene, string name, Transform parent, Vector3 centre, Vector3 size, Material material)
    {
        var o = new SceneObject(name, parent) { Layer = Layers.World };
        o.Transform.Position = centre;
        o.Add<BoxCollider>(b => b.Size = size);
        o.Add<MeshRenderer>(r => { r.Mesh = Shapes.BevelBox(size, MathF.Min(0.06f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.1f)); r.Material = material; });
        return o;
    }

    public static void BuildArena(Scene scene)
    {
        var env = scene.Create("Environment");
        var t = env.Transform;
        var settings = RenderSettings.Current;
        settings.SkyTopColor = new Color(0.45f, 0.55f, 0.68f);
        settings.SkyHorizonColor = SniperArt.FogColor;
        settings.AmbientColor = new Color(0.42f, 0.44f, 0.48f);
        settings.FogEnabled = true;
        settings.SetFog(SniperArt.FogColor, 45f, 230f);

        // The valley floor and the hills that close it.
        var valley = new SceneObject("Valley", t) { Layer = Layers.World };
        valley.Transform.Position = new Vector3(0f, 0f, 150f);
        valley.Add<BoxCollider>(b => { b.Size = new Vector3(400f, 1f, 340f); b.Center = new Vector3(0f, -0.5f, 0f); });
        valley.Add<MeshRenderer>(r => { r.Mesh = Mesh.Plane(400f, 340f, 1, uvPerUnit: true); r.Material = SniperArt.Valley; });
        var rnd = new System.Random(44);
        for (int i = 0; i < 9; i++)
        {
            var hill = new SceneObject("Hill" + (i + 1).ToString(CultureInfo.InvariantCulture), t) { Layer = Layers.World };
            float r = 30f + rnd.Next(0, 30);
            hill.Transform.Position = new Vector3(-180f + i * 45f + rnd.Next(-10, 10), -r * 0.55f, 250f + rnd.Next(0, 50));
            hill.Transform.LocalScale = new Vector3(1.4f, 1f, 1f);
            hill.Add<SphereCollider>(c => c.Radius = r);
            hill.Add<MeshRenderer>(m => { m.Mesh = Mesh.Sphere(r, 20); m.Material = SniperArt.Hill; });
        }
        // Trees and rocks in the valley: cover the targets walk past.
        for (int i = 0; i < 26; i++)
        {
            var at = new Vector3(rnd.Next(-70, 70), 0f, rnd.Next(45, 200));
            bool nearPoint = false;
            foreach (var p in s_spawnPoints) if (MathF.Abs(p.X - at.X) < 6f && MathF.Abs(p.Z - at.Z) < 5f) nearPoint = true;
            if (nearPoint) continue;
            var prop = i % 3 == 0 ? Props.Rock("Rock" + i.ToString(CultureInfo.InvariantCulture), 1.2f + (i % 4) * 0.4f) : Props.Tree("Tree" + i.ToString(CultureInfo.InvariantCulture), 5f + (i % 5));
            prop.Transform.SetParent(t, keepWorld: false);
            prop.Transform.Position = at;
            prop.Layer = Layers.World;
        }

        // The shooter's building and its neighbours.
        var roofs = new SceneObject("Rooftops", t);
        var rt = roofs.Transform;
        Solid(scene, "Building", rt, new Vector3(0f, RoofHeight / 2f, 0f), new Vector3(14f, RoofHeight, 10f), SniperArt.Facade);
        Solid(scene, "Roof", rt, new Vector3(0f, RoofHeight + 0.05f, 0f), new Vector3(14f, 0.1f, 10f), SniperArt.Roof);
        Solid(scene, "ParapetFront", rt, new Vector3(0f, RoofHeight + 0.25f, 5.1f), new Vector3(14.4f, 0.5f, 0.25f), SniperArt.Facade);
        Solid(scene, "ParapetBack", rt, new Vector3(0f, RoofHeight + 0.5f, -5.1f), new Vector3(14.4f, 1f, 0.25f), SniperArt.Facade);
        Solid(scene, "ParapetLeft", rt, new Vector3(-7.1f, RoofHeight + 0.5f, 0f), new Vector3(0.25f, 1f, 10f), SniperArt.Facade);
        Solid(scene, "ParapetRight", rt, new Vector3(7.1f, RoofHeight + 0.5f, 0f), new Vector3(0.25f, 1f, 10f), SniperArt.Facade);
        var tank = Solid(scene, "WaterTank", rt, new Vector3(-4.5f, RoofHeight + 1.5f, -2.5f), new Vector3(2.2f, 3f, 2.2f), SniperArt.Tank);
        tank.Get<MeshRenderer>()!.Mesh = Mesh.Cylinder(1.1f, 3f, 18);
        Solid(scene, "Vent", rt, new Vector3(4.5f, RoofHeight + 0.6f, -3f), new Vector3(1.6f, 1.2f, 1.6f), SniperArt.Rust);
        // The vent's fan and a rooftop turbine spin about their depth axes.
        // What turns is kept out of the merged geometry.
        var moving = scene.Create("Moving").Transform;
        Spinner(moving, "VentFan", new Vector3(4.5f, RoofHeight + 0.8f, -2.18f), 0.7f);
        var heights = new[] { 18f, 9f, 24f, 14f, 20f, 11f };
        for (int i = 0; i < heights.Length; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * (26f + (i / 2) * 18f), heights[i] / 2f, 8f + (i / 2) * 28f);
            var b = Solid(scene, "Block" + (i + 1).ToString(CultureInfo.InvariantCulture), rt, at, new Vector3(14f, heights[i], 14f), i % 3 == 0 ? SniperArt.FacadeDark : SniperArt.Facade);
            for (int w = 0; w < (int)(heights[i] / 3.5f); w++)
            {
                var win = new SceneObject("Windows", b.Transform);
                win.Transform.LocalPosition = new Vector3(-side * 7.02f, -heights[i] / 2f + 2f + w * 3.5f, 0f);
                win.Add<MeshRenderer>(r => { r.Mesh = Mesh.Box(new Vector3(0.05f, 1.2f, 11f)); r.Material = SniperArt.Windows; });
            }
            if (i == 2) Spinner(moving, "Turbine", at + new Vector3(0f, heights[i] / 2f + 4f, -7.2f), 2.6f);
        }

        var sun = scene.Create("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-0.5f, 0.75f, 0f);
        sun.Add<Light>(l => { l.Intensity = 1.15f; l.Color = new Color(1f, 0.97f, 0.92f); });
        // Hundreds of pieces, none of which moves: drawn as a few merged meshes, their colliders where they are.
        StaticBatch.Combine(env, "Valley");
    }

    static void Spinner(Transform parent, string name, Vector3 at, float size)
    {
        var hub = new SceneObject(name, parent);
        hub.Transform.Position = at;
        hub.Add<Rotate>();
        for (int b = 0; b < 3; b++)
        {
            var blade = new SceneObject("Blade", hub.Transform);
            blade.Transform.LocalEulerAngles = new Vector3(0f, 0f, b * 120f);
            blade.Add<MeshRenderer>(r =>
            {
                r.Mesh = Mesh.Combine(Mesh.Part.At(Mesh.Box(new Vector3(size * 0.18f, size, 0.03f)), new Vector3(0f, size * 0.5f, 0f)));
                r.Material = SniperArt.FanBlade;
            });
        }
    }

    // ------------------------------------------------------------------ the rifle rig

    /// <summary>
    /// Puts the rifle rig on the player object: its walker, the camera with its blur and lens, the rifle with
    /// its animator, the shoulder that carries the dummy clip and the recharge tube.
    /// </summary>
    public static void BuildRig(Scene scene, SceneObject player)
    {
        SniperLayers.Apply();
        player.Layer = Layers.Player;
        // The shot's blood and dust come from a pool, so a hit builds nothing.
        scene.Create("ObjectPool").Add<ObjectPool>(p => p.impactsPerKind = 0);
        player.Add<CharacterMover>(m => { m.Height = 1.8f; m.Radius = 0.35f; });
        player.Add<AudioSource>(a => a.Volume = 0.9f);

        var camObj = new SceneObject("Main Camera", player.Transform) { Tag = Camera.MainCameraTag };
        camObj.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        camObj.Add<Camera>(c => { c.FieldOfView = 60f; c.Near = 0.05f; c.Far = 900f; });
        camObj.Add<AudioListener>();
        camObj.Add<DepthOfField>(d => { d.Enabled = false; d.FocusDistance = 80f; d.Aperture = 0.04f; d.BlurAmount = 6f; });
        var lensObj = new SceneObject("Lens", camObj.Transform);
        var lens = lensObj.Add<OverlayRenderer>(o => { o.Texture = SniperArt.ScopeMask; o.Color = Color.White; o.Enabled = false; });

        var spawner = new SceneObject("BulletSpawn", camObj.Transform);
        // The bullet flies along its backward axis, so the spawner faces the shooter.
        spawner.Transform.LocalPosition = new Vector3(0f, 0f, 1.1f);
        spawner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        var rif = BuildRifle(camObj.Transform);
        var tube = rif.Transform.Find("RechargeTube")!.SceneObject;
        var shoulder = BuildShoulder(camObj.Transform);

        var controller = player.Add<CameraMoveController>(c =>
        {
            c.spawner = spawner;
            c.RightShoulder = shoulder;
            c.RechargeTube = tube;
            c.bulletsFake = shoulder.Transform.Find("FakeClip")?.SceneObject;
            c.bulletsPoint = rif.Transform.Find("BulletsPoint")?.SceneObject;
            c.shotSound = Sounds.Shot(GunClass.Sniper);
            c.boltSound = Sounds.Reload;
            c.dropSound = Sounds.EmptyClick;
        });
        camObj.Add<ScopeView>(s => { s.rifle = controller; s.lens = lens; s.rifleModel = rif; });
    }

    /// <summary>The sniper chapter's HUD under <paramref name="parent"/>: a hip crosshair and the shots fired, bottom right.</summary>
    public static SniperHud BuildChapterHud(SceneObject parent, SceneObject player)
    {
        var cross = UiBuild.Node("SniperCrossHair", parent);
        var white = new Color(1f, 1f, 1f, 0.85f);
        foreach (var (pos, size) in new[] { (new Vector2(0f, 12f), new Vector2(2f, 10f)), (new Vector2(0f, -12f), new Vector2(2f, 10f)), (new Vector2(12f, 0f), new Vector2(10f, 2f)), (new Vector2(-12f, 0f), new Vector2(10f, 2f)), (Vector2.Zero, new Vector2(3f, 3f)) })
        {
            var bar = new SceneObject("Bar", cross.Transform);
            bar.Add<UiRect>().Place(new Vector2(0.5f, 0.5f), pos, size);
            bar.Add<Image>(i => { i.Color = white; i.RaycastTarget = false; });
        }
        var shots = UiBuild.Label("Shots", parent, "SHOTS 0", new Vector2(1f, 0f), new Vector2(-150f, 60f), new Vector2(260f, 44f), 32f, bold: true);
        shots.Alignment = TextAlignment.Right;
        return parent.Add<SniperHud>(h =>
        {
            h.crosshair = cross;
            h.shotsText = shots;
            h.rifle = player.Get<CameraMoveController>();
            h.scope = player.GetInChildren<ScopeView>();
        });
    }

    static readonly Vector3 HipPosition = new(0.2f, -0.22f, 0.42f);

    static SceneObject BuildRifle(Transform camera)
    {
        var rif = new SceneObject("Rif", camera) { Layer = SniperLayers.Rig };
        var body = new SceneObject("RifleBody", rif.Transform) { Layer = SniperLayers.Rig };
        body.Transform.LocalPosition = HipPosition;
        body.Add<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Combine(
                Mesh.Part.At(Mesh.Box(new Vector3(0.06f, 0.08f, 0.42f)), new Vector3(0f, 0f, 0.05f)),
                new Mesh.Part(Mesh.Cylinder(0.012f, 0.62f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.015f, 0.55f)),
                new Mesh.Part(Mesh.Cylinder(0.026f, 0.08f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.015f, 0.86f)));
            r.Material = SniperArt.RifleMetal;
        });
        var stock = new SceneObject("Stock", body.Transform) { Layer = SniperLayers.Rig };
        stock.Add<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Combine(
                Mesh.Part.At(Mesh.Box(new Vector3(0.05f, 0.11f, 0.34f)), new Vector3(0f, -0.02f, -0.3f)),
                Mesh.Part.At(Mesh.Box(new Vector3(0.045f, 0.06f, 0.3f)), new Vector3(0f, -0.03f, 0.28f)));
            r.Material = SniperArt.RifleStock;
        });
        var scope = new SceneObject("Scope", body.Transform) { Layer = SniperLayers.Rig };
        scope.Add<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Combine(
                new Mesh.Part(Mesh.Cylinder(0.022f, 0.3f, 14), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.08f, 0.06f)),
                new Mesh.Part(Mesh.Cylinder(0.032f, 0.07f, 14), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.08f, 0.24f)),
                Mesh.Part.At(Mesh.Box(new Vector3(0.02f, 0.04f, 0.02f)), new Vector3(0f, 0.05f, 0.06f)));
            r.Material = SniperArt.RifleMetal;
        });
        var tube = new SceneObject("RechargeTube", body.Transform) { Layer = SniperLayers.Rig };
        tube.Transform.LocalPosition = new Vector3(0.045f, 0.02f, -0.04f);
        // The tube's moving part is its own child so the animator can move it from its rest place.
        var bolt = new SceneObject("Bolt", tube.Transform) { Layer = SniperLayers.Rig };
        bolt.Add<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Combine(
                new Mesh.Part(Mesh.Cylinder(0.007f, 0.06f, 8), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.02f, 0f, 0f)),
                Mesh.Part.At(Mesh.Sphere(0.012f, 8), new Vector3(0.052f, 0f, 0f)));
            r.Material = SniperArt.RifleMetal;
        });
        var tubeController = new AnimatorController("RechargeTube").AddBool("play");
        tubeController.AddState("Rest", 1f);
        tubeController.AddState("Cycle", new Pose("Cycle", 0.6f)
            .Move("Bolt", (0f, Vector3.Zero), (0.15f, new Vector3(0.02f, 0f, 0f)), (0.3f, new Vector3(0.02f, 0f, -0.08f)), (0.45f, new Vector3(0.02f, 0f, 0f)), (0.6f, Vector3.Zero)), loop: false);
        tubeController.AddTransition("Rest", "Cycle", 0.02f, null, AnimatorCondition.IsTrue("play"));
        tubeController.AddTransition("Cycle", "Rest", 0.05f, 1f);
        tube.Add<Animator>(a => a.Controller = tubeController);

        // The loaded clip, the place a new one is pushed home and the volume that shows the dummy on its way.
        var point = new SceneObject("BulletsPoint", body.Transform) { Layer = SniperLayers.Rig };
        point.Transform.LocalPosition = new Vector3(0f, -0.075f, 0.05f);
        point.Add<BoxCollider>(b => { b.Size = new Vector3(0.08f, 0.08f, 0.1f); b.IsTrigger = true; });
        point.Add<MeshRenderer>(r => { r.Mesh = ClipMesh; r.Material = SniperArt.ClipSteel; r.Visible = false; });
        point.Add<RigidBody>(b => { b.IsKinematic = true; b.Mass = 0.3f; });
        var clip = point.Copy(point.Transform.Position, point.Transform.Rotation, body.Transform);
        clip.Name = CameraMoveController.ClipName;
        clip.Get<MeshRenderer>()!.Visible = true;
        var enable = new SceneObject("BulletsPointEnable", camera) { Layer = SniperLayers.Rig };
        // Just below the hip loading point, on the hand's way up and clear of its way back down.
        enable.Transform.LocalPosition = HipPosition + new Vector3(0f, -0.195f, 0.05f);
        enable.Add<BoxCollider>(b => { b.Size = new Vector3(0.1f, 0.06f, 0.12f); b.IsTrigger = true; });

        var rifleController = new AnimatorController("Rifle").AddBool("point").AddBool("play");
        rifleController.AddState("Hip", new Pose("Hip", 2f).MoveWave("RifleBody", new Vector3(0f, 0.004f, 0f)));
        rifleController.AddState("Aim", new Pose("Aim", 1f)
            .Move("RifleBody", (0f, new Vector3(-0.2f, 0.13f, -0.1f)))
            .Rotate("RifleBody", (0f, Vector3.Zero)));
        rifleController.AddState("Fire", new Pose("Fire", 0.35f)
            .Move("RifleBody", (0f, Vector3.Zero), (0.05f, new Vector3(0f, 0.02f, -0.06f)), (0.35f, Vector3.Zero))
            .Rotate("RifleBody", (0f, Vector3.Zero), (0.05f, new Vector3(-6f, 0f, 0f)), (0.35f, Vector3.Zero)), loop: false);
        rifleController.AddTransition("Hip", "Aim", 0.6f, null, AnimatorCondition.IsTrue("point"));
        rifleController.AddTransition("Aim", "Hip", 0.4f, null, AnimatorCondition.IsFalse("point"));
        rifleController.AddTransition("Hip", "Fire", 0.05f, null, AnimatorCondition.IsTrue("play"));
        rifleController.AddTransition("Fire", "Hip", 0.1f, 1f);
        rif.Add<Animator>(a => a.Controller = rifleController);
        return rif;
    }

    static readonly Lazy<Mesh> s_clip = new(() => Mesh.Combine(
        Mesh.Part.At(Mesh.Box(new Vector3(0.045f, 0.07f, 0.08f)), Vector3.Zero),
        Mesh.Part.At(Mesh.Box(new Vector3(0.03f, 0.012f, 0.06f)), new Vector3(0f, 0.04f, 0f))));

    static Mesh ClipMesh => s_clip.Value;

    static SceneObject BuildShoulder(Transform camera)
    {
        var shoulder = new SceneObject("RightShoulder", camera) { Layer = SniperLayers.Rig };
        shoulder.Transform.LocalPosition = new Vector3(0.3f, -0.62f, 0.38f);
        var hand = new SceneObject("Hand", shoulder.Transform) { Layer = SniperLayers.Rig };
        hand.Add<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Combine(
                Mesh.Part.At(Mesh.Box(new Vector3(0.08f, 0.05f, 0.1f)), Vector3.Zero),
                Mesh.Part.At(Mesh.Capsule(0.045f, 0.4f, 10), new Vector3(0.02f, -0.2f, -0.05f)));
            r.Material = SniperArt.Glove;
        });
        var fake = new SceneObject("FakeClip", hand.Transform) { Layer = SniperLayers.Rig };
        fake.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        fake.Add<MeshRenderer>(r => { r.Mesh = ClipMesh; r.Material = SniperArt.ClipSteel; r.Visible = false; });
        fake.Add<BoxCollider>(b => { b.Size = new Vector3(0.045f, 0.07f, 0.08f); b.IsTrigger = true; });
        fake.Add<FakeBullets>();

        // Hip magazine well, relative to the shoulder: the rifle's loading point at its hip place.
        var well = HipPosition + new Vector3(0f, -0.075f, 0.05f) - shoulder.Transform.LocalPosition - fake.Transform.LocalPosition;
        var down = new Vector3(0f, -0.1f, 0f);
        var c = new AnimatorController("Shoulder").AddBool("play").AddBool("bullets");
        c.AddState("Rest", new Pose("Rest", 1f).Move("Hand", (0f, down)));
        // Up past the volume that shows the dummy, into the well, then out to the side and down: the way back
        // must not pass the loading point a second time.
        c.AddState("Reload", new Pose("Reload", 1.4f)
            .Move("Hand", (0f, down), (0.45f, well + new Vector3(0f, -0.12f, 0f)), (0.7f, well), (0.85f, well + new Vector3(0.16f, 0.02f, 0f)), (1.4f, down)), loop: false);
        c.AddState("Bolt", new Pose("Bolt", 0.6f)
            .Move("Hand", (0f, down), (0.25f, well + new Vector3(0.1f, 0.12f, -0.06f)), (0.4f, well + new Vector3(0.1f, 0.12f, -0.14f)), (0.6f, down)), loop: false);
        c.AddTransition("Rest", "Reload", 0.05f, null, AnimatorCondition.IsTrue("bullets"));
        c.AddTransition("Rest", "Bolt", 0.05f, null, AnimatorCondition.IsTrue("play"));
        c.AddTransition("Reload", "Rest", 0.1f, 1f);
        c.AddTransition("Bolt", "Rest", 0.1f, 1f);
        shoulder.Add<Animator>(a => a.Controller = c);
        return shoulder;
    }

    // ------------------------------------------------------------------ templates

    /// <summary>
    /// The bullet: a brass round whose back faces the way it flies, a trigger volume, the smoke it leaves the
    /// barrel with, a chase camera behind it and a side camera in the corner, each with its grade and its
    /// kill-camera overlay.
    /// </summary>
    public static SceneObject BuildBullet()
    {
        var root = new SceneObject(CameraMoveController.BulletName) { Layer = SniperLayers.Bullet };
        root.Add<SphereCollider>(c => { c.Radius = 0.04f; c.IsTrigger = true; });
        var model = new SceneObject("Model", root.Transform) { Layer = SniperLayers.Bullet };
        model.Add<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Combine(new Mesh.Part(Mesh.Cylinder(0.012f, 0.05f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2f)));
            r.Material = SniperArt.BulletBrass;
        });
        var tip = new SceneObject("Tip", root.Transform) { Layer = SniperLayers.Bullet };
        tip.Transform.LocalPosition = new Vector3(0f, 0f, -0.03f);
        tip.Add<MeshRenderer>(r => { r.Mesh = Mesh.Sphere(0.012f, 10); r.Material = SniperArt.BulletTip; });

        var smoke = new SceneObject("Smoke", root.Transform);
        var emitter = smoke.Add<ParticleEmitter>(p =>
        {
            p.Kind = ParticleKind.Smoke;
            p.Burst = 24;
            // A thin puff: the chase camera starts right behind the muzzle and must see through it.
            p.StartSpeed = 0.5f;
            p.StartLifetime = 0.6f;
            p.StartSize = 0.015f;
            p.EndSize = 0.1f;
            p.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.35f);
            p.EndColor = new Color(0.85f, 0.85f, 0.85f, 0f);
            p.Spread = 60f;
        });

        // The chase camera rides far enough back that at the hips it shows the body the round goes into.
        var chase = BulletCamera(root, "Camera2", new Vector3(0.1f, 0.16f, 1.25f), Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)), ViewportRect.Full, 10f, enabled: false, PostEffectKind.Vignette);
        // The chase fills the screen for the whole flight, in motion, under its vignette and the kill camera's red
        // edge: at two thirds of the screen's size (under half its pixels) it costs about what a frame of play
        // does, where at full size it cost 1.5-1.8 times as much under a software rasterizer.
        chase.Get<Camera>()!.RenderScale = 0.66f;
        var side = BulletCamera(root, "Camera1", new Vector3(0.45f, 0.05f, -0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f + 0.35f), new ViewportRect(0.70f, 0.13f, 0.27f, 0.27f), 11f, enabled: true, PostEffectKind.Desaturate);
        root.Add<Bullet>(b =>
        {
            b.Camera1 = side;
            b.Camera2 = chase;
            b.particles = new[] { emitter };
        });
        return root;
    }

    static SceneObject BulletCamera(SceneObject bullet, string name, Vector3 at, Quaternion rotation, ViewportRect viewport, float depth, bool enabled, PostEffectKind grade)
    {
        var o = new SceneObject(name, bullet.Transform);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = rotation;
        o.Add<Camera>(c => { c.FieldOfView = 45f; c.Near = 0.01f; c.Far = 900f; c.Depth = depth; c.Viewport = viewport; c.Enabled = enabled; });
        o.Add<PostEffect>(p => { p.Kind = grade; p.Intensity = 0.7f; p.Enabled = false; });
        var over = new SceneObject("Over", o.Transform);
        over.Add<OverlayRenderer>(r => { r.Texture = SniperArt.KillCamVignette; r.Color = Color.White; r.Enabled = false; });
        return o;
    }

    /// <summary>
    /// The dust a shot throws up where it strikes the scenery: a burst big enough to see through the scope from the
    /// firing point, settling over a few seconds so the player can correct the next shot.
    /// </summary>
    public static SceneObject BuildMissPuff()
    {
        var root = new SceneObject("MissPuff") { Layer = Layers.IgnoreRaycast };
        var dust = new Color(0.78f, 0.72f, 0.6f, 0.9f);
        root.Add<ParticleEmitter>(p =>
        {
            p.Kind = ParticleKind.Dust;
            p.Burst = 24;
            p.Capacity = 32;
            p.PlayOnStart = true;
            p.StartSpeed = 2.5f;
            p.StartLifetime = 2.6f;
            p.StartSize = 0.5f;
            p.EndSize = 2.2f;
            p.StartColor = dust;
            p.EndColor = dust.WithAlpha(0f);
            p.Gravity = -0.3f;
            p.Drag = 1.6f;
            p.Spread = 70f;
        });
        root.Add<TimedRemoval>(r => r.after = 3f);
        return root;
    }

    static SceneObject BuildBlood(string name, Color color)
    {
        var root = new SceneObject(name);
        root.Add<ParticleEmitter>(p =>
        {
            p.Kind = ParticleKind.Blood;
            p.Burst = 6;
            p.PlayOnStart = true;
            p.StartSpeed = 3f;
            p.StartLifetime = 0.9f;
            p.StartSize = 0.05f;
            p.EndSize = 0.12f;
            p.StartColor = color;
            p.EndColor = color.WithAlpha(0f);
            p.Gravity = 6f;
            p.Spread = 50f;
        });
        root.Add<TimedRemoval>(r => r.after = 1.5f);
        return root;
    }

    static readonly Lazy<AnimatorController> s_zombieController = new(() =>
    {
        var c = new AnimatorController("SniperZombie").AddBool("dead");
        c.AddState("Walk", HumanoidClips.BuildWalk(), speed: 0.6f);
        c.AddState("Dying", HumanoidClips.BuildDying(), loop: false);
        c.AddAnyStateTransition("Dying", 0.1f, AnimatorCondition.IsTrue("dead"));
        return c.Build();
    });

    /// <summary>A zombie target: hit zones on its body parts, a "Radius" proximity volume and a "hips" volume.</summary>
    public static SceneObject BuildTarget()
    {
        var root = new SceneObject("Zombie") { Tag = "Enemy", Layer = Layers.Npc };
        root.Add<SniperTarget>(t => t.hitPoints = 300f);
        var model = Characters.Zombie("Model");
        model.Transform.SetParent(root.Transform, keepWorld: false);
        model.Add<Animator>(a => a.Controller = s_zombieController.Value);

        SceneObject Zone(string part, float multiplier)
        {
            var o = model.Transform.Find(part)!.SceneObject;
            o.Layer = Layers.Ragdoll;
            o.Add<HitZone>(z => z.damageMultiplier = multiplier);
            return o;
        }
        var head = Zone(Characters.Head, 2f);
        head.Tag = HitZone.HeadTag;
        head.Add<SphereCollider>(c => { c.Radius = 0.15f; c.Center = new Vector3(0f, 0.13f, 0f); });
        Zone(Characters.Spine, 1f).Add<BoxCollider>(b => { b.Size = new Vector3(0.44f, 0.56f, 0.28f); b.Center = new Vector3(0f, 0.3f, 0f); });
        foreach (var limb in new[] { Characters.LeftArm, Characters.RightArm, Characters.LeftLeg, Characters.RightLeg, Characters.LeftShin, Characters.RightShin })
        {
            bool leg = limb.Contains("Leg", StringComparison.Ordinal) || limb.Contains("Shin", StringComparison.Ordinal);
            Zone(limb, 0.5f).Add<CapsuleCollider>(c => { c.Radius = leg ? 0.09f : 0.07f; c.Height = leg ? 0.46f : 0.34f; c.Center = new Vector3(0f, leg ? -0.23f : -0.17f, 0f); });
        }
        var hips = new SceneObject("hips", model.Transform.Find(Characters.Hips)) { Layer = Layers.Ragdoll };
        hips.Add<BoxCollider>(b => b.Size = new Vector3(0.38f, 0.22f, 0.26f));
        hips.Add<HitZone>(z => z.damageMultiplier = 1.5f);

        var radius = new SceneObject("Radius", root.Transform) { Layer = Layers.IgnoreRaycast };
        radius.Add<SphereCollider>(c => { c.Radius = 4f; c.Center = new Vector3(0f, 1f, 0f); c.IsTrigger = true; });
        return root;
    }

    /// <summary>A chunk knocked off the scenery: tumbles, flies apart and is gone after five seconds.</summary>
    public static SceneObject BuildDebris()
    {
        var root = new SceneObject("Debris") { Layer = Layers.IgnoreRaycast };
        root.Add<BoxCollider>(b => b.Size = new Vector3(0.25f));
        root.Add<RigidBody>(b => b.Mass = 60f);
        var child = new SceneObject("default", root.Transform);
        child.Add<MeshRenderer>(r => { r.Mesh = Mesh.Box(new Vector3(0.25f, 0.18f, 0.3f)); r.Material = SniperArt.Facade; });
        root.Add<RandomRotate>();
        return root;
    }
}
