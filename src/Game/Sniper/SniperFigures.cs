using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>The sniper view's figures on the run's summary line: bullets fired, time scale, kill camera, kills.</summary>
public static class SniperFigures
{
    public static void Add(Dictionary<string, object?> d)
    {
        var rifle = CameraMoveController.Current;
        if (rifle == null) return;
        d["bullets"] = rifle.bulletsFired;
        d["timescale"] = Math.Round(GameEngine.Current.Time.Scale, 4);
        d["killcam"] = Bullet.Current?.KillCamShowing ?? false;
        // The free range keeps its own count; a sniper level's count is the level controller's.
        if (GameController.Instance == null && SniperRange.Instance != null) d["kills"] = SniperRange.Instance.kills;
    }

    /// <summary>The figures that still mean something once the scene has gone: the bullets fired in it.</summary>
    public static void AddLasting(Dictionary<string, object?> d)
    {
        var rifle = CameraMoveController.Current;
        if (rifle != null) d["bullets"] = rifle.bulletsFired;
    }
}
