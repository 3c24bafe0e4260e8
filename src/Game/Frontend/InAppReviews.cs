using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Opens the game's store page for a review.</summary>
public class InAppReviews : Behaviour
{
    public void RateUs()
    {
        if (StorePage.Address(Engine) is { } address) Engine.Host.OpenUrl(address);
    }
}
