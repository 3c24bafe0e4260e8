using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>
/// A building block of a soldier's behaviour: one asset shared by every soldier whose graph lists it, so it
/// keeps what it needs per soldier on the soldier (its <see cref="StateController"/>), not on itself.
/// </summary>
[SharedWhenCopied]
public abstract class SoldierAction
{
    /// <summary>The asset's name, for logs and graph errors.</summary>
    public string name;

    protected SoldierAction() => name = GetType().Name;

    /// <summary>Called each frame while the state listing this action is current.</summary>
    public virtual void Act(StateController controller) { }

    /// <summary>Called once when the soldier enters a state listing this action, in list order.</summary>
    public virtual void OnEnableAction(StateController controller) { }

    /// <summary>Called when the asset is first put into a graph (some actions make helper assets here).</summary>
    public virtual void OnAssetEnable() { }

    public override string ToString() => name;
}
