/*
 * Drives one player through a cash-out against a running test server: refused while poor, enriched
 * by an operator message, then two applications, one paid in money and one in chips. The
 * operator's side runs through AdminTool on the server's own database and clock, so its effects
 * show up in the player's next requests. Steps depend on their order, because later balances are
 * compared with the replies of earlier ones. Settlement is checked last, with a snapshot taken
 * between the first decision and the refused repeats.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Velvora.Rules;
using Velvora.Server.Admin;
using Velvora.Server.Tests.Support;
using static Velvora.Server.Tests.Support.Session;

namespace Velvora.Server.Tests;

/// <summary>The Indonesian e-wallet cash-out from the offer list to the operator's settlement, as the client sees it.</summary>
public sealed class CashOutFlowTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() =>
        _server = await TestServer.StartAsync(o => IntegrityTests.Copy(o, country: "ID", rateLimiting: false), TestConfigs.With(TestConfigs.OpenCash));

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Runs the admin tool in this process with its output discarded, so the returned exit code is
    /// the only result: 0 when the command was carried out, anything else when it was refused.
    /// </summary>
    private Task<int> Admin(params string[] args) =>
        AdminTool.RunAsync(["--db", _server.Options.DatabasePath, .. args], TextWriter.Null, TextWriter.Null, _ => null, _server.Clock);

    private static KeyValuePair<string, string>[] Apply(int cashId, string way = "dana", string account = "081234567890") =>
        [P("cash_id", cashId), P("account", account), P("name", "Budi"), P("way", way)];

    private async Task<long> HealthPayoutsAsync() =>
        JsonNode.Parse(await _server.Http.GetStringAsync("health"))!["payouts"]!.GetValue<long>();

    /// <summary>
    /// Single makes this fail when the offer is missing from cash_info or listed twice, as well as
    /// giving its status. The test sees 0 while the player cannot pay, 1 once the price is covered
    /// and 2 after applying.
    /// </summary>
    private static int StatusOf(JsonNode record, int cashId) =>
        (int)Records.Int(Records.List(record, "cash_info").Single(c => Records.Int(c!, "cash_id") == cashId)!, "status");

    [Fact]
    public async Task AnOfferIsAppliedForOnceADayFrozenListedAndSettledOnceOnly()
    {
        var s = await StartAsync(_server);
        Assert.Equal("ID", Records.Text(s.Login, "country"));
        var offers = (await s.Client.Get("api/configs")).Data!["cash"]!.AsArray();
        // Indonesian players see the e-wallet offers only.
        Assert.All(offers, o => Assert.Equal("IDR", Records.Text(o!, "currency")));
        var money = offers.First(o => Records.Int(o!, "in_type") == 1)!;
        var chips = offers.First(o => Records.Int(o!, "in_type") == 2)!;
        var moneyId = (int)Records.Int(money, "id");
        var chipsId = (int)Records.Int(chips, "id");

        Assert.Equal(0, StatusOf(s.Login, moneyId));
        await s.RefusedAsync(RuleCode.InsufficientBalance, "api/cash/apply/id", Apply(moneyId));
        // The gift reaches the balance through the inbox: the command only sends a message, and
        // the loop below marks what is listed. The amounts must cover the prices of both offers
        // used later.
        Assert.Equal(0, await Admin("message", "send", "--player", s.UserId.ToString(CultureInfo.InvariantCulture),
            "--money", "100", "--chips", "50000000", "--title", "Gift", "--text", "For the test"));
        foreach (var m in (await s.Client.Get("api/message/list")).Data!.AsArray())
            await s.OkAsync("api/message/mark", P("message_id", Records.Int(m!, "id")));
        // Logs in again because s.Login still holds the state from before the gift; this reply is
        // the baseline for the balance arithmetic below.
        var rich = await s.AutoLoginAsync();
        Assert.Equal(1, StatusOf(rich, moneyId));

        // The player can afford the offer by now, so these three refusals come from the payment
        // way, the account and the offer id, not from the balance.
        await s.RefusedAsync(ErrorCodes.BadParameter, "api/cash/apply/id", Apply(moneyId, way: "paypal"));
        await s.RefusedAsync(ErrorCodes.BadAccount, "api/cash/apply/id", Apply(moneyId, account: "0812"));
        await s.RefusedAsync(RuleCode.UnknownOffer, "api/cash/apply/id", Apply(101));
        var payoutsBefore = await HealthPayoutsAsync();

        var applied = await s.OkAsync("api/cash/apply/id", Apply(moneyId));
        Records.AssertBalance(applied["balance"]!);
        Records.AssertLife(applied["life"]!);
        Records.AssertCashInfo(applied["cash_info"]!.AsArray());
        var price = Records.Number(money, "in_amount");
        // Applying takes the price at once, before any operator decision, and a money offer leaves
        // the chips alone.
        Assert.Equal((BalanceOf(rich).Money - price, BalanceOf(rich).Chips), BalanceOf(applied));
        Assert.Equal(2, StatusOf(applied, moneyId));
        // The daily limit counts per offer: the money offer is refused a second time, yet the
        // chips offer right after it is accepted.
        await s.RefusedAsync(RuleCode.DailyLimit, "api/cash/apply/id", Apply(moneyId));

        var second = await s.OkAsync("api/cash/apply/id", Apply(chipsId, way: "ovo", account: "+62 812-3456-7891"));
        Assert.Equal(BalanceOf(applied).Chips - (long)Records.Number(chips, "in_amount"), BalanceOf(second).Chips);
        Assert.Equal(payoutsBefore + 2, await HealthPayoutsAsync());

        // History, newest first, with the members the history rows show.
        var history = (await s.Client.Get("api/cash/history")).Data!.AsArray();
        Assert.Equal(2, history.Count);
        var (newest, oldest) = (history[0]!, history[1]!);
        Assert.Equal(chipsId.ToString(CultureInfo.InvariantCulture), Records.Text(newest, "cash_id"));
        Assert.Equal(moneyId.ToString(CultureInfo.InvariantCulture), Records.Text(oldest, "cash_id"));
        foreach (var (row, offer, way) in new[] { (newest, chips, "OVO"), (oldest, money, "DANA") })
        {
            Assert.Equal(s.UserId, Records.Int(row, "user_id"));
            Assert.Equal(1, Records.Int(row, "status"));
            Assert.Equal(Records.Int(offer, "in_type"), Records.Int(row, "freeze_type"));
            Assert.Equal(Records.Number(offer, "in_amount"), Records.Number(row, "freeze_amount"));
            Assert.Equal(Records.Number(offer, "out_amount"), Records.Number(row, "out_amount"));
            Assert.Equal("IDR", Records.Text(row, "currency"));
            Assert.Equal("Budi", Records.Text(row, "name"));
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$", Records.Text(row, "created_at"));
            Records.Text(row, "updated_at");
            // The client shows "+62 " and the middle of the three "_"-separated parts.
            var parts = Records.Text(row, "address").Split('_');
            Assert.Equal(3, parts.Length);
            Assert.Equal(way, parts[0]);
            // Accounts are stored without prefix or punctuation: "081234567890" loses its leading
            // 0, and "+62 812-3456-7891" loses the country code, space and dashes to become
            // 81234567891.
            Assert.Equal(way == "OVO" ? "81234567891" : "81234567890", parts[1]);
        }

        var id = Records.Int(oldest, "id").ToString(CultureInfo.InvariantCulture);
        Assert.Equal(0, await Admin("payouts", "approve", id));
        var settled = await s.SnapshotAsync();
        // A settled payout accepts no further decision, neither the same one nor the opposite, and
        // the equal snapshots show that the two refused commands changed nothing for the player.
        Assert.NotEqual(0, await Admin("payouts", "approve", id));
        Assert.NotEqual(0, await Admin("payouts", "reject", id));
        Assert.Equal(settled, await s.SnapshotAsync());
        // Index 1 is the older, money application, the one approved; its status has gone from 1 to
        // 3.
        Assert.Equal(3, Records.Int((await s.Client.Get("api/cash/history")).Data!.AsArray()[1]!, "status"));

        // The payout's result message carries no balance effect; marking it changes no balance.
        var result = (await s.Client.Get("api/message/list")).Data!.AsArray().Single()!;
        // Single above also requires that the gift message marked earlier is no longer listed.
        Assert.Equal("cash_done", Records.Text(result, "type"));
        var marked = await s.OkAsync("api/message/mark", P("message_id", Records.Int(result, "id")));
        Assert.Equal(BalanceOf(second), BalanceOf(marked));
    }
}
