using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Aerocab.Bench;

/// <summary>
/// Samples what the runtime allocates (it reports about one allocation per 100 KB) and counts the
/// samples by type, to find what a frame allocates. On when BENCH_ALLOC_TYPES=1.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly ConcurrentDictionary<string, int> counts = new();
    public volatile bool Counting;

    public static AllocationSampler? StartIfAsked() =>
        Environment.GetEnvironmentVariable("BENCH_ALLOC_TYPES") == "1" ? new AllocationSampler() : null;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // GC keyword, verbose: AllocationTick events.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Counting || !e.EventName!.StartsWith("GCAllocationTick") || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i >= 0) counts.AddOrUpdate(e.Payload[i]?.ToString() ?? "?", 1, (_, n) => n + 1);
    }

    public void Print()
    {
        foreach (var (type, n) in counts.OrderByDescending(kv => kv.Value).Take(20))
            Console.WriteLine($"  {n,5} samples  {type}");
    }
}
