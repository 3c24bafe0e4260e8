namespace Deadwave.Engine;

/// <summary>How the walkable area is baked.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Edge of one grid cell in metres (at most 0.25).</summary>
    public float CellSize { get; set; } = 0.25f;
    public float AgentRadius { get; set; } = 0.4f;
    public float AgentHeight { get; set; } = 1.8f;
    /// <summary>Tallest ledge an agent steps up or down.</summary>
    public float MaxStep { get; set; } = 0.4f;
    /// <summary>Steepest walkable surface in degrees.</summary>
    public float MaxSlope { get; set; } = 45f;
    /// <summary>
    /// Layers whose static colliders make up the level. Layers the layer table marks as characters' are left out
    /// whatever this says.
    /// </summary>
    public int LayerMask { get; set; } = PhysicsLayers.All;

    /// <summary>A bad setting is refused with a message naming it.</summary>
    public void Validate()
    {
        if (!(CellSize > 0f && CellSize <= 0.25f)) throw new ArgumentException($"navigation cell size {CellSize} must be above 0 and at most 0.25 m");
        if (!(AgentRadius > 0f) || !float.IsFinite(AgentRadius)) throw new ArgumentException($"navigation agent radius {AgentRadius} must be above 0");
        if (!(AgentHeight > 0f) || !float.IsFinite(AgentHeight)) throw new ArgumentException($"navigation agent height {AgentHeight} must be above 0");
        if (!(MaxStep >= 0f) || !float.IsFinite(MaxStep)) throw new ArgumentException($"navigation max step {MaxStep} must be 0 or more");
        if (!(MaxSlope >= 0f && MaxSlope < 90f)) throw new ArgumentException($"navigation max slope {MaxSlope} must be within 0–90 degrees");
    }

    public NavBakeSettings Clone() => (NavBakeSettings)MemberwiseClone();
}
