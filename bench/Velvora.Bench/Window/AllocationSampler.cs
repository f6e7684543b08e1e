using System.Diagnostics.Tracing;
using System.Globalization;

namespace Velvora.Bench.Window;

/// <summary>
/// The runtime's allocation ticks (one about every 100 KB allocated), counted by type for one thread: a coarse but
/// honest picture of what the main thread allocates over a long session, without a profiler attached.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const int GcKeyword = 0x1;
    private readonly Dictionary<string, long> _bytes = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private ulong _thread;

    /// <summary>Counts only ticks raised on the OS thread <paramref name="osThreadId"/>.</summary>
    public void Watch(ulong osThreadId) => _thread = osThreadId;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not "GCAllocationTick_V4" and not "GCAllocationTick_V3" || e.Payload is null || _thread == 0 || e.OSThreadId != (long)_thread) return;
        int typeIndex = e.PayloadNames!.IndexOf("TypeName");
        int amountIndex = e.PayloadNames.IndexOf("AllocationAmount64");
        if (typeIndex < 0) return;
        var type = e.Payload[typeIndex] as string ?? "?";
        long amount = amountIndex >= 0 ? Convert.ToInt64(e.Payload[amountIndex], CultureInfo.InvariantCulture) : 100_000;
        lock (_gate) _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
    }

    public void Report(TextWriter w, int top = 15)
    {
        List<KeyValuePair<string, long>> list;
        lock (_gate) list = _bytes.OrderByDescending(kv => kv.Value).Take(top).ToList();
        w.WriteLine("main-thread allocations by type (sampled about every 100 KB):");
        foreach (var (type, bytes) in list) w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {bytes / 1024.0,10:0} KB  {type}"));
    }
}
