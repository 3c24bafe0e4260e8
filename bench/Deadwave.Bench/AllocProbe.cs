/*
 * Listens to the runtime's event source and, while On is set, tallies sampled allocations per type
 * name in Types.
 */
using System.Diagnostics.Tracing;

namespace Deadwave.Bench;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB) by type name.</summary>
sealed class AllocProbe : EventListener
{
    public readonly Dictionary<string, int> Types = new();
    public bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The name is matched by prefix because the runtime adds a version suffix to it.
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload[i] as string ?? "?";
        // Events can arrive on several threads, so the count is raised under a lock.
        lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
    }
}
