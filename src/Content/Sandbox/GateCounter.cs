using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Content;

/// <summary>Counts what enters and leaves the gate's trigger volume.</summary>
public sealed class GateCounter : Behaviour, ITriggerHandler
{
    public SandboxStats Stats = null!;

    public void OnTriggerEnter(Collider other) => Stats.GateEnters++;
    public void OnTriggerExit(Collider other) => Stats.GateExits++;
}
