using System.Globalization;
using Velvora.Server.Admin;
using Velvora.Server.Tests.Support;

namespace Velvora.Server.Tests;

/// <summary>Server messages, the e-wallet cash-out, and the operator settling payouts.</summary>
public sealed class MessageAndPayoutTests : IAsyncLifetime
{
    private TestServer _server = null!;
    public async Task InitializeAsync() => _server = await TestServer.StartAsync(o => IntegrityTests.Copy(o, country: "ID"), TestConfigs.OpenCashOut());
    public async Task DisposeAsync() => await _server.DisposeAsync();

    private Task<int> Admin(params string[] args) =>
        AdminTool.RunAsync(["--db", _server.Options.DatabasePath, .. args], TextWriter.Null, TextWriter.Null, _ => null, _server.Clock);

    private static async Task<List<long>> MessageIds(GameClient p)
    {
        var list = await p.Get("api/message/list");
        Assert.Equal(0, list.Code);
        return list.Data!.AsArray().Select(m => m!["id"]!.GetValue<long>()).ToList();
    }

    private static Task<Exchange> Mark(GameClient p, long id) => p.Post("api/message/mark", [new("message_id", id.ToString(CultureInfo.InvariantCulture))]);

    [Fact]
    public async Task AGiftIsGrantedOnceWhenItsMessageIsMarked()
    {
        var p = _server.NewPlayer();
        var login = await p.GuestLogin();
        var userId = login.Data!["user_id"]!.GetValue<long>();
        var chips = login.Data!["balance"]!["chips"]!.GetValue<long>();
        Assert.Equal(0, await Admin("message", "send", "--player", userId.ToString(CultureInfo.InvariantCulture), "--chips", "1234", "--money", "0.5", "--title", "Hi", "--text", "A gift"));

        var ids = await MessageIds(p);
        Assert.Contains(ids, _ => true);
        foreach (var id in ids) Assert.Equal(0, (await Mark(p, id)).Code);
        var after = (await p.AutoLogin()).Data!["balance"]!;
        Assert.Equal(chips + 1234, after["chips"]!.GetValue<long>());

        // Marking again with a new request (as a second list would) grants nothing.
        var again = await Mark(p, ids[^1]);
        Assert.Equal(0, again.Code);
        Assert.Equal(chips + 1234, again.Data!["balance"]!["chips"]!.GetValue<long>());
        Assert.Empty(await MessageIds(p));
        Assert.Empty(await _server.LedgerMismatches());
    }

    [Theory]
    [InlineData("", ErrorCodes.BadParameter)]
    [InlineData("abc", ErrorCodes.BadParameter)]
    [InlineData("999999", ErrorCodes.MessageNotFound)]
    public async Task MarkingAnUnknownMessageIsRefused(string id, int code)
    {
        var p = _server.NewPlayer();
        await p.GuestLogin();
        Assert.Equal(code, (await p.Post("api/message/mark", [new("message_id", id)])).Code);
    }

    [Fact]
    public async Task AnotherPlayersMessageCannotBeMarked()
    {
        var a = _server.NewPlayer();
        await a.GuestLogin();
        var b = _server.NewPlayer();
        await b.GuestLogin();
        var aMessage = (await MessageIds(a))[0];
        Assert.Equal(ErrorCodes.MessageNotFound, (await Mark(b, aMessage)).Code);
        Assert.Contains(aMessage, await MessageIds(a));
    }

    [Theory]
    [InlineData("0812345678", true)]
    [InlineData("081234567890123", false)]
    [InlineData("+62 812-3456-7890", true)]
    [InlineData("0712345678", false)]
    [InlineData("08123", false)]
    [InlineData("08123456789'; DROP TABLE payouts;--", false)]
    public void WalletNumbersAreIndonesianMobileNumbers(string account, bool valid) =>
        Assert.Equal(valid, Game.WalletAccount.Normalize(account) is not null);

    private async Task<(GameClient Player, long UserId, int CashId)> RichPlayer()
    {
        var p = _server.NewPlayer();
        var login = await p.GuestLogin();
        var userId = login.Data!["user_id"]!.GetValue<long>();
        await Admin("message", "send", "--player", userId.ToString(CultureInfo.InvariantCulture), "--money", "100000", "--chips", "100000000000", "--title", "t", "--text", "t");
        foreach (var id in await MessageIds(p)) await Mark(p, id);
        var config = await p.Get("api/configs");
        var offers = config.Data!["cash"]!.AsArray();
        Assert.NotEmpty(offers);
        return (p, userId, offers[0]!["id"]!.GetValue<int>());
    }

    private static Task<Exchange> Apply(GameClient p, int cashId, string account = "081234567890", string way = "dana") =>
        p.Post("api/cash/apply/id", [new("cash_id", cashId.ToString(CultureInfo.InvariantCulture)), new("account", account), new("name", "Budi"), new("way", way)]);

    [Fact]
    public async Task ACashOutFreezesThePriceAndIsSettledOnceOnly()
    {
        var (p, userId, cashId) = await RichPlayer();
        Assert.Equal(ErrorCodes.BadAccount, (await Apply(p, cashId, account: "12345")).Code);
        Assert.Equal(ErrorCodes.BadParameter, (await Apply(p, cashId, way: "paypal")).Code);

        var before = (await p.AutoLogin()).Data!["balance"]!;
        var applied = await Apply(p, cashId);
        Assert.Equal(0, applied.Code);
        var history = (await p.Get("api/cash/history")).Data!.AsArray();
        Assert.Single(history);
        Assert.Equal(1, history[0]!["status"]!.GetValue<int>());
        Assert.Equal("DANA_81234567890_Budi", history[0]!["address"]!.GetValue<string>());
        var payoutId = history[0]!["id"]!.GetValue<long>();
        Assert.NotEqual(before.ToJsonString(), applied.Data!["balance"]!.ToJsonString());

        Assert.Equal(0, await Admin("payouts", "approve", payoutId.ToString(CultureInfo.InvariantCulture)));
        Assert.NotEqual(0, await Admin("payouts", "approve", payoutId.ToString(CultureInfo.InvariantCulture)));
        Assert.NotEqual(0, await Admin("payouts", "reject", payoutId.ToString(CultureInfo.InvariantCulture)));
        Assert.Equal(3, (await p.Get("api/cash/history")).Data!.AsArray()[0]!["status"]!.GetValue<int>());
        Assert.Empty(await _server.LedgerMismatches());
    }

    [Fact]
    public async Task ARejectedPayoutRefundsItsPriceThroughAMessage()
    {
        var (p, _, cashId) = await RichPlayer();
        var before = (await p.AutoLogin()).Data!["balance"]!.ToJsonString();
        Assert.Equal(0, (await Apply(p, cashId)).Code);
        var payoutId = (await p.Get("api/cash/history")).Data!.AsArray()[0]!["id"]!.GetValue<long>();
        Assert.Equal(0, await Admin("payouts", "reject", payoutId.ToString(CultureInfo.InvariantCulture)));
        Assert.NotEqual(0, await Admin("payouts", "approve", payoutId.ToString(CultureInfo.InvariantCulture)));
        foreach (var id in await MessageIds(p)) Assert.Equal(0, (await Mark(p, id)).Code);
        Assert.Equal(before, (await p.AutoLogin()).Data!["balance"]!.ToJsonString());
        Assert.Equal(4, (await p.Get("api/cash/history")).Data!.AsArray()[0]!["status"]!.GetValue<int>());
        Assert.Empty(await _server.LedgerMismatches());
    }
}
