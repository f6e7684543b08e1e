using Velvora.Rules.Randomness;

namespace Velvora.Rules.Tests;

/// <summary>
/// A statistical self-check of the draws the game scales (reel stops, weights): chi-square for uniformity and a
/// runs test for independence. Thresholds sit near p = 1e-6, so a sound source essentially never fails.
/// </summary>
public class RandomSourceTests
{
    private const double ChiSquareLimit6 = 38.0;   // df 6: P(X > 38) ≈ 1.2e-6
    private const double ChiSquareLimit2 = 27.6;   // df 2: P(X > 27.6) ≈ 1e-6
    private const double RunsZLimit = 5.0;

    private static double ChiSquare(IRandomSource rng, int bins, int draws)
    {
        var counts = new long[bins];
        for (var i = 0; i < draws; i++) counts[rng.Next(bins)]++;
        var expected = (double)draws / bins;
        return counts.Sum(c => (c - expected) * (c - expected) / expected);
    }

    /// <summary>Wald–Wolfowitz runs test on above/below-median draws; returns |z|.</summary>
    private static double RunsZ(IRandomSource rng, int draws)
    {
        int runs = 1, highs = 0;
        var prev = -1;
        for (var i = 0; i < draws; i++)
        {
            var v = rng.Next(1000) >= 500 ? 1 : 0;
            highs += v;
            if (prev >= 0 && v != prev) runs++;
            prev = v;
        }
        double n1 = highs, n2 = draws - highs, n = draws;
        var mean = 2 * n1 * n2 / n + 1;
        var variance = 2 * n1 * n2 * (2 * n1 * n2 - n) / (n * n * (n - 1));
        return System.Math.Abs((runs - mean) / System.Math.Sqrt(variance));
    }

    public static TheoryData<string, Func<IRandomSource>> Sources => new()
    {
        { "seeded 1", () => new SeededRandomSource(1) },
        { "seeded 2024", () => new SeededRandomSource(2024) },
        { "stream 3 of seed 7", () => SeededRandomSource.ForStream(7, 3) },
        { "crypto", () => new CryptoRandomSource() },
        { "seeded 11 behind a lock", () => new SynchronizedRandomSource(new SeededRandomSource(11)) },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void Draws_are_uniform_and_independent(string name, Func<IRandomSource> make)
    {
        var rng = make();
        Assert.True(ChiSquare(rng, 7, 210_000) < ChiSquareLimit6, $"{name}: chi-square over 7 bins too large");
        Assert.True(RunsZ(rng, 200_000) < RunsZLimit, $"{name}: runs test failed");
        // A bound of 1.5 * 2^30: a 32-bit draw reduced by remainder would land in the lower two thirds half again as often.
        var thirds = new long[3];
        for (var i = 0; i < 90_000; i++) thirds[rng.Next(3 << 29) >> 29]++;
        Assert.True(thirds.Sum(c => (c - 30_000.0) * (c - 30_000.0) / 30_000.0) < ChiSquareLimit2, $"{name}: a large bound is not drawn evenly");
    }

    [Fact]
    public void Bounds_are_respected_and_a_bound_below_one_is_refused()
    {
        var rng = new SeededRandomSource(5);
        for (var i = 0; i < 10_000; i++) Assert.InRange(rng.Next(87), 0, 86);
        Assert.Equal(0, rng.Next(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => rng.Next(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new CryptoRandomSource().Next(-1));
    }

    [Fact]
    public void Streams_of_one_seed_differ_and_repeat()
    {
        var s0 = SeededRandomSource.ForStream(9, 0);
        var s1 = SeededRandomSource.ForStream(9, 1);
        var again = SeededRandomSource.ForStream(9, 0);
        var x = Enumerable.Range(0, 16).Select(_ => s0.Next(1 << 30)).ToArray();
        var y = Enumerable.Range(0, 16).Select(_ => s1.Next(1 << 30)).ToArray();
        var z = Enumerable.Range(0, 16).Select(_ => again.Next(1 << 30)).ToArray();
        Assert.NotEqual(x, y);
        Assert.Equal(x, z);
    }

    /// <summary>
    /// The exact numbers the seeded source has always given: the simulator's recorded figures and every seeded test
    /// depend on them, so a faster implementation must not change a single draw.
    /// </summary>
    [Fact]
    public void The_seeded_sequence_is_the_recorded_one()
    {
        var a = new SeededRandomSource(20240601);
        Assert.Equal([6446358155551860797, 9098221673444780841, 16619724908671196422, 10630757745611775024, 12773161169175731101, 6300865803292584724],
            Enumerable.Range(0, 6).Select(_ => a.NextUInt64()));
        var b = SeededRandomSource.ForStream(7, 3);
        int[] bounds = [1, 2, 3, 7, 80, 81, 10000, 9, 1 << 30, int.MaxValue, 3, 1000000007];
        Assert.Equal([0, 0, 2, 6, 37, 13, 7704, 0, 631125616, 194227475, 2, 552985354], bounds.Select(n => b.Next(n)));
        // A bound with a wide rejection zone: about one draw in four is drawn again.
        var c = new SeededRandomSource(11);
        Assert.Equal([359608296, 140500835, 714749633, 137307917, 493929342, 825331466, 1017910353, 369011156, 545696073, 1371088431, 120747684, 36577924],
            Enumerable.Range(0, 12).Select(_ => c.Next(1_610_612_737)));
    }
}
