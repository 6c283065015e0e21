using System.Diagnostics.Tracing;

namespace Racing.App.Benchmarks;

/// <summary>
/// Names what the managed heap is being asked for: the runtime reports a sample about every 100 kB allocated,
/// with the type and the size that crossed the mark. Enough to find a steady per-frame allocation.
/// </summary>
sealed class AllocationSampler : EventListener
{
    const int GcKeyword = 0x1;
    readonly Dictionary<string, (int Samples, long Bytes)> _byType = new();
    readonly Lock _gate = new();
    public bool Recording { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int nameAt = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        int amountAt = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        string type = nameAt >= 0 ? e.Payload[nameAt] as string ?? "?" : "?";
        long bytes = amountAt >= 0 && e.Payload[amountAt] is long b ? b : 0;
        lock (_gate)
        {
            _byType.TryGetValue(type, out var v);
            _byType[type] = (v.Samples + 1, v.Bytes + bytes);
        }
    }

    public void Print(TextWriter to)
    {
        lock (_gate)
        {
            if (_byType.Count == 0)
            {
                to.WriteLine("  allocation samples: none (under about 100 kB allocated while measuring)");
                return;
            }
            to.WriteLine("  allocation samples (one per ~100 kB), by type:");
            foreach (var (type, v) in _byType.OrderByDescending(kv => kv.Value.Samples).Take(12))
                to.WriteLine($"    {v.Samples,5}  {type}");
        }
    }
}
