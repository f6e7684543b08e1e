using System.Text.Json.Nodes;
using Velvora.Rules;
using Velvora.Server.Tests.Support;

namespace Velvora.Server.Tests;

/// <summary>
/// Spins are worked out on the request's thread from the player's last written row and only checked and
/// stored by the writer. What must hold: a result worked out from a row that has changed since is never
/// stored, and working ahead never lets a request past the writer's own checks.
/// </summary>
public sealed class RulesAheadOfTheWriterTests
{
    private const int Lives = 100;

    private static Task<TestServer> ServerAsync() =>
        TestServer.StartAsync(o => IntegrityTests.Copy(o, rateLimiting: false), TestConfigs.With(c =>
        {
            c["lives"]!["max"] = Lives;
            c["lives"]!["cooldown_seconds"] = 100_000;
        }));

    private static async Task<(long Prepared, long OnWriter)> Counts(TestServer server)
    {
        var health = JsonNode.Parse(await server.Http.GetStringAsync("health"))!;
        return (health["rules_prepared"]!.GetValue<long>(), health["rules_on_writer"]!.GetValue<long>());
    }

    private static async Task<long> TotalSpins(TestServer server, long userId) =>
        (await server.Store.ReadAsync(r => r.FindPlayer(userId)))!.TotalSpins;

    /// <summary>A new player who has spun once, so that its next spins have a row to be worked out from.</summary>
    private static async Task<(GameClient Player, long UserId, Exchange First)> SpunOnceAsync(TestServer server)
    {
        var p = server.NewPlayer();
        var login = await p.GuestLogin();
        var first = await p.Post("api/slots/play");
        Assert.Equal(0, first.Code);
        return (p, login.Data!["user_id"]!.GetValue<long>(), first);
    }

    [Fact]
    public async Task APlayersSpinsAfterTheFirstAreWorkedOutAheadAndStayOnTheLedger()
    {
        await using var server = await ServerAsync();
        var p = server.NewPlayer();
        await p.GuestLogin();
        var spins = 0;
        while (spins < 30)
        {
            var ex = await p.Post("api/slots/play");
            if (ex.Code == RuleCode.WrongState) { p = server.NewPlayer(); await p.GuestLogin(); continue; }
            Assert.Equal(0, ex.Code);
            spins++;
        }
        var (prepared, onWriter) = await Counts(server);
        Assert.Equal(30, prepared + onWriter);
        // Only a player's first spin after its login has nothing to be worked out from.
        Assert.True(prepared >= 20, $"{prepared} of 30 spins worked out ahead");
        Assert.Empty(await server.LedgerMismatches());
    }

    [Fact]
    public async Task SpinsWorkedOutFromTheSameRowEachSpendTheirOwnLife()
    {
        await using var server = await ServerAsync();
        var (p, userId, first) = await SpunOnceAsync(server);
        var livesBefore = Records.ClientLives(first.Data!["life"]!, server.Clock.Now, Lives);

        // Signed one after another, sent all at once while the writer is held: every one of them is worked
        // out from the same row, and only the first to be stored can still fit it.
        var bodies = Enumerable.Range(0, 8).Select(_ =>
        {
            p.DeviceTime++;
            var pairs = p.Common();
            pairs.Add(new("signature", TestSigner.Sign(p.Authorization, pairs, TestServer.AuthKey)));
            return TestSigner.Form(pairs);
        }).ToList();
        using var release = new ManualResetEventSlim(false);
        var held = server.Store.WriteAsync(_ => release.Wait(TimeSpan.FromSeconds(30)));
        var sent = bodies.Select(b => p.Send("api/slots/play", "POST", b, p.Authorization)).ToList();
        await Task.Delay(500);
        release.Set();
        Assert.True(await held);
        var answers = await Task.WhenAll(sent);

        Assert.All(answers, a => Assert.Contains(a.Code, new[] { 0, RuleCode.WrongState }));
        var played = answers.Count(a => a.Code == 0);
        Assert.True(played >= 2, "a feature started too early for the test to mean anything");
        var again = await p.AutoLogin();
        Assert.Equal(livesBefore - played, Records.ClientLives(again.Data!["life"]!, server.Clock.Now, Lives));
        Assert.Equal(1 + played, await TotalSpins(server, userId));
        Assert.True((await Counts(server)).OnWriter >= 1);
        Assert.Empty(await server.LedgerMismatches());
    }

    [Fact]
    public async Task ARevokedTokenIsRefusedThoughItsPlayerWasWorkedOutAhead()
    {
        await using var server = await ServerAsync();
        var (p, userId, _) = await SpunOnceAsync(server);
        await server.Store.WriteAsync(w => { w.RevokeTokens(userId); return 0; });
        var totalBefore = await TotalSpins(server, userId);

        Assert.Equal(ErrorCodes.AuthorizationInvalid, (await p.Post("api/slots/play")).Code);
        Assert.Equal(totalBefore, await TotalSpins(server, userId));
    }
}
