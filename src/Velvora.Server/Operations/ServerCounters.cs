namespace Velvora.Server.Operations;

/// <summary>Process-wide operator counters, shown on the health endpoint.</summary>
public sealed class ServerCounters
{
    private long _requests, _errors, _spins, _payouts, _replays;
    private readonly long[] _latency = new long[LatencyBoundsMicros.Length + 1];

    /// <summary>Upper bounds of the latency buckets: 50 µs growing by a quarter each, past 30 s.</summary>
    public static readonly long[] LatencyBoundsMicros = BuildBounds();

    private static long[] BuildBounds()
    {
        var list = new List<long>();
        for (double b = 50; b < 30_000_000; b *= 1.25) list.Add((long)b);
        return [.. list];
    }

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
    public void Latency(TimeSpan elapsed)
    {
        var i = Array.BinarySearch(LatencyBoundsMicros, (long)elapsed.TotalMicroseconds);
        Interlocked.Increment(ref _latency[i < 0 ? ~i : i]);
    }

    /// <summary>Requests per latency bucket (the last one is beyond every bound).</summary>
    public long[] LatencyCounts()
    {
        var copy = new long[_latency.Length];
        for (var i = 0; i < copy.Length; i++) copy[i] = Interlocked.Read(ref _latency[i]);
        return copy;
    }

    /// <summary>The bucket bound (ms) below which a share <paramref name="q"/> of the counted requests fell; 0 with none.</summary>
    public static double Percentile(IReadOnlyList<long> counts, double q)
    {
        long total = 0;
        foreach (var c in counts) total += c;
        if (total == 0) return 0;
        var rank = (long)Math.Ceiling(q * total);
        long seen = 0;
        for (var i = 0; i < counts.Count; i++)
        {
            seen += counts[i];
            if (seen >= rank) return (i < LatencyBoundsMicros.Length ? LatencyBoundsMicros[i] : LatencyBoundsMicros[^1]) / 1000.0;
        }
        return LatencyBoundsMicros[^1] / 1000.0;
    }
}
