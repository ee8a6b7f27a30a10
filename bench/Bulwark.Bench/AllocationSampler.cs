/*
 * Counts the runtime's allocation tick events per type name while Recording is set, so that a
 * bench can switch counting on for the frames it studies and read the totals from ByType
 * afterwards.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Bulwark.Bench;

/// <summary>Samples allocations by type through the runtime's allocation ticks (about one per 100 KB).</summary>
internal sealed class AllocationSampler : EventListener
{
    /// <summary>
    /// Concurrent because the runtime may deliver events on another thread than the bench's.
    /// </summary>
    public readonly ConcurrentDictionary<string, int> ByType = new();
    public volatile bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        // The field is looked up by name, so an event version with another field order still
        // works.
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (i < 0) return;
        string name = e.Payload[i]?.ToString() ?? "?";
        ByType.AddOrUpdate(name, 1, (_, n) => n + 1);
    }
}
