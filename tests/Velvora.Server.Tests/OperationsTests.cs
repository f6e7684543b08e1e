using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Velvora.Rules;
using Velvora.Server.Admin;
using Velvora.Server.Game;
using Velvora.Server.Protocol;
using Velvora.Server.Tests.Support;

namespace Velvora.Server.Tests;

/// <summary>What an operator relies on: the invariants, the request log, metrics, proxies, the payout audit and backups.</summary>
public sealed class OperationsTests
{
    private static ServerOptions With(ServerOptions o, Stream? log = null, string trustedProxies = "", bool rateLimiting = true, int addressRate = 200) => new()
    {
        AuthKey = o.AuthKey, AttributionAppKey = o.AttributionAppKey, AttributionSecretKey = o.AttributionSecretKey,
        DatabasePath = o.DatabasePath, Clock = o.Clock, Random = o.Random, Config = o.Config, Urls = o.Urls,
        LogOutput = log, TrustedProxies = trustedProxies, RateLimiting = rateLimiting, AddressRequestsPerSecond = addressRate,
    };

    // Each case is a rule that books a wrong change: the writer must refuse it whole (1011) and store nothing.
    public static TheoryData<string, Func<GameCall, GameOutcome>> WrongBookings => new()
    {
        { "money changed, nothing booked", c => { c.State.Money += 5; return GameOutcome.Done(); } },
        { "chips booked, not changed", c => new GameOutcome(0, null, null, [new LedgerEntry(Currency.Chips, 100, "test")]) },
        { "booked and changed alike, but below zero", c =>
            {
                var all = c.State.Chips + 1;
                c.State.Chips -= all;
                return new GameOutcome(0, null, null, [new LedgerEntry(Currency.Chips, -all, "test")]);
            } },
    };

    [Theory]
    [MemberData(nameof(WrongBookings))]
    public async Task ARuleThatBooksAWrongChangeIsRolledBackWith1011(string what, Func<GameCall, GameOutcome> rule)
    {
        await using var server = await TestServer.StartAsync();
        var p = server.NewPlayer();
        Assert.Equal(0, (await p.GuestLogin()).Code);
        var id = (await server.Store.ReadAsync(r => r.FindPlayerByUdid(p.Udid)))!.Id;
        var before = (await server.Store.ReadAsync(r => r.FindPlayer(id)))!;

        var service = server.Services.GetRequiredService<GameService>();
        var (parameters, _) = RequestParams.Parse($"bundle_id=com.velvora.game&timestamp={p.DeviceTime + 5}&udid={p.Udid}&version=10&signature=wrong{what.Length}");
        var answer = await service.ExecuteAsync(new RequestInfo("api/slots/play", parameters!, p.Authorization), rule, CancellationToken.None);

        Assert.Equal(ErrorCodes.InternalError, answer.Code);
        var after = (await server.Store.ReadAsync(r => r.FindPlayer(id)))!;
        Assert.Equal((before.MoneyMicros, before.Chips, before.StateJson), (after.MoneyMicros, after.Chips, after.StateJson));
        Assert.Null(await server.Store.ReadAsync(r => r.FindReply(id, "api/slots/play", parameters!.Signature)));
        Assert.Empty(await server.LedgerMismatches());
        // And the player carries on normally.
        Assert.Equal(0, (await p.Post("api/slots/play")).Code);
    }

    [Fact]
    public async Task TheRequestLogHasOneTimestampedLinePerRequestAndNoSecret()
    {
        var log = new MemoryStream();
        var server = await TestServer.StartAsync(o => With(o, log, rateLimiting: false));
        var secrets = new HashSet<string> { TestServer.AuthKey, TestServer.Secret };
        var sent = 0;
        try
        {
            var players = new List<GameClient>();
            for (var i = 0; i < 10; i++)
            {
                var p = server.NewPlayer();
                Assert.Equal(0, (await p.GuestLogin()).Code);
                players.Add(p);
                sent++;
            }
            var rounds = 0;
            while (sent < 1000)
            {
                var p = players[rounds++ % players.Count];
                secrets.Add(p.Udid);
                secrets.Add(p.Authorization!);
                Exchange ex = (rounds % 7) switch
                {
                    0 => await p.Get("api/configs"),
                    1 => await p.Post("api/slots/play", [new("signature", "0000")], tick: true),
                    2 => await p.Send($"api/nowhere?udid={p.Udid}&signature=feed&token={p.Authorization}", "GET", "", p.Authorization),
                    3 => await p.Get("api/message/list"),
                    4 => await p.Send("health", "GET", "", null),
                    _ => await p.Post("api/slots/play"),
                };
                sent++;
                // The signature of every signed request is a secret of its own.
                foreach (var kv in ex.Body.Split('&'))
                    if (kv.StartsWith("signature=", StringComparison.Ordinal) && kv.Length > 14) secrets.Add(kv[10..]);
                if (ex.Path.Contains('?'))
                    foreach (var kv in ex.Path[(ex.Path.IndexOf('?') + 1)..].Split('&'))
                        if (kv.StartsWith("signature=", StringComparison.Ordinal) && kv.Length > 14) secrets.Add(kv[10..]);
            }
            // Attribution keys travel in the query string of the attribution login.
            using (var res = await server.Http.GetAsync($"attribution/api/login?app_key={TestServer.AppKey}&sign=x&udid=attributed"))
            {
                sent++;
                secrets.Add(TestServer.AppKey);
            }
        }
        finally
        {
            await server.StopAsync();
            await server.DisposeAsync();
        }

        var lines = Encoding.UTF8.GetString(log.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var requestLines = 0;
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var time = root.GetProperty("time").GetString()!;
            Assert.True(DateTimeOffset.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at) && at.Offset == TimeSpan.Zero && time.EndsWith('Z'), time);
            Assert.False(string.IsNullOrEmpty(root.GetProperty("level").GetString()));
            if (root.GetProperty("category").GetString() == "request")
            {
                requestLines++;
                Assert.True(root.TryGetProperty("request_id", out _));
                Assert.DoesNotContain('?', root.GetProperty("route").GetString()!);
            }
            foreach (var secret in secrets) Assert.False(line.Contains(secret, StringComparison.Ordinal), $"a secret reached the log: {line}");
            Assert.DoesNotMatch(new Regex("udid|signature|token|authorization", RegexOptions.IgnoreCase), line);
        }
        Assert.Equal(sent, requestLines);
    }

    [Theory]
    [InlineData("", true)]            // no proxy trusted: the header is the client's own text, and all share the connection's bucket
    [InlineData("10.1.2.3", true)]    // a proxy is trusted, but the request does not come from it
    [InlineData("127.0.0.1", false)]  // from the trusted proxy: each forwarded address has its own bucket
    public async Task AForwardedAddressIsBelievedOnlyFromATrustedProxy(string trusted, bool limitedAsOne)
    {
        await using var server = await TestServer.StartAsync(o => With(o, trustedProxies: trusted, addressRate: 1));
        var limited = 0;
        for (var i = 0; i < 40; i++)
        {
            using var req = new HttpRequestMessage(HttpMethod.Get, "health/live");
            req.Headers.TryAddWithoutValidation("X-Forwarded-For", $"203.0.113.{i + 1}");
            using var res = await server.Http.SendAsync(req);
            if (res.StatusCode == HttpStatusCode.TooManyRequests) limited++;
        }
        // Bursts of ten per address: one shared bucket limits most of the 40.
        if (limitedAsOne) Assert.True(limited >= 25, $"{limited} limited");
        else Assert.Equal(0, limited);
    }

    [Fact]
    public async Task BehindATrustedProxyThreeThousandClientsAreLimitedPerAddress()
    {
        await using var server = await TestServer.StartAsync(o => With(o, trustedProxies: "127.0.0.0/8", addressRate: 1));
        async Task<bool> Limited(string address)
        {
            using var req = new HttpRequestMessage(HttpMethod.Get, "health/live");
            // The proxy appends the address it saw to whatever the client claimed; only the last hop counts.
            req.Headers.TryAddWithoutValidation("X-Forwarded-For", "198.51.100.7, " + address);
            using var res = await server.Http.SendAsync(req);
            return res.StatusCode == HttpStatusCode.TooManyRequests;
        }
        var limited = 0;
        for (var i = 0; i < 3000; i++)
            if (await Limited($"10.{i / 250}.{i % 250}.1")) limited++;
        Assert.Equal(0, limited);
        // One address over its own burst is still held back.
        var same = 0;
        for (var i = 0; i < 30; i++)
            if (await Limited("10.200.0.1")) same++;
        Assert.True(same >= 15, $"{same} limited");
    }

    [Fact]
    public async Task MetricsAreValidPrometheusTextAndCountCommittedSpins()
    {
        await using var server = await TestServer.StartAsync(o => With(o, rateLimiting: false));
        var p = server.NewPlayer();
        await p.GuestLogin();
        var acknowledged = 0;
        for (var i = 0; i < 25; i++)
            if ((await p.Post("api/slots/play")).Code == 0) acknowledged++;
        var refused = (await p.Post("api/slots/play", signAs: "someone else")).Code;
        Assert.NotEqual(0, refused);

        var text = await server.Http.GetStringAsync("metrics");
        var sample = new Regex("""^[a-zA-Z_:][a-zA-Z0-9_:]*(\{([a-zA-Z_][a-zA-Z0-9_]*="([^"\\]|\\.)*",?)*\})? -?([0-9.eE+-]+|NaN|\+Inf|-Inf)$""");
        var values = new Dictionary<string, double>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith('#')) continue;
            Assert.Matches(sample, line);
            var space = line.LastIndexOf(' ');
            values[line[..space]] = double.Parse(line[(space + 1)..], CultureInfo.InvariantCulture);
        }
        Assert.Equal(acknowledged, values["velvora_spins_total"]);
        Assert.Equal(acknowledged, values["velvora_requests_total{route=\"/api/slots/play\",code=\"0\"}"]);
        Assert.Equal(1, values[$"velvora_requests_total{{route=\"/api/slots/play\",code=\"{refused}\"}}"]);
        Assert.Equal(acknowledged, values["velvora_request_duration_seconds_count{route=\"/api/slots/play\",code=\"0\"}"]);
        Assert.True(values["velvora_store_commit_seconds_count"] > 0);
        Assert.True(values["velvora_gc_allocated_bytes_total"] > 0);
    }

    [Fact]
    public async Task LivenessAndReadinessAnswerSeparately()
    {
        await using var server = await TestServer.StartAsync();
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("health/live")).StatusCode);
        var ready = await server.Http.GetAsync("health/ready");
        Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
        Assert.Contains("ready", await ready.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task ASettledPayoutKeepsWhoWhenAndWhyAndTheListShowsThem()
    {
        await using var server = await TestServer.StartAsync();
        var p = server.NewPlayer();
        await p.GuestLogin();
        var id = (await server.Store.ReadAsync(r => r.FindPlayerByUdid(p.Udid)))!.Id;
        long[] payouts = [await PendingPayout(server, id), await PendingPayout(server, id)];
        var db = server.Options.DatabasePath;
        Task<int> Admin(TextWriter output, params string[] args) =>
            AdminTool.RunAsync(["--db", db, .. args], output, TextWriter.Null, _ => null, server.Clock);

        Assert.Equal(0, await Admin(TextWriter.Null, "payouts", "approve", payouts[0].ToString(CultureInfo.InvariantCulture), "--operator", "ayu", "--reason", "sent by hand"));
        Assert.Equal(0, await Admin(TextWriter.Null, "payouts", "reject", payouts[1].ToString(CultureInfo.InvariantCulture), "--reason", "wallet closed"));
        var rows = await server.Store.ReadAsync(r => r.ListPayouts(id, null, 10));
        var approved = rows.Single(r => r.Id == payouts[0]);
        var rejected = rows.Single(r => r.Id == payouts[1]);
        Assert.Equal(("ayu", "sent by hand", server.Clock.GetUtcNow().ToUnixTimeSeconds()), (approved.SettledBy, approved.SettleReason, approved.SettledAt!.Value));
        Assert.Equal((Environment.UserName, "wallet closed"), (rejected.SettledBy, rejected.SettleReason));

        var list = new StringWriter();
        Assert.Equal(0, await Admin(list, "payouts", "list", "--status", "all"));
        Assert.Contains("\tayu\tsent by hand", list.ToString());
        Assert.Contains($"\t{Environment.UserName}\twallet closed", list.ToString());
        // A second settlement changes neither the status nor its audit.
        Assert.NotEqual(0, await Admin(TextWriter.Null, "payouts", "reject", payouts[0].ToString(CultureInfo.InvariantCulture), "--operator", "mallory"));
        Assert.Equal("ayu", (await server.Store.ReadAsync(r => r.FindPayout(payouts[0])))!.SettledBy);
    }

    private static Task<long> PendingPayout(TestServer server, long playerId) =>
        server.Store.WriteAsync(w => w.AddPayout(new Storage.PayoutRow
        {
            PlayerId = playerId, CashId = 1, Way = "dana", Account = "DANA_81234567890_Budi", Name = "Budi", FreezeType = 2, FreezeAmount = 10,
            OutAmount = "5000", Currency = "IDR", CreatedAt = 1, UpdatedAt = 1,
        }));

    [Fact]
    public async Task ABackupOfTheLiveDatabaseIsConsistentAndRefusesToOverwrite()
    {
        await using var server = await TestServer.StartAsync(o => With(o, rateLimiting: false));
        var p = server.NewPlayer();
        await p.GuestLogin();
        for (var i = 0; i < 20; i++) await p.Post("api/slots/play");
        var target = Path.Combine(server.Directory, "backup.db");
        var output = new StringWriter();
        // Spins go on while the copy is taken.
        var playing = Task.Run(async () => { for (var i = 0; i < 20; i++) await p.Post("api/slots/play"); });
        Assert.Equal(0, await AdminTool.RunAsync(["--db", server.Options.DatabasePath, "backup", target], output, TextWriter.Null, _ => null, server.Clock));
        await playing;
        Assert.Contains("to restore", output.ToString());
        Assert.False(File.Exists(target + "-wal"));

        await using (var copy = Storage.SqliteGameStore.Open(new Storage.SqliteStoreOptions { DatabasePath = target }))
        {
            Assert.Equal(1, await copy.ReadAsync(r => r.CountPlayers()));
            Assert.Empty(await copy.ReadAsync(r => r.FindLedgerMismatches()));
        }
        Assert.Equal(1, await AdminTool.RunAsync(["--db", server.Options.DatabasePath, "backup", target], TextWriter.Null, TextWriter.Null, _ => null, server.Clock));
    }
}
