using System.Diagnostics.Tracing;

namespace Breachline.Bench;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB) by type name while switched on:
/// a cheap way to see what a benchmark allocates. BENCH_ALLOCS=1 turns it on in the arena benchmark.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, long> bytesByType = new();
    public bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);   // GC keyword: AllocationTick
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int ti = e.PayloadNames!.IndexOf("TypeName");
        int ai = e.PayloadNames.IndexOf("AllocationAmount64");
        if (ti < 0) return;
        string type = e.Payload[ti] as string ?? "?";
        long amount = ai >= 0 && e.Payload[ai] is ulong u ? (long)u : 100_000;
        lock (bytesByType) bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
    }

    public void Print(int frames)
    {
        lock (bytesByType)
            foreach (var kv in bytesByType.OrderByDescending(k => k.Value).Take(25))
                Console.WriteLine($"  ~{kv.Value / (double)frames:0} B/frame  {kv.Key}");
    }
}
