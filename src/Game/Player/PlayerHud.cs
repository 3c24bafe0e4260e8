using System.Globalization;
using System.Numerics;
using System.Text;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// The player's HUD: the gun's block (its picture and name, the ammunition "magazine/reserve" and a bar that fills
/// while it reloads), grenades, health kits, the hit marker (its own look for a kill and a head shot, with a
/// call-out), the damage flash at the rim of the view, a small radar of nearby enemies and, on a first level,
/// short control hints drawn from the current bindings.
/// Texts change only when their figure does, so a steady HUD makes no garbage.
/// </summary>
public class PlayerHud : Behaviour
{
    public PlayerController? player;
    public WeaponSet? weapons;
    public Text? ammoText, grenadeText, kitText, gunName, callout, hints;
    public Image? gunPicture;
    public Sprite?[] gunPictures = Array.Empty<Sprite?>();
    public string[] gunNames = Array.Empty<string>();
    public SceneObject? hitMarker, crosshair;
    public Image[] hitMarkerBars = Array.Empty<Image>();

    /// <summary>The player's choices: the hit marker and the head-shot call-out can be switched off.</summary>
    public bool showHitMarker = true, showHeadshotCallout = true;

    /// <summary>How strong the red damage flash and low-health pulse may be, 0..1 (the player's limit on flashes).</summary>
    public float flashScale = 1f;
    public Image? damageFlash;

    /// <summary>The gun's backed corner block; it rises clear of the on-screen buttons while they show.</summary>
    public UiRect? ammoBlock;
    public float touchLift = 300f;

    /// <summary>Shown while the gun reloads: a label and a bar that fills as the reload comes to its end.</summary>
    public SceneObject? reloadRow;
    public Image? reloadBar;

    public static readonly Color ReloadColor = new(1f, 0.82f, 0.3f);

    /// <summary>The player's health: its figure and a bar that empties with it.</summary>
    public Text? healthText;
    public Image? healthBar;
    public UiRect? radar;
    public Image[] radarBlips = Array.Empty<Image>();
    public float radarRange = 30f, radarRadius = 90f;
    public float hintSeconds = 14f;
    public bool showHints;

    bool _markerShown = true;
    int _shownHealth = int.MinValue;
    int _shownAmmo = int.MinValue, _shownReserve = int.MinValue, _shownGrenades = int.MinValue, _shownKits = int.MinValue, _shownSlot = -1;
    readonly List<NpcDamage> _living = new();
    readonly List<SoldierHealth> _livingSoldiers = new();
    float _radarRefresh;
    Weapon? _reloadingWeapon;
    float _reloadStart;
    bool _lifted;

    public static readonly Color HitColor = Color.White, KillColor = new(1f, 0.15f, 0.1f), HeadColor = new(1f, 0.8f, 0.1f);

    /// <summary>The marker's kill and head-shot colours in force (the colour-blind palette swaps them).</summary>
    public Color killColor = KillColor, headColor = HeadColor;

    protected override void OnStart()
    {
        if (hints != null)
        {
            hints.Value = showHints ? ControlHints(Engine.Input.Bindings, Engine.Input.GamepadPresent) : "";
            hints.SceneObject.SetActive(showHints);
        }
        if (callout != null) callout.Enabled = false;
        foreach (var b in hitMarkerBars) b.Enabled = false;
        foreach (var b in radarBlips) b.Enabled = false;
        if (damageFlash != null) damageFlash.Enabled = false;
    }

    /// <summary>Shows the gun picture of a slot (the weapon switch calls it).</summary>
    public void ShowGun(int slot)
    {
        if (gunPicture != null)
        {
            var s = slot >= 1 && slot <= gunPictures.Length ? gunPictures[slot - 1] : null;
            gunPicture.Sprite = s;
        }
        if (gunName != null) gunName.Value = slot >= 1 && slot <= gunNames.Length ? gunNames[slot - 1] : "";
        _shownSlot = slot;
    }

    protected override void OnLateFrame()
    {
        if (player == null) return;
        float now = (float)Time.GameTime;
        var w = weapons?.CurrentWeapon;
        if (ammoText != null)
        {
            int mag = w == null || w.melee ? -1 : w.ammo, res = w == null || w.melee ? -1 : w.reserve;
            if (mag != _shownAmmo || res != _shownReserve)
            {
                _shownAmmo = mag; _shownReserve = res;
                ammoText.Value = mag < 0 ? "" : Figures.Ammo(mag, res);
                ammoText.Color = mag == 0 ? KillColor : Color.White;
            }
        }
        UpdateReload(w, now);
        UpdateLift();
        UpdateHealth();
        if (grenadeText != null && weapons != null && weapons.grenadeCount != _shownGrenades)
        {
            _shownGrenades = weapons.grenadeCount;
            grenadeText.Value = Figures.Count(_shownGrenades);
        }
        if (kitText != null && player.healthKits != _shownKits)
        {
            _shownKits = player.healthKits;
            kitText.Value = Figures.Count(_shownKits);
        }
        if (weapons != null && weapons.currentSlot != _shownSlot && !weapons.switching) ShowGun(weapons.currentSlot);
        if (crosshair != null && weapons != null && crosshair.ActiveSelf != (weapons.aimMarkerVisible && !player.zoomed))
            crosshair.SetActive(weapons.aimMarkerVisible && !player.zoomed);

        // Hit marker and call-out.
        float since = now - player.hitMarkerTime;
        bool marker = since < 0.22f && showHitMarker;
        if (hitMarker != null)
        {
            // The marker's bars are switched, not the object: an object switched per shot makes garbage.
            if (_markerShown != marker)
            {
                _markerShown = marker;
                foreach (var b in hitMarkerBars) b.Enabled = marker;
            }
            if (marker)
            {
                var kind = player.hitMarkerKind;
                var c = kind.Head() ? headColor : kind == HitKind.Kill ? killColor : HitColor;
                // Size tells the kinds apart as well as colour: a kill spreads the marker, a head hit more again.
                float grow = (kind.Killed() ? 1.35f : 1f) * (kind.Head() ? 1.3f : 1f);
                hitMarker.Transform.LocalScale = new Vector3(grow * (1f + since), grow * (1f + since), 1f);
                foreach (var b in hitMarkerBars) b.Color = c.WithAlpha(1f - since / 0.22f);
            }
        }
        if (callout != null)
        {
            bool show = player.hitMarkerKind.Head() && since < 1.1f && showHeadshotCallout;
            if (callout.Enabled != show) callout.Enabled = show;
            if (show) callout.Color = headColor.WithAlpha(MathUtil.Clamp01(1.1f - since) * 1.5f);
        }

        if (damageFlash != null)
        {
            float a = MathUtil.Clamp01(0.45f - (now - player.lastDamageTime) * 0.9f);
            if (player.hitPoints < 30f && player.hitPoints > 0f) a = MathF.Max(a, 0.12f + 0.06f * MathF.Sin(now * 5f));
            a *= flashScale;
            bool on = a > 0.01f;
            if (damageFlash.Enabled != on) damageFlash.Enabled = on;
            if (on) damageFlash.Color = new Color(0.75f, 0f, 0f, a);
        }

        if (hints != null && showHints && Time.SceneTime > hintSeconds && hints.SceneObject.ActiveSelf) hints.SceneObject.SetActive(false);

        UpdateRadar();
    }

    /// <summary>How far the current gun's reload has come, 0..1; negative when it is not reloading.</summary>
    public float ReloadProgress { get; private set; } = -1f;

    void UpdateReload(Weapon? w, float now)
    {
        bool reloading = w != null && !w.melee && w.reloading;
        if (reloading && _reloadingWeapon != w)
        {
            _reloadingWeapon = w;
            _reloadStart = now;
        }
        else if (!reloading) _reloadingWeapon = null;
        ReloadProgress = reloading ? MathUtil.Clamp01((now - _reloadStart) / MathF.Max(0.01f, w!.reloadSeconds)) : -1f;
        if (reloadRow != null && reloadRow.ActiveSelf != reloading) reloadRow.SetActive(reloading);
        if (reloading && reloadBar != null) reloadBar.FillAmount = ReloadProgress;
    }

    // The on-screen buttons take the bottom-right corner while they show; the block moves up above them.
    void UpdateLift()
    {
        if (ammoBlock == null) return;
        bool lift = TouchControls.Instance?.touchMode ?? false;
        if (lift == _lifted) return;
        _lifted = lift;
        ammoBlock.AnchoredPosition += new Vector2(0f, lift ? touchLift : -touchLift);
        // The HUD's scale works from each piece's place; it is worked out again for the new one.
        SettingsApplier.ScaleHud(this, ammoBlock.Transform.LocalScale.X);
    }

    public static readonly Color HealthColor = new(0.35f, 0.95f, 0.4f), LowHealthColor = new(1f, 0.75f, 0.15f);

    void UpdateHealth()
    {
        if (player == null) return;
        float max = player.maximumHitPoints > 0f ? player.maximumHitPoints : 100f;
        // Whole points, rounded up, so a scratch still shows 99 and only a real zero reads 0.
        int hp = Math.Clamp((int)MathF.Ceiling(player.hitPoints), 0, (int)MathF.Ceiling(max));
        if (hp == _shownHealth) return;
        _shownHealth = hp;
        var c = hp <= 25 ? KillColor : hp <= 50 ? LowHealthColor : HealthColor;
        if (healthText != null)
        {
            healthText.Value = Figures.Count(hp);
            healthText.Color = hp <= 25 ? KillColor : Color.White;
        }
        if (healthBar != null)
        {
            healthBar.FillAmount = MathUtil.Clamp01(hp / max);
            healthBar.Color = c;
        }
    }

    void UpdateRadar()
    {
        if (radar == null || radarBlips.Length == 0 || player == null) return;
        _radarRefresh -= Time.Delta;
        if (_radarRefresh <= 0f)
        {
            // The list of living enemies is walked a few times a second, not every frame.
            _radarRefresh = 0.2f;
            NpcRegistryView.Living(_living);
            NpcRegistryView.LivingSoldiers(_livingSoldiers);
        }
        var p = player.Transform.Position;
        float yaw = MathUtil.ToEuler(player.Transform.Rotation).Y * MathUtil.Deg2Rad;
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        int used = 0;
        for (int i = 0; i < _living.Count && used < radarBlips.Length; i++)
        {
            var n = _living[i];
            if (n.IsDestroyed || n.IsDead) continue;
            var d = n.Transform.Position - p;
            float dist = new Vector2(d.X, d.Z).Length();
            if (dist > radarRange) continue;
            // In the player's frame: up on the radar is straight ahead.
            float x = d.X * cos - d.Z * sin, z = d.X * sin + d.Z * cos;
            var blip = radarBlips[used++];
            if (!blip.Enabled) blip.Enabled = true;
            blip.Rect.AnchoredPosition = new Vector2(x, z) / radarRange * radarRadius;
        }
        for (int i = 0; i < _livingSoldiers.Count && used < radarBlips.Length; i++)
        {
            var n = _livingSoldiers[i];
            if (n.IsDestroyed || n.dead) continue;
            var d = n.Transform.Position - p;
            if (new Vector2(d.X, d.Z).Length() > radarRange) continue;
            float x = d.X * cos - d.Z * sin, z = d.X * sin + d.Z * cos;
            var blip = radarBlips[used++];
            if (!blip.Enabled) blip.Enabled = true;
            blip.Rect.AnchoredPosition = new Vector2(x, z) / radarRange * radarRadius;
        }
        for (int i = used; i < radarBlips.Length; i++)
            if (radarBlips[i].Enabled) radarBlips[i].Enabled = false;
    }

    /// <summary>Short control hints from the bindings in force: what moves, looks, fires, aims, reloads, throws.</summary>
    public static string ControlHints(InputBindings b) => ControlHints(b, pad: false);

    /// <summary>The same hints, naming the pad's buttons and sticks first when a pad is connected.</summary>
    public static string ControlHints(InputBindings b, bool pad)
    {
        var sb = new StringBuilder();
        void Line(string what, params string[] controls)
        {
            var keys = new List<string>();
            foreach (var c in controls)
            {
                if (!b.TryGet(c, out var control)) continue;
                foreach (var s in control.Sources)
                {
                    var k = pad ? PadName(s) : SourceName(s);
                    if (k != null && !keys.Contains(k)) keys.Add(k);
                }
            }
            if (keys.Count == 0) return;
            sb.Append(what).Append(": ").Append(string.Join(" / ", keys.Take(3))).Append('\n');
        }
        Line("MOVE", "Vertical", "Horizontal");
        Line("LOOK", "Mouse X");
        Line("FIRE", "Fire");
        Line("AIM", "Aim");
        Line("RELOAD", "Reload");
        Line("GRENADE", "ThrowGrenade");
        Line("JUMP", "Jump");
        Line("CROUCH", "Crouch");
        Line("SPRINT", "Sprint");
        Line("KNIFE", "Knife");
        Line("VIEW", "View");
        Line("ON-SCREEN CONTROLS", "TouchMode");
        return sb.ToString().TrimEnd('\n');
    }

    static string? PadName(InputSource s) => s.Kind switch
    {
        InputSourceKind.GamepadButton => s.Button switch
        {
            GamepadButton.South => "A",
            GamepadButton.East => "B",
            GamepadButton.West => "X",
            GamepadButton.North => "Y",
            GamepadButton.LeftBumper => "LB",
            GamepadButton.RightBumper => "RB",
            GamepadButton.LeftStick => "L-stick press",
            GamepadButton.RightStick => "R-stick press",
            _ => s.Button.ToString(),
        },
        InputSourceKind.GamepadAxis or InputSourceKind.GamepadAxisRate => s.Axis switch
        {
            GamepadAxis.LeftX or GamepadAxis.LeftY => "Left stick",
            GamepadAxis.RightX or GamepadAxis.RightY => "Right stick",
            GamepadAxis.LeftTrigger => "LT",
            _ => "RT",
        },
        _ => null,
    };

    static string? SourceName(InputSource s) => s.Kind switch
    {
        InputSourceKind.Key => KeyName(s.Positive),
        InputSourceKind.KeyPair => (s.Negative, s.Positive) switch
        {
            (Key.S, Key.W) => "WASD",
            (Key.Down, Key.Up) => "Arrows",
            (Key.A, Key.D) or (Key.Left, Key.Right) => null, // said by the forward pair already
            _ => KeyName(s.Negative) + "/" + KeyName(s.Positive),
        },
        InputSourceKind.PointerButton => s.PointerButton switch { 0 => "Left mouse", 1 => "Right mouse", _ => "Middle mouse" },
        InputSourceKind.PointerX or InputSourceKind.PointerY => "Mouse",
        _ => null,
    };

    static string KeyName(Key k) => k switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        Key.LeftShift => "Shift",
        Key.LeftControl => "Ctrl",
        _ => k.ToString(),
    };
}
