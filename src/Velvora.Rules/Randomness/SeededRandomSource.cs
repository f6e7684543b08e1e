using System.Runtime.CompilerServices;

namespace Velvora.Rules.Randomness;

/// <summary>
/// A reproducible source for the simulator and tests (xoshiro256**, seeded through SplitMix64).
/// Bounded draws use Lemire's multiply-and-reject, so no bound is favoured. Not thread-safe.
/// </summary>
public sealed class SeededRandomSource : IRandomSource
{
    private ulong _s0, _s1, _s2, _s3;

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
        var result = ulong.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 17;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = ulong.RotateLeft(_s3, 45);
        return result;
    }

    public int Next(int exclusiveMax)
    {
        if (exclusiveMax < 1) throw new ArgumentOutOfRangeException(nameof(exclusiveMax), exclusiveMax, "bound must be at least 1");
        var bound = (uint)exclusiveMax;
        var m = (ulong)(uint)(NextUInt64() >> 32) * bound;
        var low = (uint)m;
        if (low < bound)
        {
            var threshold = (0u - bound) % bound;
            while (low < threshold)
            {
                m = (ulong)(uint)(NextUInt64() >> 32) * bound;
                low = (uint)m;
            }
        }
        return (int)(m >> 32);
    }
}
