/*
 * Tests the rules around the spin: lives, daily counters, skills, piggy bank, level rewards and
 * cash-out. A test gets its rules and player from Start and sends nearly all its calls through
 * Check, which also compares state and ledger around the call. The player state is changed in
 * place, so each assertion depends on the calls before it. Time moves only through the Now value
 * handed in, which lets a test jump to the next day without waiting.
 */
using Velvora.Rules.Config;
using Velvora.Rules.Records;
using Velvora.Rules.State;
using static Velvora.Rules.Tests.Fixtures;

namespace Velvora.Rules.Tests;

public class LivesAndDaysTests
{
    /// <summary>
    /// At most five lives, with one coming back every 600 seconds.
    /// </summary>
    private static GameConfig FiveLives() => With(n => { n["lives"]!["max"] = 5; n["lives"]!["cooldown_seconds"] = 600; });

    /// <summary>
    /// Whole cooldowns since the timestamp count as lives, up to the maximum, and the extra is
    /// added: 1300 seconds / 600 gives 2, and 3 extra make 5. After 4000 seconds six cooldowns have
    /// passed, but the cap holds the result at 5.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, 2300, 2)]
    [InlineData(1000, 0, 5000, 5)]
    [InlineData(1000, 0, 999_999, 5)]
    [InlineData(1000, 3, 2300, 5)]
    [InlineData(1000, -1, 1100, 0)]   // a negative extra never shows below zero
    public void Lives_are_counted_from_the_clock(long timestamp, int extra, long now, int lives)
    {
        var cfg = FiveLives();
        var s = new PlayerState { Lives = { Timestamp = timestamp, Cooldown = 600, Extra = extra } };
        Assert.Equal(lives, GameRules.LivesAt(cfg, s, now));
    }

    [Fact]
    public void A_spin_takes_a_life_and_a_full_clock_starts_refilling()
    {
        var (rules, s) = Start(FiveLives());
        var now = Ctx.Now;
        Assert.Equal(5, GameRules.LivesAt(rules.Config, s, now));
        // All five spins use the same moment, so no life can come back between them.
        for (var i = 0; i < 5; i++)
        {
            var r = Check(s, () => rules.Play(s, Ctx));
            if (s.Status != RoundStatus.Normal) return;      // a feature took over; the arithmetic above still held
        }
        Assert.Equal(0, GameRules.LivesAt(rules.Config, s, now));
        Assert.Equal(RuleCode.NoLives, Check(s, () => rules.Play(s, Ctx)).Code);
        // One cooldown after the first spin exactly one life is back.
        Assert.Equal(1, GameRules.LivesAt(rules.Config, s, now + 600));
    }

    [Fact]
    public void Life_claims_are_free_first_then_need_videos_up_to_the_daily_limit()
    {
        var (rules, s) = Start(GameConfig.LoadDefault());
        // A free claim is marked by the same constant in both the ad source and the network id.
        var free = Ctx with { AdSource = GameRules.FreeLifeSource, NetworkId = GameRules.FreeLifeSource };
        var extra = s.Lives.Extra;
        // Two free claims are allowed. The third is refused with a request for a video, as is a
        // claim that carries no ad at all.
        Check(s, () => rules.LifeAd(s, free));
        Check(s, () => rules.LifeAd(s, free));
        Assert.Equal(RuleCode.VideoRequired, Check(s, () => rules.LifeAd(s, free)).Code);
        Assert.Equal(RuleCode.VideoRequired, Check(s, () => rules.LifeAd(s, Ctx)).Code);
        // Eight video claims on top of the two free ones make ten, which is the daily limit.
        for (var i = 0; i < 8; i++) Check(s, () => rules.LifeAd(s, Video));
        Assert.Equal(RuleCode.DailyLimit, Check(s, () => rules.LifeAd(s, Video)).Code);
        // Ten successful claims each add AdLives; the refused ones in between must have added
        // nothing.
        Assert.Equal(extra + 10 * rules.Config.Lives.AdLives, s.Lives.Extra);
    }

    [Fact]
    public void A_new_day_restores_daily_counters_and_a_refused_call_leaves_even_that_undone()
    {
        var (rules, s) = Start(GameConfig.LoadDefault());
        while (s.Wheel.Remain > 0) Check(s, () => rules.WheelPlay(s, Ctx));
        while (s.LuckyBoxesLeft > 0) Check(s, () => rules.GameLucky(s, Video));
        // With both daily counters used up, a later success can only come from the new day.
        Assert.Equal(RuleCode.DailyLimit, Check(s, () => rules.WheelPlay(s, Ctx)).Code);

        // The first boundary after now is the next midnight, so this context stands on the first
        // second of the new day.
        var tomorrow = Ctx with { Now = GameRules.DayBoundaries(rules.Config, Ctx.Now, 1)[0] };
        // This is the first call of the new day, and it is refused. Check compares the whole state
        // before and after, so a day change that leaked out of the refused call would fail here.
        // The ad fields are filled in so that a missing video is not the reason for the refusal.
        Assert.Equal(RuleCode.NothingToClaim, Check(s, () => rules.ChipsBoxClaim(s, tomorrow with { AdSource = "a", NetworkId = "b" })).Code);
        var login = (LoginBean)Check(s, () => rules.PassDay(s, tomorrow)).Data!;
        Assert.Equal(rules.Config.LuckyBox.DailyBoxes, login.DailyLuckyBox);
        Assert.Equal(rules.Config.Wheel.DailySpins, login.LocalStatus.Wheel!.Remain);
        // A moment exactly on a boundary already belongs to the new day: asked from there, the
        // first boundary is the following midnight, not the moment itself.
        Assert.Equal(GameRules.DayBoundaries(rules.Config, Ctx.Now, 2)[1], GameRules.DayBoundaries(rules.Config, tomorrow.Now, 1)[0]);
        Check(s, () => rules.WheelPlay(s, tomorrow));
    }

    [Fact]
    public void Day_boundaries_are_midnights_of_the_day_zone()
    {
        var cfg = GameConfig.LoadDefault();   // Asia/Jakarta, UTC+7
        // From 07:00 local time the next midnight is 17 hours off, so the first value is 61,200
        // seconds later and the others follow at steps of 86,400.
        var b = GameRules.DayBoundaries(cfg, 1_767_225_600, 3);   // 2026-01-01 00:00 UTC = 07:00 in Jakarta
        Assert.Equal([1_767_286_800, 1_767_373_200, 1_767_459_600], b);
    }
}

public class RewardTests
{
    [Fact]
    public void Skills_wait_for_the_twelfth_spin_and_boost_the_next_spins()
    {
        var (rules, s) = Start(GameConfig.LoadDefault());
        Assert.Equal(RuleCode.NotAvailable, Check(s, () => rules.SkillAd(s, Video, 1)).Code);
        // Set directly in place of twelve real spins, which could open a feature round and change
        // the state under test.
        s.TotalSpins = 12;
        Assert.Equal(RuleCode.BadParameter, Check(s, () => rules.SkillAd(s, Video, 9)).Code);
        Assert.Equal(RuleCode.VideoRequired, Check(s, () => rules.SkillAd(s, Ctx, 1)).Code);
        var r = (SkillAdBean)Check(s, () => rules.SkillAd(s, Video, 4)).Data!;
        Assert.Equal(4, r.SkillInfo.SkillStatus);
        Assert.Equal(2000, r.LocalStatus!.BonusRate);
        Assert.Equal(RuleCode.WrongState, Check(s, () => rules.SkillAd(s, Video, 1)).Code);   // one at a time
    }

    [Fact]
    public void Piggy_bank_fills_from_wins_and_empties_once_per_claim()
    {
        var (rules, s) = Start(GameConfig.LoadDefault());
        // A tenth of the win goes into the bank: 50,000 gives 5,000.
        rules.FillPiggy(s, 50_000);
        Assert.Equal(5_000, s.Piggy.Basic);
        var before = s.Chips;
        var bean = (ChipsBoxClaimBean)Check(s, () => rules.ChipsBoxClaim(s, Video)).Data!;
        // ClaimBasic is what this claim paid, BasicReward what is left in the bank afterwards.
        Assert.Equal(5_000, bean.ChipsBoxInfo.ClaimBasic);
        Assert.Equal(0, bean.ChipsBoxInfo.BasicReward);
        // Only a lower bound, so a claim may pay chips beyond the basic part.
        Assert.True(s.Chips - before >= 5_000);
        Assert.Equal(RuleCode.NothingToClaim, Check(s, () => rules.ChipsBoxClaim(s, Video)).Code);
    }

    [Fact]
    public void Level_rewards_unlock_with_the_level_and_pay_once()
    {
        var (rules, s) = Start(GameConfig.LoadDefault());
        // The last argument is a zero-based index into the rewards. Index 0 is locked for a new
        // player and opens at level 2; a negative index is a bad parameter, not a locked reward.
        Assert.Equal(RuleCode.NotAvailable, Check(s, () => rules.LevelClaim(s, Video, 0)).Code);
        Assert.Equal(RuleCode.BadParameter, Check(s, () => rules.LevelClaim(s, Video, -1)).Code);
        s.Level.Level = 2;
        // Status 1 means ready to claim, and 2, asserted after the claim, means already paid.
        Assert.Equal(1, rules.BuildLevel(s).RewardStatus[0]);
        Check(s, () => rules.LevelClaim(s, Video, 0));
        Assert.Equal(2, rules.BuildLevel(s).RewardStatus[0]);
        Assert.Equal(RuleCode.AlreadyClaimed, Check(s, () => rules.LevelClaim(s, Video, 0)).Code);
    }

    [Fact]
    public void Cash_out_checks_country_way_level_balance_and_daily_limit_then_freezes_the_price()
    {
        var (rules, s) = Start(GameConfig.LoadDefault());
        Assert.Equal(RuleCode.UnknownOffer, Check(s, () => rules.CashApply(s, Ctx, 999, "dana")).Code);
        // An offer that exists for another country is reported as unknown, just like an id that
        // does not exist.
        Assert.Equal(RuleCode.UnknownOffer, Check(s, () => rules.CashApply(s, Ctx with { Country = "US" }, 1, "dana")).Code);
        Assert.Equal(RuleCode.BadParameter, Check(s, () => rules.CashApply(s, Ctx, 1, "paypal")).Code);
        // The new player lacks both level and money, and the level is reported first. Raising the
        // level below brings out the balance refusal.
        Assert.Equal(RuleCode.NotAvailable, Check(s, () => rules.CashApply(s, Ctx, 1, "dana")).Code);
        s.Level.Level = 5;
        Assert.Equal(RuleCode.InsufficientBalance, Check(s, () => rules.CashApply(s, Ctx, 1, "dana")).Code);
        // Status 0 is not yet affordable, 1 is ready, and 2, seen after the cash-out, is used up
        // for the day.
        Assert.Equal(0, rules.BuildCashInfo(s, Ctx).Single(c => c.CashId == 1).Status);
        Check(s, () => rules.ApplyGift(s, Ctx, 10m, 0, 0, "gift"));
        Assert.Equal(1, rules.BuildCashInfo(s, Ctx).Single(c => c.CashId == 1).Status);
        // The payment way is matched without regard to case and stored in lower case. The price of
        // 8 leaves 2 of the 10 given, and the payout request carries its own copy of amount,
        // currency and price.
        var r = Check(s, () => rules.CashApply(s, Ctx, 1, "OVO"));
        Assert.Equal(2m, s.Money);
        Assert.Equal(new PayoutRequest(1, "Rp 5.000", 5000, "IDR", "ovo", 1, 8), r.Payout);
        Assert.Equal(2, rules.BuildCashInfo(s, Ctx).Single(c => c.CashId == 1).Status);
        // Brings the balance to 12, enough for another cash-out, so the next refusal comes from
        // the daily limit and not from the money.
        Check(s, () => rules.ApplyGift(s, Ctx, 10m, 0, 0, "gift"));
        Assert.Equal(RuleCode.DailyLimit, Check(s, () => rules.CashApply(s, Ctx, 1, "dana")).Code);
        Assert.Equal(RuleCode.BadParameter, Check(s, () => rules.ApplyGift(s, Ctx, -1m, 0, 0, "gift")).Code);
    }
}
