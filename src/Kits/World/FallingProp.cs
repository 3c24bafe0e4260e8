using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// Something hanging or resting loose (fruit on a stall, a sign, a lamp): a hit knocks it free and it falls as a
/// body. It starts held in place by a kinematic body.
/// </summary>
public sealed class FallingProp : Behaviour, IDamageable
{
    public bool fallen;

    public void TakeHit(in Hit hit) => ApplyDamage(hit.Amount);

    public void ApplyDamage(float damage)
    {
        if (fallen || damage <= 0f) return;
        fallen = true;
        var body = SceneObject.Get<RigidBody>() ?? SceneObject.Add<RigidBody>();
        body.IsKinematic = false;
        body.WakeUp();
    }
}
