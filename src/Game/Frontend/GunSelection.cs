using System.Globalization;
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// The gun screen of the menu: pages through the gun table, shows each gun's model, texts, price and rating
/// bars, buys locked guns for cash and leaves the shown gun as the stored selection. It carries the names of
/// the preference keys of the selected gun and of gun ownership; the game data takes them over
/// (<see cref="GameControlData.Keys"/>) and keeps them after the menu scene is gone.
/// </summary>
public partial class GunSelection : Behaviour
{
    public static GunSelection? Instance { get => EngineRegistry.Get<GunSelection>(); set => EngineRegistry.Set(value); }

    public string SelectedGunPrefs = "";
    public string UnlockedGunPrefs = "";
    public SceneObject? _buyButton;
    public SceneObject? _inAppBuyBtn;
    public Text? _priceText;
    public SceneObject? _notenoughCash;
    public Text? _gunNameText, _gunDescription;
    public Image? _magazineBar, _damageBar, _dangerBar, _fireRateBar, _accuracyBar, _aimAccuracyBar;
    public Specifications[] _gunSpecs = Array.Empty<Specifications>();
    public float referenceSmooth;
    public int _gunIndex;

    public const float BarSmoothTime = 0.07f;

    // Known from creation, so scripts and the first frame's commands can already use the key names.
    protected override void OnCreate() => Instance = this;

    /// <summary>A screen with no gun table and no widgets only carries the key names (small test scenes do this).</summary>
    public bool IsKeyCarrier => _gunSpecs.Length == 0 && _buyButton == null && _priceText == null;

    protected override void OnStart()
    {
        if (IsKeyCarrier) { Instance = this; return; }
        var store = Engine.Prefs;
        string firstGunKey = OwnedKey(1);
        store.SetInt(firstGunKey, 1);
        if (store.GetInt(firstGunKey, 0) == 1) Need(_buyButton, nameof(_buyButton)).SetActive(false);
        Instance = this;
        _gunIndex = 0;
        if (_gunSpecs.Length == 0) throw new InvalidOperationException($"scene requirement: GunSelection on '{SceneObject.Transform.Path}' has no guns");
        for (int i = 0; i < _gunSpecs.Length; i++) _gunSpecs[i]._gunMesh?.SetActive(i == 0);
        Need(_priceText, nameof(_priceText)).Value = PriceText(_gunSpecs[0].price);
        ShowTexts();
    }

    /// <summary>Hands this screen's key names to the game data, which keeps them after the menu is gone.</summary>
    public void RememberKeys(GameKeys keys)
    {
        GameKeys.Take(ref keys.SelectedGun, SelectedGunPrefs);
        GameKeys.Take(ref keys.UnlockedGun, UnlockedGunPrefs);
    }

    protected override void OnDestroy() => RememberKeys(GameControlData.Keys);

    public Specifications Shown => _gunSpecs[_gunIndex];

    protected override void OnPhysicsStep()
    {
        if (_gunSpecs.Length == 0) return;
        var g = Shown;
        float dt = Time.Delta;
        Bar(_magazineBar, g._magazine, dt);
        Bar(_damageBar, g._damage, dt);
        Bar(_dangerBar, g._danger, dt);
        Bar(_fireRateBar, g._fireRate, dt);
        Bar(_accuracyBar, g._accuracy, dt);
        Bar(_aimAccuracyBar, g._aimAccuracy, dt);
        ShowTexts();
    }

    // All six bars share the one smoothing velocity, as the screen always has.
    void Bar(Image? bar, float rating, float dt)
    {
        if (bar == null) return;
        bar.FillAmount = MathUtil.SmoothDamp(bar.FillAmount, rating / 100f, ref referenceSmooth, BarSmoothTime, dt);
    }

    void ShowTexts()
    {
        var g = Shown;
        if (_gunNameText != null) _gunNameText.Value = g._gunName;
        if (_gunDescription != null) _gunDescription.Value = g.GunDescription;
    }

    public void NextGun()
    {
        if (_gunDescription != null) _gunDescription.Color = new Color(1f, 1f, 1f, 0f);
        _gunNameText?.SceneObject.Get<Tween>()?.Play();
        Page(+1);
    }

    public void PreviousGun() => Page(-1);

    void Page(int step)
    {
        foreach (var g in _gunSpecs) g._gunMesh?.SetActive(false);
        int n = _gunSpecs.Length;
        _gunIndex = ((_gunIndex + step) % n + n) % n;
        GameControlData.GunSelected = _gunIndex + 1;
        int owned = GameControlData.GunUnlocked;
        if (owned == 1)
        {
            GameControlData.GunActive = GameControlData.GunSelected;
            Need(_buyButton, nameof(_buyButton)).SetActive(false);
        }
        else
        {
            Need(_buyButton, nameof(_buyButton)).SetActive(true);
            Log.Debug("True !");
        }
        Log.Debug(GameControlData.selectedGun.ToString(CultureInfo.InvariantCulture) + "  : " + owned.ToString(CultureInfo.InvariantCulture));
        Need(_priceText, nameof(_priceText)).Value = PriceText(Shown.price);
        var model = Shown._gunMesh;
        if (model != null)
        {
            model.SetActive(true);
            model.Get<Tween>()?.Play();
        }
        SoundHandler.Instance?.OnWeaponChange();
    }

    public void BuyWeapon()
    {
        int price = Shown.price;
        if (!Purchase.TryPay(this, price, _notenoughCash)) return;
        GameControlData.GunUnlocked = 1;
        Need(_buyButton, nameof(_buyButton)).SetActive(false);
        Log.Info("Buying Successful");
    }

    /// <summary>Whether the gun shown is owned (its flag reads 1).</summary>
    public bool ShownIsOwned => Engine.Prefs.GetInt(OwnedKey(_gunIndex + 1), 0) == 1;

    // The screen asks every frame whether the shown gun is owned: each gun's key is made once.
    string[] _ownedKeys = [];
    string? _ownedKeysOf;

    string OwnedKey(int gun)
    {
        var prefix = GameControlData.Keys.UnlockedGun;
        if (!ReferenceEquals(prefix, _ownedKeysOf))
        {
            _ownedKeysOf = prefix;
            _ownedKeys = new string[_gunSpecs.Length + 1];
        }
        if (gun < 0 || gun >= _ownedKeys.Length) return prefix + gun.ToString(CultureInfo.InvariantCulture);
        return _ownedKeys[gun] ??= prefix + gun.ToString(CultureInfo.InvariantCulture);
    }

    static string PriceText(int price) => price.ToString(CultureInfo.InvariantCulture);

    T Need<T>(T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException($"scene requirement: GunSelection on '{SceneObject.Transform.Path}' has no {field}");
}
