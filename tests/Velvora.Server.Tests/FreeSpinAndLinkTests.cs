/*
 * Plays free-spin and link rounds over HTTP against a test server and checks each reply's status,
 * round info, wins and balance. Each test starts its own server with a config whose reels bring
 * the wanted round on the opening spin, so no test has to search for a trigger. Every later
 * expectation is built from values kept from earlier replies, such as running totals, the locked
 * grid and the life clock, so the order of calls matters. Calls that do not fit the current state
 * are sent between the legal steps and must be refused with a given rule code. In the replies,
 * status 1 is normal play, 2 a free-spin round and 3 a link round.
 */
using System.Text.Json.Nodes;
using Velvora.Rules;
using Velvora.Server.Tests.Support;
using static Velvora.Server.Tests.Support.Session;

namespace Velvora.Server.Tests;

/// <summary>Free-spin rounds and link rounds played from their trigger to their end through the real endpoints.</summary>
public sealed class FreeSpinAndLinkTests
{
    /// <summary>
    /// Rate limiting is off because the tests send their requests back to back, and one limited
    /// reply would break the played sequence.
    /// </summary>
    private static Task<TestServer> ServerAsync(Action<JsonObject> config) =>
        TestServer.StartAsync(o => IntegrityTests.Copy(o, rateLimiting: false), TestConfigs.With(config));

    /// <summary>
    /// With one life and a cooldown of 100,000 seconds, more than 27 hours, the trigger spin leaves
    /// the player without lives for the rest of the test. That is what shows that the free spins
    /// need none.
    /// </summary>
    private static void OneLifeOnly(JsonObject c)
    {
        c["lives"]!["max"] = 1;
        c["lives"]!["cooldown_seconds"] = 100_000;
    }

    /// <summary>
    /// The test matches these strings in two switches whose default arm stands for "both videos",
    /// so a new ending needs its own arm in both.
    /// </summary>
    public static TheoryData<string> Endings => ["no video", "first video", "both videos"];

    [Theory]
    [MemberData(nameof(Endings))]
    public async Task FreeSpinsRunFromTheTriggerThroughTheirEndWithoutLives(string ending)
    {
        await using var server = await ServerAsync(c =>
        {
            // Normal reels holding only symbol 13 fill all fifteen cells with it. The free reels
            // hold neither 13 nor a coin (a symbol above 13), so nothing interrupts the round.
            TestConfigs.Reels(c, normal: "13,13,13", free: "5,6,7");
            // Three different awards show which entry was picked: the full grid must give the last
            // one, 5.
            c["free_spins"]!["awards"] = new JsonArray(3, 4, 5);
            // The second multiplier is read without a condition at the end of the round, so it has
            // to be offered in every run.
            c["free_spins"]!["multiple_again_chance"] = 10000;
            OneLifeOnly(c);
        });
        var s = await StartAsync(server);
        Assert.Equal(1, Records.ClientLives(s.Login["life"]!, server.Clock.Now, max: 1));

        // Fifteen FREESPINS symbols win the round; it is just won, so nothing has been played of it yet.
        var won = await s.PlayAsync();
        Assert.Equal(0, Records.ClientLives(won["life"]!, server.Clock.Now, max: 1));
        Records.AssertSlots(won, withGrid: true);
        Assert.Equal(2, Status(won));
        var info = won["local_status"]!["free_spin_info"]!;
        Assert.Equal(5, Records.Int(info, "progress"));
        Assert.Equal(5, Records.Int(info, "max"));
        Assert.Equal(0, Records.Int(info, "total_win_chips"));
        // Kept as text, so that a change in any field of the life record shows up in the
        // comparison after each spin.
        var clock = won["life"]!["life"]!.ToJsonString();

        // Five spins are still to be played, so the round cannot be closed, and no link or bonus
        // round is open. The last refusal is for the missing video alone, and it does not use up
        // the offer, which is accepted right after.
        await s.RefusedAsync(RuleCode.WrongState, "api/slots/freespin/end");
        await s.RefusedAsync(RuleCode.WrongState, "api/slots/link/end");
        await s.RefusedAsync(RuleCode.WrongState, "api/slots/bonus/play", P("index", 1), P("type", 2));
        await s.RefusedAsync(RuleCode.VideoRequired, "api/slots/freespin/ad", NoVideo);

        // The start window's video doubles the round, once.
        var doubled = await s.OkAsync("api/slots/freespin/ad", Video);
        Records.AssertSlots(doubled, withGrid: false);
        var d = doubled["local_status"]!["free_spin_info"]!;
        Assert.Equal(10, Records.Int(d, "progress"));
        Assert.Equal(10, Records.Int(d, "max"));
        // The video adds spins only; the balance stays as the trigger spin left it.
        Assert.Equal(Session.BalanceOf(won), Session.BalanceOf(doubled));
        await s.RefusedAsync(RuleCode.DailyLimit, "api/slots/freespin/ad", Video);

        long totalChips = 0;
        decimal totalMoney = 0;
        var (_, chips) = Session.BalanceOf(doubled);
        JsonNode last = doubled;
        // Progress is the number of spins left after the reply, so ten spins count from 9 down to
        // 0.
        for (var left = 9; left >= 0; left--)
        {
            var spin = await s.PlayAsync();
            Records.AssertSlots(spin, withGrid: true);
            Assert.Equal(2, Status(spin));
            var f = spin["local_status"]!["free_spin_info"]!;
            Assert.Equal(left, Records.Int(f, "progress"));
            Assert.Equal(10, Records.Int(f, "max"));
            // Free spins take no life: the clock is untouched although the player has none left.
            Assert.Equal(clock, spin["life"]!["life"]!.ToJsonString());
            var (wonChips, wonMoney) = Records.Won(spin);
            totalChips += wonChips;
            totalMoney += wonMoney;
            // The round's total is the sum of the spins so far, and each win is already in the
            // balance when its spin is answered, not held back until the end.
            Assert.Equal(totalChips, Records.Int(f, "total_win_chips"));
            Assert.Equal(totalMoney, Records.Number(f, "total_win_money"));
            Assert.Equal(chips + totalChips, Session.BalanceOf(spin).Chips);
            // Once a spin has been played the start window is gone, so the refusal changes from
            // the daily limit to the wrong state.
            if (left == 9) await s.RefusedAsync(RuleCode.WrongState, "api/slots/freespin/ad", Video);
            last = spin;
        }
        Assert.True(totalChips > 0, "the free-spin reels should pay something for the multiplier to act on");

        var end = last["local_status"]!["free_spin_info"]!;
        Assert.Equal(1, Records.Int(end, "multiple_ad"));
        var first = end["multiple"]!;
        var again = end["multiple_again"];
        Assert.NotNull(again);
        // The second multiplier must be the larger, otherwise the "first video" and "both videos"
        // endings could expect the same payout.
        Assert.True(Records.Number(again!, "amount") > Records.Number(first, "amount"));
        // With no spins left, the round blocks further play until it is closed. The malformed
        // second video is refused without closing it, since the real end call below still
        // succeeds.
        await s.RefusedAsync(RuleCode.WrongState, "api/slots/play");
        await s.RefusedAsync(RuleCode.BadParameter, "api/slots/freespin/end", With(Video, P("multiple_again", "{not json")));

        var before = Session.BalanceOf(last);
        JsonNode closed = ending switch
        {
            "no video" => await s.OkAsync("api/slots/freespin/end"),
            "first video" => await s.OkAsync("api/slots/freespin/end", Video),
            _ => await s.OkAsync("api/slots/freespin/end",
                With(Video, P("multiple_again", "{\"ad_source\":\"max\",\"network_id\":\"AppLovin\",\"network_worth\":\"0.02\"}"))),
        };
        Records.AssertSlots(closed, withGrid: false);
        var factor = ending switch
        {
            "no video" => 1m,
            "first video" => Records.Number(first, "amount"),
            _ => Records.Number(again!, "amount"),
        };
        // The client shows floor(multiplier × round chips); the money of the round is never multiplied.
        var extra = (long)decimal.Floor(factor * totalChips) - totalChips;
        Assert.Equal(before.Chips + extra, Session.BalanceOf(closed).Chips);
        Assert.Equal(before.Money, Session.BalanceOf(closed).Money);
        Assert.Equal(1, Status(closed));
        Assert.Null(closed["local_status"]!["free_spin_info"]);

        // A closed round cannot be closed again, so its multiplier is paid once.
        await s.RefusedAsync(RuleCode.WrongState, "api/slots/freespin/end", Video);
        // The trigger spin took the only life; normal play needs a new one.
        await s.RefusedAsync(RuleCode.NoLives, "api/slots/play");
    }

    [Fact]
    public async Task ALinkRoundLocksCoinsResetsItsRespinsOnANewCoinAndPaysEveryCoin()
    {
        await using var server = await ServerAsync(c =>
        {
            // Each of the five reels shows 14, 23 and 1 in its three rows. Two of them are coins,
            // which makes 10 locked coins and leaves 5 cells open, wherever a reel stops.
            TestConfigs.Reels(c, normal: "14,23,1", free: "5,6,7");
            c["link"]!["respins"] = 3;
            c["link"]!["ad_offers"] = 1;
            // The chance must let a coin land in some re-spins and none in others, and still leave
            // a cell open when the first run ends. The assertions below name this setting when it
            // does not.
            c["link"]!["respin_coin_chance"] = 800;
        });
        var s = await StartAsync(server);

        var won = await s.PlayAsync();
        Records.AssertSlots(won, withGrid: true);
        Assert.Equal(3, Status(won));
        var link = won["local_status"]!["link_info"]!;
        Assert.Equal(3, Records.Int(link, "progress"));
        Assert.Equal(1, Records.Int(link, "ad_remain"));
        Assert.Equal(10, Records.CoinCount(Records.List(link, "slots")));
        Assert.Equal(won["slots"]!.ToJsonString(), link["slots"]!.ToJsonString());
        var spins = Records.Int(won, "total_spin_times");
        var clock = won["life"]!["life"]!.ToJsonString();

        // Re-spins are left, so neither the collect nor the video offer is open yet, and there is
        // no free-spin or bonus round to end.
        await s.RefusedAsync(RuleCode.WrongState, "api/slots/link/end");
        await s.RefusedAsync(RuleCode.WrongState, "api/slots/link/ad", Video);
        await s.RefusedAsync(RuleCode.WrongState, "api/slots/freespin/end");
        await s.RefusedAsync(RuleCode.WrongState, "api/slots/bonus/end");

        bool sawReset = false, sawCountdown = false;
        // Plays until progress reaches 0 and returns the last reply, checking each re-spin against
        // the reply before it. It runs once before and once after the video, and both runs share
        // the two flags, so a reset and a countdown may each come from either run.
        async Task<JsonNode> RespinUntilOver(JsonNode previous)
        {
            while (Records.Int(previous["local_status"]!["link_info"]!, "progress") > 0)
            {
                var before = previous["local_status"]!["link_info"]!;
                var spin = await s.PlayAsync();
                Records.AssertSlots(spin, withGrid: true);
                Assert.Equal(3, Status(spin));
                var after = spin["local_status"]!["link_info"]!;
                var oldGrid = Records.List(before, "slots");
                var newGrid = Records.List(after, "slots");
                // A locked coin stays where it is.
                for (var c = 0; c < 5; c++)
                    for (var r = 0; r < 3; r++)
                        if (Records.Cell(oldGrid, r, c) > 13) Assert.Equal(Records.Cell(oldGrid, r, c), Records.Cell(newGrid, r, c));
                var landed = Records.CoinCount(newGrid) - Records.CoinCount(oldGrid);
                // From progress 2 with 10 coins, one new coin gives 11 coins and progress 3, and
                // no new coin gives progress 1. A fifteenth coin ends the round at 0 even though a
                // coin has landed.
                var expected = Records.CoinCount(newGrid) == 15 ? 0 : landed > 0 ? 3 : Records.Int(before, "progress") - 1;
                Assert.Equal(expected, Records.Int(after, "progress"));
                if (landed > 0) sawReset = true; else sawCountdown = true;
                // Re-spins are neither paid nor counted as spins, and cost no life.
                Assert.Empty(spin["rewards"]!.AsObject());
                Assert.Equal(spins, Records.Int(spin, "total_spin_times"));
                Assert.Equal(clock, spin["life"]!["life"]!.ToJsonString());
                previous = spin;
            }
            return previous;
        }

        var over = await RespinUntilOver(won);
        Assert.True(Records.CoinCount(Records.List(over["local_status"]!["link_info"]!, "slots")) < 15, "the grid filled up; lower the coin chance");
        // At progress 0 the only ways on are the video and the collect.
        await s.RefusedAsync(RuleCode.WrongState, "api/slots/play");
        await s.RefusedAsync(RuleCode.VideoRequired, "api/slots/link/ad", NoVideo);

        // The ad offer is shown while ad_remain >= 1; its video brings the re-spins back.
        var more = await s.OkAsync("api/slots/link/ad", Video);
        Records.AssertSlots(more, withGrid: false);
        var extended = more["local_status"]!["link_info"]!;
        Assert.Equal(3, Records.Int(extended, "progress"));
        Assert.Equal(0, Records.Int(extended, "ad_remain"));
        over = await RespinUntilOver(more);
        Assert.True(sawReset && sawCountdown, $"reset {sawReset}, countdown {sawCountdown}: pick another coin chance");
        // The single offer is spent, so the same call that worked before now meets the limit.
        await s.RefusedAsync(RuleCode.DailyLimit, "api/slots/link/ad", Video);

        // Collecting pays every locked coin at the value the client's table gives it.
        var final = over["local_status"]!["link_info"]!;
        // Worked out from the grid before the collect, because the reply to the collect no longer
        // carries the link info.
        var (coinChips, coinMoney) = Records.LockedValue(final);
        var before = Session.BalanceOf(over);
        var paid = await s.OkAsync("api/slots/link/end");
        Records.AssertSlots(paid, withGrid: false);
        Assert.Equal((coinChips, coinMoney), Records.Won(paid));
        // BalanceOf gives money first, while Won and LockedValue give chips first.
        Assert.Equal((before.Money + coinMoney, before.Chips + coinChips), Session.BalanceOf(paid));
        Assert.Equal(1, Status(paid));
        Assert.Null(paid["local_status"]!["link_info"]);
        await s.RefusedAsync(RuleCode.WrongState, "api/slots/link/end");
    }

    [Fact]
    public async Task AFullGridOffersNoVideoForReSpinsThatCannotHappen()
    {
        await using var server = await ServerAsync(c =>
        {
            // All three symbols are coins, so the trigger spin already fills the grid with 15.
            TestConfigs.Reels(c, normal: "14,15,23", free: "5,6,7");
            // One offer is configured, so an ad_remain of 0 at the end comes from the full grid
            // and not from the config.
            c["link"]!["ad_offers"] = 1;
        });
        var s = await StartAsync(server);
        var won = await s.PlayAsync();
        Assert.Equal(15, Records.CoinCount(Records.List(won["local_status"]!["link_info"]!, "slots")));
        // With no open cell left, a single play takes progress straight to 0.
        var over = await s.PlayAsync();
        var link = over["local_status"]!["link_info"]!;
        Assert.Equal(0, Records.Int(link, "progress"));
        await s.RefusedAsync(RuleCode.WrongState, "api/slots/link/ad", Video);
        // The client opens the video offer exactly when ad_remain >= 1 at progress 0.
        Assert.Equal(0, Records.Int(link, "ad_remain"));
    }

    [Fact]
    public async Task ALinkRoundWonInFreeSpinsPaysIntoTheRoundAndReturnsToIt()
    {
        await using var server = await ServerAsync(c =>
        {
            // The normal reels win the free spins, and the free reels show 10 coins on every spin,
            // so each free spin opens a link round of its own.
            TestConfigs.Reels(c, normal: "13,13,13", free: "14,23,1");
            c["free_spins"]!["awards"] = new JsonArray(2, 2, 2);
            // No new coin can land, so the count of re-spins is never reset. The number of
            // re-spins is not set here; the loop of three plays below rests on the base config.
            c["link"]!["respin_coin_chance"] = 0;
            c["link"]!["ad_offers"] = 0;
        });
        var s = await StartAsync(server);
        Assert.Equal(2, Status(await s.PlayAsync()));

        long roundChips = 0;
        decimal roundMoney = 0;
        for (var left = 1; left >= 0; left--)
        {
            var spin = await s.PlayAsync();
            // The status moves to the link round while the free-spin info stays in the reply, with
            // this spin already counted.
            Assert.Equal(3, Status(spin));
            var f = spin["local_status"]!["free_spin_info"]!;
            Assert.Equal(left, Records.Int(f, "progress"));
            var (lineChips, lineMoney) = Records.Won(spin);
            roundChips += lineChips;
            roundMoney += lineMoney;
            Assert.Equal(roundChips, Records.Int(f, "total_win_chips"));

            // No coin lands on the re-spins and no video is offered: three re-spins, then the collect.
            var respin = spin;
            for (var i = 0; i < 3; i++) respin = await s.PlayAsync();
            var link = respin["local_status"]!["link_info"]!;
            Assert.Equal(0, Records.Int(link, "progress"));
            Assert.Equal(0, Records.Int(link, "ad_remain"));
            var (coinChips, coinMoney) = Records.LockedValue(link);

            var paid = await s.OkAsync("api/slots/link/end");
            Records.AssertSlots(paid, withGrid: false);
            Assert.Equal(2, Status(paid));
            Assert.Equal((coinChips, coinMoney), Records.Won(paid));
            // The coins join the free-spin totals, so the next pass starts from line wins and
            // collected coins together.
            roundChips += coinChips;
            roundMoney += coinMoney;
            var back = paid["local_status"]!["free_spin_info"]!;
            // The re-spins and the collect use up no free spin: progress is still what it was when
            // the link round began.
            Assert.Equal(left, Records.Int(back, "progress"));
            Assert.Equal(roundChips, Records.Int(back, "total_win_chips"));
            Assert.Equal(roundMoney, Records.Number(back, "total_win_money"));
            // The ended round rides along so the client can show its totals on the way back into the free spins.
            Assert.Equal(link["slots"]!.ToJsonString(), paid["local_status"]!["link_info"]!["slots"]!.ToJsonString());
        }

        // Both free spins are played and both link rounds collected, so the round can be closed
        // and normal play returns.
        var closed = await s.OkAsync("api/slots/freespin/end");
        Assert.Equal(1, Status(closed));
    }
}
