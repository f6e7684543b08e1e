/*
 * Pins down the pure helpers of the game core: weighted random choice, date and duration
 * arithmetic, number formatting by language, an object pool, and small array and callback helpers.
 * The random source, the clock and the language are static state that tests replace before calling
 * the helper. Formatting tests therefore check the plain text first and switch to Indonesian
 * afterwards.
 */
using Velvora.Game.Core;
using Velvora.Game.Presentation;

namespace Velvora.Game.Tests.Core;

public class RandomToolTests : GameStateTest
{
    [Fact]
    public void Weighted_choice_never_picks_a_zero_weight_unless_all_are_zero()
    {
        // With no weight to choose by, the last index is returned, here 2 of three entries, rather
        // than an error.
        Assert.Equal(2, RandomTool.RandomWeight(new[] { 0, 0, 0 }));
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(RandomTool.RandomWeight(new[] { 5, 0, 5 }));
        Assert.Equal(new HashSet<int> { 0, 2 }, seen);
    }

    [Fact]
    public void Weighted_choice_follows_the_weights()
    {
        // A fixed seed makes the counts repeatable. With weights 1, 2 and 7 out of 10, 30000 draws
        // should give about 3000 and 21000 for the outer entries, and the ranges are centred on
        // those. The source is static, so an unseeded one is put back at the end.
        RandomTool.Source = new Random(1234);
        var counts = new int[3];
        for (int i = 0; i < 30000; i++) counts[RandomTool.RandomWeight(new[] { 1, 2, 7 })]++;
        Assert.InRange(counts[0], 2500, 3500);
        Assert.InRange(counts[2], 20300, 21700);
        RandomTool.Source = new Random();
    }

    [Fact]
    public void Hits_and_ranges()
    {
        // The two methods use different scales: 100 is a sure hit for Random100, and 10000 is one
        // for RandomHit. Zero never hits on either.
        Assert.False(RandomTool.RandomHit(0));
        Assert.False(RandomTool.Random100(0));
        Assert.True(RandomTool.Random100(100));
        Assert.True(RandomTool.RandomHit(10000));
        // An empty range gives back its lower bound. Otherwise the upper bound is excluded, so
        // Get(0, 4) yields 0 to 3.
        Assert.Equal(5, RandomTool.Get(5, 5));
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++) seen.Add(RandomTool.Get(0, 4));
        Assert.Equal(new HashSet<int> { 0, 1, 2, 3 }, seen);
        Assert.Equal(new[] { 50, 50 }, RandomTool.HalfWeight);
    }
}

public class TimeUtilsTests : GameStateTest
{
    /// <summary>
    /// Dates are yyyyMMdd integers, so subtracting them would be wrong across a month end. 28
    /// February to 1 March is two days in 2024, a leap year, and one in 2023. The order of the
    /// arguments does not change the sign, and 0 stands for 1 January 1970.
    /// </summary>
    [Theory]
    [InlineData(20240228, 20240301, 2)]
    [InlineData(20240301, 20240228, 2)]
    [InlineData(20230228, 20230301, 1)]
    [InlineData(20231231, 20240101, 1)]
    [InlineData(0, 19700101, 0)]
    public void Interval_between_dates_is_whole_days_either_way(int a, int b, int days)
        => Assert.Equal(days, TimeUtils.IntervalOfDateInt(a, b));

    /// <summary>
    /// The short form has no hours, so its minutes run past 59: 3725 s is 62:05, or 01:02:05 in the
    /// long form.
    /// </summary>
    [Theory]
    [InlineData(59, "00:59", "00:00:59")]
    [InlineData(3725, "62:05", "01:02:05")]
    [InlineData(0, "00:00", "00:00:00")]
    public void Duration_texts(long s, string minSec, string hourMinSec)
    {
        Assert.Equal(minSec, TimeUtils.GetMinSec(s));
        Assert.Equal(hourMinSec, TimeUtils.GetHourMinSec(s));
    }

    [Fact]
    public void Dates_from_the_local_clock_and_back()
    {
        At(2024, 1, 31, 23, 59, 59);
        Assert.Equal(20240131, TimeUtils.GetTodayDateInt());
        Assert.Equal(202401, TimeUtils.GetMonthInt());
        Assert.Equal(new DateTime(1970, 1, 1), TimeUtils.GetDateTimeFromDateInt(0));
        // A number too small to hold a year and a month, such as 5, falls back to 1 January 1970
        // just as 0 does. A full-length number with an impossible month or day throws instead, as
        // the last check shows.
        Assert.Equal((1970, 1, 1), (TimeUtils.GetYear(5), TimeUtils.GetMonth(5), TimeUtils.GetDay(5)));
        Assert.Equal((2024, 2, 29), (TimeUtils.GetYear(20240229), TimeUtils.GetMonth(20240229), TimeUtils.GetDay(20240229)));
        Assert.Equal(0, TimeUtils.GetDayOfWeek(20240303)); // a Sunday
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeUtils.GetDateTimeFromDateInt(20241332));
    }

    [Fact]
    public void Stamps_round_to_the_nearest_unit_ties_to_even()
    {
        // The clock is set to exact halves to show the tie rule: 1.5 s becomes 2, and 2.5 s also
        // becomes 2 because ties go to the even number. One millisecond more, 2.501 s, gives 3.
        // The millisecond stamp is not rounded.
        GameClock.Set(() => DateTimeOffset.FromUnixTimeMilliseconds(1_500).AddTicks(0));
        Assert.Equal(2, TimeUtils.GetTimeStamp());
        GameClock.Set(() => DateTimeOffset.FromUnixTimeMilliseconds(2_500));
        Assert.Equal(2, TimeUtils.GetTimeStamp());
        GameClock.Set(() => DateTimeOffset.FromUnixTimeMilliseconds(2_501));
        Assert.Equal(3, TimeUtils.GetTimeStamp());
        Assert.Equal(2_501, TimeUtils.GetTimeStampMills());
    }
}

public class FormatUtilsTests : GameStateTest
{
    /// <summary>
    /// A suffix starts at exactly 1000, and decimals are kept rather than cut. The letter M depends
    /// on the language: it marks millions in the plain text but thousand millions in Indonesian,
    /// where millions are jt.
    /// </summary>
    [Theory]
    [InlineData(999.0, "999", "999")]
    [InlineData(999.5, "999.5", "999.5")]
    [InlineData(1000.0, "1K", "1rb")]
    [InlineData(1500.0, "1.5K", "1.5rb")]
    [InlineData(1234567.0, "1.234567M", "1.234567jt")]
    [InlineData(1000000000.0, "1B", "1M")]
    public void SimplifyNumber(double n, string plain, string indonesian)
    {
        Assert.Equal(plain, FormatUtils.SimplifyNumber(n));
        Localization.SetLanguageCode(LanguageCode.ID);
        Assert.Equal(indonesian, FormatUtils.SimplifyNumber(n));
    }

    /// <summary>
    /// Grouping is applied to positive numbers only; a negative one comes out as bare digits in
    /// both languages. The int overload must agree with the long one.
    /// </summary>
    [Theory]
    [InlineData(999L, "999", "999")]
    [InlineData(1000L, "1,000", "1.000")]
    [InlineData(1234567L, "1,234,567", "1.234.567")]
    [InlineData(-1234567L, "-1234567", "-1234567")]
    [InlineData(0L, "0", "0")]
    public void FormatThousand(long n, string plain, string indonesian)
    {
        Assert.Equal(plain, FormatUtils.FormatThousand(n));
        Assert.Equal(plain, FormatUtils.FormatThousand((int)n));
        Localization.SetLanguageCode(LanguageCode.ID);
        Assert.Equal(indonesian, FormatUtils.FormatThousand(n));
    }

    /// <summary>
    /// Two decimals are forced, and only the decimal mark changes with the language. Thousands are
    /// not grouped here, unlike in FormatThousand.
    /// </summary>
    [Theory]
    [InlineData(2.5, "2.50", "2,50")]
    [InlineData(3.14159, "3.14", "3,14")]
    [InlineData(1234.5, "1234.50", "1234,50")]
    public void FormatF2(double n, string plain, string indonesian)
    {
        Assert.Equal(plain, FormatUtils.FormatF2(n));
        Assert.Equal(plain, FormatUtils.FormatF2((float)n));
        Localization.SetLanguageCode(LanguageCode.ID);
        Assert.Equal(indonesian, FormatUtils.FormatF2(n));
    }
}

public class ObjectPoolTests
{
    private sealed class Item : IDestroyable
    {
        public bool IsDestroyed { get; set; }
    }

    [Fact]
    public void Pool_reuses_oldest_first_and_releases_the_surplus()
    {
        int made = 0;
        var released = new List<Item>();
        // The factory counts what it makes and the release callback records what it gets. With max
        // 2, the third return is released instead of kept, and a null is ignored.
        var pool = new ObjectPool<Item>(() => { made++; return new Item(); }, released.Add, max: 2);
        var a = pool.Offer();
        var b = pool.Offer();
        var c = pool.Offer();
        Assert.Equal(3, made);
        pool.Into(a);
        pool.Into(b);
        pool.Into(c); // full
        pool.Into(null);
        Assert.Equal(new[] { c }, released);
        Assert.Same(a, pool.Offer());
        // Only b is idle now. Since it is destroyed, the next Offer drops it and makes a fourth
        // item.
        b.IsDestroyed = true;
        Assert.NotSame(b, pool.Offer()); // a destroyed idle item is not handed out
        Assert.Equal(4, made);
        pool.Into(a);
        pool.Into(c);
        // A negative count to keep acts like zero, so both idle items are released, oldest first:
        // a, then c. The first c in the list is the earlier surplus, and the destroyed b does not
        // appear.
        pool.Clear(-3);
        Assert.Equal(0, pool.IdleCount);
        Assert.Equal(new[] { c, a, c }, released);
    }

    [Fact]
    public void MoveForward_keeps_the_last_value_twice()
    {
        // Each value moves one place towards the start, and the last slot is left as it was.
        var a = new[] { 1, 2, 3 };
        ArrayUtils.MoveForward(a);
        Assert.Equal(new[] { 2, 3, 3 }, a);
    }

    [Fact]
    public void IInvoke_ignores_absent_callbacks()
    {
        Action? none = null;
        // IInvoke is an extension method, so it can be called on a null delegate without a null
        // reference error.
        none.IInvoke();
        int got = 0;
        Action<int> set = v => got = v;
        set.IInvoke(4);
        Assert.Equal(4, got);
    }
}
