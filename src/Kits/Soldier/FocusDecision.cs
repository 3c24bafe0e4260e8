namespace Deadwave.Kits;

/// <summary>Which of the soldier's ranges a focus decision tests.</summary>
public enum FocusSense { Near, Perception, View }

/// <summary>Whether the aim target is within one of the soldier's ranges (the view range also needs it in sight).</summary>
public sealed class FocusDecision : SoldierDecision
{
    public FocusSense radius = FocusSense.Near;

    public override bool Decide(StateController controller)
    {
        if (controller.aimTarget == null) return false;
        float r = radius switch
        {
            FocusSense.Near => controller.nearRadius,
            FocusSense.Perception => controller.perceptionRadius,
            _ => controller.viewRadius,
        };
        var d = controller.aimTarget.Position - controller.Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() > r * r) return false;
        return radius != FocusSense.View || controller.targetInSight;
    }
}
