using System.Runtime;

namespace Velvora.Rules.Simulation;

/// <summary>
/// Keeps the collector out of a long run for long stretches. Base spins allocate nothing, but the features a spin
/// starts (link rounds, boards, free-spin rounds) allocate a few bytes a spin on average, which at the default
/// budget means a collection every few million spins. Each one stops every worker thread, and on a loaded machine
/// stopping them waits for threads the system has parked, so the pauses add up to seconds of a billion-spin run.
/// While a run is on, a no-collection region of <see cref="Budget"/> bytes is re-opened whenever the last one has
/// been used up: one collection per budget instead of one per small default budget. The figures do not depend on
/// it; only one run in the process holds the region at a time, and a failure to open one only costs the speed.
/// </summary>
internal sealed class QuietHeap : IDisposable
{
    /// <summary>Bytes a region may take before the collector runs again.</summary>
    public const long Budget = 256L << 20;

    /// <summary>Runs shorter than this keep the collector's usual budget (and memory).</summary>
    public const long MinSpins = 20_000_000;

    private static int _owner;
    private bool _own;
    private bool _failed;

    public QuietHeap(long spins)
    {
        _own = spins >= MinSpins && Interlocked.CompareExchange(ref _owner, 1, 0) == 0;
        Keep();
    }

    /// <summary>Re-opens the region if the last one has ended; called now and then while the run is on.</summary>
    public void Keep()
    {
        if (!_own || _failed || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return;
        try { if (!GC.TryStartNoGCRegion(Budget)) _failed = true; }
        catch (InvalidOperationException) { }
        catch (ArgumentOutOfRangeException) { _failed = true; }
    }

    public void Dispose()
    {
        if (!_own) return;
        try { if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
        _own = false;
        Volatile.Write(ref _owner, 0);
    }
}
