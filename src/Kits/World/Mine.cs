using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>A buried mine: the first character to step on it sets it off. Shots and blasts leave it alone.</summary>
public sealed class Mine : Behaviour, ITriggerHandler
{
    public float radius = 4f;
    public float damage = 120f;
    /// <summary>Push per unit of a body's mass.</summary>
    public float force = 10f;
    public int triggerMask = Layers.Mask(Layers.Player, Layers.Npc);
    public int blastMask = Layers.Mask(Layers.Default, Layers.Player, Layers.Npc);
    public bool armed = true;

    public void OnTriggerEnter(Collider other)
    {
        if (!armed || !Layers.Contains(triggerMask, other.Layer)) return;
        Explode();
    }

    public void Explode()
    {
        if (!armed) return;
        armed = false;
        var centre = Transform.Position;
        BlastEffects.Find()?.SpawnExplosion(centre);
        Blast.Detonate(centre, radius, damage, force, blastMask, SceneObject);
        SceneObject.Destroy(SceneObject);
    }
}
