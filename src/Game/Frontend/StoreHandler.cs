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
