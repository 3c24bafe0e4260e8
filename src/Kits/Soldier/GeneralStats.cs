using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>What every soldier of a graph shares about moving and seeing.</summary>
[SharedWhenCopied]
public sealed class GeneralStats
{
    public float patrolSpeed = 1.6f;
    public float chaseSpeed = 3.2f;
    public float evadeSpeed = 4.2f;
    /// <summary>Layers a shot can hit.</summary>
    public int shotMask = Layers.DefaultRaycast;
    /// <summary>Layers of living targets.</summary>
    public int targetMask = Layers.Mask(Layers.Player);
    /// <summary>Layers that block sight and hide a cover spot.</summary>
    public int obstacleMask = Layers.Mask(Layers.World, Layers.Default);
    /// <summary>Half the angle of the view cone, degrees.</summary>
    public float viewAngle = 80f;
    /// <summary>Height of the eyes above the feet, standing and crouched behind cover.</summary>
    public float eyeHeight = 1.6f;
    public float crouchEyeHeight = 1f;
    /// <summary>Seconds between two sight checks of one soldier.</summary>
    public float senseInterval = 0.15f;
}
