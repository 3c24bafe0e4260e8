using Deadwave.Engine;

namespace Deadwave.Kits;

/// <summary>A test on a transition: each frame it answers for one soldier whether the true or false state follows.</summary>
[SharedWhenCopied]
public abstract class SoldierDecision
{
    public string name;

    protected SoldierDecision() => name = GetType().Name;

    public abstract bool Decide(StateController controller);

    /// <summary>Called when the soldier enters a state with this decision on a transition (last transition first).</summary>
    public virtual void OnEnableDecision(StateController controller) { }

    public override string ToString() => name;
}
