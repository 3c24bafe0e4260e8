using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>Counts what enters and leaves the gate's trigger volume.</summary>
public sealed class GateCounter : Behaviour
{
    public SandboxStats Stats = null!;

    protected override void OnTriggerEnter(Collider other) => Stats.GateEnters++;
    protected override void OnTriggerExit(Collider other) => Stats.GateExits++;
}
