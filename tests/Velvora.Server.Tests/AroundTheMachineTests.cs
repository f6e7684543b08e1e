/*
 * Plays the features beside the reels over HTTP and compares each answer with the one before it.
 * The reels hold a single symbol, so a spin's win is known in advance and any other change in
 * balance or lives comes from the feature under test. Most tests follow one path: a refusal before
 * the feature is available, grants until the daily limit is used up, then the DailyLimit refusal.
 * Refused calls sit between the good ones, so the later checks also show that a refusal changed
 * nothing.
 */
using System.Text.Json.Nodes;
using Velvora.Rules;
using Velvora.Server.Tests.Support;
using static Velvora.Server.Tests.Support.Session;

namespace Velvora.Server.Tests;

/// <summary>The wheel, skills, piggy bank, lucky boxes, level rewards and lives for videos, through the real endpoints.</summary>
public sealed class AroundTheMachineTests : IAsyncLifetime
{
    /// <summary>Symbol 1 on every reel: each spin pays all 20 lines at five of a kind (20 × 1000 chips) and nothing else.</summary>
    private const long PlainWin = 20_000;

    private TestServer _server = null!;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test starts its own server
    /// here. Rate limiting is passed as false because the tests send their requests without pauses.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestServer.StartAsync(o => IntegrityTests.Copy(o, rateLimiting: false), TestConfigs.With(c =>
    {
        TestConfigs.Reels(c, normal: "1,1,1", free: "1,1,1");
        // One spin banks 2000 chips, which is above this minimum, so a single spin is enough to
        // make the bank claimable.
        c["piggy"]!["min_claim"] = 1000;
        c["piggy"]!["daily_claims"] = 2;
        // With a base of 1 and no step, one spin gains one level. The level test depends on it:
        // its first spin reaches level 2 and its second level 3.
        c["level"]!["need_base"] = 1;
        c["level"]!["need_step"] = 0;
        c["lucky_box"]!["daily_boxes"] = 2;
        // Three grants a day, of which the first two need no video. Like the other limits here, it
        // is small enough to be used up within one test.
        c["lives"]!["ad_daily_times"] = 3;
        c["lives"]!["ad_free_times"] = 2;
    }));

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task TheWheelPaysAPrizeOfTheCurrentLevelForEachOfTheDaysSpins()
    {
        var s = await StartAsync(_server);
        var config = (await s.Client.Get("api/configs")).Data!["wheel"]!;
        var wheel = s.Login["local_status"]!["wheel"]!;
        Assert.Equal(3, Records.Int(wheel, "remain"));
        Assert.Equal(3, Records.Int(wheel, "max"));

        JsonNode previous = s.Login;
        for (var left = 2; left >= 0; left--)
        {
            // The level is read from the answer before the spin, since that level's list is the
            // one the prize must come from. A wheel answer has the record under info; the login
            // answer has it under local_status.
            var level = Records.Int(previous is JsonObject o && o["info"] is { } info ? info : previous["local_status"]!["wheel"]!, "level");
            var spin = await s.OkAsync("api/slots/wheel/play");
            var reward = spin["reward"]!;
            Records.AssertReward(reward);
            Records.AssertBalance(spin["balance"]!);
            Records.AssertLife(spin["life"]!);
            Records.AssertWheel(spin["info"]!);
            Assert.Equal(left, Records.Int(spin["info"]!, "remain"));
            // The prize is one of the level's eight, identified by its order, as the client locates it on the disc.
            var prizes = Records.List(config["rewards"]!, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Single also fails when two prizes of a level share an order, which would leave the
            // client unable to tell them apart.
            var listed = prizes.Single(p => Records.Text(p!, "order") == Records.Text(reward, "order"))!;
            Assert.Equal(listed.ToJsonString(), reward.ToJsonString());

            var before = BalanceOf(previous);
            var amount = Records.Number(reward, "amount");
            // Type 1 adds to money and type 2 to chips. Any other type is checked as lives, with
            // the balance unchanged.
            switch (Records.Int(reward, "type"))
            {
                case 1: Assert.Equal((before.Money + amount, before.Chips), BalanceOf(spin)); break;
                case 2: Assert.Equal((before.Money, before.Chips + (long)amount), BalanceOf(spin)); break;
                default:
                    Assert.Equal(before, BalanceOf(spin));
                    Assert.Equal(Records.Lives(previous["life"]!) + (int)amount, Records.Lives(spin["life"]!));
                    break;
            }
            previous = spin;
        }
        await s.RefusedAsync(RuleCode.DailyLimit, "api/slots/wheel/play");
    }

    [Fact]
    public async Task ASkillIsOfferedAfterTwelveSpinsAndBoostsTheNextSpinsOnly()
    {
        var s = await StartAsync(_server);
        // Refused in spite of the video, because no skill is on offer before the twelve spins.
        await s.RefusedAsync(RuleCode.NotAvailable, "api/slots/skill/ad", With(Video, P("skill_id", 1)));
        // Won gives chips first and money second, the reverse of BalanceOf.
        for (var i = 0; i < 12; i++) Assert.Equal((PlainWin, 0m), Records.Won(await s.PlayAsync()));

        await s.RefusedAsync(RuleCode.VideoRequired, "api/slots/skill/ad", With(NoVideo, P("skill_id", 1)));
        // A number that is no known skill gets the rules' code, while text that is no number gets
        // the one from ErrorCodes. Neither uses up the offer, which is accepted below.
        await s.RefusedAsync(RuleCode.BadParameter, "api/slots/skill/ad", With(Video, P("skill_id", 9)));
        await s.RefusedAsync(ErrorCodes.BadParameter, "api/slots/skill/ad", With(Video, P("skill_id", "one")));

        // Skill 1 of the shipped table: chips × 3 for ten base spins, twice a day.
        var granted = await s.OkAsync("api/slots/skill/ad", With(Video, P("skill_id", 1)));
        Records.AssertLife(granted["life"]!);
        Records.AssertStatus(granted["local_status"]!);
        var skill = granted["skill_info"]!;
        Records.AssertSkill(skill);
        Assert.Equal(1, Records.Int(skill, "skill_status"));
        Assert.Equal(10, Records.Int(skill, "skill_effect_times"));
        Assert.Equal(1, Records.List(skill, "daily_skill_info").Single(d => Records.Int(d!, "skill_id") == 1)!["daily_left_times"]!.GetValue<int>());
        // A second skill is refused while the first still has spins left.
        await s.RefusedAsync(RuleCode.WrongState, "api/slots/skill/ad", With(Video, P("skill_id", 2)));

        // The count is taken after the spin. The tenth spin therefore still pays 60,000 chips
        // although its own answer already shows 0 spins left and status 0.
        for (var left = 9; left >= 0; left--)
        {
            var spin = await s.PlayAsync();
            Assert.Equal((3 * PlainWin, 0m), Records.Won(spin));
            Assert.Equal(left, Records.Int(spin["skill_info"]!, "skill_effect_times"));
            Assert.Equal(left > 0 ? 1 : 0, Records.Int(spin["skill_info"]!, "skill_status"));
        }
        Assert.Equal((PlainWin, 0m), Records.Won(await s.PlayAsync()));
    }

    [Fact]
    public async Task ThePiggyBankFillsFromWinsAndIsEmptiedForAVideoWithinTheDailyClaims()
    {
        var s = await StartAsync(_server);
        // An empty bank is refused even with a video.
        await s.RefusedAsync(RuleCode.NothingToClaim, "api/slots/chips_box/claim", Video);
        var spin = await s.PlayAsync();
        // A tenth of each chips win goes into the bank.
        Assert.Equal(PlainWin / 10, Records.Int(spin["chips_box_info"]!, "basic_reward"));
        await s.RefusedAsync(RuleCode.VideoRequired, "api/slots/chips_box/claim", NoVideo);

        JsonNode previous = spin;
        for (var claim = 1; claim <= 2; claim++)
        {
            var basic = Records.Int(previous["chips_box_info"]!, "basic_reward");
            var claimed = await s.OkAsync("api/slots/chips_box/claim", Video);
            var box = claimed["chips_box_info"]!;
            Records.AssertPiggy(box);
            Assert.Equal(0, Records.Int(box, "basic_reward"));
            Assert.Equal(basic, Records.Int(box, "claim_basic"));
            Assert.Equal(claim, Records.Int(box, "daily_times"));
            // The client flies claim_basic chips plus the extra: chips added to them, or money beside them.
            var before = BalanceOf(previous);
            // The extra may be absent, which counts as nothing. Type 1 is money and any other type
            // is taken as chips.
            var (extraMoney, extraChips) = box["claim_extra"] is { } extra
                ? Records.Int(extra, "type") == 1 ? (Records.Number(extra, "amount"), 0L) : (0m, (long)Records.Number(extra, "amount"))
                : (0m, 0L);
            Assert.Equal((before.Money + extraMoney, before.Chips + basic + extraChips), BalanceOf(claimed));
            // After the second claim the bank is empty and the limit is used up as well; the limit
            // is what gets reported.
            await s.RefusedAsync(claim < 2 ? RuleCode.NothingToClaim : RuleCode.DailyLimit, "api/slots/chips_box/claim", Video);
            // Refills the bank for the next claim. After the last claim it shows that a bank with
            // chips in it is still refused for the day.
            previous = await s.PlayAsync();
        }
        await s.RefusedAsync(RuleCode.DailyLimit, "api/slots/chips_box/claim", Video);
    }

    [Fact]
    public async Task LuckyBoxesOpenForAVideoUntilTheDaysBoxesAreGone()
    {
        var s = await StartAsync(_server);
        Assert.Equal(2, Records.Int(s.Login, "daily_lucky_box"));
        await s.RefusedAsync(RuleCode.VideoRequired, "api/game/lucky", NoVideo);
        // The draw is not fixed, so any of the four amounts is accepted and the balance is then
        // checked against the one drawn.
        var prizes = new long[] { 5000, 10000, 20000, 50000 };
        JsonNode previous = s.Login;
        for (var left = 1; left >= 0; left--)
        {
            var box = await s.OkAsync("api/game/lucky", Video);
            Assert.Equal(left, Records.Int(box, "daily_lucky_box"));
            var won = Records.Int(box, "reward_amount");
            Assert.Contains(won, prizes);
            Assert.Equal(BalanceOf(previous).Chips + won, BalanceOf(box).Chips);
            previous = box;
        }
        await s.RefusedAsync(RuleCode.DailyLimit, "api/game/lucky", Video);
    }

    [Fact]
    public async Task ALevelRewardIsClaimedOnceAfterItsLevelIsReached()
    {
        var s = await StartAsync(_server);
        // Entry 0 belongs to level 2 and entry 1 to level 3. An entry is 0 before its level is
        // reached, 1 when it can be claimed and 2 once claimed.
        var statuses = Records.List(s.Login["level_info"]!, "reward_status");
        Assert.Equal(0, statuses[0]!.GetValue<int>());
        await s.RefusedAsync(RuleCode.NotAvailable, "api/level/claim", With(Video, P("index", 0)));

        var spin = await s.PlayAsync();
        Assert.Equal(2, Records.Int(spin["level_info"]!, "level"));
        Assert.Equal(1, Records.List(spin["level_info"]!, "reward_status")[0]!.GetValue<int>());
        await s.RefusedAsync(RuleCode.VideoRequired, "api/level/claim", With(NoVideo, P("index", 0)));
        await s.RefusedAsync(RuleCode.BadParameter, "api/level/claim", With(Video, P("index", 99)));
        await s.RefusedAsync(ErrorCodes.BadParameter, "api/level/claim", With(Video, P("index", -1)));
        // Index 1 exists, but its level 3 is not reached yet, so the answer is NotAvailable and
        // not BadParameter.
        await s.RefusedAsync(RuleCode.NotAvailable, "api/level/claim", With(Video, P("index", 1)));

        // Level 2 of the shipped table pays 20000 chips.
        var claimed = await s.OkAsync("api/level/claim", With(Video, P("index", 0)));
        Records.AssertSlots(claimed, withGrid: false);
        Assert.Equal(BalanceOf(spin).Chips + 20000, BalanceOf(claimed).Chips);
        Assert.Equal(2, Records.List(claimed["level_info"]!, "reward_status")[0]!.GetValue<int>());
        await s.RefusedAsync(RuleCode.AlreadyClaimed, "api/level/claim", With(Video, P("index", 0)));

        // Level 3 pays ten lives.
        var next = await s.PlayAsync();
        var lives = await s.OkAsync("api/level/claim", With(Video, P("index", 1)));
        // Measured from the spin just before the claim, so that spin's own effect on the lives
        // does not enter the sum.
        Assert.Equal(Records.Lives(next["life"]!) + 10, Records.Lives(lives["life"]!));
        Assert.Equal(BalanceOf(next), BalanceOf(lives));
    }

    [Fact]
    public async Task LivesComeFreeTwiceThenForAVideoUntilTheDailyLimit()
    {
        var s = await StartAsync(_server);
        // A free grant is asked for by putting the free-life source in place of both the ad source
        // and the network, with an empty worth.
        var free = new[] { P("ad_source", GameRules.FreeLifeSource), P("network_id", GameRules.FreeLifeSource), P("network_worth", "") };
        var life = s.Login["life"]!;
        Assert.Equal(3, Records.Int(life, "life_ad_times_left"));
        Assert.Equal(2, Records.Int(life, "free_life_times"));

        // Free grants count against the daily three as well, so both counters fall together: 3 and
        // 2, then 2 and 1, then 1 and 0.
        foreach (var (request, left, freeLeft) in new[] { (free, 2, 1), (free, 1, 0) })
        {
            var granted = await s.OkAsync("api/slots/life/ad", request);
            Records.AssertLife(granted);
            Assert.Equal(Records.Lives(life) + 10, Records.Lives(granted));
            Assert.Equal(left, Records.Int(granted, "life_ad_times_left"));
            Assert.Equal(freeLeft, Records.Int(granted, "free_life_times"));
            life = granted;
        }
        // One grant is still left for the day, so the free request now fails for want of a video
        // and not because of the daily limit.
        await s.RefusedAsync(RuleCode.VideoRequired, "api/slots/life/ad", free);
        await s.RefusedAsync(RuleCode.VideoRequired, "api/slots/life/ad", NoVideo);
        var paid = await s.OkAsync("api/slots/life/ad", Video);
        Assert.Equal(Records.Lives(life) + 10, Records.Lives(paid));
        Assert.Equal(0, Records.Int(paid, "life_ad_times_left"));
        await s.RefusedAsync(RuleCode.DailyLimit, "api/slots/life/ad", Video);
    }
}
