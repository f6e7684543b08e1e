/*
 * Checks three ways the server turns requests away: a resend that is too old, a player who asks
 * too often, and an attribution call whose signature or app key does not match. Each test starts
 * its own server, so the limits and stored requests of one do not reach another. The game calls go
 * through a test player and carry an error code, while the attribution calls go through Post and
 * carry a status in the body. Copy builds the changed server options and also serves other test
 * classes.
 */
using Velvora.Server.Tests.Support;

namespace Velvora.Server.Tests;

/// <summary>Exactly-once beyond the kept window, and the attribution endpoints' signature.</summary>
public sealed class IntegrityTests
{
    [Fact]
    public async Task ARequestOlderThanTheKeptWindowIsRefusedAndChangesNothing()
    {
        // A window of 16 keeps the loop below short, and rate limiting is off so that the loop is
        // not refused for its speed.
        await using var server = await TestServer.StartAsync(o => Copy(o, replayKeep: 16, rateLimiting: false));
        var p = server.NewPlayer();
        await p.GuestLogin();
        // The whole exchange is kept so that the very same request can be sent again later.
        var first = await p.Post("api/slots/inter", [new("type", "501"), new("ad_source", "max"), new("network_id", "n"), new("network_worth", "")]);
        Assert.Equal(0, first.Code);
        // One request more than the window and its slack together, so the first one has been
        // dropped even if old entries are cleared only once the slack is used up.
        for (var i = 0; i < 16 + Game.ReplayGuard.Slack + 1; i++)
            Assert.Equal(0, (await p.Post("api/slots/inter", [new("type", i.ToString())])).Code);

        // This is the number of players, so the comparison at the end shows that the stale request
        // added none.
        var reports = await server.Store.ReadAsync(r => r.CountPlayers());
        var stale = await p.Resend(first);
        Assert.Equal(ErrorCodes.StaleRequest, stale.Code);
        // A fresh request (newer device time) still works.
        Assert.Equal(0, (await p.Post("api/slots/inter", [new("type", "x")])).Code);
        Assert.Equal(reports, await server.Store.ReadAsync(r => r.CountPlayers()));
    }

    [Fact]
    public async Task APlayerOverTheRateLimitIsToldToComeBackLater()
    {
        await using var server = await TestServer.StartAsync(o => Copy(o, playerRate: 1));
        var p = server.NewPlayer();
        await p.GuestLogin();
        var codes = new List<int>();
        // Some of the first requests may still pass, so the test only asks that the limit is met
        // somewhere within the 15.
        for (var i = 0; i < 15; i++) codes.Add((await p.Get("api/configs")).Code);
        Assert.Contains(ErrorCodes.RateLimited, codes);
        var limited = await p.Get("api/configs");
        // The refusal shows both as HTTP 429 and as a code in the body.
        Assert.Equal(System.Net.HttpStatusCode.TooManyRequests, limited.Status);
        Assert.Equal(ErrorCodes.RateLimited, limited.Code);
        // Another player is not held back by the first one's limit.
        var q = server.NewPlayer();
        Assert.Equal(0, (await q.GuestLogin()).Code);
    }

    [Fact]
    public async Task AttributionRequestsNeedTheirSignature()
    {
        await using var server = await TestServer.StartAsync();
        var pairs = new List<KeyValuePair<string, string>>
        {
            new("af_id", "af 1"), new("type", "1"), new("impression_data", "{\"revenue\":0.02}"),
            new("bundle_id", "com.velvora.game"), new("timestamp", "1700000000"), new("version", "10"), new("nonce", "Ab3dE9"),
        };
        // The signature covers the pairs without app_key, which is added to the form afterwards
        // and handed to the signer separately.
        var signed = pairs.Append(new("signature", TestSigner.SignAttribution(pairs, TestServer.AppKey, TestServer.Secret)))
            .Append(new("app_key", TestServer.AppKey)).ToList();
        var ok = await Post(server, "attribution/api/ad_worth", signed);
        Assert.Equal("1", ok["status"]!.GetValue<string>());
        Assert.Equal("0.02", ok["data"]!["worth"]!.GetValue<string>());

        // One value changes while the old signature stays, so the two no longer match.
        var tampered = signed.Select(kv => kv.Key == "af_id" ? new KeyValuePair<string, string>("af_id", "af 2") : kv).ToList();
        Assert.Equal("0", (await Post(server, "attribution/api/ad_worth", tampered))["status"]!.GetValue<string>());
        var wrongApp = signed.Select(kv => kv.Key == "app_key" ? new KeyValuePair<string, string>("app_key", "Other0123456789a") : kv).ToList();
        Assert.Equal("0", (await Post(server, "attribution/api/login", wrongApp))["status"]!.GetValue<string>());
    }

    /// <summary>
    /// Expects HTTP 200 for refused calls too, so callers must read the outcome from the body,
    /// where status is the string "1" or "0".
    /// </summary>
    private static async Task<System.Text.Json.Nodes.JsonObject> Post(TestServer server, string path, List<KeyValuePair<string, string>> pairs)
    {
        using var res = await server.Http.PostAsync(path, new StringContent(TestSigner.Form(pairs), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"));
        Assert.Equal(System.Net.HttpStatusCode.OK, res.StatusCode);
        return System.Text.Json.Nodes.JsonNode.Parse(await res.Content.ReadAsStringAsync())!.AsObject();
    }

    /// <summary>
    /// Returns new options in which a null argument keeps the value of o. With playerRate 1 only
    /// the rate changes; an explicit false for rateLimiting is not null and so takes effect. An
    /// option added to ServerOptions must be listed here too, or the copy falls back to its
    /// default.
    /// </summary>
    internal static ServerOptions Copy(ServerOptions o, int? replayKeep = null, string? country = null, bool? rateLimiting = null, int? playerRate = null,
        int? guestLoginsPerUdid = null, int? accountsPerAddress = null, long? replayMaxAge = null) => new()
    {
        GuestLoginsPerUdidPerHour = guestLoginsPerUdid ?? o.GuestLoginsPerUdidPerHour, AccountsPerAddressPerHour = accountsPerAddress ?? o.AccountsPerAddressPerHour,
        ReplayMaxAgeSeconds = replayMaxAge ?? o.ReplayMaxAgeSeconds,
        AuthKey = o.AuthKey, AttributionAppKey = o.AttributionAppKey, AttributionSecretKey = o.AttributionSecretKey,
        DatabasePath = o.DatabasePath, Clock = o.Clock, Random = o.Random, Config = o.Config, Urls = o.Urls,
        ReplayKeep = replayKeep ?? o.ReplayKeep, CountryOverride = country ?? o.CountryOverride,
        RateLimiting = rateLimiting ?? o.RateLimiting, PlayerRequestsPerSecond = playerRate ?? o.PlayerRequestsPerSecond,
    };
}
