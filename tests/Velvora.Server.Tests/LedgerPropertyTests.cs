using CsCheck;
using Microsoft.Extensions.DependencyInjection;
using Velvora.Rules;
using Velvora.Server.Game;
using Velvora.Server.Protocol;
using Velvora.Server.Storage;
using Velvora.Server.Tests.Support;

namespace Velvora.Server.Tests;

/// <summary>
/// Any sequence of calls keeps every balance equal to its ledger and never below zero. The sequences mix the game's
/// real endpoints with rules that book arbitrary (often wrong) changes, straight through the service's writer:
/// the writer must take the honest ones and refuse the rest whole.
/// </summary>
public sealed class LedgerPropertyTests
{
    public abstract record Op;
    /// <summary>A real endpoint, with or without a video's ad parameters.</summary>
    public sealed record Endpoint(string Path, bool Video, int Index) : Op;
    /// <summary>A rule that moves the balance by one amount and books another (money in cents).</summary>
    public sealed record Booking(long MoneyCents, long Chips, long BookedMoneyCents, long BookedChips) : Op
    {
        public bool Honest => MoneyCents == BookedMoneyCents && Chips == BookedChips;
    }

    private static readonly string[] Paths =
    [
        "api/slots/play", "api/slots/play", "api/slots/play", "api/slots/freespin/end", "api/slots/freespin/ad",
        "api/slots/link/ad", "api/slots/link/end", "api/slots/bonus/play", "api/slots/bonus/ad", "api/slots/bonus/end",
        "api/slots/life/ad", "api/slots/wheel/play", "api/slots/skill/ad", "api/slots/chips_box/claim", "api/game/lucky",
        "api/level/claim", "api/cash/apply/id", "api/slots/inter",
    ];

    private static readonly Gen<long> Cents = Gen.OneOf(Gen.Long[-500, 500], Gen.Long[-100_000, 100_000], Gen.Const(0L));
    private static readonly Gen<long> Chips = Gen.OneOf(Gen.Long[-5_000, 5_000], Gen.Long[-10_000_000, 10_000_000], Gen.Const(0L));

    private static readonly Gen<Op> AnEndpoint =
        Gen.Select(Gen.Int[0, Paths.Length - 1], Gen.Bool, Gen.Int[0, 8], (i, v, n) => (Op)new Endpoint(Paths[i], v, n));

    private static readonly Gen<Op> ABooking = Gen.OneOf(
        // Honest: booked exactly as changed (it may still go below zero).
        Gen.Select(Cents, Chips, (m, c) => (Op)new Booking(m, c, m, c)),
        // Anything at all.
        Gen.Select(Cents, Chips, Cents, Chips, (m, c, bm, bc) => (Op)new Booking(m, c, bm, bc)),
        // Off by a little in one currency.
        Gen.Select(Cents, Chips, Gen.Int[0, 1], Gen.Long[1, 3], (m, c, which, d) =>
            (Op)(which == 0 ? new Booking(m, c, m + d, c) : new Booking(m, c, m, c - d))));

    private static readonly Gen<Op[]> Sequences = Gen.Frequency((3, AnEndpoint), (2, ABooking)).Array[1, 12];

    [Fact]
    public async Task Any_sequence_of_calls_keeps_every_balance_on_its_ledger_and_never_below_zero()
    {
        await using var server = await TestServer.StartAsync(o => IntegrityTests.Copy(o, rateLimiting: false, guestLoginsPerUdid: 1_000_000, accountsPerAddress: 1_000_000),
            TestConfigs.OpenCashOut());
        var service = server.Services.GetRequiredService<GameService>();
        var signatures = 0;
        int served = 0, taken = 0, refused = 0;

        await Sequences.SampleAsync(async ops =>
        {
            var p = server.NewPlayer();
            Assert.Equal(0, (await p.GuestLogin()).Code);
            var id = (await server.Store.ReadAsync(r => r.FindPlayerByUdid(p.Udid)))!.Id;
            await AssertOnLedger(server, id);

            foreach (var op in ops)
            {
                var before = (await server.Store.ReadAsync(r => r.FindPlayer(id)))!;
                switch (op)
                {
                    case Endpoint e:
                        var ex = await p.Post(e.Path, Params(e));
                        Assert.True(ex.Status == System.Net.HttpStatusCode.OK, $"{e.Path}: HTTP {ex.Status}");
                        if (ex.Code == 0) served++;
                        break;
                    case Booking b:
                        p.DeviceTime++;
                        var (parameters, _) = RequestParams.Parse(
                            $"bundle_id=com.velvora.game&timestamp={p.DeviceTime}&udid={p.Udid}&version=10&signature=prop{Interlocked.Increment(ref signatures)}");
                        var answer = await service.ExecuteAsync(new RequestInfo("api/slots/inter", parameters!, p.Authorization), c => Book(c, b), CancellationToken.None);
                        var after = (await server.Store.ReadAsync(r => r.FindPlayer(id)))!;
                        var lands = b.Honest && before.MoneyMicros + b.MoneyCents * 10_000 >= 0 && before.Chips + b.Chips >= 0;
                        if (lands)
                        {
                            taken++;
                            Assert.Equal(0, answer.Code);
                            Assert.Equal((before.MoneyMicros + b.MoneyCents * 10_000, before.Chips + b.Chips), (after.MoneyMicros, after.Chips));
                        }
                        else
                        {
                            refused++;
                            Assert.Equal(ErrorCodes.InternalError, answer.Code);
                            Assert.Equal((before.MoneyMicros, before.Chips, before.StateJson), (after.MoneyMicros, after.Chips, after.StateJson));
                        }
                        break;
                }
                await AssertOnLedger(server, id);
            }
        }, iter: 40, threads: 1);
        // The sequences did reach the rules: some endpoints answered, some bookings were taken and some refused.
        Assert.True(served > 0 && taken > 0 && refused > 0, $"served {served}, taken {taken}, refused {refused}");
    }

    private static GameOutcome Book(GameCall c, Booking b)
    {
        c.State.Money += b.MoneyCents / 100m;
        c.State.Chips += b.Chips;
        var ledger = new List<LedgerEntry>();
        if (b.BookedMoneyCents != 0) ledger.Add(new LedgerEntry(Currency.Money, b.BookedMoneyCents / 100m, "property"));
        if (b.BookedChips != 0) ledger.Add(new LedgerEntry(Currency.Chips, b.BookedChips, "property"));
        return new GameOutcome(0, null, null, ledger);
    }

    private static KeyValuePair<string, string>[] Params(Endpoint e)
    {
        var ad = e.Video ? Session.Video : Session.NoVideo;
        return e.Path switch
        {
            "api/slots/bonus/play" => Session.With(ad, Session.P("index", e.Index), Session.P("type", 1 + e.Index % 2)),
            "api/level/claim" => Session.With(ad, Session.P("index", e.Index)),
            "api/slots/skill/ad" => Session.With(ad, Session.P("skill_id", 1 + e.Index % 4)),
            "api/cash/apply/id" => [Session.P("cash_id", 1 + e.Index % 4), new("account", "081234567890"), new("name", "Dewi"), new("way", e.Video ? "dana" : "ovo")],
            _ => ad,
        };
    }

    /// <summary>
    /// The player's balance columns are its ledger's sums and not negative, and the store's own check agrees. Only this
    /// player is judged, so that a failing case shrinks to its own calls rather than to any call after an earlier failure.
    /// </summary>
    private static async Task AssertOnLedger(TestServer server, long id)
    {
        var (row, sums) = await server.Store.ReadAsync(r => (r.FindPlayer(id)!, r.SumLedger(id)));
        Assert.Equal((sums.MoneyMicros, sums.Chips), (row.MoneyMicros, row.Chips));
        Assert.True(row.MoneyMicros >= 0 && row.Chips >= 0, $"balance below zero: {row.MoneyMicros} micros, {row.Chips} chips");
        Assert.DoesNotContain(id, await server.LedgerMismatches());
    }
}
