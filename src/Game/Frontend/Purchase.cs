using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>Paying for something in the menu's shops with the stored cash.</summary>
public static class Purchase
{
    /// <summary>
    /// Takes <paramref name="price"/> from the stored cash when it suffices (equal buys); otherwise shows the
    /// not-enough-cash pop-up and changes nothing. A negative price is a broken table: refused with an error,
    /// since paying it would add cash.
    /// </summary>
    public static bool TryPay(Component owner, int price, SceneObject? notEnoughCash)
    {
        if (price < 0)
        {
            owner.Log.Error($"price {price} on '{owner.SceneObject.Transform.Path}' is negative; nothing is bought");
            return false;
        }
        if (GameControlData.Cash < price)
        {
            var popup = notEnoughCash ?? throw new InvalidOperationException($"scene requirement: {owner.GetType().Name} on '{owner.SceneObject.Transform.Path}' has no _notenoughCash");
            popup.SetActive(true);
            var first = popup.Transform.Children.Count > 0 ? popup.Transform.Children[0].SceneObject : null;
            first?.Get<Tween>()?.Play();
            owner.Log.Info("You Cannot Buy This Weapon ");
            return false;
        }
        GameControlData.Cash -= price;
        return true;
    }
}
