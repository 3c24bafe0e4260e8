using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>The run's shot figures, across levels (the exit summary reads them after the level has gone).</summary>
public sealed class ShotTally
{
    public int shots, hits, killingHits;

    public static ShotTally Current => EngineRegistry.GetOrCreate<ShotTally>();

    /// <summary>Counts one shot and what it did on the player and the run.</summary>
    public static void Count(PlayerController? player, HitKind kind, bool fired)
    {
        var t = Current;
        if (fired) { t.shots++; if (player != null) player.shots++; }
        if (kind == HitKind.None) return;
        t.hits++;
        if (kind.Killed()) t.killingHits++;
        if (player == null) return;
        player.hits++;
        if (kind.Killed()) player.killingHits++;
        player.ShowHitMarker(kind);
    }
}
