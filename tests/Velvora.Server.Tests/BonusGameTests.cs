/*
 * Follows the pick board over HTTP from opening to closing, for both ways of getting one. A board
 * won by a spin opens at once, or waits until a free-spin or link round won on the same spin has
 * ended; the panel's board opens with the first pick after the panel is full. PickAsync takes the
 * previous answer, works out the next prize from it and returns the new answer, so picks must be
 * chained in order. Prizes are credited pick by pick, and ending the board only returns the player
 * to normal play.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Velvora.Rules;
using Velvora.Server.Tests.Support;
using static Velvora.Server.Tests.Support.Session;

namespace Velvora.Server.Tests;

/// <summary>The pick board, opened by three BONUS symbols (type 2) and by the full bonus panel (type 1).</summary>
public sealed class BonusGameTests
{
    private static Task<TestServer> ServerAsync(Action<JsonObject> config) =>
        TestServer.StartAsync(o => IntegrityTests.Copy(o, rateLimiting: false), TestConfigs.With(config));

    /// <summary>Picks one item and checks that it paid exactly the prize the board named as the next one.</summary>
    private static async Task<JsonNode> PickAsync(Session s, JsonNode previous, int index, int type)
    {
        // An open board is under local_status. Before the first pick on a full panel there is
        // none, so the panel's own board at the top level is used.
        var board = previous["local_status"]?["bonus_info"] ?? previous["bonus_info"]!;
        // The first prize in the list is the next one paid, whichever item is picked.
        var prize = Records.List(board, "bonus_reward")[0]!;
        var progress = Records.Int(board, "progress");
        var lives = Records.Lives(previous["life"]!);
        var before = BalanceOf(previous);

        var picked = await s.OkAsync("api/slots/bonus/play", P("index", index), P("type", type));
        Records.AssertSlots(picked, withGrid: false);
        // The status stays 4 even after the last pick, until the board is ended.
        Assert.Equal(4, Status(picked));
        var after = picked["local_status"]!["bonus_info"]!;
        Assert.Equal(type, Records.Int(after, "type"));
        Assert.Equal(progress - 1, Records.Int(after, "progress"));
        // Items are numbered from 1 and the list from 0. A picked item shows the order of its
        // prize, where a covered one shows 0.
        Assert.Equal(int.Parse(Records.Text(prize, "order"), CultureInfo.InvariantCulture), Records.List(after, "status")[index - 1]!.GetValue<int>());

        var amount = Records.Number(prize, "amount");
        var (money, chips) = BalanceOf(picked);
        // Type 1 is money, type 2 chips, and the rest are checked as lives. BalanceOf puts money
        // first, Won puts chips first.
        switch (Records.Int(prize, "type"))
        {
            case 1:
                Assert.Equal((before.Money + amount, before.Chips), (money, chips));
                Assert.Equal((0L, amount), Records.Won(picked));
                break;
            case 2:
                Assert.Equal((before.Money, before.Chips + (long)amount), (money, chips));
                Assert.Equal(((long)amount, 0m), Records.Won(picked));
                break;
            default:
                Assert.Equal(before, (money, chips));
                Assert.Equal(lives + (int)amount, Records.Lives(picked["life"]!));
                break;
        }
        return picked;
    }

    [Fact]
    public async Task ABoardWonByASpinIsPickedExtendedForAVideoAndClosed()
    {
        // Nothing but BONUS on the normal reels, so any spin wins a board whatever the draw.
        await using var server = await ServerAsync(c => TestConfigs.Reels(c, normal: "11,11,11", free: "5,6,7"));
        var s = await StartAsync(server);

        var won = await s.PlayAsync();
        Records.AssertSlots(won, withGrid: true);
        Assert.Equal(4, Status(won));
        var board = won["local_status"]!["bonus_info"]!;
        Assert.Equal(2, Records.Int(board, "type"));
        Assert.Equal(3, Records.Int(board, "progress"));
        Assert.Equal(1, Records.Int(board, "ad_remain"));
        Assert.All(Records.List(board, "status"), v => Assert.Equal(0, v!.GetValue<int>()));

        await s.RefusedAsync(RuleCode.WrongState, "api/slots/play");
        // With picks left, the board can neither be ended nor extended for a video.
        await s.RefusedAsync(RuleCode.WrongState, "api/slots/bonus/end");
        await s.RefusedAsync(RuleCode.WrongState, "api/slots/bonus/ad", Video);
        await s.RefusedAsync(RuleCode.WrongState, "api/slots/link/end");
        // Valid items run from 1 to 16 and valid types are 1 and 2. Values that are not numbers,
        // or are empty, get the code from ErrorCodes instead of the rules' one.
        foreach (var (index, type, code) in new[] { ("0", "2", RuleCode.BadParameter), ("17", "2", RuleCode.BadParameter), ("1", "3", RuleCode.BadParameter), ("x", "2", ErrorCodes.BadParameter), ("1", "", ErrorCodes.BadParameter) })
            await s.RefusedAsync(code, "api/slots/bonus/play", P("index", index), P("type", type));

        var last = await PickAsync(s, won, 5, 2);
        // Item 5 is already uncovered, and the refusal must not cost a pick: the two picks below
        // still count down from 2.
        await s.RefusedAsync(RuleCode.BadParameter, "api/slots/bonus/play", P("index", 5), P("type", 2));
        last = await PickAsync(s, last, 1, 2);
        // Items 1 and 16 are the two ends of the board, which would show an index that is off by
        // one.
        last = await PickAsync(s, last, 16, 2);
        Assert.Equal(0, Records.Int(last["local_status"]!["bonus_info"]!, "progress"));
        await s.RefusedAsync(RuleCode.WrongState, "api/slots/bonus/play", P("index", 2), P("type", 2));
        // With no picks left the offer is open, so the missing video is now the reason for the
        // refusal.
        await s.RefusedAsync(RuleCode.VideoRequired, "api/slots/bonus/ad", NoVideo);

        var more = await s.OkAsync("api/slots/bonus/ad", Video);
        Records.AssertSlots(more, withGrid: false);
        var extended = more["local_status"]!["bonus_info"]!;
        Assert.Equal(2, Records.Int(extended, "progress"));
        Assert.Equal(0, Records.Int(extended, "ad_remain"));
        Assert.Equal(BalanceOf(last), BalanceOf(more));
        last = await PickAsync(s, more, 2, 2);
        last = await PickAsync(s, last, 9, 2);
        // The board's single offer was spent above; a second one is refused with DailyLimit.
        await s.RefusedAsync(RuleCode.DailyLimit, "api/slots/bonus/ad", Video);

        var uncovered = Records.List(last["local_status"]!["bonus_info"]!, "status").Count(v => v!.GetValue<int>() != 0);
        // Three picks won by the spin and two from the video.
        Assert.Equal(5, uncovered);
        var closed = await s.OkAsync("api/slots/bonus/end");
        Records.AssertSlots(closed, withGrid: false);
        Assert.Equal(1, Status(closed));
        Assert.Null(closed["local_status"]!["bonus_info"]);
        Assert.Equal(BalanceOf(last), BalanceOf(closed));
        await s.RefusedAsync(RuleCode.WrongState, "api/slots/bonus/end");
        // Normal play again: the next spin wins the next board.
        Assert.Equal(4, Status(await s.PlayAsync()));
    }

    public static TheoryData<string, string> WonTogether => new()
    {
        // Each reel shows its three symbols: ten FREESPINS (or coins) and five BONUS on one spin.
        { "free spins", "13,11,13" },
        { "link round", "14,11,23" },
    };

    [Theory]
    [MemberData(nameof(WonTogether))]
    public async Task ABoardWonTogetherWithAnotherFeatureOpensWhenThatFeatureEnds(string other, string strip)
    {
        await using var server = await ServerAsync(c =>
        {
            TestConfigs.Reels(c, normal: strip, free: "5,6,7");
            // One free spin for any award, so a single play below uses up the round.
            c["free_spins"]!["awards"] = new JsonArray(1, 1, 1);
            // Without new coins or ad offers, the link round is over after three respins.
            c["link"]!["respin_coin_chance"] = 0;
            c["link"]!["ad_offers"] = 0;
        });
        var s = await StartAsync(server);
        var won = await s.PlayAsync();
        // Status 2 is a free-spin round and 3 a link round. Either one comes before the board,
        // which is not shown while it has to wait.
        Assert.Equal(other == "free spins" ? 2 : 3, Status(won));
        Assert.Null(won["local_status"]!["bonus_info"]);

        JsonNode last = won;
        if (other == "free spins")
        {
            last = await s.PlayAsync();
            Assert.Equal(0, Records.Int(last["local_status"]!["free_spin_info"]!, "progress"));
            last = await s.OkAsync("api/slots/freespin/end");
        }
        else
        {
            for (var i = 0; i < 3; i++) last = await s.PlayAsync();
            last = await s.OkAsync("api/slots/link/end");
        }
        // The answer that ends the other feature already carries the opened board, with its three
        // picks intact.
        Assert.Equal(4, Status(last));
        var board = last["local_status"]!["bonus_info"]!;
        Assert.Equal(2, Records.Int(board, "type"));
        Assert.Equal(3, Records.Int(board, "progress"));
        last = await PickAsync(s, last, 1, 2);
        last = await PickAsync(s, last, 2, 2);
        last = await PickAsync(s, last, 3, 2);
        Assert.Equal(1, Status(await s.OkAsync("api/slots/bonus/end")));
    }

    [Fact]
    public async Task AFullBonusPanelOpensTheBoardItShowedBeforehand()
    {
        await using var server = await ServerAsync(c =>
        {
            TestConfigs.Reels(c, normal: "5,6,7", free: "5,6,7");
            // 10000 is a full panel, so one spin takes it from 0 to full.
            c["bonus"]!["rate_per_spin"] = 10000;
        });
        var s = await StartAsync(server);
        var panel = s.Login["bonus_info"]!;
        Records.AssertBonus(panel);
        Assert.Equal(1, Records.Int(panel, "type"));
        Assert.Equal(0, Records.Int(s.Login["local_status"]!, "bonus_rate"));
        // The panel's board can be seen from login on, but cannot be picked from until the panel
        // is full.
        await s.RefusedAsync(RuleCode.WrongState, "api/slots/bonus/play", P("index", 1), P("type", 1));

        var full = await s.PlayAsync();
        // Filling the panel does not open the board: the status stays normal until the first pick
        // of type 1.
        Assert.Equal(1, Status(full));
        Assert.Equal(10000, Records.Int(full["local_status"]!, "bonus_rate"));
        // The prizes were drawn when the panel's board was made and do not change until it is played.
        Assert.Equal(panel.ToJsonString(), full["bonus_info"]!.ToJsonString());
        // Type 2 stands for a board won by a spin, and none is open here.
        await s.RefusedAsync(RuleCode.WrongState, "api/slots/bonus/play", P("index", 1), P("type", 2));

        var opened = await PickAsync(s, full, 3, 1);
        // Opening the board empties the panel, which starts again from 0 with a newly drawn board.
        Assert.Equal(0, Records.Int(opened["local_status"]!, "bonus_rate"));
        // The answer's own board record is the panel's next board.
        Assert.NotEqual(panel.ToJsonString(), opened["bonus_info"]!.ToJsonString());
        var last = await PickAsync(s, opened, 4, 1);
        last = await PickAsync(s, last, 7, 1);

        // Claiming without taking the extra-pick offer closes the board.
        var closed = await s.OkAsync("api/slots/bonus/end");
        Assert.Equal(1, Status(closed));
        Assert.Equal(BalanceOf(last), BalanceOf(closed));
    }
}
