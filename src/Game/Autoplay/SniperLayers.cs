using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Physics layers of the sniper view: its own rig and its bullet touch neither each other nor the player.</summary>
public static class SniperLayers
{
    public const int Rig = 21;
    public const int Bullet = 22;

    public static void Apply()
    {
        Physics.IgnoreLayerCollision(Bullet, Rig);
        Physics.IgnoreLayerCollision(Bullet, Layers.Player);
        Physics.IgnoreLayerCollision(Bullet, Bullet);
        Physics.IgnoreLayerCollision(Rig, Layers.Player);
    }
}
