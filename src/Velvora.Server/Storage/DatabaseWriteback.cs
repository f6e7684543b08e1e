using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Velvora.Server.Storage;

/// <summary>
/// Writes the database pages a checkpoint copied to disk a slice at a time, with only one slice in flight.
///
/// Pages a checkpoint copies into the database file would otherwise reach the disk in one burst: at the
/// checkpoint's own sync, or when the kernel flushes them. Such a burst holds the disk for tens of
/// milliseconds, and every commit syncing the log in that time waits behind it; even one slice in flight
/// makes the next log sync slower by what it has to write, so slices are kept small. Which pages to write
/// is read from the copied frames of the log itself, so a round costs what it copied, however large the
/// file has grown.
///
/// This only moves the moment pages are written; it never syncs, so durability stays with SQLite's own
/// syncs. Where the system has no such call (anything but Linux), it does nothing.
/// </summary>
internal sealed class DatabaseWriteback : IDisposable
{
    /// <summary>Bytes of file handed to the disk at once: at most this many dirty bytes are queued ahead of a commit's sync.</summary>
    public const long SliceBytes = 64 * 1024;

    private const uint WaitBefore = 1, Write = 2, WaitAfter = 4;
    private const int LogHeaderBytes = 32, FrameHeaderBytes = 24;

    // Kept open for the store's lifetime: closing any descriptor of the database file would drop the
    // process's POSIX locks on it, which SQLite's connections rely on.
    private readonly SafeFileHandle _file;
    private readonly string _logPath;
    private SafeFileHandle? _log;
    private uint _logGeneration;
    private long _written;
    // Reused every round: a round's buffers are large enough to land on the large-object heap.
    private byte[] _frames = [];
    private readonly List<long> _pages = [];

    private DatabaseWriteback(SafeFileHandle file, string logPath)
    {
        _file = file;
        _logPath = logPath;
    }

    /// <summary>A writeback for the database file, or null where the system cannot write a range back.</summary>
    public static DatabaseWriteback? TryOpen(string databasePath)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return new DatabaseWriteback(File.OpenHandle(databasePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete), databasePath + "-wal");
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Writes back the pages of the log's frames copied since the last call (all of them after the log started
    /// over), given how many frames are copied now (SQLite reports -1 when a checkpoint could not run). False
    /// if it could not; nothing is lost then, since SQLite's own sync still writes whatever is left.
    /// </summary>
    public bool WriteBackCopied(long copiedFrames, int pageSize, Func<bool>? stop = null)
    {
        if (copiedFrames < 0) return true;
        try
        {
            _log ??= File.OpenHandle(_logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            Span<byte> header = stackalloc byte[LogHeaderBytes];
            if (RandomAccess.Read(_log, header, 0) < LogHeaderBytes) return true;
            // The checkpoint sequence number changes each time the log starts over.
            var generation = BinaryPrimitives.ReadUInt32BigEndian(header[12..]);
            if (generation != _logGeneration || copiedFrames < _written) _written = 0;
            _logGeneration = generation;
            if (_frames.Length != FramesPerRead * (FrameHeaderBytes + pageSize)) _frames = new byte[FramesPerRead * (FrameHeaderBytes + pageSize)];
            var pages = PagesOfFrames(_log, _written, copiedFrames, pageSize, _frames, _pages);
            _written = copiedFrames;
            var fd = (int)_file.DangerousGetHandle();
            foreach (var (offset, length) in Slices(pages, pageSize, SliceBytes))
            {
                if (stop?.Invoke() == true) return true;
                // Waiting for the slice before the next one keeps the disk's queue short.
                if (SyncFileRange(fd, offset, length, WaitBefore | Write | WaitAfter) != 0) return false;
            }
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a head start for SQLite's own sync: whatever went wrong must not stop the checkpoints.
            return false;
        }
    }

    private const int FramesPerRead = 64;

    /// <summary>The page numbers the log's frames [from, to) hold, read <see cref="FramesPerRead"/> frames at a time into <paramref name="buffer"/>.</summary>
    internal static List<long> PagesOfFrames(SafeFileHandle log, long from, long to, int pageSize, byte[]? buffer = null, List<long>? pages = null)
    {
        pages ??= [];
        pages.Clear();
        var frameBytes = FrameHeaderBytes + pageSize;
        buffer ??= new byte[FramesPerRead * frameBytes];
        for (var frame = from; frame < to; frame += FramesPerRead)
        {
            var count = (int)Math.Min(FramesPerRead, to - frame);
            var read = RandomAccess.Read(log, buffer.AsSpan(0, count * frameBytes), LogHeaderBytes + frame * frameBytes);
            for (var i = 0; i + FrameHeaderBytes <= read; i += frameBytes)
                pages.Add(BinaryPrimitives.ReadUInt32BigEndian(buffer.AsSpan(i)));
            if (read < count * frameBytes) break;
        }
        return pages;
    }

    /// <summary>
    /// Byte ranges of the database file holding <paramref name="pages"/> (1-based, in any order, repeats allowed):
    /// adjacent pages joined, no range longer than <paramref name="sliceBytes"/> unless a single page is.
    /// </summary>
    internal static List<(long Offset, long Length)> Slices(IEnumerable<long> pages, int pageSize, long sliceBytes)
    {
        var sorted = pages.Where(p => p > 0).Distinct().Order().ToList();
        var slices = new List<(long, long)>();
        var perSlice = Math.Max(1, sliceBytes / pageSize);
        var i = 0;
        while (i < sorted.Count)
        {
            var first = sorted[i];
            var n = 1;
            while (i + n < sorted.Count && sorted[i + n] == first + n && n < perSlice) n++;
            slices.Add(((first - 1) * pageSize, n * (long)pageSize));
            i += n;
        }
        return slices;
    }

    public void Dispose()
    {
        _log?.Dispose();
        _file.Dispose();
    }

    [DllImport("libc", EntryPoint = "sync_file_range", SetLastError = true)]
    private static extern int SyncFileRange(int fd, long offset, long nbytes, uint flags);
}
