using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>The living enemies the HUD and the bot may know of, by NPC damage routine.</summary>
public static class NpcRegistryView
{
    /// <summary>The living soldiers of the active scene (they carry a health of their own, not the NPC damage routine).</summary>
    public static void LivingSoldiers(List<SoldierHealth> into) => SoldierHealth.Living(into);

    public static void Living(List<NpcDamage> into)
    {
        NpcDamage.Living(into);
    }
}
