using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Connects the kits' kill, head-shot and reward calls to the level controller and the game data.</summary>
public static class KitBindings
{
    public static void Install()
    {
        KitHooks.KillCount = static () =>
        {
            if (GameController.Instance != null) GameController.Instance.KillCount();
            else if (SniperRange.Instance != null) SniperRange.Instance.CountKill();
            else Deadwave.Engine.GameEngine.Current.Log.Error("an enemy died but the scene has no GameController to count it");
        };
        KitHooks.HeadShotKill = static () => GameController.Instance?.HeadShotKill();
        KitHooks.HasLevelController = static () => GameController.Instance != null;
        KitHooks.AddCash = static amount => GameControlData.AddCash(amount);
        KitHooks.PlayerOutOfPlay = static () => GamePlayUI.Instance?.PanelShowing is "complete" or "failed" or "revive" or "rating" or "paused";
        PlayerBindings.Install();
        // The player's "use" on a friendly NPC that takes orders: follow, or stay.
        PlayerHooks.Current.Used = static (_, hit) =>
        {
            var npc = hit.SceneObject.GetInParent<AI>();
            if (npc != null && npc.Enabled && npc.factionNum == 1 && npc.followOnUse) npc.CommandNPC();
        };
    }
}
