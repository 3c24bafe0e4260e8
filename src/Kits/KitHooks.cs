namespace Deadwave.Kits;

/// <summary>
/// The few places where the bought kits call back into the game. The kits sit below the game in the
/// dependency order, so the game installs these once at start instead of the kits naming its classes.
/// </summary>
#pragma warning disable CA2211 // goes with the per-engine events
public static class KitHooks
{
    /// <summary>An enemy died: counts one kill on the level controller of the scene.</summary>
    public static Action? KillCount;

    /// <summary>A shot hit a collider tagged "Head": counts one head shot on the level controller.</summary>
    public static Action? HeadShotKill;

    /// <summary>True while the scene has a level controller (head shots are only counted then).</summary>
    public static Func<bool>? HasLevelController;

    /// <summary>Adds cash to the stored balance (the kill reward).</summary>
    public static Action<int>? AddCash;

    /// <summary>
    /// True while a result panel, the revive offer or the pause panel is up: the player is out of play then, and
    /// a blast landing in that frame must not hurt or kill them behind the panel.
    /// </summary>
    public static Func<bool>? PlayerOutOfPlay;

    /// <summary>How many times the tuned hit points an NPC takes to kill (the player's difficulty); 1 when unset.</summary>
    public static Func<float>? NpcToughness;

    /// <summary>How many times the tuned damage an enemy's blow or shot deals the player (the difficulty); 1 when unset.</summary>
    public static Func<float>? NpcDamageScale;

    /// <summary>How many times the tuned walk and run speed NPCs move at (the difficulty); 1 when unset.</summary>
    public static Func<float>? NpcSpeedScale;

    /// <summary>The slowest time scale the player lets slow motion reach (their limit on it); unset: as tuned.</summary>
    public static Func<float>? SlowestTimeScale;

    /// <summary>A slow-motion time scale raised to the player's limit; a freeze (0) and normal speed are left alone.</summary>
    public static float Slowed(float scale)
    {
        float floor = SlowestTimeScale?.Invoke() ?? 0f;
        return scale > 0f && floor > scale && floor <= 1f ? floor : scale;
    }

    /// <summary>A hook's factor, or 1 when it is unset or gives something that is not a positive number.</summary>
    public static float Scale(Func<float>? hook)
    {
        float v = hook?.Invoke() ?? 1f;
        return v > 0f && float.IsFinite(v) ? v : 1f;
    }
}
