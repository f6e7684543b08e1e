using System.Runtime.InteropServices;
using System.Threading.Channels;
using Microsoft.Win32.SafeHandles;

namespace Velvora.Server.Storage;

/// <summary>
/// Makes committed batches durable before anyone hears of them, on its own thread.
///
/// The writer commits with the log written but not synced and goes straight on with the next batch; this
/// thread syncs the log and only then completes the batches that sync covers. One sync covers every batch
/// committed before it, so while a sync runs the writer is already filling the next one: the disk's sync
/// time no longer stops the writer. An answer still leaves only after the log that holds it is on disk,
/// as with a sync inside every commit. What changes is that another connection may read a committed
/// batch a moment before it is durable; the requests in it are still unanswered then.
///
/// The log is consistent without these syncs (SQLite syncs it before every checkpoint), so a sync that
/// fails loses no consistency, only durability of the batches not yet answered: they fail, and so does
/// every later write, because after a failed sync the kernel may have dropped pages it could not write.
/// </summary>
internal sealed class LogSyncer : IDisposable
{
    private readonly string _logPath;
    private readonly Func<Exception?> _sync;
    private readonly Action _idle;
    // Batches handed over and not yet synced (nor failed).
    private int _pending;
    private readonly Channel<Batch> _committed = Channel.CreateUnbounded<Batch>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
    private readonly Thread _thread;
    // Opened on first use, when the log surely exists, and kept open: the writer connection holds the log
    // file open for the store's whole life, so SQLite never deletes it under this handle.
    private SafeFileHandle? _log;
    private volatile Exception? _failure;

    /// <summary>How long each sync took.</summary>
    public Operations.LatencyHistogram Times { get; } = new();

    /// <summary>A committed batch: completes its units when durable, fails them otherwise.</summary>
    public readonly record struct Batch(Action Complete, Action<Exception> Fail);

    /// <param name="sync">Replaces the log's own sync (null = synced, else what failed); tests use it to fail or hold a sync.</param>
    /// <param name="idle">Called whenever the last batch handed over has been synced (or failed).</param>
    internal LogSyncer(string logPath, Action idle, Func<Exception?>? sync = null)
    {
        _logPath = logPath;
        _idle = idle;
        _sync = sync ?? SyncLog;
        _thread = new Thread(Run) { IsBackground = true, Name = "velvora-db-sync" };
        _thread.Start();
    }

    /// <summary>A syncer for the database's write-ahead log, or null where the store must sync inside each commit instead.</summary>
    public static LogSyncer? TryStart(string databasePath, Action idle, Func<Exception?>? sync = null) =>
        sync is not null || OperatingSystem.IsLinux() ? new LogSyncer(databasePath + "-wal", idle, sync) : null;

    /// <summary>Set once a sync failed: from then on no write may be acknowledged.</summary>
    public Exception? Failure => _failure;

    /// <summary>Whether a batch handed over is still waiting for its sync.</summary>
    public bool Busy => Volatile.Read(ref _pending) > 0;

    public void Committed(Batch batch)
    {
        Interlocked.Increment(ref _pending);
        if (_committed.Writer.TryWrite(batch)) return;
        Interlocked.Decrement(ref _pending);
        batch.Fail(new ObjectDisposedException(nameof(LogSyncer)));
    }

    private void Run()
    {
        var reader = _committed.Reader;
        var due = new List<Batch>();
        while (true)
        {
            try
            {
                if (!reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult()) break;
            }
            catch (ChannelClosedException) { break; }
            due.Clear();
            while (reader.TryRead(out var b)) due.Add(b);
            var error = _failure;
            if (error is null)
            {
                var started = System.Diagnostics.Stopwatch.GetTimestamp();
                error = Sync();
                Times.Record(System.Diagnostics.Stopwatch.GetElapsedTime(started));
            }
            foreach (var b in due)
            {
                if (error is null) b.Complete(); else b.Fail(error);
            }
            if (Interlocked.Add(ref _pending, -due.Count) == 0) _idle();
        }
    }

    private Exception? Sync()
    {
        Exception? error;
        try { error = _sync(); }
        catch (Exception e) { error = e; }
        if (error is null) return null;
        return _failure = error as StorageException ?? new StorageException("the database log could not be synced", error);
    }

    private Exception? SyncLog()
    {
        try
        {
            _log ??= File.OpenHandle(_logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return FSync((int)_log.DangerousGetHandle()) == 0 ? null : new IOException($"fsync failed (errno {Marshal.GetLastPInvokeError()})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e;
        }
    }

    /// <summary>Completes what is queued (syncing it first) and stops.</summary>
    public void Dispose()
    {
        _committed.Writer.TryComplete();
        _thread.Join();
        _log?.Dispose();
    }

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);
}
