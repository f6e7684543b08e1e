using Velvora.Server.Game;
using Velvora.Server.Storage;
using Velvora.Server.Tests.Support;

namespace Velvora.Server.Tests;

/// <summary>Answers found by call, a replay floor that cannot lock a player out, logins that cannot evict the owner.</summary>
public sealed class ReplayAndLoginTests
{
    /// <summary>The calls that carry no parameters of their own: signed in the same second, they share a signature.</summary>
    public static TheoryData<string> ParameterlessPaths => new()
    {
        "api/slots/link/end", "api/slots/freespin/end", "api/slots/bonus/end", "api/slots/wheel/play",
        "api/slots/chips_box/claim", "api/game/lucky", "api/slots/life/ad",
    };

    [Theory]
    [MemberData(nameof(ParameterlessPaths))]
    public async Task TwoCallsInOneSecondOnDifferentPathsAreTwoRequests(string path)
    {
        await using var server = await TestServer.StartAsync(o => IntegrityTests.Copy(o, rateLimiting: false));
        var p = server.NewPlayer();
        await p.GuestLogin();

        // The spin first, then the other call in the same second.
        var spin = await p.Post("api/slots/play");
        var other = await p.Post(path, tick: false);
        Assert.Equal(spin.Body, other.Body);
        Assert.Equal(0, spin.Code);
        Assert.NotEqual(spin.Response, other.Response);
        Assert.False(other.Code == 0 && other.Data?["slots"] is not null, $"{path} got the spin's answer: {other.Response}");

        // The other order: the spin is run, not answered with the other call's answer.
        var first = await p.Post(path);
        var second = await p.Post("api/slots/play", tick: false);
        Assert.Equal(0, second.Code);
        Assert.NotNull(second.Data!["slots"]);
        Assert.NotEqual(first.Response, second.Response);

        // Each replays its own answer, exactly once.
        var ledger = await server.Store.ReadAsync(r => r.SumLedger(1));
        foreach (var ex in new[] { spin, other, first, second })
        {
            var again = await p.Resend(ex);
            Assert.Equal(ex.Json["code"]!.GetValue<int>(), again.Code);
            Assert.Equal(ex.Data?.ToJsonString(), again.Data?.ToJsonString());
        }
        Assert.Equal(ledger, await server.Store.ReadAsync(r => r.SumLedger(1)));
        Assert.Empty(await server.LedgerMismatches());
    }

    [Fact]
    public async Task ACopyWithItsSignatureInCapitalsIsTheSameRequest()
    {
        await using var server = await TestServer.StartAsync(o => IntegrityTests.Copy(o, rateLimiting: false));
        var p = server.NewPlayer();
        await p.GuestLogin();
        var spin = await p.Post("api/slots/play");
        var ledger = await server.Store.ReadAsync(r => r.SumLedger(1));
        var signature = spin.Body[(spin.Body.IndexOf("signature=", StringComparison.Ordinal) + 10)..][..40];
        var copy = await p.Send(spin.Path, spin.Method, spin.Body.Replace(signature, signature.ToUpperInvariant()), spin.Authorization);
        Assert.Equal(spin.Data!.ToJsonString(), copy.Data!.ToJsonString());
        Assert.Equal(ledger, await server.Store.ReadAsync(r => r.SumLedger(1)));
    }

    [Fact]
    public async Task ADeviceClockAheadThenCorrectedPlaysOnAndCopiesStayRefused()
    {
        const int keep = 16;
        await using var server = await TestServer.StartAsync(o => IntegrityTests.Copy(o, replayKeep: keep, rateLimiting: false));
        var p = server.NewPlayer();
        Assert.Equal(0, (await p.GuestLogin()).Code);
        var early = await Inter(p, "early");
        // A day fast for a few requests, then put right.
        var normal = p.DeviceTime;
        p.DeviceTime += 86_400;
        var ahead = new List<Exchange>();
        for (var i = 0; i < keep / 2; i++) ahead.Add(await Inter(p, "ahead " + i));
        p.DeviceTime = normal;
        // Enough requests to prune several times over.
        for (var i = 0; i < 3 * (keep + ReplayGuard.Slack); i++) Assert.Equal(0, (await Inter(p, "after " + i)).Code);

        // A fresh guest login from the same device works too.
        p.Authorization = null;
        Assert.Equal(0, (await p.GuestLogin()).Code);
        Assert.Equal(0, (await p.Post("api/slots/play")).Code);
        // The copy of a dropped request is refused; the requests signed ahead are still kept and replay their answers.
        var reports = await CountReports(server);
        Assert.Equal(ErrorCodes.StaleRequest, (await p.Resend(early)).Code);
        foreach (var ex in ahead) Assert.Equal(ex.Response[..ex.Response.IndexOf("\"time\"", StringComparison.Ordinal)],
            (await p.Resend(ex)).Response[..ex.Response.IndexOf("\"time\"", StringComparison.Ordinal)]);
        Assert.Equal(reports, await CountReports(server));
    }

    [Theory]
    [InlineData("9223372036854775807")]
    [InlineData("0")]
    [InlineData("4102444801")]
    public async Task TimestampsOutsideTheSaneRangeAreRefusedAndNeverStored(string timestamp)
    {
        await using var server = await TestServer.StartAsync(o => IntegrityTests.Copy(o, replayKeep: 16, rateLimiting: false));
        var p = server.NewPlayer();
        Assert.Equal(0, (await p.GuestLogin()).Code);
        var refused = await p.Post("api/slots/inter", [new("type", "1"), new("timestamp", timestamp)]);
        Assert.Equal(ErrorCodes.TimestampOutOfRange, refused.Code);
        Assert.Equal(0, await CountReports(server));
        // The player plays on at the device's own time.
        for (var i = 0; i < 16 + ReplayGuard.Slack + 5; i++) Assert.Equal(0, (await Inter(p, i.ToString())).Code);
    }

    [Fact]
    public async Task TwentyConcurrentIdenticalGuestLoginsHaveOneEffectAndRevokeNobody()
    {
        await using var server = await TestServer.StartAsync(o => IntegrityTests.Copy(o, rateLimiting: false));
        var owner = server.NewPlayer("shared-udid");
        Assert.Equal(0, (await owner.GuestLogin()).Code);
        Assert.Equal(0, (await owner.Post("api/slots/play")).Code);
        var ledger = await server.Store.ReadAsync(r => r.SumLedger(1));

        var copycat = server.NewPlayer("shared-udid");
        copycat.DeviceTime = owner.DeviceTime + 100;
        var original = await copycat.GuestLogin();
        Assert.Equal(0, original.Code);
        var replays = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => copycat.Resend(original)));
        Assert.All(replays, r => Assert.Equal(0, r.Code));
        // The same answer: the very token the original handed out.
        Assert.All(replays, r => Assert.Equal(copycat.Authorization, r.Data!["authorization"]!.GetValue<string>()));
        var live = await server.Store.ReadAsync(r => r.ListLiveTokens(1));
        Assert.Equal(2, live.Count);
        Assert.Equal(1, await server.Store.ReadAsync(r => r.CountPlayers()));
        Assert.Equal(ledger, await server.Store.ReadAsync(r => r.SumLedger(1)));
        Assert.Equal(0, (await owner.Post("api/slots/play")).Code);
    }

    [Fact]
    public async Task SeventeenGuestLoginsWithOneUdidKeepTheTokenInUse()
    {
        await using var server = await TestServer.StartAsync(o => IntegrityTests.Copy(o, rateLimiting: false));
        var owner = server.NewPlayer("known-udid");
        Assert.Equal(0, (await owner.GuestLogin()).Code);
        Assert.Equal(0, (await owner.Post("api/slots/play")).Code);

        var other = server.NewPlayer("known-udid");
        other.DeviceTime = owner.DeviceTime + 10;
        var minted = new List<string>();
        for (var i = 0; i < 17; i++)
        {
            server.Clock.Advance(1);
            Assert.Equal(0, (await other.GuestLogin()).Code);
            minted.Add(other.Authorization!);
        }
        var live = await server.Store.ReadAsync(r => r.ListLiveTokens(1));
        Assert.Equal(server.Options.TokensKeptPerPlayer, live.Count);
        // The owner's token, the one in use, stays; the never-used ones went first.
        Assert.Equal(0, (await owner.Post("api/slots/play")).Code);
        var newest = await other.Post("api/slots/play");
        Assert.True(newest.Code == 0, newest.Response);
        other.Authorization = minted[0];
        Assert.Equal(ErrorCodes.AuthorizationInvalid, (await other.Post("api/slots/play")).Code);
    }

    [Fact]
    public async Task GuestLoginsPerUdidAndNewAccountsPerAddressHaveTheirOwnLimits()
    {
        await using var server = await TestServer.StartAsync(o => IntegrityTests.Copy(o, guestLoginsPerUdid: 2, accountsPerAddress: 3));
        var device = server.NewPlayer("one-device");
        Assert.Equal(0, (await device.GuestLogin()).Code);
        Assert.Equal(0, (await device.GuestLogin()).Code);
        var third = await device.GuestLogin();
        Assert.Equal(ErrorCodes.RateLimited, third.Code);
        Assert.Equal(System.Net.HttpStatusCode.TooManyRequests, third.Status);

        Assert.Equal(0, (await server.NewPlayer().GuestLogin()).Code);
        var known = server.NewPlayer();
        Assert.Equal(0, (await known.GuestLogin()).Code);
        Assert.Equal(ErrorCodes.RateLimited, (await server.NewPlayer().GuestLogin()).Code);
        Assert.Equal(3, await server.Store.ReadAsync(r => r.CountPlayers()));
        // A known device still logs in: the limit is on new accounts.
        Assert.Equal(0, (await known.GuestLogin()).Code);
    }

    [Fact]
    public async Task AnswersPastTheirAgeGoWithoutReopeningTheWindow()
    {
        await using var server = await TestServer.StartAsync(o => IntegrityTests.Copy(o, rateLimiting: false, replayMaxAge: 3600));
        var p = server.NewPlayer();
        Assert.Equal(0, (await p.GuestLogin()).Code);
        var old = new List<Exchange>();
        for (var i = 0; i < 5; i++) old.Add(await Inter(p, "old " + i));
        server.Clock.Advance(7200);
        var recent = new List<Exchange>();
        for (var i = 0; i < 5; i++) recent.Add(await Inter(p, "recent " + i));

        var pruner = server.Service<ReplayPruner>();
        Assert.Equal(1, await pruner.RunOnceAsync());
        var kept = await server.Store.ReadAsync(r => r.ListReplyTimes(1));
        Assert.Equal(5, kept.Count);
        foreach (var ex in old) Assert.Equal(ErrorCodes.StaleRequest, (await p.Resend(ex)).Code);
        foreach (var ex in recent) Assert.Equal(ex.Data?.ToJsonString(), (await p.Resend(ex)).Data?.ToJsonString());
        Assert.Equal(0, (await Inter(p, "next")).Code);
    }

    /// <summary>Device timestamps of kept answers, when they arrived, and the floor that follows (keep 3, window from 100 on).</summary>
    public static TheoryData<long[], long[], long?> Floors => new()
    {
        // Nothing to drop.
        { [10, 11, 12], [200, 200, 200], null },
        // By count: the lowest timestamps go, whatever the arrival order.
        { [10, 11, 12, 13, 14], [200, 200, 200, 200, 200], 11 },
        // A clock that ran ahead (1000, 1001) and was put back: the answers signed ahead stay, the floor stays below the clock.
        { [10, 1000, 1001, 20, 21, 22], [200, 200, 200, 200, 200, 200], 21 },
        // By age: the old ones go, but never past an answer inside the window.
        { [10, 11, 12], [50, 50, 150], 11 },
        { [10, 30, 20], [50, 50, 150], 10 },
        // Equal timestamps go together or not at all.
        { [10, 10, 12], [50, 150, 150], null },
        // The newest answer always stays.
        { [10, 11], [50, 50], 10 },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void TheFloorIsDecidedOverDeviceTimestamps(long[] timestamps, long[] arrivals, long? floor)
    {
        var kept = timestamps.Zip(arrivals, (t, a) => new ReplyTime(t, a)).ToList();
        var decided = ReplayGuard.DecideFloor(kept, keep: 3, createdBefore: 100);
        Assert.Equal(floor, decided);
        if (decided is not { } f) return;
        // Whatever is kept was signed after the floor: no unseen request after it can be a copy of a dropped one.
        var left = kept.Where(k => k.Timestamp > f).ToList();
        Assert.NotEmpty(left);
        Assert.True(left.Count <= Math.Max(3, kept.Count(k => k.CreatedAt >= 100 || k.Timestamp > f)));
    }

    private static Task<Exchange> Inter(GameClient p, string type) => p.Post("api/slots/inter", [new("type", type)]);

    private static async Task<long> CountReports(TestServer server)
    {
        await using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + server.Options.DatabasePath + ";Mode=ReadOnly;Pooling=False");
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM reports";
        return (long)(await cmd.ExecuteScalarAsync())!;
    }
}
