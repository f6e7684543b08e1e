using Microsoft.Data.Sqlite;

namespace Velvora.Server.Storage;

// Checkpoints: the background copier of committed WAL pages into the database file, and the writer's short
// copy between two batches that lets the WAL start over.
public sealed partial class SqliteGameStore
{
    private volatile bool _resetWanted;

    private void CheckpointLoop()
    {
        using var c = OpenSideConnection();
        using var guard = OpenSideConnection();
        using var writeback = DatabaseWriteback.TryOpen(_options.DatabasePath);
        int pageSize;
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "PRAGMA page_size";
            pageSize = Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        while (!_stopping.Wait(_options.CheckpointIntervalMs))
        {
            try
            {
                var (log, copied, fresh) = CopyRound(c, guard, writeback, pageSize, 0);
                // SQLite starts the WAL over only when a write begins while every page is copied and synced,
                // which a writer that never pauses may never see. Past the limit, catch up closely and then let
                // the writer copy the last few pages itself between two batches, so its next write starts over.
                if (log < _options.WalResetPages || _resetWanted) continue;
                for (var round = 0; round < 8 && fresh > CatchUpFrames && !_stopping.IsSet; round++)
                    (log, copied, fresh) = CopyRound(c, guard, writeback, pageSize, copied);
                _resetWanted = true;
            }
            catch (SqliteException)
            {
                // Busy or I/O trouble: the pages stay in the WAL (still durable) and the next round tries again.
            }
        }
    }

    /// <summary>Frames left for the writer to copy when it starts the WAL over: a sync of this few pages is short.</summary>
    private const long CatchUpFrames = 256;

    /// <summary>
    /// Copies committed WAL pages into the database file while a second connection holds a read snapshot from
    /// just before. The snapshot stops the copy short of the WAL's end, and SQLite syncs the database file only
    /// after a copy that reached the end, so this round never syncs: only the writer's own copy at a WAL reset
    /// does, and SQLite never starts the WAL over before that sync. The copied pages are written back slice by
    /// slice while the snapshot is still held (which also keeps the copied frames from being overwritten while
    /// they are read for their page numbers), so the sync finds the file nearly clean.
    /// </summary>
    private (long Log, long Copied, long Fresh) CopyRound(SqliteConnection c, SqliteConnection guard, DatabaseWriteback? writeback, int pageSize, long copiedBefore)
    {
        using var snapshot = guard.BeginTransaction(deferred: true);
        using (var read = guard.CreateCommand())
        {
            read.Transaction = snapshot;
            read.CommandText = "SELECT count(*) FROM sqlite_schema";
            read.ExecuteScalar();
        }
        // PASSIVE never waits for the writer: it copies what is committed and leaves the rest for next time.
        var (_, log, copied) = Checkpoint(c, "PASSIVE");
        writeback?.WriteBackCopied(copied, pageSize, () => _stopping.IsSet);
        snapshot.Commit();
        // A smaller count than before means the WAL was started over in between: all of it is new.
        return (log, copied, copied >= copiedBefore ? copied - copiedBefore : copied);
    }

    private SqliteConnection OpenSideConnection()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _options.DatabasePath, Mode = SqliteOpenMode.ReadWrite, Pooling = false,
        }.ToString());
        c.Open();
        Pragma(c, "busy_timeout = " + _options.BusyTimeoutMs.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Pragma(c, _options.SynchronousNormal ? "synchronous = NORMAL" : "synchronous = FULL");
        return c;
    }

    private static (long Busy, long Log, long Copied) Checkpoint(SqliteConnection c, string mode)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA wal_checkpoint(" + mode + ")";
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)) : (0, 0, 0);
    }

    /// <summary>
    /// Between two batches, once the checkpointer has caught up past the WAL limit: the writer copies what was
    /// committed since, so that its next write starts the WAL over.
    /// </summary>
    private void CopyForReset()
    {
        if (!_resetWanted) return;
        try
        {
            // Copies what was committed since the checkpointer caught up; a BUSY (it is still at work) retries next batch.
            var (busy, log, copied) = Checkpoint(_writer, "PASSIVE");
            if (busy == 0 && copied == log) _resetWanted = false;
        }
        catch (SqliteException) { /* tried again before the next batch */ }
    }
}
