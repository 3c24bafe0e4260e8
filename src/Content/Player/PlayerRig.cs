using System.Globalization;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>
/// The player as a gameplay scene holds it: the capsule with the player kit, the camera pivot with the mouse
/// look, the main camera with the camera control, the weapon camera with the weapon set (one gun per entry of
/// the gun table, slot = gun number, and the knife in slot 9), the third-person body, the effect pool and
/// the HUD with crosshair, hit marker, ammunition, grenades, gun picture, radar, damage flash and hints.
/// </summary>
public static class PlayerRig
{
    /// <summary>The first-person gun and arms live on their own layer, drawn by the weapon camera only.</summary>
    public const int WeaponLayer = 8;

    public const int KnifeSlot = 9;

    /// <summary>What the scene needs to reach after building.</summary>
    public sealed record Parts(SceneObject Player, Camera MainCamera, WeaponSet Weapons, PlayerHud Hud, SceneObject Crosshair);

    /// <summary>
    /// Builds the kit onto <paramref name="playerObj"/> (a root object tagged "Player") and the HUD under
    /// <paramref name="hudParent"/>; <paramref name="firstLevel"/> shows the control hints.
    /// </summary>
    /// <param name="underlay">Where the hurt vignette goes, drawn under every figure of the HUD; null puts it first in the HUD.</param>
    public static Parts Build(Scene scene, SceneObject playerObj, SceneObject hudParent, bool firstLevel, SceneObject? underlay = null)
    {
        playerObj.Layer = Layers.Player;
        playerObj.Add<CharacterMover>(m => { m.Height = 1.8f; m.Radius = 0.35f; m.Center = new Vector3(0f, 0.9f, 0f); });
        playerObj.Add<AudioSource>(a => a.Volume = 0.8f);
        playerObj.Add<InputState>();
        var controller = playerObj.Add<PlayerController>();
        playerObj.Add<BodyWalker>();
        playerObj.Add<SightsAndBob>();
        playerObj.Add<PointerCapture>();

        // Third-person body: seen only from behind.
        var body = Characters.PlayerBody("Body");
        body.Transform.SetParent(playerObj.Transform, keepWorld: false);
        // It holds its gun out in the right hand, a copy of each model in the hand, the current one shown.
        var rightArm = FindDeep(body.Transform, Characters.RightArm);
        // A low ready at the right hip: the view looks past the left shoulder, so a gun held out in front of
        // the chest would hide behind the body; beside the hip it shows.
        if (rightArm != null) rightArm.LocalEulerAngles = new Vector3(-30f, 35f, 15f);
        var hand = rightArm != null ? FindDeep(rightArm, Characters.RightForeArm) : null;
        if (hand != null) hand.LocalEulerAngles = new Vector3(-60f, 0f, 0f);
        var held = new SceneObject?[Math.Max(KnifeSlot, GunTable.Guns.Count)];
        if (hand != null)
            for (int i = 0; i < GunTable.Guns.Count; i++)
            {
                var m = GunModels.Build(GunTable.Guns[i].Model, "Held" + (i + 1).ToString(CultureInfo.InvariantCulture));
                m.Transform.SetParent(hand, keepWorld: false);
                m.Transform.LocalPosition = new Vector3(0f, -0.3f, 0.02f);
                m.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
                m.SetActive(false);
                held[i] = m;
            }
        var tpBody = playerObj.Add<ThirdPersonBody>(t => { t.body = body; t.heldGuns = held; });

        var pivot = new SceneObject("CameraPivot", playerObj.Transform);
        pivot.Transform.LocalPosition = new Vector3(0f, 1.62f, 0f);
        pivot.Add<MouseLook>();
        pivot.Add<CameraAnimation>(a => a.footsteps = Sounds.Footsteps.ToArray());

        var eye = new SceneObject("Main Camera", pivot.Transform) { Tag = Camera.MainCameraTag };
        var mainCam = eye.Add<Camera>(c => { c.FieldOfView = 65f; c.Near = 0.05f; c.Far = 400f; c.CullingMask = ~(1 << WeaponLayer); });
        eye.Add<AudioListener>();

        var weaponCamObj = new SceneObject("Weapon Camera", eye.Transform);
        weaponCamObj.Add<Camera>(c => { c.FieldOfView = 50f; c.Near = 0.01f; c.Far = 5f; c.Depth = 1f; c.ClearMode = CameraClearMode.DepthOnly; c.CullingMask = 1 << WeaponLayer; });
        tpBody.firstPersonView = weaponCamObj;

        var weaponsObj = new SceneObject("Weapons", weaponCamObj.Transform);
        weaponsObj.Add<AudioSource>(a => a.Volume = 0.9f);
        controller.weaponObj = weaponsObj;
        var guns = GunTable.Guns;
        var slots = new SceneObject?[Math.Max(KnifeSlot, guns.Count)];
        for (int i = 0; i < guns.Count; i++) slots[i] = Gun(weaponsObj, guns[i], i + 1, eye, mainCam);
        slots[KnifeSlot - 1] = Knife(weaponsObj, eye, mainCam);
        var set = weaponsObj.Add<WeaponSet>(w =>
        {
            w.weapons = slots;
            w.firstWeapon = 1;
            w.storedSlotLimit = guns.Count;
            w.KnifeSlot = KnifeSlot;
        });
        weaponsObj.Add<GunSway>();
        // The off-hand strike's ray and the grenades.
        var meleeRay = new SceneObject("MeleeRay", weaponsObj.Transform);
        meleeRay.Add<Weapon>(w => { w.gunName = "Melee"; w.melee = true; w.damage = 40f; w.range = 1.8f; w.force = 300f; w.spread = 2f; w.aimOrigin = eye.Transform; });
        weaponsObj.Add<meleeWeapon>(m => { m.rayfirer = meleeRay.Transform; m.attackSound = Sounds.KnifeSwish; m.myAudioSource = weaponsObj.Get<AudioSource>(); });
        weaponsObj.Add<GrenadeThrower>(g =>
        {
            g.view = eye.Transform;
            g.grenadeBuilder = GunModels.Grenade;
            g.explosionSound = Sounds.Explosion;
            g.pinSound = Sounds.GrenadePin;
        });
        foreach (var s in slots) if (s != null) SetLayer(s, WeaponLayer);

        eye.Add<CameraControl>(c =>
        {
            c.playerObj = playerObj;
            c.offset = new Vector2(0.45f, 0.35f);
            c.clipMask = Layers.Mask(Layers.Default, Layers.World);
        });

        var poolObj = scene.Create("ObjectPool");
        poolObj.Add<ObjectPool>(p => p.shellBuilder = () => { var s = GunModels.Shell(); return s; });

        var hud = BuildHud(hudParent, controller, set, firstLevel, underlay, out var crosshair);
        var autoFire = scene.Create("AutoFiring");
        var afToggle = AutoFireToggle(hud.SceneObject);
        autoFire.Add<AutoFiring>(a => { a._mainCamera = eye; a.TagToCompare = "Enemy"; a.AFToggle = afToggle; });
        return new Parts(playerObj, mainCam, set, hud, crosshair);
    }

    /// <summary>The in-game auto-fire switch, beside the pause button (worked with a free pointer: on-screen controls or pause).</summary>
    static Toggle AutoFireToggle(SceneObject hud)
    {
        var row = new SceneObject("AutoFire", hud.Transform);
        row.Add<UiRect>().Place(new Vector2(1f, 1f), new Vector2(-130f, -30f), new Vector2(170f, 50f));
        var label = UiBuild.Label("Label", row, "AUTO FIRE", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(120f, 24f), 18f);
        label.Alignment = TextAlignment.Left;
        var box = new SceneObject("Box", row.Transform);
        box.Add<UiRect>().Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
        box.Add<Image>(i => i.Color = new Color(0.85f, 0.86f, 0.88f, 0.8f));
        var check = new SceneObject("Check", box.Transform);
        check.Add<UiRect>().Place(Vector2.Zero, new Vector2(26f, 26f));
        var mark = check.Add<Image>(i => { i.Color = new Color(0.85f, 0.2f, 0.15f); i.RaycastTarget = false; });
        var toggle = box.Add<Toggle>(t => t.Checkmark = mark);
        toggle.OnValueChanged.AddListener(_ => AutoFiring.Instance?.AutoFireToggle());
        return toggle;
    }

    static SceneObject Gun(SceneObject parent, GunEntry g, int slot, SceneObject eye, Camera mainCam)
    {
        var obj = new SceneObject("Gun" + slot.ToString(CultureInfo.InvariantCulture), parent.Transform);
        var model = GunModels.Build(g.Model, "Model");
        model.Transform.SetParent(obj.Transform, keepWorld: false);
        model.Transform.LocalScale = new Vector3(0.9f);
        bool pistol = g.Model == GunModel.Pistol;
        var arms = GunModels.Arms("Arms", pistol);
        arms.Transform.SetParent(obj.Transform, keepWorld: false);
        var muzzle = model.Transform.Find("Muzzle")!.SceneObject;
        var flash = muzzle.Add<ParticleEmitter>(p => p.Kind = ParticleKind.MuzzleFlash);
        var light = muzzle.Add<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.75f, 0.4f); l.Range = 6f; l.Intensity = 0f; });
        var gunClass = g.Model switch
        {
            GunModel.Pistol or GunModel.Smg => GunClass.Pistol,
            GunModel.Shotgun => GunClass.Shotgun,
            GunModel.Marksman => GunClass.Sniper,
            _ => GunClass.Rifle,
        };
        float sightHeight = GunModels.SightOf(g.Model) * 0.9f;
        obj.Add<Weapon>(w =>
        {
            w.gunName = g.Name;
            w.slot = slot;
            w.damage = g.Damage;
            w.pellets = g.Pellets;
            w.fireRate = g.FireRate;
            w.magazine = g.Magazine;
            w.reserveMax = g.Reserve;
            w.reloadSeconds = g.ReloadSeconds;
            w.spread = g.Spread;
            w.aimSpread = g.AimSpread;
            w.recoil = g.Recoil;
            w.aimFov = g.AimFov;
            w.normalFov = 65f;
            w.range = g.Range;
            w.automatic = g.Automatic;
            w.force = g.Damage * g.Pellets * 2f;
            w.firstPersonWhileAiming = g.Model == GunModel.Marksman;
            w.aimOrigin = eye.Transform;
            w.viewCamera = mainCam;
            w.muzzle = muzzle.Transform;
            w.shellPort = model.Transform.Find("ShellPort");
            w.muzzleFlash = flash;
            w.muzzleLight = light;
            w.audioSource = parent.Get<AudioSource>();
            w.fireSound = Sounds.Shot(gunClass);
            w.reloadSound = Sounds.Reload;
            w.emptySound = Sounds.EmptyClick;
            w.drawSound = Sounds.Reload;
            w.hipPosition = pistol ? new Vector3(0.13f, -0.135f, 0.34f) : new Vector3(0.15f, -0.155f, 0.29f);
            w.aimPosition = new Vector3(0f, -sightHeight, pistol ? 0.3f : 0.22f);
            w.hipEuler = new Vector3(0f, -2f, 0f);
        });
        // The magazine is on the model, which is scaled: its moves are in the model's own metres.
        obj.Add<GunMotion>(m =>
        {
            m.weapon = obj.Get<Weapon>();
            m.model = model.Transform;
            m.arms = arms.Transform;
            m.magazine = model.Transform.Find("Magazine");
            m.leftHand = arms.Transform.Find("LeftHand");
            m.leftArm = arms.Transform.Find("LeftArm");
            m.pump = g.Model == GunModel.Shotgun;
        });
        obj.SetActive(false);
        return obj;
    }

    static SceneObject Knife(SceneObject parent, SceneObject eye, Camera mainCam)
    {
        var obj = new SceneObject("Knife", parent.Transform);
        var blade = GunModels.Knife("Model");
        blade.Transform.SetParent(obj.Transform, keepWorld: false);
        // Turned in and up, so the view sees the flat of the blade rather than its thin back edge.
        blade.Transform.LocalEulerAngles = new Vector3(-30f, -35f, 0f);
        var arms = GunModels.Arms("Arms", pistolGrip: true);
        arms.Transform.SetParent(obj.Transform, keepWorld: false);
        obj.Add<Weapon>(w =>
        {
            w.gunName = "Knife";
            w.slot = KnifeSlot;
            w.melee = true;
            w.damage = 50f;
            w.range = 2f;
            w.force = 500f;
            w.aimOrigin = eye.Transform;
            w.viewCamera = mainCam;
            w.readyTime = 0.3f;
        });
        obj.Add<Knife>(k =>
        {
            k.normalposition = new Vector3(0.12f, -0.12f, 0.2f);
            k.retractPos = new Vector3(0.12f, -0.4f, 0.1f);
            k.runposition = new Vector3(0.08f, -0.16f, 0.16f);
            k.fireSounds = new[] { Sounds.KnifeSwish };
            k.readySound = Sounds.Reload;
            k.myAudioSource = parent.Get<AudioSource>();
            k.fireAudioSource = parent.Get<AudioSource>();
            k.weaponcamera = obj.GetInParent<Camera>();
            k.weaponnormalFOV = 50f; // the guns share the weapon camera: keep its view
        });
        obj.SetActive(false);
        return obj;
    }

    static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.SceneObject.Name == name) return c;
            var f = FindDeep(c, name);
            if (f != null) return f;
        }
        return null;
    }

    static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var c in o.Transform.Children) SetLayer(c.SceneObject, layer);
    }

    static readonly Vector2 Mid = new(0.5f, 0.5f);

    static Image Bar(string name, SceneObject parent, Vector2 pos, Vector2 size, Color color)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Add<UiRect>().Place(Mid, pos, size);
        return o.Add<Image>(i => { i.Color = color; i.RaycastTarget = false; });
    }

    static PlayerHud BuildHud(SceneObject parent, PlayerController controller, WeaponSet set, bool firstLevel, SceneObject? underlay, out SceneObject crosshair)
    {
        var hudObj = UiBuild.Node("PlayerHud", parent);
        // The red of a hit and of low health reddens the rim of the view, under the HUD's figures.
        var flashObj = UiBuild.Panel("DamageFlash", underlay ?? hudObj, color: new Color(0.75f, 0f, 0f, 0.3f));
        var flashImage = flashObj.Get<Image>()!;
        flashImage.RaycastTarget = false;
        flashImage.Sprite = HudArt.Vignette;

        // Crosshair: four bars around the centre that spread and settle.
        var cross = UiBuild.Node("CrossHair", hudObj);
        crosshair = cross;
        var white = new Color(1f, 1f, 1f, 0.9f);
        var centre = Bar("Centre", cross, Vector2.Zero, new Vector2(4f, 4f), white).SceneObject;
        var upper = Bar("Upper", cross, new Vector2(0f, 16f), new Vector2(3f, 14f), white).SceneObject;
        var lower = Bar("Lower", cross, new Vector2(0f, -16f), new Vector2(3f, 14f), white).SceneObject;
        var rightBar = Bar("Right", cross, new Vector2(16f, 0f), new Vector2(14f, 3f), white).SceneObject;
        var leftBar = Bar("Left", cross, new Vector2(-16f, 0f), new Vector2(14f, 3f), white).SceneObject;
        cross.Add<MyCrossHair>(m =>
        {
            m._player = controller.Get<BodyWalker>();
            m.crossHairType = CrossHairType.Cross;
            m.Centre = centre;
            m.upper = upper; m.lower = lower; m.right = rightBar; m.left = leftBar;
            m._normalColor = white;
            m._aimColor = new Color(1f, 0.2f, 0.15f, 0.95f);
            m._smoothTime = 12f;
            m.weapons = set;
        });

        // Hit marker: four short bars on the diagonals.
        var marker = UiBuild.Node("HitMarker", hudObj);
        var markerBars = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -1f : 1f, sy = (i & 2) == 0 ? -1f : 1f;
            markerBars[i] = Bar("Bar" + i.ToString(CultureInfo.InvariantCulture), marker, new Vector2(sx * 11f, sy * 11f), new Vector2(7f, 7f), Color.White);
        }
        // Call-outs stretch over the HUD in a node of their own: the HUD's scale is for its corner pieces, and the
        // scene's call-out stack moves these out of each other's way.
        var callouts = UiBuild.Node("Callouts", hudObj);
        var callout = UiBuild.Label("HeadShotCallout", callouts, "HEADSHOT!", Mid, new Vector2(0f, 90f), new Vector2(500f, 60f), 44f, bold: true);

        // The gun's block in the bottom-right corner, on a dark backing so its figures read over any ground and
        // hide nothing in the middle of the view: the picture and name, the rounds, and a bar while reloading.
        var block = new SceneObject("AmmoBlock", hudObj.Transform);
        var blockRect = block.Add<UiRect>().Place(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(340f, 136f));
        block.Add<Image>(i => { i.Color = new Color(0.03f, 0.04f, 0.05f, 0.66f); i.RaycastTarget = false; });
        var pictureObj = new SceneObject("GunPicture", block.Transform);
        pictureObj.Add<UiRect>().Place(new Vector2(0f, 1f), new Vector2(12f, -10f), new Vector2(128f, 48f));
        var picture = pictureObj.Add<Image>(i => { i.Color = Color.White; i.RaycastTarget = false; i.PreserveAspect = true; });
        var gunName = UiBuild.Label("GunName", block, "", new Vector2(1f, 1f), new Vector2(-14f, -10f), new Vector2(190f, 30f), 22f);
        gunName.Alignment = TextAlignment.Right;
        var ammo = UiBuild.Label("Ammo", block, "", new Vector2(1f, 0f), new Vector2(-14f, 24f), new Vector2(220f, 58f), 46f, bold: true);
        ammo.Alignment = TextAlignment.Right;
        var reloadRow = new SceneObject("Reload", block.Transform);
        reloadRow.Add<UiRect>().Stretch();
        var reloadLabel = UiBuild.Label("Label", reloadRow, "RELOADING", new Vector2(0f, 0f), new Vector2(14f, 24f), new Vector2(120f, 26f), 18f);
        reloadLabel.Alignment = TextAlignment.Left;
        reloadLabel.Color = PlayerHud.ReloadColor;
        var reloadBack = new SceneObject("Back", reloadRow.Transform);
        reloadBack.Add<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(312f, 8f));
        reloadBack.Add<Image>(i => { i.Color = new Color(1f, 1f, 1f, 0.18f); i.RaycastTarget = false; });
        var reloadFill = new SceneObject("Bar", reloadRow.Transform);
        reloadFill.Add<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(312f, 8f));
        var reloadBar = reloadFill.Add<Image>(i => { i.Color = PlayerHud.ReloadColor; i.RaycastTarget = false; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0f; });
        reloadRow.SetActive(false);
        var grenades = UiBuild.Label("Grenades", hudObj, "", new Vector2(0f, 0f), new Vector2(330f, 60f), new Vector2(120f, 44f), 32f, bold: true);
        UiBuild.Label("GrenadeLabel", hudObj, "GRENADES", new Vector2(0f, 0f), new Vector2(330f, 95f), new Vector2(160f, 28f), 20f);
        var kits = UiBuild.Label("Kits", hudObj, "", new Vector2(0f, 0f), new Vector2(470f, 60f), new Vector2(120f, 44f), 32f, bold: true);
        UiBuild.Label("KitLabel", hudObj, "KITS (H)", new Vector2(0f, 0f), new Vector2(470f, 95f), new Vector2(160f, 28f), 20f);

        // Health just right of the bottom middle, clear of the hints, the joystick and the kits: the figure, its label and
        // a bar under both.
        var health = UiBuild.Label("Health", hudObj, "", new Vector2(0.5f, 0f), new Vector2(130f, 68f), new Vector2(160f, 44f), 36f, bold: true);
        UiBuild.Label("HealthLabel", hudObj, "HEALTH", new Vector2(0.5f, 0f), new Vector2(130f, 103f), new Vector2(160f, 28f), 20f);
        var healthBack = new SceneObject("HealthBarBack", hudObj.Transform);
        healthBack.Add<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(130f, 34f), new Vector2(260f, 14f));
        healthBack.Add<Image>(i => { i.Color = new Color(0f, 0f, 0f, 0.55f); i.RaycastTarget = false; });
        var healthFill = new SceneObject("HealthBar", hudObj.Transform);
        healthFill.Add<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(130f, 34f), new Vector2(256f, 10f));
        var healthBar = healthFill.Add<Image>(i => { i.Color = PlayerHud.HealthColor; i.RaycastTarget = false; i.FillMethod = FillMethod.Horizontal; });

        // Radar: a dark disc with the player at its centre and a blip per enemy in range.
        var radarObj = new SceneObject("Radar", hudObj.Transform);
        var radarRect = radarObj.Add<UiRect>();
        radarRect.Place(new Vector2(0f, 1f), new Vector2(130f, -190f), new Vector2(190f, 190f));
        radarObj.Add<Image>(i => { i.Color = new Color(0.05f, 0.1f, 0.06f, 0.55f); i.RaycastTarget = false; i.Sprite = RadarDisc; });
        Bar("Self", radarObj, Vector2.Zero, new Vector2(8f, 8f), new Color(0.3f, 1f, 0.4f));
        var blips = new Image[20];
        for (int i = 0; i < blips.Length; i++)
        {
            blips[i] = Bar("Blip" + i.ToString(CultureInfo.InvariantCulture), radarObj, Vector2.Zero, new Vector2(8f, 8f), new Color(1f, 0.2f, 0.15f));
        }

        // Below the radar, where the joystick sits when the on-screen controls are on (they start off).
        var hints = UiBuild.Label("Hints", hudObj, "", new Vector2(0f, 1f), new Vector2(40f, -395f), new Vector2(340f, 300f), 18f);
        hints.Alignment = TextAlignment.Left;

        var guns = GunTable.Guns;
        var pictures = new Sprite?[KnifeSlot];
        var names = new string[KnifeSlot];
        for (int i = 0; i < guns.Count; i++)
        {
            pictures[i] = GunPictures.For(guns[i].Model);
            names[i] = guns[i].Name;
        }
        pictures[KnifeSlot - 1] = GunPictures.Knife;
        names[KnifeSlot - 1] = "Knife";
        for (int i = 0; i < names.Length; i++) names[i] ??= "";

        return hudObj.Add<PlayerHud>(h =>
        {
            h.player = controller;
            h.weapons = set;
            h.ammoText = ammo;
            h.grenadeText = grenades;
            h.kitText = kits;
            h.healthText = health;
            h.healthBar = healthBar;
            h.gunName = gunName;
            h.callout = callout;
            h.hints = hints;
            h.showHints = firstLevel;
            h.gunPicture = picture;
            h.gunPictures = pictures;
            h.gunNames = names;
            h.hitMarker = marker;
            h.crosshair = cross;
            h.hitMarkerBars = markerBars;
            h.damageFlash = flashImage;
            h.ammoBlock = blockRect;
            h.reloadRow = reloadRow;
            h.reloadBar = reloadBar;
            h.radar = radarRect;
            h.radarBlips = blips;
        });
    }

    /// <summary>
    /// The on-screen controls of one hand's layout: the joystick on one side, the fire button, look pad and small
    /// buttons on the other (<paramref name="rightHanded"/>: fire on the right). Returned in the same order for
    /// both hands, so the layout switch can swap them one for one.
    /// </summary>
    public static SceneObject[] TouchLayout(SceneObject parent, bool rightHanded)
    {
        float side = rightHanded ? 1f : -1f;
        var fireAnchor = new Vector2(rightHanded ? 1f : 0f, 0f);
        var moveAnchor = new Vector2(rightHanded ? 0f : 1f, 0f);
        SceneObject Pad(string name, Vector2 anchor, Vector2 pos, Vector2 size, TouchPadKind kind, string control, string label, float alpha = 0.18f)
        {
            var o = new SceneObject(name, parent.Transform);
            o.Add<UiRect>().Place(anchor, pos, size);
            o.Add<Image>(i => { i.Color = new Color(1f, 1f, 1f, alpha); i.RaycastTarget = false; i.Sprite = kind == TouchPadKind.Joystick ? RadarDisc : null; });
            if (label.Length > 0) UiBuild.Label("Text", o, label, Vector2.Zero, new Vector2(size.X - 10f, 40f), MathF.Min(26f, size.Y * 0.3f), bold: true);
            o.Add<TouchPad>(t => { t.kind = kind; t.control = control; });
            return o;
        }
        var look = Pad("Look", new Vector2(rightHanded ? 1f : 0f, 0.5f), new Vector2(-side * 260f, 40f), new Vector2(420f, 380f), TouchPadKind.LookPad, "", "", 0.05f);
        var fire = Pad("Fire", fireAnchor, new Vector2(-side * 40f, 40f), new Vector2(150f, 150f), TouchPadKind.Button, "Fire", "FIRE");
        var move = Pad("Move", moveAnchor, new Vector2(side * 40f, 40f), new Vector2(190f, 190f), TouchPadKind.Joystick, "", "MOVE");
        var thumbObj = new SceneObject("Thumb", move.Transform);
        var thumb = thumbObj.Add<UiRect>();
        thumb.Place(Vector2.Zero, new Vector2(70f, 70f));
        thumbObj.Add<Image>(i => { i.Color = new Color(1f, 1f, 1f, 0.35f); i.RaycastTarget = false; i.Sprite = RadarDisc; });
        move.Get<TouchPad>()!.thumb = thumb;
        var aim = Pad("Aim", fireAnchor, new Vector2(-side * 210f, 60f), new Vector2(100f, 100f), TouchPadKind.Button, "Aim", "AIM");
        var jump = Pad("Jump", fireAnchor, new Vector2(-side * 60f, 210f), new Vector2(100f, 100f), TouchPadKind.Button, "Jump", "JUMP");
        var reload = Pad("Reload", fireAnchor, new Vector2(-side * 330f, 40f), new Vector2(100f, 80f), TouchPadKind.Button, "Reload", "RELOAD");
        var grenade = Pad("Grenade", fireAnchor, new Vector2(-side * 200f, 190f), new Vector2(100f, 80f), TouchPadKind.Button, "ThrowGrenade", "NADE");
        return new[] { fire, move, look, aim, jump, reload, grenade };
    }

    static readonly Lazy<Sprite> s_radarDisc = new(() =>
    {
        var t = Texture.RadialSpot(64, 0.92f);
        return new Sprite("RadarDisc", t);
    });

    static Sprite RadarDisc => s_radarDisc.Value;
}
