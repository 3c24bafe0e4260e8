using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Connects the kits' kill, head-shot and reward reports to the level controller and the game data.</summary>
public static class KitBindings
{
    /// <summary>Subscribes the game to the kits' events of <paramref name="engine"/>; installing twice changes nothing.</summary>
    public static void Install(GameEngine engine)
    {
        var events = GameEvents.Of(engine);
        events.Level = LevelRules.Instance;
        // Removed first, so a second install (each level controller makes sure of it) does not count twice.
        events.Killed -= CountKill;
        events.Killed += CountKill;
        events.HeadShot -= CountHeadShot;
        events.HeadShot += CountHeadShot;
        events.CashEarned -= AddCash;
        events.CashEarned += AddCash;
        PlayerBindings.Install(engine);
        // The player's "use" on a friendly NPC that takes orders: follow, or stay.
        PlayerHooks.Of(engine).Used = static (_, hit) =>
        {
            var npc = hit.SceneObject.GetInParent<AI>();
            if (npc != null && npc.Enabled && npc.factionNum == 1 && npc.followOnUse) npc.CommandNPC();
        };
    }

    static void CountKill(SceneObject enemy)
    {
        if (GameController.Instance != null) GameController.Instance.KillCount();
        else if (SniperRange.Instance != null) SniperRange.Instance.CountKill();
        else GameEngine.Current.Log.Error("an enemy died but the scene has no GameController to count it");
    }

    static void CountHeadShot() => GameController.Instance?.HeadShotKill();

    static void AddCash(int amount) => GameControlData.AddCash(amount);

    /// <summary>The level as the kits see it: head shots count while a level controller runs; the panels take the player out of play.</summary>
    sealed class LevelRules : ILevelRules
    {
        public static readonly LevelRules Instance = new();

        public bool CountsHeadShots => GameController.Instance != null;

        public bool PlayerOutOfPlay => GamePlayUI.Instance?.PanelShowing is "complete" or "failed" or "revive" or "rating" or "paused";
    }
}
