/*
 * Runs the same expectations against SQLite and PostgreSQL through the IGameStore interface. Open
 * returns an array of two entries for either kind, so a test can send work to stores[0] and
 * stores[1] without knowing which database is behind them. Most tests write through one entry and
 * check through the other, or spread concurrent units over both with i % 2. DisposeAsync closes
 * what Open collected.
 */
using Npgsql;
using Velvora.Server.Game;
using Velvora.Server.Storage;
using Velvora.Server.Tests.Support;

namespace Velvora.Server.Tests;

/// <summary>
/// What the game's rules count on from any store, run on each: a failed unit leaves nothing, concurrent units on one
/// player lose no update, and every once-only step happens once. On PostgreSQL the units are spread over two stores
/// on the same database, as two server instances would be.
/// </summary>
public sealed class StoreContractTests : IAsyncDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velvora-contract-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by Open and holding each store once, even where Open returns the same one twice, so
    /// none is disposed a second time.
    /// </summary>
    private readonly List<IGameStore> _stores = [];

    public StoreContractTests() => Directory.CreateDirectory(_dir);

    public async ValueTask DisposeAsync()
    {
        foreach (var s in _stores) await s.DisposeAsync();
        // Npgsql keeps closed connections in a pool, which would leave idle sessions on the test
        // databases after the stores are gone.
        NpgsqlConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Two stores on one database where the store allows it, else the one store twice.</summary>
    private IGameStore[] Open(StoreKind kind)
    {
        var db = TestDatabases.New(kind, _dir);
        // Only SQLite is opened as owner. The PostgreSQL database gets a second store on the next
        // line, so neither of them claims the players.
        _stores.Add(GameStores.Open(db, ownsPlayers: kind == StoreKind.Sqlite));
        if (kind == StoreKind.Postgres) _stores.Add(GameStores.Open(db));
        // For SQLite both entries are the same object, so i % 2 is always a valid index.
        return kind == StoreKind.Postgres ? [.. _stores] : [_stores[0], _stores[0]];
    }

    private static Task<long> NewPlayer(IGameStore store, long chips, string? udid = null) => store.WriteAsync(w =>
    {
        var (id, _) = w.CreatePlayer(new PlayerRow { Udid = udid ?? Guid.NewGuid().ToString("N"), StateJson = "{}", Chips = chips });
        // A player starting with 0 chips needs no ledger row, as an empty ledger already sums to
        // 0.
        if (chips != 0) w.AddLedger(new LedgerRow(id, BalanceKind.Chips, chips, "opening", null, 0));
        return id;
    });

    private sealed class Boom : Exception;

    [Theory]
    [StoreData(StoreKind.Sqlite)]
    [StoreData(StoreKind.Postgres)]
    public async Task AUnitThatThrowsLeavesNothingBehind(StoreKind kind)
    {
        var stores = Open(kind);
        var id = await NewPlayer(stores[0], 100);
        await Assert.ThrowsAsync<Boom>(() => stores[0].WriteAsync<int>(w =>
        {
            var p = w.FindPlayer(id)!;
            p.Chips = 5;
            w.UpdatePlayer(p);
            w.AddLedger(new LedgerRow(id, BalanceKind.Chips, -95, "test", null, 0));
            w.AddMessage(new MessageRow { PlayerId = id, Type = Messages.Gift, Reason = "test" });
            w.AddRequest(id, "abc", "api/slots/play", 5, 5, new StoredReply(0, 0, "ok", "{}", null, null));
            Assert.Equal(5, w.FindPlayer(id)!.Chips); // the unit sees its own writes
            throw new Boom();
        }));
        // Read through the second entry, which on PostgreSQL is a different store from the one
        // whose unit failed.
        var (chips, ledger, messages, reply) = await stores[1].ReadAsync(r =>
            (r.FindPlayer(id)!.Chips, r.SumLedger(id), r.ListMessages(id, false, 10).Count, r.FindReply(id, "api/slots/play", "abc")));
        // Only the opening entry of 100 is left: neither the -95 entry, the message nor the reply
        // from the failed unit may show.
        Assert.Equal((100L, new LedgerTotals(0, 100, 1), 0), (chips, ledger, messages));
        Assert.Null(reply);
    }

    [Theory]
    [StoreData(StoreKind.Sqlite)]
    [StoreData(StoreKind.Postgres)]
    public async Task ConcurrentUnitsOnOnePlayerLoseNoUpdate(StoreKind kind)
    {
        var stores = Open(kind);
        var id = await NewPlayer(stores[0], 10);
        // Each unit reads the row, adds 1 and writes it back. If two units read the same value,
        // one increment would vanish and the total would end below 10 + 60 = 70.
        await Task.WhenAll(Enumerable.Range(0, 60).Select(i => Task.Run(() => stores[i % 2].WriteAsync(w =>
        {
            var p = w.FindPlayer(id)!;
            p.Chips += 1;
            w.UpdatePlayer(p);
            w.AddLedger(new LedgerRow(id, BalanceKind.Chips, 1, "test", null, 0));
            return 0;
        }))));
        Assert.Equal(70, await stores[1].ReadAsync(r => r.FindPlayer(id)!.Chips));
        // Ledger rows are only added and cannot overwrite each other, so a lost chip update would
        // also show up here as a mismatch.
        Assert.Empty(await stores[0].ReadAsync(r => r.FindLedgerMismatches()));
    }

    [Theory]
    [StoreData(StoreKind.Sqlite)]
    [StoreData(StoreKind.Postgres)]
    public async Task EveryOnceOnlyStepHappensOnceWhoeverTriesIt(StoreKind kind)
    {
        var stores = Open(kind);
        // The udid is fixed so that the second CreatePlayer meets an existing one. It must return
        // the same id, with false for "not created".
        var id = await NewPlayer(stores[0], 0, "same-device");
        // The same installation again, from the other instance: the same player.
        Assert.Equal((id, false), await stores[1].WriteAsync(w => w.CreatePlayer(new PlayerRow { Udid = "same-device", StateJson = "{}" })));

        var message = await stores[0].WriteAsync(w => w.AddMessage(new MessageRow { PlayerId = id, Type = Messages.Gift, Reason = "test" }));
        var payout = await stores[0].WriteAsync(w => w.AddPayout(new PayoutRow
        {
            PlayerId = id, CashId = 1, Way = "dana", Account = "dana:081234567890", Name = "A", FreezeType = 2, FreezeAmount = 10, OutAmount = "1000",
            Currency = "IDR",
        }));
        // Runs the step in ten concurrent units, five on each entry, and counts those that
        // returned true. A once-only step must therefore give exactly 1.
        async Task<int> Tries(Func<IStoreWriter, bool> step)
        {
            var results = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => Task.Run(() => stores[i % 2].WriteAsync(step))));
            return results.Count(r => r);
        }
        Assert.Equal(1, await Tries(w => w.MarkMessage(message, 7)));
        Assert.Equal(1, await Tries(w => Payouts.Approve(w, payout, 7, "ops", "checked")));
        // Has to come after the approval: the payout is settled by now, so all ten rejections must
        // return false.
        Assert.Equal(0, await Tries(w => Payouts.Reject(w, payout, 8, null)));
        Assert.Equal(1, await Tries(w => w.MarkAttributionSeen("nonce-sig", 7)));
        var settled = (await stores[1].ReadAsync(r => r.FindPayout(payout)))!;
        // Who settled it, when and why, as the one approval that happened.
        Assert.Equal((PayoutStatus.Done, "ops", 7L, "checked"), (settled.Status, settled.SettledBy, settled.SettledAt, settled.SettleReason));
        // Approving wrote its one "payout sent" message, and nothing was refunded.
        var messages = await stores[1].ReadAsync(r => r.ListMessages(id, false, 10));
        // The gift message added at the start and the one from the approval. A second approval
        // taking effect would make it three.
        Assert.Equal(2, messages.Count);
        Assert.Single(messages, m => m.Type == Messages.PayoutDone);

        // The row is built with id 0 and then copied with the id that AddBroadcast assigns, which
        // the deliveries below need.
        var broadcast = await stores[0].WriteAsync(w =>
        {
            var b = new BroadcastRow(0, "Gift", "Text", 0, 5, 0, w.MaxPlayerId(), 1, null);
            return b with { Id = w.AddBroadcast(b) };
        });
        // Each call returns how many messages it added. For one player and four attempts the
        // results must sum to 1, whichever attempt gets there first.
        var added = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => Task.Run(() =>
            stores[i % 2].WriteAsync(w => w.AddBroadcastMessages(broadcast, [id], Messages.Gift, "admin_gift", 9)))));
        Assert.Equal(1, added.Sum());
    }

    [PostgresFact]
    public async Task ADatabaseOfANewerSchemaIsRefused()
    {
        var db = TestDatabases.NewPostgres();
        // Opening and closing a store once creates the schema, including the version row that is
        // raised below.
        await (GameStores.Open(db)).DisposeAsync();
        await using (var c = new NpgsqlConnection(db))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand("UPDATE schema_version SET version = version + 1", c);
            await cmd.ExecuteNonQueryAsync();
        }
        var e = Assert.ThrowsAny<Exception>(() => GameStores.Open(db));
        Assert.Contains("newer than this server", e.Message);
    }

    [Theory]
    [StoreData(StoreKind.Sqlite)]
    [StoreData(StoreKind.Postgres)]
    public async Task KeptAnswersListNewestFirstOnTheAskedPathsOnlyAndOnlySuccesses(StoreKind kind)
    {
        var stores = Open(kind);
        var id = await NewPlayer(stores[0], 0);
        var other = await NewPlayer(stores[0], 0);
        // Six calls stored at times 1 to 6. Number 3 has a failure code, 4 belongs to the other
        // player and 5 is on a path not asked for, which leaves 6, 2 and 1, newest first.
        var calls = new (long Player, string Path, int Code, string Data)[]
        {
            (id, "api/slots/play", 0, "{\"n\":1}"), (id, "api/slots/bonus", 0, "{\"n\":2}"), (id, "api/slots/play", 2002, "{\"n\":3}"),
            (other, "api/slots/play", 0, "{\"n\":4}"), (id, "api/user/info", 0, "{\"n\":5}"), (id, "api/slots/play", 0, "{\"n\":6}"),
        };
        var t = 0;
        foreach (var c in calls)
        {
            t++;
            var at = t;
            // Alternate instances, as a player's requests would land on either.
            await stores[at % 2].WriteAsync(w => w.AddRequest(c.Player, "sig" + at, c.Path, at, at, new StoredReply(0, c.Code, "m", c.Data, null, null)));
        }
        // long.MaxValue as the upper request id starts the listing at the newest answer.
        var kept = await stores[1].ReadAsync(r => r.ListKeptAnswers(id, ["api/slots/play", "api/slots/bonus"], long.MaxValue, 10));
        Assert.Equal(["{\"n\":6}", "{\"n\":2}", "{\"n\":1}"], kept.Select(k => k.DataJson));
        // Asks for the next page by passing the id of the second entry, number 2. The bound is
        // exclusive, so the one answer returned is number 1.
        var older = await stores[0].ReadAsync(r => r.ListKeptAnswers(id, ["api/slots/play", "api/slots/bonus"], kept[1].RequestId, 1));
        Assert.Equal(["{\"n\":1}"], older.Select(k => k.DataJson));
    }
}
