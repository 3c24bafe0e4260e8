/*
 * Creates the whole menu in one pass and wires it together in code. Build makes the key carrier,
 * services and sound first, then the two 3D sets with their cameras, then the MenuHandler, and
 * after that the screens and panels whose buttons call it. Most builders return their root object,
 * which Build stores in the handler so that it can switch between them. The heavier models are
 * handed to BuildAfterFirstFrame and fill roots that already exist. Order matters throughout:
 * later siblings are drawn over earlier ones, and several components must exist before the buttons
 * that call them.
 */
using System.Globalization;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// The menu scene (build index 0): a live 3D backdrop behind the live menu; the gun screen with its turning
/// models on a stand; the map screen; the loading screen; the store, settings, ranking, exit and profile panels;
/// the consent panel in front of everything on the first run; and the menu's sound, ads and analytics objects.
/// </summary>
public static class MenuScene
{
    // The key names behind the game data; distinct from each other and from the fixed keys.
    public const string SelectedLevelKey = "SelectedLevel";
    public const string SelectedChapterKey = "SelectedChapter";
    /// <summary>
    /// Used as a prefix as well: ProfileTotals.LevelsWon appends the chapter's index from 0 and
    /// reads "UnlockedChapter0", "UnlockedChapter1" and so on. Changing the text would leave values
    /// stored under the old names unread.
    /// </summary>
    public const string UnlockedChapterKey = "UnlockedChapter";
    public const string UnlockedLevelKey = "UnlockedLevel";
    public const string SelectedGunKey = "SelectedGun";
    public const string UnlockedGunKey = "UnlockedGun";

    public const string MoreGamesLink = "https://deadwave.example/games";
    public const string PromotionLink = "https://deadwave.example/next";
    public const string PrivacyLink = "https://deadwave.example/privacy";

    // Kit store: grenade kit, health kit.
    public static readonly int[] KitPrices = { 300, 400 };
    /// <summary>
    /// The amount a single purchase adds. BuildStore passes these numbers to the StoreHandler and
    /// also prints them on the cards, so the text and the effect come from one place.
    /// </summary>
    public const int GrenadesPerKit = 3, HealthKitsPerKit = 2;

    /// <summary>Where the gun stand sits, away from the backdrop so neither camera sees the other's set.</summary>
    static readonly Vector3 StandAt = new(60f, 0f, 0f);

    static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>
    /// Call once for a new menu scene. The statements depend on each other: the gun stand returns
    /// the holders the gun screen needs, the handler must exist before buttons can bind to its
    /// methods, and the overlays come late so that they cover the screens.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Until the screens first show, a carrier makes the key names known, as scripts expect from the first frame.
        var keys = scene.Create("Keys");
        // KeyNames is overloaded by component type, so the same name fills a LevelSelection here
        // and a GunSelection on the next line. The real screens are filled through the same
        // methods, which keeps both sets of names equal.
        keys.Add<LevelSelection>(KeyNames);
        keys.Add<GunSelection>(KeyNames);

        // Kits bought in earlier runs come back with the first menu.
        KitStock.Ensure(GameEngine.Current);

        var ads = scene.Create("AdsManager");
        ads.Add<AdsManager>();
        var services = scene.Create("Services");
        services.Add<FireBaseHandler>();
        services.Add<PlayFabHandler>();

        var sound = scene.Create("SoundHandler");
        sound.Add<AudioSource>();
        sound.Add<AudioListener>();
        var music = new SceneObject("Music", sound.Transform);
        // Started with the first frame, once the host has opened (or failed to open) the sound device.
        var musicSource = music.Add<AudioSource>(a => { a.Clip = Sounds.MenuMusic; a.Loop = true; a.Volume = 1f; });
        music.Add<PlayOnStart>(p => p.source = musicSource);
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
            // This is the same source that PlayOnStart starts, so the handler acts on the music
            // that is playing and not on a second copy.
            s._backGroundMusic = musicSource;
        });

        // Both cameras are created up front and handed to the handler. The live one starts active
        // and the gun stand's starts inactive, so the menu opens on the backdrop.
        var liveCam = BuildBackdrop(scene);
        var (uiCam, models) = BuildGunStand(scene);

        // The last argument orders the canvases: the menu has 0, the consent panel 40 and the
        // focus frame 60. A new canvas needs a number that fits between them.
        var canvas = UiBuild.Canvas(scene, "MenuCanvas", 0);
        var handlerObj = scene.Create("MenuHandler");
        var handler = handlerObj.Add<MenuHandler>(h =>
        {
            h.liveCam = liveCam;
            h.uiCam = uiCam;
            h._uiCanvas = canvas.Get<Canvas>();
            h.MoreGamesLink = MoreGamesLink;
            h._sceneToPlay = "Menu";
        });

        // The common root of the menu's screens and overlays. BuildConsent passes it to
        // PrivacyPolicy as the menu panel, so anything that must obey the consent step belongs
        // under this node.
        var main = UiBuild.Node("MainMenu", canvas);
        var live = UiBuild.Node("LiveMenu", main);
        BuildLiveMenu(live, handler);
        canvas.Add<LiveMenuFollower>(f => { f.handler = handler; f.liveMenu = live; });

        var promo = MenuWidgets.Card("Promotion", main, new Vector2(1f, 0f), new Vector2(-40f, 120f), new Vector2(300f, 150f));
        UiBuild.Label("Text", promo, "NEW: SNIPER OPS", new Vector2(0f, 30f), new Vector2(280f, 40f), 24f, bold: true);
        MenuWidgets.Button("Promo", promo, "SEE MORE", new Vector2(0f, -30f), new Vector2(200f, 50f), () => handler.Promotion(PromotionLink));
        handler.promotion = promo;

        // Built early because the gun screen and the store both keep a reference to it. At that
        // point it would lie under the panels made later, so it is attached to the canvas again
        // further down to become the last child.
        var notEnough = BuildNotEnoughCash(canvas);
        handler._GunSelection = BuildGunScreen(main, handler, models, notEnough);
        handler._MapSelection = BuildMapScreen(main, handler);
        // The place between the screens is deliberate in effect: the bar is drawn over the gun and
        // map screens, while the loading screen, built next, covers it.
        BuildTopBar(main, handler);
        handler._loadingScreen = BuildLoadingScreen(main, handler);

        var overlays = UiBuild.Node("Overlays", main);
        handler.StorePanel = BuildStore(overlays, handler, notEnough);
        // Passing ExitSetting makes the close button go through the handler; without it
        // SettingsPanel would merely hide its panel and the handler would not be told.
        handler.SettingPanel = SettingsPanel.Build(overlays, handler.ExitSetting);
        handler.RankingPanel = BuildRanking(overlays, handler);
        handler._exitPanel = BuildExit(overlays, handler);
        // The handler gets no reference to this panel. It is opened through the ProfileOpener and
        // closed by its own button or by the back action below, which is why that action has to
        // check it separately.
        var profile = BuildProfile(overlays);
        handlerObj.Add<ProfileOpener>(p => p.panel = profile);
        // The pop-up sits above every panel that can raise it.
        notEnough.Transform.SetParent(canvas.Transform, keepWorld: false);

        var nav = canvas.Add<MenuNavigation>();
        // Back closes one thing at a time: an open profile first, then the cash pop-up, and the
        // handler is asked when neither is showing. With the profile open, one press therefore
        // closes it and leaves the screen behind it as it was.
        nav.OnBack = () =>
        {
            if (profile.ActiveSelf) profile.SetActive(false);
            else if (notEnough.ActiveSelf) notEnough.SetActive(false);
            else handler.Back();
        };
        nav.focusFrame = FocusFrame(scene);

        BuildConsent(scene, main);
    }

    /// <summary>In the menu, the summary names the screen showing: consent, menu, guns, map or loading.</summary>
    internal static void AddFigures(Dictionary<string, object?> d)
    {
        var scenes = GameEngine.Current.Scenes;
        // Outside the menu scene the dictionary is left untouched, so no "menu" entry appears
        // there; the same holds when the handler can't be found.
        if (scenes.Active.BuildIndex != 0) return;
        var handler = scenes.FindByPath("MenuHandler")?.Get<MenuHandler>();
        if (handler == null) return;
        // The order of the tests follows what covers what. While the consent panel is up the
        // answer is "consent" whatever the handler's state, and a visible loading screen wins over
        // the state as well. The lookups go by object path, so renaming MenuHandler, ConsentCanvas
        // or ConsentPanel in the builders means changing them here too.
        d["menu"] = scenes.FindByPath("ConsentCanvas/ConsentPanel") is { ActiveInHierarchy: true } ? "consent"
            : handler._loadingScreen is { ActiveInHierarchy: true } ? "loading"
            : handler.State switch { MenuStates.GunSelection => "guns", MenuStates.MapSelection => "map", _ => "menu" };
    }

    /// <summary>
    /// Runs for the key carrier and again for the map screen's own component. Both must read and
    /// write the same stored values, so a new key should be set here and not at one of the two
    /// places.
    /// </summary>
    static void KeyNames(LevelSelection s)
    {
        s.selectedLevelPrefs = SelectedLevelKey;
        s.selectedchapterPrefs = SelectedChapterKey;
        s._unlockedChapPrefs = UnlockedChapterKey;
        s._unlockedLevelPrefs = UnlockedLevelKey;
        s.chapter = ChapterNames();
    }

    static void KeyNames(GunSelection g)
    {
        g.SelectedGunPrefs = SelectedGunKey;
        g.UnlockedGunPrefs = UnlockedGunKey;
    }

    static string[] ChapterNames()
    {
        // One name per chapter, numbered from 1 for display while the chapter index counts from 0:
        // index 0 becomes "Chapter 1".
        var names = new string[GameContent.ChapterCount];
        for (int c = 0; c < names.Length; c++) names[c] = "Chapter " + (c + 1).ToString(CultureInfo.InvariantCulture);
        return names;
    }

    // ---------------- 3D ----------------

    static readonly Material s_backdropGround = new(Color.White, ArtTextures.Dirt, "BackdropDirt");
    static readonly Material s_backdropFields = new(new Color(0.9f, 0.85f, 0.8f), ArtTextures.Grass, "BackdropFields");

    /// <summary>The live menu's scene: the dead walking in over a farmyard at dusk, among drums, crates, a wrecked car and a fence.</summary>
    static SceneObject BuildBackdrop(Scene scene)
    {
        var s = RenderSettings.Current;
        s.SetFog(new Color(0.42f, 0.30f, 0.30f), 10f, 48f);
        s.SkyTopColor = new Color(0.16f, 0.14f, 0.26f);
        s.SkyHorizonColor = new Color(0.86f, 0.46f, 0.30f);
        s.AmbientColor = new Color(0.30f, 0.25f, 0.30f);
        s.RimColor = new Color(1f, 0.7f, 0.5f, 0.25f);
        var set = scene.Create("Backdrop");
        // The root exists at once, but its walkers and props come when the scheduled action runs.
        // Code that looks for a zombie in the set straight after Build may not find one yet.
        BuildAfterFirstFrame.Schedule(set, () => DressBackdrop(scene, set));
        var sun = scene.Create("Sun");
        // A low sun behind the walkers: long shadows towards the camera and lit edges.
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(3.4f, 0.42f, 0f);
        sun.Add<Light>(l => { l.Intensity = 1.0f; l.Color = new Color(1f, 0.66f, 0.42f); });
        var lamp = scene.Create("Lantern");
        lamp.Transform.Position = new Vector3(2f, 2.2f, 4f);
        lamp.Add<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.7f, 0.4f); l.Range = 9f; l.Intensity = 1.2f; });

        var cam = scene.Create("LiveCamera");
        // Tagged as the main camera; the gun stand's camera gets no such tag.
        cam.Tag = Camera.MainCameraTag;
        cam.Add<Camera>(c => { c.FieldOfView = 55f; c.ClearMode = CameraClearMode.Skybox; });
        // OrbitCamera adds height to the centre, so the camera rides at 1.2 + 2.4 = 3.6. With the
        // centre at z = 6 and a radius of 9, its path runs from z = -3 to z = 15, passing through
        // the area where the horde stands.
        cam.Add<OrbitCamera>(o => { o.center = new Vector3(0f, 1.2f, 6f); o.radius = 9f; o.height = 2.4f; });
        return cam;
    }

    /// <summary>The set's walkers and props: at a launch, built on the menu's second frame (see <see cref="BuildAfterFirstFrame"/>).</summary>
    static void DressBackdrop(Scene scene, SceneObject set)
    {
        // The still pieces on a root of their own, merged into a few draws; the walkers move, so they stay apart.
        var still = scene.Create("BackdropProps");
        var ground = Props.Ground(60f, "Ground", s_backdropGround);
        ground.Transform.SetParent(still.Transform, keepWorld: false);
        var fields = Props.Ground(160f, "Fields", s_backdropFields);
        fields.Transform.SetParent(still.Transform, keepWorld: false);
        // The wide field lies 0.03 below the yard. At equal height the two planes would flicker
        // where they overlap.
        fields.Transform.Position = new Vector3(0f, -0.03f, 0f);
        // A fixed seed gives the walkers the same small turns at every launch.
        var rnd = new System.Random(11);
        for (int i = 0; i < 6; i++)
        {
            var z = Characters.Zombie("Zombie" + (i + 1).ToString(CultureInfo.InvariantCulture), i);
            z.Transform.SetParent(set.Transform, keepWorld: false);
            // The angles fan out evenly about the +Z axis, from -0.9 for the first walker to 0.9
            // for the sixth. The distance 6 + i % 3 repeats 6, 7, 8, so neighbours don't stand on
            // one arc.
            float a = -0.9f + i * 0.36f;
            z.Transform.Position = new Vector3(MathF.Sin(a) * (6f + i % 3), 0f, MathF.Cos(a) * (6f + i % 3));
            // Adding half a turn reverses the outward direction, so the walkers point back towards
            // the origin. The random part is at most 0.5 radians, about 29 degrees, to either
            // side.
            z.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a + MathF.PI + (float)(rnd.NextDouble() - 0.5));
            // Shamble adds phase to the scene time, so each walker sways 1.3 seconds out of step
            // with the one before it.
            z.Add<Shamble>(sh => sh.phase = i * 1.3f);
        }
        // Parents the prop to the still root before setting its position and rotation. Anything
        // placed this way is merged by the Combine call at the end, so a prop that must move later
        // can't go through here.
        void Place(SceneObject prop, Vector3 at, float yaw)
        {
            prop.Transform.SetParent(still.Transform, keepWorld: false);
            prop.Transform.Position = at;
            prop.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        }
        void Piece(string name, Mesh mesh, Material material, Vector3 at, float yaw)
        {
            var o = new SceneObject(name);
            o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
            Place(o, at, yaw);
        }
        // Eight props stand every 45 degrees on a circle of radius 11, in the repeating order
        // barrel, crate, rock. The crate of size 1.1 is raised by half of that, 0.55, so that it
        // stands on the ground instead of sinking in.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var at = new Vector3(MathF.Sin(a) * 11f, 0f, MathF.Cos(a) * 11f);
            var prop = i % 3 == 0 ? Props.Barrel() : i % 3 == 1 ? Props.Crate(1.1f) : Props.Rock(size: 1.4f);
            Place(prop, at + new Vector3(0f, i % 3 == 1 ? 0.55f : 0f, 0f), a * 1.7f);
        }
        // The wreck is 1.5 high and placed at 0.75, half its height, because its mesh is centred
        // on its position; the fence and the lower bales follow the same rule.
        Piece("Wreck", Props.VehicleMesh(new Vector3(1.9f, 1.5f, 4.2f), new Color(0.34f, 0.3f, 0.28f), truck: false), Props.Materials.Painted, new Vector3(-5.5f, 0.75f, 13f), 0.5f);
        var fence = Props.FenceMesh(new Vector3(12f, 1.4f, 0.3f));
        // Four panels 12 long are set 11.5 apart, so they overlap by about 0.5 and show no gaps.
        // The depth alternates between 17 and 17.6 and the yaw runs from -0.18 to 0.18, which
        // breaks the straight line.
        for (int i = 0; i < 4; i++)
            Piece("Fence" + i.ToString(CultureInfo.InvariantCulture), fence, Props.Materials.Planks, new Vector3(-16f + i * 11.5f, 0.7f, 17f + (i % 2) * 0.6f), (i - 1.5f) * 0.12f);
        var bale = Props.BaleMesh(new Vector3(1.4f, 1f, 1f));
        Piece("Bale1", bale, Props.Materials.Straw, new Vector3(4.5f, 0.5f, 12.5f), 0.3f);
        Piece("Bale2", bale, Props.Materials.Straw, new Vector3(5.8f, 0.5f, 13.2f), -0.2f);
        // Bales are 1 high, so the two at 0.5 rest on the ground and this one at 1.5 lies on top
        // of them, between the two.
        Piece("Bale3", bale, Props.Materials.Straw, new Vector3(5.1f, 1.5f, 12.8f), 0.1f);
        // Ten trees stand every 36 degrees on a circle of radius 18, outside the props. Indexes 0,
        // 4 and 8 give dead ones, and the heights repeat 5, 6, 7.
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10f + 0.2f;
            Place(i % 4 == 0 ? Props.DeadTree(height: 5f + i % 3) : Props.Tree(height: 5f + i % 3), new Vector3(MathF.Sin(a) * 18f, 0f, MathF.Cos(a) * 18f), a);
        }
        // Has to come last: pieces attached to the root after this call would not be part of the
        // merge. The zombies hang on the other root and so keep their own transforms for Shamble.
        StaticBatch.Combine(still, "Backdrop");
    }

    static readonly Material s_standMetal = new(new Color(0.26f, 0.27f, 0.3f), ArtTextures.Paint, "StandMetal") { Shine = 0.6f };
    static readonly Material s_standFloor = new(new Color(0.55f, 0.56f, 0.6f), ArtTextures.CastConcrete, "StandFloor");

    static (SceneObject Camera, SceneObject[] Models) BuildGunStand(Scene scene)
    {
        var stand = scene.Create("GunStand");
        stand.Transform.Position = StandAt;
        var floor = new SceneObject("Floor", stand.Transform);
        floor.Add<MeshRenderer>(r => { r.Mesh = Mesh.Plane(12f, 12f, 1, uvPerUnit: true); r.Material = s_standFloor; });
        var plinth = new SceneObject("Plinth", stand.Transform);
        // A turntable: a stepped base, a column and a ribbed plate with a bright rim.
        plinth.Add<MeshRenderer>(r =>
        {
            // The points are pairs of radius and height, listed from the axis at the floor
            // outwards, up the side and back to the axis at 0.72. Starting and ending at radius 0
            // closes the shape, so no caps are asked for.
            r.Mesh = Shapes.Lathe(new Vector2[]
            {
                new(0f, 0f), new(0.46f, 0f), new(0.46f, 0.08f), new(0.4f, 0.1f), new(0.3f, 0.12f), new(0.26f, 0.2f), new(0.24f, 0.6f), new(0.3f, 0.64f),
                new(0.4f, 0.66f), new(0.42f, 0.68f), new(0.42f, 0.71f), new(0.4f, 0.72f), new(0f, 0.72f),
            }, 32, 2f, capEnds: false, name: "Turntable");
            r.Material = s_standMetal;
        });
        var light = new SceneObject("StandLight", stand.Transform);
        light.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-0.4f, 0.9f, 0f);
        light.Add<Light>(l => l.Intensity = 1.2f);
        // The guns are dark metal: a light from the camera's side shows their faces.
        var fill = new SceneObject("FillLight", stand.Transform);
        fill.Transform.LocalPosition = new Vector3(-0.4f, 1.7f, -1.4f);
        fill.Add<Light>(l => { l.Kind = LightKind.Point; l.Intensity = 1.4f; l.Range = 5f; });

        var turn = new SceneObject("Turntable", stand.Transform);
        // Guns turn about a point at 1.15, which is 0.43 above the plate's top at 0.72, and the
        // camera looks at nearly the same height.
        turn.Transform.LocalPosition = new Vector3(0f, 1.15f, 0f);
        turn.Add<Turntable>(t => t.degreesPerSecond = 40f);
        var guns = GunTable.Guns;
        // Holders are made now and filled later, in the order of GunTable.Guns. The gun screen can
        // therefore keep its references from the start, and a holder can be shown or hidden before
        // its model exists.
        var models = new SceneObject[guns.Count];
        for (int i = 0; i < guns.Count; i++)
        {
            var holder = new SceneObject("Gun" + (i + 1).ToString(CultureInfo.InvariantCulture), turn.Transform);
            holder.Add<Tween>(t => { t.Kind = TweenKind.ScalePop; t.Duration = 0.35f; t.PlayOnActivate = false; });
            // The first gun's holder is the one that starts active, so two guns don't stand in the
            // same spot.
            holder.SetActive(i == 0);
            models[i] = holder;
        }
        // At a launch the models themselves wait for the second frame, with the live set: their meshes are still
        // being made on workers when the first screen is ready to show.
        BuildAfterFirstFrame.Schedule(stand, () =>
        {
            for (int i = 0; i < guns.Count; i++)
            {
                // The same models the player holds in play.
                var model = GunModels.Build(guns[i].Model, "Model");
                model.Transform.SetParent(models[i].Transform, keepWorld: false);
                var (body, trim) = GunModels.Meshes(guns[i].Model);
                // Body and trim are separate meshes, and either may reach further, so the size is
                // taken from the box around both.
                var min = Vector3.Min(body.BoundsMin, trim.BoundsMin);
                var max = Vector3.Max(body.BoundsMax, trim.BoundsMax);
                // Scales by length along Z so that guns of different sizes fill the view alike: a
                // pistol ends up 0.6 long and the others 1.2. A gun 0.8 long gets 1.2 / 0.8 = 1.5.
                // The floor of 0.05 keeps a mesh of no length from dividing by zero.
                float scale = (guns[i].Model == GunModel.Pistol ? 0.6f : 1.2f) / MathF.Max(0.05f, max.Z - min.Z);
                model.Transform.LocalScale = new Vector3(scale);
                // Turn about the middle of the gun, not its grip.
                model.Transform.LocalPosition = -new Vector3(0f, (min.Y + max.Y) * 0.5f, (min.Z + max.Z) * 0.5f) * scale;
            }
        });

        var cam = scene.Create("UiCamera");
        // Framed so the gun sits right of the screen's middle, clear of the figures card on the left.
        cam.Transform.Position = StandAt + new Vector3(-0.62f, 1.3f, -2.7f);
        cam.Transform.LookAt(StandAt + new Vector3(-0.62f, 1.1f, 0f));
        cam.Add<Camera>(c => { c.FieldOfView = 42f; c.ClearMode = CameraClearMode.SolidColor; c.BackgroundColor = new Color(0.36f, 0.39f, 0.44f); }); // light enough that a dark gun stands out
        // Starts switched off so that the live camera is the one drawing when the menu opens; the
        // handler holds both.
        cam.SetActive(false);
        return (cam, models);
    }

    // ---------------- screens ----------------

    static void BuildLiveMenu(SceneObject live, MenuHandler handler)
    {
        var title = UiBuild.Label("Title", live, "DEADWAVE", new Vector2(0f, 1f), new Vector2(60f, -50f), new Vector2(600f, 110f), 92f, bold: true);
        title.Color = MenuArt.AccentBright;
        title.Alignment = TextAlignment.Left;
        var sub = UiBuild.Label("Subtitle", live, "SURVIVE THE HORDE", new Vector2(0f, 1f), new Vector2(66f, -160f), new Vector2(600f, 40f), 26f);
        sub.Color = MenuArt.Muted;
        sub.Alignment = TextAlignment.Left;
        var column = MenuWidgets.Node("Buttons", live, new Vector2(0f, 0.5f), new Vector2(60f, -80f), new Vector2(320f, 460f));
        // A cursor for the top edge of the next button, starting at half the column's height of
        // 460. Add lowers it after each button, so the order of the calls is the order on screen.
        float y = 230f;
        void Add(string name, string label, Action click, bool big = false)
        {
            float h = big ? 84f : 58f;
            // y - h / 2 turns the top edge into the button's middle: PLAY, 84 high, sits at 188,
            // the cursor drops to 134, and STORE, 58 high, sits at 105. The shift of -20 lines up
            // the left edges, since 320 wide at 0 and 280 wide at -20 both begin at -160.
            MenuWidgets.Button(name, column, label, new Vector2(big ? 0f : -20f, y - h / 2f), new Vector2(big ? 320f : 280f, h), click, big ? null : MenuArt.CardSolid);
            y -= h + 12f;
        }
        Add("Play", "PLAY", () => { SoundHandler.Instance?.OnClickPlay(); handler.Play(); }, big: true);
        Add("Store", "STORE", handler.OnClickStore);
        Add("Settings", "SETTINGS", handler.OnClickSettinge);
        Add("Ranking", "RANKING", handler.OnClickRanking);
        // The opener is looked up at the click because Build adds it to the handler's object after
        // this menu is made; a reference taken here would be null.
        Add("Profile", "PROFILE", () => handler.SceneObject.Get<ProfileOpener>()?.Open());
        Add("Exit", "EXIT", handler.OnClickExit);

        var bottom = MenuWidgets.Node("Extras", live, new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(720f, 60f));
        MenuWidgets.Button("FreeCash", bottom, "FREE CASH (VIDEO)", new Vector2(-230f, 0f), new Vector2(260f, 54f), handler.RewardedAdCaller, MenuArt.CardSolid);
        MenuWidgets.Button("MoreGames", bottom, "MORE GAMES", new Vector2(20f, 0f), new Vector2(210f, 54f), handler.OnClickMoreGames, MenuArt.CardSolid);
        // The review component lives on the button itself, so the button is made first with an
        // empty action and the real one is added as a second listener. The click sound still comes
        // from the first.
        var rate = MenuWidgets.Button("RateUs", bottom, "RATE US", new Vector2(240f, 0f), new Vector2(200f, 54f), () => { }, MenuArt.CardSolid);
        var review = rate.Add<InAppReviews>();
        rate.Get<Button>()!.OnClick.AddListener(review.RateUs);
    }

    static void BuildTopBar(SceneObject main, MenuHandler handler)
    {
        var bar = UiBuild.Node("TopBar", main);
        var cash = MenuWidgets.Card("CashBox", bar, new Vector2(1f, 1f), new Vector2(-30f, -20f), new Vector2(260f, 56f));
        MenuWidgets.Icon("Coin", cash, MenuArt.Coin, new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(40f, 40f));
        var text = UiBuild.Label("Cash", cash, "0", new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(180f, 48f), 32f, bold: true);
        text.Alignment = TextAlignment.Right;
        // The label is handed to the handler to be filled; the "0" is just its text until then.
        handler._cashText = text;

        var badge = MenuWidgets.Card("ProfileBadge", bar, new Vector2(1f, 1f), new Vector2(-310f, -20f), new Vector2(300f, 56f));
        // A card made into a button doesn't pass through MenuWidgets.Button, so it has to play the
        // click sound itself.
        badge.Add<Button>(b => b.OnClick.AddListener(() => { SoundHandler.Instance?.OnButtonClickPositive(); handler.SceneObject.Get<ProfileOpener>()?.Open(); }));
        Badge(badge, new Vector2(0f, 0.5f), new Vector2(30f, 0f));
    }

    public const string UnnamedBadge = "SET NAME";

    /// <summary>Avatar and name that follow the stored profile.</summary>
    internal static void Badge(SceneObject parent, Vector2 anchor, Vector2 at)
    {
        // The first avatar is a starting picture. The PlayerAvatarSelector added below receives
        // the Image, the label and the whole avatar list, so it can replace both when the profile
        // changes.
        var avatar = MenuWidgets.Icon("Avatar", parent, MenuArt.Avatars[0], anchor, at, new Vector2(46f, 46f));
        var name = UiBuild.Label("Name", parent, "", anchor, at + new Vector2(60f, 0f), new Vector2(200f, 44f), 26f);
        name.Alignment = TextAlignment.Left;
        parent.Add<PlayerAvatarSelector>(p => { p._myAvatar = avatar; p._name = name; p.Avatars = MenuArt.Avatars; p.unnamed = UnnamedBadge; });
    }

    static SceneObject BuildNotEnoughCash(SceneObject canvas)
    {
        // Built inactive and shared: the gun screen and the store each get this object to show
        // when a purchase can't be paid for, and its OK button hides it again.
        var panel = UiBuild.Panel("NotEnoughCash", canvas, active: false, color: new Color(0f, 0f, 0f, 0.6f));
        var box = MenuWidgets.Card("Box", panel, Vector2.Zero, new Vector2(520f, 240f));
        box.Add<Tween>(t => { t.Kind = TweenKind.ScalePop; t.PlayOnActivate = false; });
        UiBuild.Label("Text", box, "NOT ENOUGH CASH", new Vector2(0f, 50f), new Vector2(480f, 60f), 40f, bold: true).Color = MenuArt.AccentBright;
        UiBuild.Label("Hint", box, "Win levels and kill zombies to earn more.", new Vector2(0f, 0f), new Vector2(480f, 40f), 22f).Color = MenuArt.Muted;
        MenuWidgets.Button("Ok", box, "OK", new Vector2(0f, -70f), new Vector2(180f, 60f), () => panel.SetActive(false), negative: true);
        return panel;
    }

    static SceneObject BuildGunScreen(SceneObject main, MenuHandler handler, SceneObject[] models, SceneObject notEnough)
    {
        // A bare node without a cover, unlike the map and loading screens, so the gun on its stand
        // stays visible behind the widgets.
        var screen = UiBuild.Node("GunSelection", main);
        var card = MenuWidgets.Card("Specs", screen, new Vector2(0f, 0.5f), new Vector2(40f, 20f), new Vector2(440f, 500f));
        var name = UiBuild.Label("Name", card, "", new Vector2(0.5f, 1f), new Vector2(0f, -25f), new Vector2(400f, 56f), 40f, bold: true);
        name.SceneObject.Add<Tween>(t => { t.Kind = TweenKind.ScalePop; t.Duration = 0.25f; t.PlayOnActivate = false; });
        var desc = UiBuild.Label("Description", card, "", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(400f, 80f), 20f);
        desc.SceneObject.Add<DescriptionFade>(f => f.text = desc);
        // bars, labels and names run in parallel, and the tuple assignment below hands the bars to
        // GunSelection by position. Moving an entry means moving it in both arrays and in that
        // assignment, or a rating would appear under the wrong label.
        var bars = new Image[6];
        string[] labels = { "MAGAZINE", "DAMAGE", "DANGER", "FIRE RATE", "ACCURACY", "AIMED" };
        string[] names = { "Magazine", "Damage", "Danger", "FireRate", "Accuracy", "AimAccuracy" };
        for (int i = 0; i < 6; i++) bars[i] = MenuWidgets.Bar(names[i], card, labels[i], -190f - i * 52f);

        var priceBox = MenuWidgets.Node("PriceBox", screen, Mid, new Vector2(215f, -150f), new Vector2(300f, 50f));
        MenuWidgets.Icon("Coin", priceBox, MenuArt.Coin, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(36f, 36f));
        var price = UiBuild.Label("Price", priceBox, "0", new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(160f, 46f), 34f, bold: true);
        price.Alignment = TextAlignment.Left;
        // It has the same position as the BUY button below. OwnedLabel sets the text to an empty
        // string while the shown gun isn't owned, which keeps it from writing over the button.
        var owned = UiBuild.Label("Owned", screen, "OWNED", Mid, new Vector2(215f, -212f), new Vector2(300f, 40f), 24f, bold: true);
        owned.Color = MenuArt.Gold;

        var gs = screen.Add<GunSelection>(g =>
        {
            KeyNames(g);
            g._priceText = price;
            g._notenoughCash = notEnough;
            g._gunNameText = name;
            g._gunDescription = desc;
            (g._magazineBar, g._damageBar, g._dangerBar, g._fireRateBar, g._accuracyBar, g._aimAccuracyBar) = (bars[0], bars[1], bars[2], bars[3], bars[4], bars[5]);
            var table = GunTable.Guns;
            // The specifications follow the order of GunTable.Guns, which is also the order of the
            // holders in models, so one index means the same gun in both. GunSelected counts from
            // 1, as OwnedLabel's comparison with _gunIndex + 1 shows, so reordering the table
            // changes which gun a given number means.
            g._gunSpecs = new Specifications[table.Count];
            for (int i = 0; i < table.Count; i++)
            {
                var e = table[i];
                g._gunSpecs[i] = new Specifications
                {
                    _gunMesh = models[i],
                    _gunName = e.Name,
                    GunDescription = e.Description,
                    price = e.Price,
                    _magazine = e._magazine,
                    _damage = e._damage,
                    _danger = e._danger,
                    _fireRate = e._fireRate,
                    _accuracy = e._accuracy,
                    _aimAccuracy = e._aimAccuracy,
                };
            }
        });
        // The button needs gs.BuyWeapon, so it can't exist while the GunSelection is being set up;
        // its reference is filled in afterwards.
        var buy = MenuWidgets.Button("Buy", screen, "BUY", Mid, new Vector2(215f, -212f), new Vector2(220f, 64f), gs.BuyWeapon); // clear of CONTINUE below right
        gs._buyButton = buy;
        owned.SceneObject.Add<OwnedLabel>(o => { o.screen = gs; o.label = owned; });
        MenuWidgets.Button("Previous", screen, "<", Mid, new Vector2(-60f, 10f), new Vector2(80f, 110f), gs.PreviousGun, MenuArt.CardSolid);
        MenuWidgets.Button("Next", screen, ">", Mid, new Vector2(540f, 10f), new Vector2(80f, 110f), gs.NextGun, MenuArt.CardSolid);

        var head = UiBuild.Label("Heading", screen, "CHOOSE YOUR GUN", new Vector2(0f, 1f), new Vector2(40f, -24f), new Vector2(560f, 56f), 40f, bold: true);
        head.Color = MenuArt.AccentBright;
        head.Alignment = TextAlignment.Left;
        MenuWidgets.Button("Home", screen, "BACK", new Vector2(0f, 0f), new Vector2(40f, 30f), new Vector2(200f, 64f), handler.OnClickHome, MenuArt.CardSolid, negative: true);
        MenuWidgets.Button("Play", screen, "CONTINUE", new Vector2(1f, 0f), new Vector2(-40f, 30f), new Vector2(260f, 70f), () => { SoundHandler.Instance?.OnClickPlay(); handler.Play(); });
        // Hidden once everything is attached; the handler holds the screen and decides when it
        // appears.
        screen.SetActive(false);
        return screen;
    }

    static SceneObject BuildMapScreen(SceneObject main, MenuHandler handler)
    {
        // Built inactive, with a nearly opaque cover that hides the 3D view behind the map.
        var screen = UiBuild.Panel("MapSelection", main, active: false, color: new Color(0.05f, 0.06f, 0.07f, 0.97f));
        var head = UiBuild.Label("Heading", screen, "SELECT MISSION", new Vector2(0f, 1f), new Vector2(40f, -24f), new Vector2(560f, 56f), 40f, bold: true);
        head.Color = MenuArt.AccentBright;
        head.Alignment = TextAlignment.Left;

        var table = LevelTable.Data;
        // The map itself, with each chapter's place on it where the road runs.
        var mapSize = new Vector2(1200f, 375f);
        var map = MenuWidgets.Node("Map", screen, Mid, new Vector2(0f, 80f), mapSize);
        map.Add<Image>(i => { i.Sprite = MapArt.Paper; i.RaycastTarget = false; });
        // A second node of the same size and place as the map, made after it, so the chapter
        // buttons lie over the paper and share its coordinates. Move or resize the two together.
        var chapters = MenuWidgets.Node("Chapters", screen, Mid, new Vector2(0f, 80f), mapSize);
        var buttons = new SceneObject[GameContent.ChapterCount];
        var levels = new int[GameContent.ChapterCount];
        // Added before the loop because the chapter buttons call CreateLevels on it. Its arrays
        // and sprites are filled in after the loop, while the screen is still inactive.
        var ls = screen.Add<LevelSelection>(KeyNames);
        for (int c = 0; c < buttons.Length; c++)
        {
            // Each click handler and picture needs its own chapter number; capturing c itself
            // would leave the handlers with the value it has after the loop.
            int chapter = c;
            levels[c] = table.LevelsIn(c);
            // Should there be more chapters than places on the map, the extra ones all take the
            // last place instead of failing with an index error.
            var at = MapArt.Places[Math.Min(c, MapArt.Places.Length - 1)];
            // Places are fractions of the map measured from its top left, while positions count
            // from its middle with y upwards. A place at (0.25, 0.2) becomes x = -0.25 * 1200 =
            // -300 and y = 0.3 * 375 = 112.5.
            var b = MenuWidgets.Node("Chapter" + (c + 1).ToString(CultureInfo.InvariantCulture), chapters,
                new Vector2((at.X - 0.5f) * mapSize.X, (0.5f - at.Y) * mapSize.Y), new Vector2(176f, 150f));
            b.Add<Image>(i => i.Color = new Color(0.93f, 0.88f, 0.76f, 0.9f));
            b.Add<Button>(x => x.OnClick.AddListener(() => { SoundHandler.Instance?.OnChapterChange(); ls.CreateLevels(chapter); }));
            var pic = MenuWidgets.Node("Picture", b, new Vector2(0f, 22f), new Vector2(164f, 96f));
            pic.Add<Image>(i => { i.Sprite = MapArt.Place(chapter); i.RaycastTarget = false; });
            var text = UiBuild.Label("Text", b, "CHAPTER " + (c + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0f, -40f), new Vector2(170f, 30f), 22f, bold: true);
            text.Color = new Color(0.22f, 0.14f, 0.08f);
            // Modes is indexed directly by chapter, so the table needs an entry for each chapter
            // up to GameContent.ChapterCount.
            UiBuild.Label("Mode", b, LevelTable.Modes[c].ToString().ToUpperInvariant(), new Vector2(0f, -62f), new Vector2(170f, 22f), 16f).Color = new Color(0.42f, 0.30f, 0.2f);
            var hl = MenuWidgets.Node("Highlight", b, new Vector2(0.5f, 0f), new Vector2(0f, -8f), new Vector2(176f, 8f));
            hl.Add<Image>(i => { i.Color = MenuArt.Accent; i.RaycastTarget = false; });
            // Highlight and lock both start hidden. LevelSelection isn't given references to them,
            // just the chapter button that holds them, so check how it reaches them before
            // renaming or moving these children.
            hl.SetActive(false);
            var lockObj = MenuWidgets.Node("Lock", b, Vector2.Zero, new Vector2(176f, 150f));
            lockObj.Add<Image>(i => { i.Color = new Color(0.1f, 0.08f, 0.06f, 0.6f); i.RaycastTarget = false; });
            MenuWidgets.Icon("Icon", lockObj, MenuArt.Lock, Mid, new Vector2(0f, 20f), new Vector2(44f, 44f));
            lockObj.SetActive(false);
            buttons[c] = b;
        }

        // The chosen chapter's levels as stops along a trail: locked, played and the current one.
        var view = MenuWidgets.Node("Levels", screen, Mid, new Vector2(0f, -178f), new Vector2(1000f, 104f));
        view.Add<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.25f));
        var trail = MenuWidgets.Node("Trail", view, new Vector2(0f, 0f), new Vector2(940f, 6f));
        trail.Add<Image>(i => { i.Color = new Color(0.55f, 0.12f, 0.08f, 0.8f); i.RaycastTarget = false; });
        var content = new SceneObject("Content", view.Transform);
        content.Add<UiRect>().Stretch();
        // Ten cells of 80 with nine gaps of 16 take 944, and the padding of 24 on both sides makes
        // 992, which fits the view's width of 1000. One row with its padding is 80 + 24 = 104,
        // exactly the view's height, so an eleventh level falls on a second row reached by
        // scrolling.
        content.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Grid; g.CellSize = new Vector2(80f, 80f); g.Columns = 10; g.Spacing = new Vector2(16f, 16f); g.Padding = new Vector4(24f, 12f, 24f, 12f); });
        view.Add<ScrollArea>(s => s.Content = content.Transform);

        // The pattern for a level button, passed to LevelSelection as _levelButton. It hangs on
        // the screen and not on the content node, so the grid doesn't give it a cell, and it stays
        // inactive.
        var template = new SceneObject("LevelButton", screen.Transform);
        template.Add<UiRect>().Place(Vector2.Zero, new Vector2(80f, 80f));
        template.Add<Image>(i => i.Sprite = MenuArt.OpenLevel);
        template.Add<Button>();
        template.Add<LevelButtonHandler>();
        template.Add<Tween>(t => { t.Kind = TweenKind.ScalePop; t.Duration = 0.3f; t.PlayOnActivate = false; });
        UiBuild.Label("Text", template, "1", new Vector2(0f, 8f), new Vector2(76f, 50f), 36f, bold: true);
        MenuWidgets.Icon("Lock", template, MenuArt.Lock, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(22f, 22f));
        MenuWidgets.Icon("Star", template, MenuArt.Star, new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(26f, 26f));
        template.SetActive(false);

        ls._chapterButtons = buttons;
        ls._levelsInChapter = levels;
        ls._levelButton = template;
        ls._content = content;
        ls._lockedBtn = MenuArt.LockedLevel;
        ls._normalButton = MenuArt.OpenLevel;
        ls.selectedBtn = MenuArt.CurrentLevel;

        var info = UiBuild.Label("Info", screen, "", new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(600f, 40f), 24f, bold: true);
        screen.Add<MapInfo>(m => m.text = info);
        // Back goes one step, to the gun screen, whereas the gun screen's own back button calls
        // OnClickHome.
        MenuWidgets.Button("Home", screen, "BACK", new Vector2(0f, 0f), new Vector2(40f, 30f), new Vector2(200f, 64f), handler.SelectGun, MenuArt.CardSolid, negative: true);
        MenuWidgets.Button("Play", screen, "PLAY", new Vector2(1f, 0f), new Vector2(-40f, 30f), new Vector2(260f, 70f), () => { SoundHandler.Instance?.OnClickPlay(); handler.Play(); });
        return screen;
    }

    static SceneObject BuildLoadingScreen(SceneObject main, MenuHandler handler)
    {
        var screen = UiBuild.Panel("LoadingScreen", main, active: false, color: new Color(0.04f, 0.04f, 0.05f, 1f));
        var title = UiBuild.Label("Title", screen, "LOADING", new Vector2(0f, 120f), new Vector2(600f, 90f), 64f, bold: true);
        title.Color = MenuArt.AccentBright;
        var chapter = UiBuild.Label("Chapter", screen, "", new Vector2(0f, 40f), new Vector2(800f, 44f), 28f);
        // The same MapInfo component as on the map screen, so both screens describe the chosen
        // mission with one piece of code.
        screen.Add<MapInfo>(m => m.text = chapter);
        var barObj = MenuWidgets.Node("Bar", screen, new Vector2(0f, -80f), new Vector2(900f, 30f));
        barObj.Add<Image>(i => i.Color = new Color(0.18f, 0.18f, 0.2f));
        // A slider serves as a progress bar from 0 to 1: without a handle and not interactable, it
        // can't be dragged by the player. The start value is set without raising a change event.
        var bar = barObj.Add<Slider>(s => { s.MinValue = 0f; s.MaxValue = 1f; s.ShowHandle = false; s.Interactable = false; s.FillColor = MenuArt.Accent; s.Color = new Color(0.18f, 0.18f, 0.2f); s.SetValueWithoutNotify(0f); });
        var percent = UiBuild.Label("Percent", screen, "0%", new Vector2(0f, -135f), new Vector2(300f, 50f), 34f, bold: true);
        var tip = UiBuild.Label("Tip", screen, "Aim for the head: head shots end a zombie at once.", new Vector2(0f, -230f), new Vector2(900f, 40f), 22f);
        tip.Color = MenuArt.Muted;
        var error = UiBuild.Label("Error", screen, "", new Vector2(0f, -200f), new Vector2(1000f, 80f), 24f, bold: true);
        error.Color = new Color(1f, 0.35f, 0.3f);
        error.SceneObject.SetActive(false);
        // The button and the LoadingHandler need each other: the handler keeps the button to show
        // after a failure, and the button calls the handler. It is therefore made with an empty
        // action and gets CloseAfterFailure once the handler exists.
        var back = MenuWidgets.Button("Back", screen, "BACK", new Vector2(0f, -290f), new Vector2(220f, 64f), () => { }, negative: true);
        back.SetActive(false);
        var loading = screen.Add<LoadingHandler>(l =>
        {
            l._barFill = bar;
            l._loadingSpeed = 0.6f;
            l._loadingText = percent;
            l._errorText = error;
            l._errorBack = back;
        });
        back.Get<Button>()!.OnClick.AddListener(loading.CloseAfterFailure);
        return screen;
    }

    // ---------------- overlays ----------------

    static SceneObject BuildStore(SceneObject overlays, MenuHandler handler, SceneObject notEnough)
    {
        var (panel, card) = MenuWidgets.Overlay("StorePanel", overlays, "STORE", new Vector2(760f, 460f));
        // Added before the kit cards, whose BUY buttons call it. It uses the same KitPrices array
        // that the cards print, so the price shown and the price charged can't drift apart.
        var store = panel.Add<StoreHandler>(s =>
        {
            s._pickupPrices = KitPrices;
            s.GernadeAmount = GrenadesPerKit;
            s.HealthKitAmount = HealthKitsPerKit;
            s._notenoughCash = notEnough;
        });
        // Builds one kit's card. index picks the price and is what BuyKits receives; owned is a
        // function and not a number, so KitCount can ask for the current stock after a purchase.
        void Kit(string name, string title, string what, int index, float x, Func<int> owned)
        {
            var k = MenuWidgets.Card(name, card, new Vector2(x, 20f), new Vector2(320f, 270f));
            UiBuild.Label("Title", k, title, new Vector2(0f, 95f), new Vector2(300f, 44f), 30f, bold: true);
            UiBuild.Label("What", k, what, new Vector2(0f, 50f), new Vector2(300f, 36f), 20f).Color = MenuArt.Muted;
            var have = UiBuild.Label("Owned", k, "", new Vector2(0f, 10f), new Vector2(300f, 36f), 22f);
            k.Add<KitCount>(c => { c.text = have; c.count = owned; });
            MenuWidgets.Icon("Coin", k, MenuArt.Coin, Mid, new Vector2(-45f, -40f), new Vector2(32f, 32f));
            UiBuild.Label("Price", k, KitPrices[index].ToString(CultureInfo.InvariantCulture), new Vector2(20f, -40f), new Vector2(120f, 40f), 30f, bold: true);
            MenuWidgets.Button("Buy", k, "BUY", new Vector2(0f, -100f), new Vector2(200f, 60f), () => store.BuyKits(index));
        }
        // StoreHandler's kit numbers are used as indexes into KitPrices, so the order there,
        // grenades and then health kits, has to match them. Cards 320 wide at -170 and 170 leave a
        // gap of 20.
        Kit("Grenades", "GRENADES", "+" + GrenadesPerKit + " grenades", StoreHandler.GrenadeKit, -170f, () => PlayerController.GernadeAmountAmmo);
        Kit("HealthKits", "HEALTH KITS", "+" + HealthKitsPerKit + " health kits", StoreHandler.HealthKit, 170f, () => PlayerController.HealthKits);
        MenuWidgets.Button("Close", card, "CLOSE", new Vector2(0.5f, 0f), new Vector2(0f, 45f), new Vector2(200f, 56f), handler.ExitLiveStore, MenuArt.CardSolid, negative: true);
        return panel;
    }

    static SceneObject BuildRanking(SceneObject overlays, MenuHandler handler)
    {
        var (panel, card) = MenuWidgets.Overlay("RankingPanel", overlays, "RANKING", new Vector2(760f, 520f));
        var viewObj = MenuWidgets.Node("View", card, new Vector2(0f, 10f), new Vector2(700f, 220f));
        viewObj.Add<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.3f));
        // Created before the two tab buttons because they bind to its methods; the player's own
        // row is handed over once that has been built.
        var rank = panel.Add<RankHandler>(r => r.viewContainer = viewObj.Transform);
        MenuWidgets.Button("Headshots", card, "HEADSHOTS", new Vector2(-120f, 160f), new Vector2(220f, 50f), rank.ShowPlayerData1, MenuArt.CardSolid);
        MenuWidgets.Button("Kills", card, "KILLS", new Vector2(120f, 160f), new Vector2(220f, 50f), rank.ShowPlayerData2, MenuArt.CardSolid);

        var row = MenuWidgets.Card("PlayerRow", card, new Vector2(0f, -140f), new Vector2(700f, 64f));
        var rankText = UiBuild.Label("Rank", row, "-", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(60f, 50f), 28f, bold: true);
        var avatar = MenuWidgets.Icon("Avatar", row, MenuArt.Avatars[0], new Vector2(0f, 0.5f), new Vector2(105f, 0f), new Vector2(48f, 48f));
        var nameText = UiBuild.Label("Name", row, "", new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(300f, 50f), 28f);
        nameText.Alignment = TextAlignment.Left;
        var score = UiBuild.Label("Score", row, "0", new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(160f, 50f), 28f, bold: true);
        // Two components share this row and its avatar Image: PlayerDataKills gets the rank, name
        // and score labels, and PlayerAvatarSelector gets the picture alone, with no name label.
        row.Add<PlayerDataKills>(p => { p.rankText = rankText; p.nameText = nameText; p.scoreText = score; p.avatar = avatar; });
        row.Add<PlayerAvatarSelector>(p => { p._myAvatar = avatar; p.Avatars = MenuArt.Avatars; });
        rank.playerProfileData = row.Get<PlayerDataKills>();

        // Its place among the children matters: made after the lists, tabs and player row, it
        // hides them while loading, and made before the close button, it leaves that one in reach.
        var cover = UiBuild.Panel("Loading", card, active: true, color: new Color(0.06f, 0.07f, 0.08f, 0.96f));
        var icon = MenuWidgets.Node("Spinner", cover, new Vector2(0f, 20f), new Vector2(80f, 80f));
        icon.Add<Image>(i => { i.Color = MenuArt.AccentBright; i.FillMethod = FillMethod.Radial360; i.FillAmount = 0.75f; i.RaycastTarget = false; });
        UiBuild.Label("Text", cover, "CONNECTING...", new Vector2(0f, -60f), new Vector2(400f, 40f), 24f);
        cover.Add<LoadingRanks>(l => l.loadingIcon = icon.Transform);
        // Sits on the panel and not on the cover, because it has to react when the panel opens, at
        // which time the cover itself may be inactive.
        panel.Add<ReopenLoading>(r => r.cover = cover);

        MenuWidgets.Button("Close", card, "CLOSE", new Vector2(0.5f, 0f), new Vector2(0f, 45f), new Vector2(200f, 56f), handler.ExitRanking, MenuArt.CardSolid, negative: true);
        return panel;
    }

    static SceneObject BuildExit(SceneObject overlays, MenuHandler handler)
    {
        var (panel, card) = MenuWidgets.Overlay("ExitPanel", overlays, "LEAVE THE GAME?", new Vector2(560f, 260f));
        // YES plays the negative sound and NO the positive one, since the sound follows the
        // negative flag and not the word on the button.
        MenuWidgets.Button("Yes", card, "YES", new Vector2(-120f, -40f), new Vector2(200f, 64f), handler.OnYesExit, negative: true);
        MenuWidgets.Button("No", card, "NO", new Vector2(120f, -40f), new Vector2(200f, 64f), handler.OnNoExit, MenuArt.CardSolid);
        return panel;
    }

    static SceneObject BuildProfile(SceneObject overlays)
    {
        var (panel, card) = MenuWidgets.Overlay("ProfilePanel", overlays, "PROFILE", new Vector2(760f, 560f));
        var fieldObj = MenuWidgets.Node("NameField", card, new Vector2(0f, 160f), new Vector2(420f, 50f));
        fieldObj.Add<Image>(i => i.Color = new Color(0.92f, 0.92f, 0.9f));
        var field = fieldObj.Add<TextInput>(t => { t.Placeholder = "Your name"; t.FontSize = 26f; t.CharacterLimit = StartSelection.NameLimit; });
        var avatars = MenuWidgets.Node("Avatars", card, new Vector2(0f, 40f), new Vector2(700f, 110f));
        var frames = new Image[MenuArt.Avatars.Length];
        // Must exist before the loop, whose avatar buttons call SelectAvatar on it.
        var sel = panel.Add<StartSelection>(s => s._nameField = field);
        for (int i = 0; i < frames.Length; i++)
        {
            int index = i;
            // Pictures are 116 apart starting at -290, which centres a row of six: the sixth lands
            // at 290. Another number of avatars needs another start.
            var a = MenuWidgets.Node("Avatar" + (i + 1).ToString(CultureInfo.InvariantCulture), avatars, new Vector2(-290f + i * 116f, 0f), new Vector2(100f, 100f));
            frames[i] = a.Add<Image>(x => x.Color = new Color(0.2f, 0.21f, 0.24f));
            MenuWidgets.Icon("Picture", a, MenuArt.Avatars[i], Mid, Vector2.Zero, new Vector2(86f, 86f));
            a.Add<Button>(b => b.OnClick.AddListener(() => { SoundHandler.Instance?.OnButtonClickPositive(); sel.SelectAvatar(index); }));
        }
        // The frames are the Images behind the pictures, in avatar order, so an index from
        // SelectAvatar and an index into this array mean the same avatar.
        panel.Add<AvatarFrames>(f => { f.frames = frames; f.count = frames.Length; });
        // The name is stored when editing ends, not at each key, and SetName reads it from the
        // field it was given above.
        field.OnEndEdit.AddListener(_ => sel.SetName());
        var totals = UiBuild.Label("Totals", card, "", new Vector2(0f, -90f), new Vector2(700f, 120f), 28f, bold: true);
        panel.Add<ProfileTotals>(t => t.text = totals);
        MenuWidgets.Button("Close", card, "CLOSE", new Vector2(0.5f, 0f), new Vector2(0f, 45f), new Vector2(200f, 56f), () => panel.SetActive(false), MenuArt.CardSolid, negative: true);
        return panel;
    }

    static void BuildConsent(Scene scene, SceneObject main)
    {
        // A canvas of its own with order 40 puts the question over the menu's canvas. The panel is
        // built active, so it shows unless the PrivacyPolicy component hides it.
        var canvas = UiBuild.Canvas(scene, "ConsentCanvas", 40);
        var panel = UiBuild.Panel("ConsentPanel", canvas, active: true, color: new Color(0.03f, 0.03f, 0.04f, 0.98f));
        var card = MenuWidgets.Card("Card", panel, Vector2.Zero, new Vector2(820f, 440f));
        UiBuild.Label("Title", card, "BEFORE YOU PLAY", new Vector2(0f, 150f), new Vector2(760f, 60f), 44f, bold: true).Color = MenuArt.AccentBright;
        UiBuild.Label("Text", card,
            "Deadwave shows advertisements between levels. Accepting lets the ad network personalise them; the choice is kept on this computer.",
            new Vector2(0f, 40f), new Vector2(740f, 130f), 24f);
        // Gets the menu's root along with the link, so that accepting can act on the menu as well
        // as on this panel; the buttons below need the component and so come after it.
        var policy = panel.Add<PrivacyPolicy>(p => { p._privacyLink = PrivacyLink; p._menuPanel = main; });
        MenuWidgets.Button("Policy", card, "PRIVACY POLICY", new Vector2(-170f, -120f), new Vector2(280f, 64f), policy.PrivacyPolicySite, MenuArt.CardSolid);
        MenuWidgets.Button("Accept", card, "ACCEPT", new Vector2(170f, -120f), new Vector2(280f, 64f), policy.Accept);
    }

    static UiRect FocusFrame(Scene scene)
    {
        // Order 60 draws the frame over the consent panel too, so keyboard or pad focus can be
        // seen there.
        var canvas = UiBuild.Canvas(scene, "FocusCanvas", 60);
        var frame = new SceneObject("FocusFrame", canvas.Transform);
        var rect = frame.Add<UiRect>();
        // The frame lies over the focused widget, so it must let the pointer through or it would
        // take that widget's clicks. It starts hidden, and MenuNavigation receives its rect.
        frame.Add<Image>(i => { i.Color = new Color(1f, 0.8f, 0.2f, 0.35f); i.RaycastTarget = false; });
        frame.SetActive(false);
        return rect;
    }
}
