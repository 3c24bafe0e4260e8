/*
 * Adds a DamageIndicator to its own object on creation and hands it the canvas, marker template,
 * decay factor and Transform, so those fields must be set before OnCreate runs.
 */
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Sets up the damage-direction indicator on its own object.</summary>
public class HealthEffect : Behaviour
{
    public Transform? canvas;
    public SceneObject? hurtMarkerTemplate;
    public float decayFactor = 0.8f;
    public DamageIndicator? hurtUI;

    protected override void OnCreate()
    {
        hurtUI = SceneObject.Add<DamageIndicator>();
        hurtUI.Setup(canvas, hurtMarkerTemplate, decayFactor, Transform);
    }

    public void applybehaviour() { }
}
