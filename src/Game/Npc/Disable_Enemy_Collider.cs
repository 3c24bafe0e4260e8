using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

/// <summary>Switches a dying enemy's collider off once its animator plays "Dying".</summary>
public class Disable_Enemy_Collider : Behaviour
{
    public Animator? anim;
    public SceneObject? radius;

    protected override void OnStart() => anim = SceneObject.Get<Animator>();

    protected override void OnFrame()
    {
        if (anim == null || radius == null || !anim.IsInState(NpcDamage.DyingState)) return;
        var c = radius.Get<Collider>();
        if (c != null && c.Enabled) c.Enabled = false;
    }
}
