using System.Diagnostics.Tracing;

namespace HushHouse.Bench;

/// <summary>
/// Which types the allocations are (the runtime samples one allocation per ~100 KB): with HUSHHOUSE_BENCH_ALLOC_TYPES=1
/// a run prints the sampled types, most first, to find what still allocates per frame.
/// </summary>
public sealed class AllocationTypes : EventListener
{
    readonly Dictionary<string, long> bytes = new(StringComparer.Ordinal);
    public bool Recording { get; set; }

    public static bool Enabled => Environment.GetEnvironmentVariable("HUSHHOUSE_BENCH_ALLOC_TYPES") == "1";

    public static AllocationTypes? FromEnvironment() => Enabled ? new AllocationTypes() : null;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // the runtime's GC keyword at verbose level carries the allocation ticks
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || !e.EventName!.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int type = e.PayloadNames!.IndexOf("TypeName"), amount = e.PayloadNames.IndexOf("AllocationAmount64");
        if (type < 0 || amount < 0) return;
        string name = e.Payload[type] as string ?? "?";
        lock (bytes) bytes[name] = bytes.GetValueOrDefault(name) + Convert.ToInt64(e.Payload[amount], System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Print()
    {
        lock (bytes)
            foreach (var (name, b) in bytes.OrderByDescending(p => p.Value).Take(25)) Console.Error.WriteLine($"alloc {b / 1024,8} KB  {name}");
    }
}
