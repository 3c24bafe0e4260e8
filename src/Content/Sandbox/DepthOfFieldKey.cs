using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>P toggles depth of field on the player's view.</summary>
public sealed class DepthOfFieldKey : Behaviour
{
    public SceneObject? View { get; set; }

    protected override void OnFrame()
    {
        if (View == null || !Engine.Input.GetKeyDown(Key.P)) return;
        var dof = View.GetByTypeName("DepthOfField");
        if (dof != null) dof.Enabled = !dof.Enabled;
    }
}
