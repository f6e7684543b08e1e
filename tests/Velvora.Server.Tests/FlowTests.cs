/*
 * Plays through the HTTP endpoints as a client would, with a new server for each test and a clock
 * that the tests move themselves. Random spins may start a feature, which later base-game requests
 * meet as WrongState; the longer tests then switch to a new player instead of playing the feature.
 * Ledger checks at the end of several tests confirm that balances still equal the sum of their
 * entries. AssertEnvelope and SpinWithLife are the shared helpers, the second using the first on
 * each answer it gets.
 */
using System.Text.Json.Nodes;
using Velvora.Rules;
using Velvora.Server.Tests.Support;

namespace Velvora.Server.Tests;

/// <summary>A player's session through the real endpoints: logins, configuration, spins, lives and replays.</summary>
public sealed class FlowTests : IAsyncLifetime
{
    private TestServer _server = null!;
    public async Task InitializeAsync() => _server = await TestServer.StartAsync(o => IntegrityTests.Copy(o, rateLimiting: false));
    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The four envelope members must be present in refusals too, but data has to be non-null only
    /// when code is 0. The raw response serves as the failure message.
    /// </summary>
    internal static void AssertEnvelope(Exchange ex)
    {
        var json = ex.Json;
        Assert.True(json.ContainsKey("code") && json.ContainsKey("time") && json.ContainsKey("message") && json.ContainsKey("data"), ex.Response);
        Assert.True(json["time"]!.GetValue<long>() > 0);
        if (json["code"]!.GetValue<int>() == 0) Assert.NotNull(json["data"]);
    }

    /// <summary>Spins once, waiting on the server clock for a life when none is left.</summary>
    internal static async Task<Exchange> SpinWithLife(TestServer server, GameClient p)
    {
        // Each refusal for lack of lives moves the clock on by a minute, so up to 100 minutes are
        // waited in all. Other codes, WrongState among them, go back to the caller to judge.
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var ex = await p.Post("api/slots/play");
            AssertEnvelope(ex);
            if (ex.Code != RuleCode.NoLives) return ex;
            server.Clock.Advance(60);
        }
        throw new Xunit.Sdk.XunitException("no life came back");
    }

    [Fact]
    public async Task LoginConfigsAndTwoHundredSpinsKeepEveryBalanceOnItsLedger()
    {
        var p = _server.NewPlayer();
        var login = await p.GuestLogin();
        AssertEnvelope(login);
        Assert.Equal(0, login.Code);
        Assert.False(string.IsNullOrEmpty(p.Authorization));
        Assert.Equal("ID", login.Data!["country"]!.GetValue<string>());

        var config = await p.Get("api/configs");
        AssertEnvelope(config);
        Assert.Equal(0, config.Code);
        Assert.NotNull(config.Data!["life"]);

        // Counts successful spins across all players used, so replacing a player does not start
        // the count again.
        var spins = 0;
        JsonNode? last = null;
        while (spins < 200)
        {
            var ex = await SpinWithLife(_server, p);
            if (ex.Code == RuleCode.WrongState)
            {
                // A feature started; this test plays only the base game, so a fresh player carries on.
                p = _server.NewPlayer();
                await p.GuestLogin();
                continue;
            }
            Assert.Equal(0, ex.Code);
            var grid = ex.Data!["slots"]!.AsArray();
            Assert.Equal(5, grid.Count);
            Assert.All(grid, col => Assert.Equal(3, col!.AsArray().Count));
            last = ex.Data;
            spins++;
        }
        Assert.Empty(await _server.LedgerMismatches());
        // The loop can end only on a successful spin, so last belongs to the current p, and the
        // balance in its final spin must be the one a new login reports.
        var again = await p.AutoLogin();
        Assert.Equal(last!["balance"]!.ToJsonString(), again.Data!["balance"]!.ToJsonString());
    }

    [Fact]
    public async Task LivesAreSpentAndComeBackOnTheServerClock()
    {
        // Plain spins only: a player whose spins start a feature is replaced by a fresh one.
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var p = _server.NewPlayer();
            var login = await p.GuestLogin();
            // Seconds until a life returns, as told at login; the steps below test this value to
            // the second.
            var cd = login.Data!["life"]!["life"]!["cd"]!.GetValue<int>();
            Assert.True(cd > 0);
            Exchange ex;
            var spent = 0;
            while ((ex = await p.Post("api/slots/play")).Code == 0 && spent < 1000) spent++;
            // WrongState means that a spin started a feature, which hides the lives limit, so the
            // attempt begins again with a new player.
            if (ex.Code == RuleCode.WrongState) continue;
            Assert.Equal(RuleCode.NoLives, ex.Code);
            Assert.True(spent > 0);
            // Tests both sides of the boundary: were cd 600, a spin after 599 seconds would still
            // be refused and one after 600 accepted.
            _server.Clock.Advance(cd - 1);
            Assert.Equal(RuleCode.NoLives, (await p.Post("api/slots/play")).Code);
            _server.Clock.Advance(1);
            var one = await p.Post("api/slots/play");
            if (one.Code == RuleCode.WrongState) continue;
            Assert.Equal(0, one.Code);
            // Only one life has come back, so the spin after it must be refused again.
            var next = await p.Post("api/slots/play");
            // WrongState is excused only if the previous spin's status shows that it left the base
            // game (anything but 1); otherwise the assertion below fails.
            if (next.Code == RuleCode.WrongState && one.Data!["local_status"]!["status"]!.GetValue<int>() != 1) continue;
            Assert.Equal(RuleCode.NoLives, next.Code);
            return;
        }
        Assert.Fail("every player ran into a feature");
    }

    [Fact]
    public async Task AReplayedPlayReturnsTheSameAnswerAndChangesNothing()
    {
        var p = _server.NewPlayer();
        await p.GuestLogin();
        var spin = await p.Post("api/slots/play");
        Assert.Equal(0, spin.Code);
        var rowsBefore = await _server.Store.ReadAsync(r => r.SumLedger(1));
        for (var i = 0; i < 3; i++)
        {
            var replay = await p.Resend(spin);
            Assert.Equal(spin.Response, replay.Response);
        }
        // Even much later, and after other requests, the copy changes nothing.
        _server.Clock.Advance(3600);
        // Only this spin's effect on the ledger matters, so its answer is not checked. The sum is
        // read after it, to isolate what the late copy does.
        await p.Post("api/slots/play");
        var afterOther = await _server.Store.ReadAsync(r => r.SumLedger(1));
        var late = await p.Resend(spin);
        // Compares data alone, which lets the rest of the envelope differ; the immediate copies
        // above had to match in full.
        Assert.Equal(spin.Json["data"]!.ToJsonString(), late.Json["data"]!.ToJsonString());
        Assert.Equal(afterOther, await _server.Store.ReadAsync(r => r.SumLedger(1)));
        Assert.True(afterOther.Rows >= rowsBefore.Rows);
        Assert.Empty(await _server.LedgerMismatches());
    }

    [Fact]
    public async Task CallsOfTwoEndpointsSignedAlikeAreTwoRequestsEachReplayingItsOwnAnswer()
    {
        var p = _server.NewPlayer();
        await p.GuestLogin();
        var spin = await p.Post("api/slots/play");
        // No parameters and the same second: the same signature, since the path is not signed.
        var wheel = await p.Post("api/slots/wheel/play", tick: false);
        // Equal bodies prove that the signatures coincide, so a stored answer has to be found by
        // its path as well, or the wheel call would be handed the spin's answer.
        Assert.Equal(spin.Body, wheel.Body);
        Assert.Equal(0, spin.Code);
        Assert.Equal(0, wheel.Code);
        Assert.NotNull(spin.Data!["slots"]);
        Assert.Null(wheel.Data!["slots"]); // the wheel's own answer, not the spin's
        Assert.Equal(spin.Json["data"]!.ToJsonString(), (await p.Resend(spin)).Json["data"]!.ToJsonString());
        Assert.Equal(wheel.Json["data"]!.ToJsonString(), (await p.Resend(wheel)).Json["data"]!.ToJsonString());
        Assert.Empty(await _server.LedgerMismatches());
    }

    [Fact]
    public async Task ADeviceWithAWrongClockPlaysNormally()
    {
        var p = _server.NewPlayer();
        // Set before the login, so that the login, the spin and the configuration request are all
        // sent from the wrong time.
        p.DeviceTime = 631_152_000; // 1990
        Assert.Equal(0, (await p.GuestLogin()).Code);
        Assert.Equal(0, (await p.Post("api/slots/play")).Code);
        Assert.Equal(0, (await p.Get("api/configs")).Code);
    }

    [Fact]
    public async Task ACountryOutsideIndonesiaIsNotID()
    {
        var p = _server.NewPlayer();
        // Both values are changed before the login, whose reply carries the country; a player with
        // the default settings gets ID in the first test.
        p.TimeZone = "Europe/Berlin";
        p.Language = "de-DE";
        var login = await p.GuestLogin();
        Assert.NotEqual("ID", login.Data!["country"]!.GetValue<string>());
    }
}
