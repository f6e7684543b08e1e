/*
 * Exercises the SQLite store against real files: its row cache, checkpoints, page size, ownership,
 * schema upgrade and log syncing, and the game service on top of it when a commit fails. Work goes
 * in as a delegate to WriteAsync, which runs it as one unit that is undone if it throws, or to
 * ReadAsync, which sees committed data. Failures and delays are injected from outside, by wrapping
 * the store or by passing a LogSync delegate. Tests that need special options open a second store
 * on another file in the same temporary directory.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Velvora.Rules;
using Velvora.Rules.Config;
using Velvora.Rules.Randomness;
using Velvora.Server.Game;
using Velvora.Server.Operations;
using Velvora.Server.Protocol;
using Velvora.Server.Storage;
using Velvora.Server.Tests.Support;

namespace Velvora.Server.Tests;

/// <summary>The writer's caches and background checkpoints never let an undone write, or a lost commit, show.</summary>
public sealed class StorageTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two tests share this
    /// directory or the store in it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velvora-store-" + Guid.NewGuid().ToString("N"));
    private SqliteGameStore _store = null!;

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(_dir);
        // The 50 ms interval lets a background checkpoint happen well within the ten seconds that
        // Until waits.
        _store = SqliteGameStore.Open(new SqliteStoreOptions { DatabasePath = Path.Combine(_dir, "velvora.db"), CheckpointIntervalMs = 50 });
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The store goes first, because its open files could otherwise keep the directory from
        // being deleted.
        await _store.DisposeAsync();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The opening chips are matched by a ledger row of the same amount. Without it
    /// FindLedgerMismatches would report the player even when the code under test is right.
    /// </summary>
    private Task<long> NewPlayerAsync(long chips) => _store.WriteAsync(w =>
    {
        var (id, _) = w.CreatePlayer(new PlayerRow { Udid = Guid.NewGuid().ToString("N"), StateJson = "{}", Chips = chips });
        w.AddLedger(new LedgerRow(id, BalanceKind.Chips, chips, "opening", null, 0));
        return id;
    });

    /// <summary>
    /// Reads through WriteAsync on purpose: the lookup then runs on the writer, where the cached
    /// row would show, and not on the read side.
    /// </summary>
    private Task<long> ChipsAsync(long id) => _store.WriteAsync(w => w.FindPlayer(id)!.Chips);

    private sealed class Boom : Exception;

    [Fact]
    public async Task AnUndoneOrUnwrittenChangeOfAPlayerRowIsNeverReadBack()
    {
        var id = await NewPlayerAsync(100);
        Assert.Equal(100, await ChipsAsync(id)); // now cached

        // Changed but not written: the cache handed out a copy.
        await _store.WriteAsync(w => w.FindPlayer(id)!.Chips = 999);
        // If the cache had handed out its own object, the 999 assigned above would show here
        // although UpdatePlayer was never called.
        Assert.Equal(100, await ChipsAsync(id));

        // Written, then the unit failed: its SAVEPOINT is undone and so is the cached row.
        await Assert.ThrowsAsync<Boom>(() => _store.WriteAsync<int>(w =>
        {
            var p = w.FindPlayer(id)!;
            p.Chips = 5;
            w.UpdatePlayer(p);
            Assert.Equal(5, w.FindPlayer(id)!.Chips); // the unit sees its own write
            throw new Boom();
        }));
        // Both places have to forget the 5: the database through the rollback, and the cache by
        // not keeping the row the failed unit wrote.
        Assert.Equal(100, await ChipsAsync(id));

        // Written and committed: the next unit sees it without a database read being needed.
        await _store.WriteAsync(w =>
        {
            var p = w.FindPlayer(id)!;
            p.Chips = 150;
            w.UpdatePlayer(p);
            w.AddLedger(new LedgerRow(id, BalanceKind.Chips, 50, "test", null, 0));
            return 0;
        });
        Assert.Equal(150, await ChipsAsync(id));
        // The same value through the read side shows that 150 is in the database and not just in
        // the writer's cache.
        Assert.Equal(150, await _store.ReadAsync(r => r.FindPlayer(id)!.Chips));
        // The ledger holds 100 + 50 = 150, equal to the chips. An entry or balance left over from
        // the failed unit would break that equality.
        Assert.Empty(await _store.ReadAsync(r => r.FindLedgerMismatches()));
    }

    [Fact]
    public void TheRowCacheKeepsOnlyWhatABatchCommitted()
    {
        // Drives the cache by hand through the calls a batch makes: Loaded for a row read, Written
        // for a row changed, UnitReleased or UnitRolledBack at the end of a unit, then
        // BatchCommitted or BatchAborted for the whole. A written row becomes readable only after
        // both its unit and its batch have succeeded.
        var cache = new PlayerRowCache(4);
        PlayerRow Row(long id, long chips) => new() { Id = id, Chips = chips };
        cache.Loaded(Row(1, 10));
        cache.Loaded(Row(2, 20));

        cache.Written(Row(1, 11));
        Assert.Null(cache.TryGet(1));              // dirty in this batch: read from the database
        cache.UnitReleased();
        cache.Written(Row(2, 21));
        // Undoes the second unit alone. Row 1 was released before it, so the commit that follows
        // still publishes 11 for row 1 while row 2 falls back to 20.
        cache.UnitRolledBack();
        cache.BatchCommitted();
        Assert.Equal(11, cache.TryGet(1)!.Chips);  // released and committed
        Assert.Equal(20, cache.TryGet(2)!.Chips);  // undone: the committed row stays

        cache.Written(Row(1, 12));
        cache.UnitReleased();
        cache.Loaded(Row(1, 12));                  // a read of the batch's own uncommitted write is not cached
        cache.BatchAborted();
        Assert.Equal(11, cache.TryGet(1)!.Chips);  // the commit was lost: still the committed row

        // Loads 17 more rows into a cache made for 4, so it has to evict to stay within its limit.
        for (var i = 3; i < 20; i++) cache.Loaded(Row(i, i));
        Assert.True(cache.Count <= 4);
    }

    [Fact]
    public async Task CommittedPagesReachTheDatabaseFileWithoutACheckpointInAnyCommit()
    {
        var file = Path.Combine(_dir, "velvora.db");
        // Taken after the store has been opened, so creating the schema does not count as growth
        // unless it is checkpointed later.
        var before = new FileInfo(file).Length;
        // Fifty rows of 4000 characters make about 200 KB, far more than could fit into pages the
        // file already has.
        var big = new string('x', 4000);
        for (var i = 0; i < 50; i++)
            await _store.WriteAsync(w => w.CreatePlayer(new PlayerRow { Udid = Guid.NewGuid().ToString("N"), StateJson = big }));
        // In WAL mode a commit goes to the log first and the database file grows only when a
        // checkpoint copies pages over. That happens in the background, hence polling instead of a
        // single check.
        await Until(() => Task.FromResult(new FileInfo(file).Length > before));
        Assert.True(new FileInfo(file).Length > before, "the background checkpointer copied nothing into the database file");
    }

    [Fact]
    public async Task ASecondServerOnTheSameFileIsRefusedWhileTheAdminToolMayOpenIt()
    {
        var path = Path.Combine(_dir, "owned.db");
        await using (var first = SqliteGameStore.Open(new SqliteStoreOptions { DatabasePath = path, OwnsPlayers = true }))
        {
            var e = Assert.Throws<StorageException>(() => SqliteGameStore.Open(new SqliteStoreOptions { DatabasePath = path, OwnsPlayers = true }));
            Assert.Contains("another game server", e.Message);
            // Opened without OwnsPlayers while the owner is still running, so it must not be
            // turned away.
            await using var admin = SqliteGameStore.Open(new SqliteStoreOptions { DatabasePath = path });
            Assert.Equal(0, await admin.ReadAsync(r => r.CountPlayers()));
        }
        // Once the first is closed, a server may start on the file again.
        await using var again = SqliteGameStore.Open(new SqliteStoreOptions { DatabasePath = path, OwnsPlayers = true });
    }

    [Fact]
    public async Task ANewFileGetsSmallPagesWhileAnExistingFileKeepsItsOwn()
    {
        static long PageSize(string path)
        {
            // Pooling is off so that disposing really closes the file, and read-only mode keeps
            // the check from creating or changing it.
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA page_size";
            return (long)cmd.ExecuteScalar()!;
        }
        var fresh = Path.Combine(_dir, "fresh.db");
        await using (var store = SqliteGameStore.Open(new SqliteStoreOptions { DatabasePath = fresh }))
            await store.WriteAsync(w => w.CreatePlayer(new PlayerRow { Udid = "a", StateJson = "{}" }));
        Assert.Equal(2048, PageSize(fresh));

        var older = Path.Combine(_dir, "older.db");
        // Creates the file with 4096-byte pages. The reopening below leaves NewFilePageSize at its
        // default, which gave 2048 for the fresh file, and must not convert this one.
        await using (var store = SqliteGameStore.Open(new SqliteStoreOptions { DatabasePath = older, NewFilePageSize = 4096 }))
            await store.WriteAsync(w => w.CreatePlayer(new PlayerRow { Udid = "a", StateJson = "{}" }));
        await using (var store = SqliteGameStore.Open(new SqliteStoreOptions { DatabasePath = older }))
        {
            await store.WriteAsync(w => w.CreatePlayer(new PlayerRow { Udid = "b", StateJson = "{}" }));
            Assert.Equal(2, await store.ReadAsync(r => r.CountPlayers()));
        }
        Assert.Equal(4096, PageSize(older));
    }

    [Fact]
    public async Task TheWalStaysShortUnderAWriterThatNeverPauses()
    {
        var path = Path.Combine(_dir, "busy.db");
        // The short interval and the small WalResetPages make the log due for a restart many times
        // during the run, not just at its end.
        await using var store = SqliteGameStore.Open(new SqliteStoreOptions { DatabasePath = path, CheckpointIntervalMs = 5, WalResetPages = 64 });
        var big = new string('x', 8000);
        // Eight writers keep the queue full, so the writer goes from one commit straight into the next.
        var written = 0;
        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            for (var i = 0; i < 250; i++)
            {
                await store.WriteAsync(w => w.CreatePlayer(new PlayerRow { Udid = Guid.NewGuid().ToString("N"), StateJson = big }));
                // Eight tasks raise the same captured variable, so a plain increment could lose
                // counts.
                Interlocked.Increment(ref written);
            }
        })));
        // Measured while the store is still open, since SQLite normally removes the log when the
        // last connection closes. The bound below is 4 << 20, or 4 MiB, about a quarter of the
        // roughly 16 MB written.
        var wal = new FileInfo(path + "-wal").Length;
        // About 2000 × 8 KB went through the WAL; without being started over it would hold all of it.
        Assert.True(wal < 4 << 20, $"the WAL grew to {wal} bytes for {written} writes");
        Assert.Equal(2000, await store.ReadAsync(r => r.CountPlayers()));
    }

    /// <summary>A store whose commits can be made to fail: the unit runs, then everything it wrote is undone.</summary>
    private sealed class FailingCommits(IGameStore inner) : IGameStore
    {
        /// <summary>
        /// Read inside each unit after its work has run, so a test can switch it between two
        /// requests on the same service.
        /// </summary>
        public bool Fail { get; set; }
        public Task<T> WriteAsync<T>(Func<IStoreWriter, T> work, CancellationToken cancellationToken = default) =>
            inner.WriteAsync<T>(w =>
            {
                // The work runs in full before the failure, so anything it did outside the store
                // has already happened. Throwing inside the inner unit is what makes the real
                // store undo the rows.
                var result = work(w);
                if (Fail) throw new StorageException("commit lost", new IOException("disk gone"));
                return result;
            }, cancellationToken);
        public Task<T> ReadAsync<T>(Func<IStoreReader, T> work, CancellationToken cancellationToken = default) => inner.ReadAsync(work, cancellationToken);
        public string Describe() => inner.Describe();
        /// <summary>
        /// The wrapped store belongs to the test class, which disposes it itself.
        /// </summary>
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    [Fact]
    public async Task AnswersKeptAsTextBeforeAnUpgradeStillReplayAndNewOnesAreKeptPacked()
    {
        // A file as the first schema left it, with one kept answer in its text column.
        var path = Path.Combine(_dir, "upgraded.db");
        var oldAnswer = "{\"slots\":[[1,2,3]],\"note\":\"kept before the upgrade\"}";
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Runs only the first migration script and sets user_version to 1, so that opening the
            // file with the store has an upgrade to do.
            cmd.CommandText = Migrator.Scripts()[0].Sql + """
                ;PRAGMA user_version = 1;
                INSERT INTO players (udid, created_at, state_json) VALUES ('u', 0, '{}');
                INSERT INTO requests (player_id, signature, path, timestamp, created_at, code, message, data_json)
                    VALUES (1, 'old', 'api/slots/play', 1, 1, 0, 'ok', $d);
                """;
            cmd.Parameters.AddWithValue("$d", oldAnswer);
            cmd.ExecuteNonQuery();
        }

        // Forty near-identical pieces of 46 or 48 characters, 1900 in all, which compress well.
        // The text as a whole is not valid JSON; the store only has to return it unchanged.
        var answer = string.Concat(Enumerable.Range(0, 40).Select(i => $"{{\"line\":{i},\"symbols\":[1,2,3,4,5],\"win\":\"0.0{i}\"}},"));
        await using (var store = SqliteGameStore.Open(new SqliteStoreOptions { DatabasePath = path }))
        {
            // This row was written before the upgrade, so its answer must still be found in the
            // text column.
            Assert.Equal(oldAnswer, (await store.ReadAsync(r => r.FindReply(1, "api/slots/play", "old")))!.DataJson);
            await store.WriteAsync(w => w.AddRequest(1, "new", "api/slots/play", 2, 2, new StoredReply(0, 0, "ok", answer, null, null)));
            var kept = await store.ReadAsync(r => r.FindReply(1, "api/slots/play", "new"));
            Assert.Equal(answer, kept!.DataJson);
        }
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Looks at the columns directly, because FindReply returns the same text whichever
            // column holds it.
            cmd.CommandText = "SELECT data_json IS NULL, LENGTH(data_packed) FROM requests WHERE signature = 'new'";
            using var r = cmd.ExecuteReader();
            Assert.True(r.Read());
            Assert.True(r.GetBoolean(0));
            // A third of 1900 is 633, so the packed bytes must number between 1 and 633.
            Assert.InRange(r.GetInt64(1), 1, answer.Length / 3);
        }
    }

    /// <summary>
    /// Builds a request through the real parameter parser. The signature is "s" plus the timestamp,
    /// so two requests with the same timestamp carry the same signature and count as the same
    /// request sent twice.
    /// </summary>
    private static RequestInfo Request(string path, string udid, long timestamp, string? authorization, params (string, string)[] own)
    {
        var pairs = own.Select(p => new KeyValuePair<string, string>(p.Item1, p.Item2)).ToList();
        pairs.AddRange([new("bundle_id", "b"), new("timestamp", timestamp.ToString()), new("version", "1"), new("udid", udid), new("signature", "s" + timestamp)]);
        var (p, error) = RequestParams.Parse(TestSigner.Form(pairs));
        Assert.Null(error);
        return new RequestInfo(path, p!, authorization);
    }

    [Fact]
    public async Task ARequestWhoseCommitIsLostCountsNothingAndLeavesThePlayerAsCommitted()
    {
        // The service writes through the wrapper, while the assertions at the end read _store
        // directly and so see what was really committed.
        var failing = new FailingCommits(_store);
        var counters = new ServerCounters();
        var config = GameConfig.LoadDefault();
        // A fixed seed makes the spins the same on every run.
        var random = new SeededRandomSource(3);
        var options = new ServerOptions { AuthKey = TestServer.AuthKey, DatabasePath = Path.Combine(_dir, "velvora.db") };
        var service = new GameService(failing, options, config, new GameRules(config, random), random, counters, NullLogger<GameService>.Instance);

        var login = await service.LoginAsync(Request("api/user/guest", "dev", 10, null, ("timezone", "UTC"), ("language", "en"), ("device_info", "{}")), guest: true, passDay: false, default);
        Assert.Equal(0, login.Code);
        var auth = System.Text.Json.Nodes.JsonNode.Parse(login.DataJson!)!["authorization"]!.GetValue<string>();
        var id = System.Text.Json.Nodes.JsonNode.Parse(login.DataJson!)!["user_id"]!.GetValue<long>();

        failing.Fail = true;
        var lost = await service.ExecuteAsync(Request("api/slots/play", "dev", 11, auth), c => GameOutcome.From(service.Rules.Play(c.State, c.Context), isSpin: true), default);
        Assert.Equal(ErrorCodes.StorageUnavailable, lost.Code);
        // The spin was played before the commit failed, so a counter raised inside the unit would
        // already stand at 1.
        Assert.Equal(0, counters.Spins);

        // The client sends the same request again; this time it lands, once.
        failing.Fail = false;
        // Same path, timestamp and signature as the lost request. Had the failed attempt left a
        // stored answer behind, it would be replayed here and no spin would be counted.
        var landed = await service.ExecuteAsync(Request("api/slots/play", "dev", 11, auth), c => GameOutcome.From(service.Rules.Play(c.State, c.Context), isSpin: true), default);
        Assert.Equal(0, landed.Code);
        Assert.Equal(1, counters.Spins);
        var row = await _store.ReadAsync(r => r.FindPlayer(id)!);
        Assert.Equal(1, row.TotalSpins);
        // The total is kept twice, in a column and inside the state JSON, and the two must agree.
        Assert.Equal(1, Velvora.Rules.State.PlayerState.FromJson(row.StateJson).TotalSpins);
        Assert.Empty(await _store.ReadAsync(r => r.FindLedgerMismatches()));
    }

    /// <summary>A log sync that waits until the test lets it through, counting how often it ran.</summary>
    /// <summary>Waits, ten seconds at most, for what another thread brings about; the assertion after it says what failed.</summary>
    private static async Task Until(Func<Task<bool>> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!await done() && DateTime.UtcNow < deadline) await Task.Delay(5);
    }

    /// <summary>
    /// Open passes Sync to the store as its LogSync, so the store's sync blocks until the test
    /// calls Release. Returning null reports success.
    /// </summary>
    private sealed class HeldSyncs : IDisposable
    {
        /// <summary>
        /// Starts without permits, so the first sync has to wait.
        /// </summary>
        private readonly SemaphoreSlim _gate = new(0);
        private int _count;
        public int Count => Volatile.Read(ref _count);
        public Exception? Sync()
        {
            // Counted before the wait, so a Count above zero tells the test that a sync has begun
            // and may still be held.
            Interlocked.Increment(ref _count);
            // Bounded, so that a failing assertion ends the test instead of hanging its store's shutdown.
            _gate.Wait(TimeSpan.FromSeconds(10));
            return null;
        }
        /// <summary>
        /// A hundred permits at once also let later syncs through, including any during shutdown.
        /// </summary>
        public void Release() => _gate.Release(100);
        public SqliteGameStore Open(string path) => SqliteGameStore.Open(new SqliteStoreOptions { DatabasePath = path, LogSync = Sync });
        public void Dispose() => _gate.Dispose();
    }

    [Fact]
    public async Task AWriteIsAnsweredOnlyOnceTheLogHoldingItIsSynced()
    {
        using var syncs = new HeldSyncs();
        await using var store = syncs.Open(Path.Combine(_dir, "held.db"));
        // Not awaited here: it cannot finish before Release, which comes further down.
        var write = store.WriteAsync(w => w.CreatePlayer(new PlayerRow { Udid = "a", StateJson = "{}" }).Id);
        // Committed (another connection sees it) but not answered while the sync is held.
        await Until(async () => await store.ReadAsync(r => r.CountPlayers()) > 0);
        await Task.Delay(50);
        Assert.False(write.IsCompleted);
        Assert.Equal(1, syncs.Count);
        syncs.Release();
        Assert.True(await write > 0);
    }

    [Fact]
    public async Task WritesArrivingDuringASyncShareOneTransactionAndTheSyncAfterIt()
    {
        using var syncs = new HeldSyncs();
        await using var store = syncs.Open(Path.Combine(_dir, "shared.db"));
        var first = store.WriteAsync(w => w.CreatePlayer(new PlayerRow { Udid = "a", StateJson = "{}" }).Id);
        // The first sync must be under way before the next writes are queued, or they could join
        // the first transaction and the counts below would not hold.
        await Until(() => Task.FromResult(syncs.Count > 0));

        var b = store.WriteAsync(w => w.CreatePlayer(new PlayerRow { Udid = "b", StateJson = "{}" }).Id);
        var failing = store.WriteAsync<long>(w =>
        {
            w.CreatePlayer(new PlayerRow { Udid = "x", StateJson = "{}" });
            throw new InvalidOperationException("refused");
        });
        var d = store.WriteAsync(w => w.CreatePlayer(new PlayerRow { Udid = "d", StateJson = "{}" }).Id);
        await Task.Delay(50);
        // Held open while the first sync runs: not yet committed, so nobody else sees them either.
        Assert.Equal(1, await store.ReadAsync(r => r.CountPlayers()));
        Assert.False(b.IsCompleted || d.IsCompleted || failing.IsCompleted);

        syncs.Release();
        await first;
        Assert.True(await b > 0);
        Assert.True(await d > 0);
        await Assert.ThrowsAsync<InvalidOperationException>(() => failing);
        // One sync for the first write and one for the three that arrived during it. A transaction
        // for each write would need more.
        Assert.Equal(2, syncs.Count);
        // The failing unit was undone alone.
        Assert.Equal(3, await store.ReadAsync(r => r.CountPlayers()));
    }

    [Fact]
    public async Task AFailedLogSyncAnswersNothingItCoveredAndRefusesEveryLaterWrite()
    {
        // Shared with the LogSync delegate, which may run on another thread, hence the Volatile
        // calls.
        var fail = false;
        await using var store = SqliteGameStore.Open(new SqliteStoreOptions
        {
            DatabasePath = Path.Combine(_dir, "failing.db"),
            LogSync = () => Volatile.Read(ref fail) ? new IOException("EIO") : null,
        });
        // A first write with a working sync shows that the store is healthy before the failure is
        // switched on.
        Assert.Equal(1, (await store.WriteAsync(w => w.CreatePlayer(new PlayerRow { Udid = "a", StateJson = "{}" }))).Id);
        Volatile.Write(ref fail, true);
        await Assert.ThrowsAsync<StorageException>(() => store.WriteAsync(w => w.CreatePlayer(new PlayerRow { Udid = "b", StateJson = "{}" })));
        // After a failed sync the kernel may have dropped pages: even a sync that would work now changes nothing.
        Volatile.Write(ref fail, false);
        // The delegate would report success again by now, so this refusal comes from the store
        // remembering the earlier failure.
        var later = await Assert.ThrowsAsync<StorageException>(() => store.WriteAsync(w => w.CreatePlayer(new PlayerRow { Udid = "c", StateJson = "{}" })));
        Assert.Contains("synced", later.Message);
    }
}
