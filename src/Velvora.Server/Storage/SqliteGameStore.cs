using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Velvora.Server.Storage;

public sealed class SqliteStoreOptions
{
    public required string DatabasePath { get; init; }
    /// <summary>FULL (the default) makes every acknowledged commit survive power loss; NORMAL only survives a process crash.</summary>
    public bool SynchronousNormal { get; init; }
    /// <summary>
    /// Page size of a database file created now (an existing file keeps its own). Smaller than SQLite's 4 KiB:
    /// a spin changes a handful of scattered pages (its player's row, an index leaf) and each is written whole
    /// to the log and again to the database file, so 2 KiB pages write about a third fewer bytes per spin,
    /// while a player's row still fits in one page.
    /// </summary>
    public int NewFilePageSize { get; init; } = 2048;
    /// <summary>Most units of work folded into one commit.</summary>
    public int MaxBatch { get; init; } = 128;
    public int BusyTimeoutMs { get; init; } = 5000;
    /// <summary>Committed player rows the writer keeps in memory.</summary>
    public int PlayerCacheSize { get; init; } = 50_000;
    /// <summary>
    /// How often the background checkpointer copies committed WAL pages into the database file. Often: each
    /// round's copies are written back to disk before the next, and a short round's burst of writes is small
    /// enough that the commits syncing the log meanwhile hardly notice it.
    /// </summary>
    public int CheckpointIntervalMs { get; init; } = 100;
    /// <summary>
    /// A WAL longer than this (in pages; 64 MiB at a new file's 2 KiB pages) is started over by the writer, right
    /// after a checkpoint caught up. Each start-over holds the writer for a few milliseconds, so not too often.
    /// </summary>
    public int WalResetPages { get; init; } = 32_768;
    /// <summary>
    /// The game server's own store: it keeps player rows in memory, so no second server may write the same
    /// file. A lock file beside the database makes a second one fail at start. The admin tool (which never
    /// writes a player row) opens the file without it, beside a running server.
    /// </summary>
    public bool OwnsPlayers { get; init; }
    /// <summary>Replaces the sync of the log before answers are released (null = synced, else what failed); for tests.</summary>
    internal Func<Exception?>? LogSync { get; init; }
}

/// <summary>
/// SQLite in WAL mode. All writes go through one writer connection on its own thread. Units of work that
/// queue up while a commit is running are folded into the next transaction ("group commit"), each inside
/// its own SAVEPOINT so that a failing unit is undone alone; a unit's task completes only once the COMMIT
/// that contains it is durable (synced by the log syncer, or inside the COMMIT where there is none), so
/// nothing is acknowledged before it is on disk. Reads use pooled connections and see the last committed
/// snapshot.
///
/// Checkpoints (copying committed WAL pages into the database file) run on a separate connection and thread;
/// only the small one before the WAL starts over syncs the file (see CopyRound). Left to SQLite they would
/// run inside whichever COMMIT crosses the WAL threshold and hold every request of that batch for many
/// milliseconds. Moving them changes nothing about durability: the WAL holding a unit is synced before the
/// unit is answered either way. They are in SqliteGameStore.Checkpoints.cs; this file is the queue and the commit.
/// </summary>
public sealed partial class SqliteGameStore : IGameStore
{
    private readonly SqliteStoreOptions _options;
    private readonly string _readConnectionString;
    private readonly Channel<IWork> _queue = Channel.CreateUnbounded<IWork>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Thread _writerThread;
    private readonly SqliteConnection _writer;
    private readonly SqliteSession _writerSession;
    private readonly int _schemaVersion;
    private readonly PlayerRowCache _players;
    private readonly Thread _checkpointThread;
    private readonly ManualResetEventSlim _stopping = new(false);
    // Set when work is queued or the syncer falls idle: what a writer holding its transaction open waits for.
    private readonly ManualResetEventSlim _wake = new(false);
    private readonly FileStream? _ownerLock;
    private readonly LogSyncer? _syncer;

    private SqliteGameStore(SqliteStoreOptions options, FileStream? ownerLock)
    {
        _options = options;
        _ownerLock = ownerLock;
        var builder = new SqliteConnectionStringBuilder { DataSource = options.DatabasePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        _writer = new SqliteConnection(builder.ToString());
        _writer.Open();
        // Only takes effect on a file with no tables yet; before WAL mode, which fixes the page size.
        Pragma(_writer, "page_size = " + options.NewFilePageSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Pragma(_writer, "journal_mode = WAL");
        // Where a syncer can make each batch durable before it is answered, the writer itself need not wait
        // for the disk: NORMAL keeps the log consistent (it is synced before every checkpoint), the syncer
        // adds the durability FULL would give.
        _syncer = options.SynchronousNormal ? null : LogSyncer.TryStart(options.DatabasePath, _wake.Set, options.LogSync);
        Pragma(_writer, options.SynchronousNormal || _syncer is not null ? "synchronous = NORMAL" : "synchronous = FULL");
        Pragma(_writer, "foreign_keys = ON");
        Pragma(_writer, "busy_timeout = " + options.BusyTimeoutMs.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // No journal_size_limit: cutting a long WAL back at its reset stalls the writer for a hundred
        // milliseconds, while a WAL file kept at its size is rewritten in place. Its size stays bounded by
        // WalResetPages, and closing the store truncates it.
        Pragma(_writer, "wal_autocheckpoint = 0");
        _schemaVersion = Migrator.Migrate(_writer);
        _players = new PlayerRowCache(Math.Max(16, options.PlayerCacheSize));
        _writerSession = new SqliteSession(_writer, players: _players);

        _readConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = options.DatabasePath, Mode = SqliteOpenMode.ReadWrite, Pooling = true, DefaultTimeout = 30,
        }.ToString();

        _writerThread = new Thread(WriterLoop) { IsBackground = true, Name = "velvora-db-writer" };
        _writerThread.Start();
        _checkpointThread = new Thread(CheckpointLoop) { IsBackground = true, Name = "velvora-db-checkpoint" };
        _checkpointThread.Start();
    }

    /// <summary>Opens (creating and migrating as needed) the database file.</summary>
    public static SqliteGameStore Open(SqliteStoreOptions options)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(options.DatabasePath));
        if (!string.IsNullOrEmpty(dir)) Hosting.OwnerOnly.CreateDirectory(dir);
        // SQLite gives the -wal and -shm files the database file's mode, so the file is made owner-only first.
        Hosting.OwnerOnly.Restrict(options.DatabasePath, "", "-wal", "-shm");
        FileStream? ownerLock = null;
        if (options.OwnsPlayers)
        {
            try
            {
                ownerLock = Hosting.OwnerOnly.Open(options.DatabasePath + ".server-lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e)
            {
                throw new StorageException($"another game server is using '{options.DatabasePath}'", e);
            }
        }
        try
        {
            return new SqliteGameStore(options, ownerLock);
        }
        catch
        {
            ownerLock?.Dispose();
            throw;
        }
    }

    public string Describe() =>
        $"sqlite wal synchronous={(_options.SynchronousNormal ? "normal" : _syncer is null ? "full" : "full (log synced beside the writer)")} schema={_schemaVersion}";

    public Operations.LatencyHistogram? LogSyncTimes => _syncer?.Times;

    private static void Pragma(SqliteConnection c, string pragma)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA " + pragma;
        cmd.ExecuteNonQuery();
    }

    public Task<T> WriteAsync<T>(Func<IStoreWriter, T> work, CancellationToken cancellationToken = default)
    {
        if (_syncer?.Failure is { } failure) return Task.FromException<T>(failure);
        var item = new Work<T>(work);
        if (!_queue.Writer.TryWrite(item)) throw new ObjectDisposedException(nameof(SqliteGameStore));
        _wake.Set();
        return item.Task;
    }

    public Task<T> ReadAsync<T>(Func<IStoreReader, T> work, CancellationToken cancellationToken = default)
    {
        using var c = new SqliteConnection(_readConnectionString);
        c.Open();
        Pragma(c, "busy_timeout = " + _options.BusyTimeoutMs.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var tx = c.BeginTransaction(deferred: true);
        using var session = new ReadSession(c, tx);
        var result = work(session.Inner);
        return Task.FromResult(result);
    }

    private void WriterLoop()
    {
        var batch = new List<IWork>(_options.MaxBatch);
        var reader = _queue.Reader;
        while (true)
        {
            try
            {
                if (!reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult()) break;
            }
            catch (ChannelClosedException) { break; }
            batch.Clear();
            RunBatch(batch, reader);
        }
    }

    private void RunBatch(List<IWork> batch, ChannelReader<IWork> reader)
    {
        CopyForReset();
        try
        {
            _writerSession.Execute("BEGIN IMMEDIATE");
        }
        catch (Exception e)
        {
            while (batch.Count < _options.MaxBatch && reader.TryRead(out var w)) batch.Add(w);
            foreach (var w in batch) w.Fail(new StorageException("the database could not start a transaction", e));
            return;
        }

        // What is queued now goes into this transaction; what arrives while it runs waits for the next one,
        // unless the syncer is still busy (see KeepOpen).
        while (batch.Count < _options.MaxBatch && reader.TryRead(out var queued)) batch.Add(queued);
        for (var i = 0; i < batch.Count; i++)
        {
            if (!RunUnit(batch[i], batch)) return;
        }
        while (batch.Count < _options.MaxBatch && KeepOpen(reader) && reader.TryRead(out var late))
        {
            batch.Add(late);
            if (!RunUnit(late, batch)) return;
        }

        try
        {
            _writerSession.Execute("COMMIT");
        }
        catch (Exception e)
        {
            AbortBatch(batch, new StorageException("the database could not commit", e));
            return;
        }
        _players.BatchCommitted();
        if (_syncer is null)
        {
            foreach (var w in batch) w.Complete();
            return;
        }
        if (batch.Count == 0) return;
        var units = batch.ToArray();
        _syncer.Committed(new LogSyncer.Batch(
            () => { foreach (var w in units) w.Complete(); },
            e => { foreach (var w in units) w.Fail(e); }));
    }

    /// <summary>
    /// Whether to keep the open transaction for more work, waiting for it if none is queued. A batch committed
    /// while the syncer is still busy with an earlier one waits for its next sync anyway, so until the syncer
    /// is free, work that arrives goes into this transaction: pages that every unit changes (the answer log's
    /// last page, its indexes) are then written to the log once instead of once per unit, and the syncs get
    /// shorter. Nobody is answered later for it: the commit happens as soon as the syncer could take it.
    /// </summary>
    private bool KeepOpen(ChannelReader<IWork> reader)
    {
        if (_syncer is null) return false;
        while (true)
        {
            _wake.Reset();
            if (!_syncer.Busy || reader.Completion.IsCompleted) return false;
            if (reader.TryPeek(out _)) return true;
            _wake.Wait();
        }
    }

    /// <summary>Runs one unit in its own savepoint; false when the whole transaction broke and the batch was failed.</summary>
    private bool RunUnit(IWork w, List<IWork> batch)
    {
        _writerSession.Execute("SAVEPOINT unit");
        try
        {
            w.Run(_writerSession);
            _writerSession.Execute("RELEASE unit");
            _players.UnitReleased();
            return true;
        }
        catch (Exception e)
        {
            _players.UnitRolledBack();
            try
            {
                _writerSession.Execute("ROLLBACK TO unit");
                _writerSession.Execute("RELEASE unit");
            }
            catch (Exception rollbackError)
            {
                // The transaction itself is broken; nothing in this batch may be acknowledged.
                AbortBatch(batch, new StorageException("a unit could not be undone", rollbackError));
                return false;
            }
            w.Failed(e);
            return true;
        }
    }

    private void AbortBatch(List<IWork> batch, Exception error)
    {
        try { _writerSession.Execute("ROLLBACK"); } catch (SqliteException) { /* already rolled back by SQLite */ }
        _players.BatchAborted();
        foreach (var w in batch) w.Fail(error);
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        _wake.Set();
        _stopping.Set();
        await Task.Run(() =>
        {
            _writerThread.Join();
            _checkpointThread.Join();
            _syncer?.Dispose();
        }).ConfigureAwait(false);
        _writerSession.Dispose();
        _stopping.Dispose();
        _wake.Dispose();
        try { Pragma(_writer, "wal_checkpoint(TRUNCATE)"); } catch (SqliteException) { /* a reader still holds the WAL; fine */ }
        _writer.Dispose();
        SqliteConnection.ClearAllPools();
        _ownerLock?.Dispose();
    }

    private interface IWork
    {
        void Run(SqliteSession session);
        /// <summary>The unit threw; its writes were undone.</summary>
        void Failed(Exception e);
        /// <summary>The whole batch was lost.</summary>
        void Fail(Exception e);
        void Complete();
    }

    private sealed class Work<T>(Func<IStoreWriter, T> work) : IWork
    {
        private readonly TaskCompletionSource<T> _tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _error;
        public Task<T> Task => _tcs.Task;
        public void Run(SqliteSession session) => _result = work(session);
        public void Failed(Exception e) => _error = e;
        public void Fail(Exception e) => _tcs.TrySetException(e);
        public void Complete()
        {
            if (_error is not null) _tcs.TrySetException(_error);
            else _tcs.TrySetResult(_result!);
        }
    }

    private sealed class ReadSession : IDisposable
    {
        private readonly SqliteTransaction _tx;
        public SqliteSession Inner { get; }
        public ReadSession(SqliteConnection c, SqliteTransaction tx)
        {
            _tx = tx;
            Inner = new SqliteSession(c, tx);
        }
        public void Dispose()
        {
            Inner.Dispose();
            _tx.Dispose();
        }
    }
}

/// <summary>The database failed (not the request): the caller may retry the identical request.</summary>
public sealed class StorageException(string message, Exception inner) : Exception(message, inner);
