using System.Collections.Concurrent;
using Prometheus;
using Velvora.Server.Storage;

namespace Velvora.Server.Operations;

/// <summary>
/// The "/metrics" figures in the Prometheus text format (prometheus-net, on a registry of our own so that no
/// default collectors or listeners run). Per request: one counter and one histogram child, looked up without a
/// lock from a cache keyed by route template and code; prometheus-net's counters and buckets are lock-free.
/// The game's counters, the store's log-sync times and the GC figures are read when a scrape comes.
/// </summary>
public sealed class ServerMetrics
{
    /// <summary>Request duration buckets, in seconds.</summary>
    public static readonly double[] DurationBuckets = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];

    private readonly CollectorRegistry _registry = Metrics.NewCustomRegistry();
    private readonly Counter _requests;
    private readonly Histogram _duration;
    private readonly ConcurrentDictionary<(string Route, int Code), (Counter.Child Count, Histogram.Child Duration)> _children = new();
    private readonly object _scrape = new();
    private long[] _syncSeen = [];

    public ServerMetrics(ServerCounters counters, IGameStore store)
    {
        var f = Metrics.WithCustomRegistry(_registry);
        _requests = f.CreateCounter("velvora_requests_total", "Requests answered, by route template and envelope code (-1: not an envelope).", ["route", "code"]);
        _duration = f.CreateHistogram("velvora_request_duration_seconds", "Arrival to answer, by route template and envelope code.", ["route", "code"],
            new HistogramConfiguration { Buckets = DurationBuckets });
        var spins = f.CreateCounter("velvora_spins_total", "Spins committed.");
        var payouts = f.CreateCounter("velvora_payouts_total", "Cash-out requests committed.");
        var replays = f.CreateCounter("velvora_replays_total", "Repeated requests answered from their stored answer.");
        var errors = f.CreateCounter("velvora_error_answers_total", "Answers with a non-zero code.");
        // Only bounds the log syncer's own buckets have, so that every sync counted below a bound really was below it.
        var syncBuckets = SyncBuckets();
        var commits = f.CreateHistogram("velvora_store_commit_seconds", "Durable commits of the database log (each write's wait).",
            new HistogramConfiguration { Buckets = syncBuckets });
        var gcCollections = f.CreateCounter("velvora_gc_collections_total", "Garbage collections since start, by generation.", ["generation"]);
        var gcPause = f.CreateCounter("velvora_gc_pause_seconds_total", "Total time the GC paused the process.");
        var gcAllocated = f.CreateCounter("velvora_gc_allocated_bytes_total", "Bytes allocated since start.");
        string[] generations = ["0", "1", "2"];

        _registry.AddBeforeCollectCallback(() =>
        {
            lock (_scrape)
            {
                spins.IncTo(counters.Spins);
                payouts.IncTo(counters.Payouts);
                replays.IncTo(counters.Replays);
                errors.IncTo(counters.Errors);
                for (var g = 0; g < 3; g++) gcCollections.WithLabels(generations[g]).IncTo(GC.CollectionCount(g));
                gcPause.IncTo(GC.GetTotalPauseDuration().TotalSeconds);
                gcAllocated.IncTo(GC.GetTotalAllocatedBytes());
                if (store.LogSyncTimes?.Counts() is { } now)
                {
                    if (_syncSeen.Length != now.Length) _syncSeen = new long[now.Length];
                    for (var i = 0; i < now.Length; i++)
                    {
                        var added = now[i] - _syncSeen[i];
                        if (added <= 0) continue;
                        // Each sync is counted at its bucket's upper bound: the histogram's le buckets stay exact.
                        var bound = i < LatencyHistogram.BoundsMicros.Length ? LatencyHistogram.BoundsMicros[i] / 1e6 : 60.0;
                        commits.Observe(bound, added);
                        _syncSeen[i] = now[i];
                    }
                }
            }
        });
    }

    public CollectorRegistry Registry => _registry;

    public void Request(string route, int code, TimeSpan elapsed)
    {
        if (!_children.TryGetValue((route, code), out var child)) child = Add(route, code);
        child.Count.Inc();
        child.Duration.Observe(elapsed.TotalSeconds);
    }

    private (Counter.Child, Histogram.Child) Add(string route, int code)
    {
        var codeText = code.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return _children.GetOrAdd((route, code), _ => (_requests.WithLabels(route, codeText), _duration.WithLabels(route, codeText)));
    }

    public Task WriteAsync(Stream output, CancellationToken ct) => _registry.CollectAndExportAsTextAsync(output, ct);

    private static double[] SyncBuckets()
    {
        var list = new List<double>();
        double next = 0.0001;
        foreach (var b in LatencyHistogram.BoundsMicros)
        {
            var s = b / 1e6;
            if (s + 1e-12 >= next) { list.Add(s); next = s * 2; }
        }
        return [.. list];
    }
}
