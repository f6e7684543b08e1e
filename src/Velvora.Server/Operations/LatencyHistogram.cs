namespace Velvora.Server.Operations;

/// <summary>
/// Counts of durations in buckets growing by a quarter from 50 µs, past 30 s. Cumulative since start, so a
/// monitor (or a benchmark) takes differences of two readings to see any period.
/// </summary>
public sealed class LatencyHistogram
{
    /// <summary>Upper bounds of the buckets in microseconds; one more bucket holds everything beyond the last.</summary>
    public static readonly long[] BoundsMicros = BuildBounds();

    private readonly long[] _counts = new long[BoundsMicros.Length + 1];

    private static long[] BuildBounds()
    {
        var list = new List<long>();
        for (double b = 50; b < 30_000_000; b *= 1.25) list.Add((long)b);
        return [.. list];
    }

    public void Record(TimeSpan elapsed)
    {
        var i = Array.BinarySearch(BoundsMicros, (long)elapsed.TotalMicroseconds);
        Interlocked.Increment(ref _counts[i < 0 ? ~i : i]);
    }

    public long[] Counts()
    {
        var copy = new long[_counts.Length];
        for (var i = 0; i < copy.Length; i++) copy[i] = Interlocked.Read(ref _counts[i]);
        return copy;
    }

    /// <summary>The bucket bound (ms) below which a share <paramref name="q"/> of the counted durations fell; 0 with none.</summary>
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
            if (seen >= rank) return UpperBoundMs(i);
        }
        return UpperBoundMs(counts.Count - 1);
    }

    /// <summary>How many durations were at least <paramref name="ms"/> (counting whole buckets from the first that starts there).</summary>
    public static long AtLeast(IReadOnlyList<long> counts, double ms)
    {
        long n = 0;
        for (var i = 0; i < counts.Count; i++)
            if (LowerBoundMs(i) >= ms) n += counts[i];
        return n;
    }

    /// <summary>The upper bound (ms) of the highest bucket holding anything; 0 with none.</summary>
    public static double Longest(IReadOnlyList<long> counts)
    {
        for (var i = counts.Count - 1; i >= 0; i--)
            if (counts[i] > 0) return UpperBoundMs(i);
        return 0;
    }

    private static double UpperBoundMs(int bucket) => BoundsMicros[Math.Min(bucket, BoundsMicros.Length - 1)] / 1000.0;
    private static double LowerBoundMs(int bucket) => bucket == 0 ? 0 : BoundsMicros[Math.Min(bucket - 1, BoundsMicros.Length - 1)] / 1000.0;
}
