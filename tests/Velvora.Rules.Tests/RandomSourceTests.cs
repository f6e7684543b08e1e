using Velvora.Rules.Randomness;

namespace Velvora.Rules.Tests;

/// <summary>
/// A statistical self-check of the draws the game scales (reel stops, weights): chi-square for uniformity and a
/// runs test for independence. Thresholds sit near p = 1e-6, so a sound source essentially never fails.
/// </summary>
public class RandomSourceTests
{
    private const double ChiSquareLimit6 = 38.0;   // df 6: P(X > 38) ≈ 1.2e-6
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
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void Draws_are_uniform_and_independent(string name, Func<IRandomSource> make)
    {
        var rng = make();
        Assert.True(ChiSquare(rng, 7, 210_000) < ChiSquareLimit6, $"{name}: chi-square over 7 bins too large");
        Assert.True(RunsZ(rng, 200_000) < RunsZLimit, $"{name}: runs test failed");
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
}
