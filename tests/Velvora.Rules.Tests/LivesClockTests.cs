using Velvora.Rules.State;

namespace Velvora.Rules.Tests;

/// <summary>
/// The clock's life count is taken without a division where it can be; it must give what flooring the double
/// quotient gives, for clocks behind, at and far past the cool-down, backwards clocks and absurd distances.
/// </summary>
public class LivesClockTests
{
    private static long Reference(long timestamp, int cooldown, long now) =>
        cooldown <= 0 ? 0 : (long)System.Math.Floor((now - timestamp) / (double)cooldown);

    [Theory]
    [InlineData(1000, 240, 1000)]            // no time passed
    [InlineData(1000, 240, 1239)]            // just short of one
    [InlineData(1000, 240, 1240)]            // exactly one
    [InlineData(1000, 240, 1000 + 49 * 240 + 239)]
    [InlineData(1000, 240, 1000 + 86400)]
    [InlineData(1000, 240, 999)]             // the clock ran backwards a little
    [InlineData(1000, 240, 1000 - 240)]
    [InlineData(1000, 240, -5_000_000_000)]
    [InlineData(0, 1, 1L << 52)]              // past the integer way's range
    [InlineData(0, 1, (1L << 52) - 1)]
    [InlineData(0, 7, (1L << 53) + 12345)]
    [InlineData(0, 3, (1L << 60) - 1)]
    [InlineData(long.MinValue / 2, 600, long.MaxValue / 2)]
    [InlineData(1000, 0, 5000)]              // no clock
    [InlineData(1000, -60, 5000)]
    [InlineData(1000, int.MaxValue, 5000)]
    [InlineData(0, int.MaxValue, (1L << 52) - 1)]
    public void The_count_is_the_floored_quotient(long timestamp, int cooldown, long now)
    {
        var l = new LivesState { Timestamp = timestamp, Cooldown = cooldown };
        Assert.Equal(Reference(timestamp, cooldown, now), GameRules.Counted(l, now));
    }

    [Fact]
    public void Random_clocks_count_as_the_floored_quotient()
    {
        var rng = new Random(5);
        for (var i = 0; i < 200_000; i++)
        {
            var cooldown = rng.Next(4) == 0 ? rng.Next(1, 5) : rng.Next(1, 100_000);
            var scale = 1L << rng.Next(1, 62);
            var timestamp = rng.NextInt64(-scale, scale);
            var now = timestamp + rng.NextInt64(-scale, scale);
            var l = new LivesState { Timestamp = timestamp, Cooldown = cooldown };
            Assert.Equal(Reference(timestamp, cooldown, now), GameRules.Counted(l, now));
        }
    }
}

/// <summary>The next day boundary a reused call looks up is the first of the listed ones, in plain and summer-time zones.</summary>
public class NextDayBoundaryTests
{
    [Theory]
    [InlineData("Asia/Jakarta")]
    [InlineData("UTC")]
    [InlineData("America/New_York")]
    [InlineData("Australia/Lord_Howe")]   // half-hour summer time
    public void The_next_boundary_is_the_first_listed_one(string zone)
    {
        var cfg = Fixtures.With(n => n["day"]!["time_zone"] = zone);
        // Every hour of a year (both summer-time changes), and a second either side of each.
        for (long now = 1_767_225_600; now < 1_767_225_600 + 366L * 86400; now += 3600)
            foreach (var t in new[] { now, now - 1, now + 1 })
                Assert.Equal(GameRules.DayBoundaries(cfg, t, 1)[0], GameRules.NextBoundary(cfg, t));
    }
}
