using System.Diagnostics.Tracing;

namespace Velvora.Bench.Server;

/// <summary>
/// A sampled allocation profile of this process by type: the runtime reports one allocation about every 100 KB
/// (GCAllocationTick), with the type of the object that crossed the mark, so the totals per type are an estimate
/// whose share is what counts. Printed to standard error when disposed.
/// </summary>
internal sealed class AllocationProfile : EventListener
{
    private const long GcKeyword = 0x1;
    private readonly Dictionary<string, long> _bytes = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private long _since;
    private bool _recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    /// <summary>Only what is allocated from now on counts (not the start-up and warm-up).</summary>
    public void Start()
    {
        lock (_lock) { _bytes.Clear(); _recording = true; _since = GC.GetTotalAllocatedBytes(); }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        var name = e.PayloadNames is { } names && names.IndexOf("TypeName") is var t and >= 0 ? e.Payload[t] as string ?? "?" : "?";
        var amount = e.PayloadNames is { } n2 && n2.IndexOf("AllocationAmount64") is var a and >= 0 ? Convert.ToInt64(e.Payload[a]) : 100_000;
        lock (_lock) _bytes[name] = _bytes.GetValueOrDefault(name) + amount;
    }

    public void Report(TextWriter to)
    {
        lock (_lock)
        {
            var total = _bytes.Values.Sum();
            to.WriteLine($"allocation profile (sampled): {total / 1048576.0:F0} MB seen of {(GC.GetTotalAllocatedBytes() - _since) / 1048576.0:F0} MB allocated");
            foreach (var (type, bytes) in _bytes.OrderByDescending(kv => kv.Value).Take(30))
                to.WriteLine($"  {bytes * 100.0 / Math.Max(1, total),5:F1} %  {type}");
        }
    }
}
