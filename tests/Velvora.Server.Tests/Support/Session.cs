using System.Globalization;
using System.Text.Json.Nodes;
using Velvora.Server.Storage;

namespace Velvora.Server.Tests.Support;

/// <summary>
/// One logged-in player playing a feature through the real endpoints. Every answer is checked as it comes:
/// a well-formed envelope, a balance equal to the player's ledger, and for a refusal a player row exactly
/// as it was before the call.
/// </summary>
public sealed class Session
{
    public static readonly KeyValuePair<string, string>[] Video =
        [new("ad_source", "max"), new("network_id", "AdMob"), new("network_worth", "0.0123")];
    public static readonly KeyValuePair<string, string>[] NoVideo =
        [new("ad_source", ""), new("network_id", ""), new("network_worth", "")];

    private Session(TestServer server, GameClient client, long userId, JsonNode login)
    {
        Server = server;
        Client = client;
        UserId = userId;
        Login = login;
    }

    public TestServer Server { get; }
    public GameClient Client { get; }
    public long UserId { get; }
    /// <summary>The record of the last login.</summary>
    public JsonNode Login { get; private set; }

    public static async Task<Session> StartAsync(TestServer server, string? udid = null)
    {
        var client = server.NewPlayer(udid);
        var login = await client.GuestLogin();
        Assert.Equal(0, login.Code);
        Records.AssertLogin(login.Data!);
        var session = new Session(server, client, login.Data!["user_id"]!.GetValue<long>(), login.Data!);
        await session.AssertOnLedgerAsync(login.Data!["balance"]!);
        return session;
    }

    public async Task<JsonNode> AutoLoginAsync(bool passDay = false)
    {
        var ex = passDay
            ? await Client.Post("api/user/auto_login_passday", LoginParams())
            : await Client.AutoLogin();
        FlowTests.AssertEnvelope(ex);
        Assert.Equal(0, ex.Code);
        Records.AssertLogin(ex.Data!);
        await AssertOnLedgerAsync(ex.Data!["balance"]!);
        return Login = ex.Data!;
    }

    private KeyValuePair<string, string>[] LoginParams() =>
        [new("timezone", Client.TimeZone), new("language", Client.Language), new("device_info", "{\"os\":\"linux\",\"name\":\"t\",\"model\":\"x\"}")];

    /// <summary>A call that must succeed; returns its record.</summary>
    public async Task<JsonNode> OkAsync(string path, params KeyValuePair<string, string>[] p)
    {
        var ex = await Client.Post(path, p);
        FlowTests.AssertEnvelope(ex);
        Assert.True(ex.Code == 0, $"{path}: code {ex.Code} {ex.Json["message"]}");
        var data = ex.Data!;
        if (data is JsonObject o && o["balance"] is { } balance) await AssertOnLedgerAsync(balance);
        else Assert.Empty(await Server.LedgerMismatches());
        return data;
    }

    public Task<JsonNode> PlayAsync() => OkAsync("api/slots/play");

    /// <summary>A call that must be refused with <paramref name="code"/> and leave the player exactly as before.</summary>
    public async Task RefusedAsync(int code, string path, params KeyValuePair<string, string>[] p)
    {
        var before = await SnapshotAsync();
        var ex = await Client.Post(path, p);
        FlowTests.AssertEnvelope(ex);
        Assert.True(ex.Code == code, $"{path}: expected code {code}, got {ex.Code} {ex.Json["message"]}");
        Assert.Null(ex.Data);
        Assert.Equal(before, await SnapshotAsync());
    }

    /// <summary>Everything about the player that a call could change.</summary>
    public Task<string> SnapshotAsync() => Server.Store.ReadAsync(r =>
    {
        var p = r.FindPlayer(UserId)!;
        var sums = r.SumLedger(UserId);
        var messages = r.ListMessages(UserId, unmarkedOnly: false, 1000).Count;
        var payouts = r.ListPayouts(UserId, null, 1000).Select(x => $"{x.Id}:{(int)x.Status}");
        return string.Join("|", p.MoneyMicros, p.Chips, p.TotalSpins, p.StateJson, sums.MoneyMicros, sums.Chips, sums.Rows, messages, string.Join(",", payouts));
    });

    /// <summary>The balance an answer shows equals the sum of the player's ledger, and no player's balance is off its ledger.</summary>
    public async Task AssertOnLedgerAsync(JsonNode balance)
    {
        var sums = await Server.Store.ReadAsync(r => r.SumLedger(UserId));
        Assert.Equal(MoneyUnits.FromMicros(sums.MoneyMicros), balance["money"]!.GetValue<decimal>());
        Assert.Equal(sums.Chips, balance["chips"]!.GetValue<long>());
        Assert.Empty(await Server.LedgerMismatches());
    }

    public static (decimal Money, long Chips) BalanceOf(JsonNode data) =>
        (data["balance"]!["money"]!.GetValue<decimal>(), data["balance"]!["chips"]!.GetValue<long>());

    public static int Status(JsonNode data) => data["local_status"]!["status"]!.GetValue<int>();

    public static KeyValuePair<string, string> P(string key, object value) =>
        new(key, Convert.ToString(value, CultureInfo.InvariantCulture)!);

    public static KeyValuePair<string, string>[] With(KeyValuePair<string, string>[] a, params KeyValuePair<string, string>[] b) => [.. a, .. b];
}
