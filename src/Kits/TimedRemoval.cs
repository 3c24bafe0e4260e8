using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>Removes its object a while after it appears (bullet holes, sparks, blood sprays, dropped bits).</summary>
public sealed class TimedRemoval : Behaviour
{
    public float after = 5f;

    protected override void OnStart() => SceneObject.Destroy(SceneObject, after);
}
