/*
 * Exercises LocalPlayer, the static store of the player's records, through its update calls, its
 * queries and the events it raises. The constructor subscribes a sink to six event keys, and tests
 * count the keys logged in _events to see which updates were announced. Times are passed in or set
 * through the clock helper, so results that depend on time are exact. As the store is static, the
 * tests count on starting without records from an earlier test.
 */
using Link;
using Tov.Messenge;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Presentation;

namespace Velvora.Game.Tests.Player;

public class LocalPlayerTests : GameStateTest
{
    private readonly List<string> _events = new();
    private readonly EventSink _sink;

    public LocalPlayerTests()
    {
        _sink = new EventSink(_events);
        // Only these keys are logged, so an empty _events says nothing about other events. Add a
        // key here before asserting on it.
        foreach (var k in new[] { EventKeys.BalanceChanged, EventKeys.WheelChanged, EventKeys.SkillChanged, EventKeys.SkillReached, EventKeys.LevelInfoChanged, EventKeys.CashInfoChanged })
            _sink.Listen(k);
    }

    private sealed class EventSink(List<string> log)
    {
        public void Listen(string key) => Messenger.Register(key, () => log.Add(key));
    }

    /// <summary>
    /// Replaces the whole life record, with no conversion list, so only this clock counts.
    /// </summary>
    private static void Clock(long ts, int cd, int extra) => LocalPlayer.Life = new LifeBean { life = new LifeBeanData { timestamp = ts, cd = cd, extra = extra } };

    /// <summary>
    /// Lives are the full cooldowns since the timestamp, capped at max, plus extra, and not below
    /// 0. With cd 600, extra 2 and now 9000, 8000 seconds give 13 full cooldowns, capped at 5, plus
    /// 2 makes 7; 200 seconds of the next one have passed, so 400 remain. Extra is added after the
    /// cap, which is how 7 can exceed 5. With cd 0 nothing grows and only extra counts.
    /// </summary>
    [Theory]
    // cd, timestamp, extra, max, now → lives, next
    [InlineData(600, 1000, 0, 5, 2300, 2, 500)]
    [InlineData(600, 1000, 0, 5, 5000, 5, 200)] // the wait is counted past the maximum; the HUD hides it then
    [InlineData(600, 1000, 0, 5, 1000, 0, 600)]
    [InlineData(600, 1000, 2, 5, 9000, 7, 400)]
    [InlineData(600, 1000, -1, 5, 1100, 0, 500)]
    [InlineData(0, 1000, 3, 5, 5000, 3, 0)]
    [InlineData(0, 1000, 0, 5, 5000, 0, 0)]
    public void Lives_are_counted_from_the_clock(int cd, long ts, int extra, int max, long now, int lives, long next)
    {
        Clock(ts, cd, extra);
        LocalPlayer.MaxLife = max;
        Assert.Equal(lives, LocalPlayer.GetLife(now));
        Assert.Equal(next, LocalPlayer.GetNextLifeTime(now));
        // A cooldown of 0 is reported as int.MaxValue, meaning a life never comes, while the
        // waiting time above is 0.
        Assert.Equal(cd == 0 ? int.MaxValue : cd, LocalPlayer.GetLifeCd(now));
    }

    [Fact]
    public void A_future_conversion_takes_over_only_once_server_time_reaches_it()
    {
        LocalPlayer.MaxLife = 5;
        // The base clock gives 2999 / 1000 = 2 lives. At 3000 the first entry with that time takes
        // over with cd 100, so 3250 gives 250 / 100 = 2. The null entry is skipped, and so is the
        // one with time 0: its cd of 1 would otherwise fill the lives to 5 at 2999.
        LocalPlayer.Life = new LifeBean
        {
            life = new LifeBeanData { timestamp = 0, cd = 1000, extra = 0 },
            convert = new List<LifeBeanConvert?>
            {
                null,
                new() { time = 3000, life = new LifeBeanData { timestamp = 3000, cd = 100, extra = 0 } },
                new() { time = 3000, life = new LifeBeanData { timestamp = 3000, cd = 50, extra = 0 } },
                new() { time = 0, life = new LifeBeanData { timestamp = 0, cd = 1, extra = 0 } },
            },
        };
        Assert.Equal(2, LocalPlayer.GetLife(2999));
        Assert.Equal(100, LocalPlayer.GetLifeCd(3000)); // an earlier entry wins a tie
        Assert.Equal(2, LocalPlayer.GetLife(3250));
        LocalPlayer.Life = null;
        Assert.Equal(0, LocalPlayer.GetLife(10));
        Assert.Equal(0, LocalPlayer.GetNextLifeTime(10));
    }

    /// <summary>
    /// Pairs each stamped record's update with the event it raises. The empty key marks the chips
    /// box, for which no event is checked.
    /// </summary>
    public static TheoryData<string, Action<long>> StampedUpdates => new()
    {
        { EventKeys.SkillChanged, ts => LocalPlayer.UpdateSkillInfo(new SkillInfo { timestamp = ts }) },
        { EventKeys.WheelChanged, ts => LocalPlayer.UpdateWheelInfo(new WheelBean { timestamp = ts }) },
        { "", ts => LocalPlayer.UpdateChipsBoxInfo(new ChipsBoxInfo { timestamp = ts }) },
    };

    [Theory]
    [MemberData(nameof(StampedUpdates))]
    public void Stale_records_are_refused_and_equal_or_newer_ones_replace(string ev, Action<long> update)
    {
        // Returns the stamp of whichever record is present, which is right only because each case
        // fills one of the three.
        long Stored() => LocalPlayer.SkillInfo?.timestamp ?? LocalPlayer.WheelBean?.timestamp ?? LocalPlayer.ChipsBoxInfo!.timestamp;
        update(100);
        update(99);
        Assert.Equal(100, Stored());
        update(100);
        update(150);
        Assert.Equal(150, Stored());
        // Of the four updates, 99 is refused; 100, the repeated 100 and 150 are accepted, which
        // makes three events.
        if (ev != "") Assert.Equal(3, _events.Count(e => e == ev));
    }

    [Fact]
    public void Skill_reached_needs_twelve_total_spins_and_a_second_result_in_this_process()
    {
        // The first result only sets the starting point, so 12 raises nothing, and 11 is below the
        // threshold. The next 12 and the 40 each raise the event, so it repeats on later results
        // and isn't a one-time signal.
        LocalPlayer.UpdateTotalSpinTimes(12);
        Assert.Empty(_events);
        LocalPlayer.UpdateTotalSpinTimes(11);
        Assert.Empty(_events);
        LocalPlayer.UpdateTotalSpinTimes(12);
        LocalPlayer.UpdateTotalSpinTimes(40);
        Assert.Equal(2, _events.Count(e => e == EventKeys.SkillReached));
    }

    [Fact]
    public void Balance_updates_by_kind()
    {
        // Chips are whole, so the fraction of 12.9 is dropped, not rounded to 13.
        LocalPlayer.UpdateBalance(Goods.Chips, 12.9);
        Assert.Equal(12, LocalPlayer.GetChips());
        LocalPlayer.UpdateBalance(Goods.Money, 3.5);
        // A life reward leaves both chips and money as they were.
        LocalPlayer.UpdateBalance(Goods.Life, 3);
        Assert.Equal(3.5f, LocalPlayer.GetMoney());
        Assert.Equal(12, LocalPlayer.GetChips());
        LocalPlayer.UpdateBalance(null);
        // Four calls, three events: an update doesn't always announce a change.
        Assert.Equal(3, _events.Count(e => e == EventKeys.BalanceChanged));
    }

    [Theory]
    [InlineData("ID", LanguageCode.ID)]
    [InlineData("US", LanguageCode.DEFAULT)]
    [InlineData(null, LanguageCode.DEFAULT)]
    public void A_login_stores_the_credential_and_sets_the_language_from_the_country(string? country, LanguageCode expected)
    {
        // The first applied login may report the install attribution, which goes out as a request.
        using var host = new Velvora.Engine.Headless.HeadlessHost();
        // The stored preference and the current language both start at values other than the
        // expected one, so the checks below pass only if the login sets them.
        Prefs.SetInt(global::Velvora.Game.Core.Prefs.AppLanguage, 7);
        Localization.SetLanguageCode(expected == LanguageCode.ID ? LanguageCode.DEFAULT : LanguageCode.ID);
        LocalPlayer.UpdateLoginData(new LoginBean
        {
            user_id = 42, authorization = "tok", country = country, balance = new Balance { chips = 10 },
            level_info = new LevelInfo { level = 3 }, total_spin_times = 50,
        });
        Assert.Equal(expected, Localization.GetLanguageCode());
        Assert.Equal((int)expected, Prefs.GetInt(global::Velvora.Game.Core.Prefs.AppLanguage));
        Assert.Equal("tok", Prefs.GetString(global::Velvora.Game.Core.Prefs.PlayerAuth));
        Assert.Equal(42, LocalPlayer.GetUserId());
        Assert.Equal(3, LocalPlayer.GetLevel());
        // The 50 total spins of the login are not counted as spins of this session.
        Assert.Equal(0, LocalPlayer.SpinTimes);
        Assert.Contains(EventKeys.BalanceChanged, _events);
        // The level is stored, as GetLevel shows, but without its own event. A screen that waits
        // only for LevelInfoChanged won't hear of a login.
        Assert.DoesNotContain(EventKeys.LevelInfoChanged, _events);

        // Both the copy in memory and the preference must go. If the preference stayed,
        // GetAuthorization would read the old credential back from it.
        LocalPlayer.ClearAuthorization();
        Assert.Null(LocalPlayer.GetAuthorization());
        Assert.False(Prefs.HasKey(global::Velvora.Game.Core.Prefs.PlayerAuth));
    }

    [Fact]
    public void The_authorization_is_read_from_the_preferences_when_not_in_memory()
    {
        // Only the preference is written, so the value can come from nowhere else.
        Prefs.SetString(global::Velvora.Game.Core.Prefs.PlayerAuth, "stored");
        Assert.Equal("stored", LocalPlayer.GetAuthorization());
    }

    /// <summary>
    /// The first unit of the group's list is used. A name without a list, such as Q, falls back to
    /// X just as B does.
    /// </summary>
    [Theory]
    [InlineData("A", "a1")]
    [InlineData("B", "x1")] // absent list falls back to X
    [InlineData("C", null)] // empty list does not fall back
    [InlineData("X", "x1")]
    [InlineData("Q", "x1")]
    public void Ad_unit_by_group(string group, string? expected)
    {
        var u = new AdUnitCustom { A = new() { "a1", "a2" }, C = new(), X = new() { "x1" } };
        Assert.Equal(expected, u.GetAdUnit(group));
        // With no X list either, there is nothing to fall back to and the answer is null.
        Assert.Null(new AdUnitCustom().GetAdUnit("X"));
    }

    /// <summary>
    /// The result is the smallest boundary strictly after server time: 150 gives 200, while 200
    /// itself gives 300. After the last one there is no answer, shown by -1.
    /// </summary>
    [Theory]
    [InlineData(150, 200)]
    [InlineData(200, 300)]
    [InlineData(300, -1)]
    public void Server_day_end_is_the_next_boundary(long serverNow, long expected)
    {
        // The local clock is past all the boundaries, so a query that used it instead of server
        // time would return -1 in each row.
        AtUnix(1000);
        LocalPlayer.UpdateServerTime(serverNow);
        // The boundaries are out of order on purpose; the query can't just take the first larger
        // one it meets.
        LocalPlayer.UpdateConfigData(new ConfigBean { refresh = new ConfigRefresh { login = new() { 300, 100, 200 } } });
        Assert.Equal(expected, LocalPlayer.GetServerTodayEndTime());
    }

    /// <summary>
    /// Screens may ask before a login or configuration has arrived, so the queries must not throw.
    /// Each has its own way to say nothing is known: -1 for an id, time or status, 0 for an amount,
    /// an empty list for cash offers, but null for a bonus reward, which callers have to check.
    /// </summary>
    [Fact]
    public void Queries_answer_neutrally_without_records()
    {
        Assert.Equal("X", LocalPlayer.GetABTestGroup("video"));
        Assert.Equal(-1, LocalPlayer.GetServerTodayEndTime());
        Assert.Equal(-1, LocalPlayer.GetNextSkillId());
        Assert.Equal(-1, LocalPlayer.GetLevelRewardStatus(0));
        Assert.Equal(0, LocalPlayer.GetWheelLevelUp(1));
        Assert.False(LocalPlayer.IsIndonesia());
        Assert.Empty(LocalPlayer.GetCashConfigBeans(true));
        Assert.Null(LocalPlayer.GetRandomBonusRewardInfo());
        Assert.Equal(0f, LocalPlayer.GetNextLevelPro());
    }

    [Fact]
    public void Configuration_queries()
    {
        // The cash entries differ in type, rank and visibility, so that filter and sort order can
        // be told apart in the results below.
        LocalPlayer.UpdateConfigData(new ConfigBean
        {
            life = new LifeConfig { max = 30 },
            bonus = new() { new RewardInfo { order = "0" }, new RewardInfo { order = "2", amount = 5 } },
            wheel = new WheelConfigBean { level_up = new() { 10, 20 }, rewards = new() { ["2"] = new() { new RewardInfo { order = "9" } } } },
            switchs = new() { ["show_adjoe"] = "1" },
            adjoe = new() { ["multiple"] = "2" },
            cash = new()
            {
                new CashConfigBean { id = 1, in_type = 1, rank = 3 },
                new CashConfigBean { id = 2, in_type = 1, rank = 1 },
                new CashConfigBean { id = 3, in_type = 2, rank = 1 },
                new CashConfigBean { id = 4, in_type = 1, rank = 0 },
            },
        });
        LocalPlayer.CashInfo = new() { new CashItemInfo { cash_id = 1, show = 1 }, new CashItemInfo { cash_id = 2, show = 1 }, new CashItemInfo { cash_id = 3, show = 1 }, new CashItemInfo { cash_id = 4, show = 0 } };
        Assert.Equal(30, LocalPlayer.GetMaxLife());
        // Bonus rewards are matched by their order text, not by position: order 2 is the second
        // entry. Order 0 gives null although an entry with "0" exists.
        Assert.Null(LocalPlayer.GetBonusRewardInfo(0));
        Assert.Equal(5, LocalPlayer.GetBonusRewardInfo(2)!.amount);
        // Levels count from 1, so level 1 reads the first value, 10. Levels 0 and 3 lie outside
        // the two values and give 0.
        Assert.Equal(10, LocalPlayer.GetWheelLevelUp(1));
        Assert.Equal(0, LocalPlayer.GetWheelLevelUp(0));
        Assert.Equal(0, LocalPlayer.GetWheelLevelUp(3));
        Assert.Equal("9", LocalPlayer.GetWheelLevelRewardInfo(2)![0].order);
        Assert.True(LocalPlayer.IsOfferwallEnable());
        Assert.True(LocalPlayer.IsOfferwallDoubled());
        // False selects in_type 1 and true in_type 2, sorted by ascending rank. Id 2 with rank 1
        // comes before id 1 with rank 3. Id 4 would be first with rank 0, but its show is 0.
        Assert.Equal(new[] { 2, 1 }, LocalPlayer.GetCashConfigBeans(false).Select(c => c.id));
        Assert.Equal(new[] { 3 }, LocalPlayer.GetCashConfigBeans(true).Select(c => c.id));
    }

    [Fact]
    public void Next_skill_is_drawn_among_those_with_uses_left()
    {
        LocalPlayer.SkillInfo = new SkillInfo { daily_skill_info = new() { new DailySkillInfo { skill_id = 1 }, null, new DailySkillInfo { skill_id = 3, daily_left_times = 2 } } };
        // The pick is random, so it is repeated: a draw that wrongly included skill 1, which has
        // no uses left, would almost surely show up in 50 tries.
        for (int i = 0; i < 50; i++) Assert.Equal(3, LocalPlayer.GetNextSkillId());
        // The null entry keeps its place in the list, so skill 3 is at index 2.
        LocalPlayer.SkillInfo.daily_skill_info[2]!.daily_left_times = 0;
        Assert.Equal(-1, LocalPlayer.GetNextSkillId());
    }

    [Fact]
    public void Local_status_and_bonus_keep_the_stored_record_when_absent_and_pass_the_wheel_on()
    {
        LocalPlayer.UpdateLocalStatus(new LocalStatus { status = 2, wheel = new WheelBean { timestamp = 10, level = 4 } });
        // Null means the server sent no record, not that it should be cleared. The stored status
        // stays and its wheel is passed on again.
        LocalPlayer.UpdateLocalStatus(null);
        LocalPlayer.UpdateBonusInfo(new BonusInfo { progress = 3 });
        LocalPlayer.UpdateBonusInfo(null);
        Assert.Equal(2, LocalPlayer.GetLocalStatus()!.status);
        Assert.Equal(3, LocalPlayer.GetBonusInfo()!.progress);
        Assert.Equal(4, LocalPlayer.GetWheelLevel());
        Assert.Equal(2, _events.Count(e => e == EventKeys.WheelChanged)); // the same record again: an equal stamp replaces
    }
}
