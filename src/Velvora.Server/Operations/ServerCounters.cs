namespace Velvora.Server.Operations;

/// <summary>Process-wide operator counters, shown on the health endpoint.</summary>
public sealed class ServerCounters
{
    private long _requests, _errors, _spins, _payouts, _replays;
    private readonly LatencyHistogram _latency = new();

    /// <summary>Upper bounds of the latency buckets: 50 µs growing by a quarter each, past 30 s.</summary>
    public static long[] LatencyBoundsMicros => LatencyHistogram.BoundsMicros;

    public long Requests => Interlocked.Read(ref _requests);
    public long Errors => Interlocked.Read(ref _errors);
    public long Spins => Interlocked.Read(ref _spins);
    public long Payouts => Interlocked.Read(ref _payouts);
    public long Replays => Interlocked.Read(ref _replays);

    public void Request() => Interlocked.Increment(ref _requests);
    public void Error() => Interlocked.Increment(ref _errors);
    public void Spin() => Interlocked.Increment(ref _spins);
    public void Payout() => Interlocked.Increment(ref _payouts);
    public void Replay() => Interlocked.Increment(ref _replays);

    /// <summary>Time from a request's arrival to its answer being written, as the server sees it.</summary>
    public void Latency(TimeSpan elapsed) => _latency.Record(elapsed);

    /// <summary>Requests per latency bucket (the last one is beyond every bound).</summary>
    public long[] LatencyCounts() => _latency.Counts();

    /// <summary>The bucket bound (ms) below which a share <paramref name="q"/> of the counted requests fell; 0 with none.</summary>
    public static double Percentile(IReadOnlyList<long> counts, double q) => LatencyHistogram.Percentile(counts, q);
}
