using System.Globalization;

namespace Velvora.Bench.Window;

/// <summary>
/// Per-state frame figures kept in fixed memory (a histogram of frame times, sums and maxima), so that recording a
/// long session neither allocates on the main thread nor grows the resident memory being measured.
/// </summary>
internal sealed class FrameStats
{
    // 20 µs buckets up to 1 s; anything slower lands in the last one (its true maximum is kept apart).
    private const double BucketMs = 0.02;
    private const int Buckets = 50_000;

    private readonly int[] _hist = new int[Buckets];

    public FrameStats(string name) => Name = name;

    public string Name { get; }
    public long Frames { get; private set; }
    public double MaxMs { get; private set; }
    public long Bytes { get; private set; }
    public long MaxBytes { get; private set; }
    public long FramesAllocating { get; private set; }
    public int Gen0, Gen1, Gen2;
    public double GcPauseMs;
    public long Commands, Batches;

    public void Add(double ms, long bytes, int commands, int batches)
    {
        int b = (int)(ms / BucketMs);
        _hist[Math.Clamp(b, 0, Buckets - 1)]++;
        Frames++;
        if (ms > MaxMs) MaxMs = ms;
        Bytes += bytes;
        if (bytes > MaxBytes) MaxBytes = bytes;
        if (bytes > 0) FramesAllocating++;
        Commands += commands;
        Batches += batches;
    }

    /// <summary>The frame time at quantile <paramref name="q"/> (0..1), in ms (bucket midpoint).</summary>
    public double Quantile(double q)
    {
        if (Frames == 0) return 0;
        long rank = (long)Math.Ceiling(q * Frames);
        if (rank < 1) rank = 1;
        long seen = 0;
        for (int i = 0; i < Buckets; i++)
        {
            seen += _hist[i];
            if (seen >= rank) return i == Buckets - 1 ? MaxMs : Math.Min((i + 0.5) * BucketMs, MaxMs);
        }
        return MaxMs;
    }

    public static string Header =>
        $"{"state",-14} {"frames",8} {"p50 ms",8} {"p99 ms",8} {"p99.9 ms",9} {"max ms",8} {"B/frame",9} {"max B",8} {"alloc fr",8} {"gc0/1/2",9} {"gc ms",7} {"cmds",6} {"batches",7}";

    public string Line()
    {
        double f = Math.Max(1, Frames);
        return string.Create(CultureInfo.InvariantCulture,
            $"{Name,-14} {Frames,8} {Quantile(0.5),8:0.00} {Quantile(0.99),8:0.00} {Quantile(0.999),9:0.00} {MaxMs,8:0.00} {Bytes / f,9:0.0} {MaxBytes,8} {FramesAllocating,8} {$"{Gen0}/{Gen1}/{Gen2}",9} {GcPauseMs,7:0.0} {Commands / f,6:0} {Batches / f,7:0}");
    }
}
