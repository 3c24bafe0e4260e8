using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>Starts a walker's cycle part-way through, so a crowd does not step in lock-step.</summary>
public sealed class WalkPhase : Behaviour
{
    public float Offset { get; set; }

    protected override void OnStart() => Get<Animator>()?.Play(HumanoidClips.Walk, 0, Offset);
}
