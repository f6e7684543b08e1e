using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velvora.Rules.Randomness;

/// <summary>
/// A reproducible source for the simulator and tests (xoshiro256**, seeded through SplitMix64).
/// Bounded draws use Lemire's multiply-and-reject, so no bound is favoured. Not thread-safe.
/// </summary>
/// <remarks>
/// The draw is small enough to inline into a caller that holds the sealed type; the rare rejection and the
/// bad-bound error live out of line so they do not block that. The state sits between padding so that sources
/// of different threads never share a cache line, however the collector packs them.
/// </remarks>
[StructLayout(LayoutKind.Sequential)]
public sealed class SeededRandomSource : IRandomSource
{
#pragma warning disable CS0169, IDE0051 // padding only
    private long _padBefore0, _padBefore1, _padBefore2, _padBefore3, _padBefore4, _padBefore5, _padBefore6, _padBefore7;
#pragma warning restore CS0169, IDE0051
    private ulong _s0, _s1, _s2, _s3;
#pragma warning disable CS0169, IDE0051
    private long _padAfter0, _padAfter1, _padAfter2, _padAfter3, _padAfter4, _padAfter5, _padAfter6, _padAfter7;
#pragma warning restore CS0169, IDE0051

    public SeededRandomSource(ulong seed)
    {
        var x = seed;
        _s0 = SplitMix(ref x); _s1 = SplitMix(ref x); _s2 = SplitMix(ref x); _s3 = SplitMix(ref x);
    }

    /// <summary>An independent stream for worker <paramref name="index"/> of a run seeded with <paramref name="seed"/>.</summary>
    public static SeededRandomSource ForStream(ulong seed, int index) =>
        new(seed ^ (0x9E3779B97F4A7C15UL * (ulong)(index + 1)) + (ulong)index * 0xD1B54A32D192ED03UL);

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong NextUInt64()
    {
        // Locals let the JIT keep the whole step in registers: one load and one store per word.
        ulong s0 = _s0, s1 = _s1, s2 = _s2, s3 = _s3;
        var result = ulong.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 17;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = ulong.RotateLeft(s3, 45);
        _s0 = s0; _s1 = s1; _s2 = s2; _s3 = s3;
        return result;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Next(int exclusiveMax)
    {
        if (exclusiveMax < 1) ThrowBadBound(exclusiveMax);
        var bound = (uint)exclusiveMax;
        var m = (ulong)(uint)(NextUInt64() >> 32) * bound;
        // Only a low part below the bound can fall in the biased zone; that is rare for the game's small bounds.
        if ((uint)m < bound) return Reject(m, bound);
        return (int)(m >> 32);
    }

    /// <summary>
    /// Five bounded draws in a row, the same numbers five calls of <see cref="Next"/> give. The state stays in registers
    /// across the five instead of going through memory between them; a rejection (rare) or a bad bound hands the
    /// rest to <see cref="Next"/> from the state before that draw.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Next5(int b0, int b1, int b2, int b3, int b4, out int r0, out int r1, out int r2, out int r3, out int r4)
    {
        ulong s0 = _s0, s1 = _s1, s2 = _s2, s3 = _s3;
        if (b0 < 1 || b1 < 1 || b2 < 1 || b3 < 1 || b4 < 1) goto Slow0;
        if (!Step(ref s0, ref s1, ref s2, ref s3, (uint)b0, out r0)) goto Slow0;
        if (!Step(ref s0, ref s1, ref s2, ref s3, (uint)b1, out r1)) goto Slow1;
        if (!Step(ref s0, ref s1, ref s2, ref s3, (uint)b2, out r2)) goto Slow2;
        if (!Step(ref s0, ref s1, ref s2, ref s3, (uint)b3, out r3)) goto Slow3;
        if (!Step(ref s0, ref s1, ref s2, ref s3, (uint)b4, out r4)) goto Slow4;
        _s0 = s0; _s1 = s1; _s2 = s2; _s3 = s3;
        return;
    Slow0:
        _s0 = s0; _s1 = s1; _s2 = s2; _s3 = s3;
        r0 = Next(b0); r1 = Next(b1); r2 = Next(b2); r3 = Next(b3); r4 = Next(b4);
        return;
    Slow1:
        _s0 = s0; _s1 = s1; _s2 = s2; _s3 = s3;
        r1 = Next(b1); r2 = Next(b2); r3 = Next(b3); r4 = Next(b4);
        return;
    Slow2:
        _s0 = s0; _s1 = s1; _s2 = s2; _s3 = s3;
        r2 = Next(b2); r3 = Next(b3); r4 = Next(b4);
        return;
    Slow3:
        _s0 = s0; _s1 = s1; _s2 = s2; _s3 = s3;
        r3 = Next(b3); r4 = Next(b4);
        return;
    Slow4:
        _s0 = s0; _s1 = s1; _s2 = s2; _s3 = s3;
        r4 = Next(b4);
    }

    /// <summary>The state, for a caller that keeps it in locals across a run of draws (<see cref="NextLocal"/>), and back.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Load(out ulong s0, out ulong s1, out ulong s2, out ulong s3) { s0 = _s0; s1 = _s1; s2 = _s2; s3 = _s3; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Store(ulong s0, ulong s1, ulong s2, ulong s3) { _s0 = s0; _s1 = s1; _s2 = s2; _s3 = s3; }

    /// <summary>
    /// <see cref="Next"/> on state held in the caller's locals (loaded with <see cref="Load"/>, stored back with
    /// <see cref="Store"/> when done): the same numbers; the rare rejection goes through the fields.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int NextLocal(SeededRandomSource rng, ref ulong s0, ref ulong s1, ref ulong s2, ref ulong s3, int exclusiveMax)
    {
        if (exclusiveMax >= 1 && Step(ref s0, ref s1, ref s2, ref s3, (uint)exclusiveMax, out var r)) return r;
        r = rng.NextFrom(s0, s1, s2, s3, exclusiveMax);
        s0 = rng._s0; s1 = rng._s1; s2 = rng._s2; s3 = rng._s3;
        return r;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int NextFrom(ulong s0, ulong s1, ulong s2, ulong s3, int exclusiveMax)
    {
        _s0 = s0; _s1 = s1; _s2 = s2; _s3 = s3;
        return Next(exclusiveMax);
    }

    /// <summary>One draw on local state; false (state untouched) when the draw would need the rejection loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Step(ref ulong s0, ref ulong s1, ref ulong s2, ref ulong s3, uint bound, out int r)
    {
        ulong a = s0, b = s1, c = s2, d = s3;
        var result = ulong.RotateLeft(b * 5, 7) * 9;
        var m = (ulong)(uint)(result >> 32) * bound;
        r = (int)(m >> 32);
        if ((uint)m < bound) return false;
        var t = b << 17;
        c ^= a; d ^= b; b ^= c; a ^= d;
        c ^= t;
        d = ulong.RotateLeft(d, 45);
        s0 = a; s1 = b; s2 = c; s3 = d;
        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int Reject(ulong m, uint bound)
    {
        var threshold = (0u - bound) % bound;
        while ((uint)m < threshold) m = (ulong)(uint)(NextUInt64() >> 32) * bound;
        return (int)(m >> 32);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowBadBound(int exclusiveMax) =>
        throw new ArgumentOutOfRangeException(nameof(exclusiveMax), exclusiveMax, "bound must be at least 1");
}
