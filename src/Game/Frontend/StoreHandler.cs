using System.Globalization;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>
/// The store panel: sells grenade and health kits for cash. The goods go to the player character's counters,
/// which the next level's player takes; <see cref="KitStock"/> keeps them across runs, since they were paid for.
/// </summary>
public class StoreHandler : Behaviour
{
    public int[] _pickupPrices = Array.Empty<int>();
    public int GernadeAmount;
    public int HealthKitAmount;
    public int CashAmount;
    public SceneObject? _notenoughCash;

    public const int GrenadeKit = 0, HealthKit = 1;

    public void BuyKits(int index)
    {
        // A kit the store has no price or no goods for must not take cash for nothing.
        if (index < 0 || index >= _pickupPrices.Length)
        {
            Log.Error($"the store on '{SceneObject.Transform.Path}' has no price for kit {index.ToString(CultureInfo.InvariantCulture)}; nothing is bought");
            return;
        }
        int amount = AmountOf(index);
        if (amount <= 0)
        {
            Log.Error($"the store on '{SceneObject.Transform.Path}' hands out {amount.ToString(CultureInfo.InvariantCulture)} of kit {index.ToString(CultureInfo.InvariantCulture)}; nothing is bought");
            return;
        }
        int have = index == GrenadeKit ? PlayerController.GernadeAmountAmmo : PlayerController.HealthKits;
        if ((long)have + amount > KitStock.MaxCount)
        {
            Log.Info($"kit {index.ToString(CultureInfo.InvariantCulture)}: {have.ToString(CultureInfo.InvariantCulture)} are kept already, the most is {KitStock.MaxCount.ToString(CultureInfo.InvariantCulture)}; nothing is bought");
            return;
        }
        if (!Purchase.TryPay(this, _pickupPrices[index], _notenoughCash)) return;
        GetBuyProducts(index);
        Log.Info("Buying Successful");
    }

    public void GetBuyProducts(int reward)
    {
        if (reward == GrenadeKit) PlayerController.GernadeAmountAmmo += GernadeAmount;
        else if (reward == HealthKit) PlayerController.HealthKits += HealthKitAmount;
        KitStock.Save();
    }

    int AmountOf(int index) => index switch
    {
        GrenadeKit => GernadeAmount,
        HealthKit => HealthKitAmount,
        _ => 0,
    };
}

/// <summary>
/// Keeps the bought kits in the preference store, so what was paid for is still there after a restart: loaded
/// once when the game's first menu starts, saved whenever the counters change (bought here, used in play). A
/// player takes them into every level and only what is used is gone.
/// </summary>
public sealed class KitStock : Behaviour
{
    public const string GrenadesKey = "BoughtGrenades";
    public const string HealthKitsKey = "BoughtHealthKits";

    int _grenades, _healthKits;

    /// <summary>Made once per run, by the first menu; lives across scene loads.</summary>
    public static void Ensure(GameEngine engine)
    {
        if (EngineRegistry.Get<KitStock>() != null) return;
        PlayerController.GernadeAmountAmmo = ReadCount(engine, GrenadesKey);
        PlayerController.HealthKits = ReadCount(engine, HealthKitsKey);
        var o = new SceneObject("KitStock");
        var stock = o.Add<KitStock>();
        stock._grenades = PlayerController.GernadeAmountAmmo;
        stock._healthKits = PlayerController.HealthKits;
        engine.Scenes.KeepAcrossLoads(o);
        EngineRegistry.Set(stock);
    }

    /// <summary>The most kits of one kind kept: the HUD's figure stays readable and no sum can overflow.</summary>
    public const int MaxCount = 999;

    static int ReadCount(GameEngine engine, string key)
    {
        int stored = engine.Prefs.GetInt(key, 0);
        int used = Math.Clamp(stored, 0, MaxCount);
        if (used != stored)
            engine.Log.Warning($"preference \"{key}\" holds {stored.ToString(CultureInfo.InvariantCulture)}, outside 0 to {MaxCount.ToString(CultureInfo.InvariantCulture)}; using {used.ToString(CultureInfo.InvariantCulture)} instead");
        return used;
    }

    /// <summary>Writes the counters now (a purchase must not wait for the next frame).</summary>
    public static void Save()
    {
        var s = EngineRegistry.Get<KitStock>();
        if (s != null) s.Write();
        else
        {
            var prefs = GameEngine.Current.Prefs;
            prefs.SetInt(GrenadesKey, PlayerController.GernadeAmountAmmo);
            prefs.SetInt(HealthKitsKey, PlayerController.HealthKits);
        }
    }

    protected override void OnLateFrame()
    {
        if (PlayerController.GernadeAmountAmmo != _grenades || PlayerController.HealthKits != _healthKits) Write();
    }

    void Write()
    {
        _grenades = PlayerController.GernadeAmountAmmo;
        _healthKits = PlayerController.HealthKits;
        Engine.Prefs.SetInt(GrenadesKey, _grenades);
        Engine.Prefs.SetInt(HealthKitsKey, _healthKits);
    }
}
