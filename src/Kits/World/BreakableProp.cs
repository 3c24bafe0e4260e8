using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>A crate, bottle or fence piece that shots and blasts break: it bursts into splinters and goes.</summary>
public sealed class BreakableProp : Behaviour, IDamageable
{
    public float hitPoints = 30f;
    /// <summary>Shown where the prop stood once it breaks (splinters, a broken frame); optional.</summary>
    public Template? brokenTemplate;

    public bool broken;

    public void TakeHit(in Hit hit) => ApplyDamage(hit.Amount);

    public void ApplyDamage(float damage)
    {
        if (broken) return;
        hitPoints -= damage;
        if (hitPoints > 0f) return;
        broken = true;
        brokenTemplate?.Spawn(Transform.Position, Transform.Rotation);
        StuckThings.Free(SceneObject);
        SceneObject.Destroy(SceneObject);
    }
}
